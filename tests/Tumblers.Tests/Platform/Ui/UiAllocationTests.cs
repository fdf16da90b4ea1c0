/*
 * Guards the per-frame path of the UI against garbage: a masked, scrolling list of twenty labelled
 * buttons is updated and painted while a scripted pointer works on it. Play runs once to warm
 * everything up, then runs again under Allocations.Fewest, which must report zero.
 */
using Tumblers.Tests.Support;
using System.Numerics;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Ui;

public class UiAllocationTests
{
    [Fact]
    public void Updating_and_painting_a_steady_ui_allocates_nothing_while_the_pointer_hovers_drags_and_scrolls()
    {
        var rig = new UiRig();
        var canvas = rig.Canvas();
        var window = UiRig.Stretched("Window", canvas);
        window.GameObject.AddComponent<CanvasGroup>();
        var view = UiRig.Element("List", window, Vector2.Zero, new Vector2(400f, 500f));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        view.GameObject.AddComponent<RectMask>();
        var content = UiRig.Element("Content", view, new Vector2(0.5f, 0f), new Vector2(400f, 0f));
        content.GameObject.AddComponent<VerticalLayoutGroup>();
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        var clicks = 0;
        // Twenty rows of 80 make 1600 units in a 500-high view, so the drags and wheel steps have
        // something to scroll.
        for (var i = 0; i < 20; i++)
        {
            var button = UiRig.Button($"Item {i}", content, Vector2.Zero, new Vector2(400f, 80f));
            button.OnClick.AddListener(() => clicks++);
            var label = UiRig.Stretched("Label", button).GameObject.AddComponent<Text>();
            label.Value = "Item";
            label.BestFit = true;
        }

        // Repeats a 40-frame cycle: the pointer glides down from y 100 to 295, is held in phases 6
        // to 29 and gets one wheel step at phase 35. Counting from 0 makes each call start the
        // same cycle.
        void Play(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                var phase = i % 40;
                rig.Input.Frame.PointerPosition = new Vector2(200f, 100f + (phase * 5f));
                rig.Input.Frame.PointerHeld = phase is > 5 and < 30;
                rig.Input.Frame.ScrollDelta = phase == 35 ? 1f : 0f;
                rig.Frame();
            }
        }

        // Two full cycles pass through hover, press, drag, release and wheel before measuring, so
        // first-use allocations are not counted.
        Play(80);
        Assert.Equal(0, Allocations.Fewest(() => Play(200)));
    }
}
