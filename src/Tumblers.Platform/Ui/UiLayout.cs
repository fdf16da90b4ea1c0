using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Ui;

/// <summary>
/// Lays out one canvas's tree top-down: each element's rectangle from its anchors (or its parent's layout
/// group), then its size fitter, best-fit text and layout group, then its children. Preferred sizes are
/// measured on demand from the content below. Allocation-free.
/// </summary>
internal static class UiLayout
{
    public static void Run(RectTransform root, in UiRect canvasRect, ITextMeasurer measurer, List<RectTransform> resized)
    {
        root.IsDriven = false;
        LayoutNode(root, canvasRect, canvasRect, measurer, resized);
    }

    /// <summary>The child's rectangle when it takes part in its parent's layout group, else null.</summary>
    public static RectTransform? LayoutChild(Transform child)
    {
        var gameObject = child.GameObject;
        if (!gameObject.ActiveSelf || !gameObject.IsAlive || gameObject.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        return rect.LayoutElement is { IgnoreLayout: true } ? null : rect;
    }

    public static int CountLayoutChildren(RectTransform parent)
    {
        var count = 0;
        var children = parent.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not null)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>What a layout group gives a child on an axis: its preferred size under child control, else its own size.</summary>
    public static float SizeOn(RectTransform child, int axis, bool controlled, float crossSize, ITextMeasurer measurer) =>
        controlled ? Preferred(child, axis, crossSize, measurer) : Own(child, axis, crossSize, measurer);

    /// <summary>
    /// The size an element asks for on an axis: its layout element's preferred size, else its layout group's
    /// need, else its text's, else its own size. <paramref name="crossSize"/> is the width when measuring a height.
    /// </summary>
    public static float Preferred(RectTransform rect, int axis, float crossSize, ITextMeasurer measurer)
    {
        if (rect.LayoutElement is { } element && element.Preferred(axis) >= 0f)
        {
            return element.Preferred(axis);
        }

        if (rect.LayoutGroup is { } group)
        {
            return group.Preferred(rect, axis, crossSize > 0f ? crossSize : rect.LayoutRect.Width, measurer);
        }

        if (rect.Graphic is Text text)
        {
            var size = text.BestFit ? text.MaxFontSize : text.FontSize;
            return axis == 0
                ? TextMetrics.LongestLine(text.Value, text.Font, size, measurer)
                : TextMetrics.Height(text.Value, text.Font, size, crossSize > 0f ? crossSize : rect.LayoutRect.Width, text.Wrap, measurer);
        }

        return Stored(rect, axis);
    }

    /// <summary>The element's own size on an axis: what its fitter makes it, else what its size delta (or last layout) gives.</summary>
    public static float Own(RectTransform rect, int axis, float crossSize, ITextMeasurer measurer) =>
        rect.Fitter is { } fitter && fitter.Fit(axis) == FitMode.PreferredSize
            ? Preferred(rect, axis, crossSize, measurer)
            : Stored(rect, axis);

    private static float Stored(RectTransform rect, int axis)
    {
        var pointAnchored = axis == 0 ? rect.AnchorMin.X == rect.AnchorMax.X : rect.AnchorMin.Y == rect.AnchorMax.Y;
        if (pointAnchored || !rect.SizeKnown)
        {
            return axis == 0 ? rect.SizeDelta.X : rect.SizeDelta.Y;
        }

        return axis == 0 ? rect.LayoutRect.Width : rect.LayoutRect.Height;
    }

    private static void LayoutNode(RectTransform rect, in UiRect parentRect, UiRect own, ITextMeasurer measurer, List<RectTransform> resized)
    {
        if (!rect.IsDriven && rect.Fitter is { } fitter)
        {
            own = Fit(rect, fitter, parentRect, own, measurer);
        }

        if (rect.SetLayoutRect(own))
        {
            resized.Add(rect);
        }

        if (rect.Graphic is Text { BestFit: true } text)
        {
            text.FittedSize = TextMetrics.FitSize(text.Value, text.Font, text.MinFontSize, text.MaxFontSize, own.Width, own.Height, text.Wrap, measurer);
        }

        rect.LayoutGroup?.Arrange(rect, own, measurer);

        var children = rect.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var gameObject = children[i].GameObject;
            if (!gameObject.ActiveSelf || !gameObject.IsAlive || gameObject.GetComponent<RectTransform>() is not { } child)
            {
                continue;
            }

            var childRect = child.IsDriven ? child.DrivenRect : child.FromAnchors(own);
            LayoutNode(child, own, childRect, measurer, resized);
            child.IsDriven = false;
        }
    }

    private static UiRect Fit(RectTransform rect, ContentSizeFitter fitter, in UiRect parentRect, UiRect own, ITextMeasurer measurer)
    {
        var changed = false;
        if (fitter.HorizontalFit == FitMode.PreferredSize)
        {
            var span = (rect.AnchorMax.X - rect.AnchorMin.X) * parentRect.Width;
            rect.SetSizeDeltaQuietly(0, Preferred(rect, 0, 0f, measurer) - span);
            changed = true;
        }

        if (changed)
        {
            own = rect.FromAnchors(parentRect);
        }

        if (fitter.VerticalFit == FitMode.PreferredSize)
        {
            var span = (rect.AnchorMax.Y - rect.AnchorMin.Y) * parentRect.Height;
            rect.SetSizeDeltaQuietly(1, Preferred(rect, 1, own.Width, measurer) - span);
            own = rect.FromAnchors(parentRect);
        }

        return own;
    }
}
