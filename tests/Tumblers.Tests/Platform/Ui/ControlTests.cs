/*
 * Checks toggles, a slider and a dropdown by working them with a simulated pointer. Each test
 * builds a small canvas through UiRig, registers listeners that write to a list, runs a frame so
 * the layout exists, and then clicks or drags. Ui.Click plays out over the following frames, which
 * is why frames are run before the result is read. The recorded lists prove both the order of
 * change events and that no extra ones were raised.
 */
using System.Numerics;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class ControlTests
{
    private static readonly Vector2 Centre = new(960f, 540f);

    [Fact]
    public void Toggles_flip_on_click_show_their_checkmark_and_stay_exclusive_in_a_group()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var music = Toggle("Music", canvas, new Vector2(0.25f, 0.5f), group);
        var sound = Toggle("Sound", canvas, new Vector2(0.75f, 0.5f), group);
        var changes = new List<string>();
        music.OnValueChanged.AddListener(on => changes.Add($"music {on}"));
        sound.OnValueChanged.AddListener(on => changes.Add($"sound {on}"));
        rig.Frame();

        rig.Ui.Click("Music");
        rig.Frame(2);
        Assert.True(music.IsOn);
        Assert.True(music.Checkmark!.Enabled);
        Assert.False(sound.Checkmark!.Enabled);

        // Switching sound on turns music off first, so "music False" is recorded before "sound
        // True". The second click on Sound adds no entry, because the group refuses it.
        rig.Ui.Click("Sound");
        rig.Frame(2);
        // The one that is on cannot be clicked off while the group does not allow it.
        rig.Ui.Click("Sound");
        rig.Frame(2);

        Assert.Equal(["music True", "music False", "sound True"], changes);
        Assert.Same(sound, group.ActiveToggle);
        Assert.False(music.Checkmark.Enabled);

        group.AllowSwitchOff = true;
        rig.Ui.Click("Sound");
        rig.Frame(2);
        Assert.Null(group.ActiveToggle);
    }

    /// <summary>
    /// The track is 1000 units for the range 0 to 10. A press at 710 is a quarter along, 2.5, and
    /// rounds up to 3; 1000 gives 5.4 and rounds to 5; 2000 lies past the end and is clamped to 10.
    /// The release adds no further value.
    /// </summary>
    [Fact]
    public void A_slider_follows_the_press_and_the_drag_and_moves_its_fill()
    {
        var rig = new UiRig();
        var slider = UiRig.Element("Volume", rig.Canvas(), new Vector2(0.5f, 0.5f), new Vector2(1000f, 40f));
        slider.GameObject.AddComponent<Image>();
        var control = slider.GameObject.AddComponent<Slider>();
        var fill = UiRig.Stretched("Fill", slider);
        control.FillRect = fill;
        control.MinValue = 0f;
        control.MaxValue = 10f;
        control.WholeNumbers = true;
        var values = new List<float>();
        control.OnValueChanged.AddListener(values.Add);
        rig.Frame();

        // The track runs from x 460 to 1460.
        rig.PointerAt(new Vector2(710f, 540f), held: true);
        rig.PointerAt(new Vector2(1000f, 540f), held: true);
        rig.PointerAt(new Vector2(2000f, 540f), held: true);
        rig.PointerAt(new Vector2(2000f, 540f), held: false);

        Assert.Equal([3f, 5f, 10f], values);
        rig.Frame();
        // A value set from code moves the fill on the next frame: 4 of 10 across 1000 units is
        // 400.
        control.Value = 4f;
        rig.Frame();
        Assert.Equal(400f, fill.LayoutRect.Width, 2);
    }

    /// <summary>
    /// The first option shows in the caption without a change event. Item names count from zero, so
    /// "Item 2" is the third option, and the listener receives 2.
    /// </summary>
    [Fact]
    public void Choosing_from_a_dropdown_opens_a_list_on_top_sets_the_value_and_closes_it()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas("Canvas");
        var box = UiRig.Element("Language", canvas, new Vector2(0.5f, 0.25f), new Vector2(300f, 60f));
        box.GameObject.AddComponent<Image>();
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        var caption = UiRig.Stretched("Caption", box).GameObject.AddComponent<Text>();
        dropdown.Options.AddRange(["English", "Deutsch", "Français"]);
        dropdown.CaptionText = caption;
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        rig.Frame();
        Assert.Equal("English", caption.Value);

        rig.Ui.Click("Language");
        rig.Frame(2);
        Assert.True(dropdown.IsExpanded);
        // The path shows that the open list hangs directly under the canvas and not inside the
        // dropdown's own box.
        Assert.True(rig.Ui.IsShown("Canvas/Dropdown List/Item 2"));

        rig.Ui.Click("Dropdown List/Item 2");
        rig.Frame(3);

        Assert.Equal([2], chosen);
        Assert.Equal("Français", caption.Value);
        Assert.False(dropdown.IsExpanded);
        // Find returns null, so closing removes the list and does not merely hide it.
        Assert.Null(rig.Ui.Find("Dropdown List"));

        // A click beside the open list closes it without a choice.
        rig.Ui.Click("Language");
        rig.Frame(2);
        rig.Tap(new Vector2(50f, 1000f));
        rig.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], chosen);
    }

    /// <summary>
    /// Builds a 100 × 100 toggle whose checkmark is a stretched child with its own Image, so that
    /// its Enabled flag can be read apart from the background.
    /// </summary>
    private static Toggle Toggle(string name, Canvas canvas, Vector2 anchor, ToggleGroup group)
    {
        var rect = UiRig.Element(name, canvas, anchor, new Vector2(100f, 100f));
        rect.GameObject.AddComponent<Image>();
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = UiRig.Stretched("Check", rect).GameObject.AddComponent<Image>();
        toggle.Group = group;
        return toggle;
    }
}
