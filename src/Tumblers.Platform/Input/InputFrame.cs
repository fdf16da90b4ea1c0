using System.Numerics;

namespace Tumblers.Platform.Input;

/// <summary>
/// What the devices report for one frame: the host's backend fills it before the frame runs (the window
/// from raylib, tests and the autoplay driver by hand). Positions are screen pixels, origin top left.
/// </summary>
/// <remarks>
/// A backend that hears device events rather than reading held state reports them with <see cref="Press"/>,
/// <see cref="Release"/>, <see cref="PressPointer"/> and <see cref="ReleasePointer"/>: a release that arrives
/// in the same frame as its press takes effect after that frame, so a quick tap still reads as one frame held.
/// </remarks>
public sealed class InputFrame
{
    private readonly HashSet<Key> _pressedThisFrame = [];
    private readonly HashSet<Key> _releaseAfterFrame = [];
    private bool _pointerPressedThisFrame;
    private bool _pointerReleaseAfterFrame;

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

    /// <summary>A key went down.</summary>
    public void Press(Key key)
    {
        KeysDown.Add(key);
        _pressedThisFrame.Add(key);
        _releaseAfterFrame.Remove(key);
    }

    /// <summary>A key came up; when it went down in this same frame it still counts as held for this frame.</summary>
    public void Release(Key key)
    {
        if (_pressedThisFrame.Contains(key))
        {
            _releaseAfterFrame.Add(key);
            return;
        }

        KeysDown.Remove(key);
    }

    /// <summary>The primary pointer button went down at <paramref name="position"/>.</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        PointerHeld = true;
        _pointerPressedThisFrame = true;
        _pointerReleaseAfterFrame = false;
    }

    /// <summary>
    /// The primary pointer button came up at <paramref name="position"/>; when it went down in this same frame
    /// it still counts as held for this frame, so the press and the click are not lost.
    /// </summary>
    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (_pointerPressedThisFrame)
        {
            _pointerReleaseAfterFrame = true;
            return;
        }

        PointerHeld = false;
    }

    /// <summary>Called once the frame's state has been taken: applies the releases held back for it.</summary>
    internal void EndFrame()
    {
        foreach (var key in _releaseAfterFrame)
        {
            KeysDown.Remove(key);
        }

        _releaseAfterFrame.Clear();
        _pressedThisFrame.Clear();
        if (_pointerReleaseAfterFrame)
        {
            PointerHeld = false;
        }

        _pointerReleaseAfterFrame = false;
        _pointerPressedThisFrame = false;
    }
}
