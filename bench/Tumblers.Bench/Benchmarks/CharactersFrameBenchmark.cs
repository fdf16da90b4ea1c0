/*
 * Builds a small dependency container and a one-scene world by hand, then drives them through the
 * local Frame function, which moves the clock, the scenes, the physics, the update dispatcher and
 * the character system on by one fixed step. The same characters, clock and frame counter carry
 * through the whole run. The single-threaded figures are taken first, then both threading switches
 * are flipped, the world is warmed again and the multithreaded figures follow. A final count of
 * upright characters shows whether the crowd was still running normally.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;
using Tumblers.Player;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One frame of 60 characters running circles on a flat floor: the physics step, the batched ground
/// probes and the per-frame movement (and pose) updates, single-threaded and with worker threads.
/// </summary>
internal sealed class CharactersFrameBenchmark : IBenchmark
{
    private const int Characters = 60;
    private const float Step = 1f / 60f;

    public string Name => "characters-frame";

    public string Description => "physics step, ground probes and movement updates of 60 moving characters on a flat floor";

    public void Run(BenchContext context)
    {
        var clock = new GameClock();
        var world = new PhysicsWorld();
        var updates = new UpdateDispatcher();
        var container = new DiContainer();
        container.BindInstance(clock);
        container.BindInstance(world);
        container.BindInstance(updates);
        container.BindInstance(new FrameTaskRunner(clock));
        container.BindInstance(new PlayerManager());
        container.BindInstance(CharacterAnimations.Movement());
        container.BindSingleton<EventManager>();
        container.BindSingleton<CharactersManager>();
        container.BindSingleton<CharacterMovementSystem>();
        container.Build();
        var system = container.Resolve<CharacterMovementSystem>();
        var events = container.Resolve<EventManager>();

        // Filled by the scene callback below and captured by Frame, which simply steers nobody
        // while the list is empty.
        var movements = new List<CharacterMovement>();
        var scenes = new SceneManager { Injector = container.Inject };
        scenes.Register("Floor", scene =>
        {
            var floor = new GameObject("Floor", scene);
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
            for (var i = 0; i < Characters; i++)
            {
                // Ten columns and six rows, 4 apart and centred on the floor: runner 0 stands at
                // (-18, -10) and runner 59 at (18, 10) in x and z. Feet at y = 0 match the floor's
                // top, as its box is 1 high and centred at -0.5.
                var feet = new Vector3((i % 10 * 4f) - 18f, 0f, (i / 10 * 4f) - 10f);
                var root = CharacterBuilder.Create(scene, "Runner" + i, i == 0, feet, CharacterBuilder.BodyColors[i % CharacterBuilder.BodyColors.Length]);
                movements.Add(root.GetComponent<CharacterMovement>()!);
            }
        });
        scenes.LoadSceneAsync("Floor");

        var seconds = 0.0;
        var frame = 0;
        void Frame()
        {
            // Simulated time grows by exactly one step per call, so the load does not depend on
            // how fast the machine runs.
            seconds += Step;
            clock.BeginFrame(seconds);
            scenes.Update(Step);
            for (var i = 0; i < movements.Count; i++)
            {
                // A full turn takes about 314 frames (2π / 0.02), and neighbours are one radian
                // apart, so they don't all head the same way.
                var angle = (frame * 0.02f) + i;
                movements[i].moveDirection = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            }

            world.Step(Step);
            updates.RunUpdate(clock.DeltaTime);
            system.Tick();
            frame++;
        }

        // One frame runs before the events so that the scene update can carry out the requested
        // load and create the characters.
        Frame();
        events.Send(new LevelLoad());
        events.Send(new StartLevel());

        void SingleThreaded(bool single)
        {
            world.MultiThreaded = !single;
            system.UseWorkerThreads = !single;
        }

        SingleThreaded(true);
        for (var i = 0; i < 1200; i++)
        {
            Frame();
        }

        context.Measure("st", 50, Frame);
        context.MeasureAllocations("alloc", 50, Frame);
        SingleThreaded(false);
        // Warms the threaded paths before they are timed.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        context.Measure("mt", 50, Frame);
        context.MeasureAllocations("mt-alloc", 50, Frame);

        var standing = 0;
        foreach (var movement in movements)
        {
            standing += movement.IsStanding && movement.IsGrounded ? 1 : 0;
        }

        context.Report("standing", standing, "characters");
    }
}
