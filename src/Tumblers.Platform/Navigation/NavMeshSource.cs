using System.Numerics;
using Tumblers.Platform.Physics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// The world-space triangles a navigation mesh is baked from, each with an area (0..31) and a walkable flag.
/// Triangles that are not walkable still block: they are solid for clearance and stepping but nothing stands
/// on them. Winding does not matter. Main thread only; the builder reads it while it bakes.
/// </summary>
public sealed class NavMeshSource
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<byte> _areas = [];
    private readonly List<bool> _walkable = [];

    /// <summary>Triangles added so far.</summary>
    public int TriangleCount => _areas.Count;

    /// <summary>Adds one triangle.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, int area = 0, bool walkable = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(area);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, NavMesh.MaxArea);
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _areas.Add((byte)area);
        _walkable.Add(walkable);
    }

    /// <summary>Adds a quad as two triangles; the corners go round its edge in either direction.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int area = 0, bool walkable = true)
    {
        AddTriangle(a, b, c, area, walkable);
        AddTriangle(a, c, d, area, walkable);
    }

    /// <summary>
    /// Adds the six faces of a box standing on <paramref name="bottomCentre"/>, turned by
    /// <paramref name="yawDegrees"/> about the vertical axis. Only its top is walkable, and only when
    /// <paramref name="walkableTop"/> is set; its sides and bottom always block.
    /// </summary>
    public void AddBox(Vector3 bottomCentre, Vector3 size, float yawDegrees, int area = 0, bool walkableTop = true)
    {
        var yaw = yawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(yaw);
        var right = new Vector3(cos, 0f, -sin) * (size.X * 0.5f);
        var forward = new Vector3(sin, 0f, cos) * (size.Z * 0.5f);
        var up = new Vector3(0f, size.Y, 0f);
        var b0 = bottomCentre - right - forward;
        var b1 = bottomCentre + right - forward;
        var b2 = bottomCentre + right + forward;
        var b3 = bottomCentre - right + forward;
        AddQuad(b0 + up, b1 + up, b2 + up, b3 + up, area, walkableTop);
        AddQuad(b0, b3, b2, b1, area, false);
        AddQuad(b0, b1, b1 + up, b0 + up, area, false);
        AddQuad(b1, b2, b2 + up, b1 + up, area, false);
        AddQuad(b2, b3, b3 + up, b2 + up, area, false);
        AddQuad(b3, b0, b0 + up, b3 + up, area, false);
    }

    /// <summary>
    /// Adds the world-space surface of <paramref name="collider"/> where its object stands now: a box as its
    /// six faces, a mesh as its triangles, a sphere or capsule as the box around it. Ground flat enough for
    /// the bake's slope limit is walkable when <paramref name="walkable"/> is set; everything else blocks.
    /// </summary>
    public void AddCollider(Collider collider, int area = 0, bool walkable = true)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var transform = collider.Transform;
        var scale = Vector3.Abs(transform.LossyScale);
        var rotation = transform.Rotation;
        var origin = transform.Position;
        switch (collider)
        {
            case BoxCollider box:
                AddOrientedBox(origin, rotation, (collider.Center * scale), box.Size * scale * 0.5f, area, walkable);
                break;
            case SphereCollider sphere:
                var r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                AddOrientedBox(origin, rotation, collider.Center * scale, new Vector3(r), area, walkable);
                break;
            case CapsuleCollider capsule:
                var radius = capsule.Radius * MathF.Max(scale.X, scale.Z);
                var half = MathF.Max(capsule.Height * scale.Y * 0.5f, radius);
                AddOrientedBox(origin, rotation, collider.Center * scale, new Vector3(radius, half, radius), area, walkable);
                break;
            case MeshCollider mesh:
                var vertices = mesh.Vertices;
                var indices = mesh.Indices;
                for (var i = 0; i + 2 < indices.Length; i += 3)
                {
                    AddTriangle(
                        origin + Vector3.Transform((vertices[indices[i]] + collider.Center) * scale, rotation),
                        origin + Vector3.Transform((vertices[indices[i + 1]] + collider.Center) * scale, rotation),
                        origin + Vector3.Transform((vertices[indices[i + 2]] + collider.Center) * scale, rotation),
                        area,
                        walkable);
                }

                break;
        }
    }

    /// <summary>Removes every triangle.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _areas.Clear();
        _walkable.Clear();
    }

    private void AddOrientedBox(Vector3 origin, Quaternion rotation, Vector3 centre, Vector3 halfSize, int area, bool walkable)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3(
                (i & 1) == 0 ? -halfSize.X : halfSize.X,
                (i & 2) == 0 ? -halfSize.Y : halfSize.Y,
                (i & 4) == 0 ? -halfSize.Z : halfSize.Z);
            c[i] = origin + Vector3.Transform(centre + local, rotation);
        }

        // Every face may be walkable: the bake keeps only the ones its slope limit allows, so a tilted box
        // still gives a ramp.
        AddQuad(c[0], c[1], c[3], c[2], area, walkable);
        AddQuad(c[4], c[5], c[7], c[6], area, walkable);
        AddQuad(c[0], c[1], c[5], c[4], area, walkable);
        AddQuad(c[2], c[3], c[7], c[6], area, walkable);
        AddQuad(c[0], c[2], c[6], c[4], area, walkable);
        AddQuad(c[1], c[3], c[7], c[5], area, walkable);
    }

    internal Vector3 Vertex(int triangle, int corner) => _vertices[(triangle * 3) + corner];

    internal int AreaOf(int triangle) => _areas[triangle];

    internal bool IsWalkable(int triangle) => _walkable[triangle];

    internal void GetBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
    }
}
