using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>The result of a nearest-point search on a <see cref="NavMesh"/>.</summary>
public readonly record struct NavMeshHit
{
    /// <summary>Whether a point was found.</summary>
    public bool Hit { get; init; }

    /// <summary>The nearest point on the mesh, in world space.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Distance in metres from the searched point to <see cref="Position"/>.</summary>
    public float Distance { get; init; }

    /// <summary>The area of the polygon the point is on.</summary>
    public int Area { get; init; }

    internal int Polygon { get; init; }
}
