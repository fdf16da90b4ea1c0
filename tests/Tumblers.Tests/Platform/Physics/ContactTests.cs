/*
 * Drops, slides and sweeps bodies through a physics world and checks which contact and trigger
 * notices reach their objects, in what order, and with what impulse and normal. Each test builds
 * its own PhysicsTestKit, adds a NoticeJournal to the objects it listens to, steps frames and then
 * compares the journal's lines. A journal has to be in place before the steps whose notices
 * matter. A run of equal TriggerStay lines is stored as one, so the expected lists show order and
 * not duration. NormalTolerance compares normals by direction where a solver's result is not
 * exact.
 */
using System.Numerics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;

namespace Tumblers.Tests.Platform.Physics;

public sealed class ContactTests
{
    // Above about 5 m a body lands faster than ContinuousSpeed and sweeps for its contacts, so its blow is
    // stopped by a predicted contact over two or three steps. The impulse also holds the body up against the
    // gravity of those steps, a little over the impact speed.
    [Theory]
    [InlineData("ball", 0.5f, 1)]
    [InlineData("ball", 2f, 1)]
    [InlineData("ball", 6f, 1)]
    [InlineData("ball", 8f, 1)]
    [InlineData("ball", 20f, 1)]
    [InlineData("capsule", 0.5f, 1)]
    [InlineData("capsule", 2f, 1)]
    [InlineData("capsule", 6f, 1)]
    [InlineData("capsule", 8f, 1)]
    [InlineData("capsule", 20f, 1)]
    [InlineData("capsule", 8f, 4)]
    public void A_landing_reports_the_momentum_the_body_loses(string shape, float dropHeight, int substeps)
    {
        using var kit = new PhysicsTestKit();
        kit.World.SubstepCount = substeps;
        kit.Ground();
        // The ground's top is at y = 0, so adding the ball's radius (0.5) or half the capsule's
        // height (0.85) makes dropHeight the free gap under the body.
        var body = shape == "ball"
            ? kit.Ball(new Vector3(0f, 0.5f + dropHeight, 0f), mass: 3f)
            : kit.Capsule(new Vector3(0f, 0.85f + dropHeight, 0f), mass: 2f);
        body.AngularDamping = 0f;
        var journal = body.GameObject.AddComponent<NoticeJournal>();

        var impactSpeed = 0f;
        // 180 frames are 3 s, enough for the longest fall: 20 m takes about 2 s.
        for (var i = 0; i < 180; i++)
        {
            // Read before the frame, so the largest value kept is the speed the body carries into
            // the step that lands it; after that its velocity is near zero.
            impactSpeed = MathF.Max(impactSpeed, -body.Velocity.Y);
            kit.Frame();
        }

        var enter = Assert.Single(journal.Enters);
        // Free fall gives sqrt(2gh), about 6.26 m/s from 2 m. The 5% margin allows for damping and
        // for the landing falling between whole steps.
        Assert.Equal(MathF.Sqrt(2f * 9.81f * dropHeight), impactSpeed, impactSpeed * 0.05f);
        Assert.Equal(0f, body.Velocity.Y, 0.05f);
        // The impulse should equal the momentum lost: a 3 kg ball dropped 2 m loses about 18.8 kg
        // m/s.
        Assert.Equal(body.Mass * impactSpeed, enter.Impulse.Length(), body.Mass * impactSpeed * 0.1f);
        Assert.True(enter.Impulse.Y > 0f, $"impulse {enter.Impulse} should push the body up");
        Assert.Equal(Vector3.UnitY, enter.Normal, new NormalTolerance());
        // A single line also proves that the body did not bounce, as a bounce would add an exit
        // and a second enter.
        Assert.Equal(["CollisionEnter:Ground"], journal.Lines);
    }

    [Fact]
    public void A_crate_sliding_off_a_seam_of_a_mesh_floor_stays_in_contact_with_the_floor()
    {
        using var kit = new PhysicsTestKit();
        var floor = kit.Object("Floor", Vector3.Zero).AddComponent<MeshCollider>();
        // The two triangles share the diagonal from (-10, -10) to (10, 10) in x and z, which runs
        // under the crate at the origin. The index order makes both face up.
        floor.SetMesh(
            [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)],
            [0, 2, 1, 0, 3, 2]);
        var crate = kit.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        var journal = crate.GameObject.AddComponent<NoticeJournal>();
        kit.Seconds(0.5f);
        // Resting across the seam, the crate has one engine contact for each triangle. Without
        // this the slide below would prove nothing.
        Assert.Equal(2, crate.Link!.Body.Contacts.Count);

