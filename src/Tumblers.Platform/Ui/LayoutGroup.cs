namespace Tumblers.Platform.Ui;

/// <summary>
/// Places and sizes the active children of its element on each layout, overriding their anchors. A child
/// with a <see cref="LayoutElement"/> that ignores layout is left alone. Children count in sibling order.
/// </summary>
public abstract class LayoutGroup : UiBehaviour
{
    private UiPadding _padding;
    private UiAlignment _childAlignment = UiAlignment.UpperLeft;

    /// <summary>Space kept free inside the element's edges.</summary>
    public UiPadding Padding
    {
        get => _padding;
        set => SetLayoutField(ref _padding, value);
    }

    /// <summary>Where the children sit when they do not fill the element.</summary>
    public UiAlignment ChildAlignment
    {
        get => _childAlignment;
        set
        {
            if (_childAlignment != value)
            {
                _childAlignment = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>0, 0.5 or 1: how far along an axis the alignment puts the children.</summary>
    internal float AlignmentFactor(int axis)
    {
        var index = (int)_childAlignment;
        return axis == 0 ? (index % 3) * 0.5f : (index / 3) * 0.5f;
    }

    /// <summary>The size the element needs on <paramref name="axis"/> to hold its children (<paramref name="crossSize"/> is the other axis's size when known).</summary>
    internal abstract float Preferred(RectTransform self, int axis, float crossSize, ITextMeasurer measurer);

    /// <summary>Sets the driven rectangles of the children inside <paramref name="rect"/>.</summary>
    internal abstract void Arrange(RectTransform self, in UiRect rect, ITextMeasurer measurer);

    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.LayoutGroup;
        Slot(ref slot, this, attach);
        rect.LayoutGroup = slot;
    }
}
