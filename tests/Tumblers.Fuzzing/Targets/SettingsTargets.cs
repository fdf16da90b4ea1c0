using Tumblers.Platform.Desktop;

namespace Tumblers.Fuzzing.Targets;

/// <summary>settings.json as a player may have edited it, written to a file of its own for each case.</summary>
public abstract class SettingsFileTarget : FuzzTarget
{
    private readonly byte[][] _samples =
    [
        Utf8("""
            {
              // the advert sheet and the online term table
              "SpreadsheetUrl": "https://sheets.example/d/abc/export",
              "LocalizationUrl": "https://terms.example/terms.csv",
              "TimeServices": [
                { "URL": "https://time.example/now", "FieldDateTime": "dateTime", "FieldError": "error" },
                { "url": "http://time2.example/", "fieldDateTime": "utc", "fieldError": "" },
              ],
              "PrivacyPolicyUrl": "https://example.com/privacy",
              "SecondPrivacyPolicyUrl": null,
              "Window": { "Width": 1600, "Height": 900, "Fullscreen": true }
            }
            """),
        Utf8("""{"Window":{"Width":200,"Height":200,"Fullscreen":false}}"""),
        Utf8("{}"),
    ];

    public override IReadOnlyList<byte[]> Samples => _samples;

    public override string? Check(byte[] input)
    {
        var directory = Path.Combine(Path.GetTempPath(), "tumblers-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        try
        {
            var path = Path.Combine(directory, OnlineSettings.FileName);
            File.WriteAllBytes(path, input);
            return Check(path);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    protected abstract string? Check(string path);
}

/// <summary><see cref="OnlineSettings.Load"/>: always settings, with a list of time services and no empty entry in it.</summary>
public sealed class OnlineSettingsTarget : SettingsFileTarget
{
    public override string Name => "settings-online";

    protected override string? Check(string path)
    {
        var settings = OnlineSettings.Load(path);
        if (settings is null)
        {
            return "no settings";
        }

        if (settings.TimeServices is null)
        {
            return "no list of time services";
        }

        if (settings.TimeServices.Exists(service => service is null))
        {
            return "a time service that is null";
        }

        _ = settings.ToJson();
        return null;
    }
}

/// <summary>
/// <see cref="WindowSettings.Load"/>: always a size from the smallest side the game allows to one no screen
/// exceeds, and saving it back keeps the file readable.
/// </summary>
public sealed class WindowSettingsTarget : SettingsFileTarget
{
    /// <summary>Far beyond any screen: a larger stored side is a damaged value, not a window.</summary>
    public const int LargestSide = 65536;

    public override string Name => "settings-window";

    protected override string? Check(string path)
    {
        var window = WindowSettings.Load(path);
        if (window.Width is < WindowSettings.MinimumSide or > LargestSide || window.Height is < WindowSettings.MinimumSide or > LargestSide)
        {
            return $"window size {window.Width}x{window.Height}";
        }

        if (window.Save(path) && WindowSettings.Load(path) != window)
        {
            return $"the saved window {window} reads back as {WindowSettings.Load(path)}";
        }

        return null;
    }
}
