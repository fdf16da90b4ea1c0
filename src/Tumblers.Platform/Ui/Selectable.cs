using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>
/// The base of the controls: whether it responds (<see cref="Interactable"/>, and every
/// <see cref="CanvasGroup"/> above it), its state (normal, highlighted under the pointer, pressed,
/// disabled) and the state's tint on its <see cref="TargetGraphic"/>. A control that does not respond still
/// catches the pointer with its graphic, so what lies beneath does not get the press either.
/// </summary>
public abstract class Selectable : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? _targetGraphic;
    private Graphic? _tinted;
    private bool _interactable = true;

    /// <summary>Whether the control responds to the pointer (canvas groups above may still switch it off).</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>The graphic tinted by the state colours; the graphic on the control's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? RectTransform.Graphic ?? GameObject.GetComponent<Graphic>();
        set
        {
            _targetGraphic = value;
            if (IsActiveAndEnabled)
            {
                Retint();
            }
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>While pressed, the control is drawn at this scale about its pivot (1 = no press feel).</summary>
    public float PressedScale { get; set; } = 1f;

    /// <summary>Whether the keys and the gamepad can move the focus onto the control (a HUD control that Space would press by accident says no).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The control the focus lands on first when its window takes the keys, before the reading order's first.</summary>
    public bool IsDefaultSelection { get; set; }

    /// <summary>The control the back key (Escape, the gamepad's east button) presses while it can be reached: a close or back button.</summary>
    public bool IsCancel { get; set; }

    /// <summary>The keys or the gamepad have the focus on the control.</summary>
    public bool IsSelected { get; internal set; }

    /// <summary>The pointer is over the control.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>The pointer went down on the control and is still held.</summary>
    public bool IsPressed { get; private set; }

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed && IsHovered ? SelectionState.Pressed
        : IsHovered || IsSelected ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal Color CurrentTint => State switch
    {
        SelectionState.Disabled => Colors.Disabled,
        SelectionState.Pressed => Colors.Pressed,
        SelectionState.Highlighted => Colors.Highlighted,
        _ => Colors.Normal,
    };

    /// <summary>Whether the control responds now: enabled and interactable, with no canvas group above forbidding it.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled)
        {
            return false;
        }

        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false } group && group.IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPressed = true;
        ApplyPressScale();
        OnPressed(pointer);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData pointer)
    {
        IsPressed = false;
        ApplyPressScale();
    }

    void IPointerEnterHandler.OnPointerEnter(PointerEventData pointer)
    {
        IsHovered = true;
        ApplyPressScale();
    }

    void IPointerExitHandler.OnPointerExit(PointerEventData pointer)
    {
        IsHovered = false;
        ApplyPressScale();
    }

    /// <summary>
    /// The focused control was pressed from the keys (Enter, Space) or the gamepad's south button; true when
    /// it did something. Controls that respond to a click override it.
    /// </summary>
    protected internal virtual bool OnSubmit() => false;

    /// <summary>
    /// A direction key while the control has the focus (x right, y down, one of them ±1); true when the control
    /// used it (a slider's value) so the focus stays.
    /// </summary>
    protected internal virtual bool OnMove(Vector2 direction) => false;

    /// <summary>The pointer went down on a control that responds.</summary>
    protected virtual void OnPressed(PointerEventData pointer)
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Retint();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsPressed = false;
        IsHovered = false;
        IsSelected = false;
        ApplyPressScale();
        if (_tinted is not null && ReferenceEquals(_tinted.TintSource, this))
        {
            _tinted.TintSource = null;
        }

        _tinted = null;
    }

    private void Retint()
    {
        if (_tinted is not null && ReferenceEquals(_tinted.TintSource, this))
        {
            _tinted.TintSource = null;
        }

        _tinted = TargetGraphic;
        if (_tinted is not null)
        {
            _tinted.TintSource = this;
        }
    }

    private void ApplyPressScale()
    {
        if (GameObject is not null)
        {
            RectTransform.StateScale = IsPressed && IsHovered && IsInteractable() ? PressedScale : 1f;
        }
    }

    /// <summary>Where a screen point lies in <paramref name="rect"/>'s drawn rectangle, as fractions (0..1, clamped; y down).</summary>
    protected static Vector2 FractionIn(RectTransform rect, Vector2 screenPoint)
    {
        var r = rect.ScreenRect;
        var x = r.Width > 0f ? (screenPoint.X - r.X) / r.Width : 0f;
        var y = r.Height > 0f ? (screenPoint.Y - r.Y) / r.Height : 0f;
        return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
    }
}
