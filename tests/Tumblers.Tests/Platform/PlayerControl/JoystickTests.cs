/*
 * Drives an on-screen joystick with pointer input and stepped frames, then checks its knob offset,
 * coordinates, position, opacity and callback order. The constructor builds a canvas, the joystick
 * and its knob in code, and runs two frames before a test touches them. Tests feed input through
 * Pointer, which sets the pointer state and then advances the rig, so the order of the calls is
 * the gesture under test. Pointer positions are screen pixels while knob offsets and anchored
 * positions are canvas units, and PixelsPerUnit converts between them. xUnit creates a new
 * instance for each case, so the rig and the call list start fresh.
 */
using System.Numerics;
using Tumblers.Event;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Platform.Hazards;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.PlayerControl;

public class JoystickTests
{
    // The canvas is 1920 × 1080 units on a 1280 × 720 screen: two pixels for every three units.
    private const float PixelsPerUnit = 720f / 1080f;

    /// <summary>
    /// Steps the frames and carries the scene, input and events that the joystick under test reacts
    /// to.
    /// </summary>
    private readonly HazardRig _rig = new();
    private readonly FP_Joystick _joystick;
    private readonly List<string> _calls = [];

    public JoystickTests()
    {
        var canvas = new GameObject("Canvas", _rig.Scene);
        canvas.AddComponent<Canvas>();
        var root = new GameObject("Joystick", canvas.Transform);
        // The object stays inactive until the knob, the alphas and both callbacks are assigned, so
        // it first becomes active fully configured.
        root.SetActive(false);
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f));
        root.AddComponent<Image>().Color = Tumblers.Platform.Color.FromRgba(255, 255, 255, 0);
        root.AddComponent<CanvasGroup>();
        var stick = new GameObject("Stick", root.Transform).AddComponent<RectTransform>();
        stick.Place(new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
        _joystick = root.AddComponent<FP_Joystick>();
        _joystick.stick = stick;
        _joystick.colorAlpha = new AlphaControll { idleAlpha = 0.5f, pressedAlpha = 1f };
        // Adding 0f turns a negative zero into a positive one; otherwise the text could read "-0"
        // and miss the expected "start 0,0".
        _joystick.OnStartJoystickMovement = (_, c) => _calls.Add($"start {c.X + 0f:0.##},{c.Y + 0f:0.##}");
        _joystick.OnEndJoystickMovement = _ => _calls.Add("end");
        root.SetActive(true);
        _rig.Frames(2);
    }

    private Vector2 Centre => new(640f, 360f);

    /// <summary>
    /// The state is written before the frames run, so those frames see it. A held call after a
    /// released one is a press, and a held call after a held one is a drag.
    /// </summary>
    private void Pointer(Vector2 position, bool held, int frames = 1)
    {
        _rig.Engine.Input.Frame.PointerPosition = position;
        _rig.Engine.Input.Frame.PointerHeld = held;
        _rig.Frames(frames);
    }

    [Theory]
    [InlineData(130f, 0f, 65f, 1f, 0f)]
    [InlineData(32.5f, 0f, 32.5f, 0.5f, 0f)]
    [InlineData(0f, -130f, 65f, 0f, 1f)]
    [InlineData(-39f, 52f, 65f, -0.6f, -0.8f)]
    public void The_knob_follows_the_drag_up_to_its_radius_and_reads_within_the_unit_disc(float dx, float dy, float offset, float x, float y)
    {
        // The press lands on the centre because the joystick moves to the finger, and the drag is
        // measured from there. The drag (130, 0) is in canvas units, about 86.7 pixels, and is cut
        // to the 65 unit radius. A drag of 32.5 stays whole and reads 32.5 / 65 = 0.5.
        Pointer(Centre, held: true);
        Pointer(Centre + new Vector2(dx, dy) * PixelsPerUnit, held: true, frames: 2);

        Assert.True(_joystick.IsPressed());
        Assert.Equal(offset, _joystick.stickOffset.Length(), 1);
        Assert.Equal(x, _joystick.Coordinates.X, 2);
        // Y changes sign between pointer and reading: the drag (-39, 52) has length 65 and reads
        // (-0.6, -0.8). MoveInput then carries that Y on the Z axis.
        Assert.Equal(y, _joystick.Coordinates.Y, 2);
        Assert.Equal(new Vector3(x, 0f, y), _joystick.MoveInput(), new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_press_brings_the_joystick_to_the_finger_and_a_release_sends_it_home_a_tenth_of_a_second_later()
    {
        var rest = _joystick.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        var touch = Centre + new Vector2(90f, 60f);
        Pointer(touch, held: true);
        Assert.Equal("start 0,0", Assert.Single(_calls));
        // The 90 by 60 pixel distance from the centre becomes 135 by 90 canvas units, added to the
        // resting position without a change of sign.
        Assert.Equal(rest + new Vector2(90f, 60f) / PixelsPerUnit, _joystick.GameObject.GetComponent<RectTransform>()!.AnchoredPosition, new Vector2Comparer(0.01f));
        Pointer(touch, held: true);
        Assert.Equal(1f, _joystick.GameObject.GetComponent<CanvasGroup>()!.Alpha);

        Pointer(touch, held: false);
        // The two waits straddle the delay: after 0.05 s the joystick must still count as pressed,
        // and after 0.15 s in all it must be home.
        _rig.Seconds(0.05f);
        Assert.True(_joystick.IsPressed());
        _rig.Seconds(0.1f);
        Assert.False(_joystick.IsPressed());
        Assert.Equal(rest, _joystick.GameObject.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(["start 0,0", "end"], _calls);
        Assert.Equal(0.5f, _joystick.GameObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_released_knob_shrinks_by_the_return_rate_each_frame_until_it_is_home()
    {
        Pointer(Centre, held: true);
        Pointer(Centre + new Vector2(130f, 0f) * PixelsPerUnit, held: true, frames: 2);
        Pointer(Centre + new Vector2(130f, 0f) * PixelsPerUnit, held: false);

        // The release comes in the frame's UI step, after the knob's update: the spring starts next frame.
        var expected = 65f;
        for (var frame = 0; frame < 5; frame++)
        {
            _rig.Frames(1);
            // Each frame takes away the same share of what is left, so the steps get smaller. With
            // a frame of 1/60 s the factor would be 0.75, taking 65 to 48.75 and then to about
            // 36.56.
            expected *= 1f - 15f * HazardRig.Frame;
            Assert.Equal(expected, _joystick.stickOffset.X, 2);
        }

        _rig.Seconds(2f);
        // Repeated multiplication would only come close to zero in this time, so the exact
        // comparison also demands that the knob finally snaps home.
        Assert.Equal(Vector2.Zero, _joystick.stickOffset);
        Assert.False(_joystick.IsReturning);
    }

    [Fact]
    public void A_disabled_joystick_is_invisible_and_ignores_touches_until_it_is_enabled()
    {
        _joystick.Enable(false);
        _rig.Frames(1);
        Assert.Equal(0f, _joystick.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Pointer(Centre + new Vector2(30f, 0f), held: true, frames: 2);
        Assert.False(_joystick.IsPressed());
        Assert.Empty(_calls);
        // The finger is lifted before the joystick is enabled, so the touch that follows is a new
        // press and not the rest of the ignored one.
        Pointer(Centre, held: false);

        _joystick.Enable(true);
        _rig.Frames(1);
        Pointer(Centre, held: true);
        Assert.True(_joystick.IsPressed());
    }

    [Fact]
    public void After_a_level_load_the_joystick_looks_held_and_stays_put_until_its_first_release()
    {
        var rect = _joystick.GameObject.GetComponent<RectTransform>()!;
        var rest = rect.AnchoredPosition;
        _rig.Events.Send(new LevelLoad());
        _rig.Frames(1);
        Assert.True(_joystick.IsPressed());
        Assert.Equal(1f, _joystick.GameObject.GetComponent<CanvasGroup>()!.Alpha);

        // The joystick already counts as held after the load, so this touch must not move it to
        // the finger.
        Pointer(Centre + new Vector2(60f, 0f), held: true);
        Assert.Equal(rest, rect.AnchoredPosition);
        Pointer(Centre, held: false);
        // The wait outlasts the tenth of a second between a release and its effect; only then can
        // the next touch count as a fresh press.
        _rig.Seconds(0.2f);
        Pointer(Centre + new Vector2(60f, 0f), held: true);
        Assert.NotEqual(rest, rect.AnchoredPosition);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Values within the tolerance count as equal and must share a hash code, which a constant
    /// guarantees whatever the coordinates are.
    /// </summary>
    public int GetHashCode(Vector3 value) => 0;
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector2 value) => 0;
}
