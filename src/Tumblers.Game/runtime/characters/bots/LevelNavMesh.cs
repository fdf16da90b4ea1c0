using Tumblers.Platform.Core;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character.Bots;

/// <summary>
/// Put once in a level scene: when the scene starts its static ground is baked into the navigation mesh the
/// bots' guides walk, with <see cref="OffMeshLinks"/> across its gaps; when the scene goes the mesh goes.
/// </summary>
public sealed class LevelNavMesh : Component
{
    [Inject] private NavMeshManager _navMeshManager = null!;

    /// <summary>The bake settings: the guides' size, step and slope, and the voxel size.</summary>
    public NavMeshBuildSettings BuildSettings { get; set; } = new()
    {
        AgentRadius = 0.35f,
        AgentHeight = 1.8f,
        StepHeight = 0.4f,
        MaxSlope = 45f,
        CellSize = 0.2f,
        CellHeight = 0.1f,
    };

    /// <summary>The jumps across gaps and drops the guides may take.</summary>
    public List<OffMeshLinkDefinition> OffMeshLinks { get; } = [];

    // Start, not Awake: every collider of the scene has joined by then, wherever it sits in the hierarchy.
    protected override void Start() => _navMeshManager.Bake(this);

    /// <summary>Bakes the mesh again from the scene's colliders as they are now (a floor spawned after the start).</summary>
    public void Rebuild() => _navMeshManager.Bake(this);

    protected override void OnDestroy() => _navMeshManager.Release(this);
}
