/*
 * Checks characters and scenery shown for display: decorative skins, idle animation, the material
 * picker's error and the shader clock. Objects are usually built inactive, given their fields, and
 * then activated, because activation runs their start-up and reads those fields. Time moves only
 * when a test steps the rig's host, so frame counts translate directly into seconds. Region reads
 * the body atlas vector back from a renderer for the skin tests.
 */
using System.Drawing;
using System.Numerics;
using Gameplay;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Skins;

namespace Tumblers.Tests.Platform.Appearance;

public class DisplayCharacterTests
{
    /// <summary>
    /// A request made too early is kept, not dropped. It survives a frame while the object is
    /// inactive, start-up alone does not apply it, and the next frame does.
    /// </summary>
    [Fact]
    public void A_region_asked_for_before_start_up_is_applied_on_the_frame_after_start_up()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue());
        var scene = rig.Engine.Scenes.PersistentScene;
        var decor = new GameObject("Decor", scene);
        decor.SetActive(false);
        var renderer = decor.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "Decor");
        var skins = decor.AddComponent<CharacterSkinController>();
        skins.meshRenderer = renderer;
        // Both random choices are turned off, so the requested region is the only one that can
        // appear.
        skins.setRandom = false;
        skins.randomColorMask = false;
        var wanted = new CharacterSkin { skinRect = new RectangleF(0.5f, 0.25f, 0.25f, 0.125f) };
        skins.TrySetSkin(wanted);
        rig.Host.Step();
        Assert.Equal(Vector4.Zero, Region(renderer));

        decor.SetActive(true);
        Assert.True(skins.IsInit);
        // Already initialised, yet the region is still zero: applying it belongs to the following
        // frame.
        Assert.Equal(Vector4.Zero, Region(renderer));
        rig.Host.Step();
        // Scale first, then offset: the size 0.25 by 0.125 and the corner (0.5, 0.25).
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.5f, 0.25f), Region(renderer));
    }

    [Fact]
    public void A_decorative_character_fills_its_regions_from_the_atlas_and_picks_a_seeded_region_and_tint()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue());
        // Seeding precedes activation, because the region and tint are picked during start-up.
        Tumblers.Utils.RandUtils.Seed(5);
        var decor = new GameObject("Decor", rig.Engine.Scenes.PersistentScene);
        decor.SetActive(false);
        var renderer = decor.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "Decor");
        var skins = decor.AddComponent<CharacterSkinController>();
        skins.meshRenderer = renderer;
        // Four empty skins for the four cells of the grid; start-up fills in their regions from
        // the atlas.
        skins.skins = [new CharacterSkin(), new CharacterSkin(), new CharacterSkin(), new CharacterSkin()];
        skins.skinAtlas = AtlasPacker.Grid(SkinCatalogue.BodyAtlas, 4, cellAspect: 2);
        decor.SetActive(true);

        // Compares length and order, so skin n must receive rectangle n.
        Assert.Equal(skins.skinAtlas.rects, skins.skins.Select(s => s.skinRect));
        // Only requires the chosen region to be one of the four, so the test does not hang on
        // which one the seed selects.
        Assert.Contains(Region(renderer), skins.skins.Select(AtlasSkin.ScaleOffsetOf));
        Assert.True(renderer.SharedMaterial.IsKeywordEnabled("USE_COLOR_MASK"));
        Assert.NotNull(renderer.SharedMaterial.GetTexture("_MainTex"));
        // The picks must not use up the random numbers counted for gameplay.
        Assert.Equal(0, Tumblers.Utils.RandUtils.Draws);
    }

    [Fact]
    public void Idle_clips_take_turns_every_four_to_six_seconds_and_stop_when_told()
    {
        // At 0.25 seconds a frame, the 80 steps below cover 20 seconds.
        using var rig = new EconomyRig(EconomyRig.Catalogue(), frameSeconds: 0.25f);
        var turntable = new GameObject("Turntable", rig.Engine.Scenes.PersistentScene);
        turntable.SetActive(false);
        CharacterBuilder.AddFigure(turntable.Transform, CharacterBuilder.BodyColors[0]);
        var idles = turntable.AddComponent<RandomizationAnim>();
        idles.Animators = DisplayCharacter.Animators(turntable);
        idles.Clips = ["Wave", "Stretch", "Hop"];
        // The seed has to be set before activation starts the idle routine, or the sequence would
        // not be repeatable.
        Tumblers.Utils.RandUtils.Seed(9);
        turntable.SetActive(true);

        var animator = idles.Animators[0];
        var played = new List<(double At, string Clip)>();
        for (var frame = 0; frame < 80; frame++)
        {
            rig.Host.Step();
            // A new clip is recognised by its start time and not by its name, because the same
            // clip can follow itself, as "Stretch" does here.
            if (animator.CurrentAnimation is { } current && (played.Count == 0 || played[^1].At != animator.CurrentAnimationStartTime))
            {
                played.Add((animator.CurrentAnimationStartTime, current.animation.type.Name));
            }
        }

        Assert.True(idles.IsRunning);
        // The gaps are 4, 4, 4 and 5 seconds. After 17 the next clip is due at 21 at the earliest,
        // beyond the 20 seconds run, so the list ends there.
        Assert.Equal([(0d, "Stretch"), (4d, "Stretch"), (8d, "Stretch"), (12d, "Wave"), (17d, "Hop")], played);
        idles.StopAnim();
        Assert.False(idles.IsRunning);
    }

    [Fact]
    public void A_random_materials_picker_without_its_parts_says_so()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue());
        using var log = Log.Capture();

        // The object is active, so adding the component starts it at once and the error is logged
        // without a frame being stepped.
        new GameObject("Dovovo", rig.Engine.Scenes.PersistentScene).AddComponent<RandomizeSkinDovovo>();

        Assert.Equal(["RandomizeSkinDovovo: is not setting!!!"], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Two games run side by side to show that each engine keeps its own shader globals.
    /// </summary>
    [Fact]
    public void The_shaders_clock_follows_each_game_s_own_time()
    {
        using var first = new EconomyRig(EconomyRig.Catalogue());
        using var second = new EconomyRig(EconomyRig.Catalogue());
        new GameObject("ShadersClock", first.Engine.Scenes.PersistentScene).AddComponent<ShadersManager>();
        new GameObject("ShadersClock", second.Engine.Scenes.PersistentScene).AddComponent<ShadersManager>();

        // The games are stepped unevenly and in turns, three frames against one. If the value were
        // shared, the last step of the first game would overwrite what the second had set.
        first.Host.Step();
        first.Host.Step();
        second.Host.Step();
        first.Host.Step();

        // Guards the checks below: with equal clocks they would pass even on a shared value.
        Assert.NotEqual(first.Engine.Clock.Time, second.Engine.Clock.Time);
        Assert.Equal((float)first.Engine.Clock.Time, first.Engine.ShaderGlobals.GetFloat(ShadersManager.TimeName));
        Assert.Equal((float)second.Engine.Clock.Time, second.Engine.ShaderGlobals.GetFloat(ShadersManager.TimeName));
    }

    /// <summary>
    /// Reads through a fresh block, so nothing from an earlier read can leak in. A region that was
    /// never set comes back as the zero vector, which the start-up test relies on.
    /// </summary>
    private static Vector4 Region(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetVector(FigureParts.BodyAtlasParameter);
    }
}
