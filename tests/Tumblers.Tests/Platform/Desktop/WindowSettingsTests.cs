/*
 * Checks how window settings are read from, and written back to, a JSON settings file that also
 * holds other members. Most tests write a file by hand, call Load or Save, and compare the result
 * by value or read the file again. Loading replaces unusable values with defaults and logs a
 * warning, while saving must either keep the rest of the file or refuse and leave it untouched.
 * FittedTo is tested separately and needs no file. Each test works in its own temporary directory,
 * removed by Dispose.
 */
using System.Text.Json;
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
        // The text has a comment and a trailing comma, which strict JSON does not allow, so
        // reading has to accept both for the save to succeed.
        File.WriteAllText(SettingsPath, """
            {
              // the player's own note
              "SpreadsheetUrl": "http://127.0.0.1/sheet",
              "TimeServices": [ { "URL": "http://127.0.0.1/time", "FieldDateTime": "now", "FieldError": "error" } ],
              "Window": { "Width": 640, "Height": 480, "Fullscreen": false },
            }
            """);

        Assert.True(new WindowSettings { Width = 1600, Height = 900, Fullscreen = true }.Save(SettingsPath));

        // Parsing with default options rejects comments and trailing commas, so this line also
        // shows that the saved file is strict JSON.
        var root = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal("http://127.0.0.1/sheet", (string?)root["SpreadsheetUrl"]);
        Assert.Equal("now", (string?)root["TimeServices"]![0]!["FieldDateTime"]);
        Assert.Equal(new WindowSettings { Width = 1600, Height = 900, Fullscreen = true }, WindowSettings.Load(SettingsPath));
    }

    /// <summary>
    /// The temporary directory starts empty, so no file exists until the save. The settings compare
    /// by value, which lets a freshly built instance stand for the expected defaults.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_the_defaults_and_saving_creates_it()
    {
        Assert.Equal(new WindowSettings(), WindowSettings.Load(SettingsPath));
        Assert.Equal((1280, 720, false), (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight, new WindowSettings().Fullscreen));

        Assert.True(new WindowSettings { Width = 800, Height = 600 }.Save(SettingsPath));

        Assert.Equal(new WindowSettings { Width = 800, Height = 600 }, WindowSettings.Load(SettingsPath));
    }

    /// <summary>
    /// The cases cover a missing value, true, false and a value of the wrong type. The string "on"
    /// is not accepted as true, so it loads as false.
    /// </summary>
    [Theory]
    [InlineData("""{ "Window": { "Width": 1024, "Height": 768 } }""", false)]
    [InlineData("""{ "Window": { "Width": 1024, "Height": 768, "Multisample": true } }""", true)]
    [InlineData("""{ "Window": { "Multisample": false } }""", false)]
    [InlineData("""{ "Window": { "Multisample": "on" } }""", false)]
    public void Multisampling_is_off_unless_the_file_turns_it_on_and_a_save_keeps_it(string text, bool multisample)
    {
        File.WriteAllText(SettingsPath, text);

        var loaded = WindowSettings.Load(SettingsPath);
        Assert.Equal(multisample, loaded.Multisample);

        // Moving or resizing the window saves the other values; the choice stays as it was.
        Assert.True((loaded with { Width = 1600, Height = 900 }).Save(SettingsPath));
        Assert.Equal(multisample, WindowSettings.Load(SettingsPath).Multisample);
    }

    [Fact]
    public void A_damaged_file_gives_the_defaults_and_is_never_overwritten()
    {
        // The object is never closed, so the text cannot be parsed. Saving over it would lose the
        // player's other members, which is why Save must return false.
        const string damaged = "{ \"SpreadsheetUrl\": \"http://127.0.0.1/sheet\", ";
        File.WriteAllText(SettingsPath, damaged);
        using var capture = Log.Capture();

        Assert.Equal(new WindowSettings(), WindowSettings.Load(SettingsPath));
        Assert.False(new WindowSettings { Width = 800, Height = 600 }.Save(SettingsPath));

        Assert.Equal(damaged, File.ReadAllText(SettingsPath));
        // The capture covers the load as well as the save, so this looks for the save's message
        // without requiring it to be the only one.
        Assert.True(capture.Contains(LogLevel.Warning, $"Window settings not saved: {SettingsPath} is not a JSON object and is left as it is"));
    }

    /// <summary>
    /// Width and height are accepted or dropped as a pair: with "wide" and 700 the result is
    /// 1280x720, not 1280x700. Fullscreen is judged on its own, so it survives a size of 50x40 or
    /// 100000x100000. A member given twice is unusable, and a doubled "Window" loses all its
    /// values, but a doubled member outside it does no harm to the window.
    /// </summary>
    [Theory]
    [InlineData("""{ "Window": { "Width": 50, "Height": 40, "Fullscreen": true } }""", 1280, 720, true)]
    [InlineData("""{ "Window": { "Width": "wide", "Height": 700 } }""", 1280, 720, false)]
    [InlineData("""{ "Window": 3 }""", 1280, 720, false)]
    [InlineData("""[ 1, 2 ]""", 1280, 720, false)]
    [InlineData("""{ "Window": { "Width": 1024, "Height": 768 } }""", 1024, 768, false)]
    [InlineData("""{ "Window": { "Width": 100000, "Height": 100000, "Fullscreen": true } }""", 1280, 720, true)]
    [InlineData("""{ "Window": { "Width": 1024, "Width": 900, "Height": 768 } }""", 1280, 720, false)]
    [InlineData("""{ "Window": { "Width": 1024, "Height": 768 }, "Window": { "Width": 800, "Height": 600 } }""", 1280, 720, false)]
    [InlineData("""{ "SpreadsheetUrl": "a", "SpreadsheetUrl": "b", "Window": { "Width": 1024, "Height": 768 } }""", 1024, 768, false)]
    [InlineData("""{ "Window": { "Width": 1024.5, "Height": 768, "Fullscreen": "yes" } }""", 1280, 720, false)]
    public void Stored_values_out_of_range_fall_back_to_the_defaults(string json, int width, int height, bool fullscreen)
    {
        File.WriteAllText(SettingsPath, json);

        Assert.Equal(new WindowSettings { Width = width, Height = height, Fullscreen = fullscreen }, WindowSettings.Load(SettingsPath));
    }

    [Fact]
    public void A_run_without_a_settings_file_remembers_nothing()
    {
        // With no path, loading gives the defaults and saving reports success with nothing to
        // write, so a caller need not treat such a run as a failed save.
        Assert.Equal(new WindowSettings(), WindowSettings.Load(null));
        Assert.True(new WindowSettings().Save(null));
    }

    /// <summary>
    /// The {0} in each expected text is filled with this run's settings path.
    /// </summary>
    [Theory]
    [InlineData("""{ "Window": { "Width": 100000, "Height": 100000 } }""", "Window size 100000x100000 in {0} is too large; using 1280x720")]
    [InlineData("""{ "Window": { "Width": 1024, "Width": 900, "Height": 768 } }""", "Settings file {0}, \"Window\": \"Width\" is given more than once; using its default")]
    [InlineData("""{ "Window": {}, "Window": {} }""", "Settings file {0}: \"Window\" is given more than once; using its default")]
    [InlineData("""{ "Window": [ 800, 600 ] }""", "Settings file {0}: \"Window\" is not an object; using its default")]
    [InlineData("""{ "Window": { "Width": "wide", "Height": 700 } }""", "Settings file {0}, \"Window\": \"Width\" is not a whole number; using its default")]
    [InlineData("""{ "Window": { "Fullscreen": 1 } }""", "Settings file {0}, \"Window\": \"Fullscreen\" is not true or false; using its default")]
    public void A_bad_stored_value_is_reported(string json, string warning)
    {
        File.WriteAllText(SettingsPath, json);
        using var capture = Log.Capture();

        WindowSettings.Load(SettingsPath);

        // Exactly one warning is allowed. In the "wide" case the valid height is also replaced,
        // yet only the width is reported.
        Assert.Equal([string.Format(warning, SettingsPath)], capture.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The new window takes the place of the first "Window" and the second is dropped. Both
    /// "SpreadsheetUrl" members stay, in their old order, since there is no telling which one
    /// matters to another reader.
    /// </summary>
    [Fact]
    public void Saving_over_a_file_with_members_given_twice_keeps_every_member_and_one_window()
    {
        File.WriteAllText(SettingsPath, """
            {
              "SpreadsheetUrl": "http://127.0.0.1/a",
              "Window": { "Width": 640, "Height": 480 },
              "SpreadsheetUrl": "http://127.0.0.1/b",
              "Window": { "Width": 800, "Height": 600 },
              "TimeServices": [ null ]
            }
            """);

        Assert.True(new WindowSettings { Width = 1600, Height = 900 }.Save(SettingsPath));

        // JsonDocument lists repeated names one by one, which an object keyed by name could not.
        // Serialising each value again removes the indentation, so the comparison does not depend
        // on the file's layout.
        using var saved = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal(
            ["SpreadsheetUrl=\"http://127.0.0.1/a\"", "Window={\"Width\":1600,\"Height\":900,\"Fullscreen\":false,\"Multisample\":false}",
             "SpreadsheetUrl=\"http://127.0.0.1/b\"", "TimeServices=[null]"],
            saved.RootElement.EnumerateObject().Select(member => member.Name + "=" + JsonSerializer.Serialize(member.Value)));
        Assert.Equal(new WindowSettings { Width = 1600, Height = 900 }, WindowSettings.Load(SettingsPath));
    }

    [Fact]
    public void A_file_holding_text_no_writer_can_copy_is_left_as_it_is()
    {
        // The raw literal keeps the backslash, so the file holds the escape itself. It is half of
        // a surrogate pair: valid as JSON syntax, but not text that can be decoded and written out
        // again.
        const string written = """{ "Note": "\ud800", "Window": { "Width": 640, "Height": 480 } }""";
        File.WriteAllText(SettingsPath, written);
        using var capture = Log.Capture();

        Assert.False(new WindowSettings { Width = 1600, Height = 900 }.Save(SettingsPath));

        Assert.Equal(written, File.ReadAllText(SettingsPath));
        Assert.Contains(capture.Messages(LogLevel.Warning),
            m => m.StartsWith($"Window settings not saved: {SettingsPath} holds text that cannot be copied", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each side is limited separately, so the shape may change: 3000x700 on a 1280x1024 monitor
    /// becomes 1280x700. A monitor side of zero or less sets no limit, which leaves 2560x1440 as it
    /// is, but MaximumSide still caps 100000.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 700, 1280, 1024, 1280, 700)]
    [InlineData(16384, 16384, 1280, 720, 1280, 720)]
    [InlineData(2560, 1440, 0, 0, 2560, 1440)]
    [InlineData(100000, 100000, -1, 0, WindowSettings.MaximumSide, WindowSettings.MaximumSide)]
    public void A_window_is_fitted_to_its_monitor(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight)
    {
        var settings = new WindowSettings { Width = width, Height = height, Fullscreen = true };

        Assert.Equal(new WindowSettings { Width = fittedWidth, Height = fittedHeight, Fullscreen = true }, settings.FittedTo(monitorWidth, monitorHeight));
    }
}
