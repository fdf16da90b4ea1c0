/*
 * Checks where the catalogue lists its crown arenas, then plays each as a whole solo round with
 * bots. A round is launched with a fixed seed, awaited until StartLevel, inspected for its first
 * carriers, run until the controller reports the end, and compared with an expected hand-over
 * count and result. Those figures come out of the whole simulation, so a change to movement, bots
 * or an arena can shift them even when the crown rules still hold.
 */
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Crown;

/// <summary>The crown arenas of the catalogue launched as solo rounds of the real game with a full crowd.</summary>
public sealed class CrownArenaTests
{
    [Fact]
    public void The_catalogue_has_two_crown_arenas_in_the_late_rounds_of_a_series_and_on_the_map_with_crowns_for_every_quota()
    {
        var levels = LevelCatalogue.Create();
        var arenas = levels.CommonLevelInfos.Where(level => level.TypeLevel == TypeLevel.Crown).Select(level => level.IdLevel).ToList();
        Assert.Equal([LevelCatalogue.CrownCourt, LevelCatalogue.CrownKeep], arenas);
        foreach (var id in arenas)
        {
            // Each arena must have exactly two series entries, for queue numbers 2 and 3 in that
            // order, while the solo list only has to contain it.
            Assert.Equal([2, 3], levels.LevelSeriesInfos.Where(info => info.IdLevel == id).Select(info => info.NumberQueue));
            Assert.Contains(levels.LevelSoloInfos, info => info.IdLevel == id);
        }
    }

    /// <summary>
    /// The player never acts, so playerWins says only whether it happens to hold a crown when time
    /// runs out.
    /// </summary>
    [Theory]
    [InlineData("CrownCourt", 5, 238, false)]
    [InlineData("CrownKeep", 3, 189, true)]
    public void An_arena_hands_its_crowns_to_the_first_ten_of_sixty_and_the_carriers_at_time_out_go_on(string arena, int seed, int handOvers, bool playerWins)
    {
        using var log = Log.Capture();
        var game = TestGame.Started(level: arena, seed: seed);
        var started = false;
        var finishes = new List<bool>();
        var events = game.Resolve<EventManager>();
        // Subscribed before any further frame runs, so neither the start nor a finish can slip by
        // unheard.
        events.Subscribe<StartLevel>(() => started = true);
        events.Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{arena} did not start");

        var controllers = new List<CrownSoloLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        var controller = Assert.Single(controllers);
        Assert.NotNull(game.Resolve<NavMeshManager>().Mesh);
        var characters = game.Resolve<CharactersManager>().GetActiveCharacters;
        Assert.Equal(LevelRegistry.SeriesCrowd, characters.Count);
        Assert.Equal(LevelRegistry.CrownAlone.Passing, controller.CrownsInPlay);
        // Compared by index: crown 0 sits on the first active character, crown 9 on the tenth.
        Assert.Equal(characters.Take(10).Select(entry => entry.Char), controller.crowns.Select(crown => crown.Owner));

        // The player stands still; the bots run at the carriers and the crowns go round.
        Assert.True(game.Host.RunUntil(() => controller.IsGameFinish, maxFrames: 60 * 120), $"{arena} never ended");
        // The crowns keep their owners after the end, so the carriers can still be read here. The
        // finish list must follow crown order, not the order of the roster.
        var carriers = controller.crowns.Select(crown => crown.Owner!).ToList();
        Assert.Equal(carriers, controller.FinishCharacters);
        // Ten different owners for ten crowns proves that nobody ended up with two.
        Assert.Equal(10, carriers.Distinct().Count());
        // Seeded: the same hand-overs and the same result every run.
        Assert.Equal(handOvers, controller.HandOvers);
        Assert.Equal([playerWins], finishes);
        Assert.Contains($"Crown time up: {handOvers} hand-overs, 10 carriers go on", log.Messages(LogLevel.Info));

        // The extra tenth of a second steps past the delay, so the check does not hang on the
        // exact frame in which the crowns go.
        game.Host.RunSeconds(CrownSoloLevelController.CrownsGoneDelay + 0.1f);
        Assert.All(controller.crowns, crown => Assert.False(crown.GameObject.ActiveSelf));
        // The capture was opened before the launch, so this covers loading, the round and its end.
        Assert.DoesNotContain(log.Entries, entry => entry.Level is LogLevel.Exception or LogLevel.Error);
    }
}
