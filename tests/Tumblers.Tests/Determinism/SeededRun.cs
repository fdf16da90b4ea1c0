using System.Diagnostics;
using Tumblers.Autoplay;
using Tumblers.Desktop;
using Tumblers.Diagnostics;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;
using Tumblers.Utils;

namespace Tumblers.Tests.Determinism;

/// <summary>What a seeded headless autoplay leaves to compare: its report and its state trace.</summary>
internal sealed record SeededOutcome(string Report, IReadOnlyList<string> Trace);

/// <summary>
/// A headless autoplay of <see cref="Sessions"/> sessions from seed <see cref="Seed"/> on a fresh store, set
/// up as the executable sets up <c>--headless --autoplay --sessions N --seed S</c> (same clock start, the
/// same instant adverts, nobody at the screen), in this process and stepped frame by frame, so several can
/// be stepped in turn; or the built executable itself run with those arguments.
/// </summary>
internal sealed class SeededRun
{
    /// <summary>Frames a run may take before it counts as hung; a session of races lasts a few minutes of game time.</summary>
    private const int MaxFrames = 60 * 60 * 30;

    private readonly HeadlessHost _host;
    private readonly AutoplayDriver _autoplay;
    private readonly StateTrace _trace;
    private int _frames;

    /// <summary>Makes the game and its autoplay; the game's random source starts from <paramref name="seed"/>, as the executable's does.</summary>
    public SeededRun(int seed, int sessions)
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720), audio: AudioSystem.Create(headless: true));
        _host = new HeadlessHost(engine);
        var sdk = new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant);
        var game = new TumblersGame(engine, sdk: sdk)
        {
            Unattended = true,
            Seed = seed,
            ClockStart = LaunchOptions.SeededClockStart,
        };
        game.Start();
        _autoplay = new AutoplayDriver(engine, () => game.Container) { Sessions = sessions, QuitWhenDone = true };
        _autoplay.Start();
        _trace = new StateTrace(engine);
        _trace.Start();
    }

    public bool IsDone => _host.Engine.QuitRequested;

    public SeededOutcome Outcome => new(_autoplay.Report.ToJson(), [.. _trace.Lines]);

    /// <summary>Runs one frame; false once the run has ended.</summary>
    public bool Step()
    {
        if (IsDone)
        {
            return false;
        }

        Assert.True(++_frames <= MaxFrames, $"the run had not ended after {MaxFrames} frames");
        _host.Step();
        return true;
    }

    /// <summary>Plays a run to its end in this process.</summary>
    public static SeededOutcome Play(int seed, int sessions)
    {
        var run = new SeededRun(seed, sessions);
        while (run.Step())
        {
        }

        return run.Outcome;
    }

    /// <summary>
    /// Plays <paramref name="games"/> runs side by side on this thread, a frame of each in turn, to their ends.
    /// </summary>
    public static IReadOnlyList<SeededOutcome> PlayInTurn(int seed, int sessions, int games)
    {
        var runs = new List<SeededRun>();
        for (var i = 0; i < games; i++)
        {
            runs.Add(new SeededRun(seed, sessions));
        }

        var stepped = true;
        while (stepped)
        {
            stepped = false;
            foreach (var run in runs)
            {
                stepped |= run.Step();
            }
        }

        return [.. runs.Select(run => run.Outcome)];
    }

    /// <summary>
    /// Starts the built executable on the same run in a fresh data directory under <paramref name="directory"/>;
    /// <see cref="ChildRun.Finish"/> waits for it and reads what it wrote.
    /// </summary>
    public static ChildRun StartChild(int seed, int sessions, string directory)
    {
        var report = Path.Combine(directory, "report.json");
        var trace = Path.Combine(directory, "trace.txt");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            Path.Combine(AppContext.BaseDirectory, "Tumblers.dll"), "--headless", "--autoplay", "--sessions", $"{sessions}", "--seed", $"{seed}",
            "--data-dir", Path.Combine(directory, "data"), "--report", report, "--trace", trace,
        ];
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        // Read as it comes, so a full pipe never holds the game up.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ChildRun(process, report, trace);
    }

    internal sealed class ChildRun(Process process, string reportPath, string tracePath) : IDisposable
    {
        public SeededOutcome Finish()
        {
            if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                process.Kill();
                Assert.Fail("the game's process did not end within three minutes");
            }

            process.WaitForExit();
            Assert.Equal(0, process.ExitCode);
            return new SeededOutcome(File.ReadAllText(reportPath), File.ReadAllLines(tracePath));
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }
    }
}
