using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A bar whose handle shows a <see cref="Value"/> 0..1 and a <see cref="Size"/> (the visible share of what
/// it scrolls). Dragging the handle moves the value; pressing the track beside it jumps there first. A
/// scroll view drives its scrollbars and listens to them.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler
{
    private UiEvent<float>? _onValueChanged;
    private float _value;
    private float _size = 0.2f;
    private RectTransform? _handleRect;
    private SlideDirection _direction;
    private float _grabOffset;

    public UiEvent<float> OnValueChanged => OwnEvent(ref _onValueChanged);

    /// <summary>Where the handle is, 0..1 along <see cref="Direction"/>; setting a different value reports it.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction of the track, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>The handle, placed by its anchors inside its parent (the track).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SlideDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer)
    {
    }

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        if (IsInteractable())
        {
            MoveTo(pointer.Position);
        }
    }

    protected override void OnPressed(PointerEventData pointer)
    {
        // Held by the handle, the value keeps the grab point under the pointer; on the track the handle centres on it.
        var at = Along(pointer.Position);
        var start = (1f - _size) * _value;
        _grabOffset = at >= start && at <= start + _size ? at - start : _size * 0.5f;
        MoveTo(pointer.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void MoveTo(Vector2 position)
    {
        var room = 1f - _size;
        if (room > 0f)
        {
            Value = (Along(position) - _grabOffset) / room;
        }
    }

    /// <summary>The pointer's place along the track, 0..1 in the direction the value grows.</summary>
    private float Along(Vector2 position)
    {
        var track = _handleRect?.ParentRect ?? RectTransform;
        var at = FractionIn(track, position);
        return _direction switch
        {
            SlideDirection.LeftToRight => at.X,
            SlideDirection.RightToLeft => 1f - at.X,
            SlideDirection.TopToBottom => at.Y,
            _ => 1f - at.Y,
        };
    }

    private void Set(float value, bool notify)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == _value)
        {
            return;
        }

        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        if (_handleRect is null)
        {
            return;
        }

        var start = (1f - _size) * _value;
        var (min, max) = _direction switch
        {
            SlideDirection.LeftToRight => (new Vector2(start, 0f), new Vector2(start + _size, 1f)),
            SlideDirection.RightToLeft => (new Vector2(1f - start - _size, 0f), new Vector2(1f - start, 1f)),
            SlideDirection.TopToBottom => (new Vector2(0f, start), new Vector2(1f, start + _size)),
            _ => (new Vector2(0f, 1f - start - _size), new Vector2(1f, 1f - start)),
        };
        _handleRect.AnchorMin = min;
        _handleRect.AnchorMax = max;
    }
}
