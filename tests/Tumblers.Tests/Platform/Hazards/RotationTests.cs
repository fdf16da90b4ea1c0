/*
 * Checks two rotating hazards, one swinging between two angles and one spinning steadily, by
 * running a simulated scene to chosen times and reading the rotation back. Each object is built
 * inactive on a HazardRig, given its settings, and only then activated, so the component starts
 * with its final values. RunTo takes a point in time rather than a duration: with a delay of 1,
 * the calls RunTo(0.95) and RunTo(2) land just before the swing begins and exactly at its end.
 */
using System.Numerics;
using Tumblers.Level.Move;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Tweens;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Hazards;

public class RotationTests
{
    /// <summary>
    /// The ends lie 120 degrees apart and the easing is linear over one second, so the roll on the
    /// way out is -60 + 120t. Asking for physics without a body is allowed, and one test depends on
    /// it.
    /// </summary>
    private static RotationAngleObject Hammer(HazardRig rig, bool usePhysics, bool withBody, float delay = 0f)
    {
        var gameObject = rig.Inactive("Hammer", new Vector3(0f, 3f, 0f));
        if (withBody)
        {
            gameObject.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 3f, 0.4f);
            gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var hammer = gameObject.AddComponent<RotationAngleObject>();
        hammer.StartAngle = new Vector3(0f, 0f, -60f);
        hammer.EndAngle = new Vector3(0f, 0f, 60f);
        hammer.EaseFunc = Ease.Linear;
        hammer.TimeRotation = 1f;
        hammer.UsePhysics = usePhysics;
        hammer.TimeExpectations = delay;
        gameObject.SetActive(true);
        rig.Mark();
        return hammer;
    }

    /// <summary>
    /// The roll is read as a signed difference from zero, so 300 degrees comes out as -60 and can
    /// be compared with the angles set in Hammer.
    /// </summary>
    private static float Roll(Quaternion rotation) => Euler.DeltaAngle(0f, Euler.FromQuaternion(rotation).Z);

    /// <summary>
    /// At 0.5 s the roll is -60 + 120 * 0.5 = 0, and at 1.5 s it is 60 - 60 = 0 on the way back. A
    /// full cycle takes 2 s, so 3 s is again the end angle.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 60f)]
    [InlineData(1.5f, 0f)]
    [InlineData(2f, -60f)]
    [InlineData(3f, 60f)]
    public void A_swing_goes_from_the_start_angle_to_the_end_angle_and_back_each_in_the_swing_time(float seconds, float roll)
    {
        var rig = new HazardRig();
        var hammer = Hammer(rig, usePhysics: false, withBody: false);
        Assert.Equal(-60f, Roll(hammer.Transform.Rotation), 2);
        rig.RunTo(seconds);
        Assert.Equal(roll, Roll(hammer.Transform.Rotation), 0);
    }

    [Fact]
    public void The_physics_swing_turns_the_kinematic_body_through_the_step()
    {
        var rig = new HazardRig();
        var hammer = Hammer(rig, usePhysics: true, withBody: true);
        Assert.True(hammer.IsPhysicsCycle);
        var body = hammer.GameObject.GetComponent<Rigidbody>()!;
        // The extra frame leaves room for the physics step that carries out the turn asked for at
        // the one second mark.
        rig.RunTo(1f + HazardRig.Frame);
        Assert.Equal(60f, Roll(body.Rotation), 0);
        Assert.Equal(60f, Roll(hammer.Transform.Rotation), 0);
    }

    [Fact]
    public void Physics_mode_without_a_body_logs_once_per_cycle_build_and_swings_the_transform()
    {
        using var capture = Log.Capture();
        var rig = new HazardRig();
        var hammer = Hammer(rig, usePhysics: true, withBody: false);
        rig.Seconds(3f);
        // Three seconds cover three swings but only one error, which ties the message to building
        // the cycle and not to each swing.
        Assert.Single(capture.Messages(LogLevel.Error), RotationAngleObject.NoRigidbodyMessage);
        Assert.Equal("Rigidbody isn't find for Physics mode!!!", RotationAngleObject.NoRigidbodyMessage);
        Assert.False(hammer.IsPhysicsCycle);
        Assert.Equal(60f, Roll(hammer.Transform.Rotation), 0);

        // Switching the object off and on builds the cycle again, which raises the total to two.
        hammer.GameObject.SetActive(false);
        hammer.GameObject.SetActive(true);
        Assert.Equal(2, capture.Messages(LogLevel.Error).Count(m => m == RotationAngleObject.NoRigidbodyMessage));
    }

    [Fact]
    public void A_delayed_swing_holds_still_until_the_delay_is_over()
    {
        var rig = new HazardRig();
        var hammer = Hammer(rig, usePhysics: false, withBody: false, delay: 1f);
        var before = hammer.Transform.Rotation;
        rig.RunTo(0.95f);
        // The comparison is exact, so even a tiny drift during the delay fails.
        Assert.Equal(before, hammer.Transform.Rotation);
        rig.RunTo(2f);
        Assert.Equal(60f, Roll(hammer.Transform.Rotation), 0);
    }

    /// <summary>
    /// At 90 degrees a second, 4 s is a full turn and reads as 0. With a delay of 2, 1.9 s is still
    /// at rest and 3 s has had one second of turning.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(2f, 1.9f, 0f)]
    [InlineData(2f, 3f, 90f)]
    public void A_spinner_turns_at_its_speed_once_its_delay_is_over(float delay, float seconds, float yaw)
    {
        var rig = new HazardRig();
        var gameObject = rig.Inactive("Bar", new Vector3(0f, 1f, 0f));
        gameObject.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.4f, 0.4f);
        gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var bar = gameObject.AddComponent<RotationObject>();
        bar.VectorRotation = new Vector3(0f, 2f, 0f);
        bar.Speed = 90f;
        bar.TimeExpectations = delay;
        gameObject.SetActive(true);
        rig.Mark();

        // The axis set as (0, 2, 0) reads back with length one, so its length does not multiply
        // Speed.
        Assert.Equal(Vector3.UnitY, bar.VectorRotation);

        // The body takes each turn in the physics step after it is asked for: one step behind.
        rig.RunTo(seconds + HazardRig.Frame);
        // Adding 1 before the wrap and taking it off afterwards moves the range to -1..359. A yaw
        // of 359.9 becomes -0.1 and rounds to 0 instead of 360.
        Assert.Equal(yaw, Euler.Wrap360(Euler.FromQuaternion(gameObject.Transform.Rotation).Y + 1f) - 1f, 0);
        Assert.Equal(seconds > delay, bar.IsSpinning);
    }

    [Fact]
    public void A_spinning_bar_sweeps_a_ball_in_its_path()
    {
        var rig = new HazardRig();
        rig.Ground();
        var gameObject = rig.Inactive("Bar", new Vector3(0f, 0.5f, 0f));
        gameObject.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.5f, 0.5f);
        gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var bar = gameObject.AddComponent<RotationObject>();
        bar.Speed = 90f;
        gameObject.SetActive(true);
        // The bar reaches 4 m from its centre, so a ball 3 m out is within its sweep, and a
        // quarter turn takes one second.
        var ball = rig.Object("Ball", new Vector3(0f, 0.4f, -3f));
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = ball.AddComponent<Rigidbody>();

        rig.Seconds(1.5f);
        // The ball starts about 3.03 m from the origin with Z at -3, so neither condition holds
        // unless it has been moved.
        Assert.True(body.Position.Length() > 3.5f || MathF.Abs(body.Position.Z + 3f) > 0.5f, $"the ball should be swept, it is at {body.Position}");
    }
}
