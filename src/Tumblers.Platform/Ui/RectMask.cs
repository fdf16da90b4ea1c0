namespace Tumblers.Platform.Ui;

/// <summary>
/// Clips everything below this element to its rectangle, both in drawing and in pointer hits: a scroll
/// view's viewport carries one. The element's own graphic is not clipped by it.
/// </summary>
public sealed class RectMask : UiBehaviour
{
    internal override void AttachTo(RectTransform rect, bool attach)
    {
        var slot = rect.Mask;
        Slot(ref slot, this, attach);
        rect.Mask = slot;
    }
}
