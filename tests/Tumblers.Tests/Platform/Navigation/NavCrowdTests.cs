/*
 * Drives NavCrowd over small meshes baked from floors and boxes, and checks how its agents plan,
 * steer, cross links, avoid each other and brake. A typical test builds a mesh, adds agents with
 * AddAgent, gives them goals with SetDestination and then calls Update in fixed steps, reading
 * positions and paths between steps. Single agents are checked for exact behaviour, while seeded
 * crowds are checked by how many get through a narrow place in a given time. Those counts are
 * exact, so a change to steering or avoidance can shift them without breaking anything else.
 */
using Tumblers.Tests.Support;
using System.Numerics;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Navigation;

public class NavCrowdTests
{
    /// <summary>
    /// Sixty updates make one second, so a loop bound such as 60 * 5 reads as five seconds.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Two of these agents touch when their centres are 0.7 m apart, which is what the 0.65 m and
    /// 0.8 m limits in the tests are measured against.
    /// </summary>
    private static readonly NavMeshAgentSettings Runner = new() { Speed = 4f, Acceleration = 10f, Radius = 0.35f, Height = 1.8f, AngularSpeed = 720f };

    /// <summary>
    /// Used by the seeded crowds, so their expected counts depend on this speed and on the values
    /// taken over from Runner.
    /// </summary>
    private static readonly NavMeshAgentSettings Sprinter = Runner with { Speed = 5f };

