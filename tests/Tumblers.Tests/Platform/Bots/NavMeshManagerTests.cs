/*
 * Builds small arenas from boxes, each with a LevelNavMesh component, and asks the resulting
 * NavMeshManager what it baked. Every test fills the scene in the callback handed to BotArena,
 * then resolves the manager and checks it through Mesh, TryFindNear or a calculated path. Since
 * the checks follow construction directly, the bake has to be finished by the time the BotArena
 * constructor returns.
 */
using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Bots;

public sealed class NavMeshManagerTests
{
    [Fact]
    public void A_level_bakes_its_static_ground_and_leaves_out_triggers_and_bodies()
    {
        using var arena = new BotArena((_, scene) =>
        {
            BotArena.Block(scene, 0f, 0f, 10f, 10f);
            // A crate on a body and a trigger the size of a second floor must not become ground.
            var crate = BotArena.Block(scene, 20f, 0f, 10f, 10f, name: "Crate");
            crate.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
            BotArena.Block(scene, 0f, 20f, 10f, 10f, name: "Zone").IsTrigger = true;
            new GameObject("Navigation", scene).AddComponent<LevelNavMesh>();
        });

        var navigation = arena.Resolve<NavMeshManager>();
        Assert.NotNull(navigation.Mesh);
        // Success alone is not enough: the returned point must also lie within 0.15 of the floor
        // height, so a hit on the top of something else would fail.
        Assert.True(navigation.TryFindNear(new Vector3(0f, 0f, 0f), out var onFloor));
        Assert.Equal(0f, onFloor.Y, 0.15f);
        Assert.False(navigation.TryFindNear(new Vector3(20f, 0f, 0f), out _));
        Assert.False(navigation.TryFindNear(new Vector3(0f, 0f, 20f), out _));
    }

    [Fact]
    public void A_turned_box_bakes_where_it_stands()
    {
        using var arena = new BotArena((_, scene) =>
        {
            var strip = BotArena.Block(scene, 0f, 0f, 2f, 30f);
            // A quarter turn about Y lays the 30 unit side along X, so X = 12 lies on the strip
            // and Z = 12 lies beside it. A bake that ignored rotation would give the opposite
            // answers.
            strip.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            new GameObject("Navigation", scene).AddComponent<LevelNavMesh>();
        });

        var navigation = arena.Resolve<NavMeshManager>();
        Assert.True(navigation.TryFindNear(new Vector3(12f, 0f, 0f), out var alongX));
        Assert.Equal(12f, alongX.X, 0.3f);
        Assert.False(navigation.TryFindNear(new Vector3(0f, 0f, 12f), out _));
    }

    [Fact]
    public void The_level_links_join_its_islands_and_its_mesh_goes_with_its_scene()
    {
        using var arena = new BotArena((_, scene) =>
        {
            BotArena.Block(scene, 0f, 0f, 6f, 10f);
            BotArena.Block(scene, 0f, 13f, 6f, 10f);
            var level = new GameObject("Navigation", scene).AddComponent<LevelNavMesh>();
            // The islands cover Z -5 to 5 and 8 to 18, so the link from 4.4 to 8.6 spans the gap
            // with both ends on ground. It is one-way, and the path below runs in its direction.
            level.OffMeshLinks.Add(new OffMeshLinkDefinition(new Vector3(0f, 0f, 4.4f), new Vector3(0f, 0f, 8.6f), Width: 4f, Bidirectional: false));
        });

        var navigation = arena.Resolve<NavMeshManager>();
        var path = new NavMeshPath();
        Assert.True(navigation.Mesh!.CalculatePath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 16f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);

        arena.Engine.Scenes.UnloadSceneAsync(BotArena.SceneName);
        // Unloading is asynchronous, so a few frames must pass before the manager lets go of the
        // mesh and crowd.
        arena.Host.RunFrames(3);
        Assert.Null(navigation.Mesh);
        Assert.Null(navigation.Crowd);
        Assert.False(navigation.TryFindNear(Vector3.Zero, out _));
    }

    [Fact]
    public void A_level_with_no_ground_keeps_no_mesh_and_says_so()
    {
        // Capture starts before the arena exists because the warning is logged while the arena is
        // being built.
        using var capture = Log.Capture();
        using var arena = new BotArena((_, scene) => new GameObject("Navigation", scene).AddComponent<LevelNavMesh>());

        Assert.Null(arena.Resolve<NavMeshManager>().Mesh);
        Assert.True(capture.Contains(LogLevel.Warning, "Level 'BotArena' has no ground to bake a navigation mesh from"));
    }
}
