/*
 * Builds the same course twice, once from platform scene objects and once from raw Jitter2 bodies,
 * and steers both crowds with the same formula so that the difference in step time shows the
 * platform's own cost. The platform world is warmed, measured and kept, since the multithreaded
 * steps and all probe figures reuse it later in whatever state it has reached. The shared position
 * helpers keep the two layouts identical, so a change to a shape or body setting in one builder
 * needs its match in the other.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One fixed physics step of a race: 60 upright capsule runners jogging over 300 static tiles, through the
/// platform's <see cref="PhysicsWorld"/> (transform sync, notices, a checkpoint trigger) and, beside it, a
/// bare Jitter2 world with the same bodies; plus the runners' batched ground probes.
/// </summary>
internal sealed class PhysicsStepBenchmark : IBenchmark
{
    private const int Runners = 60;
    private const int Tiles = 300;
    private const float Step = 1f / 60f;

    public string Name => "physics-step";

    public string Description => "physics step of 60 capsules on 300 static tiles, platform world beside bare Jitter2, and 60 ground probes";

    public void Run(BenchContext context)
    {
        var (world, bodies) = BuildPlatformWorld();
        // Both arrays are reused by all probes, so the allocation figures show the batch's cost
        // and not theirs.
        var commands = new SphereCastCommand[Runners];
        var results = new RaycastHit[Runners];
        var frame = 0;
        void PlatformStep()
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var angle = frame * 0.05f + i;
                var v = bodies[i].Velocity;
                // Only the horizontal velocity is replaced; keeping v.Y leaves falling and ground
                // contact to the simulation. At 2 units per second and 3 radians per second (0.05
                // × 60), a runner circles with a radius of about 0.67 and stays over the tiles.
                bodies[i].Velocity = new Vector3(MathF.Sin(angle) * 2f, v.Y, MathF.Cos(angle) * 2f);
            }

            world.Step(Step);
            frame++;
        }

        void Probe(bool multiThreaded)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                // As the game probes: from inside the runner, passing through its own capsule.
                commands[i] = new SphereCastCommand(bodies[i].Position, 0.21f, -Vector3.UnitY, 1.02f, ignore: bodies[i]);
            }

            world.SphereCastBatch(commands, results, Runners, multiThreaded);
        }

        // Probing in the warm-up too lets the capsules settle and the probe code warm up before
        // either is measured.
        for (var i = 0; i < 1600; i++)
        {
            PlatformStep();
            Probe(multiThreaded: false);
        }

        context.Measure("platform", 50, PlatformStep);
        context.MeasureAllocations("platform-alloc", 50, PlatformStep);

        var bare = BuildBareWorld(out var bareBodies);
        // A separate counter starts the bare crowd at the same phase as the platform crowd had.
        var bareFrame = 0;
        void BareStep()
        {
            for (var i = 0; i < bareBodies.Count; i++)
            {
                var angle = bareFrame * 0.05f + i;
                var v = bareBodies[i].Velocity;
                bareBodies[i].Velocity = new JVector(MathF.Sin(angle) * 2f, v.Y, MathF.Cos(angle) * 2f);
            }

            // The false argument keeps Jitter2 on the calling thread.
            bare.Step(Step, false);
            bareFrame++;
        }

        for (var i = 0; i < 1600; i++)
        {
            BareStep();
        }

        context.Measure("bare-jitter", 50, BareStep);

        world.MultiThreaded = true;
        context.Measure("platform-multithreaded", 50, PlatformStep);
        // Switched back so that the probe figures differ only by the flag passed to the batch.
        world.MultiThreaded = false;

        context.Measure("probes", 50, () => Probe(multiThreaded: false));
        context.Measure("probes-multithreaded", 50, () => Probe(multiThreaded: true));
        context.MeasureAllocations("probes-alloc", 50, () => Probe(multiThreaded: false));
        context.MeasureAllocations("probes-multithreaded-alloc", 50, () => Probe(multiThreaded: true));
    }

    private static (PhysicsWorld World, List<Rigidbody> Bodies) BuildPlatformWorld()
    {
        var world = new PhysicsWorld();
        var container = new DiContainer();
        container.BindInstance(world);
        container.Build();
        var scenes = new SceneManager { Injector = container.Inject };
        scenes.Register("Course", scene =>
        {
            for (var i = 0; i < Tiles; i++)
            {
                var tile = new GameObject("Tile" + i, scene);
                tile.Transform.Position = TilePosition(i);
                tile.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
            }

            var checkpoint = new GameObject("Checkpoint", scene);
            checkpoint.Transform.Position = new Vector3(0f, 1f, 0f);
            var zone = checkpoint.AddComponent<BoxCollider>();
            zone.Size = new Vector3(6f, 2f, 6f);
            // A trigger spanning -3 to 3 in x and z, among the runners' starting places, so the
            // platform step also has overlaps to handle.
            zone.IsTrigger = true;

            for (var i = 0; i < Runners; i++)
            {
                var runner = new GameObject("Runner" + i, scene);
                runner.Transform.Position = RunnerPosition(i);
                var capsule = runner.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.35f;
                capsule.Height = 1.7f;
                var body = runner.AddComponent<Rigidbody>();
                body.NeverSleep = true;
                body.FreezeRotation = true;
            }
        });
        scenes.LoadSceneAsync("Course");
        // Carries out the requested load, so the bodies exist when they are collected below.
        scenes.Update(Step);
        var bodies = new List<Rigidbody>();
        scenes.FindObjectsOfType(bodies);
        return (world, bodies);
    }

    private static World BuildBareWorld(out List<RigidBody> runners)
    {
        var world = new World();
        for (var i = 0; i < Tiles; i++)
        {
            var tile = world.CreateRigidBody();
            tile.AddShape(new BoxShape(2f, 0.5f, 2f), MassInertiaUpdateMode.Update);
            tile.Position = Jitter(TilePosition(i));
            tile.MotionType = MotionType.Static;
        }

        runners = [];
        for (var i = 0; i < Runners; i++)
        {
            var body = world.CreateRigidBody();
            // Jitter2's capsule length leaves out the round caps: 1.0 + 2 × 0.35 gives the 1.7
            // height of the platform capsule.
            body.AddShape(new CapsuleShape(0.35f, 1.0f), MassInertiaUpdateMode.Update);
            // Has to follow AddShape, which recomputes the mass from the shape.
            body.SetMassInertia(1f);
            body.Position = Jitter(RunnerPosition(i));
            body.AllowedMotion = MotionAxes.Linear;
            // Like NeverSleep on the platform side, keeps a body from going to sleep and making
            // its steps cheaper.
            body.DeactivationTime = TimeSpan.MaxValue;
            runners.Add(body);
        }

        return world;
    }

    /// <summary>
    /// Integer division picks the row: tile 45 is column 5, row 2, at x = -10 and z = -11. At 0.5
    /// thick and centred at -0.25, the tiles have their tops at y = 0.
    /// </summary>
    private static Vector3 TilePosition(int i) => new(i % 20 * 2f - 20f, -0.25f, i / 20 * 2f - 15f);

    private static JVector Jitter(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Half the capsule's height is 0.85, so at 0.9 a runner starts 0.05 above the tiles and drops
    /// onto them.
    /// </summary>
    private static Vector3 RunnerPosition(int i) => new(i % 10 * 1.5f - 7f, 0.9f, i / 10 * 1.5f - 4f);

}