    [Fact]
    public void An_agent_walks_round_an_obstacle_to_its_destination_and_stops_there()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(5f, 0f, 1.5f), Runner);
        var goal = new Vector3(5.2f, 0f, 8.5f);

        Assert.True(agent.SetDestination(goal));
        Assert.Equal(goal, agent.Destination);
        // The corners include both ends, so three means at least one bend. The straight line to
        // the goal is about 7.0 m long, and the 7.2 m limit below therefore proves a detour.
        Assert.True(agent.Path.CornerCount >= 3);
        var remainingAtStart = agent.RemainingDistance;
        Assert.Equal(agent.Path.Length, remainingAtStart, 3);
        Assert.True(remainingAtStart > 7.2f);

        for (var frame = 0; frame < 60 * 5; frame++)
        {
            crowd.Update(Step);
            // Checked after every step, because an agent that cut the corner through the box could
            // still finish at its goal.
            Assert.True(mesh.SamplePosition(agent.NextPosition, 0.05f, NavMesh.AllAreas, out _), $"off the mesh at {agent.NextPosition}");
        }

        Assert.True(Vector3.Distance(agent.NextPosition, goal) < 0.05f, $"stopped at {agent.NextPosition}");
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.True(agent.RemainingDistance < 0.05f);
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void The_desired_velocity_points_at_the_next_corner_at_full_speed()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(5f, 0f, 1.5f), Runner);
        agent.SetDestination(new Vector3(5.2f, 0f, 8.5f));

        crowd.Update(Step);

        // Corner 0 is the start of the path, so corner 1 is the first point to steer for.
        var corner = agent.Path.Corners[1];
        Assert.Equal(corner, agent.SteeringTarget);
        var toCorner = Vector3.Normalize(corner - agent.NextPosition);
        // The desired velocity has full speed at once, while the actual one is limited by
        // acceleration: after one step it may be at most 10 / 60, about 0.17 m/s.
        Assert.Equal(Runner.Speed, agent.DesiredVelocity.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(agent.DesiredVelocity), toCorner) > 0.99f);
        Assert.True(agent.Velocity.Length() <= (Runner.Acceleration * Step) + 1e-3f);
    }

    [Fact]
    public void Destinations_and_warps_far_from_the_mesh_fail()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(2f, 0f, 2f), Runner);

        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(40f, 0f, 40f)));
        Assert.False(agent.HasPath);

        // A failed warp is not without effect: it takes the agent off the mesh, and from there
        // even a reachable destination is refused until a later warp succeeds.
        Assert.False(agent.Warp(new Vector3(40f, 0f, 40f)));
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(8f, 0f, 8f)));

        // The target hangs 0.5 m above the floor, near enough for the warp to succeed and put the
        // agent down at height 0.
        Assert.True(agent.Warp(new Vector3(8f, 0.5f, 2f)));
        Assert.Equal(new Vector3(8f, 0f, 2f), agent.NextPosition);
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 8f)));
        agent.ResetPath();
        Assert.False(agent.HasPath);
        // A cleared destination reads as zero, which could also be a real goal, so HasPath is what
        // tells whether the agent has somewhere to go.
        Assert.Equal(Vector3.Zero, agent.Destination);
    }

    [Fact]
    public void An_agent_crosses_a_gap_by_its_link_and_reports_the_crossing()
    {
        // The floors end at z = 10 and start again at z = 12 with nothing between them, so the
        // link is the sole way across. Its ends lie 0.6 m in from the edges.
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        source.AddFloor(0f, 12f, 10f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var id = mesh.AddOffMeshLink(new OffMeshLinkDefinition(new Vector3(5f, 0f, 9.4f), new Vector3(5f, 0f, 12.6f), Bidirectional: false));
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(3f, 0f, 3f), Runner);
        agent.SetDestination(new Vector3(7f, 0f, 17f));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // The path bends at the start of the link, so the link is recorded at corner 1, the corner
        // from which it leaves.
        Assert.Equal(id, agent.Path.LinkAt(1));

        var sawLink = false;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            crowd.Update(Step);
            if (agent.IsOnOffMeshLink)
            {
                sawLink = true;
                var link = agent.CurrentOffMeshLinkData;
                Assert.Equal(id, link.LinkId);
                Assert.Equal(new Vector3(5f, 0f, 9.4f), link.StartPosition);
                Assert.Equal(new Vector3(5f, 0f, 12.6f), link.EndPosition);
                // The lower bound is below the link's start at 9.4 because an agent may count as
                // on the link shortly before it reaches that exact point.
                Assert.InRange(agent.NextPosition.Z, 9f, 12.6f);
            }
        }

        // Without this the checks inside the loop could pass by not running at all.
        Assert.True(sawLink);
        Assert.False(agent.IsOnOffMeshLink);
        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(7f, 0f, 17f)) < 0.05f);
    }

    [Fact]
    public void An_agent_that_does_not_cross_links_itself_waits_on_the_link_until_told_to_finish_it()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        source.AddFloor(0f, 12f, 10f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        mesh.AddOffMeshLink(new OffMeshLinkDefinition(new Vector3(5f, 0f, 9.4f), new Vector3(5f, 0f, 12.6f)));
        var crowd = new NavCrowd(mesh);
        // With automatic crossing off, the agent stops at the link and stays there until
        // CompleteOffMeshLink is called, which leaves the crossing itself to the caller.
        var agent = crowd.AddAgent(new Vector3(5f, 0f, 6f), Runner with { AutoTraverseOffMeshLink = false });
        agent.SetDestination(new Vector3(5f, 0f, 16f));

        for (var frame = 0; frame < 60 * 3; frame++)
        {
            crowd.Update(Step);
        }

        Assert.True(agent.IsOnOffMeshLink);
        Assert.True(agent.NextPosition.Z < 9.5f);
        var remaining = agent.RemainingDistance;
        // The remaining distance includes the link: 3.2 m across and 3.4 m from there to the goal
        // make 6.6 m, with some room for where exactly the agent waits.
        Assert.InRange(remaining, 6.4f, 7.2f);

        // Puts the agent at the far end at once and keeps its path, so it walks on to the goal
        // without a new SetDestination.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.Equal(new Vector3(5f, 0f, 12.6f), agent.NextPosition);
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            crowd.Update(Step);
        }

        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(5f, 0f, 16f)) < 0.05f);
    }

    /// <summary>
    /// A lower number is more important: at 10 against 90 the first agent holds its line and the
    /// second does the swerving, while equal priorities share it.
    /// </summary>
    [Theory]
    [InlineData(50, 50)]
    [InlineData(10, 90)]
    public void Agents_meeting_head_on_pass_each_other_and_the_less_important_gives_way(int firstPriority, int secondPriority)
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 6f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var first = crowd.AddAgent(new Vector3(3f, 0f, 2f), Runner with { AvoidancePriority = firstPriority });
        var second = crowd.AddAgent(new Vector3(3f, 0f, 18f), Runner with { AvoidancePriority = secondPriority });
        var (closest, firstSwerve, secondSwerve) = PassHeadOn(crowd, first, second);

        // Two radii add up to 0.7 m, so this allows an overlap of up to 5 cm in passing.
        Assert.True(closest > 0.65f, $"came within {closest} m");
        Assert.True(Vector3.Distance(first.NextPosition, new Vector3(3f, 0f, 18f)) < 0.1f, $"first at {first.NextPosition}");
        Assert.True(Vector3.Distance(second.NextPosition, new Vector3(3f, 0f, 2f)) < 0.1f, $"second at {second.NextPosition}");
        if (firstPriority < secondPriority)
        {
            Assert.True(firstSwerve < 0.05f, $"the important agent swerved {firstSwerve} m");
            Assert.True(secondSwerve > 0.6f);
        }
        else
        {
            Assert.True(firstSwerve > 0.2f && secondSwerve > 0.2f, $"swerves {firstSwerve} and {secondSwerve}");
        }
    }

    /// <summary>
    /// Sends two agents standing on x = 3 at z = 2 and z = 18 to each other's place for 8 s: how close they
    /// came and how far each swerved off the line.
    /// </summary>
    private static (float Closest, float FirstSwerve, float SecondSwerve) PassHeadOn(NavCrowd crowd, NavMeshAgent first, NavMeshAgent second)
    {
        // Start and goal of both agents lie on x = 3, so without the other agent neither would
        // leave that line, and the distance from it measures the avoidance alone.
        first.SetDestination(new Vector3(3f, 0f, 18f));
        second.SetDestination(new Vector3(3f, 0f, 2f));
        var closest = float.MaxValue;
        var firstSwerve = 0f;
        var secondSwerve = 0f;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            crowd.Update(Step);
            closest = MathF.Min(closest, Vector3.Distance(first.NextPosition, second.NextPosition));
            firstSwerve = MathF.Max(firstSwerve, MathF.Abs(first.NextPosition.X - 3f));
            secondSwerve = MathF.Max(secondSwerve, MathF.Abs(second.NextPosition.X - 3f));
        }

        return (closest, firstSwerve, secondSwerve);
    }

    /// <summary>
    /// Avoidance must not depend on where an agent stands in the crowd's list. The pairs include
    /// the first and last of 17 agents, and one in which the first agent is added after the second.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(7, 8, 9)]
    [InlineData(0, 16, 17)]
    [InlineData(23, 2, 24)]
    public void Agents_anywhere_in_a_large_crowd_see_and_avoid_each_other(int firstIndex, int secondIndex, int crowdSize)
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 40f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        NavMeshAgent? first = null;
        NavMeshAgent? second = null;
        // Agents are added in index order, so i is also the agent's place in the crowd. The idle
        // ones stand in rows of six, 1.5 m apart: number 8 stands at x = 33, z = 3.5.
        for (var i = 0; i < crowdSize; i++)
        {
            // Everyone else stands idle on the far side, well out of the pair's range.
            var position = i == firstIndex ? new Vector3(3f, 0f, 2f)
                : i == secondIndex ? new Vector3(3f, 0f, 18f)
                : new Vector3(30f + (1.5f * (i % 6)), 0f, 2f + (1.5f * (i / 6)));
            var agent = crowd.AddAgent(position, Runner);
            if (i == firstIndex)
            {
                first = agent;
            }
            else if (i == secondIndex)
            {
                second = agent;
            }
        }

        var (closest, firstSwerve, secondSwerve) = PassHeadOn(crowd, first!, second!);

        Assert.True(closest > 0.65f, $"came within {closest} m");
        Assert.True(firstSwerve > 0.2f && secondSwerve > 0.2f, $"swerves {firstSwerve} and {secondSwerve}");
        Assert.True(Vector3.Distance(first!.NextPosition, new Vector3(3f, 0f, 18f)) < 0.1f, $"first at {first.NextPosition}");
        Assert.True(Vector3.Distance(second!.NextPosition, new Vector3(3f, 0f, 2f)) < 0.1f, $"second at {second.NextPosition}");
    }

    [Theory]
    [InlineData(2, 15, 16)]
    [InlineData(10, 12, 16)]
    public void A_crowd_queues_through_a_narrow_way_past_a_wall_without_standing_still(int seed, int pastAfterSix, int pastAfterTen)
    {
        // A wall across the floor leaves a 1.25 m way along one side: one agent at a time fits through.
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 24f);
        // The box covers x from 0 to 8.75 and z from 9.5 to 10.5. Its top is not walkable, so no
        // path can lead over it.
        source.AddBox(new Vector3(4.375f, 0f, 10f), new Vector3(8.75f, 2f, 1f), 0f, walkableTop: false);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var agents = SeededCrowd(crowd, seed, 16, zFrom: 1f, zTo: 7f, goalZ: 20f);

        var past = new int[2];
        for (var frame = 1; frame <= 60 * 10; frame++)
        {
            crowd.Update(Step);
            if (frame == 60 * 6)
            {
                // Counted at z = 15, well beyond the wall, so an agent still squeezing round its
                // end is not taken as past.
                past[0] = CountBeyond(agents, 15f);
            }
        }

        past[1] = CountBeyond(agents, 15f);
        Assert.Equal([pastAfterSix, pastAfterTen], past);
    }

    /// <summary>
    /// The last case is the measure for the others: without avoidance all 20 agents are across
    /// after three seconds, while with it 12 to 14 are, since they take turns at the link.
    /// </summary>
    [Theory]
    [InlineData(1, true, 12, 19)]
    [InlineData(2, true, 14, 20)]
    [InlineData(3, true, 12, 20)]
    [InlineData(1, false, 20, 20)]
    public void A_crowd_crosses_a_gap_by_its_one_narrow_link_in_turn(int seed, bool avoidance, int crossedAfterThree, int crossedAfterFour)
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 10f);
        source.AddFloor(0f, 12f, 10f, 30f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        mesh.AddOffMeshLink(new OffMeshLinkDefinition(new Vector3(5f, 0f, 9.4f), new Vector3(5f, 0f, 12.6f), Bidirectional: false));
        var crowd = new NavCrowd(mesh) { AvoidanceEnabled = avoidance };
        var agents = SeededCrowd(crowd, seed, 20, zFrom: 1f, zTo: 6f, goalZ: 26f);

        var crossed = new int[2];
        for (var frame = 1; frame <= 60 * 4; frame++)
        {
            crowd.Update(Step);
            if (frame == 60 * 3)
            {
                // The link ends at 12.6, so an agent counts once it has all but finished the
                // crossing.
                crossed[0] = CountBeyond(agents, 12.5f);
            }
        }

        crossed[1] = CountBeyond(agents, 12.5f);
        Assert.Equal([crossedAfterThree, crossedAfterFour], crossed);
    }

    /// <summary>
    /// A standoff may slow the crowd but must resolve: with seed 1 three agents are through after
    /// 12 s and all six after 20 s.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 6)]
    [InlineData(3, 6, 6)]
    [InlineData(4, 6, 6)]
    public void Crowds_meeting_in_a_one_lane_doorway_do_not_wait_for_each_other_for_ever(int seed, int throughAfterTwelve, int throughAfterTwenty)
    {
        // A wall across the floor with a 1.25 m doorway in the middle; three agents come from each side.
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 20f);
        // The two boxes cover x from 0 to 4.375 and from 5.625 to 10, which puts the doorway round
        // x = 5. Both reach from z = 9.5 to 10.5.
        source.AddBox(new Vector3(2.1875f, 0f, 10f), new Vector3(4.375f, 2f, 1f), 0f, walkableTop: false);
        source.AddBox(new Vector3(7.8125f, 0f, 10f), new Vector3(4.375f, 2f, 1f), 0f, walkableTop: false);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var random = new Random(seed);
        var agents = new List<NavMeshAgent>();
        while (agents.Count < 6)
        {
            var fromNorth = agents.Count % 2 == 1;
            // Each try draws x first and then z, and a rejected spot uses up its two numbers as
            // well, so changing the order or number of draws changes the crowd that a seed gives.
            // The side alternates with the accepted agents: z from 2 to 6, then z from 14 to 18.
            var spot = new Vector3(1f + (8f * random.NextSingle()), 0f, (fromNorth ? 14f : 2f) + (4f * random.NextSingle()));
            if (agents.Exists(other => Vector3.Distance(other.NextPosition, spot) < 0.8f))
            {
                continue;
            }

            var agent = crowd.AddAgent(spot, Sprinter);
            agent.SetDestination(new Vector3(spot.X, 0f, fromNorth ? 2f : 18f));
            agents.Add(agent);
        }

        var through = new int[2];
        for (var frame = 1; frame <= 60 * 20; frame++)
        {
            crowd.Update(Step);
            if (frame == 60 * 12)
            {
                through[0] = CountThroughTheWall(agents);
            }
        }

        through[1] = CountThroughTheWall(agents);
        Assert.Equal([throughAfterTwelve, throughAfterTwenty], through);
    }

    private static int CountThroughTheWall(List<NavMeshAgent> agents)
    {
        var through = 0;
        foreach (var agent in agents)
        {
            // The side an agent came from is read back from its goal, z = 18 or z = 2, so this
            // needs the destination to outlast the arrival. A cleared one is zero and would read
            // as going south. The limits 10.5 and 9.5 are the faces of the wall.
            var goingNorth = agent.Destination.Z > 10f;
            through += goingNorth ? (agent.NextPosition.Z > 10.5f ? 1 : 0) : (agent.NextPosition.Z < 9.5f ? 1 : 0);
        }

        return through;
    }

    /// <summary>
    /// Places <paramref name="count"/> agents at seeded spots at least 0.8 m apart between z =
    /// <paramref name="zFrom"/> and <paramref name="zTo"/>, each sent straight ahead to z = <paramref name="goalZ"/>.
    /// </summary>
    private static List<NavMeshAgent> SeededCrowd(NavCrowd crowd, int seed, int count, float zFrom, float zTo, float goalZ)
    {
        var random = new Random(seed);
        var agents = new List<NavMeshAgent>();
        while (agents.Count < count)
        {
            var spot = new Vector3(1f + (8f * random.NextSingle()), 0f, zFrom + ((zTo - zFrom) * random.NextSingle()));
            // The spacing exceeds the 0.7 m at which two agents touch, so none start overlapping.
            // The loop runs until all have a place, so the area must have room for the count or it
            // would not end.
            if (agents.Exists(other => Vector3.Distance(other.NextPosition, spot) < 0.8f))
            {
                continue;
            }

            var agent = crowd.AddAgent(spot, Sprinter);
            Assert.True(agent.SetDestination(new Vector3(spot.X, 0f, goalZ)));
            // A complete path for every agent means that one missing from the later counts was
            // held up by the crowd, not by a lack of a route.
            Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
            agents.Add(agent);
        }

        return agents;
    }

    private static int CountBeyond(List<NavMeshAgent> agents, float z)
    {
        var beyond = 0;
        foreach (var agent in agents)
        {
            beyond += agent.NextPosition.Z > z ? 1 : 0;
        }

        return beyond;
    }

    [Fact]
    public void Agents_re_plan_when_the_mesh_is_rebuilt_under_them()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(5f, 0f, 1f), Runner);
        agent.SetDestination(new Vector3(5f, 0f, 19f));
        crowd.Update(Step);
        Assert.Equal(2, agent.Path.CornerCount);

        // The box covers x from 2 to 8 across the straight path. It is added to the same source
        // and the mesh is rebuilt in place, so the crowd keeps its mesh and has to notice the
        // change in its next update, without a new SetDestination.
        source.AddBox(new Vector3(5f, 0f, 10f), new Vector3(6f, 1f, 1f), 0f, walkableTop: false);
        mesh.Rebuild(source);
        crowd.Update(Step);

        // The start, two bends round the box and the goal make four corners.
        Assert.True(agent.Path.CornerCount >= 4);
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            crowd.Update(Step);
            // The box reaches 3 m and 0.5 m from its centre, and the limits add 0.4 m to both, a
            // little more than the agent's radius. The agent's body, not just its centre, must
            // therefore stay clear.
            Assert.False(MathF.Abs(agent.NextPosition.Z - 10f) < 0.9f && MathF.Abs(agent.NextPosition.X - 5f) < 3.4f, $"walked through the box at {agent.NextPosition}");
        }

        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(5f, 0f, 19f)) < 0.05f);
    }

    [Fact]
    public void An_agent_drives_its_transform_only_as_its_flags_allow()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var body = GameObject.CreateTemplate("Guide").Transform;
        var agent = crowd.AddAgent(new Vector3(1f, 0f, 1f), Runner);
        agent.Transform = body;
        agent.SetDestination(new Vector3(9f, 0f, 1f));

        // The agent itself still walks, but its body stays at the origin and only turns. Twelve
        // steps are 0.2 s, in which 720 degrees a second allow a turn of up to 144 degrees.
        agent.UpdatePosition = false;
        for (var frame = 0; frame < 12; frame++)
        {
            crowd.Update(Step);
        }

        Assert.Equal(Vector3.Zero, body.Position);
        Assert.True(Vector3.Dot(body.Forward, Vector3.UnitX) > 0.99f);

        // With the flags swapped, one update brings the body to where the agent has got to, and
        // the heading set by hand on the next line must survive it.
        agent.UpdatePosition = true;
        agent.UpdateRotation = false;
        body.Forward = Vector3.UnitZ;
        crowd.Update(Step);
        Assert.Equal(agent.NextPosition, body.Position);
        Assert.True(Vector3.Dot(body.Forward, Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void Stopped_agents_brake_and_keep_their_path()
    {
        var source = new NavMeshSource();
        source.AddFloor(0f, 0f, 10f, 20f);
        var mesh = NavMeshBuilder.Build(source, NavTestWorlds.Agent);
        var crowd = new NavCrowd(mesh);
        var agent = crowd.AddAgent(new Vector3(5f, 0f, 1f), Runner);
        agent.SetDestination(new Vector3(5f, 0f, 19f));
        for (var frame = 0; frame < 60; frame++)
        {
            crowd.Update(Step);
        }

        // At 10 m/s² the agent reached its full 4 m/s after about 0.4 s, so it is stopped from
        // full speed.
        agent.IsStopped = true;
        for (var frame = 0; frame < 60; frame++)
        {
            crowd.Update(Step);
        }

        var stoppedAt = agent.NextPosition;
        crowd.Update(Step);
        // An exact comparison: after a second of braking the agent must stand quite still, without
        // creeping. The kept path is what would let it go on later.
        Assert.Equal(stoppedAt, agent.NextPosition);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Queries_and_crowd_updates_allocate_nothing_once_warm()
    {
        var mesh = NavMeshBuilder.Build(NavTestWorlds.FloorWithBox(), NavTestWorlds.Agent);
        var path = new NavMeshPath();
        var crowd = new NavCrowd(mesh);
        for (var i = 0; i < 8; i++)
        {
            // The agents start in a row along x and their goals run the other way, the first going
            // from x = 1 to 9 and the last from x = 8 to 2, so their routes cross and avoidance
            // has work to do.
            var agent = crowd.AddAgent(new Vector3(1f + i, 0f, 1f), Runner);
            agent.SetDestination(new Vector3(9f - i, 0f, 9f));
        }

        void Work()
        {
            mesh.SamplePosition(new Vector3(2f, 0.3f, 7f), 2f, NavMesh.AllAreas, out _);
            mesh.CalculatePath(new Vector3(5f, 0f, 1.5f), new Vector3(5.2f, 0f, 8.5f), NavMesh.AllAreas, path);
            // A goal far outside the floor makes the query take its failing route, which must be
            // as free of allocation as the one before. Both calls reuse the same path object.
            mesh.CalculatePath(new Vector3(5f, 0f, 1.5f), new Vector3(50f, 0f, 50f), NavMesh.AllAreas, path);
            crowd.Update(Step);
            _ = crowd.Agents[0].RemainingDistance;
        }

        // The warm-up is also half a second of crowd time. The shortest route is 8 m, at least two
        // seconds' walk, so the agents are still moving when measuring begins.
        for (var i = 0; i < 30; i++)
        {
            Work();
        }

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                Work();
            }
        }));
    }
}
