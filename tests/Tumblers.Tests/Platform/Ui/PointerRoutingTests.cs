/*
 * Checks which element a pointer press reaches and what comes of it: clicks, selection states,
 * drag events and logged errors. Each test lays out overlapping elements on a UiRig, runs a frame
 * so they have positions, and then sends pointer input or asks for a click by path. Buttons add
 * their name to a shared list, so comparing that list shows who was clicked, how often and in what
 * order. After a change to the tree, most tests run another frame before they rely on it.
 */
using System.Numerics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// The middle of the canvas, where elements anchored at 0.5, 0.5 have their centre.
    /// </summary>
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once_also_through_its_label()
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        var button = UiRig.Button("Play", rig.Canvas(), new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), clicks);
        // The label covers the whole button and takes the ray itself, so the press lands on the
        // child and has to be passed up to the button.
        UiRig.Stretched("Label", button).GameObject.AddComponent<Text>().RaycastTarget = true;
        rig.Frame();

        rig.PointerAt(Centre, held: true);
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Pressed, button.State);
        // The click comes with the release, not the press. The pointer still rests on the button
        // afterwards, so the state goes to Highlighted.
        rig.PointerAt(Centre, held: false);
        rig.Frame();

        Assert.Equal(["Play"], clicks);
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void Releasing_off_the_button_or_dragging_away_does_not_click()
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        UiRig.Button("Play", rig.Canvas(), new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), clicks);
        rig.Frame();

        rig.PointerAt(Centre, held: true);
        // The press began on the button, but the release falls outside it, and both must be on the
        // button for a click.
        rig.PointerAt(new Vector2(10f, 10f), held: false);

        Assert.Empty(clicks);
    }

    /// <summary>
    /// The button's own label does not count as a cover, although it takes rays. An unknown name
    /// gives false, just like a hidden button.
    /// </summary>
    [Fact]
    public void A_button_is_uncovered_only_while_it_is_shown_and_nothing_lies_over_its_centre()
    {
        var rig = new UiRig();
        var button = UiRig.Button("Play", rig.Canvas(), new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
        UiRig.Stretched("Label", button).GameObject.AddComponent<Text>().RaycastTarget = true;
        var cover = UiRig.Stretched("Cover", rig.Canvas("Top", sortOrder: 3));
        cover.GameObject.AddComponent<Image>();
        rig.Frame();
        Assert.False(rig.Ui.IsUncovered("Play"));

        cover.GameObject.SetActive(false);
        rig.Frame();
        Assert.True(rig.Ui.IsUncovered("Play"));

        button.GameObject.SetActive(false);
        rig.Frame();
        Assert.False(rig.Ui.IsUncovered("Play"));
        Assert.False(rig.Ui.IsUncovered("Nowhere"));
    }

    [Fact]
    public void The_topmost_target_wins_by_canvas_order_then_by_sibling_order()
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        var high = rig.Canvas("High", sortOrder: 5);
        var low = rig.Canvas("Low", sortOrder: 1);
        UiRig.Button("LowButton", low, new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), clicks);
        UiRig.Button("Under", high, new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), clicks);
        UiRig.Button("Over", high, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), clicks);
        rig.Frame();

        rig.Tap(Centre);
        // Over reaches 50 units to each side of the centre and Under 100, so 80 units to the right
        // only Under is hit.
        rig.Tap(Centre + new Vector2(80f, 0f));
        // Dropping High to 0 puts it below Low at 1. The frame that follows lets the new order
        // take effect before the tap.
        high.SortOrder = 0;
        rig.Frame();
        rig.Tap(Centre);

        Assert.Equal(["Over", "Under", "LowButton"], clicks);
    }

    /// <summary>
    /// The disabled button is the later sibling and lies over the larger one. The press stops there
    /// and is not handed on.
    /// </summary>
    [Fact]
    public void A_disabled_button_ignores_the_press_and_still_shields_what_lies_beneath()
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas();
        UiRig.Button("Beneath", canvas, new Vector2(0.5f, 0.5f), new Vector2(400f, 200f), clicks);
        var disabled = UiRig.Button("Disabled", canvas, new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), clicks);
        disabled.Interactable = false;
        rig.Frame();

        rig.Tap(Centre);

        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, disabled.State);
    }

    [Theory]
    // A group that lets rays through hands the press to the button beneath.
    [InlineData(true, false, "Beneath")]
    // A non-interactable group disables its buttons but still blocks.
    [InlineData(false, true, "")]
    [InlineData(true, true, "Popup")]
    public void Canvas_groups_block_or_pass_the_pointer_and_switch_controls_off(bool interactable, bool blocks, string clicked)
    {
        var rig = new UiRig();
        var clicks = new List<string>();
        var canvas = rig.Canvas();
        UiRig.Button("Beneath", canvas, new Vector2(0.5f, 0.5f), new Vector2(400f, 200f), clicks);
        var window = UiRig.Stretched("Window", canvas);
        var group = window.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        UiRig.Button("Popup", window, new Vector2(0.5f, 0.5f), new Vector2(200f, 100f), clicks);
        rig.Frame();

        rig.Tap(Centre);

        // Joining the names also catches a press that reaches both buttons, which would read
        // "Beneath,Popup" or the reverse.
        Assert.Equal(clicked, string.Join(",", clicks));
    }

    /// <summary>
    /// A listener that throws in BeginDrag must not end the gesture: the exception is logged and
    /// the later events still arrive. PointerUp comes before EndDrag.
    /// </summary>
    [Fact]
    public void Event_triggers_get_down_drag_and_up_and_a_throwing_listener_is_logged()
    {
        using var capture = Log.Capture();
        var rig = new UiRig();
        var pad = UiRig.Element("Joystick", rig.Canvas(), new Vector2(0.5f, 0.5f), new Vector2(300f, 300f));
        pad.GameObject.AddComponent<Image>();
        var trigger = pad.GameObject.AddComponent<EventTrigger>();
        var journal = new List<string>();
        trigger.PointerDown.AddListener(p => journal.Add($"down {p.Position.X}"));
        trigger.BeginDrag.AddListener(_ => throw new InvalidOperationException("stick jammed"));
        trigger.Drag.AddListener(p => journal.Add($"drag {p.Delta.X}"));
        trigger.PointerUp.AddListener(_ => journal.Add("up"));
        trigger.EndDrag.AddListener(_ => journal.Add("end"));
        rig.Frame();

        // Two steps over 40 units give two drag events of 20 each.
        rig.Drag(Centre, Centre + new Vector2(40f, 0f), steps: 2);

        Assert.Equal(["down 960", "drag 20", "drag 20", "up", "end"], journal);
        Assert.True(capture.Contains(LogLevel.Exception, "A UI listener threw: stick jammed"));
    }

    [Fact]
    public void Find_and_click_by_path_press_through_the_pointer_over_two_updates()
    {
        using var capture = Log.Capture();
        var rig = new UiRig();
        var canvas = rig.Canvas("MainCanvas");
        var window = UiRig.Stretched("SettingsWindow", canvas);
        var clicks = new List<string>();
        var close = UiRig.Button("BtnClose", window, new Vector2(1f, 0f), new Vector2(80f, 80f), clicks);
        rig.Frame();

        // A path may begin below the canvas or with the canvas's own name; both lead to the same
        // button.
        Assert.Same(close, rig.Ui.FindButton("SettingsWindow/BtnClose"));
        Assert.Same(close, rig.Ui.FindButton("MainCanvas/SettingsWindow/BtnClose"));
        Assert.True(rig.Ui.IsShown("SettingsWindow"));

        // Click returns true as soon as the element is accepted, but the press and the release
        // each take a frame, so the listener has run only after the second.
        Assert.True(rig.Ui.Click("SettingsWindow/BtnClose"));
        rig.Frame();
        Assert.Empty(clicks);
        rig.Frame();
        Assert.Equal(["BtnClose"], clicks);

        // Hiding the window hides the button inside it at once, without a frame. Find still
        // returns hidden elements, while Click refuses them and returns false.
        window.GameObject.SetActive(false);
        Assert.False(rig.Ui.IsShown("SettingsWindow/BtnClose"));
        Assert.NotNull(rig.Ui.Find("SettingsWindow/BtnClose"));
        Assert.False(rig.Ui.Click("SettingsWindow/BtnClose"));
        Assert.False(rig.Ui.Click("Nowhere"));
        Assert.True(capture.Contains(LogLevel.Warning, "No shown UI element 'Nowhere' to click"));
    }

    /// <summary>
    /// The original has its listener before it is copied. Had the copy taken that listener along,
    /// clicking Copy would add "Original" too; had the two shared one event, clicking Original
    /// would add "Copy".
    /// </summary>
    [Fact]
    public void A_copied_button_has_its_own_click_listeners()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var clicks = new List<string>();
        var original = UiRig.Button("Original", canvas, new Vector2(0.25f, 0.5f), new Vector2(100f, 100f), clicks);
        var copyObject = rig.Scenes.Instantiate(original.GameObject, canvas.Transform);
        copyObject.Name = "Copy";
        // Both anchors move together, so the copy keeps its size and sits clear of the original,
        // and each click can hit only one of them.
        copyObject.GetComponent<RectTransform>()!.AnchorMin = copyObject.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0.75f, 0.5f);
        copyObject.GetComponent<Button>()!.OnClick.AddListener(() => clicks.Add("Copy"));
        rig.Frame();

        rig.Ui.Click("Copy");
        rig.Frame(2);
        rig.Ui.Click("Original");
        rig.Frame(2);

        Assert.Equal(["Copy", "Original"], clicks);
    }
}
