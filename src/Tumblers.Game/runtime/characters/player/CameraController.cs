using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Input;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

namespace Tumblers.Character;

/// <summary>
/// The follow camera: orbits <see cref="target"/> at <see cref="distance"/> metres with a yaw (degrees,
/// positive turns right) and a pitch (degrees looking down, kept between the limits), and eases after the
/// target. Look input from <see cref="InputPlayer"/> turns it while rotation is allowed; the mouse wheel
/// zooms only with <see cref="zoomByMouse"/>. With <see cref="lookOverDrops"/> it also tilts down over a
/// hole in the floor (see CameraController.Drops.cs); it comes in front of geometry between it and the
/// target, watches a fall from above and starts again behind the target after one (CameraController.Obstruction.cs).
/// Runs in the late update, after the characters moved.
/// </summary>
public sealed partial class CameraController : Component, ILateUpdatable
{
    /// <summary>When look input turns the camera.</summary>
    public enum RotateWhile
    {
        /// <summary>Every frame.</summary>
        Always,

        /// <summary>While the right mouse button is held, or the left is dragged away from the on-screen controls.</summary>
        ButtonHeld,
    }

    public Transform? target;

    /// <summary>The point looked at, above the target's origin, in metres.</summary>
    public Vector3 targetOffset = new(0f, 0.9f, 0f);

    /// <summary>The distance the camera eases to, in metres.</summary>
    public float distance = 8f;

    public float minDistance = 4f;
    public float maxDistance = 16f;

    /// <summary>Degrees to the right of looking along −Z.</summary>
    public float yaw;

    /// <summary>Degrees looking down.</summary>
    public float pitch = 22f;

    public float minPitch = -10f;
    public float maxPitch = 70f;

    /// <summary>Degrees per look unit.</summary>
    public float rotationSensitivity = 3f;

    /// <summary>Metres per wheel step.</summary>
    public float zoomSensitivity = 1f;

    /// <summary>How quickly the camera catches up with the target, per second; 0 snaps.</summary>
    public float followSpeed = 10f;

    public RotateWhile rotateWhile = RotateWhile.ButtonHeld;

    /// <summary>The mouse wheel changes <see cref="distance"/>.</summary>
    public bool zoomByMouse;

    /// <summary>Hide and hold the cursor while playing (a window setting; headless runs ignore it).</summary>
    public bool lockCursor;

    /// <summary>Where look input comes from; found on the target or in the scene when not set.</summary>
    public InputPlayer? input;

    private Vector3 _followed;
    private bool _hasFollowed;
    private float _currentDistance;
    private bool _dragFromWorld;

    [Inject] private InputState _input = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject(Optional = true)] private UiSystem? _ui = null;

    private Camera? _camera;

    /// <summary>The distance the camera is at now, easing towards <see cref="distance"/>.</summary>
    public float CurrentDistance => _currentDistance;

    public void OnLateUpdate(float deltaTime)
    {
        if (_camera is { Enabled: true } && RotationAllowed())
        {
            ApplyLook(input?.Look ?? Vector2.Zero);
        }

        if (zoomByMouse && _input.ScrollDelta != 0f)
        {
            Zoom(_input.ScrollDelta);
        }

        EaseDropLook(deltaTime);
        Follow(deltaTime);
    }

    /// <summary>Turns the camera by a look input (x right, y up).</summary>
    public void ApplyLook(Vector2 look)
    {
        yaw = Euler.Wrap360(yaw + look.X * rotationSensitivity);
        pitch = Math.Clamp(pitch - look.Y * rotationSensitivity, minPitch, maxPitch);
    }

    /// <summary>Moves the distance by wheel steps (positive comes closer), within the limits.</summary>
    public void Zoom(float steps) => distance = Math.Clamp(distance - steps * zoomSensitivity, minDistance, maxDistance);

    /// <summary>Puts the camera where it belongs now, without easing.</summary>
    public void Snap()
    {
        _hasFollowed = false;
        Follow(0f);
    }

    /// <summary>The orbit's rotation: the camera looks along its forward at the target.</summary>
    public Quaternion Orbit => Euler.ToQuaternion(new Vector3(-CurrentPitch, -yaw, 0f));

    /// <summary>The pitch the camera looks down at now: <see cref="pitch"/> plus the tilt over a drop, within the limits.</summary>
    public float CurrentPitch => _dropShare > 0f ? Math.Clamp(pitch + (_dropShare * dropLookPitch), minPitch, maxPitch) : pitch;

    protected override void Awake() => _camera = GameObject.GetComponent<Camera>();

    protected override void OnEnable()
    {
        _currentDistance = distance;
        _updates.Subscribe(this);
        ListenForDrops();
    }

    protected override void OnDisable()
    {
        _updates.Unsubscribe(this);
        StopListeningForDrops();
    }

    private bool RotationAllowed()
    {
        if (rotateWhile == RotateWhile.Always)
        {
            return true;
        }

        if (_input.PointerPressed)
        {
            _dragFromWorld = _ui is null || !_ui.IsPointerOverUi;
        }

        if (!_input.PointerHeld)
        {
            _dragFromWorld = false;
        }

        return _input.SecondaryHeld || (_input.PointerHeld && _dragFromWorld);
    }

    private void Follow(float deltaTime)
    {
        if (target is null)
        {
            return;
        }

        TakeUpSettle();
        if (TargetFallingAway(target.Position))
        {
            // Held where it was, looking down at the target as it drops: never under the course.
            Transform.LookAt(target.Position + targetOffset);
            return;
        }

        var aim = target.Position + targetOffset;
        var ease = followSpeed <= 0f || !_hasFollowed ? 1f : 1f - MathF.Exp(-followSpeed * deltaTime);
        _followed = _hasFollowed ? Vector3.Lerp(_followed, aim, ease) : aim;
        _currentDistance = _hasFollowed ? _currentDistance + (distance - _currentDistance) * ease : distance;
        _hasFollowed = true;

        var rotation = Orbit;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var wanted = _currentDistance * (1f - (_dropShare * dropLookPull));
        Transform.Position = _followed - forward * ClearDistance(_followed, forward, wanted, deltaTime);
        Transform.Rotation = rotation;
    }
}
