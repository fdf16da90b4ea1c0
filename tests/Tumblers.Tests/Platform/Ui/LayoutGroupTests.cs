/*
 * Checks how layout groups place their children and how content fitters size an element to what it
 * holds. Each test builds elements on a UiRig canvas, sets the group's options, runs a frame to
 * have the layout computed, and compares LayoutRect with positions worked out by hand. Changes
 * made after a frame show up only once another frame has run. AssertRect comes in through the
 * static using.
 */
using System.Numerics;
using Tumblers.Platform.Ui;
using static Tumblers.Tests.Platform.Ui.RectLayoutTests;

namespace Tumblers.Tests.Platform.Ui;

public class LayoutGroupTests
{
    [Fact]
    public void Vertical_group_stacks_children_inside_padding_with_spacing_and_fills_the_width()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var list = UiRig.Element("List", canvas, Vector2.Zero, new Vector2(400f, 1000f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The values are left, right, top and bottom: the children start at x 10 and y 30, and
        // their width is 400 - 10 - 20 = 370.
        group.Padding = new UiPadding(10f, 20f, 30f, 0f);
        group.Spacing = 5f;
        // Without this the spare height of the 1000-unit list would be shared out, and the
        // children would not keep 100 and 60.
        group.ChildForceExpandHeight = false;
        var a = UiRig.Element("A", list, Vector2.Zero, new Vector2(50f, 100f));
        var hidden = UiRig.Element("Hidden", list, Vector2.Zero, new Vector2(50f, 100f));
        // An inactive child takes neither space nor spacing, so B starts at 30 + 100 + 5 = 135.
        // Once active, the child pushes B down by its 100 plus another 5, to 240.
        hidden.GameObject.SetActive(false);
        var b = UiRig.Element("B", list, Vector2.Zero, new Vector2(50f, 40f));
        // The preferred height wins over the element's own 40.
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 60f;

        rig.Frame();

        AssertRect(new UiRect(10f, 30f, 370f, 100f), a.LayoutRect);
        AssertRect(new UiRect(10f, 135f, 370f, 60f), b.LayoutRect);

        hidden.GameObject.SetActive(true);
        rig.Frame();

        AssertRect(new UiRect(10f, 240f, 370f, 60f), b.LayoutRect);
    }

    [Theory]
    // Expanding shares the 300 spare units equally; sizes follow under child control.
    [InlineData(true, true, UiAlignment.UpperLeft, 0f, 250f, 250f, 500f)]
    // Without control the children keep their size at the start of their wider slots.
    [InlineData(false, true, UiAlignment.UpperLeft, 0f, 100f, 250f, 100f)]
    // Neither: the row of 200 is centred in 500.
    [InlineData(false, false, UiAlignment.MiddleCenter, 150f, 100f, 250f, 100f)]
    public void Horizontal_group_expands_or_aligns_its_children(
        bool control, bool expand, UiAlignment alignment, float firstX, float firstWidth, float secondX, float height)
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var row = UiRig.Element("Row", canvas, Vector2.Zero, new Vector2(500f, 500f));
        row.Pivot = Vector2.Zero;
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = control;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = expand;
        group.ChildAlignment = alignment;
        var first = UiRig.Element("First", row, Vector2.Zero, new Vector2(100f, 100f));
        var second = UiRig.Element("Second", row, Vector2.Zero, new Vector2(100f, 100f));

        // The second child lands on 250 in all three cases, but for different reasons: with
        // expansion it is the start of a 250-wide slot, and when centred it is 150 plus the first
        // child's 100. The widths and the first position tell the cases apart.
        rig.Frame();

        Assert.Equal(firstX, first.LayoutRect.X, 2);
        Assert.Equal(firstWidth, first.LayoutRect.Width, 2);
        Assert.Equal(secondX, second.LayoutRect.X, 2);
        Assert.Equal(height, second.LayoutRect.Height, 2);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_and_a_fitter_sizes_the_grid_to_them()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var grid = UiRig.Element("Grid", canvas, Vector2.Zero, new Vector2(10f, 10f));
        // With anchor and pivot at zero, the corner stays at 0, 0 while the fitter changes the
        // size.
        grid.Pivot = Vector2.Zero;
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100f, 50f);
        layout.Spacing = new Vector2(10f, 20f);
        layout.Padding = UiPadding.All(5f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        // Five cells in three columns make two rows. The 1 × 1 size given here is replaced by the
        // group's CellSize.
        for (var i = 0; i < 5; i++)
        {
            cells.Add(UiRig.Element($"Cell {i}", grid, Vector2.Zero, Vector2.One));
        }

        rig.Frame();

        // Width is 5 + 3 × 100 + 2 × 10 + 5 = 330 and height is 5 + 2 × 50 + 20 + 5 = 130, in
        // place of the grid's own 10 × 10. Cell 4 is in the second row and second column: x is 5 +
        // 110 and y is 5 + 70.
        AssertRect(new UiRect(0f, 0f, 330f, 130f), grid.LayoutRect);
        AssertRect(new UiRect(225f, 5f, 100f, 50f), cells[2].LayoutRect);
        AssertRect(new UiRect(115f, 75f, 100f, 50f), cells[4].LayoutRect);
    }

