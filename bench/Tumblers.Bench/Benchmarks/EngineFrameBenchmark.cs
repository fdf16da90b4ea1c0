/*
 * Loads a scene of simple components into a headless engine, gives each one an update
 * subscription, an endless tween and a waiting task, and then times the host's step. The work
 * inside the callbacks is kept tiny so that the engine's own bookkeeping dominates the figures.
 */
using System.Collections;
using System.Numerics;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Updates;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One headless engine frame carrying a crowd's worth of per-frame work: 60 objects with an update and
/// a fixed-step callback each, 60 looping tweens and 60 waiting frame tasks. Measures the loop's own
/// overhead and shows whether the steady state allocates.
/// </summary>
internal sealed class EngineFrameBenchmark : IBenchmark
{
    private const int Crowd = 60;

    public string Name => "engine-frame";

    public string Description => "headless engine frame with 60 updatables, 60 looping tweens and 60 frame tasks";

    public void Run(BenchContext context)
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        engine.Scenes.Register("Arena", scene =>
        {
            for (var i = 0; i < Crowd; i++)
            {
                new GameObject("Runner" + i, scene).AddComponent<Runner>();
            }
        });
        engine.Scenes.LoadSceneAsync("Arena");
        var host = new HeadlessHost(engine);
        // The runners must exist before they are looked up below, and stepping the host gives the
        // requested scene load its chance to run.
        host.RunFrames(2);

        var runners = new List<Runner>();
        engine.Scenes.FindObjectsOfType(runners);
        foreach (var runner in runners)
        {
            engine.Updates.Subscribe(runner);
            // A loop count of -1 keeps the tween going back and forth without end, so the number
            // of live tweens doesn't drop during measurement.
            engine.Tweens.Move(runner.Transform, new Vector3(0f, 3f, 0f), 1.5f).SetLoops(-1, LoopType.Yoyo);
            engine.Tasks.Start(Breathe(), runner);
        }

        host.RunFrames(120);
        context.Measure("frame", 200, host.Step);
        context.MeasureAllocations("frame-alloc", 200, host.Step);
    }

    private static IEnumerator Breathe()
    {
        // One wait object is created per task and yielded again on each round, so the loop itself
        // creates no garbage that would blur the allocation figure.
        var pause = Wait.Seconds(0.5f);
        while (true)
        {
            yield return pause;
            yield return null;
        }
    }

    private sealed class Runner : Component, IUpdatable, IFixedUpdatable
    {
        private float _speed;

        public void OnUpdate(float deltaTime) => Transform.Rotate(new Vector3(0f, 90f * deltaTime, 0f));

        /// <summary>
        /// Climbs by the step time and stops at 5, which gives the callback a small, bounded piece
        /// of work.
        /// </summary>
        public void OnFixedUpdate(float fixedDeltaTime) => _speed = MathF.Min(_speed + fixedDeltaTime, 5f);
    }
}
