/*
 * Checks how WindowSettings loads from and saves to a JSON settings file that it shares with other
 * settings. Each test writes or omits the file in its own temporary directory, then compares a
 * loaded value with an expected one by value equality. Loading always yields usable settings in
 * these cases, falling back to defaults, while Save reports through its result whether it
 * succeeded.
 */
using System.Text.Json.Nodes;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Desktop;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-window-").FullName;

    private string SettingsPath => Path.Combine(_directory, "settings.json");

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Saving_keeps_the_other_members_of_the_settings_file()
    {
        // The comment and the trailing comma are not strict JSON, so loading and saving must both
        // tolerate them.
        File.WriteAllText(SettingsPath, """
            {
              // the player's own note
              "SpreadsheetUrl": "http://127.0.0.1/sheet",
              "TimeServices": [ { "URL": "http://127.0.0.1/time", "FieldDateTime": "now", "FieldError": "error" } ],
              "Window": { "Width": 640, "Height": 480, "Fullscreen": false },
            }
            """);

        Assert.True(new WindowSettings { Width = 1600, Height = 900, Fullscreen = true }.Save(SettingsPath));

        // JsonNode.Parse is strict by default, so this also shows that the saved file has no
        // comment or trailing comma left.
        var root = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal("http://127.0.0.1/sheet", (string?)root["SpreadsheetUrl"]);
        Assert.Equal("now", (string?)root["TimeServices"]![0]!["FieldDateTime"]);
        Assert.Equal(new WindowSettings { Width = 1600, Height = 900, Fullscreen = true }, WindowSettings.Load(SettingsPath));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_saving_creates_it()
    {
        Assert.Equal(new WindowSettings(), WindowSettings.Load(SettingsPath));
        Assert.Equal((1280, 720, false), (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight, new WindowSettings().Fullscreen));

        Assert.True(new WindowSettings { Width = 800, Height = 600 }.Save(SettingsPath));

        Assert.Equal(new WindowSettings { Width = 800, Height = 600 }, WindowSettings.Load(SettingsPath));
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults_and_is_never_overwritten()
    {
        // The object is never closed, so it cannot be parsed and merged into; saving must return
        // false and leave the text unchanged.
        const string damaged = "{ \"SpreadsheetUrl\": \"http://127.0.0.1/sheet\", ";
        File.WriteAllText(SettingsPath, damaged);
        using var capture = Log.Capture();

        Assert.Equal(new WindowSettings(), WindowSettings.Load(SettingsPath));
        Assert.False(new WindowSettings { Width = 800, Height = 600 }.Save(SettingsPath));

        Assert.Equal(damaged, File.ReadAllText(SettingsPath));
        Assert.True(capture.Contains(LogLevel.Warning, $"Window settings not saved: {SettingsPath} is not a JSON object and is left as it is"));
    }

    /// <summary>
    /// Width and height stand or fall together: a width of "wide" also discards the valid height
    /// 700. Fullscreen is judged apart, so it survives the rejected 50 by 40 size.
    /// </summary>
    [Theory]
    [InlineData("""{ "Window": { "Width": 50, "Height": 40, "Fullscreen": true } }""", 1280, 720, true)]
    [InlineData("""{ "Window": { "Width": "wide", "Height": 700 } }""", 1280, 720, false)]
    [InlineData("""{ "Window": 3 }""", 1280, 720, false)]
    [InlineData("""[ 1, 2 ]""", 1280, 720, false)]
    [InlineData("""{ "Window": { "Width": 1024, "Height": 768 } }""", 1024, 768, false)]
    public void Stored_values_out_of_range_fall_back_to_the_defaults(string json, int width, int height, bool fullscreen)
    {
        File.WriteAllText(SettingsPath, json);

        Assert.Equal(new WindowSettings { Width = width, Height = height, Fullscreen = fullscreen }, WindowSettings.Load(SettingsPath));
    }

    [Fact]
    public void A_run_without_a_settings_file_remembers_nothing()
    {
        Assert.Equal(new WindowSettings(), WindowSettings.Load(null));
        // With no path there is nothing to write, and that counts as success.
        Assert.True(new WindowSettings().Save(null));
    }
}
