using System.Diagnostics;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// The game from engine construction to the interactive main menu, headless, for a returning player. The
/// frames in which the start screen only waits (its notice and its easing loading bar, which run on the
/// fixed 1/60 s clock) are left out; the frame that puts the screen up, the frame that builds the project
/// container and every frame after it count. The first run is reported apart: it pays for the JIT.
/// Also the managed memory held once the menu is up.
/// </summary>
internal sealed class StartupBenchmark : IBenchmark
{
    private const int Runs = 15;

    public string Name => "startup";

    public string Description => "engine construction to the interactive main menu, headless, start-screen waits left out";

    public void Run(BenchContext context)
    {
        var times = new double[Runs];
        var waiting = 0;
        TumblersGame? kept = null;
        for (var run = -1; run < Runs; run++)
        {
            var (milliseconds, waitingFrames, game) = StartOnce();
            if (run < 0)
            {
                context.Report("first-run", milliseconds, "ms");
                continue;
            }

            times[run] = milliseconds;
            waiting = waitingFrames;
            kept = game;
        }

        context.ReportSamples("to-menu", times, "ms");
        context.Report("start-screen-waiting-frames", waiting, "frames");

        // Measured with the last game still alive, as a player's process holds it.
        var bytes = GC.GetTotalMemory(forceFullCollection: true);
        context.Report("managed-memory", bytes / (1024.0 * 1024.0), "MiB");
        GC.KeepAlive(kept);
    }

    private static (double Milliseconds, int WaitingFrames, TumblersGame Game) StartOnce()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(Nox.UserInfo.FirstPlayKey, 1);

        var construction = Stopwatch.StartNew();
        var engine = new Engine(store, new Screen(1280, 720));
        var host = new HeadlessHost(engine);
        var game = new TumblersGame(engine, sdk: new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant));
        game.Start();
        var counted = construction.Elapsed;

        var waitingFrames = 0;
        var screenUp = false;
        while (!engine.Ui.IsShown("MainMenuWindow"))
        {
            var gateWasShut = game.Gate!.MainLoad is null;
            var frame = Stopwatch.StartNew();
            host.Step();
            var spent = frame.Elapsed;

            // A frame in which the start screen only waited costs the screen, not the start-up.
            if (screenUp && gateWasShut && game.Gate.MainLoad is null)
            {
                waitingFrames++;
                continue;
            }

            counted += spent;
            screenUp |= engine.Scenes.IsSceneLoaded(Content.StartScreenBuilder.SceneName);
        }

        return (counted.TotalMilliseconds, waitingFrames, game);
    }
}
