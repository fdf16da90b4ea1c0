using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping objects the camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <summary>The volume of a world-to-clip matrix (row vectors, depth 0..1), such as <see cref="Camera.ViewProjectionMatrix"/>.</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = z;
        _far = w - z;
    }

    /// <summary>False only when the box lies wholly outside one plane (a box across a corner may still pass).</summary>
    public bool Intersects(in Bounds bounds) =>
        Inside(_left, bounds) && Inside(_right, bounds) && Inside(_bottom, bounds)
        && Inside(_top, bounds) && Inside(_near, bounds) && Inside(_far, bounds);

    private static bool Inside(Vector4 plane, in Bounds bounds)
    {
        var c = bounds.Center;
        var e = bounds.Extents;
        var reach = (e.X * MathF.Abs(plane.X)) + (e.Y * MathF.Abs(plane.Y)) + (e.Z * MathF.Abs(plane.Z));
        var distance = (plane.X * c.X) + (plane.Y * c.Y) + (plane.Z * c.Z) + plane.W;
        return distance + reach >= 0f;
    }
}
