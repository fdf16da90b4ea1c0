/*
 * Exercises a Rigidbody inside a stepped physics world: pushes, direct velocity writes,
 * explosions, kinematic motion, gravity changes, frozen rotation and the link between a body and
 * its collider. Each test builds its own PhysicsTestKit, places objects, advances time through
 * Frame, Frames or Seconds, and then reads positions and velocities back. A pushed force shows up
 * only after a step, so a frame must run between the push and the assertion on its effect. Tests
 * that compare exact speeds remove gravity first, and some remove linear damping too.
 * VectorTolerance supports the comparisons of whole vectors that come out of the solver.
 */
using System.Numerics;
using Tumblers.Platform.Physics;

namespace Tumblers.Tests.Platform.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dropped_ball_lands_on_the_ground_and_rests_there()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        var ball = kit.Ball(new Vector3(0f, 3f, 0f), radius: 0.5f);

        kit.Seconds(3f);

        // The ground's top is at 0, so a resting ball of radius 0.5 has its centre at 0.5. The
        // same height is read again a second later, since one reading alone could catch a ball
        // that is still sinking or bouncing.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
        kit.Seconds(1f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }

    /// <summary>
    /// The ball's mass is 2 and a step lasts 1/60 s. Impulse divides by mass: 4 / 2 = 2.
    /// VelocityChange ignores mass: 4. Force uses mass and time: 240 / 2 / 60 = 2. Acceleration
    /// uses time alone: 120 / 60 = 2.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]
    [InlineData(ForceMode.Force, 240f, 2f)]
    [InlineData(ForceMode.Acceleration, 120f, 2f)]
    public void Each_force_mode_changes_the_velocity_in_the_next_step(ForceMode mode, float push, float expectedSpeed)
    {
        using var kit = new PhysicsTestKit();
        kit.World.Gravity = Vector3.Zero;
        var ball = kit.Ball(new Vector3(0f, 5f, 0f), mass: 2f);
        ball.LinearDamping = 0f;

        ball.AddForce(new Vector3(push, 0f, 0f), mode);
        // The push is held until the next step, so the velocity must still be untouched here.
        Assert.Equal(0f, ball.Velocity.X);
        kit.Frame();

        Assert.Equal(expectedSpeed, ball.Velocity.X, 0.001f);
        // A second step without a new push must leave the speed alone, which shows that a force is
        // spent in one step and not applied again.
        kit.Frame();
        Assert.Equal(expectedSpeed, ball.Velocity.X, 0.001f);
    }

    [Fact]
    public void Setting_the_velocity_acts_at_once_and_a_kinematic_body_ignores_forces()
    {
        using var kit = new PhysicsTestKit();
        kit.World.Gravity = Vector3.Zero;
        var ball = kit.Ball(new Vector3(0f, 5f, 0f));
        // Unlike AddForce, the setter is visible before a step has run; at 3 units per second the
        // ball then covers 3 units along −Z in the next second.
        ball.Velocity = new Vector3(0f, 0f, -3f);
        Assert.Equal(new Vector3(0f, 0f, -3f), ball.Velocity);

        kit.Seconds(1f);
        Assert.Equal(-3f, ball.Transform.Position.Z, 0.02f);

        // Turning kinematic drops the current velocity at once. The push that follows must not be
        // stored up either, so ten frames later both speed and position are unchanged.
        ball.IsKinematic = true;
        Assert.Equal(Vector3.Zero, ball.Velocity);
        ball.AddForce(new Vector3(10f, 0f, 0f), ForceMode.VelocityChange);
        kit.Frames(10);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(-3f, ball.Transform.Position.Z, 0.02f);
    }

    [Fact]
    public void An_explosion_throws_near_bodies_harder_than_far_ones_and_misses_those_beyond_its_radius()
    {
        using var kit = new PhysicsTestKit();
        kit.World.Gravity = Vector3.Zero;
        // The balls lie 1, 2, 3 and 4.5 units from the blast centre, each in a different
        // direction, so a wrong sign or axis shows up as well as a wrong strength. With a radius
        // of 4, the last one is outside.
        var near = kit.Ball(new Vector3(1f, 0f, 0f), name: "Near");
        var middle = kit.Ball(new Vector3(0f, 0f, 2f), name: "Middle");
        var far = kit.Ball(new Vector3(-3f, 0f, 0f), name: "Far");
        var beyond = kit.Ball(new Vector3(0f, 0f, -4.5f), name: "Beyond");

        // The expected speeds equal the impulses, which holds because the kit's balls weigh 1
        // unless told otherwise: at distance 3, 10 × (1 − 3 / 4) = 2.5.
        foreach (var body in new[] { near, middle, far, beyond })
        {
            body.AddExplosionForce(10f, Vector3.Zero, 4f, upwardsModifier: 0f, ForceMode.Impulse);
        }

        kit.Frame();

        // Linear fall-off: 10 × (1 − d / 4), pointing away from the centre.
        Assert.Equal(new Vector3(7.5f, 0f, 0f), near.Velocity, new VectorTolerance(0.01f));
        Assert.Equal(new Vector3(0f, 0f, 5f), middle.Velocity, new VectorTolerance(0.01f));
        Assert.Equal(new Vector3(-2.5f, 0f, 0f), far.Velocity, new VectorTolerance(0.01f));
        Assert.Equal(Vector3.Zero, beyond.Velocity);
    }

    [Fact]
    public void An_upwards_modifier_lifts_what_the_explosion_throws()
    {
        using var kit = new PhysicsTestKit();
        kit.World.Gravity = Vector3.Zero;
        var ball = kit.Ball(new Vector3(2f, 0f, 0f));

        ball.AddExplosionForce(100f, Vector3.Zero, 4f, upwardsModifier: 1f, ForceMode.Impulse);
        kit.Frame();

        Assert.True(ball.Velocity.X > 0f && ball.Velocity.Y > 0f, $"velocity {ball.Velocity}");
        // The modifier acts as if the blast came from one unit lower: from (0, −1, 0) to the ball
        // at (2, 0, 0) the direction is (2, 1, 0), a slope of 0.5. Comparing the ratio keeps the
        // test independent of the fall-off in strength.
        Assert.Equal(0.5f, ball.Velocity.Y / ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_kinematic_pusher_moved_step_by_step_shoves_a_resting_crate_along()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground();
        var crate = kit.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        var pusher = kit.Crate(new Vector3(-2f, 0.6f, 0f), new Vector3(0.5f, 1.2f, 2f), kinematic: true, name: "Pusher");
        // The crate gets half a second to settle, and the check that follows makes sure it has not
        // drifted before the pusher arrives.
        kit.Seconds(0.5f);
        Assert.Equal(0f, crate.Transform.Position.X, 0.01f);

        var x = -2f;
        for (var i = 0; i < 90; i++)
        {
            // Each step moves the target by 3 / 60 = 0.05, so 90 steps cover 4.5 units and take
            // the pusher from −2 to 2.5.
            x += 3f * PhysicsTestKit.Step;
            pusher.MovePosition(new Vector3(x, 0.6f, 0f));
            kit.Frame();
        }

        Assert.Equal(2.5f, pusher.Transform.Position.X, 0.01f);
        // The pusher's front face is 0.25 ahead of its centre and the crate's centre is 0.5 ahead
        // of its own rear face. Asking for 0.4 instead of 0.5 leaves 0.1 for overlap in the
        // contact.
        Assert.True(crate.Transform.Position.X > 2.5f + 0.25f + 0.4f, $"crate at {crate.Transform.Position}");
        // With no further MovePosition calls the pusher must stand still; the speed used to reach
        // a target may not carry over into later steps.
        kit.Frames(60);
        Assert.Equal(2.5f, pusher.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_kinematic_turn_spins_at_the_rate_that_reaches_the_target_in_one_step()
    {
        using var kit = new PhysicsTestKit();
        var bar = kit.Crate(Vector3.Zero, new Vector3(4f, 0.2f, 0.2f), kinematic: true);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);

        bar.MoveRotation(target);
        kit.Frame();

        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared; a value near 1 means the target was reached. The spin must be
        // back to zero once the step is done.
        Assert.True(MathF.Abs(Quaternion.Dot(target, bar.Transform.Rotation)) > 0.99999f, $"rotation {bar.Transform.Rotation}");
        Assert.Equal(Vector3.Zero, bar.AngularVelocity);
    }

    [Fact]
    public void Zeroing_gravity_stops_the_fall_from_the_next_step_and_restoring_it_resumes_the_fall()
    {
        using var kit = new PhysicsTestKit();
        var ball = kit.Ball(new Vector3(0f, 50f, 0f));
        // Without damping, gravity is the only thing that changes the speed, so the two exact
        // comparisons below hold.
        ball.LinearDamping = 0f;
        kit.Seconds(0.5f);
        var saved = kit.World.Gravity;

        kit.World.Gravity = Vector3.Zero;
        // Read after gravity is cleared but before a step: the fall keeps the speed it has, it
        // only stops gaining more.
        var falling = ball.Velocity.Y;
        kit.Frame();
        Assert.Equal(falling, ball.Velocity.Y, 0.0001f);
        kit.Seconds(1f);
        Assert.Equal(falling, ball.Velocity.Y, 0.0001f);

        kit.World.Gravity = saved;
        kit.Frame();
        // One step of restored gravity adds 9.81 / 60, about 0.16 units per second downwards.
        Assert.Equal(falling - 9.81f * PhysicsTestKit.Step, ball.Velocity.Y, 0.0001f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_capsule_upright_when_it_is_hit_off_centre()
    {
        using var kit = new PhysicsTestKit();
        kit.World.Gravity = Vector3.Zero;
        var gameObject = kit.Object("Runner", Vector3.Zero);
        gameObject.AddComponent<CapsuleCollider>().Height = 1.7f;
        var body = gameObject.AddComponent<Rigidbody>();
        body.FreezeRotation = true;

        // The hit lands 0.8 above the centre, so it would tip the capsule over if rotation were
        // free. Frozen rotation must discard the spin but still let the push move the body.
        body.AddForceAtPosition(new Vector3(5f, 0f, 0f), new Vector3(0f, 0.8f, 0f), ForceMode.Impulse);
        kit.Frames(30);

        Assert.True(body.Velocity.X > 4f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);

        body.FreezeRotation = false;
        // The capsule has moved by now, so the point of impact is taken from its current position.
        // The torque is (0, 0.8, 0) × (5, 0, 0) = (0, 0, −4), hence a negative spin about Z.
        body.AddForceAtPosition(new Vector3(5f, 0f, 0f), body.Position + new Vector3(0f, 0.8f, 0f), ForceMode.Impulse);
        kit.Frames(5);
        Assert.True(body.AngularVelocity.Z < -0.1f, $"spin {body.AngularVelocity}");
    }

    [Fact]
    public void A_rigid_body_added_after_its_collider_takes_the_collider_along()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground();
        var gameObject = kit.Object("Late", new Vector3(0f, 2f, 0f));
        gameObject.AddComponent<SphereCollider>();
        // A collider without a Rigidbody already has a body in the world, which makes two with the
        // ground. Adding the Rigidbody must take that place and not add a third.
        Assert.Equal(2, kit.World.BodyCount);

        var body = gameObject.AddComponent<Rigidbody>();
        Assert.Equal(2, kit.World.BodyCount);
        Assert.Same(body, gameObject.GetComponent<SphereCollider>()!.AttachedRigidbody);
        kit.Seconds(2f);
        Assert.Equal(0.5f, gameObject.Transform.Position.Y, 0.03f);

        // Destroying the Rigidbody leaves the collider in the world with a body of its own, so the
        // count stays at two while AttachedRigidbody becomes null. The frame in between lets the
        // removal take effect before it is checked.
        body.Destroy();
        kit.Frame();
        Assert.Null(gameObject.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(2, kit.World.BodyCount);
    }

    [Fact]
    public void Moving_a_static_collider_s_transform_moves_its_body()
    {
        using var kit = new PhysicsTestKit();
        var ground = kit.Ground(top: 0f, width: 4f);
        var ball = kit.Ball(new Vector3(0f, 0.5f, 0f));
        kit.Seconds(0.5f);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);

        // The ground is 4 wide, so moving it 10 units aside leaves nothing under the ball. Half a
        // second of free fall is about 1.2 units, which takes the ball from 0.5 to well below
        // −0.5.
        ground.Transform.Position = new Vector3(10f, -0.5f, 0f);
        kit.Seconds(0.5f);

        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball at {ball.Transform.Position}");
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance can differ in their components, so a hash built from
        /// those could break the rule that equal values share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
