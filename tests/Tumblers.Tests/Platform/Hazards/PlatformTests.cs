/*
 * Checks the surfaces that carry whatever stands on them: the MovePlatform belt and the
 * RotatingPlatform turntable. Each test places one in a fresh HazardRig, runs frames where motion
 * matters, and asks GetPointVelocity what a point on the surface is given. The two answer on
 * different scales: the belt returns a sixtieth of its set velocity, the turntable metres per
 * second.
 */
using System.Numerics;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Hazards;

public class PlatformTests
{
    /// <summary>
    /// 60 / 60 = 1 and -120 / 60 = -2, the distance covered in one 1/60 s frame. The second point
    /// shows that position has no effect.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -120f, 0f, 0f, -2f)]
    public void A_belt_carries_a_sixtieth_of_its_velocity_everywhere_on_it(float vx, float vy, float vz, float cx, float cy, float cz)
    {
        var rig = new HazardRig();
        var belt = rig.Object("Belt").AddComponent<MovePlatform>();
        belt.moveVelocity = new Vector3(vx, vy, vz);
        Assert.Equal(new Vector3(cx, cy, cz), belt.GetPointVelocity(Vector3.Zero));
        Assert.Equal(new Vector3(cx, cy, cz), belt.GetPointVelocity(new Vector3(5f, 1f, -3f)));
    }

    [Fact]
    public void A_belt_scrolls_its_texture_along_the_second_axis_by_its_speed()
    {
        var rig = new HazardRig();
        var gameObject = rig.Inactive("Belt");
        var renderer = gameObject.AddComponent<MeshRenderer>();
        var belt = gameObject.AddComponent<MovePlatform>();
        belt.moveVelocity = new Vector3(0f, 0f, 3f);
        belt.meshRenderer = renderer;
        gameObject.SetActive(true);

        rig.Seconds(1f);
        // A speed of 3 for one second gives -0.3, a tenth of the distance and in the opposite
        // direction. The offset reaches the shader as the last component of the texture's scale
        // and offset vector, with the scale left at 1.
        Assert.Equal(-0.3f, belt.offset, 3);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        var st = block.GetVector("_MainTex_ST");
        Assert.Equal(new Vector4(1f, 1f, 0f, belt.offset), st);
    }

    [Fact]
    public void A_turntable_turns_at_its_rate_and_carries_a_point_at_the_tangential_speed()
    {
        var rig = new HazardRig();
        var gameObject = rig.Inactive("Turntable", new Vector3(1f, 0f, 1f));
        gameObject.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.5f, 6f);
        gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var table = gameObject.AddComponent<RotatingPlatform>();
        table.angularVelocity = new Vector3(0f, 90f, 0f);
        gameObject.SetActive(true);
        rig.Mark();

        // A frame turns the table by 1.5 degrees, so the one extra frame matters: after 61 frames
        // the rotation must still round to 90.
        rig.RunTo(1f + HazardRig.Frame);
        Assert.Equal(90f, Euler.FromQuaternion(gameObject.Transform.Rotation).Y, 0);

        // A quarter turn a second, 2 m out along +X: π m/s, and a positive yaw turns +X towards −Z.
        var velocity = table.GetPointVelocity(new Vector3(3f, 0.5f, 1f));
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -MathF.PI), velocity) < 0.05f, $"got {velocity}");
        // The centre of rotation has no lever arm, so nothing is carried there.
        Assert.True(table.GetPointVelocity(gameObject.Transform.Position).Length() < 1e-4f);
    }

    [Fact]
    public void A_paused_frame_leaves_the_turntable_still_and_its_carry_finite()
    {
        var rig = new HazardRig();
        var table = rig.Object("Turntable").AddComponent<RotatingPlatform>();
        table.angularVelocity = new Vector3(0f, 90f, 0f);
        // Lets the table turn normally before time is stopped.
        rig.Frames(2);
        rig.Engine.Clock.TimeScale = 0f;
        var before = table.Transform.Rotation;
        rig.Frames(3);
        Assert.Equal(before, table.Transform.Rotation);
        var velocity = table.GetPointVelocity(new Vector3(2f, 0f, 0f));
        // At 2 m from the axis the carry is about 3.14 m/s and must survive the pause; dividing a
        // turn by a zero frame time would give infinity or NaN instead.
        Assert.True(float.IsFinite(velocity.Z) && velocity.Length() > 3f);
    }
}
