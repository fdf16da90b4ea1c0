using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. All values are in canvas units (reference
/// pixels, see <see cref="Canvas"/>), with the origin at the top left and y pointing down: an anchor of
/// (0, 0) is the parent's top-left corner and (1, 1) its bottom-right.
/// </summary>
/// <remarks>
/// The laid-out rectangle is the anchor box (the parent's rectangle between <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/>) grown by <see cref="SizeDelta"/>, with the <see cref="Pivot"/> placed
/// <see cref="AnchoredPosition"/> away from the pivot's point of the anchor box. A layout group on the
/// parent overrides all of this for its children. The object's <see cref="Transform.LocalPosition"/> (x, y)
/// and <see cref="Transform.LocalScale"/> (x, y, about the pivot) then move and scale the element and its
/// children on screen without changing the layout, which is what tweens animate. Rotation is not drawn.
/// Main thread only.
/// </remarks>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>The anchor box's top-left corner as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    /// <summary>The anchor box's bottom-right corner as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>The point of the element (fractions of its own size from its top-left) that is placed and scaled about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The pivot's offset from its point of the anchor box, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size minus the anchor box's size, in canvas units: the size itself when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The laid-out rectangle in canvas units, from the last layout.</summary>
    public UiRect LayoutRect { get; private set; }

    /// <summary>
    /// Where the element was drawn, in screen pixels: the layout rectangle after canvas scaling, transform
    /// offsets and scales and scrolling, as of the UI system's last update or paint.
    /// </summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit for this element (canvas scale times the transform scales above it).</summary>
    public Vector2 ScreenScale { get; internal set; } = Vector2.One;

    /// <summary>Raised after a layout changed the laid-out size (not the position), on the main thread during the UI update.</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>The parent element, or null at a canvas root or below an object without a rectangle.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Makes the element fill its parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    /// <summary>Anchors the element at one point of the parent (fractions) with its pivot there, sized <paramref name="size"/>.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Asks for a new layout of the canvas this element is on before it is next drawn.</summary>
    public void MarkLayoutDirty()
    {
        if (Canvas.RootCanvasOf(Transform) is { } canvas)
        {
            canvas.LayoutDirty = true;
        }
    }

    internal Graphic? Graphic { get; set; }

    internal CanvasGroup? Group { get; set; }

    internal RectMask? Mask { get; set; }

    internal ScrollRect? Scroll { get; set; }

    internal LayoutGroup? LayoutGroup { get; set; }

    internal ContentSizeFitter? Fitter { get; set; }

    internal LayoutElement? LayoutElement { get; set; }

    /// <summary>Set by a parent's layout group in the current pass: the rectangle it gives this element.</summary>
    internal bool IsDriven { get; set; }

    internal UiRect DrivenRect { get; set; }

    /// <summary>A control's press feel: a scale about the pivot on top of the transform's.</summary>
    internal float StateScale { get; set; } = 1f;

    /// <summary>A scroll view's movement of its content, in canvas units.</summary>
    internal Vector2 ScrollOffset { get; set; }

    /// <summary>Whether every canvas group above allows interaction, as of the last UI update.</summary>
    internal bool GroupsInteractable { get; set; } = true;

    // The parent and sibling index the last visit saw: a change means the hierarchy moved under the layout.
    internal RectTransform? SeenParent { get; set; }

    internal int SeenIndex { get; set; } = -1;

    internal bool SizeKnown { get; private set; }

    /// <summary>The rectangle the anchors give inside <paramref name="parent"/>.</summary>
    internal UiRect FromAnchors(in UiRect parent)
    {
        var left = parent.X + (_anchorMin.X * parent.Width);
        var right = parent.X + (_anchorMax.X * parent.Width);
        var top = parent.Y + (_anchorMin.Y * parent.Height);
        var bottom = parent.Y + (_anchorMax.Y * parent.Height);
        var width = right - left + _sizeDelta.X;
        var height = bottom - top + _sizeDelta.Y;
        var pivotX = left + ((right - left) * _pivot.X) + _anchoredPosition.X;
        var pivotY = top + ((bottom - top) * _pivot.Y) + _anchoredPosition.Y;
        return new UiRect(pivotX - (_pivot.X * width), pivotY - (_pivot.Y * height), width, height);
    }

    /// <summary>Sets the size delta on one axis without asking for another layout (the layout itself does this).</summary>
    internal void SetSizeDeltaQuietly(int axis, float value)
    {
        if (axis == 0)
        {
            _sizeDelta.X = value;
        }
        else
        {
            _sizeDelta.Y = value;
        }
    }

    /// <summary>Takes the laid-out rectangle; true when the size changed and <see cref="SizeChanged"/> is due.</summary>
    internal bool SetLayoutRect(in UiRect rect)
    {
        var changed = SizeKnown && (rect.Width != LayoutRect.Width || rect.Height != LayoutRect.Height);
        LayoutRect = rect;
        SizeKnown = true;
        return changed;
    }

    internal void RaiseSizeChanged() => SizeChanged?.Invoke(this);

    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable() => MarkLayoutDirty();

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            MarkLayoutDirty();
        }
    }
}
