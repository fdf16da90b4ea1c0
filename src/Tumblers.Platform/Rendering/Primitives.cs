using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Ready-made meshes, each centred on the origin (the plane lies at y = 0) with outward unit normals and
/// UVs in 0..1. Sizes are in world units; segment counts trade roundness for triangles, and the software
/// renderer's cost follows triangles, so the defaults stay low.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/>: 24 vertices, 12 triangles, UVs 0..1 on every face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * Dot(h, n);
            var hu = u * Dot(h, u);
            var hv = v * Dot(h, v);
            b.AddFace(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv);
        }

        return b.Build("Box");
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose edges and corners are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side), each rounding made of <paramref name="segments"/> steps.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (radius <= 0f)
        {
            return Box(size);
        }

        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        var steps = new float[(segments * 2) + 2];
        foreach (var (n, u, v) in BoxFaces)
        {
            var hn = Dot(h, n);
            var hu = Dot(h, u);
            var hv = Dot(h, v);
            var first = b.VertexCount;
            FillSteps(steps, hu, radius, segments);
            var us = (float[])steps.Clone();
            FillSteps(steps, hv, radius, segments);
            for (var j = 0; j < steps.Length; j++)
            {
                for (var i = 0; i < us.Length; i++)
                {
                    var onCube = (n * hn) + (u * us[i]) + (v * steps[j]);
                    var core = Vector3.Clamp(onCube, -inner, inner);
                    var outward = onCube - core;
                    var normal = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : n;
                    var position = core + (normal * radius);
                    b.AddVertex(position, normal, new Vector2(i / (float)(us.Length - 1), j / (float)(steps.Length - 1)));
                }
            }

            var row = us.Length;
            for (var j = 0; j < steps.Length - 1; j++)
            {
                for (var i = 0; i < row - 1; i++)
                {
                    var a = first + (j * row) + i;
                    b.AddQuad(a, a + 1, a + row + 1, a + row);
                }
            }
        }

        return b.Build("RoundedBox");
    }

    /// <summary>A UV sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new ProfilePoint[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var theta = MathF.PI * k / rings;
            var (sin, cos) = MathF.SinCos(theta);
            profile[k] = new ProfilePoint(radius * sin, radius * cos, new Vector2(sin, cos), 1f - (k / (float)rings));
        }

        var b = new MeshBuilder();
        Revolve(b, profile, segments);
        return b.Build("Sphere");
    }

    /// <summary>
    /// A capsule standing on Y: <paramref name="height"/> from end to end (at least two radii), each end a
    /// hemisphere of <paramref name="rings"/> rings.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        height = MathF.Max(height, radius * 2f);
        var half = (height * 0.5f) - radius;
        var profile = new ProfilePoint[(rings + 1) * 2];
        for (var k = 0; k <= rings; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * 0.5f * k / rings);
            profile[k] = Point(radius * sin, half + (radius * cos), new Vector2(sin, cos));
            var (lowSin, lowCos) = MathF.SinCos((MathF.PI * 0.5f) + (MathF.PI * 0.5f * k / rings));
            profile[rings + 1 + k] = Point(radius * lowSin, -half + (radius * lowCos), new Vector2(lowSin, lowCos));
        }

        var b = new MeshBuilder();
        Revolve(b, profile, segments);
        return b.Build("Capsule");

        ProfilePoint Point(float r, float y, Vector2 normal) => new(r, y, normal, (y / height) + 0.5f);
    }

    /// <summary>An upright cylinder with smooth sides and flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        var h = height * 0.5f;
        var b = new MeshBuilder();
        Revolve(b, [new ProfilePoint(radius, h, Vector2.UnitX, 1f), new ProfilePoint(radius, -h, Vector2.UnitX, 0f)], segments);
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>
    /// An upright six-sided prism with flat sides and caps, corners at <paramref name="radius"/> from the
    /// axis with one corner on +X (so flat sides face ±Z): a closed solid.
    /// </summary>
    public static Mesh HexagonPrism(float radius = 1f, float height = 0.5f)
    {
        var h = height * 0.5f;
        var b = new MeshBuilder();
        for (var j = 0; j < 6; j++)
        {
            var p0 = Corner(radius, j, 6);
            var p1 = Corner(radius, j + 1, 6);
            // Corners run clockwise seen from above, so the side's counter-clockwise order goes back along them.
            b.AddFace(new Vector3(p1.X, -h, p1.Y), new Vector3(p0.X, -h, p0.Y), new Vector3(p0.X, h, p0.Y), new Vector3(p1.X, h, p1.Y));
        }

        Cap(b, radius, h, 6, up: true);
        Cap(b, radius, -h, 6, up: false);
        return b.Build("HexagonPrism");
    }

    /// <summary>A flat rectangle in XZ facing +Y, split into <paramref name="subdivisions"/> squares a side.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        var b = new MeshBuilder();
        var n = subdivisions;
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= n; j++)
            {
                var uv = new Vector2(i / (float)n, j / (float)n);
                b.AddVertex(new Vector3((uv.X - 0.5f) * width, 0f, (uv.Y - 0.5f) * depth), Vector3.UnitY, uv);
            }
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var a = (i * (n + 1)) + j;
                b.AddQuad(a, a + 1, a + n + 2, a + n + 1);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>
    /// A wedge <paramref name="width"/> wide (X) and <paramref name="length"/> long (Z) that climbs to
    /// <paramref name="height"/> towards −Z (forward): a slope, an upright back wall, a floor and two sides.
    /// </summary>
    public static Mesh Ramp(float width = 2f, float height = 1f, float length = 4f)
    {
        var x = width * 0.5f;
        var y = height * 0.5f;
        var z = length * 0.5f;
        var b = new MeshBuilder();
        b.AddFace(new Vector3(-x, -y, z), new Vector3(x, -y, z), new Vector3(x, y, -z), new Vector3(-x, y, -z));
        b.AddFace(new Vector3(x, -y, -z), new Vector3(-x, -y, -z), new Vector3(-x, y, -z), new Vector3(x, y, -z));
        b.AddFace(new Vector3(-x, -y, -z), new Vector3(x, -y, -z), new Vector3(x, -y, z), new Vector3(-x, -y, z));
        Triangle(b, new Vector3(x, -y, z), new Vector3(x, -y, -z), new Vector3(x, y, -z));
        Triangle(b, new Vector3(-x, -y, -z), new Vector3(-x, -y, z), new Vector3(-x, y, -z));
        return b.Build("Ramp");
    }

    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] BoxFaces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    private static float Dot(Vector3 size, Vector3 axis) => MathF.Abs(Vector3.Dot(size, axis));

    // Coordinates across one face of a rounded box: a rounding's steps, the flat middle, the other rounding.
    private static void FillSteps(float[] steps, float half, float radius, int segments)
    {
        for (var t = 0; t <= segments; t++)
        {
            var along = radius * MathF.Sin(MathF.PI * 0.5f * (segments - t) / segments);
            steps[t] = -(half - radius) - along;
            steps[steps.Length - 1 - t] = (half - radius) + along;
        }
    }

    private static Vector2 Corner(float radius, int index, int count)
    {
        var (sin, cos) = MathF.SinCos(MathF.Tau * index / count);
        return new Vector2(cos * radius, sin * radius);
    }

    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal, float V);

    // Sweeps a profile (top to bottom) once around Y; rings of zero radius are poles and get no slivers.
    private static void Revolve(MeshBuilder b, ProfilePoint[] profile, int segments)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var first = b.VertexCount;
        var row = segments + 1;
        foreach (var point in profile)
        {
            for (var j = 0; j <= segments; j++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * j / segments);
                var normal = Vector3.Normalize(new Vector3(point.Normal.X * cos, point.Normal.Y, point.Normal.X * sin));
                b.AddVertex(new Vector3(point.Radius * cos, point.Y, point.Radius * sin), normal, new Vector2(j / (float)segments, point.V));
            }
        }

        for (var k = 0; k < profile.Length - 1; k++)
        {
            var topIsPole = profile[k].Radius < 1e-6f;
            var bottomIsPole = profile[k + 1].Radius < 1e-6f;
            for (var j = 0; j < segments; j++)
            {
                var a = first + (k * row) + j;
                if (!topIsPole)
                {
                    b.AddTriangle(a, a + 1, a + row + 1);
                }

                if (!bottomIsPole)
                {
                    b.AddTriangle(a, a + row + 1, a + row);
                }
            }
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var j = 0; j < segments; j++)
        {
            var p = Corner(radius, j, segments);
            b.AddVertex(new Vector3(p.X, y, p.Y), normal, new Vector2(0.5f + (0.5f * p.X / radius), 0.5f + (0.5f * p.Y / radius)));
        }

        for (var j = 0; j < segments; j++)
        {
            var current = center + 1 + j;
            var next = center + 1 + ((j + 1) % segments);
            if (up)
            {
                b.AddTriangle(center, next, current);
            }
            else
            {
                b.AddTriangle(center, current, next);
            }
        }
    }

    private static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        var i = b.AddVertex(p0, normal, new Vector2(0f, 0f));
        b.AddVertex(p1, normal, new Vector2(1f, 0f));
        b.AddVertex(p2, normal, new Vector2(1f, 1f));
        b.AddTriangle(i, i + 1, i + 2);
    }
}
