/*
 * Drives a scrolling list by drag, wheel, scrollbar and direct assignment, and checks that the
 * content's place, the normalized position, the bar and the drawn commands agree. ListView builds
 * the whole tree and runs one frame, so a test starts with a settled layout scrolled to the top.
 * The 1000-high content in a 500-high view leaves 500 units to scroll; the normalized position
 * runs from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class ScrollRectTests
{
    /// <summary>A 400×500 view at the top left of the screen over a column of ten 100-high rows (1000 high).</summary>
    private sealed class ListView
    {
        /// <summary>
        /// The property initialisers have already run here, so Rig, Clicks and Positions exist
        /// before the tree is built.
        /// </summary>
        public ListView()
        {
            var canvas = Rig.Canvas();
            var view = UiRig.Element("Shop", canvas, Vector2.Zero, new Vector2(400f, 500f));
            view.GameObject.AddComponent<Image>();
            View = view.GameObject.AddComponent<ScrollRect>();
            View.Horizontal = false;
            var viewport = UiRig.Stretched("Viewport", view);
            viewport.GameObject.AddComponent<RectMask>();
            // The content starts with no height; the layout group and the fitter below grow it to
            // its ten rows, 10 * 100 = 1000.
            Content = UiRig.Element("Content", viewport, new Vector2(0.5f, 0f), new Vector2(400f, 0f));
            Content.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
            Content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (var i = 0; i < 10; i++)
            {
                UiRig.Button($"Item {i}", Content, Vector2.Zero, new Vector2(400f, 100f), Clicks);
            }

            View.Viewport = viewport;
            View.Content = Content;
            var bar = UiRig.Element("Bar", view, new Vector2(1f, 0f), new Vector2(20f, 500f));
            bar.GameObject.AddComponent<Image>();
            Bar = bar.GameObject.AddComponent<Scrollbar>();
            Bar.Direction = SlideDirection.BottomToTop;
            Bar.HandleRect = UiRig.Stretched("Handle", bar);
            View.VerticalScrollbar = Bar;
            View.OnValueChanged.AddListener(p => Positions.Add(p.Y));
            Rig.Frame();
        }

        public UiRig Rig { get; } = new();

        public ScrollRect View { get; }

        public RectTransform Content { get; }

        public Scrollbar Bar { get; }

        public List<string> Clicks { get; } = [];

        public List<float> Positions { get; } = [];
    }

    [Fact]
    public void Dragging_moves_the_content_within_its_edges_without_clicking_the_row_under_the_pointer()
    {
        var list = new ListView();
        Assert.Equal(1f, list.View.VerticalNormalizedPosition);
        // The handle covers the share of the content in view: 500 / 1000 = 0.5.
        Assert.Equal(0.5f, list.Bar.Size, 3);

        // Moving the pointer up by 400 - 150 = 250 scrolls half of the 500 available, which puts
        // the content's top at -250.
        list.Rig.Drag(new Vector2(200f, 400f), new Vector2(200f, 150f));

        Assert.Empty(list.Clicks);
        Assert.Equal(250f, list.View.ScrolledDistance.Y, 2);
        Assert.Equal(0.5f, list.View.VerticalNormalizedPosition, 3);
        Assert.Equal(0.5f, list.Bar.Value, 3);
        Assert.Equal(-250f, list.Content.ScreenRect.Y, 2);
        Assert.Equal(0.5f, list.Positions[^1], 3);

        // This pull is 1400 long with just 250 left to scroll, so the content has to stop at its
        // bottom edge.
        list.Rig.Drag(new Vector2(200f, 400f), new Vector2(200f, -1000f));
        Assert.Equal(0f, list.View.VerticalNormalizedPosition);
        Assert.Equal(-500f, list.Content.ScreenRect.Y, 2);
    }

    /// <summary>
    /// Each case starts at the top. Two steps give 160, so one step is 80; a step back up has
    /// nowhere to go and stays at 0; a hundred steps would be 8000 and stop at 500.
    /// </summary>
    [Theory]
    // One wheel step away from the user scrolls back up by the sensitivity.
    [InlineData(-2f, 160f)]
    [InlineData(1f, 0f)]
    [InlineData(-100f, 500f)]
    public void The_wheel_scrolls_by_the_sensitivity_and_stops_at_the_edges(float steps, float scrolled)
    {
        var list = new ListView();

        list.Rig.Wheel(new Vector2(200f, 250f), steps);

        Assert.Equal(scrolled, list.View.ScrolledDistance.Y, 2);
    }

    [Fact]
    public void Rows_clipped_by_the_viewport_are_neither_hit_nor_fully_drawn_and_a_set_position_applies_after_layout()
    {
        var list = new ListView();

        // Row 6 lies below the 500-high view: a tap there hits nothing of the list.
        list.Rig.Tap(new Vector2(200f, 650f));
        Assert.Empty(list.Clicks);

        list.View.VerticalNormalizedPosition = 0f;
        // The assigned position takes effect in this frame. The content then sits at -500, so a
        // tap at 450 lands 950 down the content, on the last row.
        list.Rig.Frame();
        list.Rig.Tap(new Vector2(200f, 450f));
        Assert.Equal(["Item 9"], list.Clicks);

        // Drawn holds the latest frame, here the release of the tap. Its nine commands are the
        // view at 0, the push at 1, five rows at 2 to 6, the pop at 7 and the bar at 8.
        var drawn = list.Rig.Drawn.Commands.ToArray();
        var push = Array.FindIndex(drawn, c => c.Kind == UiDrawKind.PushClip);
        var pop = Array.FindIndex(drawn, c => c.Kind == UiDrawKind.PopClip);
        Assert.Equal(new Vector2(400f, 500f), drawn[push].Size);
        // The view, then the clip around the five rows in sight, then the bar (its handle has no graphic).
        Assert.Equal(1, push);
        Assert.Equal(push + 6, pop);
        Assert.Equal(drawn.Length - 2, pop);
    }

    [Fact]
    public void Dragging_the_scrollbar_scrolls_the_view()
    {
        var list = new ListView();
        // The handle is the top half of the 500-high bar.

        list.Rig.Drag(new Vector2(390f, 100f), new Vector2(390f, 225f));

        Assert.Equal(0.5f, list.View.VerticalNormalizedPosition, 2);
        list.Rig.Frame();
        Assert.Equal(-250f, list.Content.ScreenRect.Y, 1);
    }
}
