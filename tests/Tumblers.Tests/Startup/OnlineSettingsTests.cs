/*
 * Runs OnlineSettings.Load against a settings file that is absent, valid, damaged as a whole, or
 * wrong in single members. Each test writes its JSON to SettingsPath, loads it, and compares the
 * returned settings with what was logged. Log.Capture has to be opened before Load, or the
 * messages under test are missed. The expected split is that a wrong member costs a warning and
 * its own default, while a file that can't be used as a whole costs one error and leaves the
 * defaults.
 */
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Startup;

public class OnlineSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case gets an empty
    /// directory and can't see a file written by another.
    /// </summary>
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
        // The text leans on the reader's tolerance: it holds a comment, a trailing comma after the
        // last member, and a name whose first letter is lower case yet must still fill
        // SpreadsheetUrl.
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
        // The JSON stops where a value should begin, so nothing can be taken from it. The same
        // text is compared again at the end, which fails if Load repairs, empties or replaces the
        // file.
        File.WriteAllText(SettingsPath, "{ \"SpreadsheetUrl\": ");
        using var capture = Log.Capture();

        var settings = OnlineSettings.Load(SettingsPath);

        Assert.Null(settings.SpreadsheetUrl);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal("{ \"SpreadsheetUrl\": ", File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// Each row gives the JSON, the number of time services that survive, and the warnings in
    /// order, with {0} standing for "Settings file" and the path. Entries are numbered from 1 by
    /// their place in the list: in [ 5, {…} ] the 5 is service 1 and the valid second entry
    /// remains, giving a count of 1. Names match regardless of case, so "URL" beside "url" is a
    /// duplicate; neither value is used, the URL becomes empty, and the entry is dropped with a
    /// second warning.
    /// </summary>
    [Theory]
    [InlineData("""{ "TimeServices": [ null ] }""", 0,
        "{0}: time service 1 is not an object; it is left out")]
    [InlineData("""{ "TimeServices": [ 5, { "URL": "http://127.0.0.1:9/time", "FieldDateTime": "utc" } ] }""", 1,
        "{0}: time service 1 is not an object; it is left out")]
    [InlineData("""{ "TimeServices": { "URL": "http://127.0.0.1:9/time" } }""", 0,
        "{0}: \"TimeServices\" is not a list; using its default")]
    [InlineData("""{ "TimeServices": [ { "URL": "", "FieldDateTime": "utc" } ] }""", 0,
        "{0}: time service 1 has the URL \"\", which is not an http or https address; it is left out")]
    [InlineData("""{ "TimeServices": [ { "FieldDateTime": "utc" } ] }""", 0,
        "{0}: time service 1 has the URL \"\", which is not an http or https address; it is left out")]
    [InlineData("""{ "TimeServices": [ { "URL": "file:///etc/passwd" } ] }""", 0,
        "{0}: time service 1 has the URL \"file:///etc/passwd\", which is not an http or https address; it is left out")]
    [InlineData("""{ "TimeServices": [ { "URL": "http://127.0.0.1:9/time", "FieldDateTime": 7 } ] }""", 1,
        "{0}, time service 1: \"FieldDateTime\" is not a text; using its default")]
    [InlineData("""{ "TimeServices": [ { "URL": "http://127.0.0.1:9/time", "url": "http://127.0.0.1:8/time" } ] }""", 0,
        "{0}, time service 1: \"URL\" is given more than once; using its default",
        "{0}: time service 1 has the URL \"\", which is not an http or https address; it is left out")]
    [InlineData("""{ "SpreadsheetUrl": 12 }""", 0,
        "{0}: \"SpreadsheetUrl\" is not a text; using its default")]
    [InlineData("""{ "SpreadsheetUrl": "\ud800" }""", 0,
        "{0}: \"SpreadsheetUrl\" is not a text; using its default")]
    [InlineData("""{ "\udc00SpreadsheetUrl": "http://127.0.0.1/a" }""", 0,
        "{0}: a member whose name is not valid text is left out")]
    [InlineData("""{ "SpreadsheetUrl": "http://127.0.0.1/a", "spreadsheetUrl": "http://127.0.0.1/b" }""", 0,
        "{0}: \"SpreadsheetUrl\" is given more than once; using its default")]
    public void A_bad_member_is_reported_and_left_at_its_default_while_the_others_load(string json, int services, params string[] warnings)
    {
        // Every file also holds a good member after the bad one.
        File.WriteAllText(SettingsPath, json[..json.LastIndexOf('}')] + """, "PrivacyPolicyUrl": "https://privacy.test/" }""");
        using var capture = Log.Capture();

        var settings = OnlineSettings.Load(SettingsPath);

        Assert.Equal("https://privacy.test/", settings.PrivacyPolicyUrl);
        Assert.Equal(services, settings.TimeServices.Count);
        // Assert.All passes on an empty list, so the count above carries the rows that expect 0.
        // Here a surviving entry must still hold its own address, even where its FieldDateTime
        // fell back to the default.
        Assert.All(settings.TimeServices, service => Assert.Equal("http://127.0.0.1:9/time", service.URL));
        Assert.DoesNotContain(settings.TimeServices, service => service is null);
        Assert.Null(settings.SpreadsheetUrl);
        // Comparing whole sequences makes an extra, missing or reordered warning fail the row,
        // which a search for single messages would let through.
        Assert.Equal(warnings.Select(warning => string.Format(warning, "Settings file " + SettingsPath)), capture.Messages(LogLevel.Warning));
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_file_that_holds_no_object_is_reported_as_damaged()
    {
        // This is well-formed JSON, but its root is a list. The object inside must not be searched
        // for settings, so SpreadsheetUrl stays null.
        File.WriteAllText(SettingsPath, """[ { "SpreadsheetUrl": "http://127.0.0.1/a" } ]""");
        using var capture = Log.Capture();

        var settings = OnlineSettings.Load(SettingsPath);

        Assert.Null(settings.SpreadsheetUrl);
        Assert.Equal([$"Settings file {SettingsPath} is damaged (it holds no JSON object); staying offline"], capture.Messages(LogLevel.Error));
    }
}
