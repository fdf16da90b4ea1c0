/*
 * Starts a real game, waits for the touch controls and then switches between keyboard, pointer and
 * gamepad to see them hide and return. Each switch is followed by two frames before the result is
 * read.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Platform.Input;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.PlayerControl;

public class TouchControlsTests
{
    [Fact]
    public void The_joystick_and_jump_button_hide_while_the_keys_or_a_pad_are_in_use_and_return_with_the_pointer()
    {
        var game = TestGame.Started(level: "3", seed: 3);
        Assert.True(game.Host.RunUntil(() => game.Engine.Ui.IsShown(DevArenaBuilder.ControlsName), maxFrames: 60 * 20));
        var controls = game.Engine.Ui.Find(DevArenaBuilder.ControlsName)!.GameObject;
        var group = controls.GetComponent<CanvasGroup>()!;
        var input = game.Engine.Input.Frame;
        Assert.Equal(1f, group.Alpha);

        input.Press(Key.W);
        game.Host.RunFrames(2);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        // The key is let go first, so that it no longer counts as in use when the pointer takes
        // over.
        input.Release(Key.W);

        input.PressPointer(new Vector2(640f, 360f));
        // Press and release both come before the next frame, so even so short a tap must bring the
        // controls back.
        input.ReleasePointer(new Vector2(640f, 360f));
        game.Host.RunFrames(2);
        Assert.Equal(1f, group.Alpha);

        input.GamepadStick = new Vector2(0f, 1f);
        game.Host.RunFrames(2);
        Assert.True(controls.GetComponent<TouchControlsHider>()!.IsHidden);
    }
}
