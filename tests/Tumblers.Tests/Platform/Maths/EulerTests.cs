/*
 * Checks the conversion between Euler angles in degrees and quaternions, and the signed difference
 * between two angles.
 */
using System.Numerics;
using Tumblers.Platform.Maths;
using Xunit;

namespace Tumblers.Tests.Platform.Maths;

public class EulerTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(80f, 270f, 300f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 120f, 0f)]
    public void Angles_survive_a_round_trip_through_a_rotation(float x, float y, float z)
    {
        var rotation = Euler.ToQuaternion(new Vector3(x, y, z));

        // Rotations are compared instead of angles, because at a pitch of 90 or 270 degrees
        // different yaw and roll pairs describe the same turn. The absolute dot product is used
        // since q and -q are the same rotation.
        var back = Euler.ToQuaternion(Euler.FromQuaternion(rotation));

        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.9999f, $"{Euler.FromQuaternion(rotation)}");
    }

    [Fact]
    public void Yaw_turns_forward_towards_minus_x_for_a_positive_quarter_turn()
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, Euler.ToQuaternion(new Vector3(0f, 90f, 0f)));

        Assert.True(Vector3.Distance(forward, -Vector3.UnitX) < 1e-5f, forward.ToString());
    }

    /// <summary>
    /// The result is the wrapped difference: 350 - 10 = 340 becomes -20, and a half turn comes back
    /// as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected)
    {
        Assert.Equal(expected, Euler.DeltaAngle(from, to), 3);
    }
}
