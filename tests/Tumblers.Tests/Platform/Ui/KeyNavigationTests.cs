/*
 * Checks moving the focus and pressing controls with the keyboard and gamepad. Most tests take
 * Grid, nine buttons that record their clicks by name, drive it through UiRig, whose Key method
 * plays a press and release over two frames, and then compare the selected name or the recorded
 * clicks. The first key after the start or after pointer use only brings up the focus, so a test
 * that needs a key to act at once first spends one on F12.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Input;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class KeyNavigationTests
{
    private static readonly Vector2 Centre = new(960f, 540f);

    /// <summary>Nine buttons in a grid named by row and column ("B11" in the middle), counting clicks.</summary>
    private static (UiRig Rig, List<string> Clicks) Grid()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var clicks = new List<string>();
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Anchors run 0.25, 0.5, 0.75 both ways, so B11 sits in the middle. A smaller
                // vertical anchor is higher on the screen: Up from B11 leads to B01.
                UiRig.Button($"B{row}{column}", canvas, new Vector2(0.25f + (0.25f * column), 0.25f + (0.25f * row)), new Vector2(200f, 100f), clicks);
            }
        }

        // Updates and paints the new controls once before a test sends input.
        rig.Frame();
        return (rig, clicks);
    }

    private static string? SelectedName(UiRig rig) => rig.Ui.Selected?.GameObject.Name;

    [Theory]
    [InlineData(Key.Up, "B01")]
    [InlineData(Key.Down, "B21")]
    [InlineData(Key.Left, "B10")]
    [InlineData(Key.Right, "B12")]
    [InlineData(Key.PadUp, "B01")]
    [InlineData(Key.PadRight, "B12")]
    [InlineData(Key.Tab, "B12")]
    public void A_direction_moves_the_focus_to_the_nearest_control_that_way_and_tab_to_the_next_in_reading_order(Key key, string expected)
    {
        var (rig, _) = Grid();
        rig.Ui.Select(rig.Ui.Find<Button>("B11"));
        // F12 uses up the key that only shows the focus and leaves the selection on B11, so the
        // next key moves exactly one step.
        rig.Key(Key.F12);

        rig.Key(key);

        Assert.Equal(expected, SelectedName(rig));
    }

    [Fact]
    public void The_first_key_only_shows_the_focus_then_enter_space_and_the_south_button_press_it()
    {
        var (rig, clicks) = Grid();
        // The default selection decides where the focus first appears; without one it would be
        // B00, as the focus ring test shows.
        rig.Ui.Find<Button>("B22")!.IsDefaultSelection = true;

        rig.Key(Key.Enter);
        Assert.Equal("B22", SelectedName(rig));
        Assert.Empty(clicks);

        rig.Key(Key.Enter);
        rig.Key(Key.Space);
        // The gamepad button is set directly on the input frame, so it needs one frame held and
        // one released to count as a single press.
        rig.Input.Frame.GamepadSouth = true;
        rig.Frame();
        rig.Input.Frame.GamepadSouth = false;
        rig.Frame();

        Assert.Equal(["B22", "B22", "B22"], clicks);
    }

    /// <summary>
    /// Reading order goes row by row, so after B22, the last, comes B00, and going back from B00
    /// leads to B22 and then B21.
    /// </summary>
    [Fact]
    public void Tab_wraps_round_the_reading_order_and_shift_tab_goes_back()
    {
        var (rig, _) = Grid();
        rig.Ui.Select(rig.Ui.Find<Button>("B22"));
        rig.Key(Key.F12);

        rig.Key(Key.Tab);
        Assert.Equal("B00", SelectedName(rig));
        rig.Key(Key.Tab, held: Key.LeftShift);
        Assert.Equal("B22", SelectedName(rig));
        rig.Key(Key.Tab, held: Key.LeftShift);
        Assert.Equal("B21", SelectedName(rig));
    }

    [Fact]
    public void A_window_drawn_over_others_keeps_the_focus_to_its_own_controls_and_a_hidden_one_hands_it_on()
    {
        var (rig, clicks) = Grid();
        var top = UiRig.Stretched("Window", rig.Canvas("Top", sortOrder: 5));
        top.GameObject.AddComponent<Image>();
        UiRig.Button("Ok", top, new Vector2(0.5f, 0.75f), new Vector2(200f, 100f), clicks);
        var skipped = UiRig.Button("Hint", top, new Vector2(0.5f, 0.25f), new Vector2(200f, 100f), clicks);
        // Hint sits above Ok and would be the target of Up and the next stop of Tab. Being not
        // navigable it is passed over, and Tab wraps round to Ok itself.
        skipped.Navigable = false;
        rig.Frame();

        // The first key shows the focus, and it appears on Ok in the window instead of on a button
        // of the grid below.
        rig.Key(Key.Down);
        Assert.Equal("Ok", SelectedName(rig));
        rig.Key(Key.Up);
        rig.Key(Key.Tab);
        Assert.Equal("Ok", SelectedName(rig));

        top.GameObject.SetActive(false);
        // Hiding the window moves the focus on the next frame without a key. Keys are still in
        // use, so the Enter that follows clicks B00 straight away.
        rig.Frame();
        Assert.Equal("B00", SelectedName(rig));
        rig.Key(Key.Enter);
        Assert.Equal(["B00"], clicks);
    }

    [Fact]
    public void Keys_flip_a_toggle_step_a_slider_along_its_axis_and_open_and_choose_from_a_dropdown()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var toggleRect = UiRig.Element("Music", canvas, new Vector2(0.5f, 0.2f), new Vector2(100f, 100f));
        toggleRect.GameObject.AddComponent<Image>();
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        var sliderRect = UiRig.Element("Volume", canvas, new Vector2(0.5f, 0.5f), new Vector2(800f, 40f));
        sliderRect.GameObject.AddComponent<Image>();
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        // Whole numbers make each key step 1, so Right, Right, Left goes 1, 2, 1.
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var dropdownRect = UiRig.Element("Language", canvas, new Vector2(0.5f, 0.8f), new Vector2(300f, 60f));
        dropdownRect.GameObject.AddComponent<Image>();
        var dropdown = dropdownRect.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["English", "Русский", "ไทย"]);
        rig.Frame();
        rig.Ui.Select(toggle);
        rig.Key(Key.F12);

        rig.Key(Key.Space);
        // The controls stand one below another at 0.2, 0.5 and 0.8, so Down goes from the toggle
        // to the slider and later on to the dropdown. Left and Right run along the slider's axis
        // and change its value instead of moving the focus.
        rig.Key(Key.Down);
        rig.Key(Key.Right);
        rig.Key(Key.Right);
        rig.Key(Key.Left);
        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal("Item 0", SelectedName(rig));
        // Opening the list puts the focus on its first item, so two steps down reach index 2, the
        // third option.
        rig.Key(Key.Down);
        rig.Key(Key.Down);
        rig.Key(Key.Enter);

        Assert.True(toggle.IsOn);
        Assert.Equal(1f, slider.Value);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
    }

    /// <summary>
    /// One key has three possible results, tried in turn: with nothing to cancel BackUnhandled is
    /// raised, an open list is closed, and a cancel button is clicked. The last two must leave the
    /// count of unhandled presses at 1.
    /// </summary>
    [Fact]
    public void The_back_key_presses_the_reachable_cancel_control_closes_an_open_list_and_else_is_reported()
    {
        var (rig, clicks) = Grid();
        var backs = 0;
        rig.Ui.BackUnhandled += () => backs++;
        var dropdownRect = UiRig.Element("Language", rig.Canvas("Top", sortOrder: 2), new Vector2(0.5f, 0.9f), new Vector2(300f, 60f));
        dropdownRect.GameObject.AddComponent<Image>();
        var dropdown = dropdownRect.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["English", "Русский"]);
        rig.Frame();

        rig.Key(Key.Escape);
        Assert.Equal(1, backs);

        dropdown.Show();
        rig.Frame();
        rig.Key(Key.Escape);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, backs);

        // B02 lies on the lower canvas, yet it can still be reached, because the Top canvas holds
        // only the dropdown and no window covering the grid.
        rig.Ui.Find<Button>("B02")!.IsCancel = true;
        rig.Key(Key.PadEast);
        Assert.Equal(["B02"], clicks);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_focus_ring_is_drawn_round_the_focused_control_only_while_the_keys_are_in_use()
    {
        var (rig, _) = Grid();
        rig.Key(Key.Tab);
        Assert.Equal("B00", SelectedName(rig));
        // Drawn is cleared and painted anew in each frame, so this sees the latest frame only. The
        // ring is recognised by being an outline in the focus ring colour.
        Assert.Contains(rig.Drawn.Commands.ToArray(), c => c.Kind == UiDrawKind.RectOutline && c.Color == UiSystem.FocusRingColor);

        // A point in the corner, away from the buttons, so it is the use of the pointer that hides
        // the ring and not a click on a control.
        rig.Tap(new Vector2(10f, 10f));

        Assert.DoesNotContain(rig.Drawn.Commands.ToArray(), c => c.Kind == UiDrawKind.RectOutline && c.Color == UiSystem.FocusRingColor);
    }

    [Fact]
    public void A_click_or_a_key_whose_press_and_release_arrive_in_one_frame_still_counts()
    {
        var (rig, clicks) = Grid();
        var centre = rig.Ui.Find("B11")!.ScreenRect.Center;

        rig.Input.Frame.PressPointer(centre);
        rig.Input.Frame.ReleasePointer(centre);
        // The press and release are both queued before a frame has run; two frames give the input
        // time to deliver them one after the other.
        rig.Frame(2);
        Assert.Equal(["B11"], clicks);

        rig.Ui.Select(rig.Ui.Find<Button>("B11"));
        rig.Key(Key.F12);
        rig.Input.Frame.Press(Key.Enter);
        rig.Input.Frame.Release(Key.Enter);
        rig.Frame();
        // The key goes down in the first frame and up in the second, although both arrived
        // together. Without that split a quick tap could be lost.
        Assert.True(rig.Input.GetKeyDown(Key.Enter));
        rig.Frame();
        Assert.True(rig.Input.GetKeyUp(Key.Enter));
        Assert.Equal(["B11", "B11"], clicks);
    }
}
