namespace Tumblers.Platform.Ui;

/// <summary>
/// Overrides what layout groups and size fitters measure for this element. A negative value means "not
/// set": the element's own measure (its text, its own group, or its size) is used.
/// </summary>
public sealed class LayoutElement : UiBehaviour
{
    private float _preferredWidth = -1f;
    private float _preferredHeight = -1f;
    private float _flexibleWidth = -1f;
    private float _flexibleHeight = -1f;
    private bool _ignoreLayout;

    /// <summary>Width in canvas units a group gives the element before sharing out spare room.</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => SetLayoutField(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => SetLayoutField(ref _preferredHeight, value);
    }

    /// <summary>This element's share of a group's spare width, relative to its siblings' shares.</summary>
    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => SetLayoutField(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => SetLayoutField(ref _flexibleHeight, value);
    }

    /// <summary>Leaves the element out of its parent's layout group; it is placed by its own anchors.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => SetLayoutField(ref _ignoreLayout, value);
    }

    internal float Preferred(int axis) => axis == 0 ? _preferredWidth : _preferredHeight;

    internal float Flexible(int axis) => axis == 0 ? _flexibleWidth : _flexibleHeight;

    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.LayoutElement;
        Slot(ref slot, this, attach);
        rect.LayoutElement = slot;
    }
}
