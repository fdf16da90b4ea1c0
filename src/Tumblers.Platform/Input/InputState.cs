using System.Numerics;

namespace Tumblers.Platform.Input;

/// <summary>
/// The game's view of the input devices, stable for a whole frame: held state plus what went down or up
/// since the previous frame. The engine advances it once per frame from the backend's <see cref="InputFrame"/>.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _previous = [];
    private bool _pointerHeld;
    private bool _pointerWasHeld;
    private bool _southHeld;
    private bool _southWasHeld;

    /// <summary>The frame the backend fills; read by <see cref="Advance"/>.</summary>
    public InputFrame Frame { get; } = new();

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool PointerHeld => _pointerHeld;

    /// <summary>The secondary pointer button (right mouse button) is held.</summary>
    public bool SecondaryHeld { get; private set; }

    public bool PointerPressed => _pointerHeld && !_pointerWasHeld;

    public bool PointerReleased => !_pointerHeld && _pointerWasHeld;

    public IReadOnlyList<Vector2> Touches => Frame.Touches;

    public bool HasFocus { get; private set; } = true;

    /// <summary>The back key (Escape; Android's back button on phones) went down this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>The jump button went down this frame: Space or the gamepad's south button.</summary>
    public bool JumpPressed => GetKeyDown(Key.Space) || (_southHeld && !_southWasHeld);

    /// <summary>
    /// The player last used the keys or a gamepad rather than the pointer: a key or button went down or the
    /// stick was pushed more recently than the pointer was pressed or moved. Menus then show the focus and
    /// the HUD hides its touch controls.
    /// </summary>
    public bool KeysOrPadInUse { get; private set; }

    /// <summary>The back key went down this frame: Escape or the gamepad's east button.</summary>
    public bool CancelPressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.PadEast);

    /// <summary>The focused control is pressed this frame: Enter, Space or the gamepad's south button.</summary>
    public bool SubmitPressed => GetKeyDown(Key.Enter) || JumpPressed;

    /// <summary>The pause key went down this frame: Escape, P or the gamepad's start button.</summary>
    public bool PausePressed => GetKeyDown(Key.Escape) || GetKeyDown(Key.P) || GetKeyDown(Key.PadStart);

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);

    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);

    /// <summary>
    /// "Horizontal" (A/D, Left/Right, the stick's x) or "Vertical" (S/W, Down/Up, the stick's y), in −1..1;
    /// keys give ±1, the stick its own value when it is pushed further.
    /// </summary>
    public float GetAxis(string axis)
    {
        float keys, stick;
        switch (axis)
        {
            case "Horizontal":
                keys = (GetKey(Key.D) || GetKey(Key.Right) ? 1f : 0f) - (GetKey(Key.A) || GetKey(Key.Left) ? 1f : 0f);
                stick = Frame.GamepadStick.X;
                break;
            case "Vertical":
                keys = (GetKey(Key.W) || GetKey(Key.Up) ? 1f : 0f) - (GetKey(Key.S) || GetKey(Key.Down) ? 1f : 0f);
                stick = Frame.GamepadStick.Y;
                break;
            default:
                throw new ArgumentException($"Unknown axis '{axis}'", nameof(axis));
        }

        return Math.Clamp(MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys, -1f, 1f);
    }

    /// <summary>Takes the backend's frame as the new state; called by the engine at the start of a frame.</summary>
    public void Advance()
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(Frame.KeysDown);
        _pointerWasHeld = _pointerHeld;
        _pointerHeld = Frame.PointerHeld;
        SecondaryHeld = Frame.SecondaryHeld;
        _southWasHeld = _southHeld;
        _southHeld = Frame.GamepadSouth;
        PointerDelta = Frame.PointerPosition - PointerPosition;
        PointerPosition = Frame.PointerPosition;
        ScrollDelta = Frame.ScrollDelta;
        Frame.ScrollDelta = 0f;
        HasFocus = Frame.HasFocus;
        Frame.EndFrame();
        NoteDevice();
    }

    private void NoteDevice()
    {
        if (PointerPressed || PointerDelta.LengthSquared() > 4f || ScrollDelta != 0f)
        {
            KeysOrPadInUse = false;
            return;
        }

        if ((_southHeld && !_southWasHeld) || Frame.GamepadStick != Vector2.Zero)
        {
            KeysOrPadInUse = true;
            return;
        }

        foreach (var key in _held)
        {
            if (!_previous.Contains(key))
            {
                KeysOrPadInUse = true;
                return;
            }
        }
    }
}
