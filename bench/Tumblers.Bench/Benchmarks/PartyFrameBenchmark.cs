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
/// One frame of a 60-character party round against one frame of a 60-character race, both launched as solo
/// rounds of the real game in the same run, headless and on one core, on warm code, two seconds after the
/// start. A busy party frame follows: a round spawning at its arena's fastest pace from the start, measured
/// once its pool has stopped growing (every obstacle out is then a reused one), with fewer characters left.
/// The player is held in place so a party round never ends while it is measured.
/// </summary>
internal sealed class PartyFrameBenchmark : IBenchmark
{
    public const int Characters = 60;

    // Half a minute of play warms the JIT on each kind of round before the measured ones.
    private const int WarmupFrames = 1800;

    // Longer than an obstacle takes to travel the arena's path, so the pool has its steady size.
    private const int PoolFillFrames = 60 * 60;

    public string Name => "party-frame";

    public string Description => "a frame of a 60-character party round beside a frame of a 60-character race, headless single-threaded";

    public void Run(BenchContext context)
    {
        using (var race = RoundGame.Start(LevelCatalogue.RollingHills))
        {
            race.Play(WarmupFrames);
        }

        using (var party = RoundGame.Start(LevelCatalogue.PartyPlaza, fastestPace: true))
        {
            party.Play(WarmupFrames);
        }

        using (var race = RoundGame.Start(LevelCatalogue.RollingHills))
        {
            // Two seconds in, as the race frame is measured: the crowd is off the start pad.
            race.Play(120);
            context.Measure("race-frame", 10, race.Step);
            context.MeasureAllocations("race-alloc", 10, race.Step);
            context.Report("race-characters", race.InPlay(), "characters");
        }

        using (var party = RoundGame.Start(LevelCatalogue.PartyPlaza, fastestPace: false))
        {
            // Two seconds in, as the race: the whole crowd is on the floor and the first obstacle is out.
            party.Play(120);
            context.Measure("frame", 10, party.Step);
            context.MeasureAllocations("alloc", 10, party.Step);
            context.Report("characters", party.InPlay(), "characters", $"in play when measured; {party.ObstaclesOut()} obstacles out");
        }

        using (var party = RoundGame.Start(LevelCatalogue.PartyPlaza, fastestPace: true))
        {
            party.Play(PoolFillFrames);
            var made = party.Party!.ObstaclesMade;
            context.Measure("frame-busy", 10, party.Step);
            context.MeasureAllocations("alloc-busy", 10, party.Step);
            context.Report("characters-busy", party.InPlay(), "characters", $"in play when measured; {party.ObstaclesOut()} obstacles out");
            context.Report("obstacles-busy", party.Party.ObstaclesMade, "obstacles", $"made; {party.Party.ObstaclesMade - made} of them while measured");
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
                // Nobody qualifies in a race nor goes on in a party round while the benchmark runs.
                solo.CharactersPassing = solo.IdLevel == LevelCatalogue.PartyPlaza ? 1 : Characters;
            }

            _game = new TumblersGame(Engine, settings, sdk: new DesktopPublisherSdk(Engine, DesktopSdkSettings.Instant)) { Seed = 7 };
            _game.Level(level);
            _game.Start();
            _headless = new HeadlessHost(Engine);
        }

        public Engine Engine { get; }

        public PartyLevelController? Party { get; private set; }

        /// <param name="fastestPace">Spawn at the arena's fastest pace from the start (a party round only).</param>
        public static RoundGame Start(string level, bool fastestPace = false)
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
            var parties = new List<PartyLevelController>();
            round.Engine.Scenes.FindObjectsOfType(parties);
            if (parties.Count > 0)
            {
                round.Party = parties[0];
                if (fastestPace)
                {
                    round.Party.spawnTimeDifficly = new SpawnCurve((0f, round.Party.spawnTimeDifficly.Keys[^1].Value));
                }

                if (round.Party.Player?.Rigidbody is { } body)
                {
                    body.IsKinematic = true;
                }
            }

            return round;
        }

        public int InPlay()
        {
            var count = 0;
            foreach (var entry in _game.Container!.Resolve<CharactersManager>().GetActiveCharacters)
            {
                count += entry.Char.gameObject.ActiveSelf ? 1 : 0;
            }

            return count;
        }

        /// <summary>Obstacles travelling the path: every one made that is not waiting in a pool.</summary>
        public int ObstaclesOut()
        {
            var pooled = 0;
            for (var kind = 0; kind < Party!.obstacleTemplates.Count; kind++)
            {
                pooled += Party.PooledOf(kind).Count;
            }

            return Party.ObstaclesMade - pooled;
        }

        public void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Step();
            }
        }

        public void Step() => _headless.Step();

        public void Dispose() => Engine.Shutdown();
    }
}
