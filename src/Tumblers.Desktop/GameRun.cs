using Tumblers.Autoplay;
using Tumblers.DevTools;
using Tumblers.Diagnostics;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Replays;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Desktop;

/// <summary>One run of the game: the data directory, the log, the preferences store, the engine and its host.</summary>
internal static partial class GameRun
{
    public const string LogFileName = "tumblers.log";
    public const string StoreFileName = "prefs.json";

    public const string NoDisplayMessage =
        "Tumblers: no display to open a window on (DISPLAY is unset or cannot be opened); run with --headless to play without one";

    public static int Run(LaunchOptions options) => Run(options, beforeEachFrame: null);

    /// <param name="beforeEachFrame">In a headless run, called before each frame with the frames run so far (tests script input with it).</param>
    internal static int Run(LaunchOptions options, Action<Engine, long>? beforeEachFrame)
    {
        // A replay is read in full before anything else: a damaged one or one of another build touches nothing.
        ReplayRecording? recording = null;
        ReplayHeader? replayed = null;
        var play = options;
        if (options.ReplayPath is { } replayPath)
        {
            if (!TryOpenReplay(replayPath, out recording, out replayed, out var recordedOptions))
            {
                return 1;
            }

            play = recordedOptions with { Headless = replayed.Headless, ReportPath = options.ReportPath };
        }

        // Checked before any window or file: opening a window without a display kills the process outright.
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        string dataDirectory;
        try
        {
            dataDirectory = replayed is null ? DataPaths.Resolve(options.DataDirectory) : ReplayDataDirectory(options.DataDirectory, replayed.Store);
        }
        catch (Exception exception) when (IsRefusal(exception))
        {
            Console.Error.WriteLine(CannotUse(options.DataDirectory ?? "(the default)", exception));
            return 1;
        }

        if (dataDirectory.Length == 0)
        {
            return 1;
        }

        using var logFile = OpenLog(dataDirectory);
        if (logFile is null)
        {
            return 1;
        }

        var console = new ConsoleLogSink();
        // The run's own entries only: a test that runs the game in its process does not fill the file with its neighbours'.
        using var fileRoute = Log.Route(logFile);
        using var consoleRoute = Log.Route(console);
        using var stopping = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly, so the store is written; a second one kills it.
            e.Cancel = !stopping.IsCancellationRequested;
            stopping.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        ReplayWriter? writer = null;
        try
        {
            Log.Info($"Tumblers starting; data in {dataDirectory}");
            var recordingRun = options.RecordPath is not null;
            // A recorded run without --seed draws one from the system and keeps it, so its replay repeats it.
            var seed = replayed?.Seed ?? options.Seed ?? (recordingRun ? System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue) : null);
            if (seed is { } chosen)
            {
                Log.Info($"Random source seeded with {chosen}");
            }

            // A trace that cannot be written ends the run before it starts: the run was made for the trace.
            using var traceFile = options.TracePath is { } tracePath ? OpenTrace(tracePath) : null;
            if (options.TracePath is not null && traceFile is null)
            {
                return 1;
            }

            using var store = new FileKeyValueStore(Path.Combine(dataDirectory, StoreFileName));
            var data = new DataDirectory(dataDirectory);
            var online = OnlineSettings.Load(data.FileOf(OnlineSettings.FileName)!);
            if (options.SheetUrl is { } sheetUrl)
            {
                online.SpreadsheetUrl = sheetUrl;
                Log.Info($"Spreadsheet address from the command line: {sheetUrl}");
            }

            if (recordingRun || replayed is not null)
            {
                // Web answers are not recorded, so a run that is to repeat may not depend on them.
                if (HasOnlineAddresses(online))
                {
                    Log.Info(OfflineMessage);
                }

                online = new OnlineSettings();
            }

            // A recorded run pins its clocks to its real start, so its cooldowns and dates repeat in the replay.
            var clockStart = replayed?.ClockStart ?? options.PinnedClockStart ?? (recordingRun ? TruncatedToTicks(DateTimeOffset.UtcNow) : null);
            if (clockStart is { } pinnedStart)
            {
                Log.Info($"Clocks pinned to game time from {pinnedStart:yyyy-MM-ddTHH:mm:ssZ}");
            }

            var screen = replayed is null ? new Screen(1280, 720) : new Screen(replayed.ScreenWidth, replayed.ScreenHeight);
            var engine = new Engine(store, screen, data, AudioSystem.Create(headless: options.Headless));
            ReplayPlayer? player = null;
            using var fontMetrics = (recordingRun || replayed is not null) && options.Headless ? FontLibrary.LoadMetrics(bundled: Tumblers.Content.GameFonts.Load()) : null;
            if (recordingRun || replayed is not null)
            {
                engine.Physics.Deterministic = true;
                engine.Assets.ReadsInBackground = false;
                // A recorded click lands where the UI was laid out: headless, text is measured with the window's fonts.
                if (fontMetrics is not null)
                {
                    engine.Ui.Measurer = fontMetrics;
                }
            }

            if (options.RecordPath is { } recordPath)
            {
                // A store restored from its previous copy is written back first, so the file holds what the run starts from.
                if (store.IsDirty)
                {
                    store.Flush();
                }

                var header = new ReplayHeader(ReplayHeader.CurrentBuild, seed!.Value, clockStart!.Value, screen.Width, screen.Height, options.Headless,
                    options.PlayArguments, ReadStoreFile(store.Path));
                try
                {
                    writer = new ReplayWriter(recordPath, header.ToLines());
                }
                catch (Exception exception) when (IsRefusal(exception))
                {
                    Log.Error($"Cannot record to {recordPath}: {exception.Message}");
                    return 1;
                }

                engine.Feed = new ReplayRecorder(writer);
                Log.Info($"Recording the run to {recordPath} (seed {seed}, build {ReplayHeader.CurrentBuild})");
            }
            else if (recording is not null)
            {
                player = new ReplayPlayer(recording.Frames);
                engine.Feed = player;
                Log.Info($"Replaying {options.ReplayPath}: {recording.Frames.Count} frames (seed {seed}, build {replayed!.Build})");
            }

            var sdk = new DesktopPublisherSdk(engine, play.InstantAdverts || play.Autoplay ? DesktopSdkSettings.Instant : null);
            // The sandbox and a launched level take the menu's place: no window or screen is put up over them.
            var menuReplaced = play.Sandbox || play.Level is not null;
            var game = new TumblersGame(engine, online: online, sdk: sdk)
            {
                Seed = seed,
                LaunchLanguageCode = play.Language,
                LaunchWindow = menuReplaced ? null : play.Window,
                // A screen asked for at launch is for looking at, and the sandbox, a launched level and the autoplay are
                // developers' tools: nobody is asked to read the agreement, and none is kept as read.
                Unattended = play.Headless || play.Screen is not null || play.LevelPicturesDirectory is not null || play.Sandbox || play.Level is not null || play.Autoplay,
                ClockStart = clockStart,
            };
            if (play.Sandbox)
            {
                game.Sandbox(play.Rush);
            }
            else if (play.Level is { } level)
            {
                game.Level(level);
            }
            else if (play.Popup is { } popup)
            {
                game.Popup(popup);
            }
            else if (play.Screen is { } showcase)
            {
                game.Screen(showcase);
            }
            else if (play.LevelPicturesDirectory is { } pictures)
            {
                game.RenderLevelPictures(pictures);
            }

            game.Start();
            var autoplay = play.Autoplay
                ? new AutoplayDriver(engine, () => game.Container)
                {
                    Sessions = play.Sessions ?? int.MaxValue,
                    Restarts = play.Restarts,
                    MapLevel = play.MapLevel,
                    QuitWhenDone = play.Sessions is not null,
                    // A window has a watcher who should see each screen; a headless run presses at once.
                    PressBeatSeconds = play.Headless ? 0 : AutoplayDriver.WindowPressBeatSeconds,
                }
                : null;
            autoplay?.Start();
            if (traceFile is not null)
            {
                new StateTrace(engine, traceFile).Start();
            }

            // A replay runs to its recorded end, flat out when headless; the recorded run's limits are already in its frames.
            var limits = player is null ? options : new LaunchOptions { Screenshots = options.Screenshots };
            var frames = options.Headless
                ? RunHeadless(engine, limits, paced: player is null && limits.Frames is null && limits.Seconds is null && !play.Autoplay, beforeEachFrame, stopping.Token)
                : RunWindow(engine, limits, data, stopping.Token);
            engine.Shutdown();
            var flushed = store.Flush();
            if (options.ReportPath is { } reportPath)
            {
                if (autoplay is not null)
                {
                    flushed &= WriteReport(autoplay, reportPath);
                }
                else
                {
                    Log.Warning($"No autoplay report written to {reportPath}: the replayed run had no --autoplay");
                }
            }

            if (writer is not null)
            {
                writer.Dispose();
                Log.Info($"Run recorded to {options.RecordPath}: {writer.Frames} frames");
            }

            if (player is not null)
            {
                LogReplayEnd(options.ReplayPath!, player, engine);
            }

            Log.Info($"Tumblers stopped after {frames} frames");
            return flushed ? 0 : 1;
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Tumblers stopped on an error: " + exception.Message);
            return 1;
        }
        finally
        {
            writer?.Dispose();
            Console.CancelKeyPress -= onCancel;
        }
    }

    // The one place the game's random source is seeded.
    private static DateTimeOffset TruncatedToTicks(DateTimeOffset time) => new(time.UtcTicks, TimeSpan.Zero);

    // Without a log a run would fail where nobody sees why: a directory that cannot hold one ends the run here.
    private static FileLogSink? OpenLog(string dataDirectory)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            return new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        }
        catch (Exception exception) when (IsRefusal(exception))
        {
            Console.Error.WriteLine(CannotUse(dataDirectory, exception));
            return null;
        }
    }

    /// <summary>The one line a run that cannot use its data directory ends with, on stderr.</summary>
    internal static string CannotUse(string directory, Exception exception) =>
        $"Tumblers: cannot use the data directory {directory}: {exception.Message.ReplaceLineEndings(" ")}";

    // What the file system says when a directory or file cannot be made or written.
    private static bool IsRefusal(Exception exception) =>
        exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    private static StreamWriter? OpenTrace(string path)
    {
        try
        {
            return new StreamWriter(path, append: false);
        }
        catch (Exception exception) when (IsRefusal(exception))
        {
            Log.Error($"Trace not written to {path}: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reports the listed file errors through its result instead of throwing, so Run still logs its
    /// closing line and returns 1.
    /// </summary>
    private static bool WriteReport(AutoplayDriver autoplay, string path)
    {
        try
        {
            File.WriteAllText(path, autoplay.Report.ToJson());
            Log.Info($"Autoplay report written to {path}");
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Autoplay report not written to {path}: {exception.Message}");
            return false;
        }
    }

    /// <summary>
    /// The settings window's anti-aliasing switch turns multisampling on; off, the settings file's "Window"
    /// member decides, as before there was a switch.
    /// </summary>
    internal static bool? MultisampleOf(Tumblers.Platform.Storage.IKeyValueStore store) =>
        store.GetInt(Tumblers.Setting.SettingManager.AntiAliasingKey) != 0 ? true : null;

    private static long RunWindow(Engine engine, LaunchOptions options, DataDirectory data, CancellationToken stopping)
    {
        var screenshots = new List<ScheduledScreenshot>();
        foreach (var (path, at) in options.Screenshots)
        {
            screenshots.Add(new ScheduledScreenshot(path, at));
        }

        using var host = new DesktopHost(engine, new DesktopHostOptions
        {
            Title = "Tumblers",
            SettingsPath = data.FileOf(OnlineSettings.FileName),
            ScreenshotDirectory = data.Path,
            Screenshots = screenshots,
            QuitAfterSeconds = options.QuitAfterSeconds is { } quit && options.Seconds is { } seconds ? Math.Min(quit, seconds) : options.QuitAfterSeconds ?? options.Seconds,
            MaxFrames = options.Frames,
            Fonts = Tumblers.Content.GameFonts.Load(),
            Multisample = MultisampleOf(engine.Store),
        });
        host.Run(stopping);
        return host.Frames;
    }

    private static long RunHeadless(Engine engine, LaunchOptions options, bool paced, Action<Engine, long>? beforeEachFrame, CancellationToken stopping)
    {
        var host = new HeadlessHost(engine);
        // A counted run and an autoplay go as fast as they can; an open-ended one keeps to real time, like a window would.
        long? limit = options.Frames;
        if (options.Seconds is { } seconds)
        {
            var secondsFrames = (long)Math.Ceiling(seconds / host.FrameSeconds);
            limit = limit is { } frameLimit ? Math.Min(frameLimit, secondsFrames) : secondsFrames;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0L;
        while (!engine.QuitRequested && !stopping.IsCancellationRequested && (limit is not { } most || frames < most) &&
            (options.QuitAfterSeconds is not { } quitAfter || frames * host.FrameSeconds < quitAfter))
        {
            beforeEachFrame?.Invoke(engine, frames);
            host.Step();
            frames++;
            if (paced)
            {
                var ahead = frames * host.FrameSeconds - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }

        return frames;
    }
}
