/*
 * Checks the answers the physics world gives to rays, sphere casts, batches of casts and overlap
 * spheres. Each test builds its own PhysicsTestKit, places colliders at known heights so that the
 * expected distances can be worked out by hand, and asks the world directly, usually after one
 * frame. The two larger tests use seeded random scenes and form a chain: batches are held to the
 * single cast, and the single cast to Jitter's own general sweep. NearVector supplies the
 * tolerance where a computed normal cannot be compared exactly.
 */
using System.Numerics;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The three boxes are stacked under one ray, so changing only the layer mask or the length
    /// decides which is met. A box is one unit high by default: the shelf centred at 2 has its top
    /// at 2.5, which is 10 - 2.5 = 7.5 from the origin.
    /// </summary>
    [Fact]
    public void A_ray_hits_the_nearest_collider_on_its_layers_and_passes_the_ignore_raycast_layer()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        var shelf = kit.Object("Shelf", new Vector3(0f, 2f, 0f)).AddComponent<BoxCollider>();
        var lamp = kit.Object("Lamp", new Vector3(0f, 4f, 0f)).AddComponent<BoxCollider>();
        lamp.GameObject.Layer = PhysicsLayers.IgnoreRaycast;
        shelf.GameObject.Layer = 8;
        kit.Frame();
        var down = -Vector3.UnitY;
        var origin = new Vector3(0f, 10f, 0f);

        Assert.True(kit.World.Raycast(origin, down, 100f, PhysicsLayers.DefaultRaycastLayers, out var hit));
        Assert.Same(shelf, hit.Collider);
        Assert.Equal(7.5f, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(0f, 2.5f, 0f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // With all layers allowed the lamp, the highest box, stops the ray. The direction is five
        // units long here, so the query must also cope with one that is not normalised.
        Assert.True(kit.World.Raycast(origin, down * 5f, 100f, PhysicsLayers.AllLayers, out hit));
        Assert.Equal("Lamp", hit.Transform!.GameObject.Name);

        // Clearing bit 8 takes out the shelf's layer, and the default mask already leaves out the
        // lamp, so the ray reaches the ground.
        Assert.True(kit.World.Raycast(origin, down, 100f, PhysicsLayers.DefaultRaycastLayers & ~(1 << 8), out hit));
        Assert.Equal("Ground", hit.Collider!.GameObject.Name);

        // Five metres down from y 10 ends at y 5, above the lamp's top at 4.5. The variable still
        // holds the ground hit from the previous call, so the checks below prove that a miss
        // overwrites it with an empty result.
        Assert.False(kit.World.Raycast(origin, down, 5f, PhysicsLayers.DefaultRaycastLayers, out hit));
        Assert.Null(hit.Collider);
        Assert.Equal(Vector3.Zero, hit.Normal);
    }

    /// <summary>
    /// The zone fills y 2.5 to 3.5, right in the path to the ground, so the same cast gives a
    /// different collider depending on the switch alone.
    /// </summary>
    [Fact]
    public void Queries_pass_through_triggers_unless_told_to_see_them()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        var zone = kit.Object("Zone", new Vector3(0f, 3f, 0f)).AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        kit.Frame();

        Assert.True(kit.World.SphereCast(new Vector3(0f, 10f, 0f), 0.3f, -Vector3.UnitY, 20f, PhysicsLayers.AllLayers, out var hit));
        Assert.Equal("Ground", hit.Collider!.GameObject.Name);

        // No frame runs after this, so the setting has to apply from the very next query.
        kit.World.QueriesHitTriggers = true;
        Assert.True(kit.World.SphereCast(new Vector3(0f, 10f, 0f), 0.3f, -Vector3.UnitY, 20f, PhysicsLayers.AllLayers, out hit));
        Assert.Same(zone, hit.Collider);
    }

    [Fact]
    public void A_ground_probe_from_inside_its_own_capsule_sees_the_floor_below_and_a_miss_above_it()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        // Half the capsule's height of 1.7 is 0.85, so its lower end just touches the floor. The
        // kinematic body keeps it there through the frame, as gravity does not move it.
        var runner = kit.Object("Runner", new Vector3(0f, 0.85f, 0f));
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        kit.Frame();

        // The game's probe: from the capsule's centre, 0.6 of its radius, down 0.6 of its height.
        Assert.True(kit.World.SphereCast(capsule.WorldCenter, 0.21f, -Vector3.UnitY, 1.02f, PhysicsLayers.DefaultRaycastLayers, out var hit));
        // The cast names no body to ignore, yet it starts inside the runner's own capsule and must
        // still report the floor. The sphere's centre travels from 0.85 until it is one radius,
        // 0.21, above the floor: 0.64 in all.
        Assert.Equal("Ground", hit.Collider!.GameObject.Name);
        Assert.Equal(0.85f - 0.21f, hit.Distance, 0.01f);
        Assert.Equal(Vector3.UnitY, hit.Normal, new NearVector());
        Assert.Equal(0f, hit.Point.Y, 0.01f);

        // From y 3 the sphere's lowest reach is 3 - 1.02 - 0.21 = 1.77, well clear of the floor.
        // No step follows the move, so WorldCenter must follow the body at once; a stale centre
        // would still find the ground.
        runner.GetComponent<Rigidbody>()!.Position = new Vector3(0f, 3f, 0f);
        Assert.False(kit.World.SphereCast(capsule.WorldCenter, 0.21f, -Vector3.UnitY, 1.02f, PhysicsLayers.DefaultRaycastLayers, out hit));
        Assert.Equal(Vector3.Zero, hit.Normal);
    }

    /// <summary>
    /// The crate stands on the ground below the cast and the runner is 5 m to the side. Ignoring
    /// nothing finds the crate, ignoring the crate finds the ground behind it, and ignoring the
    /// runner must change nothing.
    /// </summary>
    [Theory]
    [InlineData(null, "Crate")]
    [InlineData("Crate", "Ground")]
    [InlineData("Runner", "Crate")]
    public void A_sphere_cast_passes_through_the_body_it_ignores(string? ignored, string expected)
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        var crate = kit.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One, kinematic: true);
        var runner = kit.Capsule(new Vector3(5f, 0.85f, 0f), name: "Runner");
        kit.Frame();
        // Inline data can hold only constants, so the cases give names that are turned into bodies
        // here; null stays null and means that no body is ignored.
        var bodies = new Dictionary<string, Rigidbody> { ["Crate"] = crate, ["Runner"] = runner };
        var ignore = ignored is null ? null : bodies[ignored];
        var commands = new[] { new SphereCastCommand(new Vector3(0f, 3f, 0f), 0.2f, -Vector3.UnitY, 5f, ignore: ignore) };
        var results = new RaycastHit[1];

        kit.World.SphereCastBatch(commands, results, 1, multiThreaded: false);

        Assert.Equal(expected, results[0].Collider?.GameObject.Name);
    }

    [Fact]
    public void A_sphere_cast_sees_a_body_moved_under_it_since_the_last_step()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        var crate = kit.Crate(new Vector3(8f, 0.5f, 0f), Vector3.One);
        kit.Frame();

        // The position is set with no frame before the cast, so the query must use the crate's new
        // place and not the one from the last step. The distance is 3 - 1 (the crate's top) - 0.2
        // (the radius) = 1.8.
        crate.Position = new Vector3(0f, 0.5f, 0f);

        Assert.True(kit.World.SphereCast(new Vector3(0f, 3f, 0f), 0.2f, -Vector3.UnitY, 5f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(crate.GameObject.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(1.8f, hit.Distance, 0.01f);
    }

    /// <summary>
    /// Runs the same casts as a batch, with and without threads, and then singly. Distances and
    /// normals are compared without tolerance, so both ways must compute exactly the same values.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_batch_of_sphere_casts_gives_what_the_casts_give_one_by_one(bool multiThreaded)
    {
        using var kit = new PhysicsTestKit();
        var random = new Random(7);
        for (var i = 0; i < 120; i++)
        {
            // Whole-metre places and only four heights let the 2 m tiles overlap with level tops,
            // so ties between colliders can occur and must be settled alike in both paths.
            var tile = kit.Object("Tile" + i, new Vector3(random.Next(-20, 20), random.Next(0, 4) * 0.5f, random.Next(-20, 20))).AddComponent<BoxCollider>();
            tile.Size = new Vector3(2f, 0.5f, 2f);
            tile.GameObject.Layer = i % 7 == 0 ? PhysicsLayers.IgnoreRaycast : 0;
        }

        kit.Frame();
        var commands = new SphereCastCommand[64];
        for (var i = 0; i < commands.Length; i++)
        {
            var origin = new Vector3(random.NextSingle() * 40f - 20f, 4f, random.NextSingle() * 40f - 20f);
            commands[i] = new SphereCastCommand(origin, 0.2f, -Vector3.UnitY, 4f);
        }

        var results = new RaycastHit[64];
        kit.World.SphereCastBatch(commands, results, commands.Length, multiThreaded);

        var hits = 0;
        for (var i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            // The command's own mask is passed on, so the single cast filters layers just as the
            // batch did. For a miss both colliders are null, and the distance and normal must
            // still agree.
            var single = kit.World.SphereCast(c.Origin, c.Radius, c.Direction, c.Distance, c.LayerMask, out var expected);
            Assert.Equal(single, results[i].Collider is not null);
            Assert.Same(expected.Collider, results[i].Collider);
            Assert.Equal(expected.Distance, results[i].Distance);
            Assert.Equal(expected.Normal, results[i].Normal);
            hits += single ? 1 : 0;
        }

        // Guards against a scene that proves nothing: with 64 casts, at least 5 must hit and at
        // least 4 must miss.
        Assert.InRange(hits, 5, 60);
    }

    /// <summary>
    /// Compares the world's sphere cast with Jitter's sweep over the same tree, using boxes that
    /// are yawed, tilted up to 0.4 radians either way and, for every third one, shifted from their
    /// object's origin.
    /// </summary>
    [Fact]
    public void Sphere_casts_against_turned_and_offset_boxes_find_what_a_general_sweep_finds()
    {
        using var kit = new PhysicsTestKit();
        var random = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            var tile = kit.Object("Tile" + i, new Vector3(random.Next(-12, 12), random.Next(0, 6) * 0.5f, random.Next(-12, 12)));
            tile.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6f, (random.NextSingle() - 0.5f) * 0.8f, (random.NextSingle() - 0.5f) * 0.8f);
            var box = tile.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f + random.NextSingle() * 3f, 0.2f + random.NextSingle(), 0.5f + random.NextSingle() * 3f);
            box.Center = i % 3 == 0 ? new Vector3(0.3f, 0.1f, -0.2f) : Vector3.Zero;
        }

        kit.Frame();
        var tree = kit.World.Simulation.DynamicTree;
        Jitter2.Collision.DynamicTree.SweepCastFilterPre any = _ => true;
        // Drops results without a normal or without travel, such as a box the sphere already
        // overlaps at its start. The world's cast must pass over those too, or the two would
        // disagree on whether anything was hit.
        Jitter2.Collision.DynamicTree.SweepCastFilterPost hitAhead = result => result.Normal != Jitter2.LinearMath.JVector.Zero && result.Lambda > 0f;
        var hits = 0;
        for (var i = 0; i < 400; i++)
        {
            var origin = new Vector3(random.NextSingle() * 28f - 14f, random.NextSingle() * 5f, random.NextSingle() * 28f - 14f);
            var direction = i % 2 == 0
                ? -Vector3.UnitY
                : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.8f, random.NextSingle() - 0.5f));
            var radius = 0.1f + random.NextSingle() * 0.4f;

            var found = kit.World.SphereCast(origin, radius, direction, 4f, PhysicsLayers.AllLayers, out var hit);
            var general = tree.SweepCastSphere(radius, origin.ToJ(), direction.ToJ(), 4f, any, hitAhead,
                out var proxy, out _, out var point, out var normal, out var distance);

            Assert.Equal(general, found);
            if (!general)
            {
                continue;
            }

            hits++;
            Assert.Same(kit.World.ColliderOf((Jitter2.Collision.Shapes.RigidBodyShape)proxy!), hit.Collider);
            Assert.Equal(distance, hit.Distance, 0.002f);
            // Jitter's normal points the opposite way to the one in the hit, so it is negated
            // first. A dot product above 0.999 allows an angle of about 2.5 degrees.
            Assert.True(Vector3.Dot(-Vector3.Normalize(normal.ToNumerics()), hit.Normal) > 0.999f, $"cast {i}: normal {hit.Normal} against {-normal.ToNumerics()}");
            Assert.True(Vector3.Distance(point.ToNumerics(), hit.Point) < 0.005f, $"cast {i}: point {hit.Point} against {point.ToNumerics()}");
        }

        Assert.InRange(hits, 50, 400);
    }

    [Fact]
    public void A_batch_refuses_arrays_shorter_than_its_count()
    {
        using var kit = new PhysicsTestKit();

        // A count of 3 fits the 4 commands but not the 2 results, so one short array is enough for
        // the refusal.
        var error = Assert.Throws<ArgumentException>(() => kit.World.SphereCastBatch(new SphereCastCommand[4], new RaycastHit[2], 3));

        Assert.Equal("A batch of 3 casts needs arrays of at least 3; got 4 commands and 2 results.", error.Message);
    }

    [Fact]
    public void An_overlap_sphere_lists_each_touched_collider_once()
    {
        using var kit = new PhysicsTestKit();
        kit.Ground(top: 0f);
        kit.Object("Near", new Vector3(1f, 0.5f, 0f)).AddComponent<SphereCollider>();
        kit.Object("Corner", new Vector3(2.3f, 2.3f, 0f)).AddComponent<BoxCollider>();
        kit.Object("Hidden", new Vector3(-1f, 0.5f, 0f)).AddComponent<SphereCollider>().GameObject.Layer = PhysicsLayers.IgnoreRaycast;
        var found = new List<Collider>();

        // No frame has run since the colliders were made, so they must be findable at once. The
        // sphere reaches the ground and Near; Corner's closest edge is about 2.2 away, beyond the
        // 1.2 radius, and Hidden is within reach but on a layer left out when no mask is given.
        var count = kit.World.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1.2f, found);

        Assert.Equal(2, count);
        // The names are sorted because the order of the found list is not part of what is checked.
        Assert.Equal(["Ground", "Near"], found.ConvertAll(c => c.GameObject.Name).Order());
    }

    [Fact]
    public void A_mesh_floor_stops_a_ball_and_answers_rays()
    {
        using var kit = new PhysicsTestKit();
        var floor = kit.Object("Floor", Vector3.Zero).AddComponent<MeshCollider>();
        // Two triangles make a 20 m square, wound so that both face up, towards the ball and the
        // ray.
        floor.SetMesh(
            [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)],
            [0, 2, 1, 0, 3, 2]);
        var ball = kit.Ball(new Vector3(2f, 2f, 3f));

        kit.Seconds(2f);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.True(kit.World.Raycast(new Vector3(-5f, 3f, 0f), -Vector3.UnitY, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(floor, hit.Collider);
        // Two indices cannot form a triangle, so the mesh must be refused.
        Assert.Throws<ArgumentException>(() => floor.SetMesh([Vector3.Zero], [0, 0]));
    }

    /// <summary>
    /// The mesh is a trough with a floor at y 0 and sides rising outwards to y 2, open at the top.
    /// As plain triangles the ball drops in and rests at 0.5; as a hull the hollow is filled up to
    /// the rim, and the ball rests at 2.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void A_convex_mesh_collides_as_the_hull_of_its_vertices(bool convex, float surface)
    {
        using var kit = new PhysicsTestKit();
        var trough = kit.Object("Trough", Vector3.Zero).AddComponent<MeshCollider>();
        trough.SetMesh(
            [
                new(-1f, 0f, -2f), new(1f, 0f, -2f), new(1f, 0f, 2f), new(-1f, 0f, 2f),
                new(-2f, 2f, -2f), new(2f, 2f, -2f), new(2f, 2f, 2f), new(-2f, 2f, 2f),
            ],
            [0, 2, 1, 0, 3, 2, 4, 3, 0, 4, 7, 3, 1, 2, 6, 1, 6, 5]);
        // Set after the mesh was given, so the change must take effect on a collider that already
        // has its triangles.
        trough.Convex = convex;
        var ball = kit.Ball(new Vector3(0f, 4f, 0f));

        kit.Seconds(2f);

        Assert.Equal(surface + 0.5f, ball.Transform.Position.Y, 0.05f);
        // Takes the resting ball out of the scene so that it cannot get in the way of the ray.
        ball.GameObject.SetActive(false);
        Assert.True(kit.World.Raycast(new Vector3(0f, 5f, 0.5f), -Vector3.UnitY, 10f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(trough, hit.Collider);
        Assert.Equal(surface, hit.Point.Y, 0.01f);
    }

    private sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and two close ones could hash
        /// differently by their components, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    // The broad phase hands a sweep its candidates in an order that differs between processes; a floor and a belt
    // laid flush beside it are met at the same distance over their seam, and the probe must name the same one
    // whatever the order: the one that joined the world first.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 3)]
    [InlineData(false, 9)]
    [InlineData(true, 0)]
    [InlineData(true, 3)]
    [InlineData(true, 9)]
    public void A_probe_over_the_seam_of_two_flush_surfaces_names_the_one_that_joined_first(bool balls, int others)
    {
        using var kit = new PhysicsTestKit();
        // Far-off shapes reshape the broad phase's tree, and with it the order candidates are handed over in.
        for (var i = 0; i < others; i++)
        {
            // Starting at x 30, these stay far from the cast at x 0 and can affect only the tree,
            // not the hit.
            kit.Object("Other" + i, new Vector3(30f + (3f * i), 0f, (i % 3) * 4f)).AddComponent<BoxCollider>();
        }

        // Either shape has its top at y 0 and its side at x 0 when centred half a unit from the
        // seam, so a cast down the middle meets both at the same distance.
        GameObject Surface(string name, float x)
        {
            var gameObject = kit.Object(name, new Vector3(x, -0.5f, 0f));
            if (balls)
            {
                gameObject.AddComponent<SphereCollider>().Radius = 0.5f;
            }
            else
            {
                gameObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            }

            return gameObject;
        }

        // The first surface lies right of the seam for balls and left of it for boxes, so a tie
        // settled by side instead of by order of joining would fail one of the two.
        var first = Surface("First", balls ? 0.5f : -0.5f);
        Surface("Second", balls ? -0.5f : 0.5f);
        kit.Frame();

        Assert.True(kit.World.SphereCast(new Vector3(0f, 2f, 0f), 0.25f, -Vector3.UnitY, 5f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(first, hit.Collider!.GameObject);
    }
}
