namespace Tumblers.Platform.Navigation;

/// <summary>How far a planned path gets.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete = 0,

    /// <summary>The goal cannot be reached; the path ends at the reachable point closest to it.</summary>
    Partial = 1,

    /// <summary>No path: the start is not on the mesh.</summary>
    Invalid = 2,
}
