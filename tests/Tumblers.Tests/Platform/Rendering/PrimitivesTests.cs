/*
 * Builds each primitive shape and checks its geometry with plain arithmetic on positions, normals,
 * uvs and indices. Make maps a shape name to a mesh of fixed size, so one theory can run over the
 * names in Shapes or Solids, and the expected counts and sizes below depend on the sizes chosen
 * there. The remaining tests build their own meshes to cover transformed bounds, refused data and
 * merging.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Rendering;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => ["Box", "RoundedBox", "Sphere", "Capsule", "Cylinder", "HexagonPrism", "Plane", "Ramp"];

    /// <summary>
    /// Plane is left out because it is an open sheet: its border edges belong to one triangle each,
    /// so the closed-surface test would fail on it.
    /// </summary>
    public static TheoryData<string> Solids => ["Box", "RoundedBox", "Sphere", "Capsule", "Cylinder", "HexagonPrism", "Ramp"];

    internal static Mesh Make(string shape) => shape switch
    {
        "Box" => Primitives.Box(new Vector3(2f, 1f, 3f)),
        "RoundedBox" => Primitives.RoundedBox(new Vector3(2f, 1f, 3f), 0.25f),
        "Sphere" => Primitives.Sphere(0.5f),
        "Capsule" => Primitives.Capsule(0.5f, 2f),
        "Cylinder" => Primitives.Cylinder(0.5f, 1f),
        "HexagonPrism" => Primitives.HexagonPrism(1f, 0.5f),
        "Plane" => Primitives.Plane(10f, 10f, 2),
        "Ramp" => Primitives.Ramp(2f, 1f, 4f),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// Corners are counted once per flat face, not once per position. A box has 6 faces of 4
    /// vertices and 2 triangles, so 24 and 12. A ramp has 3 quads and 2 triangular ends, so 12 + 6
    /// = 18 vertices and 6 + 2 = 8 triangles. The plane cut in 2 each way has 3 x 3 = 9 vertices
    /// and 2 x 2 x 2 = 8 triangles.
    /// </summary>
    [Theory]
    [InlineData("Box", 24, 12)]
    [InlineData("HexagonPrism", 38, 24)]
    [InlineData("Plane", 9, 8)]
    [InlineData("Ramp", 18, 8)]
    [InlineData("Sphere", 187, 288)]
    [InlineData("Cylinder", 68, 64)]
    public void Shapes_have_the_expected_vertex_and_triangle_counts(string shape, int vertices, int triangles)
    {
        var mesh = Make(shape);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Normals_are_unit_length_and_point_outward_and_uvs_stay_in_range(string shape)
    {
        var mesh = Make(shape);
        var center = mesh.Bounds.Center;

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var normal = mesh.Normals[i];
            Assert.InRange(normal.Length(), 0.999f, 1.001f);
            // The offset from the centre can stand for "outward" because these shapes are convex.
            // On the plane it lies at right angles to the normal and the product is 0, so the
            // limit sits just under zero instead of above it.
            Assert.True(Vector3.Dot(normal, mesh.Positions[i] - center) >= -1e-4f, $"{shape} vertex {i} faces inward");
            Assert.InRange(mesh.Uvs[i].X, 0f, 1f);
            Assert.InRange(mesh.Uvs[i].Y, 0f, 1f);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_counter_clockwise_seen_from_where_their_normals_face(string shape)
    {
        var mesh = Make(shape);
        var indices = mesh.Indices;

        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Positions[indices[t]], mesh.Positions[indices[t + 1]], mesh.Positions[indices[t + 2]]);
            // The cross product points to the side from which a, b, c run counter-clockwise, and
            // its length is twice the triangle's area. A length near zero means two corners
            // coincide or all three lie on a line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape} triangle {t / 3} is degenerate");
            var vertexNormals = mesh.Normals[indices[t]] + mesh.Normals[indices[t + 1]] + mesh.Normals[indices[t + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{shape} triangle {t / 3} winds backwards");
        }
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_every_edge_shared_by_two_triangles_in_opposite_directions(string shape)
    {
        var mesh = Make(shape);
        // Vertices at hard edges are duplicated with different normals, so raw indices cannot show
        // which triangles touch. Positions rounded to a thousandth of a unit (0.25 becomes 250)
        // serve as keys, and vertices with the same key get the same id.
        var welded = new Dictionary<(int, int, int), int>();
        var ids = new int[mesh.VertexCount];
        for (var i = 0; i < ids.Length; i++)
        {
            var p = mesh.Positions[i] * 1000f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!welded.TryGetValue(key, out ids[i]))
            {
                ids[i] = welded.Count;
                welded.Add(key, ids[i]);
            }
        }

        var directed = new Dictionary<(int, int), int>();
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                // The remainder wraps the last corner back to the first, giving the edges 0-1, 1-2
                // and 2-0 in winding order.
                var edge = (ids[indices[t + k]], ids[indices[t + ((k + 1) % 3)]]);
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var ((from, to), count) in directed)
        {
            // On a closed surface with consistent winding, neighbours walk their shared edge in
            // opposite directions. A box's 12 triangles give 36 directed edges, which pair up into
            // 18. A count of 2 means a flipped or doubled triangle, and a missing reverse means a
            // gap.
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((to, from)), $"{shape} edge {from}->{to} has no partner: the surface has a hole");
        }
    }

    /// <summary>
    /// Radii turn into full widths here: a sphere of radius 0.5 is 1 wide. The capsule's 2 is its
    /// whole height, caps included. A hexagon of radius 1 measures 2 across its corners and √3,
    /// about 1.732, across its flats.
    /// </summary>
    [Theory]
    [InlineData("Box", 2f, 1f, 3f)]
    [InlineData("RoundedBox", 2f, 1f, 3f)]
    [InlineData("Sphere", 1f, 1f, 1f)]
    [InlineData("Capsule", 1f, 2f, 1f)]
    [InlineData("HexagonPrism", 2f, 0.5f, 1.732f)]
    [InlineData("Plane", 10f, 0f, 10f)]
    [InlineData("Ramp", 2f, 1f, 4f)]
    public void Bounds_are_centred_and_sized_as_asked(string shape, float x, float y, float z)
    {
        var bounds = Make(shape).Bounds;

        Assert.Equal(0f, bounds.Center.Length(), 3);
        Assert.Equal(x, bounds.Size.X, 2);
        Assert.Equal(y, bounds.Size.Y, 2);
        Assert.Equal(z, bounds.Size.Z, 2);
    }

    [Fact]
    public void Ramp_climbs_towards_forward()
    {
        var ramp = Primitives.Ramp(2f, 1f, 4f);
        // Starting from zero works because the ramp is centred, so its top edge lies at y = 0.5.
        // With a length of 4 that edge must be at z = -2, as forward is -Z.
        var highest = Vector3.Zero;
        foreach (var p in ramp.Positions)
        {
            if (p.Y > highest.Y)
            {
                highest = p;
            }
        }

        Assert.Equal(-2f, highest.Z, 3);
    }

    [Fact]
    public void Transformed_bounds_hold_every_transformed_corner()
    {
        var box = Primitives.Box(new Vector3(2f, 1f, 3f));
        // System.Numerics multiplies row vectors, so the product scales first, then turns, then
        // moves.
        var matrix = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(4f, 1f, -2f);

        var world = box.Bounds.Transformed(matrix);

        foreach (var p in box.Positions)
        {
            var q = Vector3.Transform(p, matrix);
            // The small margin absorbs rounding, since corners can land exactly on the faces of
            // the transformed bounds.
            Assert.True(world.Expand(1e-4f).Contains(q), $"{q} lies outside {world}");
        }
    }

    [Fact]
    public void Mesh_data_that_does_not_fit_together_is_refused()
    {
        var mesh = new Mesh("Broken");
        // Three vertices allow indices 0 to 2, so the 3 in last place (position 2) is out of
        // range. The mesh must stay empty afterwards, which shows that refused data leaves nothing
        // behind.
        var error = Assert.Throws<ArgumentException>(() => mesh.SetData([Vector3.Zero, Vector3.One, Vector3.UnitX], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 3]));

        Assert.StartsWith("Mesh 'Broken' index 3 at 2 names no vertex.", error.Message);
        Assert.Equal(0, mesh.VertexCount);
    }

    [Fact]
    public void Merged_meshes_keep_their_triangles_and_move_with_their_matrix()
    {
        var builder = new MeshBuilder();
        builder.AddMesh(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(5f, 0f, 0f), Color.Red);
        builder.AddMesh(Primitives.Box(Vector3.One), Matrix4x4.Identity);

        var merged = builder.Build("Merged");

        // Two boxes of 12 triangles give 24. The first spans 4.5 to 5.5 in x and the second -0.5
        // to 0.5, so the merged bounds reach from -0.5 to 5.5. Each box brings 24 vertices, so
        // vertex 30 belongs to the second, which was added without a colour and gets white.
        Assert.Equal(24, merged.TriangleCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), merged.Bounds.Max);
        Assert.Equal(Color.Red, merged.Colors[0]);
        Assert.Equal(Color.White, merged.Colors[30]);
    }
}
