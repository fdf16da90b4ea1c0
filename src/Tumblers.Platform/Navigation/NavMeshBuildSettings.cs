namespace Tumblers.Platform.Navigation;

/// <summary>
/// How a navigation mesh is baked: the agent it is made for and the voxel grid it is sampled on. Lengths in
/// metres, angles in degrees.
/// </summary>
public sealed record NavMeshBuildSettings
{
    /// <summary>The agent's radius; walkable ground keeps this far from walls and ledges (rounded up to whole cells).</summary>
    public float AgentRadius { get; init; } = 0.35f;

    /// <summary>Free height the agent needs above the ground.</summary>
    public float AgentHeight { get; init; } = 1.7f;

    /// <summary>Highest step the agent walks up or down without a link.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Steepest ground the agent stands on.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Width and depth of one voxel.</summary>
    public float CellSize { get; init; } = 0.15f;

    /// <summary>Height of one voxel.</summary>
    public float CellHeight { get; init; } = 0.1f;

    /// <summary>
    /// Side of the square tiles the mesh is baked in; 0 bakes one tile over everything. Smaller tiles make a
    /// local rebuild cheaper at the price of more polygons.
    /// </summary>
    public float TileSize { get; init; }

    /// <summary>Walkable patches smaller than this (square metres) and cut off from everything else are dropped.</summary>
    public float MinIslandArea { get; init; } = 1f;

    /// <summary>How far, in cells, a simplified polygon edge may stray from the voxel outline.</summary>
    public float MaxEdgeError { get; init; } = 1.3f;

    internal int RadiusCells => (int)MathF.Ceiling((AgentRadius / CellSize) - 1e-4f);

    internal int HeightCells => (int)MathF.Ceiling((AgentHeight / CellHeight) - 1e-4f);

    internal int ClimbCells => (int)MathF.Floor((StepHeight / CellHeight) + 1e-4f);

    internal void Validate()
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(CellSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(CellHeight);
        ArgumentOutOfRangeException.ThrowIfNegative(AgentRadius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(AgentHeight);
        ArgumentOutOfRangeException.ThrowIfNegative(StepHeight);
        ArgumentOutOfRangeException.ThrowIfNegative(TileSize);
    }
}