    /// <summary>
    /// Covers both a fitter on the text itself and one on a list around a wrapped text. The wrapped
    /// text's height depends on its width, so the list's 200 units must reach it before the heights
    /// are added up.
    /// </summary>
    [Fact]
    public void Fitted_text_and_a_fitted_list_follow_their_content()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var label = UiRig.Element("Label", canvas, Vector2.Zero, Vector2.Zero);
        var text = label.GameObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.Value = "Hello";
        var labelFitter = label.GameObject.AddComponent<ContentSizeFitter>();
        labelFitter.HorizontalFit = FitMode.PreferredSize;
        labelFitter.VerticalFit = FitMode.PreferredSize;

        var list = UiRig.Element("List", canvas, new Vector2(0.5f, 0f), new Vector2(200f, 0f));
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        // Only the height is fitted; the width stays at 200 and so decides where the text wraps.
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var wrapped = UiRig.Element("Wrapped", list, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        wrapped.FontSize = 20f;
        wrapped.Wrap = true;
        // Glyphs are 11 units: the whole 20 would need 220, so the last word goes to a second line.
        wrapped.Value = "aaaaa bbbbb cccccccc";
        UiRig.Element("Row", list, Vector2.Zero, new Vector2(10f, 30f));

        rig.Frame();

        // 5 glyphs × 0.55 em; one line of 1.25 em.
        Assert.Equal(new Vector2(55f, 25f), label.LayoutRect.Size);
        // Two text lines of 25, one spacing of 10 and the 30-high row make 90.
        Assert.Equal(2 * 25f + 10f + 30f, list.LayoutRect.Height, 2);

        text.Value = "Hello there";
        rig.Frame();

        // Eleven glyphs, the space included, at 11 units each.
        Assert.Equal(121f, label.LayoutRect.Width, 2);
    }

    [Fact]
    public void Best_fit_text_takes_the_largest_size_that_fits_its_box()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var text = UiRig.Element("Title", canvas, Vector2.Zero, new Vector2(110f, 100f)).GameObject.AddComponent<Text>();
        text.Value = "0123456789";
        text.BestFit = true;
        text.MinFontSize = 8f;
        text.MaxFontSize = 60f;

        rig.Frame();

        // Ten glyphs at 0.55 em fill 110 units at 20.
        Assert.Equal(20f, text.DrawnFontSize, 0);
        var command = Assert.Single(rig.Drawn.Commands.ToArray(), c => c.Kind == UiDrawKind.Text);
        Assert.Equal(20f, command.FontSize, 0);
    }
}
