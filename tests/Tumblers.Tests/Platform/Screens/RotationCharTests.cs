/*
 * Checks how the menu character answers the pointer: a short tap opens the skins window, a long
 * press does nothing, and a drag turns the character. Press plays the gesture frame by frame
 * through the engine's input, and YawOf reads the resulting turn from the object that the handle
 * rotates. The last test goes through a lost session instead, to see the character hidden while
 * the result is open.
 */
using System.Numerics;
using Tumblers.Game;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Screens;

public sealed class RotationCharTests
{
    private const string Spot = "MainMenuWindow/CharacterSpot";

    private static TestGame Menu()
    {
        var game = TestGame.Started();
        game.Host.RunFrames(2);
        Assert.True(game.Engine.Ui.IsShown(Spot));
        return game;
    }

    /// <summary>
    /// The spot is found even while its object is inactive, which the result window test relies on.
    /// </summary>
    private static RotationChar Handle(TestGame game) => game.Engine.Ui.Find(Spot)!.GameObject.GetComponent<RotationChar>()!;

    /// <summary>Holds the pointer down on the character for <paramref name="frames"/> frames, moving it <paramref name="step"/> pixels a frame, then lets go.</summary>
    private static void Press(TestGame game, int frames, float step = 0f)
    {
        var input = game.Engine.Input.Frame;
        var at = game.Engine.Ui.Find(Spot)!.ScreenRect.Center;
        input.PointerPosition = at;
        input.PointerHeld = true;
        // The first step registers the press at the centre before any movement, so the pointer is
        // held for frames + 1 steps in all.
        game.Host.Step();
        for (var i = 0; i < frames; i++)
        {
            at += new Vector2(step, 0f);
            input.PointerPosition = at;
            game.Host.Step();
        }

        input.PointerHeld = false;
        game.Host.Step();
        // Two more frames give the window change time to show before the caller checks it.
        game.Host.RunFrames(2);
    }

    private static float YawOf(TestGame game) => Euler.FromQuaternion(Handle(game).ObjRotation!.Rotation).Y;

    [Fact]
    public void A_quick_tap_on_the_character_opens_the_skins_window()
    {
        var game = Menu();

        Press(game, frames: 3);

        Assert.True(game.Engine.Ui.IsShown("SkinsWindow"));
        Assert.False(game.Engine.Ui.IsShown("MainMenuWindow"));
    }

    [Fact]
    public void A_press_held_past_a_fifth_of_a_second_opens_nothing_and_turns_nothing()
    {
        var game = Menu();
        var yaw = YawOf(game);

        Press(game, frames: 15);

        Assert.True(game.Engine.Ui.IsShown("MainMenuWindow"));
        Assert.False(game.Engine.Ui.IsShown("SkinsWindow"));
        Assert.Equal(yaw, YawOf(game), 3);
    }

    /// <summary>
    /// Ten moves of 10 px make 100 px, and the character turns 0.3 degrees against each: 100 gives
    /// -30, -100 gives 30.
    /// </summary>
    [Theory]
    [InlineData(10f, -30f)]
    [InlineData(-10f, 30f)]
    public void Dragging_across_the_character_spins_it_a_third_of_a_degree_against_each_pixel(float step, float turn)
    {
        var game = Menu();
        var yaw = YawOf(game);

        // Ten frames of ten pixels: a drag, and quick enough that only the drag rule can keep the window shut.
        Press(game, frames: 10, step: step);

        // Both sides are wrapped because the turn may cross zero: a yaw of 10 turned by -30 is
        // -20, the same heading as 340.
        Assert.Equal(Euler.Wrap360(yaw + turn), Euler.Wrap360(YawOf(game)), 2);
        Assert.True(game.Engine.Ui.IsShown("MainMenuWindow"));
    }

    [Fact]
    public void The_character_stays_hidden_under_the_result_window_and_shows_once_it_closes()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        flow.StartSession();
        game.PlayLevel(place: 4, qualified: false);
        Assert.True(game.Host.RunUntil(() => flow.IsMainLoad));
        game.Host.RunFrames(2);
        var handle = Handle(game);

        // The handle and the character it turns are separate objects, so both have to be hidden
        // here and both shown again later.
        Assert.False(handle.GameObject.ActiveSelf);
        Assert.False(handle.ObjRotation!.GameObject.ActiveSelf);

        flow.OnCloseResult();
        game.Host.RunFrames(2);

        Assert.True(handle.GameObject.ActiveSelf);
        Assert.True(handle.ObjRotation.GameObject.ActiveSelf);
    }
}
