/*
 * Runs the whole game through GameRun.Run, first recording to a replay file and then playing that
 * file back in a separate data directory. Frame hashes, saved preferences, reports and log lines
 * of the two runs are then compared. Other tests damage the replay or point it at the player's own
 * data, and check the exit code, the error line and the untouched save. PlayerScript supplies the
 * input for the hand-played session, one step before each frame. Every test works under one
 * temporary directory that Dispose removes.
 */
using System.Numerics;
using Tumblers.Autoplay;
using Tumblers.Desktop;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Input;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Replays;

/// <summary>
/// Whole runs of the game recorded with --record and played back with --replay, in this process: the replay
/// must reach the same frames, the same save and the same autoplay report.
/// </summary>
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's
    /// recordings or saves.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-replay-test-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    private string PathOf(string name) => Path.Combine(_directory, name);

    /// <summary>
    /// Covers a session driven by raw keyboard and pointer input. The replay gets no script, so
    /// everything it does has to come from the recorded file.
    /// </summary>
    [Fact]
    public void A_played_session_replays_frame_for_frame_to_the_same_save()
    {
        var script = new PlayerScript();
        var recorded = new List<ulong>();
        // True when font metrics could be loaded on this machine. Only their presence matters
        // here, so the library is disposed at once, and both runs are then expected to measure
        // text with or without fonts accordingly.
        var fontsOnMachine = FontLibrary.LoadMetrics() is { } fonts && Dispose(fonts);
        // Taken before the run starts, so that it is a lower bound for the clock start stored in
        // the header.
        var started = DateTimeOffset.UtcNow;
        var code = RunGame(Options("--headless", "--frames", "1500", "--language", "de", "--record", PathOf("run.replay"), "--data-dir", PathOf("recorded")), (engine, frame) =>
        {
            // Laid out as in a window, so a click recorded there lands here too; assets done on a known frame.
            Assert.Equal(fontsOnMachine, engine.Ui.Measurer is FontLibrary);
            Assert.False(engine.Assets.ReadsInBackground);
            script.Drive(engine);
            // Hashed after the script has set this frame's input and before the frame runs. The
            // replay hashes at the same point, which lets the two lists be compared index by
            // index.
            recorded.Add(FrameHash.Of(engine));
        });
        Assert.Equal(0, code);
        // Guards against an empty success: a script stuck in the menu would still replay
        // identically, but would prove nothing about play in a level.
        Assert.True(script.PressedStartLevel, "the script never reached the level's start");
        // Without --seed or --clock the run drew a seed and pinned its clocks to its real start, and kept both.
        var header = ReplayHeader.Of(Tumblers.Platform.Replays.ReplayFile.Read(PathOf("run.replay")), out _)!;
        Assert.InRange(header.ClockStart, started, DateTimeOffset.UtcNow);
        // Only the arguments that shape play are kept in the header. Where the run stored its data
        // and how many frames it lasted are left out.
        Assert.Equal(["--language", "de"], header.Arguments);

        var replayed = new List<ulong>();
        // Capture begins after the recording has ended, so the messages searched below come from
        // the replay alone.
        using var log = Log.Capture();
        // No --frames is given, so the count of 1500 below shows that the replay stops by itself
        // at the end of the recording. A fresh data directory keeps the first run's save from
        // helping the second.
        code = RunGame(Options("--replay", PathOf("run.replay"), "--headless", "--data-dir", PathOf("replayed")), (engine, _) =>
        {
            Assert.Equal(fontsOnMachine, engine.Ui.Measurer is FontLibrary);
            Assert.False(engine.Assets.ReadsInBackground);
            replayed.Add(FrameHash.Of(engine));
        });

        Assert.Equal(0, code);
        Assert.Equal(1500, replayed.Count);
        Assert.Equal(recorded, replayed);
        Assert.Equal(File.ReadAllText(PathOf("recorded/prefs.json")), File.ReadAllText(PathOf("replayed/prefs.json")));
        // The game time is one step short of 25 s: 1499 / 60 = 24.983, shown as 24.98.
        Assert.Contains($"Replay of {PathOf("run.replay")} ended after 1500 of 1500 frames, 24.98 s of game time", string.Join("\n", log.Messages(LogLevel.Info)));
    }

    /// <summary>
    /// Here the autoplay driver makes the moves, so no callback is passed. The replay command names
    /// neither --autoplay nor the map nor the seed; they have to come out of the file for the
    /// report and save to match.
    /// </summary>
    [Fact]
    public void A_replayed_autoplay_writes_the_same_report_and_save()
    {
        var code = RunGame(Options("--headless", "--autoplay", "--sessions", "1", "--map", "3", "--seed", "5", "--record", PathOf("auto.replay"),
            "--data-dir", PathOf("recorded"), "--report", PathOf("recorded.json")), null);
        Assert.Equal(0, code);

        code = RunGame(Options("--replay", PathOf("auto.replay"), "--headless", "--data-dir", PathOf("replayed"), "--report", PathOf("replayed.json")), null);

        Assert.Equal(0, code);
        Assert.Equal(File.ReadAllText(PathOf("recorded.json")), File.ReadAllText(PathOf("replayed.json")));
        Assert.Equal(File.ReadAllText(PathOf("recorded/prefs.json")), File.ReadAllText(PathOf("replayed/prefs.json")));
    }

    /// <summary>
    /// Every online address the run could use points at a local server that lists the requests it
    /// receives. One stray fetch would make that list non-empty.
    /// </summary>
    [Fact]
    public void A_recorded_run_stays_offline_whatever_its_settings_name()
    {
        using var server = new LocalHttpServer();
        var data = Directory.CreateDirectory(PathOf("online")).FullName;
        // The doubled dollar sign makes {{ }} the interpolation marks, so the single braces of the
        // JSON stay literal.
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""
            { "SpreadsheetUrl": "{{server.Url("/sheet")}}", "LocalizationUrl": "{{server.Url("/terms")}}",
              "TimeServices": [{ "URL": "{{server.Url("/time")}}", "FieldDateTime": "dateTime", "FieldError": "error" }] }
            """);
        using var log = Log.Capture();

        // The sheet address is given on the command line as well as in the settings, so both ways
        // of setting it have to be ignored while recording.
        var code = RunGame(Options("--headless", "--frames", "600", "--record", PathOf("offline.replay"), "--data-dir", data,
            "--sheet-url", server.Url("/other")), null);

        Assert.Equal(0, code);
        Assert.Empty(server.Requests);
        Assert.True(log.Contains(LogLevel.Info, GameRun.OfflineMessage));
        Assert.True(log.Contains(LogLevel.Info, "No spreadsheet address is set (SpreadsheetUrl in settings.json, or --sheet-url); online configs are not fetched"));
    }

    [Fact]
    public void A_recording_starts_from_the_store_the_run_loaded_even_one_restored_from_its_previous_copy()
    {
        var data = Directory.CreateDirectory(PathOf("restored")).FullName;
        // Only the .bak copy exists, with no main store beside it, so the run has to restore its
        // store from this text.
        File.WriteAllText(Path.Combine(data, GameRun.StoreFileName + ".bak"), "{\"FirstPlay\": 1, \"Language\": \"de\"}");

        Assert.Equal(0, RunGame(Options("--headless", "--frames", "30", "--record", PathOf("restored.replay"), "--data-dir", data), null));

        var header = ReplayHeader.Of(Tumblers.Platform.Replays.ReplayFile.Read(PathOf("restored.replay")), out _)!;
        // The text was written on one line but is expected indented with a closing newline. The
        // header thus holds the loaded store as the game writes it, not the bytes of the backup.
        Assert.Equal("{\n  \"FirstPlay\": 1,\n  \"Language\": \"de\"\n}\n", header.Store);
    }

    [Fact]
    public void A_replay_never_runs_in_the_players_own_data_directory_and_leaves_its_save_alone()
    {
        var replay = PathOf("own.replay");
        Assert.Equal(0, RunGame(Options("--headless", "--frames", "30", "--record", replay, "--data-dir", PathOf("recorded")), null));
        // With XDG_DATA_HOME set to the "home" folder below, this path becomes the game's own data
        // directory, so the real one of whoever runs the tests is not involved.
        var own = Path.Combine(_directory, "home", "tumblers");
        Directory.CreateDirectory(own);
        const string save = "{\n  \"FirstPlay\": 1\n}\n";
        File.WriteAllText(Path.Combine(own, GameRun.StoreFileName), save);
        // The environment variable and Console.Error belong to the whole process. Their old values
        // are kept here and put back in the finally block, even when a run throws.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var errors = new StringWriter();
        var console = Console.Error;
        int refused, played;
        string scratch;
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(_directory, "home"));
            Console.SetError(errors);
            // Naming the player's directory outright must be refused with exit code 1 and a single
            // error line.
            refused = RunGame(Options("--replay", replay, "--headless", "--data-dir", own), null);
            using var log = Log.Capture();
            // Without --data-dir the replay must neither fall back to the player's directory nor
            // fail; it picks a directory of its own.
            played = RunGame(Options("--replay", replay, "--headless"), null);
            // The chosen directory is known only from the start-up message, so the path is cut out
            // of the log.
            scratch = log.Messages(LogLevel.Info).First(m => m.StartsWith("Tumblers starting; data in ", StringComparison.Ordinal))["Tumblers starting; data in ".Length..];
        }
        finally
        {
            Console.SetError(console);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        }

        // The replay without --data-dir ran in a new temporary directory, which it keeps for its log.
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "tumblers-replay-"), scratch);
        Assert.True(File.Exists(Path.Combine(scratch, GameRun.LogFileName)));
        // This directory lies outside the test's own one, so Dispose would leave it behind.
        Directory.Delete(scratch, recursive: true);

        Assert.Equal(1, refused);
        Assert.Equal(GameRun.OwnDataDirectory(own) + Environment.NewLine, errors.ToString());
        Assert.Equal(0, played);
        Assert.Equal(save, File.ReadAllText(Path.Combine(own, GameRun.StoreFileName)));
        // Not even a log file may appear next to the save, which shows that neither run used this
        // directory.
        Assert.Equal([GameRun.StoreFileName], Directory.GetFiles(own).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each case damages a good recording in one way and expects exactly one error line, exit code
    /// 1 and an unchanged data directory.
    /// </summary>
    [Theory]
    [InlineData("another build")]
    [InlineData("cut short")]
    [InlineData("no seed")]
    public void A_replay_that_cannot_be_played_says_why_in_one_line_and_touches_no_save(string damage)
    {
        var replay = PathOf("short.replay");
        Assert.Equal(0, RunGame(Options("--headless", "--frames", "30", "--record", replay, "--data-dir", PathOf("recorded")), null));
        var bytes = File.ReadAllBytes(replay);
        // Latin-1 maps each byte to one character and back, so the header can be edited as text
        // without altering the binary frames behind it.
        var text = System.Text.Encoding.Latin1.GetString(bytes);
        string expected;
        switch (damage)
        {
            case "another build":
                text = text.Replace($"build {ReplayHeader.CurrentBuild}\n", "build 0123456789abcdef\n");
                expected = GameRun.OtherBuild(replay, "0123456789abcdef");
                break;
            case "cut short":
                // The marker "\nframes\n" is 8 characters long, so adding 12 keeps just 4 bytes of
                // frame data. That is too little for the first frame, hence "after frame 0" in the
                // message.
                text = text[..(text.IndexOf("\nframes\n", StringComparison.Ordinal) + 12)];
                expected = GameRun.CannotPlay(replay, "its frames are cut short or damaged after frame 0");
                break;
            default:
                // The match takes in the newline on both sides and puts one back, so the seed line
                // vanishes and its neighbours stay separate lines.
                text = System.Text.RegularExpressions.Regex.Replace(text, "\nseed [0-9]+\n", "\n");
                expected = GameRun.CannotPlay(replay, "its header's seed line is missing or not a whole number");
                break;
        }

        File.WriteAllBytes(replay, System.Text.Encoding.Latin1.GetBytes(text));
        var saves = Directory.CreateDirectory(PathOf("player")).FullName;
        File.WriteAllText(Path.Combine(saves, GameRun.StoreFileName), "{\n  \"FirstPlay\": 1\n}\n");
        var errors = new StringWriter();
        var console = Console.Error;
        Console.SetError(errors);
        int code;
        try
        {
            code = RunGame(Options("--replay", replay, "--headless", "--data-dir", saves), null);
        }
        finally
        {
            Console.SetError(console);
        }

        Assert.Equal(1, code);
        Assert.Equal(expected + Environment.NewLine, errors.ToString());
        Assert.Equal("{\n  \"FirstPlay\": 1\n}\n", File.ReadAllText(Path.Combine(saves, GameRun.StoreFileName)));
        // A log file here would mean the run had opened the data directory before it checked the
        // replay.
        Assert.Equal([GameRun.StoreFileName], Directory.GetFiles(saves).Select(Path.GetFileName));
    }

    private static int RunGame(LaunchOptions options, Action<Engine, long>? beforeEachFrame) => GameRun.Run(options, beforeEachFrame);

    /// <summary>
    /// Returns true so that disposing can be the second half of an &amp;&amp; expression.
    /// </summary>
    private static bool Dispose(IDisposable disposable)
    {
        disposable.Dispose();
        return true;
    }

    /// <summary>
    /// Turns a refused command line into an exception, so a mistyped argument fails the test with
    /// the parser's own message.
    /// </summary>
    private static LaunchOptions Options(params string[] args) => LaunchOptions.Parse(args, out var error) ?? throw new ArgumentException(error);

    /// <summary>A player at the keyboard and mouse: plays from the menu, starts the level and runs it with a few turns and jumps.</summary>
    private sealed class PlayerScript
    {
        /// <summary>
        /// Frames left in the current click. Press sets it to 2; the next call lowers it to 1 and
        /// keeps the button held, and the one after lowers it to 0 and releases it.
        /// </summary>
        private int _pressFrames;
        private int _runFrames;

        public bool PressedStartLevel { get; private set; }

        private bool _pressedPlay;

        /// <summary>
        /// Called once before each frame and does at most one step of the script: continue a click,
        /// press play, press start, or run. It decides only from the engine's state and its own
        /// counters, never from real time.
        /// </summary>
        public void Drive(Engine engine)
        {
            var input = engine.Input.Frame;
            if (_pressFrames > 0)
            {
                // Held for two frames, then let go: a click as the devices report one.
                input.PointerHeld = --_pressFrames > 0;
                return;
            }

            // Waits until the button is found and nothing covers it, so the click does not land on
            // a screen still in front. The flag keeps the button from being pressed twice.
            if (!_pressedPlay && engine.Ui.IsUncovered(AutoplayDriver.PlayButton))
            {
                _pressedPlay = true;
                Press(engine, AutoplayDriver.PlayButton);
                return;
            }

            if (_pressedPlay && !PressedStartLevel && engine.Ui.IsUncovered(AutoplayDriver.StartLevelButton))
            {
                PressedStartLevel = true;
                Press(engine, AutoplayDriver.StartLevelButton);
                return;
            }

            if (!PressedStartLevel)
            {
                return;
            }

            _runFrames++;
            // Keys are rebuilt from nothing each frame. Without the clear, a turn or jump key
            // would stay down for the rest of the run.
            input.KeysDown.Clear();
            input.KeysDown.Add(Key.W);
            // Turns during frames 61 to 99 of every 180. The remainder by 360 alternates the side:
            // frames 61 to 99 hold D, frames 241 to 279 hold A.
            if (_runFrames % 180 is > 60 and < 100)
            {
                input.KeysDown.Add(_runFrames % 360 < 180 ? Key.D : Key.A);
            }

            // Space is down for a single frame, at 150, 300, 450 and so on, and the clear on the
            // next frame releases it.
            if (_runFrames % 150 == 0)
            {
                input.KeysDown.Add(Key.Space);
            }
        }

        /// <summary>
        /// Starts a click at the centre of the button's screen rectangle. The caller must have seen
        /// the button uncovered in the same frame, since a missing one would fail here.
        /// </summary>
        private void Press(Engine engine, string button)
        {
            var rect = engine.Ui.Find(button)!.ScreenRect;
            engine.Input.Frame.PointerPosition = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            engine.Input.Frame.PointerHeld = true;
            _pressFrames = 2;
        }
    }
}
