using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A scroll view: moves its <see cref="Content"/> inside the <see cref="Viewport"/> (its own rectangle unless
/// set) by dragging, the wheel and its scrollbars, kept within the content's edges. Scrolling moves the
/// content on screen only: its laid-out rectangle stays where its anchors put it. The normalized position
/// is 0..1 per axis: horizontally 0 shows the left edge, vertically 1 shows the top (0 the bottom). An axis
/// whose content fits the viewport does not scroll. Put a <see cref="RectMask"/> on the viewport to clip.
/// </summary>
public sealed class ScrollRect : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UiEvent<Vector2>? _onValueChanged;
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    private Action<float>? _onHorizontalBar;
    private Action<float>? _onVerticalBar;
    private Vector2 _scrolled;
    private Vector2 _hidden;
    private float _pendingX = float.NaN;
    private float _pendingY = float.NaN;
    private Vector2 _notified = new(float.NaN, float.NaN);

    /// <summary>Reports the normalized position after it changed (by input, code or the content's size), during the UI update.</summary>
    public UiEvent<Vector2> OnValueChanged => OwnEvent(ref _onValueChanged);

    public RectTransform? Content
    {
        get => _content;
        set
        {
            if (_content is not null && !ReferenceEquals(_content, value))
            {
                _content.ScrollOffset = Vector2.Zero;
            }

            _content = value;
        }
    }

    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => Rebind(ref _horizontalScrollbar, value, ref _onHorizontalBar, OnHorizontalBar);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => Rebind(ref _verticalScrollbar, value, ref _onVerticalBar, OnVerticalBar);
    }

    /// <summary>0 at the left edge, 1 at the right; 0 when the content fits.</summary>
    public float HorizontalNormalizedPosition
    {
        get => !float.IsNaN(_pendingX) ? _pendingX : _hidden.X > 0f ? _scrolled.X / _hidden.X : 0f;
        set => _pendingX = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>1 at the top edge, 0 at the bottom; 1 when the content fits.</summary>
    public float VerticalNormalizedPosition
    {
        get => !float.IsNaN(_pendingY) ? _pendingY : _hidden.Y > 0f ? 1f - (_scrolled.Y / _hidden.Y) : 1f;
        set => _pendingY = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Both normalized positions; a value set now takes effect at the next UI update, after layout.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>How far the content is scrolled from its start (left, top), in canvas units.</summary>
    public Vector2 ScrolledDistance => _scrolled;

    void IBeginDragHandler.OnBeginDrag(PointerEventData pointer)
    {
    }

    void IDragHandler.OnDrag(PointerEventData pointer)
    {
        var scale = RectTransform.ScreenScale;
        var delta = new Vector2(
            Horizontal && scale.X > 0f ? pointer.Delta.X / scale.X : 0f,
            Vertical && scale.Y > 0f ? pointer.Delta.Y / scale.Y : 0f);
        ScrollBy(-delta);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData pointer)
    {
    }

    void IScrollHandler.OnScroll(PointerEventData pointer)
    {
        var step = pointer.ScrollDelta * ScrollSensitivity;
        ScrollBy(Vertical ? new Vector2(0f, -step) : Horizontal ? new Vector2(-step, 0f) : Vector2.Zero);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Rebind(ref _horizontalScrollbar, _horizontalScrollbar, ref _onHorizontalBar, OnHorizontalBar);
        Rebind(ref _verticalScrollbar, _verticalScrollbar, ref _onVerticalBar, OnVerticalBar);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_content is not null)
        {
            _content.ScrollOffset = Vector2.Zero;
        }

        _horizontalScrollbar?.OnValueChanged.RemoveListener(_onHorizontalBar!);
        _verticalScrollbar?.OnValueChanged.RemoveListener(_onVerticalBar!);
    }

    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.Scroll;
        Slot(ref slot, this, attach);
        rect.Scroll = slot;
    }

    /// <summary>
    /// Brings the scroll up to date with the last layout and moves the content; called by the UI system as
    /// it reaches this element. True when the position changed since it was last reported.
    /// </summary>
    internal bool Refresh(bool report)
    {
        if (_content is null || !_content.IsAlive)
        {
            return false;
        }

        var view = (_viewport ?? RectTransform).LayoutRect;
        var rest = _content.LayoutRect;
        _hidden = new Vector2(MathF.Max(0f, rest.Width - view.Width), MathF.Max(0f, rest.Height - view.Height));
        if (!float.IsNaN(_pendingX))
        {
            _scrolled.X = _pendingX * _hidden.X;
            _pendingX = float.NaN;
        }

        if (!float.IsNaN(_pendingY))
        {
            _scrolled.Y = (1f - _pendingY) * _hidden.Y;
            _pendingY = float.NaN;
        }

        _scrolled = Vector2.Clamp(_scrolled, Vector2.Zero, _hidden);
        _content.ScrollOffset = new Vector2(
            _hidden.X > 0f ? view.X - rest.X - _scrolled.X : 0f,
            _hidden.Y > 0f ? view.Y - rest.Y - _scrolled.Y : 0f);

        var position = NormalizedPosition;
        _horizontalScrollbar?.SetValueWithoutNotify(position.X);
        _verticalScrollbar?.SetValueWithoutNotify(position.Y);
        if (_horizontalScrollbar is not null)
        {
            _horizontalScrollbar.Size = rest.Width > 0f ? Math.Clamp(view.Width / rest.Width, 0f, 1f) : 1f;
        }

        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.Size = rest.Height > 0f ? Math.Clamp(view.Height / rest.Height, 0f, 1f) : 1f;
        }

        if (!report)
        {
            return false;
        }

        var first = float.IsNaN(_notified.X);
        var changed = !first && position != _notified;
        _notified = position;
        return changed;
    }

    internal void ReportChange() => OnValueChanged.Invoke(NormalizedPosition);

    private void ScrollBy(Vector2 distance) => _scrolled = Vector2.Clamp(_scrolled + distance, Vector2.Zero, _hidden);

    private void OnHorizontalBar(float value) => HorizontalNormalizedPosition = value;

    private void OnVerticalBar(float value) => VerticalNormalizedPosition = value;

    private void Rebind(ref Scrollbar? field, Scrollbar? value, ref Action<float>? handler, Action<float> make)
    {
        if (handler is not null)
        {
            field?.OnValueChanged.RemoveListener(handler);
        }

        field = value;
        if (handler is null || !ReferenceEquals(handler.Target, this))
        {
            handler = make;
        }

        if (IsActiveAndEnabled)
        {
            field?.OnValueChanged.AddListener(handler);
        }
    }
}
