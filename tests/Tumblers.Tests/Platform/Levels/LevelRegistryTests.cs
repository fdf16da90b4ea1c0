/*
 * Checks that a level is defined by its LevelEntry alone, with the catalogue and the scene list
 * derived from it. LevelCatalogue.Create turns entries into common, series and solo rows, and
 * SceneCatalog.Register fills a SceneManager from that catalogue. The first test feeds in two
 * chosen entries and compares the derived names and numbers; the second compares the game's own
 * catalogue with LevelRegistry.Levels, order included.
 */
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Levels;

public sealed class LevelRegistryTests
{
    [Fact]
    public void A_new_arena_is_one_entry_from_which_its_catalogue_rows_and_map_row_follow()
    {
        var built = new List<string>();
        var arena = new LevelEntry
        {
            Id = "8",
            Course = "HexArena",
            Kind = TypeLevel.Hexes,
            Build = scene => built.Add(scene.Name),
            Rounds = [new SeriesRound(1, Passing: 10, Of: 20), new SeriesRound(2, Passing: 4, Of: 10)],
            Solo = new LevelQuota(Passing: 12, Of: 24),
            StartDirection = System.Numerics.Vector3.UnitX,
            Awards = TypeAwards.WinLose,
        };
        // With its solo quota removed, the registry's first entry covers the case without a map
        // row, while the arena covers the case with one.
        var hills = LevelRegistry.Levels[0] with { Solo = null };

        var catalogue = LevelCatalogue.Create([hills, arena], countLevelInSession: 3);

        Assert.Equal(["3", "8"], catalogue.CommonLevelInfos.Select(info => info.IdLevel));
        var info = catalogue.CommonLevelInfos[1];
        Assert.Equal(
            ("HexArena", "HexArena", "Level.HexArena.Name", "Level.HexArena.Rules", "LevelType.Hexes.Short", "PreviewHexArena", "IconHexArena"),
            (info.ScenePath, info.NameForAnalytic, info.LevelName, info.DescRulse, info.DescShortRulse, info.Preview, info.Icon));
        Assert.Equal((TypeLevel.Hexes, TypeAwards.WinLose, System.Numerics.Vector3.UnitX), (info.TypeLevel, info.TypeAwards, info.CharactersSettings.StartDirection));
        // The rounds are flattened into one row each, in entry order: one for level 3, then two
        // for level 8. Passing becomes CharactersPassing and Of becomes MaxChar.
        Assert.Equal(
            [("3", 0, 32, 60), ("8", 1, 10, 20), ("8", 2, 4, 10)],
            catalogue.LevelSeriesInfos.Select(row => (row.IdLevel, row.NumberQueue, row.CharactersPassing, row.MaxChar)));
        // Only a level with a solo quota has a card on the map.
        Assert.Equal([("8", 12, 24)], catalogue.LevelSoloInfos.Select(row => (row.IdLevel, row.CharactersPassing, row.MaxChar)));
    }

    [Fact]
    public void The_game_catalogue_and_scene_list_hold_every_registered_level_once()
    {
        var catalogue = LevelCatalogue.Create();
        var scenes = new SceneManager();

        SceneCatalog.Register(scenes, catalogue);

        Assert.Equal(LevelRegistry.Levels.Select(level => level.Id), catalogue.CommonLevelInfos.Select(info => info.IdLevel));
        // A course name is the key for both the scene index and SceneBuilderOf, so two entries may
        // not share one.
        Assert.Equal(LevelRegistry.Levels.Count, LevelRegistry.Levels.Select(level => level.Course).Distinct().Count());
        foreach (var level in LevelRegistry.Levels)
        {
            Assert.True(scenes.BuildIndexOf(level.Course) >= 0, level.Course);
            Assert.Same(level.Build, LevelRegistry.SceneBuilderOf(level.Course));
        }

        // Exactly one level may have careful bots, so setting the flag on a second entry fails
        // here.
        var careful = catalogue.CommonLevelInfos.Where(info => info.CharactersSettings.CarefulBots).Select(info => (info.IdLevel, info.TypeLevel));
        Assert.Equal([(LevelCatalogue.FruitFrenzy, TypeLevel.RaceFruct)], careful);
    }
}
