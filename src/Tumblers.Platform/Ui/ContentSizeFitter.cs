namespace Tumblers.Platform.Ui;

/// <summary>How a <see cref="ContentSizeFitter"/> sizes one axis.</summary>
public enum FitMode
{
    /// <summary>The axis keeps the size its anchors and size delta give.</summary>
    Unconstrained,

    /// <summary>The axis takes the content's preferred size (its text, or its layout group's children).</summary>
    PreferredSize,
}

/// <summary>
/// Sizes its element to its content on each layout: a label to its text, a list's content to its layout
/// group's children (what a scroll view scrolls). The element grows and shrinks about its pivot. An axis a
/// parent's layout group already sizes is left to the group.
/// </summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit != value)
            {
                _horizontalFit = value;
                MarkLayoutDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit != value)
            {
                _verticalFit = value;
                MarkLayoutDirty();
            }
        }
    }

    internal FitMode Fit(int axis) => axis == 0 ? _horizontalFit : _verticalFit;

    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.Fitter;
        Slot(ref slot, this, attach);
        rect.Fitter = slot;
    }
}
