/*
 * Plays seeded rounds through a TestGame and requires that their frames allocate no managed
 * memory. StartedOnOneThread brings a level to the moment its StartLevel event is raised and moves
 * the simulation onto the calling thread. One test then measures two seconds of a warmed round;
 * the other measures frame by frame and keeps the bytes of those frames in which a bot fell or
 * began a dive.
 */
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Levels;

public class WarmFrameAllocationTests
{
    [Theory]
    [InlineData(LevelCatalogue.RollingHills)]
    [InlineData(LevelCatalogue.HoneycombHeights)]
    [InlineData(LevelCatalogue.PartyPlaza)]
    [InlineData(LevelCatalogue.CrownCourt)]
    [InlineData(LevelCatalogue.CrownKeep)]
    [InlineData(LevelCatalogue.SunsetStadium)]
    [InlineData(LevelCatalogue.MeadowCup)]
    public void A_warm_round_of_each_level_kind_plays_its_frames_without_allocating(string level)
    {
        var game = StartedOnOneThread(level);

        // Ten seconds of play come first so that one-time costs, such as compiling methods and
        // growing lists, fall outside the measurement.
        game.Host.RunSeconds(10f);

        var allocated = Allocations.Fewest(() => game.Host.RunSeconds(2f));

        Assert.Equal(0L, allocated);
    }

    // A fall in the party round switches the bot off, so it leaves the round's events; a dive in the hexagon
    // round is a bot's first use of its dive. Neither may cost a frame an allocation, from the first one on.
    [Theory]
    [InlineData(LevelCatalogue.HoneycombHeights, 4, 129)]
    [InlineData(LevelCatalogue.PartyPlaza, 7, 0)]
    public void Frames_in_which_bots_fall_out_or_dive_allocate_nothing(string level, int falls, int dives)
    {
        var game = StartedOnOneThread(level);
        var fallColliders = new List<FallCollider>();
        game.Engine.Scenes.FindObjectsOfType(fallColliders);
        var fell = 0;
        fallColliders[0].OnCharacterDrop += _ => fell++;
        var bots = new List<CharacterMovement>();
        foreach (var entry in game.Resolve<CharactersManager>().GetActiveCharacters)
        {
            if (entry.Char.gameObject.TryGetComponent<BotController>(out _))
            {
                bots.Add(entry.Char.gameObject.GetComponent<CharacterMovement>()!);
            }
        }

        // Holds whether each bot was dashing after the previous frame, so that a dive is counted
        // once, when IsDashing turns true, however many frames it lasts.
        var dashing = new bool[bots.Count];
        var dived = 0;
        long allocated = 0;
        for (var frame = 0; frame < 20 * 60; frame++)
        {
            var fellBefore = fell;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var divedBefore = dived;
            for (var i = 0; i < bots.Count; i++)
            {
                dived += bots[i].IsDashing && !dashing[i] ? 1 : 0;
                dashing[i] = bots[i].IsDashing;
            }

            // Bytes of frames without a fall or a new dive are dropped, so a failure here points
            // at the event itself.
            allocated += fell > fellBefore || dived > divedBefore ? bytes : 0;
        }

        // The exact counts guard the zero below: had no bot fallen or dived, nothing would have
        // been added up and the allocation check would pass without testing anything.
        Assert.Equal((falls, dives), (fell, dived));
        Assert.Equal(0L, allocated);
    }

    // On one thread, as the frame benchmarks measure it; the player stands still so the round runs on.
    private static TestGame StartedOnOneThread(string level)
    {
        var game = TestGame.Started(level: level, seed: 7);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30));
        // The allocation counter covers the calling thread, so work handed to other threads would
        // escape it. Both the physics and the character movement have to be switched over.
        game.Engine.Physics.MultiThreaded = false;
        game.Resolve<CharacterMovementSystem>().UseWorkerThreads = false;
        if (game.Resolve<CharactersManager>().Player?.Char.gameObject.GetComponent<Tumblers.Platform.Physics.Rigidbody>() is { } player)
        {
            player.IsKinematic = true;
        }

        return game;
    }
}
