/*
 * Computes a grid from the number of children that take part in layout, then gives each of them
 * one cell. Preferred answers how large the group would like to be on one axis, and Arrange writes
 * the rectangles. Both get rows from Grid, which needs a content width for the flexible
 * constraint; the preferred height therefore takes the width as its cross size, while the
 * preferred width has to estimate columns without one. Nothing is kept between calls, so each
 * counts the children afresh.
 */
using System.Numerics;

namespace Tumblers.Platform.Ui;

/// <summary>Which way a <see cref="GridLayoutGroup"/> fills its cells first.</summary>
public enum GridAxis
{
    /// <summary>Along a row, then the next row.</summary>
    Horizontal,

    /// <summary>Down a column, then the next column.</summary>
    Vertical,
}

/// <summary>How a <see cref="GridLayoutGroup"/> decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    /// <summary>
    /// Columns follow from the child count, rounded up: 5 children in 2 rows need 3 columns.
    /// </summary>
    FixedRowCount,
}

/// <summary>
/// Puts its children in equal cells of <see cref="CellSize"/>, <see cref="Spacing"/> apart, in sibling order;
/// the block of cells sits in the element by the child alignment. Children are sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetLayoutField(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => SetLayoutField(ref _spacing, value);
    }

    /// <summary>
    /// Changes only the order in which cells are filled; Grid decides the columns and rows without
    /// looking at it.
    /// </summary>
    public GridAxis StartAxis
    {
        get => _startAxis;
        set
        {
            if (_startAxis != value)
            {
                _startAxis = value;
                MarkLayoutDirty();
            }
        }
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set
        {
            if (_constraint != value)
            {
                _constraint = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The lower bound matters because DivideUp divides by this value.
        set => SetLayoutField(ref _constraintCount, Math.Max(1, value));
    }

    internal override float Preferred(RectTransform self, int axis, float crossSize, ITextMeasurer measurer)
    {
        var count = UiLayout.CountLayoutChildren(self);
        if (axis == 0)
        {
            // No width is known yet, so the flexible case aims at a roughly square block: 7
            // children give ceil(√7) = 3 columns.
            var columns = _constraint switch
            {
                GridConstraint.FixedColumnCount => _constraintCount,
                GridConstraint.FixedRowCount => DivideUp(count, _constraintCount),
                _ => (int)MathF.Ceiling(MathF.Sqrt(count)),
            };
            // Three children under a fixed 5 columns ask for only 3, and an empty group still asks
            // for one cell.
            columns = Math.Max(1, Math.Min(columns, Math.Max(1, count)));
            return Padding.Horizontal + Span(columns, _cellSize.X, _spacing.X);
        }

        var (_, rows) = Grid(count, crossSize - Padding.Horizontal);
        return Padding.Vertical + Span(rows, _cellSize.Y, _spacing.Y);
    }

    internal override void Arrange(RectTransform self, in UiRect rect, ITextMeasurer measurer)
    {
        var count = UiLayout.CountLayoutChildren(self);
        if (count == 0)
        {
            return;
        }

        var contentWidth = rect.Width - Padding.Horizontal;
        var contentHeight = rect.Height - Padding.Vertical;
        var (columns, rows) = Grid(count, contentWidth);
        // Cells left empty along the fill direction do not count, so 3 children in a row of 5
        // columns are aligned as a block 3 cells wide.
        var usedColumns = _startAxis == GridAxis.Horizontal ? Math.Min(columns, count) : columns;
        var usedRows = _startAxis == GridAxis.Vertical ? Math.Min(rows, count) : rows;
        var blockWidth = Span(usedColumns, _cellSize.X, _spacing.X);
        var blockHeight = Span(usedRows, _cellSize.Y, _spacing.Y);
        var left = rect.X + Padding.Left + ((contentWidth - blockWidth) * AlignmentFactor(0));
        var top = rect.Y + Padding.Top + ((contentHeight - blockHeight) * AlignmentFactor(1));

        // Advances only for children that are laid out, so a skipped sibling leaves no hole in the
        // grid.
        var index = 0;
        var children = self.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (UiLayout.LayoutChild(children[i]) is not { } child)
            {
                continue;
            }

            int column, row;
            if (_startAxis == GridAxis.Horizontal)
            {
                // With 3 columns, index 5 lands in column 2 of row 1; filling downwards with 3
                // rows it lands in row 2 of column 1.
                column = index % columns;
                row = index / columns;
            }
            else
            {
                row = index % rows;
                column = index / rows;
            }

            child.IsDriven = true;
            child.DrivenRect = new UiRect(
                left + (column * (_cellSize.X + _spacing.X)),
                top + (row * (_cellSize.Y + _spacing.Y)),
                _cellSize.X,
                _cellSize.Y);
            index++;
        }
    }

    private (int Columns, int Rows) Grid(int count, float contentWidth)
    {
        // Keeps the upper bound of the clamp below at 1 or more, since Math.Clamp throws when the
        // maximum is under the minimum.
        count = Math.Max(1, count);
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (_constraintCount, DivideUp(count, _constraintCount));
            case GridConstraint.FixedRowCount:
                return (DivideUp(count, _constraintCount), _constraintCount);
            default:
                var step = _cellSize.X + _spacing.X;
                // n cells need n × cell + (n − 1) × spacing, hence the one extra spacing: width
                // 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps float rounding
                // from losing a column that fits exactly.
                var columns = step > 0f ? (int)MathF.Floor((contentWidth + _spacing.X + 0.001f) / step) : count;
                columns = Math.Clamp(columns, 1, count);
                return (columns, DivideUp(count, columns));
        }
    }

    /// <summary>
    /// Integer division rounded up, for a positive divisor: 7 by 3 is 9 / 3 = 3.
    /// </summary>
    private static int DivideUp(int value, int by) => (value + by - 1) / by;

    private static float Span(int cells, float cell, float spacing) =>
        cells <= 0 ? 0f : (cells * cell) + ((cells - 1) * spacing);
}
