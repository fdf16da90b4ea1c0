using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Character.Bots;

/// <summary>
/// The navigation mesh of the level being played and the crowd that moves the bots' guides on it. A level's
/// <see cref="LevelNavMesh"/> bakes it from the level's static colliders when the level scene starts and
/// drops it when the scene goes; between levels there is none and bots wait.
/// </summary>
public sealed class NavMeshManager : IDisposable
{
    /// <summary>How far from a point the mesh is searched when a bot asks where the mesh is near it.</summary>
    public const float SnapDistance = 5f;

    [Inject] private UpdateDispatcher _updates = null!;

    private readonly List<Collider> _colliders = [];
    private readonly List<GameObject> _roots = [];
    private LevelNavMesh? _owner;

    /// <summary>The current level's mesh, or null between levels.</summary>
    public NavMesh? Mesh { get; private set; }

    /// <summary>The crowd of guides on <see cref="Mesh"/>, updated every frame; null between levels.</summary>
    public NavCrowd? Crowd { get; private set; }

    /// <summary>
    /// The mesh point nearest <paramref name="point"/> within <see cref="SnapDistance"/> over every area;
    /// false when there is no mesh or none of it is that near.
    /// </summary>
    public bool TryFindNear(Vector3 point, out Vector3 onMesh)
    {
        if (Mesh is not null && Mesh.SamplePosition(point, SnapDistance, NavMesh.AllAreas, out var hit))
        {
            onMesh = hit.Position;
            return true;
        }

        onMesh = point;
        return false;
    }

    /// <summary>
    /// Bakes the mesh of <paramref name="level"/>'s scene from its enabled static solid colliders and adds the
    /// level's off-mesh links; the crowd starts updating. Replaces any mesh still there.
    /// </summary>
    public void Bake(LevelNavMesh level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var scene = level.GameObject.Scene;
        if (scene is null)
        {
            return;
        }

        var source = new NavMeshSource();
        scene.GetRootGameObjects(_roots);
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(_colliders);
            foreach (var collider in _colliders)
            {
                // Bodies move, so only what stands still is ground the guides can plan over.
                if (!collider.IsTrigger && collider.IsActiveAndEnabled && collider.AttachedRigidbody is null)
                {
                    source.AddCollider(collider);
                }
            }
        }

        _colliders.Clear();
        _roots.Clear();
        if (source.TriangleCount == 0)
        {
            Log.Warning($"Level '{scene.Name}' has no ground to bake a navigation mesh from");
            return;
        }

        Drop();
        var mesh = NavMeshBuilder.Build(source, level.BuildSettings);
        foreach (var link in level.OffMeshLinks)
        {
            mesh.AddOffMeshLink(link);
        }

        Mesh = mesh;
        Crowd = new NavCrowd(mesh);
        _owner = level;
        _updates.Subscribe(Crowd);
        Log.Info($"Navigation mesh of '{scene.Name}' baked: {mesh.PolygonCount} polygons, {level.OffMeshLinks.Count} links");
    }

    /// <summary>Drops the mesh <paramref name="level"/> baked; a mesh baked by another level stays.</summary>
    public void Release(LevelNavMesh level)
    {
        if (ReferenceEquals(_owner, level))
        {
            Drop();
        }
    }

    /// <inheritdoc/>
    public void Dispose() => Drop();

    private void Drop()
    {
        if (Crowd is not null)
        {
            _updates.Unsubscribe(Crowd);
        }

        Crowd = null;
        Mesh = null;
        _owner = null;
    }
}
