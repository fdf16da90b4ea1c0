using System.Text.Json;
using System.Text.Json.Serialization;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Settings;
using Tumblers.Platform.Web;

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
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the settings file; a missing file gives the defaults, and so does a damaged one, which is
    /// reported and left as it is for the player to mend. Members are read one by one (names in any case):
    /// a member of the wrong kind or given twice, and a time service that is not an object or has no http
    /// or https URL, is reported and left at its default, and the other members still load.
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

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException exception)
        {
            Log.Error($"Settings file {path} is damaged ({exception.Message}); staying offline");
            return new OnlineSettings();
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings file {path} is damaged (it holds no JSON object); staying offline");
                return new OnlineSettings();
            }

            var members = new SettingsObject(document.RootElement, $"Settings file {path}", StringComparer.OrdinalIgnoreCase);
            return new OnlineSettings
            {
                SpreadsheetUrl = members.Text(nameof(SpreadsheetUrl)),
                LocalizationUrl = members.Text(nameof(LocalizationUrl)),
                TimeServices = TimeServicesOf(members),
                PrivacyPolicyUrl = members.Text(nameof(PrivacyPolicyUrl)),
                SecondPrivacyPolicyUrl = members.Text(nameof(SecondPrivacyPolicyUrl)),
            };
        }
    }

    private static List<TimeService> TimeServicesOf(SettingsObject members)
    {
        var services = new List<TimeService>();
        var items = members.List(nameof(TimeServices));
        for (var i = 0; i < items.Count; i++)
        {
            var number = i + 1;
            if (items[i].ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{members.Source}: time service {number} is not an object; it is left out");
                continue;
            }

            var fields = new SettingsObject(items[i], $"{members.Source}, time service {number}", StringComparer.OrdinalIgnoreCase);
            var service = new TimeService
            {
                URL = fields.Text(nameof(TimeService.URL), string.Empty)!,
                FieldDateTime = fields.Text(nameof(TimeService.FieldDateTime), string.Empty)!,
                FieldError = fields.Text(nameof(TimeService.FieldError), string.Empty)!,
            };
            if (!WebRequests.IsAllowed(service.URL, out _))
            {
                Log.Warning($"{members.Source}: time service {number} has the URL \"{service.URL}\", which is not an http or https address; it is left out");
                continue;
            }

            services.Add(service);
        }

        return services;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
