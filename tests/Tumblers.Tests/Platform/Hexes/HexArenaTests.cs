/*
 * Plays each hexagon arena of the catalogue from launch to finish and pins the outcome. The arena
 * list is read from the catalogue itself, and the first test fixes its content and order. The
 * second test runs a seeded game in two stages, up to StartLevel and then up to the controller's
 * finish, and checks the floors and the crowd in between.
 */
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Hexes;

/// <summary>The hexagon arenas of the catalogue launched as solo rounds of the real game with a full crowd.</summary>
public sealed class HexArenaTests
{
    public static TheoryData<string> Arenas { get; } =
    [
        .. LevelCatalogue.Create().CommonLevelInfos.Where(level => level.TypeLevel == TypeLevel.Hexes).Select(level => level.ScenePath),
    ];

    [Fact]
    public void The_catalogue_has_two_hexagon_arenas_of_different_shapes_in_the_series_and_on_the_map()
    {
        var levels = LevelCatalogue.Create();
        Assert.Equal(["HoneycombHeights", "CrumbleRings"], Arenas);
        foreach (var id in new[] { LevelCatalogue.HoneycombHeights, LevelCatalogue.CrumbleRings })
        {
            Assert.Contains(levels.LevelSoloInfos, info => info.IdLevel == id);
            Assert.Contains(levels.LevelSeriesInfos, info => info.IdLevel == id);
        }
    }

    [Theory]
    [InlineData("HoneycombHeights", 10, 3027)]
    [InlineData("CrumbleRings", 1, 2387)]
    public void An_arena_spawns_its_floors_places_sixty_characters_on_the_top_one_and_ends_when_the_still_player_falls(string arena, int drops, long frame)
    {
        var game = TestGame.Started(level: arena, seed: 5);
        var started = false;
        var finishes = new List<bool>();
        var events = game.Resolve<EventManager>();
        // Both subscriptions are made before any frame is run here, so neither event can pass
        // unseen.
        events.Subscribe<StartLevel>(() => started = true);
        events.Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        // The limit is 1800 frames, half a minute at 60 frames a second, so a level that never
        // starts fails instead of hanging.
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{arena} did not start");

        var controllers = new List<HexLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        var controller = Assert.Single(controllers);
        Assert.Equal(controller.layerTemplates.Count, controller.Hexes.Count);
        Assert.NotNull(game.Resolve<NavMeshManager>().Mesh);
        var top = controller.startPositions[0].Position.Y;
        var characters = game.Resolve<CharactersManager>().GetActiveCharacters;
        Assert.Equal(LevelRegistry.SeriesCrowd, characters.Count);
        // The half metre below and the metre above the start height leave room for settling, while
        // still ruling out a character on a lower floor.
        Assert.All(characters, entry => Assert.InRange(entry.Char.gameObject.Transform.Position.Y, top - 0.5f, top + 1f));

        // The player stands still and falls when its tile goes; the bots step and jump away from theirs.
        Assert.True(game.Host.RunUntil(() => controller.IsGameFinish, maxFrames: 60 * 120), $"{arena} never ended");
        // Seeded: the same falls on the same frame every run.
        Assert.Equal([false], finishes);
        // The player's own fall is included, so a count of 1 means that the player was the first
        // to drop.
        Assert.Equal(drops, controller.PlayerDrops);
        // The frame is exact, so a change to the timing or to the sequence of random draws can
        // move it even when the rules of the level still hold.
        Assert.Equal(frame, game.Engine.Clock.FrameCount);
        Assert.All(controller.Tiles, tile => Assert.NotNull(tile.triggerHelper));
    }
}
