using System.Text.Json;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Settings;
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

    /// <summary>
    /// Largest window side remembered, in pixels (beyond any monitor's); larger stored values fall back to the
    /// defaults, since a window that size cannot be opened at all.
    /// </summary>
    public const int MaximumSide = 16384;

    /// <summary>The windowed size in screen pixels (kept while fullscreen, so leaving fullscreen restores it).</summary>
    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Smooths polygon edges with 4× multisampling. Off by default: without a GPU the software renderer
    /// pays two to three times the frame for it. Read when the window opens.
    /// </summary>
    public bool Multisample { get; init; }

    /// <summary>
    /// Reads the "Window" member of the file at <paramref name="path"/>. A missing file or member gives the
    /// defaults; a damaged file, a member named twice, values of the wrong kind or out of range give the
    /// defaults (member by member) and a warning. Never throws for file content.
    /// </summary>
    public static WindowSettings Load(string? path)
    {
        var defaults = new WindowSettings();
        if (path is null || ReadRoot(path, out var document) is not true)
        {
            return defaults;
        }

        using (document)
        {
            var root = new SettingsObject(document!.RootElement, $"Settings file {path}", StringComparer.Ordinal);
            if (root.Object(MemberName, StringComparer.Ordinal) is not { } window)
            {
                return defaults;
            }

            var width = window.Integer(nameof(Width));
            var height = window.Integer(nameof(Height));
            var settings = defaults with { Fullscreen = window.Flag(nameof(Fullscreen)), Multisample = window.Flag(nameof(Multisample)) };
            if (width is { } w && height is { } h)
            {
                if (w < MinimumSide || h < MinimumSide)
                {
                    Log.Warning($"Window size {w}x{h} in {path} is too small; using {DefaultWidth}x{DefaultHeight}");
                }
                else if (w > MaximumSide || h > MaximumSide)
                {
                    Log.Warning($"Window size {w}x{h} in {path} is too large; using {DefaultWidth}x{DefaultHeight}");
                }
                else
                {
                    return settings with { Width = w, Height = h };
                }
            }

            return settings;
        }
    }

    /// <summary>
    /// These values with the windowed size made to fit a monitor of <paramref name="monitorWidth"/> by
    /// <paramref name="monitorHeight"/> pixels: a side larger than the monitor's is cut to it. A monitor that
    /// reports no size (0 or less) leaves the size alone, which <see cref="Load"/> has kept within
    /// <see cref="MaximumSide"/>.
    /// </summary>
    public WindowSettings FittedTo(int monitorWidth, int monitorHeight) => this with
    {
        Width = Math.Max(1, Math.Min(Math.Min(Width, MaximumSide), monitorWidth > 0 ? monitorWidth : MaximumSide)),
        Height = Math.Max(1, Math.Min(Math.Min(Height, MaximumSide), monitorHeight > 0 ? monitorHeight : MaximumSide)),
    };

    /// <summary>
    /// Writes these values as the "Window" member of the file at <paramref name="path"/>, keeping its other
    /// members as they are (a member given twice stays twice; only the comments are lost); creates the file
    /// when missing. A file that is not a JSON object is left untouched (the player may be mending it) and
    /// false is returned; so it is when the disk refuses. Null path: nothing to do, true.
    /// </summary>
    public bool Save(string? path)
    {
        if (path is null)
        {
            return true;
        }

        var read = ReadRoot(path, out var document);
        if (read is false)
        {
            Log.Warning($"Window settings not saved: {path} is not a JSON object and is left as it is");
            return false;
        }

        string text;
        using (document)
        {
            try
            {
                text = WithWindow(document?.RootElement);
            }
            catch (InvalidOperationException exception)
            {
                // A member holding an escape no writer can copy (half of a surrogate pair): rewriting the file
                // would lose it, so the file stays as the player wrote it.
                Log.Warning($"Window settings not saved: {path} holds text that cannot be copied ({exception.Message}) and is left as it is");
                return false;
            }
        }

        try
        {
            AtomicFile.Write(path, text);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Window settings could not be written to {path}: {exception.Message}");
            return false;
        }
    }

    // The file's object with "Window" set to these values, in the place of its first "Window" member.
    private string WithWindow(JsonElement? root)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            var written = false;
            if (root is { } members)
            {
                foreach (var member in members.EnumerateObject())
                {
                    if (member.NameEquals(MemberName))
                    {
                        if (!written)
                        {
                            WriteWindow(writer);
                            written = true;
                        }

                        continue;
                    }

                    member.WriteTo(writer);
                }
            }

            if (!written)
            {
                WriteWindow(writer);
            }

            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void WriteWindow(Utf8JsonWriter writer)
    {
        writer.WriteStartObject(MemberName);
        writer.WriteNumber(nameof(Width), Width);
        writer.WriteNumber(nameof(Height), Height);
        writer.WriteBoolean(nameof(Fullscreen), Fullscreen);
        writer.WriteBoolean(nameof(Multisample), Multisample);
        writer.WriteEndObject();
    }

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Null: no file (no document). True: an object was read. False: the file exists but is no JSON object.
    private static bool? ReadRoot(string path, out JsonDocument? document)
    {
        document = null;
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
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException)
        {
            document = null;
        }

        if (document?.RootElement.ValueKind != JsonValueKind.Object)
        {
            document?.Dispose();
            document = null;
            Log.Warning($"Settings file {path} is not a JSON object; window settings use the defaults");
            return false;
        }

        return true;
    }
}
