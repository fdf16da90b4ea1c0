using System.Text.Json;
using System.Text.Json.Nodes;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// The window's remembered size and mode, kept as the "Window" member of a shared JSON settings file.
/// Reading and writing touch only that member, so whatever else the file holds is preserved.
/// </summary>
public sealed record WindowSettings
{
    /// <summary>The member of the settings file that holds these values.</summary>
    public const string MemberName = "Window";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Smallest window side remembered, in pixels; smaller stored values fall back to the defaults.</summary>
    public const int MinimumSide = 200;

    /// <summary>The windowed size in screen pixels (kept while fullscreen, so leaving fullscreen restores it).</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Reads the "Window" member of the file at <paramref name="path"/>. A missing file or member gives the
    /// defaults; a damaged file or out-of-range values give the defaults and a warning. Never throws for file content.
    /// </summary>
    public static WindowSettings Load(string? path)
    {
        var defaults = new WindowSettings();
        if (path is null || ReadRoot(path, out var root) is not true || root is null)
        {
            return defaults;
        }

        if (root[MemberName] is not JsonObject window)
        {
            return defaults;
        }

        var width = IntOf(window, nameof(Width));
        var height = IntOf(window, nameof(Height));
        var settings = defaults with { Fullscreen = window[nameof(Fullscreen)] is JsonValue f && f.TryGetValue<bool>(out var full) && full };
        if (width is { } w && height is { } h)
        {
            if (w >= MinimumSide && h >= MinimumSide)
            {
                return settings with { Width = w, Height = h };
            }

            Log.Warning($"Window size {w}x{h} in {path} is too small; using {DefaultWidth}x{DefaultHeight}");
        }

        return settings;
    }

    /// <summary>
    /// Writes these values as the "Window" member of the file at <paramref name="path"/>, keeping its other
    /// members; creates the file when missing. A file that is not a JSON object is left untouched (the
    /// player may be mending it) and false is returned; so it is when the disk refuses. Null path: nothing to do, true.
    /// </summary>
    public bool Save(string? path)
    {
        if (path is null)
        {
            return true;
        }

        var read = ReadRoot(path, out var root);
        if (read is false)
        {
            Log.Warning($"Window settings not saved: {path} is not a JSON object and is left as it is");
            return false;
        }

        root ??= new JsonObject();
        root[MemberName] = new JsonObject
        {
            [nameof(Width)] = Width,
            [nameof(Height)] = Height,
            [nameof(Fullscreen)] = Fullscreen,
        };

        try
        {
            AtomicFile.Write(path, root.ToJsonString(WriteOptions));
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Window settings could not be written to {path}: {exception.Message}");
            return false;
        }
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Null: no file (root is null). True: an object was read. False: the file exists but is no JSON object.
    private static bool? ReadRoot(string path, out JsonObject? root)
    {
        root = null;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be read: {exception.Message}");
            return false;
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            root = JsonNode.Parse(text, documentOptions: ReadOptions) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }

        if (root is null)
        {
            Log.Warning($"Settings file {path} is not a JSON object; window settings use the defaults");
            return false;
        }

        return true;
    }

    private static int? IntOf(JsonObject window, string name) =>
        window[name] is JsonValue value && value.TryGetValue<int>(out var number) ? number : null;
}
