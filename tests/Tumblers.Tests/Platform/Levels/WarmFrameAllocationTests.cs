using Tumblers.Character;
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
        var game = TestGame.Started(level: level, seed: 7);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30));
        // On one thread, as the frame benchmarks measure it; the player stands still so the round runs on.
        game.Engine.Physics.MultiThreaded = false;
        game.Resolve<CharacterMovementSystem>().UseWorkerThreads = false;
        if (game.Resolve<CharactersManager>().Player?.Char.gameObject.GetComponent<Tumblers.Platform.Physics.Rigidbody>() is { } player)
        {
            player.IsKinematic = true;
        }

        game.Host.RunSeconds(10f);

        var allocated = Allocations.Fewest(() => game.Host.RunSeconds(2f));

        Assert.Equal(0L, allocated);
    }
}
