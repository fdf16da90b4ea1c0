/*
 * Keeps one number inside a range and mirrors it in the anchors of two optional rectangles. A
 * press or drag becomes a fraction of an area, then a value through NormalizedValue and Value,
 * while direction keys add a step to Value. All of these, and the range and rounding setters, end
 * in Set, which clamps, rounds, stores, redraws and then reports. UpdateVisuals goes the other
 * way, from the stored value back to a fraction, so it must run after a change to the value,
 * range, direction or either rectangle.
 */
using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider. <see cref="FillRect"/> is stretched from the start to the value and <see cref="HandleRect"/>
/// placed at it (both by their anchors inside their parent, which is also the area the pointer maps onto).
/// Changes report through <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IBeginDragHandler, IDragHandler
{
    private UiEvent<float>? _onValueChanged;
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SlideDirection _direction;

    /// <summary>
    /// Made on first use; a copied slider gets an empty list of its own, because OwnEvent compares
    /// the list's owner.
    /// </summary>
    public UiEvent<float> OnValueChanged => OwnEvent(ref _onValueChanged);

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            // Pulls the value into the new range and may report it. With the defaults, setting the
            // minimum to 10 first gives a range of 1..10, so the value goes from 0 to 1.
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>The value, kept within min..max; setting a different value reports it.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so an empty range counts as its start.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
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

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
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
            SetFromPointer(pointer.Position);
        }
    }

    protected override void OnPressed(PointerEventData pointer) => SetFromPointer(pointer.Position);

    /// <summary>Along its own axis a direction key steps the value by a tenth of the range (one for whole numbers).</summary>
    protected internal override bool OnMove(Vector2 direction)
    {
        var horizontal = _direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;
        // Vertical sliders negate Y, so a negative Y raises a BottomToTop value; the flip below
        // reverses that for TopToBottom.
        var along = horizontal ? direction.X : -direction.Y;
        if (along == 0f || !IsInteractable())
        {
            return false;
        }

        if (_direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom)
        {
            along = -along;
        }

        var step = WholeNumbers ? 1f : (MaxValue - MinValue) / 10f;
        Value += along * step;
        // True even at the end of the range, where Set clamps the step away and nothing is
        // reported.
        return true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 position)
    {
        // The handle's parent wins over the fill's; with neither, the slider's own rectangle is
        // the area.
        var area = (_handleRect ?? _fillRect)?.ParentRect ?? RectTransform;
        var at = FractionIn(area, position);
        NormalizedValue = _direction switch
        {
            SlideDirection.LeftToRight => at.X,
            SlideDirection.RightToLeft => 1f - at.X,
            SlideDirection.TopToBottom => at.Y,
            _ => 1f - at.Y,
        };
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so reversed bounds are sorted
        // first.
        var low = MathF.Min(_min, _max);
        var high = MathF.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (_wholeNumbers)
        {
            // Halves move outwards: 2.5 becomes 3, where the default rounding would give 2.
            value = MathF.Round(value, MidpointRounding.AwayFromZero);
        }

        // An unchanged value still needs a redraw, as the range may have moved: 0.5 fills half of
        // 0..1 but a quarter of 0..2.
        if (value == _value)
        {
            UpdateVisuals();
            return;
        }

        // Stored and drawn before reporting, so a listener that reads the slider sees the new
        // state.
        _value = value;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (_fillRect is not null)
        {
            // The fill runs from the starting edge to the value: RightToLeft at 0.25 spans x from
            // 0.75 to 1.
            var (min, max) = _direction switch
            {
                SlideDirection.LeftToRight => (new Vector2(0f, 0f), new Vector2(n, 1f)),
                SlideDirection.RightToLeft => (new Vector2(1f - n, 0f), new Vector2(1f, 1f)),
                SlideDirection.TopToBottom => (new Vector2(0f, 0f), new Vector2(1f, n)),
                _ => (new Vector2(0f, 1f - n), new Vector2(1f, 1f)),
            };
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }

        if (_handleRect is not null)
        {
            // Both anchors meet at the value along the slider's axis, so the handle's length there
            // comes from its size delta and doesn't stretch.
            var (min, max) = _direction switch
            {
                SlideDirection.LeftToRight => (new Vector2(n, 0f), new Vector2(n, 1f)),
                SlideDirection.RightToLeft => (new Vector2(1f - n, 0f), new Vector2(1f - n, 1f)),
                SlideDirection.TopToBottom => (new Vector2(0f, n), new Vector2(1f, n)),
                _ => (new Vector2(0f, 1f - n), new Vector2(1f, 1f - n)),
            };
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }
}
