/*
 * Measures children along a line and hands each a rectangle, with one algorithm for rows and
 * columns: axis 0 is width, axis 1 is height, and IsVertical picks which is the main one.
 * Preferred sums sizes along the line and takes the largest across it. Arrange works in two
 * passes, first measuring into shared scratch arrays, then sharing out spare room and placing.
 * Both passes must skip the same children, because the arrays are indexed by laid-out child and
 * not by sibling position. Widths are settled before heights throughout, as a height can depend on
 * the width.
 */
namespace Tumblers.Platform.Ui;

/// <summary>
/// Lines its children up in a row or a column, <see cref="Spacing"/> apart. With child control a child is
/// sized to its preferred size on that axis (its <see cref="LayoutElement"/>, text, own group, or else its
/// size delta); without it the child keeps its own size. Force-expand shares the spare room along the line
/// among the children (their flexible sizes, 1 each by default) and makes them fill across it.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _childControlWidth = true;
    private bool _childControlHeight = true;
    private bool _childForceExpandWidth = true;
    private bool _childForceExpandHeight = true;
    /// <summary>
    /// Scratch for one Arrange call, reused to avoid allocating on each layout; entries past the
    /// current count are stale. The cross sizes are filled only for a column.
    /// </summary>
    private float[] _mainSizes = new float[16];
    private float[] _crossSizes = new float[16];
    private float[] _flexes = new float[16];

    /// <summary>Gap between neighbours along the line, in canvas units.</summary>
    public float Spacing
    {
        get => _spacing;
        set => SetLayoutField(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetLayoutField(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetLayoutField(ref _childControlHeight, value);
    }

    /// <summary>
    /// In a row this raises each child's flex to at least 1; in a column it has an effect only
    /// together with ChildControlWidth.
    /// </summary>
    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetLayoutField(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetLayoutField(ref _childForceExpandHeight, value);
    }

    /// <summary>True for a column (children top to bottom), false for a row (left to right).</summary>
    internal abstract bool IsVertical { get; }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    internal override float Preferred(RectTransform self, int axis, float crossSize, ITextMeasurer measurer)
    {
        var main = IsVertical ? 1 : 0;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // The cross size is the group's full width, padding included, and matters only when the
        // height is asked for.
        var contentWidth = crossSize - Padding.Horizontal;
        var count = 0;
        var total = 0f;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (UiLayout.LayoutChild(children[i]) is not { } child)
            {
                continue;
            }

            count++;
            float size;
            if (axis == 0)
            {
                size = UiLayout.SizeOn(child, 0, Controls(0), 0f, measurer);
            }
            else
            {
                // Heights of wrapped text depend on the width each child gets.
                var width = IsVertical && Controls(0) && Expands(0) && contentWidth > 0f
                    ? contentWidth
                    : UiLayout.SizeOn(child, 0, Controls(0), 0f, measurer);
                size = UiLayout.SizeOn(child, 1, Controls(1), width, measurer);
            }

            // Children 100 and 60 wide with spacing 10 make a row 170 wide, but a column 100 wide.
            total = axis == main ? total + size : MathF.Max(total, size);
        }

        if (axis == main && count > 1)
        {
            total += _spacing * (count - 1);
        }

        return padding + total;
    }

    internal override void Arrange(RectTransform self, in UiRect rect, ITextMeasurer measurer)
    {
        var vertical = IsVertical;
        var main = vertical ? 1 : 0;
        var cross = 1 - main;
        // Padding larger than the rectangle leaves a content size of zero, not a negative one.
        var content = new UiRect(
            rect.X + Padding.Left,
            rect.Y + Padding.Top,
            MathF.Max(0f, rect.Width - Padding.Horizontal),
            MathF.Max(0f, rect.Height - Padding.Vertical));
        var contentMain = vertical ? content.Height : content.Width;
        var contentCross = vertical ? content.Width : content.Height;
        var children = self.Transform.Children;
        EnsureCapacity(children.Count);

        var count = 0;
        var total = 0f;
        var flexTotal = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (UiLayout.LayoutChild(children[i]) is not { } child)
            {
                continue;
            }

            // A column can fix the width now and measure the height from it. A row must wait for
            // the second pass, since sharing the spare room may still change a child's width.
            if (vertical)
            {
                var width = CrossSize(child, contentCross, 0f, measurer);
                _crossSizes[count] = width;
                _mainSizes[count] = UiLayout.SizeOn(child, 1, Controls(1), width, measurer);
            }
            else
            {
                _mainSizes[count] = UiLayout.SizeOn(child, 0, Controls(0), 0f, measurer);
            }

            // A negative flexible size counts as none, the same as having no layout element.
            var flex = child.LayoutElement is { } element && element.Flexible(main) >= 0f ? element.Flexible(main) : 0f;
            if (Expands(main))
            {
                flex = MathF.Max(flex, 1f);
            }

            _flexes[count] = flex;
            flexTotal += flex;
            total += _mainSizes[count];
            count++;
        }

        if (count == 0)
        {
            return;
        }

        total += _spacing * (count - 1);
        var spare = contentMain - total;
        var cursor = vertical ? content.Y : content.X;
        // When no slot will absorb the spare room, the whole line is shifted by the alignment
        // instead. A negative spare shifts it backwards by the same rule, and children are not
        // shrunk to fit.
        if (flexTotal <= 0f || spare <= 0f)
        {
            cursor += spare * AlignmentFactor(main);
        }

        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (UiLayout.LayoutChild(children[i]) is not { } child)
            {
                continue;
            }

            var size = _mainSizes[index];
            // Content 500, two children of 100 and spacing 20 leave 280 spare; flexes 1 and 3 add
            // 70 and 210, giving slots of 170 and 310.
            var slot = size + (flexTotal > 0f && spare > 0f ? spare * _flexes[index] / flexTotal : 0f);
            // A controlled child fills its slot; otherwise it keeps its measured size and is
            // aligned inside the slot.
            if (Controls(main))
            {
                size = slot;
            }

            var along = cursor + ((slot - size) * AlignmentFactor(main));
            // For a row, size is the final width here, so the height is measured against the width
            // the child really gets.
            var across = vertical ? _crossSizes[index] : CrossSize(child, contentCross, size, measurer);
            var acrossAt = (vertical ? content.X : content.Y) + ((contentCross - across) * AlignmentFactor(cross));
            child.IsDriven = true;
            child.DrivenRect = vertical
                ? new UiRect(acrossAt, along, across, size)
                : new UiRect(along, acrossAt, size, across);
            // Advances by the slot, not the child's size, so room left around an uncontrolled
            // child is kept.
            cursor += slot + _spacing;
            index++;
        }
    }

    private float CrossSize(RectTransform child, float contentCross, float mainSize, ITextMeasurer measurer)
    {
        var cross = IsVertical ? 0 : 1;
        // Filling across needs both flags; expansion without control leaves the child at its own
        // size.
        return Controls(cross) && Expands(cross)
            ? contentCross
            : UiLayout.SizeOn(child, cross, Controls(cross), mainSize, measurer);
    }

    /// <summary>
    /// Must run before the first pass writes: old contents are dropped, not copied. The three
    /// arrays always share one length, so checking one is enough; 17 children grow them from 16 to
    /// 32.
    /// </summary>
    private void EnsureCapacity(int count)
    {
        if (_mainSizes.Length < count)
        {
            var size = Math.Max(count, _mainSizes.Length * 2);
            _mainSizes = new float[size];
            _crossSizes = new float[size];
            _flexes = new float[size];
        }
    }
}
