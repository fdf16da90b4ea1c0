using Tumblers.Autoplay;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One frame of a race in the real game with 60 characters running (the player on a bot's guide): headless
/// and single-threaded, then, when there is an X display (Xvfb will do), in a 1280×720 window with drawing
/// and no frame-rate cap. The autoplay drives the menu and the rules window to the start. The headless
/// figures come from a second race of the run, on code the first race has warmed; frame-cold is the first.
/// </summary>
internal sealed class RaceFrameBenchmark : IBenchmark
{
    public const int Characters = 60;

    private const float Step = 1f / 60f;

    // Half a minute of racing: long enough for the JIT to settle on what the measured stretch runs.
    private const int WarmupFrames = 1800;

    public string Name => "race-frame";

    public string Description => "a frame of a 60-character race: headless single-threaded, and in a window with drawing (needs a display)";

    public void Run(BenchContext context)
    {
        using (var race = RaceGame.Start(window: false))
        {
            // The first race of a run is played while the JIT is still compiling the race's code up to its
            // optimised tier, so its frames cost several times a warm frame: measured as such, then played
            // on so that the race measured below runs on warm code.
            race.SingleThreaded();
            context.Measure("frame-cold", 10, race.Step);
            race.Play(WarmupFrames);
        }

        using (var race = RaceGame.Start(window: false))
        {
            race.SingleThreaded();
            context.Measure("frame", 10, race.Step);
            context.MeasureAllocations("alloc", 10, race.Step);
            context.Report("characters", race.Running, "characters");

            // Where a frame goes: each part run on its own (each step moves the race on a little).
            var engine = race.Engine;
            context.Measure("physics", 10, () => engine.Physics.Step(Step));
            context.Measure("updates", 10, () => engine.Updates.RunUpdate(Step));
            context.Measure("ticks", 10, () => engine.Container!.Tick());
            context.Measure("ui", 10, () =>
            {
                engine.Ui.Update(engine.Input, Step);
                engine.UiDrawList.Clear();
                engine.Ui.Paint(engine.UiDrawList);
            });

            // The repeatable solver against the faster one that does not repeat across processes, and the
            // ground probes on the main thread against worker threads; taken in turn, so drift hits both.
            var probes = engine.Container!.Resolve<CharacterMovementSystem>();
            for (var round = 0; round < 3; round++)
            {
                engine.Physics.Deterministic = false;
                context.Measure("physics-regular", 10, () => engine.Physics.Step(Step));
                engine.Physics.Deterministic = true;
                context.Measure("physics-deterministic", 10, () => engine.Physics.Step(Step));
                probes.UseWorkerThreads = true;
                context.Measure("probes-workers", 10, probes.Tick);
                probes.UseWorkerThreads = false;
                context.Measure("probes-main", 10, probes.Tick);
            }
        }

        if (!DisplayProbe.HasDisplay())
        {
            Console.WriteLine("race-frame: no X display, so no window frames were measured (run under xvfb-run).");
            return;
        }

        using (var race = RaceGame.Start(window: true))
        {
            race.Engine.Clock.TargetFrameRate = -1;
            context.Measure("window", 10, race.Step);
            ReportDrawing(context, race);

            // The low picture quality: the hazards without their outline pass.
            var settings = race.Engine.Renderer.Settings;
            settings.Outlines = false;
            context.Measure("window-low", 10, race.Step);
            settings.Outlines = true;

            // The software renderer draws on the same cores the probes' workers would take.
            var probes = race.Engine.Container!.Resolve<CharacterMovementSystem>();
            var chosen = probes.UseWorkerThreads;
            for (var round = 0; round < 2; round++)
            {
                probes.UseWorkerThreads = true;
                context.Measure("window-probes-workers", 10, race.Step);
                probes.UseWorkerThreads = false;
                context.Measure("window-probes-main", 10, race.Step);
            }

            probes.UseWorkerThreads = chosen;
        }
    }

    // What the window's frames drew: the renderer counts each frame afresh, so a stretch of frames is sampled.
    private static void ReportDrawing(BenchContext context, RaceGame race)
    {
        const int Frames = 120;
        var drawCalls = new double[Frames];
        var triangles = new double[Frames];
        var stats = race.Engine.Renderer.Stats;
        for (var i = 0; i < Frames; i++)
        {
            race.Step();
            drawCalls[i] = stats.DrawCalls;
            triangles[i] = stats.Triangles;
        }

        context.ReportSamples("window.draw-calls", drawCalls, "draw calls");
        context.ReportSamples("window.triangles", triangles, "triangles");
    }

    /// <summary>The game on its way into a first race made for a full crowd.</summary>
    internal sealed class RaceGame : IDisposable
    {
        private readonly DesktopHost? _window;
        private readonly HeadlessHost? _headless;
        private readonly TumblersGame _game;

        private RaceGame(bool window, string? mapLevel)
        {
            var store = new MemoryKeyValueStore();
            store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
            Engine = new Engine(store, new Screen(1280, 720));
            var settings = GameSettings.Create();
            settings.LevelConfig.MaxCountChar = Characters;
            foreach (var level in settings.LevelConfig.LevelSeriesInfos)
            {
                if (level.NumberQueue == 0)
                {
                    level.MaxChar = Characters;
                    level.CharactersPassing = Characters - 10;
                }
            }

            foreach (var level in settings.LevelConfig.LevelSoloInfos)
            {
                if (level.IdLevel == mapLevel)
                {
                    // With nobody to go on, only the player's fall ends a hexagon round: the measured frames are of one running.
                    level.MaxChar = Characters;
                    level.CharactersPassing = 0;
                }
            }

            _game = new TumblersGame(Engine, settings, sdk: new DesktopPublisherSdk(Engine, DesktopSdkSettings.Instant)) { Seed = 7 };
            _game.Start();
            if (window)
            {
                _window = new DesktopHost(Engine, new DesktopHostOptions { Title = "race-frame" });
            }
            else
            {
                _headless = new HeadlessHost(Engine);
            }

            new AutoplayDriver(Engine, () => _game.Container) { MapLevel = mapLevel }.Start();
        }

        public Engine Engine { get; }

        public int Running { get; private set; }

        /// <summary>The game on its way into a series' first race, or into <paramref name="mapLevel"/> played from the map.</summary>
        public static RaceGame Start(bool window, string? mapLevel = null)
        {
            var race = new RaceGame(window, mapLevel);
            var started = false;
            while (race._game.Container is null)
            {
                race.Step();
            }

            race._game.Container.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
            while (!started)
            {
                race.Step();
            }

            // Two seconds in, the crowd is off the start pad and spread along the course.
            for (var i = 0; i < 120; i++)
            {
                race.Step();
            }

            race.Running = race._game.Container.Resolve<CharactersManager>().GetActiveCharacters.Count;
            return race;
        }

        /// <summary>Runs <paramref name="frames"/> frames, or fewer when the race ends first.</summary>
        public void Play(int frames)
        {
            var ended = false;
            _game.Container!.Resolve<EventManager>().Subscribe<FinishLevel>(() => ended = true);
            for (var i = 0; i < frames && !ended; i++)
            {
                Step();
            }
        }

        public void SingleThreaded()
        {
            Engine.Physics.MultiThreaded = false;
            _game.Container!.Resolve<CharacterMovementSystem>().UseWorkerThreads = false;
        }

        public void Step()
        {
            if (_window is not null)
            {
                _window.Step();
            }
            else
            {
                _headless!.Step();
            }
        }

        public void Dispose()
        {
            _window?.Dispose();
            Engine.Shutdown();
        }
    }
}
