/*
 * Checks the look of the levels: a palette for each one, its sky, fog and water in a started game,
 * and shared meshes for repeated course pieces. The Levels table pairs scene names with palette
 * names, and PaletteNamed turns such a name into the palette itself. The first test compares the
 * table with the registry, so a level added without a row fails there.
 */
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Rendering;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

public sealed class CourseLookTests
{
    /// <summary>
    /// Palettes are listed by field name, which keeps the theory rows plain strings; nameof makes a
    /// renamed palette break the build and not the lookup.
    /// </summary>
    public static TheoryData<string, string> Levels => new()
    {
        { "RollingHills", nameof(Palettes.Meadow) },
        { "WindmillWay", nameof(Palettes.Sunset) },
        { "ConveyorCanyon", nameof(Palettes.Canyon) },
        { "BumperBridge", nameof(Palettes.Candy) },
        { "FruitFrenzy", nameof(Palettes.Orchard) },
        { "HoneycombHeights", nameof(Palettes.Honey) },
        { "CrumbleRings", nameof(Palettes.Lagoon) },
        { "PartyPlaza", nameof(Palettes.Plaza) },
        { "TumbleTerrace", nameof(Palettes.Dusk) },
        { "CrownCourt", nameof(Palettes.Royal) },
        { "CrownKeep", nameof(Palettes.Fortress) },
        { "MeadowCup", nameof(Palettes.Pitch) },
        { "SunsetStadium", nameof(Palettes.Floodlit) },
    };

    [Fact]
    public void Every_course_and_arena_has_a_palette_of_its_own()
    {
        var palettes = Levels.Select(row => (string)row[1]).ToList();

        // Both sides are sorted, so only the content counts: a missing, extra or repeated course
        // makes the sequences differ.
        Assert.Equal(LevelRegistry.Levels.Select(level => level.Course).Order(), Levels.Select(row => (string)row[0]).Order());
        Assert.Equal(palettes.Count, palettes.Distinct().Count());
        // Different names could still hold the same colours, so the top sky colour has to differ
        // between palettes too.
        Assert.Equal(palettes.Count, palettes.Select(name => PaletteNamed(name).SkyTop).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_seen_under_its_sky_and_fog_above_water_far_below(string level, string palette)
    {
        var colours = PaletteNamed(palette);
        var game = TestGame.Started(level: level, seed: 3);
        var started = false;
        // The subscription is in place before the host runs frames, so a start during the wait is
        // caught.
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{level} did not start");

        var follow = game.Engine.Renderer.MainCamera!;
        Assert.Equal(DevArenaBuilder.CameraName, follow.GameObject.Name);
        Assert.Equal((CameraClearFlags.Sky, colours.SkyTop, colours.SkyBottom, colours.Hills), (follow.ClearFlags, follow.SkyTopColor, follow.SkyBottomColor, follow.SkyHillsColor));
        // Fog takes the lower sky colour, so distant things fade into the same colour as the
        // bottom of the sky.
        Assert.Equal(colours.SkyBottom, game.Engine.Renderer.Settings.FogColor);

        // What lies below is water, patterned and of its own colour, not more floor.
        var renderers = new List<MeshRenderer>();
        game.Engine.Scenes.FindObjectsOfType(renderers);
        var water = Assert.Single(renderers, renderer => renderer.GameObject.Name == "Ground").SharedMaterial!;
        Assert.Equal(colours.Water, water.Color);
        Assert.NotNull(water.MainTexture);
        Assert.True(water.IsKeywordEnabled(Material.WorldUvKeyword));
        // No other renderer may use the water colour, or a piece of the course could be mistaken
        // for the water below.
        Assert.DoesNotContain(renderers, renderer => renderer.GameObject.Name != "Ground" && renderer.SharedMaterial!.Color == colours.Water);
    }

    [Theory]
    [InlineData("RollingHills")]
    [InlineData("WindmillWay")]
    [InlineData("ConveyorCanyon")]
    [InlineData("BumperBridge")]
    [InlineData("FruitFrenzy")]
    public void A_course_draws_its_still_pieces_of_one_size_from_one_mesh_in_batches(string course)
    {
        var run = CourseRun.Started(course, characters: 10, seed: 3);
        var renderers = new List<MeshRenderer>();
        run.Game.Engine.Scenes.FindObjectsOfType(renderers);
        // Pieces are found by object name, so a renamed kind silently drops out of the check as
        // long as others remain.
        string[] still = ["Floor", "Rail", "Edge", "ArchPost", "ArchBanner", "BeltStripe"];
        var pieces = renderers.Where(renderer => still.Contains(renderer.GameObject.Name)).ToList();

        Assert.NotEmpty(pieces);
        Assert.All(pieces, piece => Assert.True(piece.IsStatic, $"{piece.GameObject.Name} is drawn on its own"));
        foreach (var kind in pieces.GroupBy(piece => piece.GameObject.Name))
        {
            var sizes = kind.Select(piece => piece.Mesh!.Bounds.Size).Distinct().Count();
            // Within a kind there must be as many meshes as sizes: six rails in two sizes need
            // exactly two. More meshes would mean duplicates. The name is in both tuples only so
            // that a failure shows the kind.
            Assert.Equal((kind.Key, sizes), (kind.Key, kind.Select(piece => piece.Mesh).Distinct().Count()));
        }
    }

    /// <summary>
    /// Reads a public static field by reflection, hence the null instance. An unknown name makes
    /// GetField return null and the test fails with an exception.
    /// </summary>
    private static CoursePalette PaletteNamed(string name) =>
        (CoursePalette)typeof(Palettes).GetField(name)!.GetValue(null)!;
}
