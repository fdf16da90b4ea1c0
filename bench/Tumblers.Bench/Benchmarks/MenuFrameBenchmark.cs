using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One frame of the main menu in a 1280×720 window with no frame-rate cap: the game's logic, the 3D
/// backdrop, the UI and the swap. Needs an X display (Xvfb will do); without one it says so and measures
/// nothing. The start screen runs first in real time (a few seconds) for a returning player.
/// </summary>
internal sealed class MenuFrameBenchmark : IBenchmark
{
    public string Name => "menu-frame";

    public string Description => "a main-menu frame in a window, uncapped (needs a display)";

    public void Run(BenchContext context)
    {
        if (!DisplayProbe.HasDisplay())
        {
            Console.WriteLine("menu-frame: no X display, so no menu frames were measured (run under xvfb-run).");
            return;
        }

        var store = new MemoryKeyValueStore();
        store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
        var engine = new Engine(store, new Screen(1280, 720));
        var game = new TumblersGame(engine, sdk: new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant));
        game.Start();
        using var host = new DesktopHost(engine, new DesktopHostOptions { Title = "menu-frame" });
        while (!engine.Ui.IsShown("MainMenuWindow"))
        {
            host.Step();
        }

        engine.Clock.TargetFrameRate = -1;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
        }

        context.Measure("frame", 10, host.Step);
        context.MeasureAllocations("frame-alloc", 10, host.Step);
        engine.Shutdown();
    }
}
