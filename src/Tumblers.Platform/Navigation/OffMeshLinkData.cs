using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>The off-mesh link an agent is crossing: the points on the mesh where this crossing starts and ends.</summary>
public readonly record struct OffMeshLinkData(int LinkId, Vector3 StartPosition, Vector3 EndPosition, int Area)
{
    /// <summary>Whether this describes a link (false for the default value).</summary>
    public bool Valid => LinkId != 0;
}
