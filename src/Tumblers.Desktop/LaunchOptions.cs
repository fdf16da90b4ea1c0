/*
 * Turns the command line into one init-only record, or into an error sentence when an argument is
 * wrong. Parse walks the arguments once from left to right: each case takes its value through
 * TryValue, checks it, and swaps the record for a copy with that property set. Rules between
 * options are checked after the walk, so they hold whatever order the options were typed in. The
 * walk also gathers the screenshots and the raw text of the play options, which join the record
 * only at the final return. A caller must test the result for null before using it.
 */
using System.Globalization;

namespace Tumblers.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Program prints this to standard output for --help and to standard error after a mistake.
    /// Parse does not read it, so a new case in the switch has to be described here by hand.
    /// --bake-animations is listed although the switch has no case for it, because Program handles
    /// it before Parse is called.
    /// </summary>
    public const string Usage = """
        Usage: Tumblers [options]

          --headless          run without a window or audio device (fixed 1/60 s frames)
          --frames N          stop after N frames (default: run until the game quits)
          --data-dir DIR      keep saves, settings and logs in DIR
                              (default: $XDG_DATA_HOME/tumblers, else ~/.local/share/tumblers)
          --seed N            seed the game's random source for a reproducible run
          --clock TIME        start the game's clocks at TIME (UTC, such as 2027-01-01T12:00:00Z) and move
                              them on by game time; a seeded headless run does this from 2027-01-01T12:00:00Z
          --language CODE     play in this language (en, ru, es, de, fr, pt-BR, tr, th)
                              and keep it as the language choice
          --sandbox           open the developer sandbox course instead of the menu
          --level ID          play this level as a solo round straight after the start-up: its id
                              (3 RollingHills, 4 WindmillWay, 5 ConveyorCanyon, 6 BumperBridge,
                              7 FruitFrenzy, 10 CrownCourt, 11 CrownKeep, 20 MeadowCup,
                              21 SunsetStadium, 80 HoneycombHeights, 81 CrumbleRings,
                              90 PartyPlaza, 91 TumbleTerrace) or its course name
          --rush              in the sandbox, the bots run at the player (a pile-up)
          --seconds S         stop after S seconds of game time (headless: as fast as it can)
          --window NAME       open this menu window once the menu is up (MainMenu, Shop, Skins, BattlePass, Settings, None)
                      or pop-up over the menu (quests, vip, vip-details, prize)
          --screen NAME       put up a screen over a made-up session once the menu is up
                              (roulette, result-win, result-lose, session-win, map, skin-purchase)
          --sheet-url URL     read the online advert sheet from this spreadsheet (http or https)
                              instead of the one in settings.json
          --screenshot FILE --at SECONDS
                              save a picture of the window at SECONDS of the run (repeatable)
          --quit-after SECONDS
                              end the run after SECONDS of real time
          --instant-ads       adverts end as soon as they start (unattended runs)
          --autoplay          play series sessions unattended: the player runs like a bot and the
                              buttons are pressed for it (adverts end at once; headless runs go flat out)
          --sessions N        with --autoplay: play N series sessions, then quit (default: keep playing)
          --map ID            with --autoplay: every session plays level ID alone, started from its card
                              on the menu's map, instead of a series
          --restarts accept|decline
                              with --autoplay: the answer to every restart offer (default: decline)
          --report FILE       with --autoplay: write what was played as JSON to FILE at the end
                              (with --replay: of the replayed autoplay)
          --trace FILE        write to FILE, at every second of game time, the frame, a hash of every
                              rigid body's pose and velocity and the random draws (to compare two runs)
          --record FILE       record the run (seed, options, clocks, starting store, every frame's input
                              and frame time) to FILE; the run stays offline
          --replay FILE       play a recorded run back to the same result, then quit; only --headless,
                              --data-dir (a scratch directory, default a new temporary one), --report
                              and --screenshot go with it
          --bake-animations DIR
                              bake the characters' clips into the animation atlas file in DIR
                              and quit (the game's copy is content/characters/CharacterAnimations.atlas)
          --render-level-pictures DIR
                              render every level's picture into DIR as {Course}.png and quit (needs
                              a window; the game's copies are in content/levels/pictures)
          --help              show this text
        """;

    /// <summary>
    /// Besides its own effect this takes part in three rules: it pins the clocks when a seed is
    /// given, and it rules out --screenshot and --render-level-pictures.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Null when --frames was not given; a value that came through Parse is at least 1.
    /// </summary>
    public long? Frames { get; init; }

    /// <summary>
    /// Kept exactly as typed. Parse turns away only a blank value and does not look at the disk;
    /// null means the option was absent and the default described in Usage applies.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>
    /// Null and 0 differ: --seed 0 is a real seed, so together with --headless it pins the clocks
    /// through PinnedClockStart, while a missing seed does not.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The pinned start of the device's clocks (--clock); null leaves them to the machine unless the run is seeded and headless.</summary>
    public DateTimeOffset? Clock { get; init; }

    /// <summary>Where a seeded headless run starts its clocks when --clock does not say.</summary>
    public static readonly DateTimeOffset SeededClockStart = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The start of the device's clocks for this run: --clock, else the fixed seeded start for a seeded headless
    /// run (so it is a function of its arguments), else null (the machine's clocks).
    /// </summary>
    public DateTimeOffset? PinnedClockStart => Clock ?? (Headless && Seed is not null ? SeededClockStart : null);

    /// <summary>
    /// Trimmed and not blank, but not compared with the codes listed in Usage, so code that reads
    /// it can meet one that is not in that list.
    /// </summary>
    public string? Language { get; init; }

    /// <summary>The menu window to open once the menu is up.</summary>
    public Tumblers.UI.MainSceneWindows? Window { get; init; }

    /// <summary>The menu pop-up to put up once the menu is up (asked for with --window).</summary>
    public Tumblers.Showcase.MenuPopup? Popup { get; init; }

    /// <summary>The screen to put up over a made-up session once the menu is up.</summary>
    public Tumblers.Showcase.ShowcaseScreen? Screen { get; init; }

    /// <summary>The desktop publisher SDK's adverts end on the frame after they start.</summary>
    public bool InstantAdverts { get; init; }

    /// <summary>
    /// Setting this does not end the parsing, so a mistake elsewhere on the command line still
    /// wins: --help --bogus reports the unknown option.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>Series sessions play themselves.</summary>
    public bool Autoplay { get; init; }

    /// <summary>How many sessions the autoplay plays before the run ends; null keeps playing.</summary>
    public int? Sessions { get; init; }

    /// <summary>With the autoplay: the solo level each session plays from the menu's map; null plays series.</summary>
    public string? MapLevel { get; init; }

    /// <summary>
    /// Holds Decline both when --restarts decline was typed and when nothing was, so this value
    /// cannot tell whether the option was given. Parse searches the raw arguments for that.
    /// </summary>
    public Tumblers.Autoplay.RestartChoice Restarts { get; init; } = Tumblers.Autoplay.RestartChoice.Decline;

    /// <summary>Where --render-level-pictures writes the levels' pictures; null for an ordinary run.</summary>
    public string? LevelPicturesDirectory { get; init; }

    /// <summary>Where the autoplay's JSON report goes at the end of the run.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Where the state trace goes, a line at every second of game time; null writes none.</summary>
    public string? TracePath { get; init; }

    /// <summary>Open the developer sandbox instead of the menu.</summary>
    public bool Sandbox { get; init; }

    /// <summary>The level (an id or a course name) to play as a solo round once the start-up is done; null opens the menu.</summary>
    public string? Level { get; init; }

    /// <summary>In the sandbox, the bots run at the player.</summary>
    public bool Rush { get; init; }

    /// <summary>Seconds of game time to run before stopping.</summary>
    public double? Seconds { get; init; }

    /// <summary>The spreadsheet address that replaces the settings file's for this run.</summary>
    public string? SheetUrl { get; init; }

    /// <summary>Pictures of the window to save, each at its time into the run.</summary>
    public IReadOnlyList<(string Path, double AtSeconds)> Screenshots { get; init; } = [];

    /// <summary>
    /// Measured in real time, unlike Seconds, which counts game time. Zero passes the parser here,
    /// whereas Seconds has to be above zero.
    /// </summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Where this run is recorded (--record); null records nothing.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recorded run to play back (--replay); null plays live.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>
    /// The arguments that shape what is played (the sandbox, a level, the autoplay and its options, the
    /// language, a launch window or screen), in command-line order: what a recording keeps to replay with.
    /// </summary>
    public IReadOnlyList<string> PlayArguments { get; init; } = [];

    /// <summary>The options a recording keeps and a replay takes from it.</summary>
    internal static readonly HashSet<string> PlayOptionNames =
        ["--sandbox", "--level", "--rush", "--instant-ads", "--autoplay", "--sessions", "--restarts", "--map", "--language", "--window", "--screen"];

    // What may go with --replay: how and where it is played, not what.
    private static readonly HashSet<string> ReplayCompanionNames = ["--replay", "--headless", "--data-dir", "--report", "--screenshot", "--at", "--help", "-h"];

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Each case replaces this record by a changed copy, so an option given twice keeps its
        // last value. An empty command line passes all the checks and returns these defaults.
        var options = new LaunchOptions();
        var screenshots = new List<(string Path, double AtSeconds)>();
        var playArguments = new List<string>();
        // The file of a --screenshot that still waits for its --at; null when no picture is open.
        // It links two options that arrive in separate turns of the loop.
        string? pendingScreenshot = null;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // TryValue moves i on to the value, so the position of the option itself is kept here
            // for the copy into playArguments at the end of the turn.
            var first = i;
            switch (arg)
            {
                case "--record" or "--replay":
                    // TryValue sets error to its own "needs a value" sentence when the arguments
                    // run out, and to null when it found one. The ??= below therefore adds the
                    // case's message only for a value that was present but unusable. The other
                    // cases that take a value depend on the same pattern.
                    if (!TryValue(args, ref i, out var replayFile, out error) || string.IsNullOrWhiteSpace(replayFile))
                    {
                        error ??= $"{arg} needs a file";
                        return null;
                    }

                    options = arg == "--record" ? options with { RecordPath = replayFile } : options with { ReplayPath = replayFile };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--sandbox":
                    options = options with { Sandbox = true };
                    break;
                case "--level":
                    // Only a blank value is refused. An id that no level has, such as 9999, gets
                    // through, so whoever looks up the level has to deal with a miss.
                    if (!TryValue(args, ref i, out var level, out error) || string.IsNullOrWhiteSpace(level))
                    {
                        error ??= "--level needs a level id or course name such as 3 or RollingHills";
                        return null;
                    }

                    options = options with { Level = level.Trim() };
                    break;
                case "--rush":
                    options = options with { Rush = true };
                    break;
                case "--seconds":
                    // TrySeconds lets 0 through, so the limit above zero is added here: 0.5 is
                    // accepted, 0 is refused.
                    if (!TryValue(args, ref i, out var secondsText, out error) || !TrySeconds(secondsText, out var seconds) || seconds <= 0)
                    {
                        error ??= $"--seconds needs a positive number of seconds, not '{secondsText}'";
                        return null;
                    }

                    options = options with { Seconds = seconds };
                    break;
                case "--instant-ads":
                    options = options with { InstantAdverts = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--sessions":
                    // NumberStyles.None allows digits alone, so "+3", "-3", " 3" and "1,000" fail,
                    // as does a number too big for an int. The last test then removes 0.
                    if (!TryValue(args, ref i, out var sessionsText, out error) ||
                        !int.TryParse(sessionsText, NumberStyles.None, CultureInfo.InvariantCulture, out var sessions) || sessions <= 0)
                    {
                        error ??= $"--sessions needs a positive whole number, not '{sessionsText}'";
                        return null;
                    }

                    options = options with { Sessions = sessions };
                    break;
                case "--restarts":
                    // The match is exact in its case: "accept" works and "Accept" is refused,
                    // unlike the names given to --window and --screen.
                    if (!TryValue(args, ref i, out var restartsText, out error) || restartsText is not ("accept" or "decline"))
                    {
                        error ??= $"--restarts needs accept or decline, not '{restartsText}'";
                        return null;
                    }

                    options = options with
                    {
                        Restarts = restartsText == "accept" ? Tumblers.Autoplay.RestartChoice.Accept : Tumblers.Autoplay.RestartChoice.Decline,
                    };
                    break;
                case "--map":
                    if (!TryValue(args, ref i, out var mapLevel, out error) || string.IsNullOrWhiteSpace(mapLevel))
                    {
                        error ??= "--map needs a level id such as 3";
                        return null;
                    }

                    options = options with { MapLevel = mapLevel.Trim() };
                    break;
                case "--render-level-pictures":
                    if (!TryValue(args, ref i, out var pictures, out error) || string.IsNullOrWhiteSpace(pictures))
                    {
                        error ??= "--render-level-pictures needs a directory";
                        return null;
                    }

                    options = options with { LevelPicturesDirectory = pictures };
                    break;
                case "--report":
                    if (!TryValue(args, ref i, out var report, out error) || string.IsNullOrWhiteSpace(report))
                    {
                        error ??= "--report needs a file";
                        return null;
                    }

                    options = options with { ReportPath = report };
                    break;
                case "--trace":
                    if (!TryValue(args, ref i, out var trace, out error) || string.IsNullOrWhiteSpace(trace))
                    {
                        error ??= "--trace needs a file";
                        return null;
                    }

                    options = options with { TracePath = trace };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    // Digits alone, as for --sessions, but read as a long, so a count above
                    // 2147483647 is still valid.
                    if (!TryValue(args, ref i, out var frames, out error) ||
                        !long.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count <= 0)
                    {
                        error ??= $"--frames needs a positive whole number, not '{frames}'";
                        return null;
                    }

                    options = options with { Frames = count };
                    break;
                case "--seed":
                    // A leading sign is allowed, so -5 and 0 are valid seeds. A number outside the
                    // int range, such as 3000000000, is refused and not wrapped.
                    if (!TryValue(args, ref i, out var seedText, out error) ||
                        !int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error ??= $"--seed needs a whole number, not '{seedText}'";
                        return null;
                    }

                    options = options with { Seed = seed };
                    break;
                case "--clock":
                    // A time without an offset is taken as UTC, and one with an offset is
                    // converted: 2027-01-01T12:00:00+02:00 becomes 10:00 UTC. The year is tested
                    // after that conversion, and both 2000 and 2200 are allowed. The invariant
                    // culture keeps the reading the same on every machine.
                    if (!TryValue(args, ref i, out var clockText, out error) ||
                        !DateTimeOffset.TryParse(clockText, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var clock) ||
                        clock.Year is < 2000 or > 2200)
                    {
                        error ??= $"--clock needs a UTC time between the years 2000 and 2200 such as 2027-01-01T12:00:00Z, not '{clockText}'";
                        return null;
                    }

                    options = options with { Clock = clock };
                    break;
                case "--language":
                    if (!TryValue(args, ref i, out var language, out error) || string.IsNullOrWhiteSpace(language))
                    {
                        error ??= "--language needs a language code such as en or pt-BR";
                        return null;
                    }

                    options = options with { Language = language.Trim() };
                    break;
                case "--window":
                    // Pop-up names are tried before window names, because both share this option.
                    // When the value is missing, the && stops before PopupNamed and error stays
                    // set for the test below.
                    if (TryValue(args, ref i, out var windowName, out error) && PopupNamed(windowName) is { } popup)
                    {
                        options = options with { Popup = popup };
                        break;
                    }

                    // A missing value must stop here first, since its name is empty. Enum.TryParse
                    // also reads numbers, so IsDefined removes those without a member and the
                    // digit test removes the rest, such as "3". Previous is a real member but is
                    // refused as a window to open. The [0] is reached only after a successful
                    // parse, which an empty name cannot give.
                    if (error is not null ||
                        !Enum.TryParse<Tumblers.UI.MainSceneWindows>(windowName, ignoreCase: true, out var window) ||
                        !Enum.IsDefined(window) || window == Tumblers.UI.MainSceneWindows.Previous || char.IsDigit(windowName[0]))
                    {
                        error ??= $"--window needs a window name such as Settings, not '{windowName}'";
                        return null;
                    }

                    options = options with { Window = window };
                    break;
                case "--screen":
                    // The names in this message are written out by hand, so they have to change
                    // together with the switch in ScreenNamed.
                    if (!TryValue(args, ref i, out var screenName, out error) || ScreenNamed(screenName) is not { } screen)
                    {
                        error ??= $"--screen needs one of roulette, result-win, result-lose, session-win, map, skin-purchase, not '{screenName}'";
                        return null;
                    }

                    options = options with { Screen = screen };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out var directory, out error) || string.IsNullOrWhiteSpace(directory))
                    {
                        error ??= "--data-dir needs a directory";
                        return null;
                    }

                    options = options with { DataDirectory = directory };
                    break;
                case "--sheet-url":
                    if (!TryValue(args, ref i, out var sheetUrl, out error) || !Platform.Web.WebRequests.IsAllowed(sheetUrl, out _))
                    {
                        error ??= $"--sheet-url needs an http or https address, not '{sheetUrl}'";
                        return null;
                    }

                    options = options with { SheetUrl = sheetUrl };
                    break;
                case "--screenshot":
                    // A second --screenshot before the first has its --at would overwrite the
                    // waiting file and lose that picture, so it is an error that names the first
                    // file.
                    if (pendingScreenshot is not null)
                    {
                        error = $"--screenshot {pendingScreenshot} needs --at SECONDS after it";
                        return null;
                    }

                    if (!TryValue(args, ref i, out var file, out error) || string.IsNullOrWhiteSpace(file))
                    {
                        error ??= "--screenshot needs a file";
                        return null;
                    }

                    pendingScreenshot = file;
                    break;
                case "--at":
                    if (pendingScreenshot is null)
                    {
                        error = "--at belongs after --screenshot FILE";
                        return null;
                    }

                    // Zero is allowed and asks for a picture at the very start of the run.
                    if (!TryValue(args, ref i, out var atText, out error) || !TrySeconds(atText, out var at))
                    {
                        error ??= $"--at needs a number of seconds, not '{atText}'";
                        return null;
                    }

                    // Pairs are stored in the order typed, not sorted by time. For --screenshot
                    // a.png --at 5 --screenshot b.png --at 2 the list holds a.png at 5, then b.png
                    // at 2. Clearing the pending file lets the next --screenshot begin and makes a
                    // second --at in a row an error.
                    screenshots.Add((pendingScreenshot, at));
                    pendingScreenshot = null;
                    break;
                case "--quit-after":
                    if (!TryValue(args, ref i, out var quitText, out error) || !TrySeconds(quitText, out var quitAfter))
                    {
                        error ??= $"--quit-after needs a number of seconds, not '{quitText}'";
                        return null;
                    }

                    options = options with { QuitAfterSeconds = quitAfter };
                    break;
                // Option names match exactly, so --Headless ends here, and so does a stray word
                // that no option took as its value.
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }

            // Copies the option and its value as typed, not as parsed. For --headless --level 3
            // the turn for --level has first = 1 and i = 2, so "--level" and "3" are added and
            // --headless is left out. A new option that changes what is played has to be added to
            // PlayOptionNames to be kept here.
            if (PlayOptionNames.Contains(arg))
            {
                for (var j = first; j <= i; j++)
                {
                    playArguments.Add(args[j]);
                }
            }
        }

        // Catches a --screenshot whose --at never came; inside the loop only a following
        // --screenshot would reveal it.
        if (pendingScreenshot is not null)
        {
            error = $"--screenshot {pendingScreenshot} needs --at SECONDS after it";
            return null;
        }

        // This and the next two checks stand above the replay branch, so they apply to a replay
        // too.
        if (options.Headless && screenshots.Count > 0)
        {
            error = "--screenshot needs a window and cannot be used with --headless";
            return null;
        }

        if (options.Level is not null && (options.Sandbox || options.Autoplay))
        {
            error = "--level cannot be used with --sandbox or --autoplay";
            return null;
        }

        if (options.RecordPath is not null && options.ReplayPath is not null)
        {
            error = "--record and --replay cannot be used together";
            return null;
        }

        // A replay has to return before the --autoplay check below, because --report is allowed
        // here without --autoplay and would be refused there.
        if (options.ReplayPath is not null)
        {
            // Reads the raw arguments, because a property at its default does not show whether its
            // option was typed: --restarts decline must be refused too. --at is among the
            // permitted names because each --screenshot needs it.
            for (var i = 0; i < args.Count; i++)
            {
                if (args[i].StartsWith('-') && !ReplayCompanionNames.Contains(args[i]))
                {
                    error = $"--replay plays the options it was recorded with; only --headless, --data-dir, --report and --screenshot go with it, not {args[i]}";
                    return null;
                }
            }

            // PlayArguments stays empty, since what is played comes from the recording.
            return options with { Screenshots = screenshots };
        }

        if (options.LevelPicturesDirectory is not null && options.Headless)
        {
            error = "--render-level-pictures draws in a window, not with --headless";
            return null;
        }

        // Restarts is never null, so the raw arguments are searched for its option, while the
        // other three show their presence by not being null.
        if (!options.Autoplay && (options.Sessions is not null || options.ReportPath is not null || options.MapLevel is not null || args.Contains("--restarts")))
        {
            error = "--sessions, --map, --restarts and --report belong with --autoplay";
            return null;
        }

        return options with { Screenshots = screenshots, PlayArguments = playArguments };
    }

    private static Tumblers.Showcase.MenuPopup? PopupNamed(string name) => name.ToLowerInvariant() switch
    {
        "quests" => Tumblers.Showcase.MenuPopup.Quests,
        "vip" => Tumblers.Showcase.MenuPopup.Vip,
        "vip-details" => Tumblers.Showcase.MenuPopup.VipDetails,
        "prize" => Tumblers.Showcase.MenuPopup.Prize,
        _ => null,
    };

    /// <summary>
    /// Ignores case in the same way as PopupNamed, but here null is final and becomes the error for
    /// --screen.
    /// </summary>
    private static Tumblers.Showcase.ShowcaseScreen? ScreenNamed(string name) => name.ToLowerInvariant() switch
    {
        "roulette" => Tumblers.Showcase.ShowcaseScreen.Roulette,
        "result-win" => Tumblers.Showcase.ShowcaseScreen.ResultWin,
        "result-lose" => Tumblers.Showcase.ShowcaseScreen.ResultLose,
        "session-win" => Tumblers.Showcase.ShowcaseScreen.SessionWin,
        "map" => Tumblers.Showcase.ShowcaseScreen.Map,
        "skin-purchase" => Tumblers.Showcase.ShowcaseScreen.SkinPurchase,
        _ => null,
    };

    /// <summary>
    /// Takes digits and a decimal point only, so "1.5" passes while "-1", "1e3" and "1,5" fail on
    /// any machine. The IsFinite test is needed because TryParse can succeed with NaN or infinity.
    /// Zero passes, and callers that need more check it themselves.
    /// </summary>
    private static bool TrySeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds);

    /// <summary>
    /// Reads the argument after the option at index. On success index moves to the value, so the
    /// loop's own i++ then steps past it: for --seed 42 at index 0 it returns "42" with index 1,
    /// and the loop goes on at 2. On failure index stays put and value is empty, not null.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int index, out string value, out string? error)
    {
        if (index + 1 >= args.Count)
        {
            value = "";
            error = $"{args[index]} needs a value";
            return false;
        }

        // The next argument is taken whatever it looks like, a leading dash included; this is what
        // lets --seed -5 work.
        value = args[++index];
        error = null;
        return true;
    }
}
