using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblers.Character;
using Tumblers.DevTools;
using Tumblers.Level;
using Tumblers.Level.Checkpoint;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One frame of the developer sandbox with its 60 characters all running (each steering round its own
/// slow circle), on the headless host: the physics step, the batched ground probes, the movement updates
/// and the hazards, with everything else the game runs in a frame. Beside it, a bare Jitter2 world with
/// the same bodies (the course's solids, the moving hazards at their speeds, 60 upright capsules) stepped alone,
/// its capsules kept upright and put back on the course when they fall off, as the game's characters are.
/// </summary>
internal sealed class SandboxFrameBenchmark : IBenchmark
{
    private const float Step = 1f / 60f;

    // How fast a bare capsule's tilt is taken back, per second.
    private const float UprightRate = 10f;

    public string Name => "sandbox-frame";

    public string Description => "one frame of the sandbox with 60 running characters (.st, .mt), bare Jitter2 with the same bodies (.bare), bytes per frame (.alloc)";

    public void Run(BenchContext context)
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        var host = new HeadlessHost(engine);
        var game = new TumblersGame(engine) { Unattended = true }.Sandbox();
        game.Start();
        var levels = new List<SandboxLevel>();
        host.RunUntil(() =>
        {
            engine.Scenes.FindObjectsOfType(levels);
            return levels.Count == 1 && levels[0].IsRunning;
        });

        var movements = new List<CharacterMovement>();
        engine.Scenes.FindObjectsOfType(movements);
        var system = game.Container!.Resolve<CharacterMovementSystem>();
        var frame = 0;
        void Frame()
        {
            for (var i = 0; i < movements.Count; i++)
            {
                var angle = frame * 0.03f + i;
                movements[i].moveDirection = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            }

            host.Step();
            frame++;
        }

        engine.Physics.MultiThreaded = false;
        system.UseWorkerThreads = false;
        for (var i = 0; i < 1200; i++)
        {
            Frame();
        }

        // Twenty seconds in, much of the frame's code still runs below the JIT's optimised tier: measured as
        // such, then played on so that the figures below are of warm code.
        context.Measure("st-cold", 20, Frame);
        for (var i = 0; i < 3600; i++)
        {
            Frame();
        }

        context.Measure("st", 20, Frame);
        context.MeasureAllocations("alloc", 20, Frame);

        // The share of the frame that is the physics step alone, in the same world.
        context.Measure("st-physics", 20, () => engine.Physics.Step(Step));
        context.Measure("st-probes", 20, system.Tick);

        engine.Physics.MultiThreaded = true;
        system.UseWorkerThreads = true;
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        context.Measure("mt", 20, Frame);

        var bare = BareWorldLike(engine, out var runners);
        var homes = runners.ConvertAll(runner => runner.Position + new JVector(0f, SandboxLevel.RespawnHeight, 0f));
        var dropHeight = DropVolumeTop(engine);
        var bareFrame = 0;
        void BareStep()
        {
            for (var i = 0; i < runners.Count; i++)
            {
                // The sandbox's drop volume puts fallers back on the course; without it here, a capsule that
                // ran off the edge would fall on for good, touching nothing, and make the bare world cheap.
                if (runners[i].Position.Y < dropHeight)
                {
                    runners[i].Position = homes[i];
                    runners[i].Orientation = JQuaternion.Identity;
                }

                // The characters' righting keeps them upright; here a plain spring on the tilt does.
                var up = JVector.Transform(JVector.UnitY, runners[i].Orientation);
                runners[i].AngularVelocity = JVector.Cross(up, JVector.UnitY) * UprightRate;

                var angle = bareFrame * 0.03f + i;
                var v = runners[i].Velocity;
                runners[i].Velocity = new JVector(MathF.Sin(angle) * 6f, v.Y, MathF.Cos(angle) * 6f);
            }

            bare.Step(Step, false);
            bareFrame++;
        }

        for (var i = 0; i < 1200; i++)
        {
            BareStep();
        }

        context.Measure("bare", 20, BareStep);
        engine.Shutdown();
    }

    private static float DropVolumeTop(Engine engine)
    {
        var drops = new List<DropTrigger>();
        engine.Scenes.FindObjectsOfType(drops);
        var volume = drops[0].GameObject.GetComponent<BoxCollider>()!;
        return volume.Transform.Position.Y + (volume.Center.Y + volume.Size.Y / 2f) * volume.Transform.LossyScale.Y;
    }

    /// <summary>
    /// A Jitter2 world holding the solid bodies of the sandbox's physics world, shape for shape and with the
    /// same body settings (characters turn freely, with the platform's damping and mass); triggers are left
    /// out, as a bare world has none. What the platform adds on top of this is its own cost.
    /// </summary>
    private static World BareWorldLike(Engine engine, out List<RigidBody> runners)
    {
        var world = new World { SubstepCount = engine.Physics.SubstepCount, AllowDeactivation = engine.Physics.AllowSleeping };
        runners = [];
        var colliders = new List<Collider>();
        var shapes = new List<RigidBodyShape>();
        engine.Scenes.FindObjectsOfType(colliders);
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger || collider.Link is null)
            {
                continue;
            }

            var transform = collider.Transform;
            shapes.Clear();
            collider.CreateShapes(Vector3.Abs(transform.LossyScale), shapes);
            if (shapes.Count == 0)
            {
                continue;
            }

            var body = world.CreateRigidBody();
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            var position = transform.Position;
            body.Position = new JVector(position.X, position.Y, position.Z);
            var rotation = Quaternion.Normalize(transform.Rotation);
            body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            body.Friction = collider.Material?.Friction ?? 0.2f;
            body.Restitution = collider.Material?.Bounciness ?? 0f;
            var owner = collider.AttachedRigidbody;
            if (owner is null)
            {
                body.MotionType = MotionType.Static;
            }
            else if (owner.IsKinematic)
            {
                body.MotionType = MotionType.Kinematic;
                var spin = owner.AngularVelocity;
                body.AngularVelocity = new JVector(0f, spin.Y == 0f ? 1.2f : spin.Y, 0f);
            }
            else
            {
                var real = collider.Link.Body;
                body.SetMassInertia(owner.Mass);
                body.Damping = real.Damping;
                body.AllowedMotion = real.AllowedMotion;
                body.AffectedByGravity = real.AffectedByGravity;
                if (owner.NeverSleep)
                {
                    body.DeactivationTime = TimeSpan.MaxValue;
                }

                if (collider is CapsuleCollider)
                {
                    runners.Add(body);
                }
            }
        }

        return world;
    }
}
