using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblers.Platform.Logging;

namespace Tumblers;

/// <summary>
/// Where the game goes online: the advert spreadsheet, the online copy of the term table, trusted time
/// services and the privacy pages. None is set by default, so a fresh install never touches the
/// network; a player or tester sets them in DATA_DIR/settings.json. Only http and https addresses are used.
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "settings.json";

    /// <summary>The spreadsheet whose sheets are read as CSV (the sheet and format are added as query keys).</summary>
    public string? SpreadsheetUrl { get; set; }

    /// <summary>The online copy of the term table, a CSV file of the same shape as the one in content.</summary>
    public string? LocalizationUrl { get; set; }

    /// <summary>Services asked for the current date-time, in order.</summary>
    public List<TimeService> TimeServices { get; set; } = [];

    public string? PrivacyPolicyUrl { get; set; }

    public string? SecondPrivacyPolicyUrl { get; set; }

    /// <summary>One time service: its address and the JSON members of its answer.</summary>
    public sealed class TimeService
    {
        public string URL { get; set; } = string.Empty;

        public string FieldDateTime { get; set; } = string.Empty;

        public string FieldError { get; set; } = string.Empty;
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults, and so does a damaged one, which is
    /// reported and left as it is for the player to mend.
    /// </summary>
    public static OnlineSettings Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new OnlineSettings();
            }

            text = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file {path} could not be read ({exception.Message}); staying offline");
            return new OnlineSettings();
        }

        try
        {
            var settings = JsonSerializer.Deserialize<OnlineSettings>(text, Json) ?? new OnlineSettings();
            settings.TimeServices ??= [];
            return settings;
        }
        catch (JsonException exception)
        {
            Log.Error($"Settings file {path} is damaged ({exception.Message}); staying offline");
            return new OnlineSettings();
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
