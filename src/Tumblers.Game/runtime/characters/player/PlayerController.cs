/*
 * Turns player input into a move direction and jump calls on the character's movement, once per
 * update. Awake subscribes to the level events and starts a frame task that searches the scene
 * until it has a joystick and a camera controller, and then sets isInitialized. Level start raises
 * the second gate, isGameStart, and level finish lowers it; OnUpdate steers only while both are
 * up. Level load and restart share one handler, which brings back the on-screen controls that a
 * finish switched off.
 */
using System.Collections;
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Input;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;

namespace Tumblers.Character;

/// <summary>
/// Steers the player's character while a level runs: the joystick (or the keyboard and gamepad through
/// <see cref="InputPlayer"/>) gives a wish that is turned to the follow camera's view and laid flat on the
/// ground; the jump button, Space or the gamepad's south button jumps (and dives in the air).
/// </summary>
public sealed class PlayerController : Component, IUpdatable
{
    public CharacterMovement? playerMovement;
    public FP_Button? jumpButton;
    public FP_Joystick? joystick;
    public CameraController? cameraController;

    /// <summary>Reads the keyboard and gamepad; found in the scene when not set.</summary>
    public InputPlayer? inputPlayer;

    public bool isInitialized;
    public bool isGameStart;

    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the same delegates that Awake
    /// subscribed.
    /// </summary>
    private Action? _onStart;
    private Action? _onFinish;
    private Action? _onLoad;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private InputState _input = null!;

    private readonly List<FP_Joystick> _foundJoysticks = [];
    private readonly List<CameraController> _foundCameras = [];
    private readonly List<InputPlayer> _foundInputs = [];

    /// <summary>The wish for a joystick or axes reading (x right, y forward) seen from a camera facing <paramref name="cameraRotation"/>.</summary>
    public static Vector3 CameraRelative(Vector2 input, Quaternion cameraRotation)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, cameraRotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        // The limit is on the squared length, so it catches a flat part shorter than 0.0001, too
        // short to give a dependable direction.
        if (flat.LengthSquared() < 1e-8f)
        {
            // Looking straight down: the camera's up points where its forward would have.
            var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
            flat = new Vector3(up.X, 0f, up.Z);
        }

        flat = Vector3.Normalize(flat);
        // A quarter turn of the flat forward: forward (0, 0, -1) gives right (1, 0, 0).
        var right = new Vector3(-flat.Z, 0f, flat.X);
        return right * input.X + flat * input.Y;
    }

    public void OnUpdate(float deltaTime)
    {
        if (!isGameStart || !isInitialized || playerMovement is null)
        {
            return;
        }

        var stick = joystick?.Coordinates ?? Vector2.Zero;
        // The joystick wins; the axes are read only while its knob is exactly at the centre.
        if (stick == Vector2.Zero && inputPlayer is not null)
        {
            stick = new Vector2(inputPlayer.Horizontal, inputPlayer.Vertical);
            // Two full axes give a length of about 1.41, cut back to 1 so that diagonals ask for
            // no more than straight moves; shorter readings keep their strength.
            if (stick.LengthSquared() > 1f)
            {
                stick = Vector2.Normalize(stick);
            }
        }

        // FindControls raises isInitialized only once it holds a camera controller, which this
        // access relies on.
        playerMovement.moveDirection = CameraRelative(stick, cameraController!.Transform.Rotation);
        if (jumpButton is { clicked: true } || _input.JumpPressed)
        {
            playerMovement.Jump();
        }
    }

    protected override void Awake()
    {
        playerMovement ??= GameObject.GetComponent<CharacterMovement>();
        _onStart = OnStartLevel;
        _onFinish = OnFinishLevel;
        _onLoad = OnLevelLoad;
        _eventManager.Subscribe<StartLevel>(_onStart);
        _eventManager.Subscribe<FinishLevel>(_onFinish);
        _eventManager.Subscribe<LevelLoad>(_onLoad);
        _eventManager.Subscribe<RestartLevelEvent>(_onLoad);
        _tasks.Start(FindControls(), this);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    protected override void OnDestroy()
    {
        _eventManager.Unsubscribe<StartLevel>(_onStart!);
        _eventManager.Unsubscribe<FinishLevel>(_onFinish!);
        _eventManager.Unsubscribe<LevelLoad>(_onLoad!);
        _eventManager.Unsubscribe<RestartLevelEvent>(_onLoad!);
    }

    private IEnumerator FindControls()
    {
        while (joystick is null)
        {
            joystick = Find(_foundJoysticks);
            if (joystick is null)
            {
                yield return null;
            }
        }

        while (cameraController is null)
        {
            cameraController = Find(_foundCameras);
            if (cameraController is null)
            {
                yield return null;
            }
        }

        // Searched for once, without waiting: if none is found, movement comes from the joystick
        // alone.
        inputPlayer ??= Find(_foundInputs);
        if (inputPlayer is not null)
        {
            inputPlayer.TurnOnControl();
        }

        isInitialized = true;
    }

    /// <summary>
    /// The list is a buffer reused by the frame-by-frame search, emptied afterwards so it holds no
    /// components; the result is null when nothing was found.
    /// </summary>
    private T? Find<T>(List<T> found) where T : Component
    {
        _scenes.FindObjectsOfType(found);
        var first = found.Count > 0 ? found[0] : null;
        found.Clear();
        return first;
    }

    private void OnStartLevel() => isGameStart = true;

    private void OnFinishLevel()
    {
        isGameStart = false;
        if (playerMovement is not null)
        {
            // OnUpdate no longer writes the direction once the flag is down, so the last wish
            // would otherwise remain set.
            playerMovement.moveDirection = Vector3.Zero;
        }

        jumpButton?.GameObject.SetActive(false);
        if (joystick is not null)
        {
            joystick.isEnabled = false;
        }
    }

    /// <summary>
    /// Leaves isGameStart alone, so after a finish steering still waits for the next StartLevel.
    /// </summary>
    private void OnLevelLoad()
    {
        if (joystick is not null)
        {
            joystick.isEnabled = true;
        }

        jumpButton?.GameObject.SetActive(true);
    }
}
