/*
 * Checks the paths a navigation mesh returns: their status, corners, length and use of links, and
 * how they change after rebuilds and with area masks and costs. Each test bakes a small world,
 * then passes a path object to CalculatePath, which fills it. Several tests calculate again into
 * the same object after changing the mesh, so assertions on the earlier result must come before
 * the next call.
 */
using System.Numerics;
using Tumblers.Platform.Navigation;

namespace Tumblers.Tests.Platform.Navigation;

public class NavMeshPathTests
{
    [Fact]
    public void A_path_around_an_obstacle_bends_at_its_eroded_corners()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var path = new NavMeshPath();

        Assert.True(mesh.CalculatePath(new Vector3(5f, 0f, 1.5f), new Vector3(5.2f, 0f, 8.5f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var corners = path.Corners;
        Assert.Equal(new Vector3(5f, 0f, 1.5f), corners[0]);
        Assert.Equal(new Vector3(5.2f, 0f, 8.5f), corners[^1]);
        Assert.Equal(4, corners.Length);
        // The range leaves out the start and the goal, so just the two bends are checked.
        foreach (var bend in corners[1..^1])
        {
            // Each bend sits on the bevelled corner of the hole, about 1.45 m from the box centre along each axis.
            Assert.InRange(MathF.Abs(bend.X - 5f), 1.1f, 1.65f);
            Assert.InRange(MathF.Abs(bend.Z - 5f), 1.1f, 1.65f);
        }

        // The straight line is about 7.0 m, so the lower bound proves a detour and the upper one
        // rules out a needlessly wide one.
        Assert.InRange(path.Length, 7.4f, 8.6f);
    }

    [Fact]
    public void A_clear_line_is_a_path_of_two_corners()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var path = new NavMeshPath();

        // This line stays between z = 1 and z = 2, well clear of the box's hole, so no bend is
        // needed.
        mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(9f, 0f, 2f), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_to_the_closest_reachable_point()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        source.AddFloor(0f, 12f, 10f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var path = new NavMeshPath();

        // The call returns true for a partial path too, so the status has to be read to learn
        // whether the goal was reached.
        Assert.True(mesh.CalculatePath(new Vector3(5f, 0f, 2f), new Vector3(5f, 0f, 16f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // The first floor ends at z = 10, and its walkable part stops short of that by at least
        // the agent's radius.
        Assert.InRange(end.Z, 9.3f, 9.5f);
        Assert.Equal(5f, end.X, 1);
    }

    [Fact]
    public void A_start_off_the_mesh_gives_no_path()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var path = new NavMeshPath();

        // Without a start on the mesh there is nothing to walk towards the goal from, so the call
        // returns false and leaves an invalid path with no corners.
        Assert.False(mesh.CalculatePath(new Vector3(50f, 0f, 50f), new Vector3(2f, 0f, 2f), NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void A_path_takes_an_off_mesh_link_across_a_gap_only_in_its_direction()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        source.AddFloor(0f, 12f, 10f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        // The link lies at x = 3 while start and goal are at x = 5, so the two middle corners at x
        // = 3 show that the path really runs through it.
        var id = mesh.AddOffMeshLink(new OffMeshLinkDefinition(new Vector3(3f, 0f, 9.4f), new Vector3(3f, 0f, 12.6f), Bidirectional: false));
        var path = new NavMeshPath();

        mesh.CalculatePath(new Vector3(5f, 0f, 2f), new Vector3(5f, 0f, 16f), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(4, path.CornerCount);
        Assert.Equal(id, path.LinkAt(1));
        Assert.Equal(3f, path.Corners[1].X, 2);
        Assert.Equal(3f, path.Corners[2].X, 2);
        Assert.InRange(path.Corners[2].Z, 12.4f, 12.8f);

        // The way back would need the link against its direction, so the path can only end on the
        // far floor.
        mesh.CalculatePath(new Vector3(5f, 0f, 16f), new Vector3(5f, 0f, 2f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    [Fact]
    public void A_link_is_taken_when_it_is_shorter_than_walking_round()
    {
        // A U-shaped floor: the two arms are joined at the far end, or by a link across the slot between them.
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 4f, 20f);
        source.AddFloor(6f, 0f, 10f, 20f);
        source.AddFloor(4f, 16f, 6f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var path = new NavMeshPath();
        mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(8f, 0f, 2f), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // Each arm is walked between z = 2 and at least z = 16, so the way round is over 28 m.
        Assert.True(path.Length > 25f);

        var id = mesh.AddOffMeshLink(new OffMeshLinkDefinition(new Vector3(3.4f, 0f, 2.5f), new Vector3(6.6f, 0f, 2.5f)));
        mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(8f, 0f, 2f), NavMesh.AllAreas, path);

        Assert.Equal(id, path.LinkAt(1));
        // By the link it is about 1.5 m to its start, 3.2 m across and 1.5 m to the goal, some 6.2
        // m.
        Assert.True(path.Length < 8f);

        mesh.SetAreaCost(0, 1f);
        // The same query must return to the long way once the link is gone.
        Assert.True(mesh.RemoveOffMeshLink(id));
        mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(8f, 0f, 2f), NavMesh.AllAreas, path);
        Assert.True(path.Length > 25f);
    }

    [Fact]
    public void Rebuilding_after_an_obstacle_appears_reroutes_paths()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var version = mesh.Version;
        var path = new NavMeshPath();
        mesh.CalculatePath(new Vector3(5f, 0f, 1f), new Vector3(5f, 0f, 9f), NavMesh.AllAreas, path);
        Assert.Equal(2, path.CornerCount);

        // The wall covers x from 2 to 8, so the straight path at x = 5 is cut and must go round
        // one end.
        source.AddBox(new Vector3(5f, 0f, 5f), new Vector3(6f, 1f, 1f), 0f, walkableTop: false);
        mesh.Rebuild(source);
        mesh.CalculatePath(new Vector3(5f, 0f, 1f), new Vector3(5f, 0f, 9f), NavMesh.AllAreas, path);

        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 4);
        // Half the wall's length plus the agent's radius is 3 + 0.35 = 3.35 m, so a path round the
        // end must reach beyond that.
        Assert.True(MaxAbsOffset(path, x: 5f) > 3.4f, "the path goes round the end of the wall");
        Assert.False(mesh.SamplePosition(new Vector3(5f, 0f, 5f), 0.1f, NavMesh.AllAreas, out _));
    }

    [Fact]
    public void Rebuilding_one_tile_joins_it_to_its_neighbours()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 20f, 6f);
        // Tiles of 4.8 m divide the 20 m floor into at least four along x, so a path from end to
        // end has to cross several seams.
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent with { TileSize = 4.8f });
        Assert.True(mesh.TileCount.X >= 4);
        var path = new NavMeshPath();

        // The box covers z from 0.4 to 3.6. The 0.4 m strip left on its near side is too narrow
        // for the agent, so the way past is at z above 3.6.
        source.AddBox(new Vector3(10f, 0f, 2f), new Vector3(1f, 1f, 3.2f), 0f, walkableTop: false);
        // The bounds limit the rebuild to the area around the box. A complete path then shows that
        // the new tiles connect to those left as they were.
        mesh.Rebuild(source, new Vector3(9f, 0f, 0f), new Vector3(11f, 1f, 6f));
        mesh.CalculatePath(new Vector3(1f, 0f, 2f), new Vector3(19f, 0f, 2f), NavMesh.AllAreas, path);

        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 4);
        foreach (var corner in path.Corners[1..^1])
        {
            Assert.True(corner.Z > 3.6f, "the path squeezes past the new box on its open side");
        }
    }

    [Fact]
    public void Areas_outside_the_mask_are_not_walked_and_costly_areas_are_avoided()
    {
        // Two lanes from z 0 to 20 side by side: lane x 0..5 is area 0, lane x 5..10 area 3.
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 5f, 20f);
        source.AddFloor(5f, 0f, 10f, 20f, area: 3);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var path = new NavMeshPath();

        Assert.True(mesh.SamplePosition(new Vector3(7f, 0f, 10f), 0.01f, NavMesh.AllAreas, out var hit));
        Assert.Equal(3, hit.Area);
        // The mask admits only area 3, which begins at x = 5, so the path must stay in that lane
        // and runs straight.
        mesh.CalculatePath(new Vector3(5.5f, 0f, 1f), new Vector3(5.5f, 0f, 19f), 1 << 3, path);
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);

        // At ten times the cost, 18 m in lane 3 would count as 180, so it pays to step over to the
        // cheap lane for most of the way. The bends must then lie on or beyond the border at x =
        // 5.
        mesh.SetAreaCost(3, 10f);
        mesh.CalculatePath(new Vector3(5.5f, 0f, 1f), new Vector3(5.5f, 0f, 19f), NavMesh.AllAreas, path);
        foreach (var corner in path.Corners[1..^1])
        {
            Assert.True(corner.X <= 5.01f);
        }

        // Half the base cost is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetAreaCost(3, 0.5f));
    }

    /// <summary>
    /// Gives the largest distance along x between a corner and the given line, or 0 for a path
    /// without corners. Corners are enough, since a straight segment never strays further than its
    /// ends.
    /// </summary>
    private static float MaxAbsOffset(NavMeshPath path, float x)
    {
        var offset = 0f;
        foreach (var corner in path.Corners)
        {
            offset = MathF.Max(offset, MathF.Abs(corner.X - x));
        }

        return offset;
    }
}
