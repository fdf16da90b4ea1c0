using Tumblers.Character;
using Tumblers.Content;
using Tumblers.DevTools;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One frame of a 60-character crown round on each crown arena against one frame of a 60-character race, all
/// launched as solo rounds of the real game in the same run, headless and on one core, on warm code. A crown frame
/// is taken ten seconds in, when the crowd is all over the carriers and crowns change hands every few frames.
/// </summary>
internal sealed class CrownFrameBenchmark : IBenchmark
{
    public const int Characters = 60;

    // Half a minute of play warms the JIT on each kind of round before the measured ones.
    private const int WarmupFrames = 1800;

    public string Name => "crown-frame";

    public string Description => "a frame of a 60-character crown round on each arena beside a frame of a 60-character race, headless single-threaded";

    public void Run(BenchContext context)
    {
        using (var race = RoundGame.Start(LevelCatalogue.RollingHills))
        {
            race.Play(WarmupFrames);
        }

        using (var crown = RoundGame.Start(LevelCatalogue.CrownKeep))
        {
            crown.Play(WarmupFrames);
        }

        using (var race = RoundGame.Start(LevelCatalogue.RollingHills))
        {
            // Two seconds in, as the race frame is measured: the crowd is off the start pad.
            race.Play(120);
            context.Measure("race-frame", 10, race.Step);
            context.MeasureAllocations("race-alloc", 10, race.Step);
        }

        foreach (var (figure, level) in new[] { ("court", LevelCatalogue.CrownCourt), ("keep", LevelCatalogue.CrownKeep) })
        {
            using var crown = RoundGame.Start(level);
            crown.Play(600);
            var handOvers = crown.Crown!.HandOvers;
            context.Measure($"{figure}-frame", 10, crown.Step);
            context.MeasureAllocations($"{figure}-alloc", 10, crown.Step);
            context.Report($"{figure}-hand-overs", crown.Crown.HandOvers - handOvers, "hand-overs", $"while measured; {crown.Crown.CrownsInPlay} crowns in play");
            // The crown rules alone, between frames: the bots' steering, the touches, the spots and the bursts.
            context.MeasureAllocations($"{figure}-rules-alloc", 10, crown.StepRules);
        }
    }

    /// <summary>A level launched as a solo round for a full crowd, run from its start.</summary>
    private sealed class RoundGame : IDisposable
    {
        private readonly HeadlessHost _headless;
        private readonly TumblersGame _game;

        private RoundGame(string level)
        {
            var store = new MemoryKeyValueStore();
            store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
            Engine = new Engine(store, new Screen(1280, 720));
            var settings = GameSettings.Create();
            settings.LevelConfig.MaxCountChar = Characters;
            foreach (var solo in settings.LevelConfig.LevelSoloInfos)
            {
                solo.MaxChar = Characters;
                // Nobody qualifies in a race while the benchmark runs.
                if (solo.IdLevel == LevelCatalogue.RollingHills)
                {
                    solo.CharactersPassing = Characters;
                }
            }

            _game = new TumblersGame(Engine, settings, sdk: new DesktopPublisherSdk(Engine, DesktopSdkSettings.Instant)) { Seed = 7 };
            _game.Level(level);
            _game.Start();
            _headless = new HeadlessHost(Engine);
        }

        public Engine Engine { get; }

        public CrownSoloLevelController? Crown { get; private set; }

        public static RoundGame Start(string level)
        {
            var round = new RoundGame(level);
            while (round._game.Container is null)
            {
                round.Step();
            }

            var started = false;
            round._game.Container.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
            while (!started)
            {
                round.Step();
            }

            round.Engine.Physics.MultiThreaded = false;
            round._game.Container.Resolve<CharacterMovementSystem>().UseWorkerThreads = false;
            var crowns = new List<CrownSoloLevelController>();
            round.Engine.Scenes.FindObjectsOfType(crowns);
            round.Crown = crowns.Count > 0 ? crowns[0] : null;
            return round;
        }

        public void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Step();
            }
        }

        public void Step() => _headless.Step();

        public void StepRules()
        {
            const float Frame = 1f / 60f;
            Crown!.OnUpdate(Frame);
            foreach (var crown in Crown.crowns)
            {
                crown.OnUpdate(Frame);
            }
        }

        public void Dispose() => Engine.Shutdown();
    }
}
