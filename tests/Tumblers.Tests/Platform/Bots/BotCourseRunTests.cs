using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Bots;

public sealed class BotCourseRunTests
{
    private const int Bots = 59;
    private const float FinishZ = 70f;

    // The run from start places seeded with 7, pinned: how many reach the end and on how many frames a bot was
    // put back from the fall-out repeat to the frame. The four-in-five floor stays as what the course must give whatever these become.
    private const int StartSeed = 7;
    private const int PinnedFinishers = 59;
    private const int PinnedPutBacks = 528;

    [Fact]
    public void Fifty_nine_bots_run_a_course_with_a_gap_and_at_least_80_percent_reach_the_end()
    {
        var bots = new List<BotController>();
        var random = new Random(StartSeed);
        using var arena = BotKit.Arena((_, scene) => BuildCourse(scene, bots, random));
        BotKit.Start(arena);
        var navigation = arena.Resolve<NavMeshManager>();

        var finished = new bool[Bots];
        var putBacks = 0;
        var offMeshSince = new float[Bots];
        var worstOffMesh = 0f;
        var time = 0f;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            arena.Host.Step();
            time += arena.Host.FrameSeconds;
            for (var i = 0; i < bots.Count; i++)
            {
                var feet = BotKit.Feet(bots[i]);
                finished[i] |= feet.Z >= FinishZ;
                if (feet.Y < -6f)
                {
                    // The course's fall-out: back to the last stretch before the gap, as a checkpoint would.
                    var back = new Vector3(Math.Clamp(feet.X, -5f, 5f), 0.2f, 26f);
                    putBacks++;
                    bots[i].characterMovement.Rigidbody.Velocity = Vector3.Zero;
                    bots[i].characterMovement.Rigidbody.Position = back;
                    bots[i].Transform.Position = back;
                }

                var onMesh = navigation.Mesh!.SamplePosition(feet, 2f, NavMesh.AllAreas, out _);
                if (onMesh || finished[i])
                {
                    offMeshSince[i] = time;
                }

                worstOffMesh = MathF.Max(worstOffMesh, time - offMeshSince[i]);
            }
        }

        var count = finished.Count(f => f);
        Assert.True(count >= Bots * 0.8f, $"{count} of {Bots} bots reached the end");
        Assert.True(worstOffMesh <= 5f, $"a bot was off the mesh for {worstOffMesh:0.0} s");
        Assert.Equal((PinnedFinishers, PinnedPutBacks), (count, putBacks));
    }

    /// <summary>
    /// A 14 m wide course along +z: a start area, a stretch to a 2 m gap at z 30 crossed by a wide link, a
    /// jump volume before a low hurdle, waypoint volumes across the width every 10 m, and the finish at z 70.
    /// </summary>
    private static void BuildCourse(Scene scene, List<BotController> bots, Random random)
    {
        BotArena.Block(scene, 0f, 14f, 14f, 32f);
        BotArena.Block(scene, 0f, 56f, 14f, 48f);
        var level = new GameObject("Navigation", scene).AddComponent<LevelNavMesh>();
        level.OffMeshLinks.Add(new OffMeshLinkDefinition(new Vector3(0f, 0f, 29.4f), new Vector3(0f, 0f, 32.6f), Width: 11f, Bidirectional: false));

        for (var z = 8f; z < FinishZ; z += 10f)
        {
            Waypoints(scene, z, z + 10f);
        }

        for (var i = 0; i < Bots; i++)
        {
            var x = -5.5f + ((i % 10) * 1.2f);
            var z = 1f + ((i / 10) * 1.2f) + ((float)random.NextDouble() * 0.2f);
            var bot = BotKit.Bot(scene, new Vector3(x, 0f, z), "Bot " + i);
            bot.Transform.Forward = Vector3.UnitZ;
            bot.Destination = new Vector3(x, 0f, 8f);
            bots.Add(bot);
        }
    }

    /// <summary>A volume across the course at <paramref name="at"/> whose points lie across it at <paramref name="aim"/>.</summary>
    private static void Waypoints(Scene scene, float at, float aim)
    {
        var volume = new GameObject("Waypoints", scene);
        volume.Transform.Position = new Vector3(0f, 1f, at);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(14f, 3f, 1f);
        trigger.IsTrigger = true;
        var cloud = volume.AddComponent<BotPointsCloud>();
        cloud.points = [new Vector3(-4.5f, 0f, aim), new Vector3(-1.5f, 0f, aim), new Vector3(1.5f, 0f, aim), new Vector3(4.5f, 0f, aim)];
    }
}
