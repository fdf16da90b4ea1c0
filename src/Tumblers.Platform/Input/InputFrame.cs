using System.Numerics;

namespace Tumblers.Platform.Input;

/// <summary>
/// What the devices report for one frame: the host's backend fills it before the frame runs (the window
/// from raylib, tests and the autoplay driver by hand). Positions are screen pixels, origin top left.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Keys held down this frame.</summary>
    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>The pointer (mouse, or the first touch) position.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The primary pointer button (left mouse button, or a finger on the screen) is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The secondary pointer button (right mouse button) is held.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>Wheel movement this frame (positive = away from the user).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Touch points other than the pointer, for multi-touch.</summary>
    public List<Vector2> Touches { get; } = [];

    /// <summary>The first gamepad's left stick, each axis in −1..1 (x right, y up), zero when none is attached.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>The first gamepad's south face button (jump).</summary>
    public bool GamepadSouth { get; set; }

    /// <summary>Whether the window has focus.</summary>
    public bool HasFocus { get; set; } = true;
}
