using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// A planned path: the polygons it crosses and its corners from start to end (string-pulled: the path runs
/// straight between corners). Reuse one instance for many queries; once its buffers have grown to the
/// longest path it allocates nothing more. Main thread only.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[32];
    private int[] _cornerLinks = new int[32];
    private int[] _nodes = new int[64];

    /// <summary>Whether the path reaches its goal, stops short of it, or does not exist.</summary>
    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>Corners from the start to the end; empty for an invalid path.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    public int CornerCount { get; internal set; }

    /// <summary>The path's length along its corners, in metres.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < CornerCount; i++)
            {
                length += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return length;
        }
    }

    /// <summary>
    /// The off-mesh link crossed from corner <paramref name="corner"/> to the next, or 0; link ids are those
    /// <see cref="NavMesh.AddOffMeshLink"/> gave.
    /// </summary>
    public int LinkAt(int corner)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(corner);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(corner, CornerCount);
        return _cornerLinks[corner];
    }

    /// <summary>Forgets the path.</summary>
    public void Clear()
    {
        Status = NavMeshPathStatus.Invalid;
        CornerCount = 0;
        NodeCount = 0;
    }

    internal int NodeCount { get; set; }

    internal int[] Nodes => _nodes;

    internal Vector3[] CornerBuffer => _corners;

    internal int[] CornerLinkBuffer => _cornerLinks;

    internal void EnsureNodes(int count)
    {
        if (_nodes.Length < count)
        {
            Array.Resize(ref _nodes, Math.Max(count, _nodes.Length * 2));
        }
    }

    internal void EnsureCorners(int count)
    {
        if (_corners.Length < count)
        {
            var size = Math.Max(count, _corners.Length * 2);
            Array.Resize(ref _corners, size);
            Array.Resize(ref _cornerLinks, size);
        }
    }
}
