/*
 * Tests small widgets of the menu: the preview that fits its frame, the scroll bar's start
 * position, the frame rate counter and its window, and the background shapes. Most tests build the
 * widget by hand under the canvas of a started menu and then run frames or call it directly. Where
 * a component acts on being shown, its object is kept inactive until the settings are in place.
 * The last test walks the finished menu and checks a rule for each element in it.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Setting;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Windows;

public class WidgetTests
{
    /// <summary>
    /// Widgets are placed under the menu's own canvas, so they go through the same layout as the
    /// real ones.
    /// </summary>
    private static Transform Canvas(MenuGame menu) => menu.Ui.Find(MainSceneBuilder.CanvasName)!.Transform;

    /// <summary>
    /// The ratio is height over width. At 0.5 in a frame of 100 by 200 the width is the limit: 100
    /// wide, 50 high. At 2 in a frame of 300 by 100 the height is the limit: 100 high, 50 wide.
    /// </summary>
    [Theory]
    [InlineData(1f, 200f, 100f, 100f, 100f)]
    [InlineData(1f, 100f, 200f, 100f, 100f)]
    [InlineData(0.5f, 100f, 200f, 100f, 50f)]
    [InlineData(2f, 300f, 100f, 50f, 100f)]
    public void A_preview_fills_its_frame_as_far_as_its_ratio_lets_it(float aspect, float frameWidth, float frameHeight, float width, float height)
    {
        var menu = MenuGame.Started();
        var frame = UiKit.Placed("Frame", Canvas(menu), Vector2.Zero, new Vector2(frameWidth, frameHeight));
        var preview = UiKit.Placed("Preview", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f));
        // Switched off while the ratio and the frame are set, so the component isn't shown half
        // configured.
        preview.GameObject.SetActive(false);
        var fit = preview.GameObject.AddComponent<SetPosPreview>();
        fit.Aspect = aspect;
        fit.BaseRectTransform = frame;
        preview.GameObject.SetActive(true);
        // The frame's layout and the preview that depends on it need some frames to settle before
        // sizes are read.
        menu.Game.Host.RunFrames(3);

        Assert.Equal(new Vector2(width, height), new Vector2(preview.LayoutRect.Width, preview.LayoutRect.Height));

        // A frame that changes size takes the preview with it.
        frame.SizeDelta = new Vector2(frameWidth * 2f, frameHeight * 2f);
        menu.Game.Host.RunFrames(3);
        Assert.Equal(new Vector2(width * 2f, height * 2f), new Vector2(preview.LayoutRect.Width, preview.LayoutRect.Height));
    }

    /// <summary>
    /// The last two cases lie outside the range of a scroll bar and end at its nearest limit, 1 or
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-2f, 0f)]
    public void A_scroll_bar_starts_at_its_set_place_each_time_it_shows(float position, float value)
    {
        var menu = MenuGame.Started();
        var bar = UiKit.Placed("Bar", Canvas(menu), Vector2.Zero, new Vector2(20f, 200f));
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        bar.GameObject.SetActive(false);
        bar.GameObject.AddComponent<ScrollbarStartPosition>().Position = position;
        bar.GameObject.SetActive(true);
        menu.Game.Host.Step();
        Assert.Equal(value, scrollbar.Value);

        // Moves the bar away from its start, so that hiding and showing it has something to put
        // back.
        scrollbar.Value = 0.7f;
        bar.GameObject.SetActive(false);
        bar.GameObject.SetActive(true);
        menu.Game.Host.Step();

        Assert.Equal(value, scrollbar.Value);
    }

    [Fact]
    public void The_frame_rate_label_shows_the_worst_rate_of_each_half_second()
    {
        var menu = MenuGame.Started();
        var label = UiKit.Placed("Fps", Canvas(menu), Vector2.Zero, new Vector2(100f, 50f));
        var text = UiKit.Label(label, "-", 30f, UiKit.White, default);
        var counter = label.GameObject.AddComponent<FPSCounter>();
        // Keeps the engine's own frames out of the count, so only the times passed to Count below
        // make up the period.
        counter.Enabled = false;

        for (var i = 0; i < 10; i++)
        {
            counter.Count(1f / 60f);
        }

        // The one slow frame. The total is now 10/60 + 1/24, about 0.21 s, so the label must still
        // show its first text.
        counter.Count(1f / 24f);
        Assert.Equal("-", text.Value);
        for (var i = 0; i < 18; i++)
        {
            counter.Count(1f / 60f);
        }

        // 10 + 18 frames of 1/60 s and one of 1/24 s pass the half second.
        Assert.Equal("24", text.Value);
        // The minimum starts over with each period, at the largest value, so that the first frame
        // counted replaces it.
        Assert.Equal(int.MaxValue, counter.minFPS);

        // 31 frames come to about 0.517 s. With 30 the sum would be right at the half second,
        // where rounding could decide.
        for (var i = 0; i < 31; i++)
        {
            counter.Count(1f / 60f);
        }

        // The slow frame of the period before must not carry over into this one.
        Assert.Equal("60", text.Value);
    }

    [Fact]
    public void Background_shapes_grow_from_nothing_to_their_largest_and_stop_when_hidden()
    {
        var menu = MenuGame.Started();
        // A fixed seed makes the random choices of the animation the same on every run.
        Tumblers.Utils.RandUtils.Seed(3);
        var back = UiKit.Stretched("Back", Canvas(menu));
        back.GameObject.SetActive(false);
        var shapes = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            shapes.Add(UiKit.Placed("Shape", back.Transform, Vector2.Zero, new Vector2(10f, 10f)));
        }

        var anim = back.GameObject.AddComponent<BackAnim>();
        anim.Objects = shapes;
        anim.MinTime = 1f;
        anim.MaxTime = 2f;
        anim.MaxScale = 4f;
        back.GameObject.SetActive(true);
        // Checked before a frame has run: showing the background must itself shrink the shapes, or
        // they would flash at full size.
        Assert.All(shapes, shape => Assert.Equal(Vector3.Zero, shape.Transform.LocalScale));

        // Waits past the longest delay, so that even the last shape has begun to grow.
        menu.Game.Host.RunSeconds(BackAnim.MaxDelay + 0.5f);
        Assert.All(shapes, shape => Assert.InRange(shape.Transform.LocalScale.X, 0.01f, 4f));

        back.GameObject.SetActive(false);
        // The scales are values, so this list keeps them as they were at the moment of hiding and
        // can be compared later.
        var frozen = shapes.ConvertAll(shape => shape.Transform.LocalScale);
        menu.Game.Host.RunSeconds(0.5f);
        Assert.Equal(frozen, shapes.ConvertAll(shape => shape.Transform.LocalScale));
    }

    [Fact]
    public void The_frame_rate_window_shows_on_the_menu_only_when_switched_on_in_the_settings()
    {
        var menu = MenuGame.Started();
        Assert.False(menu.Ui.IsShown(MainSceneBuilder.FpsWindow));

        menu.Click("BtnSettings");
        Assert.Equal("Off", menu.TextOf(MainSceneBuilder.FpsButton + "/Face/Label"));
        menu.Click(MainSceneBuilder.FpsButton);
        Assert.Equal("On", menu.TextOf(MainSceneBuilder.FpsButton + "/Face/Label"));
        // The window is looked for after going back, since it belongs to the menu and not to the
        // settings.
        menu.Click("BtnBack");

        Assert.True(menu.Ui.IsShown(MainSceneBuilder.FpsWindow));
        Assert.True(menu.Game.Resolve<SettingManager>().IsFpsCounterOn);
        // The choice must also reach the store, not just the manager in memory.
        Assert.Equal(1, menu.Game.Store.GetInt(SettingManager.FpsCounterKey));
        // The label changes when a period ends, so slightly more than one period has to pass.
        menu.Game.Host.RunSeconds(FPSCounter.Period + 0.1f);
        Assert.Equal("60", menu.TextOf(MainSceneBuilder.FpsWindow + "/Row/Value"));

        menu.Click("BtnSettings");
        menu.Click(MainSceneBuilder.FpsButton);
        menu.Click("BtnBack");
        Assert.False(menu.Ui.IsShown(MainSceneBuilder.FpsWindow));
    }

    [Fact]
    public void No_element_of_the_menu_carries_both_a_fill_and_a_text()
    {
        // An element draws one graphic: a text put beside a fill on the same element is never seen.
        var menu = MenuGame.Started();
        var rects = new List<RectTransform>();
        // Inactive elements are included, so windows that are closed at the start are checked as
        // well.
        Canvas(menu).GameObject.GetComponentsInChildren(rects, includeInactive: true);

        // Collects names and not a count, so a failure tells which elements break the rule.
        var both = rects.FindAll(rect => rect.GameObject.GetComponent<Image>() is not null && rect.GameObject.GetComponent<Text>() is not null)
            .ConvertAll(rect => rect.GameObject.Name);

        Assert.Empty(both);
    }
}
