namespace Tumblers.Platform.Navigation;

/// <summary>
/// The template an agent is made from. Lengths in metres, speeds in metres per second, angles in degrees.
/// </summary>
public sealed record NavMeshAgentSettings
{
    /// <summary>Top speed along the path.</summary>
    public float Speed { get; init; } = 3.5f;

    /// <summary>How fast the agent changes its velocity, in m/s².</summary>
    public float Acceleration { get; init; } = 8f;

    /// <summary>How fast a driven transform turns to face the way the agent moves, in degrees per second.</summary>
    public float AngularSpeed { get; init; } = 120f;

    /// <summary>The agent's radius for avoidance and separation.</summary>
    public float Radius { get; init; } = 0.5f;

    /// <summary>The agent's height.</summary>
    public float Height { get; init; } = 2f;

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance { get; init; }

    /// <summary>Whether the agent slows down to stop at its destination rather than overshooting it.</summary>
    public bool AutoBraking { get; init; } = true;

    /// <summary>
    /// Avoidance priority from 0 (most important) to 99. An agent steers around agents as important as
    /// itself (sharing the effort) or more important, and ignores less important ones, which steer round it.
    /// </summary>
    public int AvoidancePriority { get; init; } = 50;

    /// <summary>The areas the agent walks (bit n for area n).</summary>
    public int AreaMask { get; init; } = NavMesh.AllAreas;

    /// <summary>Whether the agent crosses off-mesh links by itself; otherwise it waits on the link for <see cref="NavMeshAgent.CompleteOffMeshLink"/>.</summary>
    public bool AutoTraverseOffMeshLink { get; init; } = true;
}
