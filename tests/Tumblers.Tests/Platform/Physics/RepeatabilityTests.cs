/*
 * Builds one seeded pile of crates, balls and capsules and compares lists of state hashes, one
 * hash per frame, between runs. Pile makes the kit and its bodies, and Run steps it and collects
 * the hashes. The first list, from a single-threaded world, is the reference for the other runs.
 */
using System.Numerics;
using Tumblers.Platform.Physics;

namespace Tumblers.Tests.Platform.Physics;

/// <summary>
/// A seeded run repeats only if every world steps to the same bits: whether it steps on worker threads,
/// whether another world was made before it in the process (the physics library numbers bodies and shapes
/// from one process-wide counter), and whether another world steps in between.
/// </summary>
public sealed class RepeatabilityTests
{
    private const int Steps = 240;

    [Fact]
    public void A_tumbling_pile_steps_to_the_same_bits_on_worker_threads_in_a_later_world_and_beside_another_world()
    {
        List<ulong> reference;
        // The reference world is disposed before the next one is made, so the threaded run below
        // happens in a later world with none beside it.
        using (var alone = Pile(multiThreaded: false))
        {
            reference = Run(alone, Steps);
        }

        using var threaded = Pile(multiThreaded: true);
        Assert.Equal(reference, Run(threaded, Steps));

        // Both worlds exist before either steps, and the loop alternates them frame by frame, so
        // state shared between worlds would show up as a differing hash.
        using var first = Pile(multiThreaded: true);
        using var second = Pile(multiThreaded: false);
        var firstHashes = new List<ulong>();
        var secondHashes = new List<ulong>();
        for (var i = 0; i < Steps; i++)
        {
            first.Frame();
            firstHashes.Add(first.World.StateHash());
            second.Frame();
            secondHashes.Add(second.World.StateHash());
        }

        Assert.Equal(reference, firstHashes);
        Assert.Equal(reference, secondHashes);
    }

    [Fact]
    public void A_new_world_solves_in_the_repeatable_mode()
    {
        using var world = new PhysicsWorld();

        Assert.True(world.Deterministic);
    }

    private static PhysicsTestKit Pile(bool multiThreaded)
    {
        var kit = new PhysicsTestKit();
        kit.World.MultiThreaded = multiThreaded;
        kit.Ground();
        for (var i = 0; i < 6; i++)
        {
            kit.Crate(new Vector3(i * 1.5f - 4f, 0.5f, (i % 2) * 1.5f), new Vector3(1f, 1f, 1f), name: "Block" + i);
        }

        // The fixed seed makes the piles alike. Each body takes four draws in order: position x,
        // position z, velocity x, velocity z. An added or reordered draw changes the bodies after
        // it.
        var random = new Random(11);
        for (var i = 0; i < 40; i++)
        {
            // Heights rise by 0.45 per body, from 1.5 to 19.05, so the bodies land over time and
            // keep colliding.
            var position = new Vector3(random.NextSingle() * 6f - 3f, 1.5f + i * 0.45f, random.NextSingle() * 4f - 2f);
            var body = i % 3 == 0 ? kit.Ball(position, radius: 0.4f, name: "Ball" + i) : kit.Capsule(position, name: "Capsule" + i);
            body.FreezeRotation = false;
            body.Velocity = new Vector3(random.NextSingle() * 4f - 2f, 0f, random.NextSingle() * 4f - 2f);
        }

        return kit;
    }

    private static List<ulong> Run(PhysicsTestKit kit, int steps)
    {
        var hashes = new List<ulong>(steps);
        for (var i = 0; i < steps; i++)
        {
            kit.Frame();
            hashes.Add(kit.World.StateHash());
        }

        return hashes;
    }
}