        // Off the diagonal and onto one triangle: the other triangle's contact ends, the floor's does not.
        crate.Velocity = new Vector3(3f, 0f, -3f);
        kit.Seconds(2f);

        // One engine contact is gone, yet the journal still holds only the first enter: notices
        // follow the pair of colliders, not the triangles touched.
        Assert.Single(crate.Link!.Body.Contacts);
        Assert.Equal(["CollisionEnter:Floor"], journal.Lines);
    }

    [Fact]
    public void Both_sides_hear_of_a_contact_and_of_its_end()
    {
        using var kit = new PhysicsTestKit();
        var ground = kit.Ground();
        var groundJournal = ground.GameObject.AddComponent<NoticeJournal>();
        var ball = kit.Ball(new Vector3(0f, 1f, 0f));
        var ballJournal = ball.GameObject.AddComponent<NoticeJournal>();
        kit.Seconds(1f);

        // At 8 m/s the ball needs about 1.6 s to come down again, so the half second that follows
        // holds the exit and no second enter.
        ball.Velocity = new Vector3(0f, 8f, 0f);
        kit.Seconds(0.5f);

        Assert.Equal(["CollisionEnter:Ball", "CollisionExit:Ball"], groundJournal.Lines);
        Assert.Equal(["CollisionEnter:Ground", "CollisionExit:Ground"], ballJournal.Lines);
        // Impulse and normal are told from the listener's side, so the ground gets the opposite
        // signs to those the ball gets.
        Assert.True(groundJournal.Enters[0].Impulse.Y < 0f, "the ground is pushed the other way");
        Assert.Equal(-Vector3.UnitY, groundJournal.Enters[0].Normal, new NormalTolerance());
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_enters_stays_and_leaves_it_and_is_not_slowed()
    {
        using var kit = new PhysicsTestKit();
        var zone = kit.Object("Zone", new Vector3(0f, 5f, 0f)).AddComponent<BoxCollider>();
        // The zone spans y from 4 to 6, so a ball of radius 0.5 touches it while its centre is
        // between 6.5 and 3.5. It falls about 11 m in the 1.5 s below and passes right through.
        zone.Size = new Vector3(4f, 2f, 4f);
        zone.IsTrigger = true;
        var zoneJournal = zone.GameObject.AddComponent<NoticeJournal>();
        var ball = kit.Ball(new Vector3(0f, 8f, 0f));
        // Without damping the final speed is g times t, about 14.7 m/s, so any braking by the
        // trigger would show.
        ball.LinearDamping = 0f;
        var ballJournal = ball.GameObject.AddComponent<NoticeJournal>();

        kit.Seconds(1.5f);

        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball"], zoneJournal.Lines);
        Assert.Equal(["TriggerEnter:Zone", "TriggerStay:Zone", "TriggerExit:Zone"], ballJournal.Lines);
        Assert.Equal(-9.81f * 1.5f, ball.Velocity.Y, 0.05f);
    }

    [Fact]
    public void A_kinematic_trigger_sweeping_over_resting_and_static_colliders_reports_both()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground();
        kit.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One, name: "Crate");
        kit.Object("Post", new Vector3(3f, 0.5f, 0f)).AddComponent<BoxCollider>();
        // The crate gets 3 s to come to rest, so the sweeper meets a body that is no longer
        // moving.
        kit.Seconds(3f);
        var sweeper = kit.Object("Sweeper", new Vector3(-3f, 0.5f, 0f));
        sweeper.AddComponent<BoxCollider>().IsTrigger = true;
        var body = sweeper.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var journal = sweeper.AddComponent<NoticeJournal>();

        // With boxes 1 m wide, the sweeper touches the crate while x is between -1 and 1 and the
        // post between 2 and 4. The crate's exit therefore comes before the post's enter. It ends
        // at 6, still over the 40 m ground, which is why no ground exit is expected.
        for (var x = -3f; x < 6f; x += 0.05f)
        {
            body.MovePosition(new Vector3(x, 0.5f, 0f));
            kit.Frame();
        }

        // Stays are filtered out because those of the ground and the crate can alternate, and the
        // journal only merges equal neighbours.
        Assert.Equal(
            ["TriggerEnter:Ground", "TriggerEnter:Crate", "TriggerExit:Crate", "TriggerEnter:Post", "TriggerExit:Post"],
            journal.Lines.FindAll(line => !line.StartsWith("TriggerStay", StringComparison.Ordinal)));
        Assert.Contains("TriggerStay:Ground", journal.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_solid_kinematic_body_passing_a_trigger_that_does_not_fall_is_reported_to_both(bool triggerIsKinematic)
    {
        using var kit = new PhysicsTestKit();
        var zone = kit.Object("Zone", new Vector3(2f, 0.5f, 0f)).AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // Without a Rigidbody the zone is a static collider, with one it is kinematic. In both
        // cases neither side of the pair is moved by forces, and the notices must come all the
        // same.
        if (triggerIsKinematic)
        {
            zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }

        var zoneJournal = zone.GameObject.AddComponent<NoticeJournal>();
        var pusher = kit.Object("Pusher", new Vector3(-2f, 0.5f, 0f));
        pusher.AddComponent<BoxCollider>();
        var body = pusher.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var pusherJournal = pusher.AddComponent<NoticeJournal>();

        // 0.05 m a frame is 3 m/s. The boxes overlap from about x = 1 to x = 3, so the pusher is
        // well clear of the zone when the loop ends.
        for (var x = -2f; x < 6f; x += 0.05f)
        {
            body.MovePosition(new Vector3(x, 0.5f, 0f));
            kit.Frame();
        }

        Assert.Equal(["TriggerEnter:Pusher", "TriggerExit:Pusher"], zoneJournal.Lines.FindAll(line => !line.StartsWith("TriggerStay", StringComparison.Ordinal)));
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone"], pusherJournal.Lines.FindAll(line => !line.StartsWith("TriggerStay", StringComparison.Ordinal)));
        Assert.Contains("TriggerStay:Zone", pusherJournal.Lines);
    }

    [Fact]
    public void Switching_a_collider_off_inside_a_trigger_tells_the_trigger_it_left()
    {
        using var kit = new PhysicsTestKit();
        kit.World.Gravity = Vector3.Zero;
        var zone = kit.Object("Zone", Vector3.Zero).AddComponent<SphereCollider>();
        zone.Radius = 2f;
        zone.IsTrigger = true;
        var journal = zone.GameObject.AddComponent<NoticeJournal>();
        var ball = kit.Ball(Vector3.Zero);
        // Several frames, so that at least one stay follows the enter before the ball is switched
        // off.
        kit.Frames(3);

        // The ball never moves out of the zone, so the exit can only come from its being switched
        // off.
        ball.GameObject.SetActive(false);
        kit.Frames(2);

        Assert.Equal(["TriggerEnter:Ball", "TriggerStay:Ball", "TriggerExit:Ball"], journal.Lines);
    }

    [Fact]
    public void A_trigger_handler_may_destroy_what_entered_and_then_hears_it_leave()
    {
        using var kit = new PhysicsTestKit();
        var zone = kit.Object("Drop", new Vector3(0f, 0f, 0f)).AddComponent<BoxCollider>();
        // The zone's top is at 0.5, so both balls reach it after falling 1 m, at about 0.45 s.
        // They start at the same height and so arrive in the same step.
        zone.Size = new Vector3(10f, 1f, 10f);
        zone.IsTrigger = true;
        var journal = zone.GameObject.AddComponent<NoticeJournal>();
        // This asks for the destroy while notices are still being handed out. The kit runs
        // destroys at the end of the frame, so both enters are recorded before either exit.
        journal.OnEnterTrigger = other => other.GameObject.Destroy();
        var first = kit.Ball(new Vector3(-1f, 2f, 0f), name: "First");
        var second = kit.Ball(new Vector3(1f, 2f, 0f), name: "Second");
        using var capture = Log.Capture();

        kit.Seconds(1f);

        Assert.Equal(["TriggerEnter:First", "TriggerEnter:Second", "TriggerExit:First", "TriggerExit:Second"], journal.Lines);
        Assert.False(first.GameObject.IsAlive);
        Assert.False(second.GameObject.IsAlive);
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.Empty(capture.Messages(LogLevel.Exception));
        // Only the zone is left: a collider without a Rigidbody counts as a body too.
        Assert.Equal(1, kit.World.BodyCount);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var kit = new PhysicsTestKit();
        var zone = kit.Object("Zone", Vector3.Zero).AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        // The journal writes its line before calling OnEnterTrigger, so the exception leaves
        // through OnTriggerEnter itself and reaches the code that sends the notice.
        zone.GameObject.AddComponent<NoticeJournal>().OnEnterTrigger = _ => throw new InvalidOperationException("boom");
        var second = zone.GameObject.AddComponent<NoticeJournal>();
        kit.World.Gravity = Vector3.Zero;
        kit.Ball(Vector3.Zero);
        using var capture = Log.Capture();

        kit.Frame();

        Assert.True(capture.Contains(LogLevel.Exception, "A physics notice to NoticeJournal failed: boom"));
        Assert.Equal(["TriggerEnter:Ball"], second.Lines);
    }

    [Fact]
    public void A_sleeping_body_inside_a_trigger_stays_inside_it()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground();
        var zone = kit.Object("Zone", new Vector3(0f, 1f, 0f)).AddComponent<BoxCollider>();
        zone.Size = new Vector3(4f, 2f, 4f);
        zone.IsTrigger = true;
        var journal = zone.GameObject.AddComponent<NoticeJournal>();
        var crate = kit.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);

        kit.Seconds(5f);

        Assert.True(crate.IsSleeping);
        // The crate sleeps inside the zone, and that must not be taken for leaving: an exit line
        // here would fail the test.
        Assert.Equal(["TriggerEnter:Crate", "TriggerStay:Crate"], journal.Lines);
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground().GameObject.Layer = 9;
        var ghost = kit.Ball(new Vector3(0f, 1f, 0f), name: "Ghost");
        ghost.GameObject.Layer = 8;
        var solid = kit.Ball(new Vector3(2f, 1f, 0f), name: "Solid");
        // Set with (8, 9) and read back below as (9, 8), because the rule holds for the pair in
        // either order.
        kit.World.Layers.IgnoreLayerCollision(8, 9);

        kit.Seconds(1f);

        // In 1 s the ghost falls almost 5 m and ends far below the floor, while the solid ball, on
        // neither of the two layers, rests at its radius.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 0.03f);
        Assert.True(kit.World.Layers.GetIgnoreLayerCollision(9, 8));
    }

    [Theory]
    [InlineData("capsule", "capsule")]
    [InlineData("capsule", "ball")]
    [InlineData("ball", "capsule")]
    [InlineData("ball", "ball")]
    public void A_round_body_sliding_into_a_round_post_stops_against_it_and_hears_the_contact(string mover, string post)
    {
        using var kit = new PhysicsTestKit();
        kit.Ground();
        // The centre height stands the post on the ground. A capsule's straight side then runs
        // from 0.35 to 1.35 m, so a ball centred at 0.5 m meets it squarely and the normal stays
        // horizontal.
        var postObject = kit.Object("Post", new Vector3(0f, post == "capsule" ? 0.85f : 0.5f, 0f));
        var postRadius = post == "capsule" ? 0.35f : 0.5f;
        if (post == "capsule")
        {
            var capsule = postObject.AddComponent<CapsuleCollider>();
            capsule.Radius = postRadius;
            capsule.Height = 1.7f;
        }
        else
        {
            postObject.AddComponent<SphereCollider>().Radius = postRadius;
        }

        var body = mover == "capsule" ? kit.Capsule(new Vector3(-2f, 0.85f, 0f)) : kit.Ball(new Vector3(-2f, 0.5f, 0f));
        var moverRadius = mover == "capsule" ? 0.35f : 0.5f;
        var journal = body.GameObject.AddComponent<NoticeJournal>();
        // The mover settles on the ground first, and its landing notices are cleared so that the
        // journal starts with the slide.
        kit.Frames(10);
        journal.Lines.Clear();
        journal.Enters.Clear();
        body.Velocity = new Vector3(3f, 0f, 0f);

        // The post stands at x = 0, so the smallest |x| shows how deep the mover got. The final
        // position alone would miss a body that sank in and was pushed out again.
        var closest = float.MaxValue;
        for (var i = 0; i < 90; i++)
        {
            kit.Frame();
            closest = MathF.Min(closest, MathF.Abs(body.Transform.Position.X));
        }

        // Centres are a sum of radii apart at touch: 0.7 for two capsules, 0.85 for a mixed pair,
        // 1 for two balls.
        var touching = moverRadius + postRadius;
        Assert.InRange(closest, touching - 0.05f, touching + 0.01f);
        Assert.InRange(MathF.Abs(body.Transform.Position.X), touching - 0.05f, touching + 0.05f);
        // A rolling ball hops off the floor as it stops; only the post's notices matter here.
        Assert.Equal(["CollisionEnter:Post"], journal.Lines.FindAll(line => line.EndsWith(":Post", StringComparison.Ordinal)));
        Assert.Equal("CollisionEnter:Post", journal.Lines[0]);
        Assert.Equal(-Vector3.UnitX, journal.Enters[0].Normal, new NormalTolerance());
        Assert.True(journal.Enters[0].Impulse.X < 0f, "the post pushes the mover back");
    }

    /// <summary>
    /// Compares directions only: a dot product above 0.99 means within about 8 degrees, whatever
    /// the lengths. A zero vector normalises to NaN and so equals nothing.
    /// </summary>
    private sealed class NormalTolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Dot(Vector3.Normalize(x), Vector3.Normalize(y)) > 0.99f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
