/*
 * Checks how each rotate mode turns a quaternion towards or by a set of Euler angles in degrees.
 * Tests start a tween on the shared _rotation field, advance the runner with Step and read the
 * result as yaw or as direction vectors. Linear easing is set wherever a value midway is checked,
 * so that the angle is proportional to time.
 */
using System.Numerics;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Tweens;

namespace Tumblers.Tests.Platform.Tweens;

public class RotateTests
{
    private readonly TweenRunner _runner = new();
    private Quaternion _rotation = Quaternion.Identity;

    [Theory]
    [InlineData(RotateMode.Fast, 0f)]
    [InlineData(RotateMode.FastBeyond360, 180f)]
    public void Fast_takes_the_short_way_and_beyond_360_turns_the_full_angle(RotateMode mode, float yawAtQuarterTime)
    {
        // 720 degrees is the same orientation as 0, so Fast has nothing to turn. FastBeyond360
        // covers the full angle and stands at 0.25 * 720 = 180 after a quarter of the time.
        _runner.Rotate(() => _rotation, r => _rotation = r, new Vector3(0f, 720f, 0f), 1f, mode).SetEase(Ease.Linear);

        Step(0.25f);
        Assert.Equal(yawAtQuarterTime, Yaw(), 2);
        Step(0.75f);

        Assert.Equal(0f, Yaw(), 2);
    }

    [Fact]
    public void Fast_turns_through_the_smaller_angle()
    {
        _rotation = Euler.ToQuaternion(new Vector3(0f, 350f, 0f));
        _runner.Rotate(() => _rotation, r => _rotation = r, new Vector3(0f, 10f, 0f), 1f, RotateMode.Fast).SetEase(Ease.Linear);

        Step(0.5f);

        // From 350 to 10 the short way is 20 degrees through 0, so halfway is 0; the long way
        // would pass 180.
        Assert.Equal(0f, Yaw(), 2);
    }

    [Fact]
    public void Axis_adds_spin_the_full_amount_beyond_360()
    {
        _runner.Rotate(() => _rotation, r => _rotation = r, new Vector3(0f, 540f, 0f), 1f, RotateMode.WorldAxisAdd)
            .SetEase(Ease.Linear);

        Step(0.5f);
        // Half of 540 is 270; the full turn ends at 540 - 360 = 180.
        Assert.Equal(270f, Yaw(), 2);
        Step(0.5f);

        Assert.Equal(180f, Yaw(), 2);
    }

    [Theory]
    [InlineData(RotateMode.WorldAxisAdd)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void World_axis_adds_turn_about_the_world_and_local_ones_about_the_object(RotateMode mode)
    {
        // Pitched a quarter turn down, the object faces the ground and its own up points along the world's forward.
        var start = Euler.ToQuaternion(new Vector3(-90f, 0f, 0f));
        _rotation = start;
        _runner.Rotate(() => _rotation, r => _rotation = r, new Vector3(0f, 90f, 0f), 1f, mode);

        Step(1f);

        // In a System.Numerics quaternion product the right-hand rotation applies first. A world
        // turn therefore goes on the left of the start, a local one on the right.
        var expected = mode == RotateMode.WorldAxisAdd
            ? Euler.ToQuaternion(new Vector3(0f, 90f, 0f)) * start
            : start * Euler.ToQuaternion(new Vector3(0f, 90f, 0f));
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, _rotation)) > 0.9999f, _rotation.ToString());
        var up = Vector3.Transform(Vector3.UnitY, _rotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, _rotation);
        // Worked out by hand, independently of the product above. The start has up at -Z and
        // forward at -Y; a world yaw of 90 carries up to -X and leaves forward alone, while a
        // local yaw leaves up alone and carries forward to -X.
        var (expectedUp, expectedForward) = mode == RotateMode.WorldAxisAdd
            ? (-Vector3.UnitX, -Vector3.UnitY)
            : (-Vector3.UnitZ, -Vector3.UnitX);
        Assert.True(Vector3.Distance(expectedUp, up) < 1e-4f, up.ToString());
        Assert.True(Vector3.Distance(expectedForward, forward) < 1e-4f, forward.ToString());
    }

    [Fact]
    public void Quaternion_tweens_slerp_to_their_end()
    {
        var end = Euler.ToQuaternion(new Vector3(30f, 60f, 0f));
        _runner.To(() => _rotation, r => _rotation = r, end, 0.5f);

        Step(0.5f);

        // Compared without tolerance: the finished tween must land on the end value itself.
        Assert.Equal(end, _rotation);
    }

    private float Yaw() => Euler.FromQuaternion(_rotation).Y;

    private void Step(float seconds) => _runner.Update(seconds, seconds);
}
