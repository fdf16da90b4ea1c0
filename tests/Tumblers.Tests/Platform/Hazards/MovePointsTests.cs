/*
 * Follows a MovePoints slider as it shuttles between two fixed points, checking its timing, its
 * restart on enabling and its push on physics bodies. The Slider helper configures and activates
 * the object, then marks the rig's clock, so RunTo times count from the activation. Tests then
 * advance frames and compare the position with Start or End within a small tolerance. Each test
 * makes its own HazardRig, so nothing carries over between them.
 */
using System.Numerics;
using Tumblers.Level.Move;
using Tumblers.Platform.Physics;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Hazards;

public class MovePointsTests
{
    private static readonly Vector3 Start = new(0f, 1f, 0f);
    private static readonly Vector3 End = new(4f, 1f, 0f);

    /// <summary>
    /// Components and timings are set while the object is inactive, because enabling it starts the
    /// cycle. The delay holds the slider at Start before the first leg. In the kinematic form the
    /// collider and body are added before MovePoints, so they are already there when it is enabled.
    /// </summary>
    private static MovePoints Slider(HazardRig rig, float time, float pause, bool idle, float delay = 0f, bool kinematic = false)
    {
        var gameObject = rig.Inactive("Wall");
        if (kinematic)
        {
            gameObject.AddComponent<BoxCollider>();
            gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var slider = gameObject.AddComponent<MovePoints>();
        slider.StartPoint = Start;
        slider.EndPoint = End;
        slider.Time = time;
        slider.TimePause = pause;
        slider.IntervalIdle = idle;
        slider.TimeExpectations = delay;
        gameObject.SetActive(true);
        rig.Mark();
        return slider;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0f)]
    [InlineData(true, 0.5f)]
    public void A_cycle_is_two_legs_the_far_pause_and_the_rest_at_the_start(bool idle, float pause)
    {
        var rig = new HazardRig();
        var slider = Slider(rig, time: 1f, pause, idle, delay: 0.5f);
        var period = 2f + pause + (idle ? MovePoints.IdleSeconds : 0f);

        // 27 frames, just short of the half-second delay, so the slider must not have moved yet.
        rig.Seconds(0.45f);
        Assert.Equal(Start, slider.Transform.LocalPosition);

        // Two loops: at the far end after the first leg and through the pause, home after the second leg.
        for (var loop = 0; loop < 2; loop++)
        {
            // With a pause of 0.5 the first loop starts at 0.5, is checked mid-pause at 1.75 and
            // is home at 3.0. Times are absolute from the mark, so rounding to whole frames does
            // not add up over the loops.
            var loopStart = 0.5f + loop * period;
            RunTo(rig, loopStart + 1f + pause / 2f);
            AssertNear(End, slider.Transform.LocalPosition);
            RunTo(rig, loopStart + 2f + pause);
            AssertNear(Start, slider.Transform.LocalPosition, tolerance: 1e-3f);
        }

        // A moment after coming home it rests only with the idle interval; without it the next leg is under way.
        rig.Seconds(0.3f);
        // 0.3 seconds is well inside a one-second leg, so without the idle interval the slider is
        // clearly away from Start.
        Assert.Equal(idle, Vector3.Distance(Start, slider.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void A_random_far_pause_is_drawn_once_per_cycle_and_kept_by_every_loop()
    {
        var rig = new HazardRig();
        var slider = Slider(rig, time: 0.5f, pause: 0f, idle: false);
        slider.IsRandomPause = true;
        slider.MinTimePause = 0.2f;
        slider.MaxTimePause = 1.5f;
        // The slider was already enabled with a fixed pause; toggling it begins a new cycle that
        // draws from the random range.
        slider.GameObject.SetActive(false);
        slider.GameObject.SetActive(true);
        rig.Frames(1);
        var pause = slider.CurrentPause;
        Assert.InRange(pause, 0.2f, 1.5f);

        var dwells = new List<int>();
        var atEnd = 0;
        // A loop is two half-second legs plus the pause, so this covers three loops and 0.2
        // seconds more.
        for (var frame = 0; frame < (int)((3f * (1f + pause) + 0.2f) * 60f); frame++)
        {
            rig.Frames(1);
            if (Vector3.Distance(End, slider.Transform.LocalPosition) < 1e-4f)
            {
                atEnd++;
            }
            else if (atEnd > 0)
            {
                // A stay is recorded only once the slider has left the end, so one cut off by the
                // end of the run is not counted.
                dwells.Add(atEnd);
                atEnd = 0;
            }
        }

        Assert.True(dwells.Count >= 2);
        // A pause of 0.5 is 30 frames, and stays of 29 to 32 pass, which allows for frame rounding
        // at arrival and departure.
        Assert.All(dwells, dwell => Assert.InRange(dwell, (int)(pause * 60f) - 1, (int)(pause * 60f) + 2));
        Assert.Equal(pause, slider.CurrentPause);
    }

    [Fact]
    public void Disabling_stops_the_slide_and_enabling_starts_again_from_the_start_after_the_delay()
    {
        var rig = new HazardRig();
        var slider = Slider(rig, time: 1f, pause: 0.5f, idle: true, delay: 0.5f);
        // Half a second of delay and half of the first leg, so the slider is stopped between the
        // points.
        rig.Seconds(1f);
        slider.GameObject.SetActive(false);
        var stopped = slider.Transform.LocalPosition;
        rig.Seconds(1f);
        Assert.Equal(stopped, slider.Transform.LocalPosition);

        slider.GameObject.SetActive(true);
        rig.Mark();
        // Enabling puts it back at Start at once, before any frame runs.
        Assert.Equal(Start, slider.Transform.LocalPosition);
        rig.Seconds(0.45f);
        Assert.Equal(Start, slider.Transform.LocalPosition);
        // 1.55 seconds after enabling, the delay and the first leg are over and the half-second
        // far pause is under way.
        rig.Seconds(1.1f);
        AssertNear(End, slider.Transform.LocalPosition);
    }

    [Fact]
    public void A_kinematic_wall_travels_the_path_through_the_physics_step_and_shoves_a_crate_aside()
    {
        var rig = new HazardRig();
        rig.Ground(top: 0.5f);
        var slider = Slider(rig, time: 1f, pause: 1f, idle: true, kinematic: true);
        // The crate sits halfway along the path, so the wall has to meet it before reaching End.
        var crate = rig.Object("Crate", new Vector3(2f, 1f, 0f));
        crate.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = crate.AddComponent<Rigidbody>();

        // The leg ends at 1 second and the pause lasts until 2, so the wall is at rest at End when
        // it is measured.
        RunTo(rig, 1.5f);
        AssertNear(End, slider.GameObject.GetComponent<Rigidbody>()!.Position, tolerance: 0.02f);
        AssertNear(End, slider.Transform.Position, tolerance: 0.02f);
        Assert.True(body.Position.X > End.X, $"the crate should be pushed past the wall's far end, it is at {body.Position}");
    }

    private static void RunTo(HazardRig rig, float seconds) => rig.RunTo(seconds);

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
