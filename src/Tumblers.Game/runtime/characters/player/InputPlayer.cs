using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Input;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

/// <summary>
/// Reads the player's devices once a frame: the look input always (mouse movement, in look units), and,
/// while control is on, the two move axes and five action buttons, from the keyboard and gamepad or, with
/// <see cref="UseMobileInput"/>, from the on-screen joystick.
/// </summary>
public sealed class InputPlayer : Component, IUpdatable
{
    /// <summary>Look units per screen pixel of mouse movement.</summary>
    public const float LookPerPixel = 0.1f;

    public Key CrouchKey = Key.LeftControl;
    public Key RunKey = Key.LeftShift;
    public Key JumpKey = Key.Space;
    public Key HitKey = Key.E;
    public Key DashKey = Key.F;

    /// <summary>Take movement from the on-screen joystick instead of the keyboard.</summary>
    public bool UseMobileInput;

    /// <summary>The on-screen joystick read with <see cref="UseMobileInput"/>.</summary>
    public FP_Joystick? Joystick;

    private bool _control;
    private float _inputX;
    private float _inputZ;
    private bool _crouch;
    private bool _jump;
    private bool _run;
    private bool _dash;
    private bool _hit;
    private Vector2 _look;

    [Inject] private InputState _input = null!;
    [Inject] private UpdateDispatcher _updates = null!;

    public bool IsJump => _jump;

    public bool IsCrouch => _crouch;

    public bool IsRun => _run;

    public bool IsHit => _hit;

    public bool IsDash => _dash;

    public float Horizontal => _inputX;

    public float Vertical => _inputZ;

    /// <summary>This frame's look input: x to the right, y up.</summary>
    public Vector2 Look => _look;

    public bool IsControlOn => _control;

    public void TurnOnControl() => _control = true;

    public void TurnOffControl()
    {
        _control = false;
        _inputX = 0f;
        _inputZ = 0f;
        _crouch = _jump = _run = _dash = _hit = false;
    }

    public void OnUpdate(float deltaTime)
    {
        // Screen y grows downwards; looking up is a mouse moved up.
        var delta = _input.PointerDelta;
        _look = new Vector2(delta.X, -delta.Y) * LookPerPixel;
        if (!_control)
        {
            return;
        }

        if (UseMobileInput)
        {
            var move = Joystick?.MoveInput() ?? Vector3.Zero;
            _inputX = move.X;
            _inputZ = move.Z;
        }
        else
        {
            _inputX = _input.GetAxis("Horizontal");
            _inputZ = _input.GetAxis("Vertical");
        }

        _crouch = _input.GetKey(CrouchKey);
        _run = _input.GetKey(RunKey);
        _jump = _input.GetKey(JumpKey);
        _dash = _input.GetKey(DashKey);
        _hit = _input.GetKey(HitKey);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);
}
