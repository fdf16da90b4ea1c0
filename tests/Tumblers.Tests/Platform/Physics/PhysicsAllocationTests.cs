using System.Numerics;
using Tumblers.Platform.Physics;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Physics;

public sealed class PhysicsAllocationTests
{
    [Fact]
    public void A_crowd_on_a_course_steps_and_probes_without_allocating_once_warmed_up()
    {
        using var kit = new PhysicsTestKit();

        for (var i = 0; i < 200; i++)
        {
            var tile = kit.Object("Tile" + i, new Vector3(i % 20 * 2f - 20f, -0.25f, i / 20 * 2f - 10f)).AddComponent<BoxCollider>();
            tile.Size = new Vector3(2f, 0.5f, 2f);
        }

        var zone = kit.Object("Checkpoint", new Vector3(0f, 1f, 0f)).AddComponent<BoxCollider>();
        zone.Size = new Vector3(6f, 2f, 6f);
        zone.IsTrigger = true;
        zone.GameObject.AddComponent<CountingHandler>();
        var runners = new List<Rigidbody>();
        for (var i = 0; i < 60; i++)
        {
            var runner = kit.Object("Runner" + i, new Vector3(i % 10 * 1.5f - 7f, 0.9f, i / 10 * 1.5f - 4f));
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.7f;
            runner.AddComponent<CountingHandler>();
            var body = runner.AddComponent<Rigidbody>();
            body.NeverSleep = true;
            body.FreezeRotation = true;
            runners.Add(body);
        }

        var commands = new SphereCastCommand[runners.Count];
        var results = new RaycastHit[runners.Count];
        void Tick(int frame)
        {
            for (var i = 0; i < runners.Count; i++)
            {
                var body = runners[i];
                // Each runner jogs its own small circle, across tile seams and in and out of the checkpoint.
                var angle = frame * 0.05f + i;
                body.Velocity = new Vector3(MathF.Sin(angle) * 2f, body.Velocity.Y, MathF.Cos(angle) * 2f);
                commands[i] = new SphereCastCommand(body.Position, 0.21f, -Vector3.UnitY, 1.02f);
            }

            kit.World.SphereCastBatch(commands, results, commands.Length, multiThreaded: false);
            kit.World.Step(PhysicsTestKit.Step);
        }

        // Jitter grows its pools of contact records as runners cross seams in new orders (its solver
        // orders work by object hashes, which differ from run to run), so the pools settle after a
        // varying number of laps. The circles repeat every 126 steps: once a whole lap allocates nothing,
        // the next one must not either.
        const int Lap = 126;
        var frame = 0;
        var quietLaps = 0;
        for (var lap = 0; lap < 40 && quietLaps < 2; lap++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Lap; i++)
            {
                Tick(frame++);
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            quietLaps = allocated == 0 ? quietLaps + 1 : 0;
        }

        Assert.Equal(2, quietLaps);
        Assert.True(zone.GameObject.GetComponent<CountingHandler>()!.Notices > 0);
    }

    [Fact]
    public void Floor_tiles_that_go_behind_a_crowd_and_come_back_on_a_restart_allocate_nothing()
    {
        using var kit = new PhysicsTestKit();
        // Two runs of floor tiles along +x: the crowd's crossing of the first warms the code.
        var tiles = new List<BoxCollider>();
        for (var i = 0; i < 60; i++)
        {
            var tile = kit.Object("Tile" + i, new Vector3(i * 2f, -0.25f, 0f)).AddComponent<BoxCollider>();
            tile.Size = new Vector3(2f, 0.5f, 6f);
            tile.ExpectedContacts = 8;
            tiles.Add(tile);
        }

        var runners = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            var runner = kit.Object("Runner" + i, new Vector3(i % 2 * 0.8f, 0.9f, (i / 2 * 1.2f) - 1.8f));
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.7f;
            var body = runner.AddComponent<Rigidbody>();
            body.NeverSleep = true;
            body.FreezeRotation = true;
            runners.Add(body);
        }

        kit.World.ReserveForCrowd(bodies: runners.Count, contacts: 8 * runners.Count);
        var going = 0L;
        var gone = 0;

