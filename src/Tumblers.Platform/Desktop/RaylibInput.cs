using Raylib_cs;
using Tumblers.Platform.Input;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Reads raylib's devices into an <see cref="InputFrame"/>: the mouse acts as the pointer (a touch when the
/// left button is down), real touches take over when there are any, keys map onto <see cref="Key"/>, the
/// wheel, gamepad 0's left stick and south button, and window focus. Main thread, once per frame.
/// </summary>
public static class RaylibInput
{
    /// <summary>Stick movement below this is the stick resting, not the player pushing it.</summary>
    public const float StickDeadZone = 0.15f;

    internal static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>Fills <paramref name="frame"/> with what the devices report now.</summary>
    public static void Fill(InputFrame frame) => Fill(frame, rawButtons: null);

    /// <summary>
    /// Fills <paramref name="frame"/> with what the devices report now, the mouse buttons also as
    /// <paramref name="rawButtons"/> heard them, so a click that came and went since the last poll still shows.
    /// </summary>
    internal static void Fill(InputFrame frame, RawMouseButtons? rawButtons)
    {
        frame.KeysDown.Clear();
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (Raylib.IsKeyDown(raylibKey))
            {
                frame.KeysDown.Add(key);
            }
        }

        // A key tapped between two polls is up again already; raylib's queue of presses still has it, and it
        // counts as held for this one frame.
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (KeyOf((KeyboardKey)pressed) is { } key)
            {
                frame.KeysDown.Add(key);
            }
        }

        frame.Touches.Clear();
        var touches = Raylib.GetTouchPointCount();
        var leftDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var rightDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (rawButtons is not null)
        {
            // A press heard elsewhere on the screen is not this window's; the tap then shows at the cursor.
            rawButtons.Listen();
            var listening = touches == 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
            leftDown = rawButtons.LeftHeld(leftDown, listening);
            rightDown = rawButtons.RightHeld(rightDown, listening);
        }

        if (touches > 0)
        {
            frame.PointerPosition = Raylib.GetTouchPosition(0);
            frame.PointerHeld = true;
            for (var i = 1; i < touches; i++)
            {
                frame.Touches.Add(Raylib.GetTouchPosition(i));
            }
        }
        else
        {
            frame.PointerPosition = Raylib.GetMousePosition();
            frame.PointerHeld = leftDown;
        }

        frame.SecondaryHeld = touches == 0 && rightDown;

        // Added rather than set: the engine zeroes it once it has taken a frame's worth.
        frame.ScrollDelta += Raylib.GetMouseWheelMove();

        if (Raylib.IsGamepadAvailable(0))
        {
            var x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            var y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            frame.GamepadStick = new System.Numerics.Vector2(DeadZone(x), DeadZone(y));
            frame.GamepadSouth = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            foreach (var (key, button) in PadMap)
            {
                if (Raylib.IsGamepadButtonDown(0, button))
                {
                    frame.KeysDown.Add(key);
                }
            }
        }
        else
        {
            frame.GamepadStick = System.Numerics.Vector2.Zero;
            frame.GamepadSouth = false;
        }

        frame.HasFocus = Raylib.IsWindowFocused();
    }

    internal static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.PadEast, GamepadButton.RightFaceRight), (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    ];

    private static Key? KeyOf(KeyboardKey raylibKey)
    {
        foreach (var (key, mapped) in KeyMap)
        {
            if (mapped == raylibKey)
            {
                return key;
            }
        }

        return null;
    }

    internal static float DeadZone(float axis) => MathF.Abs(axis) < StickDeadZone ? 0f : Math.Clamp(axis, -1f, 1f);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        ]);
        return [.. map];
    }
}
