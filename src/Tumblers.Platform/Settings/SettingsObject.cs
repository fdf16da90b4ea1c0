using System.Globalization;
using System.Text.Json;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Settings;

/// <summary>
/// One JSON object of a settings file, read member by member: a member that is missing, named twice or of
/// the wrong kind gives its default, and each of the last two is reported with a warning naming the file
/// and the member, so one bad member never costs the others. Built on a <see cref="JsonElement"/> that must
/// stay alive (its document undisposed) while the object is read.
/// </summary>
public sealed class SettingsObject
{
    private readonly Dictionary<string, JsonElement> _members;
    private readonly HashSet<string> _repeated;

    /// <param name="element">A JSON object.</param>
    /// <param name="source">Where the object sits, for the log: "Settings file PATH" or "Settings file PATH, \"Window\"".</param>
    /// <param name="names">How member names compare (case-insensitive for hand-written settings).</param>
    public SettingsObject(JsonElement element, string source, StringComparer names)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new ArgumentException("A settings object must be a JSON object", nameof(element));
        }

        Source = source;
        _members = new Dictionary<string, JsonElement>(names);
        _repeated = new HashSet<string>(names);
        foreach (var member in element.EnumerateObject())
        {
            if (ReadableName(member) is not { } name)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "{0}: a member whose name is not valid text is left out", Source));
                continue;
            }

            if (!_members.TryAdd(name, member.Value))
            {
                _repeated.Add(name);
            }
        }
    }

    /// <summary>Where the object sits, as the log names it.</summary>
    public string Source { get; }

    /// <summary>
    /// The member <paramref name="name"/> when it is given once and is not null. A repeated member is reported
    /// (which of its values was meant cannot be told) and counts as missing.
    /// </summary>
    public bool TryGet(string name, out JsonElement value)
    {
        if (_repeated.Contains(name))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "{0}: \"{1}\" is given more than once; using its default", Source, name));
            value = default;
            return false;
        }

        return _members.TryGetValue(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>A text member, or <paramref name="fallback"/> when it is missing, null or not a text (reported).</summary>
    public string? Text(string name, string? fallback = null) =>
        TryGet(name, out var value) ? value.ValueKind == JsonValueKind.String && ReadableText(value) is { } text ? text
            : WrongKind(name, "a text", fallback) : fallback;

    /// <summary>A whole-number member, or null when it is missing, null or not a whole number (reported).</summary>
    public int? Integer(string name) =>
        TryGet(name, out var value) ? value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number) ? number
            : WrongKind<int?>(name, "a whole number", null) : null;

    /// <summary>A true-or-false member, or <paramref name="fallback"/> when it is missing, null or of another kind (reported).</summary>
    public bool Flag(string name, bool fallback = false) =>
        TryGet(name, out var value) ? value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean()
            : WrongKind(name, "true or false", fallback) : fallback;

    /// <summary>An object member, or null when it is missing, null or not an object (reported).</summary>
    public SettingsObject? Object(string name, StringComparer names) =>
        TryGet(name, out var value) ? value.ValueKind == JsonValueKind.Object
            ? new SettingsObject(value, string.Format(CultureInfo.InvariantCulture, "{0}, \"{1}\"", Source, name), names)
            : WrongKind<SettingsObject?>(name, "an object", null) : null;

    /// <summary>The items of a list member; empty when it is missing, null or not a list (reported).</summary>
    public IReadOnlyList<JsonElement> List(string name) =>
        TryGet(name, out var value) ? value.ValueKind == JsonValueKind.Array ? [.. value.EnumerateArray()]
            : WrongKind<IReadOnlyList<JsonElement>>(name, "a list", []) : [];

    // JSON escapes can spell half of a surrogate pair, which no .NET string reader takes.
    private static string? ReadableName(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? ReadableText(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private T WrongKind<T>(string name, string kind, T fallback)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: \"{1}\" is not {2}; using its default", Source, name, kind));
        return fallback;
    }
}
