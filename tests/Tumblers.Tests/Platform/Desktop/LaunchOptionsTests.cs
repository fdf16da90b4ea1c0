/*
 * Pins down how LaunchOptions.Parse turns a command line into options, and the exact message it
 * gives for a bad one. A good line returns an options object and a null error; a mistake returns
 * null and puts the message in the out parameter. Tests that discard the error use the
 * null-forgiving operator, so an unexpected refusal shows up there as a null reference. The
 * autoplay switches have a class of their own, and the last class compares the help text with the
 * level catalogue.
 */
using Tumblers.Desktop;

namespace Tumblers.Tests.Platform.Desktop;

public class LaunchOptionsTests
{
    [Fact]
    public void Screenshot_pairs_repeat_and_a_quit_time_ends_the_run()
    {
        var options = LaunchOptions.Parse(
            ["--screenshot", "/tmp/a.png", "--at", "2", "--quit-after", "3.5", "--screenshot", "b.png", "--at", "0.25"], out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        // Pairs keep the order they were given in, not the order of their times: the shot at 2
        // seconds stays ahead of the one at 0.25. The --quit-after between the two pairs does not
        // disturb them.
        Assert.Equal([("/tmp/a.png", 2.0), ("b.png", 0.25)], options.Screenshots);
        Assert.Equal(3.5, options.QuitAfterSeconds);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// The defaults matter to callers: the screenshot list is empty and not null, while an absent
    /// quit time is null and not zero.
    /// </summary>
    [Fact]
    public void A_plain_run_asks_for_the_window_with_nothing_scheduled()
    {
        var options = LaunchOptions.Parse([], out _)!;

        Assert.Empty(options.Screenshots);
        Assert.Null(options.QuitAfterSeconds);
        Assert.False(options.Headless);
        Assert.False(options.InstantAdverts);
    }

    [Fact]
    public void A_menu_window_is_named_in_any_case()
    {
        // The lower-case "settings" must still find the enum member Settings.
        Assert.Equal(Tumblers.UI.MainSceneWindows.Settings, LaunchOptions.Parse(["--window", "settings"], out _)!.Window);
    }

    /// <summary>
    /// Pop-ups share the --window switch with the menu windows but land in Popup, leaving Window
    /// null. A name may hold a hyphen, as vip-details does for VipDetails, so it is not simply the
    /// enum member's name.
    /// </summary>
    [Theory]
    [InlineData("quests", Tumblers.Showcase.MenuPopup.Quests)]
    [InlineData("VIP", Tumblers.Showcase.MenuPopup.Vip)]
    [InlineData("vip-details", Tumblers.Showcase.MenuPopup.VipDetails)]
    [InlineData("Prize", Tumblers.Showcase.MenuPopup.Prize)]
    public void A_menu_pop_up_is_asked_for_like_a_window_and_opens_no_window(string name, Tumblers.Showcase.MenuPopup popup)
    {
        var options = LaunchOptions.Parse(["--window", name], out var error)!;

        Assert.Null(error);
        Assert.Equal(popup, options.Popup);
        Assert.Null(options.Window);
        // PlayArguments carries the switch and the name on exactly as typed, so "VIP" stays in
        // capitals.
        Assert.Equal(["--window", name], options.PlayArguments);
    }

    /// <summary>
    /// Screen names are hyphenated forms of the enum members and ignore case, as Result-Lose shows.
    /// </summary>
    [Theory]
    [InlineData("roulette", Tumblers.Showcase.ShowcaseScreen.Roulette)]
    [InlineData("result-win", Tumblers.Showcase.ShowcaseScreen.ResultWin)]
    [InlineData("Result-Lose", Tumblers.Showcase.ShowcaseScreen.ResultLose)]
    [InlineData("session-win", Tumblers.Showcase.ShowcaseScreen.SessionWin)]
    [InlineData("map", Tumblers.Showcase.ShowcaseScreen.Map)]
    [InlineData("skin-purchase", Tumblers.Showcase.ShowcaseScreen.SkinPurchase)]
    public void A_showcase_screen_is_named(string name, Tumblers.Showcase.ShowcaseScreen expected)
    {
        Assert.Equal(expected, LaunchOptions.Parse(["--screen", name], out _)!.Screen);
    }

    [Fact]
    public void The_sandbox_runs_for_a_number_of_seconds_with_the_bots_rushing_when_asked()
    {
        var options = LaunchOptions.Parse(["--sandbox", "--headless", "--seconds", "20", "--seed", "1", "--rush"], out var error);
        Assert.Null(error);
        Assert.True(options!.Sandbox);
        Assert.True(options.Rush);
        Assert.Equal(20.0, options.Seconds);
        // Parsing an empty line as well shows that the sandbox is off unless asked for.
        Assert.False(LaunchOptions.Parse([], out _)!.Sandbox);
    }

    [Fact]
    public void A_level_is_opened_by_its_id()
    {
        var options = LaunchOptions.Parse(["--level", "WindmillWay", "--screenshot", "c.png", "--at", "12"], out var error);
        Assert.Null(error);
        // The id is kept as text and goes together with a scheduled screenshot; without --level it
        // is null.
        Assert.Equal("WindmillWay", options!.Level);
        Assert.Null(LaunchOptions.Parse([], out _)!.Level);
    }

    /// <summary>
    /// A seed together with --headless pins the clock to a default start, but either one alone
    /// leaves it unpinned. An explicit --clock wins over that default and also works in a window. A
    /// time with an offset is turned into UTC: 09:08:09+02:00 becomes 07:08:09Z.
    /// </summary>
    [Theory]
    [InlineData("--headless --seed 7", "2027-01-01T12:00:00Z")]
    [InlineData("--headless --seed 7 --clock 2030-05-06T07:08:09Z", "2030-05-06T07:08:09Z")]
    [InlineData("--clock 2030-05-06T09:08:09+02:00", "2030-05-06T07:08:09Z")]
    [InlineData("--headless", null)]
    [InlineData("--seed 7", null)]
    public void Seeded_headless_runs_and_the_clock_option_pin_the_clocks(string line, string? expected)
    {
        var options = LaunchOptions.Parse(line.Split(' '), out var error)!;

        Assert.Null(error);
        // The capital Z in this format is a plain letter and converts nothing, so the hour
        // compared is the one held in PinnedClockStart.
        Assert.Equal(expected, options.PinnedClockStart?.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Instant_adverts_are_asked_for_by_name()
    {
        Assert.True(LaunchOptions.Parse(["--headless", "--instant-ads"], out _)!.InstantAdverts);
    }

    /// <summary>
    /// The messages are compared whole, so rewording one in the parser means changing it here too.
    /// When two screenshots share one --at, the first is named as lacking its time. A value such as
    /// -1 is read as the argument of --at and then refused, not taken for another switch. Window
    /// names are checked beyond enum parsing: the number 5 and the name Previous are both refused.
    /// </summary>
    [Theory]
    [InlineData("--at 2", "--at belongs after --screenshot FILE")]
    [InlineData("--screenshot a.png", "--screenshot a.png needs --at SECONDS after it")]
    [InlineData("--screenshot a.png --screenshot b.png --at 1", "--screenshot a.png needs --at SECONDS after it")]
    [InlineData("--screenshot a.png --at soon", "--at needs a number of seconds, not 'soon'")]
    [InlineData("--screenshot a.png --at -1", "--at needs a number of seconds, not '-1'")]
    [InlineData("--screenshot a.png --at", "--at needs a value")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--quit-after NaN", "--quit-after needs a number of seconds, not 'NaN'")]
    [InlineData("--quit-after", "--quit-after needs a value")]
    [InlineData("--headless --screenshot a.png --at 1", "--screenshot needs a window and cannot be used with --headless")]
    [InlineData("--window Lobby", "--window needs a window name such as Settings, not 'Lobby'")]
    [InlineData("--window 5", "--window needs a window name such as Settings, not '5'")]
    [InlineData("--screen shop", "--screen needs one of roulette, result-win, result-lose, session-win, map, skin-purchase, not 'shop'")]
    [InlineData("--screen", "--screen needs a value")]
    [InlineData("--window Previous", "--window needs a window name such as Settings, not 'Previous'")]
    [InlineData("--seconds 0", "--seconds needs a positive number of seconds, not '0'")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level RollingHills --sandbox", "--level cannot be used with --sandbox or --autoplay")]
    [InlineData("--render-level-pictures", "--render-level-pictures needs a value")]
    [InlineData("--headless --render-level-pictures out", "--render-level-pictures draws in a window, not with --headless")]
    [InlineData("--clock tomorrow", "--clock needs a UTC time between the years 2000 and 2200 such as 2027-01-01T12:00:00Z, not 'tomorrow'")]
    [InlineData("--clock 1999-12-31T23:59:59Z", "--clock needs a UTC time between the years 2000 and 2200 such as 2027-01-01T12:00:00Z, not '1999-12-31T23:59:59Z'")]
    public void Mistakes_are_named(string line, string expected)
    {
        // The line is split at single spaces, so a case here cannot hold an argument with a space
        // inside it.
        Assert.Null(LaunchOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_level_pictures_are_rendered_into_the_directory_named()
    {
        var options = LaunchOptions.Parse(["--render-level-pictures", "out/pictures"], out _)!;

        Assert.Equal("out/pictures", options.LevelPicturesDirectory);
        // Rendering the pictures needs a window, so the option must leave Headless off; the two
        // together are refused in the mistakes above.
        Assert.False(options.Headless);
    }

    /// <summary>
    /// Unlike --screenshot, --quit-after needs no window, so --headless must accept it.
    /// </summary>
    [Fact]
    public void A_headless_run_may_still_quit_after_a_time()
    {
        var options = LaunchOptions.Parse(["--headless", "--quit-after", "1"], out _)!;

        Assert.True(options.Headless);
        Assert.Equal(1.0, options.QuitAfterSeconds);
    }
}

/// <summary>
/// Covers the autoplay switches, which depend on --autoplay being present, and the trace file,
/// which does not.
/// </summary>
public class AutoplayLaunchOptionsTests
{
    [Fact]
    public void Autoplay_takes_its_sessions_restart_answer_and_report()
    {
        var options = LaunchOptions.Parse(
            ["--headless", "--autoplay", "--sessions", "3", "--seed", "7", "--restarts", "accept", "--report", "r.json", "--map", "5"], out var error)!;

        Assert.Null(error);
        Assert.True(options.Autoplay);
        Assert.Equal(3, options.Sessions);
        Assert.Equal(Tumblers.Autoplay.RestartChoice.Accept, options.Restarts);
        Assert.Equal("r.json", options.ReportPath);
        // The map level stays a string, while the session count is parsed to a number.
        Assert.Equal("5", options.MapLevel);
    }

    /// <summary>
    /// With no --sessions the count is null, meaning no limit was given, and restarts default to
    /// Decline.
    /// </summary>
    [Fact]
    public void Autoplay_alone_keeps_playing_and_declines_restarts()
    {
        var options = LaunchOptions.Parse(["--autoplay"], out _)!;

        Assert.Null(options.Sessions);
        Assert.Equal(Tumblers.Autoplay.RestartChoice.Decline, options.Restarts);
        Assert.Null(options.ReportPath);
        Assert.Null(options.MapLevel);
    }

    /// <summary>
    /// --trace is accepted with the sandbox and with autoplay alike, and the path stays null when
    /// the switch is absent.
    /// </summary>
    [Theory]
    [InlineData("--headless --sandbox --seconds 30 --seed 1 --trace t.txt", "t.txt")]
    [InlineData("--headless --autoplay --sessions 3 --seed 7 --report r.json --trace runs/t.txt", "runs/t.txt")]
    [InlineData("--headless --frames 600", null)]
    public void A_trace_file_goes_with_any_run(string line, string? expected)
    {
        var options = LaunchOptions.Parse(line.Split(' '), out var error)!;

        Assert.Null(error);
        Assert.Equal(expected, options.TracePath);
    }

    /// <summary>
    /// The two cases differ in what follows --trace. In the first nothing does, so the value is
    /// missing; in the second the trailing spaces survive Split as empty arguments, so there is a
    /// value but it names no file.
    /// </summary>
    [Theory]
    [InlineData("--headless --trace", "--trace needs a value")]
    [InlineData("--headless --trace  ", "--trace needs a file")]
    public void A_trace_without_a_file_is_named(string line, string expected)
    {
        Assert.Null(LaunchOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The count must be at least 1, so 0 fails with the same message as a word. Without
    /// --autoplay, each of the four dependent switches gives one shared message that lists them
    /// all.
    /// </summary>
    [Theory]
    [InlineData("--autoplay --sessions 0", "--sessions needs a positive whole number, not '0'")]
    [InlineData("--autoplay --sessions many", "--sessions needs a positive whole number, not 'many'")]
    [InlineData("--autoplay --restarts sometimes", "--restarts needs accept or decline, not 'sometimes'")]
    [InlineData("--autoplay --report", "--report needs a value")]
    [InlineData("--sessions 2", "--sessions, --map, --restarts and --report belong with --autoplay")]
    [InlineData("--restarts accept", "--sessions, --map, --restarts and --report belong with --autoplay")]
    [InlineData("--report r.json", "--sessions, --map, --restarts and --report belong with --autoplay")]
    [InlineData("--map 4", "--sessions, --map, --restarts and --report belong with --autoplay")]
    [InlineData("--autoplay --map", "--map needs a value")]
    public void Autoplay_mistakes_are_named(string line, string expected)
    {
        Assert.Null(LaunchOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }
}

public class LaunchHelpTests
{
    [Fact]
    public void The_help_names_every_level_of_the_catalogue_by_id_and_course()
    {
        // Line breaks and indentation in the usage text are collapsed to single spaces, so an id
        // and course wrapped onto two lines still match as "id course".
        var help = string.Join(' ', LaunchOptions.Usage.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));

        // Adding a level to the registry without adding it to the usage text fails here; the
        // comparison is case-sensitive.
        Assert.All(Tumblers.Content.LevelRegistry.Levels, level => Assert.Contains($"{level.Id} {level.Course}", help, StringComparison.Ordinal));
    }
}
