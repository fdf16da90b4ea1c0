using System.Collections;
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;

/// <summary>
/// The floating on-screen joystick: a press moves it under the finger (or the mouse), dragging pulls the
/// knob up to <see cref="dragRadius"/> canvas units from the centre, and a released knob springs back.
/// <see cref="Coordinates"/> reads the knob in the unit disc, x right and y up. Main thread, UI events.
/// </summary>
public sealed class FP_Joystick : Component, IUpdatable, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Seconds between a release and the widget going back to rest.</summary>
    public const float ReleaseDelay = 0.1f;

    /// <summary>Offsets shorter than this count as the knob at the centre.</summary>
    public const float SmallestOffset = 1e-5f;

    /// <summary>The movable knob, a child of the joystick.</summary>
    public RectTransform? stick;

    /// <summary>How fast a released knob springs back, per second.</summary>
    public float returnRate = 15f;

    /// <summary>The knob's travel radius in canvas units.</summary>
    public float dragRadius = 65f;

    /// <summary>The widget's opacity when idle and when held.</summary>
    public AlphaControll colorAlpha = new();

    /// <summary>Raised on a press with the coordinates under the finger.</summary>
    public Action<FP_Joystick, Vector2>? OnStartJoystickMovement;

    /// <summary>Raised on every drag with the coordinates.</summary>
    public Action<FP_Joystick, Vector2>? OnJoystickMovement;

    /// <summary>Raised once the widget is back at rest after a release.</summary>
    public Action<FP_Joystick>? OnEndJoystickMovement;

    /// <summary>The widget is shown and takes touches.</summary>
    public bool isEnabled = true;

    /// <summary>A finger holds the joystick.</summary>
    public bool pressed;

    /// <summary>The widget's rest position (anchored), taken when it first became active.</summary>
    public Vector2 startPos;

    /// <summary>The knob's last offset from the centre, in canvas units (y down, as the canvas).</summary>
    public Vector2 stickOffset;

    private bool _returnHandle;
    private RectTransform _rect = null!;
    private CanvasGroup? _group;
    private FrameTask? _release;
    private Action? _onLevelLoad;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    /// <summary>The knob's position in the unit disc: x right, y up.</summary>
    public Vector2 Coordinates
    {
        get
        {
            var up = new Vector2(stickOffset.X, -stickOffset.Y);
            var length = up.Length();
            if (length < dragRadius)
            {
                return dragRadius > 0f ? up / dragRadius : Vector2.Zero;
            }

            return length > 0f ? up / length : Vector2.Zero;
        }
    }

    /// <summary>Whether the knob is springing back.</summary>
    public bool IsReturning => _returnHandle;

    /// <summary>The coordinates as a movement on the ground plane: (x, 0, y).</summary>
    public Vector3 MoveInput()
    {
        var coordinates = Coordinates;
        return new Vector3(coordinates.X, 0f, coordinates.Y);
    }

    public bool IsPressed() => pressed;

    public void Enable(bool enable) => isEnabled = enable;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!isEnabled)
        {
            return;
        }

        var centre = _rect.ScreenRect.Center;
        if (!pressed)
        {
            // A floating joystick: it comes to the finger rather than the finger to it.
            var scale = ScreenScale();
            _rect.AnchoredPosition += (pointer.Position - centre) / scale;
            centre = pointer.Position;
        }

        _returnHandle = false;
        pressed = true;
        _release?.Stop();
        _release = null;
        PlaceStick(pointer.Position, centre);
        OnStartJoystickMovement?.Invoke(this, Coordinates);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (!isEnabled || !pressed)
        {
            return;
        }

        PlaceStick(pointer.Position, _rect.ScreenRect.Center);
        OnJoystickMovement?.Invoke(this, Coordinates);
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        _returnHandle = true;
        _release?.Stop();
        _release = _tasks.Start(Release(), this);
    }

    public void OnUpdate(float deltaTime)
    {
        if (_returnHandle)
        {
            if (stickOffset.Length() > SmallestOffset)
            {
                stickOffset -= stickOffset * MathF.Min(1f, returnRate * deltaTime);
            }
            else
            {
                stickOffset = Vector2.Zero;
                _returnHandle = false;
            }

            if (stick is not null)
            {
                stick.AnchoredPosition = stickOffset;
            }
        }

        if (_group is null)
        {
            return;
        }

        _group.Alpha = isEnabled ? colorAlpha.AlphaFor(pressed) : 0f;
        _group.BlocksRaycasts = isEnabled;
        _group.Interactable = isEnabled;
    }

    /// <summary>Places the knob as a drag to <paramref name="screenPoint"/> would (tests and the autoplay driver use it too).</summary>
    internal void PlaceStick(Vector2 screenPoint, Vector2 centreOnScreen)
    {
        var offset = (screenPoint - centreOnScreen) / ScreenScale();
        var length = offset.Length();
        if (length > dragRadius && length > 0f)
        {
            offset *= dragRadius / length;
        }

        stickOffset = offset;
        if (stick is not null)
        {
            stick.AnchoredPosition = offset;
        }
    }

    protected override void Awake()
    {
        _rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        _onLevelLoad = OnLevelLoad;
        _eventManager.Subscribe<LevelLoad>(_onLevelLoad);
        _eventManager.Subscribe<RestartLevelEvent>(_onLevelLoad);
        startPos = _rect.AnchoredPosition;
        _group = GameObject.GetComponent<CanvasGroup>();
        _returnHandle = true;
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        if (stick is not null && stick.Transform.Parent != Transform)
        {
            stick.Transform.SetParent(Transform, worldPositionStays: false);
        }
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    protected override void OnDestroy()
    {
        _eventManager.Unsubscribe<LevelLoad>(_onLevelLoad!);
        _eventManager.Unsubscribe<RestartLevelEvent>(_onLevelLoad!);
    }

    private IEnumerator Release()
    {
        yield return Wait.Seconds(ReleaseDelay);
        _release = null;
        _returnHandle = true;
        pressed = false;
        _rect.AnchoredPosition = startPos;
        OnEndJoystickMovement?.Invoke(this);
    }

    private void OnLevelLoad()
    {
        // The widget shows its held look as a level begins, until the first press and release.
        pressed = true;
        _returnHandle = true;
    }

    private Vector2 ScreenScale()
    {
        var scale = _rect.ScreenScale;
        return new Vector2(scale.X > 0f ? scale.X : 1f, scale.Y > 0f ? scale.Y : 1f);
    }
}
