using System.Diagnostics;
using Tumblers.Autoplay;
using Tumblers.Content;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// How many seconds of game time a headless autoplay plays per second of real time: three series sessions
/// on the authored catalogue, from the menu's play button to the result window's main menu, frames run
/// back to back.
/// </summary>
internal sealed class AutoplayBenchmark : IBenchmark
{
    private const int Sessions = 3;

    public string Name => "autoplay";

    public string Description => "game seconds per real second of a headless autoplay of three series sessions";

    public void Run(BenchContext context)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
        var engine = new Engine(store, new Screen(1280, 720));
        var game = new TumblersGame(engine, sdk: new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant)) { Seed = 7 };
        game.Start();
        var host = new HeadlessHost(engine);
        var driver = new AutoplayDriver(engine, () => game.Container) { Sessions = Sessions };
        driver.Start();

        var speeds = new List<double>();
        var played = 0;
        var sessionStart = Stopwatch.GetTimestamp();
        var gameStart = engine.Clock.Time;
        while (!driver.IsDone)
        {
            host.Step();
            if (driver.Report.CompletedSessions > played)
            {
                played++;
                speeds.Add((engine.Clock.Time - gameStart) / Stopwatch.GetElapsedTime(sessionStart).TotalSeconds);
                sessionStart = Stopwatch.GetTimestamp();
                gameStart = engine.Clock.Time;
            }
        }

        context.ReportSamples("speed", [.. speeds], "x-real-time");
        var levels = 0;
        foreach (var session in driver.Report.Sessions)
        {
            levels += session.Levels.Count;
        }

        context.Report("levels", levels, "levels");
        engine.Shutdown();
    }
}
