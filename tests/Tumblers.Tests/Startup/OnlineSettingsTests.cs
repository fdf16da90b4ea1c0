/*
 * Checks that loading the online settings copes with a missing, a hand-written and a damaged file.
 * Each test works in its own temporary directory, which xUnit removes through Dispose afterwards.
 * Load returns a settings object in all three cases, and problems show up in the log rather than
 * as exceptions.
 */
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Startup;

public class OnlineSettingsTests : IDisposable
{
    private readonly DirectoryInfo _directory = Directory.CreateTempSubdirectory("tumblers-settings-");

    private string SettingsPath => Path.Combine(_directory.FullName, OnlineSettings.FileName);

    public void Dispose() => _directory.Delete(recursive: true);

    [Fact]
    public void No_file_means_no_online_addresses()
    {
        var settings = OnlineSettings.Load(SettingsPath);

        Assert.Null(settings.SpreadsheetUrl);
        Assert.Empty(settings.TimeServices);
    }

    [Fact]
    public void A_written_file_is_read_back()
    {
        // The text has a comment, a trailing comma and a property name starting in lower case,
        // none of which strict, case-sensitive JSON reading would accept.
        File.WriteAllText(SettingsPath, """
            {
              // the team's test sheet
              "spreadsheetUrl": "https://example.test/sheet?",
              "TimeServices": [ { "URL": "http://127.0.0.1:9/time", "FieldDateTime": "utc", "FieldError": "error" } ],
            }
            """);

        var settings = OnlineSettings.Load(SettingsPath);

        Assert.Equal("https://example.test/sheet?", settings.SpreadsheetUrl);
        Assert.Equal("utc", Assert.Single(settings.TimeServices).FieldDateTime);
    }

    [Fact]
    public void A_damaged_file_is_reported_and_left_alone()
    {
        File.WriteAllText(SettingsPath, "{ \"SpreadsheetUrl\": ");
        using var capture = Log.Capture();

        var settings = OnlineSettings.Load(SettingsPath);

        Assert.Null(settings.SpreadsheetUrl);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("is damaged", StringComparison.Ordinal));
        // The file must keep its broken text, so that whoever edited it can still repair it.
        Assert.Equal("{ \"SpreadsheetUrl\": ", File.ReadAllText(SettingsPath));
    }
}
