/*
 * Checks how skins are put on a character: atlas regions written to a renderer's property block,
 * model skins added as children, the colour mask, and the looks of player and bots. Most tests
 * build an EconomyRig from Catalogue, make a figure with Character, add a skin controller and then
 * compare child names, shader values or logged errors. Catalogue contains deliberately incomplete
 * skins, and the error cases depend on exactly those gaps. Character wires its parts while
 * inactive, so that start-up finds them in place.
 */
using System.Drawing;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Skins;
using PlatformColor = Tumblers.Platform.Color;

namespace Tumblers.Tests.Platform.Appearance;

public class CharacterSkinControllerTests
{
    /// <summary>
    /// The vector is (width, height, x, y): the size becomes the scale and the corner becomes the
    /// offset, with no vertical flip. The region x 0.75, y 0.125, w 0.25, h 0.125 gives (0.25,
    /// 0.125, 0.75, 0.125), and the full region gives (1, 1, 0, 0).
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0.25f, 0.25f, 0.25f, 0.25f, 0.25f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0.75f, 0.125f, 0.25f, 0.125f, 0.25f, 0.125f, 0.75f, 0.125f)]
    public void An_atlas_region_becomes_the_scale_and_offset_vector(float x, float y, float w, float h, float sx, float sy, float ox, float oy)
    {
        var scene = new Scene(new SceneManager(), "Atlas", 0);
        var part = new GameObject("Body", scene);
        var renderer = part.AddComponent<MeshRenderer>();
        var skin = part.AddComponent<AtlasSkin>();
        skin.MeshRenderer = renderer;
        skin.ShaderUVParameterName = FigureParts.BodyAtlasParameter;
        var block = new MaterialPropertyBlock();
        // Puts an unrelated value in the block first. SetSkin has to add its vector to what the
        // renderer already holds; writing a fresh block would lose this colour.
        block.SetColor(FigureParts.MaskColorParameter, PlatformColor.Red);
        renderer.SetPropertyBlock(block);

        skin.SetSkin(new CharacterSkin { skinRect = new RectangleF(x, y, w, h) });

        // Refills the block from the renderer, so the checks see what SetSkin stored there.
        renderer.GetPropertyBlock(block);
        Assert.Equal(new Vector4(sx, sy, ox, oy), block.GetVector(FigureParts.BodyAtlasParameter));
        Assert.Equal(PlatformColor.Red, block.GetColor(FigureParts.MaskColorParameter));
    }

    [Fact]
    public void Two_body_skins_are_both_placed_under_the_character_in_list_order()
    {
        using var rig = new EconomyRig(Catalogue());
        var character = Character(rig);
        var skins = character.AddComponent<BaseCharacterSkinController>();

        skins.SetSkins(["Hat", "Tail"]);

        Assert.Equal(["Figure", "Hat", "Tail"], ChildNames(character));
        // One renderer belongs to the figure and one to each of the two models.
        Assert.Equal(3, skins.MeshRenderers.Count);
    }

    [Fact]
    public void An_atlas_skin_sets_its_body_and_face_regions_on_the_wearer_s_figure()
    {
        using var rig = new EconomyRig(Catalogue());
        var character = Character(rig);
        var skins = character.AddComponent<BaseCharacterSkinController>();

        skins.SetSkins(["Stripes"]);

        var figure = character.Transform.Find("Figure")!;
        var block = new MaterialPropertyBlock();
        figure.GameObject.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        // Catalogue gives the body the region x 0.5, y 0, w 0.25, h 0.125, and the scale comes
        // first in the vector. Body and face share one renderer and differ only in the parameter
        // name.
        Assert.Equal(new Vector4(0.25f, 0.125f, 0.5f, 0f), block.GetVector(FigureParts.BodyAtlasParameter));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0.5f), block.GetVector(FigureParts.FaceAtlasParameter));
    }

    /// <summary>
    /// Each id stops at a different check: "Nothing" is not in the catalogue, "Bare" has an outfit
    /// without an atlas controller, and "Faceless" and "Shapeless" each lack one region. The
    /// messages are compared word for word, so a change to the wording in the controller must be
    /// made here too.
    /// </summary>
    [Theory]
    [InlineData("Nothing", "Skin Nothing has type None isn't support!!!")]
    [InlineData("Bare", "AtlasController isn't find!!!")]
    [InlineData("Faceless", "Face Character Skin is null!!!")]
    [InlineData("Shapeless", "Body Character Skin is null!!!")]
    public void A_skin_that_cannot_be_worn_is_logged_and_skipped(string id, string message)
    {
        using var rig = new EconomyRig(Catalogue());
        var character = Character(rig);
        var skins = character.AddComponent<BaseCharacterSkinController>();
        using var log = Log.Capture();

        skins.SetSkins([id]);

        // Comparing the whole list means exactly one error: the skin is skipped without follow-on
        // messages.
        Assert.Equal([message], log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The same unknown id gives another message here than through SetSkins, because SetBody
    /// reports the missing data itself.
    /// </summary>
    [Fact]
    public void A_skin_the_catalogue_lacks_is_logged_by_set_body()
    {
        using var rig = new EconomyRig(Catalogue());
        var skins = Character(rig).AddComponent<BaseCharacterSkinController>();
        using var log = Log.Capture();

        skins.SetBody("Nothing");

        Assert.Equal(["Skin data is null"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_colour_mask_tints_every_renderer_and_switches_the_shared_keyword()
    {
        using var rig = new EconomyRig(Catalogue());
        var character = Character(rig);
        var skins = character.AddComponent<BaseCharacterSkinController>();
        skins.SetSkins(["Hat"]);
        var orange = new PlatformColor(1f, 0.5f, 0f);

        skins.EnableColorMask(orange);

        var block = new MaterialPropertyBlock();
        // The loop covers the figure and the worn hat. The keyword is switched on the shared
        // material, while the colour is kept in each renderer's own property block.
        foreach (var renderer in skins.MeshRenderers)
        {
            Assert.True(renderer.SharedMaterial!.IsKeywordEnabled("USE_COLOR_MASK"));
            renderer.GetPropertyBlock(block);
            Assert.Equal(orange, block.GetColor("_MaskColor"));
        }

        skins.DisableColorMask();
        Assert.All(skins.MeshRenderers, r => Assert.False(r.SharedMaterial!.IsKeywordEnabled("USE_COLOR_MASK")));
    }

    /// <summary>
    /// Equipped skins come from the player's profile, bot looks from a random choice that the seed
    /// makes repeatable.
    /// </summary>
    [Fact]
    public void The_player_wears_the_equipped_skin_and_each_bot_a_seeded_look_that_leaves_play_s_draws_alone()
    {
        using var rig = new EconomyRig(Catalogue());
        rig.Player.PlayerSkins.Clear();
        rig.Player.PlayerSkins.Add("Tail");
        // Created inactive so that the controller is attached before activation, which is when it
        // dresses the character.
        var player = Character(rig, active: false);
        player.AddComponent<CharacterPlayerSkinsController>();
        player.SetActive(true);

        // Seeded before the first bot is activated, since the expected list holds only for this
        // seed and this order of bots.
        Tumblers.Utils.RandUtils.Seed(3);
        var worn = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            var bot = Character(rig, active: false);
            bot.AddComponent<CharacterBotSkinsController>();
            bot.SetActive(true);
            // Child 0 is the figure, so child 1 is what the bot wears. Atlas skins show up here
            // too, because their outfit object is also placed under the character.
            worn.Add(ChildNames(bot)[1]);
        }

        Assert.Equal(["Figure", "Tail"], ChildNames(player));
        // Bound to seed 3 and to the catalogue's contents: adding, removing or reordering skins
        // there can change this list. Repeats are allowed, and the default skin can be chosen as
        // well.
        Assert.Equal(["Faceless", "Hat", "Faceless", "Stripes", "DefaultBodyColor", "DefaultBodyColor"], worn);
        // Six bots have chosen their looks and the shared draw count is still 0, so dressing bots
        // does not shift the random numbers gameplay will get.
        Assert.Equal(0, Tumblers.Utils.RandUtils.Draws);
    }

    /// <summary>
    /// Model skins "Hat" and "Tail"; atlas skins "Stripes" (both regions), "Faceless" and "Shapeless" (one
    /// missing each) and "Bare" (an outfit without an atlas controller); the profile's default skin.
    /// </summary>
    internal static SkinsConfig Catalogue()
    {
        var config = EconomyRig.Catalogue([("Stripes", TypeRaritySkin.Common), ("Faceless", TypeRaritySkin.Common), ("Shapeless", TypeRaritySkin.Rare), ("Bare", TypeRaritySkin.Rare)], [("Hat", TypeRaritySkin.Legendary), ("Tail", TypeRaritySkin.Legendary)]);
        // Model skins need a template with a renderer of its own; that renderer is what raises the
        // controller's count when the skin is worn.
        foreach (var skin in config.BodySkins.ObjectSkinDatas)
        {
            skin.SkinObject = Model(skin.IdSkin);
        }

        foreach (var skin in config.BodySkins.SkinDatas)
        {
            skin.SkinObject = GameObject.CreateTemplate(skin.IdSkin);
            // Leaving the controller off this one outfit leads to the "AtlasController isn't
            // find!!!" case.
            if (skin.IdSkin != "Bare")
            {
                skin.SkinObject.AddComponent<AtlasSkinController>();
            }

            // All atlas skins share the same two regions, so the expected vectors do not depend on
            // which complete skin is worn. A null region stands for the missing half of
            // "Shapeless" here and of "Faceless" below.
            skin.CharacterSkin = skin.IdSkin == "Shapeless" ? null : new CharacterSkin { skinRect = new RectangleF(0.5f, 0f, 0.25f, 0.125f) };
            skin.CharacterSkinFace = skin.IdSkin == "Faceless" ? null : new CharacterSkin { skinRect = new RectangleF(0f, 0.5f, 0.5f, 0.5f) };
        }

        return config;
    }

    /// <summary>
    /// Each model gets its own material, named after the skin, so switching a keyword on one does
    /// not touch another.
    /// </summary>
    private static GameObject Model(string name)
    {
        var template = GameObject.CreateTemplate(name);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.DefaultLit, name);
        return template;
    }

    /// <summary>A character whose figure is one renderer carrying both atlas parts.</summary>
    private static GameObject Character(EconomyRig rig, bool active = true)
    {
        var root = new GameObject("Character", rig.Engine.Scenes.PersistentScene);
        // Kept inactive until the atlas parts are assigned, then set to the state the caller asked
        // for. Callers that pass false add their controller first and activate the character
        // themselves.
        root.SetActive(false);
        // The figure must be the first child: the tests expect it at index 0 and worn skins after
        // it.
        var figure = new GameObject("Figure", root.Transform);
        var renderer = figure.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.DefaultLit, "CharacterBody");
        var parts = figure.AddComponent<FigureAtlas>();
        parts.Body = figure.AddComponent<AtlasSkin>();
        parts.Body.MeshRenderer = renderer;
        parts.Body.ShaderUVParameterName = FigureParts.BodyAtlasParameter;
        // Works on the same renderer as the body part, under another shader parameter, so neither
        // overwrites the other's region.
        parts.Face = figure.AddComponent<AtlasSkin>();
        parts.Face.MeshRenderer = renderer;
        parts.Face.ShaderUVParameterName = FigureParts.FaceAtlasParameter;
        root.SetActive(active);
        return root;
    }

    /// <summary>
    /// Returns direct children only, in sibling order, which is how the tests see the order of
    /// wearing.
    /// </summary>
    private static List<string> ChildNames(GameObject root)
    {
        var names = new List<string>();
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            names.Add(root.Transform.GetChild(i).GameObject.Name);
        }

        return names;
    }
}
