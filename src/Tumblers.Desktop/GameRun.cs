using Tumblers.Autoplay;
using Tumblers.DevTools;
using Tumblers.Diagnostics;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Desktop;

/// <summary>One run of the game: the data directory, the log, the preferences store, the engine and its host.</summary>
internal static class GameRun
{
    public const string LogFileName = "tumblers.log";
    public const string StoreFileName = "prefs.json";

    public const string NoDisplayMessage =
        "Tumblers: no display to open a window on (DISPLAY is unset or cannot be opened); run with --headless to play without one";

    public static int Run(LaunchOptions options)
    {
        // Checked before anything else: opening a window without a display kills the process outright.
        if (!options.Headless && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }

        string dataDirectory;
        try
        {
            dataDirectory = DataPaths.Resolve(options.DataDirectory);
        }
        catch (Exception exception) when (IsRefusal(exception))
        {
            Console.Error.WriteLine(CannotUse(options.DataDirectory ?? "(the default)", exception));
            return 1;
        }

        using var logFile = OpenLog(dataDirectory);
        if (logFile is null)
        {
            return 1;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(logFile);
        Log.AddSink(console);
        using var stopping = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // The first Ctrl+C ends the run cleanly, so the store is written; a second one kills it.
            e.Cancel = !stopping.IsCancellationRequested;
            stopping.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            Log.Info($"Tumblers starting; data in {dataDirectory}");
            if (options.Seed is { } seed)
            {
                Log.Info($"Random source seeded with {seed}");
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

            if (options.PinnedClockStart is { } clockStart)
            {
                Log.Info($"Clocks pinned to game time from {clockStart:yyyy-MM-ddTHH:mm:ssZ}");
            }

            var engine = new Engine(store, new Screen(1280, 720), data, AudioSystem.Create(headless: options.Headless));
            var sdk = new DesktopPublisherSdk(engine, options.InstantAdverts || options.Autoplay ? DesktopSdkSettings.Instant : null);
            // The sandbox and a launched level take the menu's place: no window or screen is put up over them.
            var menuReplaced = options.Sandbox || options.Level is not null;
            var game = new TumblersGame(engine, online: online, sdk: sdk)
            {
                Seed = options.Seed,
                LaunchLanguageCode = options.Language,
                LaunchWindow = menuReplaced ? null : options.Window,
                // A screen asked for at launch is for looking at, and the sandbox, a launched level and the autoplay are
                // developers' tools: nobody is asked to read the agreement, and none is kept as read.
                Unattended = options.Headless || options.Screen is not null || options.Sandbox || options.Level is not null || options.Autoplay,
                ClockStart = options.PinnedClockStart,
            };
            if (options.Sandbox)
            {
                game.Sandbox(options.Rush);
            }
            else if (options.Level is { } level)
            {
                game.Level(level);
            }
            else if (options.Screen is { } screen)
            {
                game.Screen(screen);
            }

            game.Start();
            var autoplay = options.Autoplay
                ? new AutoplayDriver(engine, () => game.Container)
                {
                    Sessions = options.Sessions ?? int.MaxValue,
                    Restarts = options.Restarts,
                    MapLevel = options.MapLevel,
                    QuitWhenDone = options.Sessions is not null,
                    // A window has a watcher who should see each screen; a headless run presses at once.
                    PressBeatSeconds = options.Headless ? 0 : AutoplayDriver.WindowPressBeatSeconds,
                }
                : null;
            autoplay?.Start();
            if (traceFile is not null)
            {
                new StateTrace(engine, traceFile).Start();
            }

            var frames = options.Headless ? RunHeadless(engine, options, stopping.Token) : RunWindow(engine, options, data, stopping.Token);
            engine.Shutdown();
            var flushed = store.Flush();
            if (autoplay is not null && options.ReportPath is { } reportPath)
            {
                flushed &= WriteReport(autoplay, reportPath);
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
            Console.CancelKeyPress -= onCancel;
            Log.RemoveSink(console);
            Log.RemoveSink(logFile);
        }
    }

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
        });
        host.Run(stopping);
        return host.Frames;
    }

    private static long RunHeadless(Engine engine, LaunchOptions options, CancellationToken stopping)
    {
        var host = new HeadlessHost(engine);
        // A counted run and an autoplay go as fast as they can; an open-ended one keeps to real time, like a window would.
        long? limit = options.Frames;
        if (options.Seconds is { } seconds)
        {
            var secondsFrames = (long)Math.Ceiling(seconds / host.FrameSeconds);
            limit = limit is { } frameLimit ? Math.Min(frameLimit, secondsFrames) : secondsFrames;
        }

        var paced = limit is null && !options.Autoplay;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0L;
        while (!engine.QuitRequested && !stopping.IsCancellationRequested && (limit is not { } most || frames < most) &&
            (options.QuitAfterSeconds is not { } quitAfter || frames * host.FrameSeconds < quitAfter))
        {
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
