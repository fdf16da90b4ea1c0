/*
 * Drives the menu character through a private Rig built on an economy game, and checks where it
 * stands, how it hops after a win and which skin it wears. A test builds the rig, sends window or
 * skin events or calls the menu controllers, steps the host where motion matters, and reads the
 * result back through the rig's properties. The rig's constructor steps one frame itself, so a
 * test starts from a character that has already been through a frame. Disposing the rig disposes
 * the economy game under it.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Skins;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Appearance;

public class MenuCharacterTests
{
    private sealed class WindowStub : Window
    {
        /// <summary>
        /// Open assigns this after AddComponent has created the component and before it sends the
        /// event, so handlers see the right window type.
        /// </summary>
        public MainSceneWindows Kind;

        public override MainSceneWindows Type => Kind;
    }

    private sealed class Rig : IDisposable
    {
        private readonly EconomyRig _economy;

        /// <summary>
        /// Two ways to get a character: with onBackdrop it comes from the real MenuBackdrop, and
        /// withBody is then ignored, so Body stays null. Otherwise it is put together by hand on a
        /// podium object. The frame time is fixed per rig, because the hop's height after each step
        /// depends on it.
        /// </summary>
        public Rig(bool withBody = false, bool onBackdrop = false, float frameSeconds = 0.5f)
        {
            _economy = new(SkinCatalogue.Create(), frameSeconds: frameSeconds);
            if (onBackdrop)
            {
                Menu = MenuBackdrop.Build(_economy.Engine.Scenes.PersistentScene).GameObject.GetComponent<CharacterMenuController>()!;
                Skins = Menu.SkinController!;
                _economy.Host.Step();
                return;
            }

            var spot = new GameObject("Podium", _economy.Engine.Scenes.PersistentScene);
            var character = new GameObject("MenuCharacter", spot.Transform);
            // The podium stays at the origin, so this is also the world position that the
            // main-menu test expects the character to return to.
            character.Transform.Position = new Vector3(-0.6f, 0.9f, 0f);
            if (withBody)
            {
                // The body is in place before Build and the first step. It starts kinematic and
                // without gravity so that it holds still; the hop test checks that the win has
                // switched both flags.
                character.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0.8f, 0f);
                var body = character.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                Body = body;
            }

            Menu = MenuCharacter.Build(character.Transform, scale: 1.25f);
            Skins = Menu.SkinController!;
            _economy.Host.Step();
        }

        public CharacterMenuController Menu { get; }

        public Rigidbody? Body { get; }

        public void Step() => _economy.Host.Step();

        public CharacterSkinsMenuController Skins { get; }

        public Vector3 Position => Menu.CharObject!.Transform.Position;

        /// <summary>
        /// Makes a new window object for each call and announces it with OnWindowChanged. No step
        /// follows, and the tests read the position straight away, so they rely on the event being
        /// handled within Send.
        /// </summary>
        public void Open(MainSceneWindows type)
        {
            var window = new GameObject("Window" + type, _economy.Engine.Scenes.PersistentScene).AddComponent<WindowStub>();
            window.Kind = type;
            _economy.Events.Send(new OnWindowChanged(window));
        }

        public void Choose(string skinId) => _economy.Events.Send(new ChangePlayerSkinEvent(skinId));

        public Texture? BodyTexture => Skins.BodyAtlasSkin!.SharedMaterial!.MainTexture;

        public void Dispose() => _economy.Dispose();
    }

    [Fact]
    public void The_settings_window_moves_the_character_out_of_view_and_the_main_menu_brings_it_back()
    {
        using var rig = new Rig();

        rig.Open(MainSceneWindows.Settings);
        // Hiding moves the character 1000 units down instead of switching it off, which is why the
        // position alone tells whether it is in view.
        Assert.Equal(new Vector3(0f, -1000f, 0f), rig.Position);

        rig.Open(MainSceneWindows.MainMenu);
        Assert.Equal(new Vector3(-0.6f, 0.9f, 0f), rig.Position);
        Assert.Equal("Idle", rig.Menu.CurrentAnimation);
    }

    [Theory]
    [InlineData(MainSceneWindows.MainMenu)]
    [InlineData(MainSceneWindows.Skins)]
    [InlineData(MainSceneWindows.BattlePass)]
    public void Every_window_that_shows_the_character_brings_it_back_onto_the_podium_after_the_shop_hid_it(MainSceneWindows window)
    {
        using var rig = new Rig(onBackdrop: true);

        rig.Open(MainSceneWindows.Shop);
        Assert.Equal(CharacterMenuController.HiddenPosition, rig.Position);

        rig.Open(window);
        Assert.Equal(MenuBackdrop.CharacterSpot, rig.Position);
        Assert.Equal("Idle", rig.Menu.CurrentAnimation);
    }

    [Fact]
    public void Without_a_body_the_won_session_s_hop_rises_under_gravity_and_lands_where_it_took_off()
    {
        // Quarter-second frames put the samples at t = 0.25, 0.5 and 0.75, and the landing in the
        // fourth frame.
        using var rig = new Rig(frameSeconds: 0.25f);
        var start = rig.Position;

        rig.Menu.SetWin();
        Assert.True(rig.Menu.IsHopping);
        Assert.Equal("Hop", rig.Menu.CurrentAnimation);
        var heights = new List<float>();
        for (var frame = 0; frame < 3; frame++)
        {
            rig.Step();
            heights.Add(rig.Position.Y - start.Y);
        }

        // t seconds after a 3.75 m/s take-off: 3.75 t − 9.81 t² / 2 metres up, at t = 0.25, 0.5 and 0.75.
        Assert.Equal([0.63094f, 0.64875f, 0.05344f], heights.Select(h => MathF.Round(h, 5)));
        Assert.Equal((start.X, start.Z), (rig.Position.X, rig.Position.Z));
        Assert.True(rig.Menu.IsHopping);

        // At t = 1 the same formula gives 3.75 − 4.905 = −1.155 m, below the take-off height, so
        // this frame ends the hop. The position must equal the start exactly, not the computed
        // height under it.
        rig.Step();
        Assert.False(rig.Menu.IsHopping);
        Assert.Equal(start, rig.Position);
    }

    [Fact]
    public void A_chosen_skin_shows_over_the_equipped_one_until_the_main_menu_opens()
    {
        using var rig = new Rig();
        Assert.Equal("DefaultBodyColor", rig.Skins.ShownSkinId);

        rig.Choose("Bee");
        Assert.Equal("Bee", rig.Skins.ShownSkinId);
        Assert.True(rig.Skins.AtlasSkins!.ActiveSelf);
        Assert.True(IsShipped(rig.BodyTexture, "skins/menu/Bee_body.png"));

        // Choosing the Bee only previewed it and equipped nothing, so opening the main menu falls
        // back to the equipped default.
        rig.Open(MainSceneWindows.MainMenu);
        Assert.Equal("DefaultBodyColor", rig.Skins.ShownSkinId);
    }

    [Fact]
    public void A_model_skin_shows_its_costumed_figure_alone()
    {
        using var rig = new Rig();

        rig.Choose("Dragon");

        Assert.False(rig.Skins.AtlasSkins!.ActiveSelf);
        Assert.True(rig.Skins.ObjSkins!.ActiveSelf);
        // Collects the id of each costume whose first object is active, so a costume left on
        // beside the Dragon would show up as an extra entry.
        var shown = new List<string>();
        foreach (var skin in rig.Skins.CharSkins)
        {
            if (skin.SkinObjs[0].ActiveSelf)
            {
                shown.Add(skin.IdSkin);
            }
        }

        Assert.Equal(["Dragon"], shown);
    }

    [Fact]
    public void A_won_session_s_hop_throws_the_character_up_and_rights_it_as_it_flies()
    {
        using var rig = new Rig(withBody: true);
        var body = rig.Body!;
        // Tilted half a radian about X to give the righting torque something to correct; turning
        // back means a negative angular velocity about X.
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        rig.Menu.SetWin();
        rig.Step();
        // Read after the first step, because gravity keeps slowing the rise and a later reading
        // could already be downward.
        var rising = body.Velocity.Y;
        rig.Step();

        Assert.False(body.IsKinematic);
        Assert.True(body.UseGravity);
        Assert.Equal("Hop", rig.Menu.CurrentAnimation);
        Assert.True(rising > 0f, $"the hop goes up, not {rising}");
        Assert.True(body.AngularVelocity.X < 0f, $"the righting torque turns the tilt back, not {body.AngularVelocity}");
    }

    [Theory]
    [InlineData("Nope", "CharacterSkinsMenuController: Unknown type None skin!!!")]
    [InlineData("", "CharacterSkinsMenuController: Unknown type None skin!!!")]
    public void A_skin_the_switcher_cannot_show_is_logged_and_the_look_stays(string id, string message)
    {
        using var rig = new Rig();
        // Capture starts once the rig is built, so only what SetSkin logs is compared.
        using var log = Log.Capture();

        rig.Skins.SetSkin(id);

        Assert.Equal([message], log.Messages(LogLevel.Error));
        Assert.Equal("DefaultBodyColor", rig.Skins.ShownSkinId);
    }

    [Fact]
    public void The_switcher_s_own_steps_log_an_empty_id_and_a_model_skin_asked_for_as_an_atlas_skin()
    {
        // Calls the switcher's inner steps directly, past SetSkin, because each has its own
        // message. An empty id and a model skin's id both leave the shown skin as it was.
        using var rig = new Rig();
        using var log = Log.Capture();

        rig.Skins.SetBodySkin("");
        rig.Skins.SetAtlasSkin("Dino");

        Assert.Equal(["Skin id is empty or null!!!", "Skin for menu don't find!!!"], log.Messages(LogLevel.Error));
        Assert.Equal("DefaultBodyColor", rig.Skins.ShownSkinId);
    }

    /// <summary>
    /// Compares texel bytes, not references, since the new SkinTextures here is a different
    /// instance from the one the menu uses. A null texture, one that is no Texture2D, or an asset
    /// that isn't found gives false.
    /// </summary>
    private static bool IsShipped(Texture? texture, string asset) =>
        texture is Texture2D worn && new SkinTextures().Get(asset) is { } shipped && worn.Bytes.SequenceEqual(shipped.Bytes);
}
