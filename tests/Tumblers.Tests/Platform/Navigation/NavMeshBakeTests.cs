/*
 * Checks the shape of a baked mesh: which ground is walkable, that its polygons are convex and lie
 * at floor height, and how a nearest-point query answers. The tests read one mesh of a 10 m floor
 * with a box in the middle, which xUnit bakes anew for each case because it creates a new instance
 * of the class.
 */
using System.Numerics;
using Tumblers.Platform.Navigation;

namespace Tumblers.Tests.Platform.Navigation;

public class NavMeshBakeTests
{
    private readonly NavMesh _mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);

    [Theory]
    [InlineData(5f, 2f, true)] // open floor
    [InlineData(0.6f, 5f, true)] // just inside the margin along the outer edge
    [InlineData(0.3f, 5f, false)] // within a radius of the floor's edge
    [InlineData(5f, 5f, false)] // inside the box
    [InlineData(3.7f, 5f, false)] // beside the box, closer than the radius
    [InlineData(3.4f, 5f, true)] // beside the box, clear of it
    [InlineData(5f, 6.3f, false)]
    [InlineData(5f, 6.6f, true)]
    public void Walkable_ground_keeps_a_radius_from_edges_and_obstacles(float x, float z, bool walkable)
    {
        // The 1 cm search distance makes this a test of the point itself, not of mesh nearby.
        var onMesh = _mesh.SamplePosition(new Vector3(x, 0f, z), 0.01f, NavMesh.AllAreas, out _);

        Assert.Equal(walkable, onMesh);
    }

    [Fact]
    public void The_mesh_is_convex_polygons_at_floor_height()
    {
        Assert.InRange(_mesh.PolygonCount, 4, 40);
        for (var p = 0; p < _mesh.PolygonCount; p++)
        {
            var corners = _mesh.PolygonVertices(p);
            for (var i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                var c = corners[(i + 2) % corners.Length];
                // The cross product of two successive edges in the XZ plane. Corners (0,0), (1,0),
                // (1,1) give 1 × 1 - 0 × 0 = 1; a reversed turn is negative and a straight one is
                // 0, so both fail.
                var turn = ((b.X - a.X) * (c.Z - b.Z)) - ((b.Z - a.Z) * (c.X - b.X));
                Assert.True(turn > 0f, $"polygon {p} turns the wrong way at corner {(i + 1) % corners.Length}");
                Assert.Equal(0f, a.Y, 3);
            }
        }
    }

    [Fact]
    public void Nearest_point_of_a_point_off_the_mesh_lies_on_its_edge()
    {
        Assert.True(_mesh.SamplePosition(new Vector3(5f, 1f, 5f), 3f, NavMesh.AllAreas, out var hit));

        // The box is 2 m wide; its eroded hole ends 0.45 m beyond each face.
        var fromCentre = MathF.Max(MathF.Abs(hit.Position.X - 5f), MathF.Abs(hit.Position.Z - 5f));
        Assert.InRange(fromCentre, 1.4f, 1.65f);
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.Equal(Vector3.Distance(new Vector3(5f, 1f, 5f), hit.Position), hit.Distance, 4);
    }

    [Fact]
    public void Nearest_point_search_gives_up_beyond_its_distance()
    {
        // The hole reaches at least 1.35 m from the box centre, so a 1 m search finds nothing.
        Assert.False(_mesh.SamplePosition(new Vector3(5f, 0f, 5f), 1f, NavMesh.AllAreas, out var hit));
        Assert.False(hit.Hit);
        // The point is on the mesh, but the mask admits only area 3 and this floor is area 0.
        Assert.False(_mesh.SamplePosition(new Vector3(2f, 0f, 2f), 5f, 1 << 3, out _));
    }
}
