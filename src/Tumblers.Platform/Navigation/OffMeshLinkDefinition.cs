using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// A link across a place agents cannot walk (a gap, a drop, a jump). Each end joins the mesh at the nearest
/// point within <see cref="EndRadius"/> metres of it. A link <see cref="Width"/> metres wide (at right angles to
/// its direction) can be crossed anywhere along that width; paths cross it where it is nearest to them.
/// </summary>
/// <param name="Start">Where agents enter the link.</param>
/// <param name="End">Where agents leave it.</param>
/// <param name="Width">Width in metres; 0 for a single point at each end.</param>
/// <param name="Bidirectional">Whether agents may also cross from <paramref name="End"/> to <paramref name="Start"/>.</param>
/// <param name="Area">The area of the link (0..31): area masks and costs apply to it.</param>
public readonly record struct OffMeshLinkDefinition(Vector3 Start, Vector3 End, float Width = 0f, bool Bidirectional = true, int Area = 0)
{
    /// <summary>How far from each end the mesh is searched for the point the link joins.</summary>
    public float EndRadius { get; init; } = 0.5f;
}
