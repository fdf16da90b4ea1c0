using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

/// <summary>
/// A fixed triangle mesh (local units, scaled by the world scale) for level geometry. It collides as a
/// static or kinematic body only; on a dynamic rigid body it is left out and an error is logged.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private bool _convex;

    /// <summary>
    /// Whether the mesh collides as the convex hull of its vertices, one solid instead of one shape per
    /// triangle. Off unless set. For a convex mesh (a disc, a block) the surface is the same, and a moving
    /// one costs far less: the broad phase no longer follows each of its triangles.
    /// </summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex != value)
            {
                _convex = value;
                Refresh();
            }
        }
    }

    /// <summary>How many triangles the mesh holds.</summary>
    public int TriangleCount => _indices.Length / 3;

    internal ReadOnlySpan<Vector3> Vertices => _vertices;

    internal ReadOnlySpan<int> Indices => _indices;

    /// <summary>Replaces the mesh: <paramref name="indices"/> lists three vertex numbers per triangle.</summary>
    /// <exception cref="ArgumentException">The index count is not a multiple of three, or an index is out of range.</exception>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh needs three indices per triangle; {indices.Length} were given.", nameof(indices));
        }

        foreach (var index in indices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {vertices.Length} vertices.", nameof(indices));
            }
        }

        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        Refresh();
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        if (_indices.Length == 0)
        {
            return;
        }

        var scaled = new JVector[_vertices.Length];
        for (var i = 0; i < scaled.Length; i++)
        {
            scaled[i] = ((_vertices[i] + Center) * scale).ToJ();
        }

        if (_convex)
        {
            shapes.Add(new PointCloudShape(scaled));
            return;
        }

        var mesh = new TriangleMesh(scaled, _indices, ignoreDegenerated: true);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh))
        {
            shapes.Add(triangle);
        }
    }
}