        // The runners cross the tiles at 6 m/s; a tile they have left goes behind them, as a crumbled one does.
        void RunTo(float x)
        {
            while (runners[0].Position.X < x)
            {
                foreach (var body in runners)
                {
                    body.Velocity = new Vector3(6f, body.Velocity.Y, 0f);
                }

                kit.World.Step(PhysicsTestKit.Step);
                var before = GC.GetAllocatedBytesForCurrentThread();
                foreach (var tile in tiles)
                {
                    if (tile.GameObject.ActiveSelf && tile.Transform.Position.X < runners[0].Position.X - 4f)
                    {
                        tile.GameObject.SetActive(false);
                        gone++;
                    }
                }

                going += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        RunTo(58f);
        (going, gone) = (0L, 0);
        RunTo(112f);
        Assert.Equal((0L, 27), (going, gone));

        // A restart brings every tile back under the crowd, and the crowd stands on them again.
        var restart = Allocations.Fewest(() =>
        {
            foreach (var tile in tiles)
            {
                tile.GameObject.SetActive(true);
            }

            foreach (var tile in tiles)
            {
                tile.GameObject.SetActive(false);
            }
        });

        Assert.Equal(0L, restart);
        foreach (var tile in tiles)
        {
            tile.GameObject.SetActive(true);
        }

        kit.Seconds(0.5f);
        Assert.All(runners, body => Assert.InRange(body.Position.Y, 0.8f, 1f));
    }

    [Fact]
    public void A_reserved_crowd_landing_together_on_a_wide_floor_it_never_touched_allocates_nothing()
    {
        using var kit = new PhysicsTestKit();
        // The crowd lands on the first floor to warm the code, then on the second, fresh one.
        foreach (var x in new[] { 0f, 100f })
        {
            var floor = kit.Object("Floor" + x, new Vector3(x, -0.25f, 0f)).AddComponent<BoxCollider>();
            floor.Size = new Vector3(40f, 0.5f, 40f);
        }

        var runners = new List<Rigidbody>();
        for (var i = 0; i < 60; i++)
        {
            var runner = kit.Object("Runner" + i, AboveFloor(0f, i));
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.7f;
            var body = runner.AddComponent<Rigidbody>();
            body.NeverSleep = true;
            body.FreezeRotation = true;
            runners.Add(body);
        }

        kit.World.ReserveForCrowd(bodies: runners.Count, contacts: 8 * runners.Count);
        kit.Seconds(1f);
        // Lifted and dropped once more to warm the moves, then set over the second floor.
        foreach (var x in new[] { 0f, 100f })
        {
            for (var i = 0; i < runners.Count; i++)
            {
                runners[i].Position = AboveFloor(x, i);
                runners[i].Velocity = Vector3.Zero;
            }

            if (x == 0f)
            {
                kit.Seconds(1f);
            }
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Seconds(1f);
        var landing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, landing);
        Assert.All(runners, body => Assert.InRange(body.Position.Y, 0.8f, 1f));
        Assert.All(runners, body => Assert.InRange(body.Position.X, 80f, 120f));

        static Vector3 AboveFloor(float x, int i) => new(x + (i % 10 * 1.5f) - 7f, 1.5f, (i / 10 * 1.5f) - 4f);
    }

    [Fact]
    public void A_sweeper_made_in_play_sweeps_a_reserved_crowd_into_a_pile_without_allocating()
    {
        using var kit = new PhysicsTestKit();
        for (var i = 0; i < 40; i++)
        {
            var tile = kit.Object("Tile" + i, new Vector3(i % 8 * 4f - 14f, -0.25f, i / 8 * 4f - 8f)).AddComponent<BoxCollider>();
            tile.Size = new Vector3(4f, 0.5f, 4f);
        }

        var runners = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            var runner = kit.Object("Runner" + i, new Vector3(i % 8 * 1.2f - 4f, 0.9f, i / 8 * 1.2f - 2.4f));
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.7f;
            runner.AddComponent<CountingHandler>();
            var body = runner.AddComponent<Rigidbody>();
            body.NeverSleep = true;
            body.FreezeRotation = true;
            runners.Add(body);
        }

        kit.World.ReserveForCrowd(bodies: runners.Count, contacts: 8 * runners.Count);
        kit.Seconds(1f);

        // A round's pool makes its sweepers once the round is on: walls across the whole crowd, each with a
        // knock zone around it, that shove every runner to the far side in one pile. The first one's sweep
        // warms the code; the second one sweeps the pile back.
        long sweeping = 0;
        var handler = default(CountingHandler);
        foreach (var (from, to) in new[] { (-8f, 3f), (12f, 1f) })
        {
            var sweeper = kit.Object("Sweeper", new Vector3(from, 0.9f, 0f));
            var wall = sweeper.AddComponent<BoxCollider>();
            wall.Size = new Vector3(0.5f, 1.8f, 12f);
            var zone = sweeper.AddComponent<BoxCollider>();
            zone.Size = new Vector3(1.5f, 2f, 13f);
            zone.IsTrigger = true;
            handler = sweeper.AddComponent<CountingHandler>();
            var drive = sweeper.AddComponent<Rigidbody>();
            drive.IsKinematic = true;
            kit.World.Step(PhysicsTestKit.Step);

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var step = 1; step <= 180; step++)
            {
                drive.MovePosition(new Vector3(from + ((to - from) * step / 180f), 0.9f, 0f));
                kit.World.Step(PhysicsTestKit.Step);
            }

            sweeping = GC.GetAllocatedBytesForCurrentThread() - before;
            drive.MovePosition(new Vector3(from, 20f, 0f));
            kit.World.Step(PhysicsTestKit.Step);
        }

        Assert.Equal(0L, sweeping);
        Assert.All(runners, body => Assert.True(body.Position.X < 0.5f, $"{body.GameObject.Name} was left at x {body.Position.X}"));
        Assert.True(handler!.Notices > runners.Count);
    }

    private sealed class CountingHandler : Tumblers.Platform.Scenes.Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler
    {
        public int Notices { get; private set; }

        public void OnTriggerEnter(Collider other) => Notices++;

        public void OnTriggerStay(Collider other) => Notices++;

        public void OnTriggerExit(Collider other) => Notices++;

        public void OnCollisionEnter(Collision collision) => Notices++;
    }
}
