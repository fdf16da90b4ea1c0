/*
 * Checks how anchors, pivots, offsets and canvas scaling become rectangles, by building small
 * element trees on a UiRig and reading them back. The rectangles are read after rig.Frame has run
 * the layout, so each test builds its tree, runs a frame and then asserts. ScreenRect is in pixels
 * with y growing downwards, while LayoutRect is in canvas units and leaves out the element's own
 * transform.
 */
using System.Numerics;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class RectLayoutTests
{
    [Theory]
    // At the reference size canvas units are pixels.
    [InlineData(1920, 1080, 1f, 40f, 30f, 1840f, 1020f, 1660f, 940f, 200f, 80f)]
    // Half the reference size halves everything.
    [InlineData(960, 540, 0.5f, 20f, 15f, 920f, 510f, 830f, 470f, 100f, 40f)]
    // A 4:3 window: width and height blend on a log scale (sqrt(1280/1920 * 960/1080)).
    [InlineData(1280, 960, 0.7698f, 30.79f, 23.09f, 1218.42f, 913.81f, 1079.85f, 852.23f, 153.96f, 61.58f)]
    public void Anchors_pivot_and_offsets_place_elements_on_screens_of_any_size(
        int width, int height, float scale,
        float panelX, float panelY, float panelWidth, float panelHeight,
        float buttonX, float buttonY, float buttonWidth, float buttonHeight)
    {
        var rig = new UiRig(width, height);
        var canvas = rig.Canvas();
        var panel = UiRig.Stretched("Panel", canvas);
        // A stretched element takes its parent's size plus SizeDelta and stays centred: 1920 - 80
        // = 1840 wide with 40 free on each side, 1080 - 60 = 1020 high with 30 free above and
        // below.
        panel.SizeDelta = new Vector2(-80f, -60f);
        // Pivot on the panel's bottom-right corner, pulled 20 units left and 30 up.
        var button = UiRig.Element("Button", panel, new Vector2(1f, 1f), new Vector2(200f, 80f), new Vector2(-20f, -30f));

        rig.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 3);
        AssertRect(new UiRect(panelX, panelY, panelWidth, panelHeight), panel.ScreenRect);
        AssertRect(new UiRect(buttonX, buttonY, buttonWidth, buttonHeight), button.ScreenRect);
    }

    [Fact]
    public void A_resize_lays_out_again_and_reports_new_sizes_and_the_screen_change()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        canvas.MatchWidthOrHeight = 1f;
        var panel = UiRig.Stretched("Panel", canvas);
        var sizes = new List<UiRect>();
        // The handler is attached before the first frame, yet one entry is expected at the end, so
        // the first layout must not count as a size change.
        panel.SizeChanged += rect => sizes.Add(rect.LayoutRect);
        var screens = 0;
        rig.Ui.ScreenChanged += _ => screens++;
        rig.Frame();

        rig.Screen.Resize(1080, 1920);
        // The second frame would expose a change being reported again when nothing has moved.
        rig.Frame(2);

        Assert.Equal(1, screens);
        var only = Assert.Single(sizes);
        // Matching height: 1920 pixels high is 1080 units, so the width is 1080 * 1080 / 1920 units.
        Assert.Equal(607.5f, only.Width, 2);
        Assert.Equal(1080f, only.Height, 2);
    }

    [Fact]
    public void Transform_offset_and_scale_move_the_drawn_rectangle_about_the_pivot_without_relayout()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var box = UiRig.Element("Box", canvas, new Vector2(0f, 0f), new Vector2(100f, 100f));
        // With the pivot centred on the canvas corner, the box spans -50 to 50 on both axes.
        box.Pivot = new Vector2(0.5f, 0.5f);
        var child = UiRig.Element("Child", box, new Vector2(0f, 0f), new Vector2(10f, 10f));
        rig.Frame();

        box.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        rig.Frame();

        // The box's pivot sat at (0, 0): it moves to (10, 20) and the box doubles about it.
        AssertRect(new UiRect(-90f, -80f, 200f, 200f), box.ScreenRect);
        // The child's corner lies 50 units left of and above the box's pivot: -50 * 2 + 10 = -90
        // and -50 * 2 + 20 = -80, while its 10 units double to 20.
        AssertRect(new UiRect(-90f, -80f, 20f, 20f), child.ScreenRect);
        Assert.Equal(new UiRect(-50f, -50f, 100f, 100f), box.LayoutRect);
    }

    /// <summary>
    /// Allows 0.05 per value, because expected figures such as 1218.42 are rounded to two decimals.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Y - actual.Y) < 0.05f &&
            MathF.Abs(expected.Width - actual.Width) < 0.05f && MathF.Abs(expected.Height - actual.Height) < 0.05f,
            $"Expected {expected}, got {actual}");
    }
}
