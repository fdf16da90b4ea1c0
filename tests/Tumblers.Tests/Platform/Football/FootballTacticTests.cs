/*
 * Pins down the geometry behind the football bots' decisions by calling FootballTactic's static
 * methods with hand-picked positions and comparing the answers. No engine, scene or rig is
 * involved, so each case stands alone and depends only on its arguments. The ground plane is X and
 * Z, with Y as height.
 */
using System.Numerics;
using Tumblers.Level;

namespace Tumblers.Tests.Platform.Football;

/// <summary>The football bots' tactic on a ball at the origin, to be played towards +x (the opponents' goal).</summary>
public sealed class FootballTacticTests
{
    /// <summary>
    /// Serves as the ball's height in the dive cases too, so that ball rests on the ground at y =
    /// 0.
    /// </summary>
    private const float Radius = 0.8f;
    private static readonly Vector3 Shot = Vector3.UnitX;

    /// <summary>
    /// Radius plus reach is 2.0. The chaser at (-1.2, 1) is only about 1.56 away, but its direction
    /// to the ball has just 0.77 along the shot, under the 0.9 alignment.
    /// </summary>
    [Theory]
    [InlineData(-1.5f, 0f, true)]
    [InlineData(-1.9f, 0.2f, true)]
    [InlineData(-3f, 0f, false)]
    [InlineData(-1.2f, 1f, false)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(0f, -1.5f, false)]
    public void A_chaser_dives_only_when_it_is_lined_up_behind_the_ball_within_reach(float x, float z, bool dives)
    {
        var ball = new Vector3(0f, Radius, 0f);
        Assert.Equal(dives, FootballTactic.ShouldDive(new Vector3(x, 0f, z), ball, Radius, Shot, reach: 1.2f, alignment: 0.9f));
    }

    /// <summary>
    /// From (-3, 3) the direction to the ball scores 0.71 against 0.8, so the chaser heads for x =
    /// -2 behind it. One already past the ball keeps its own z of 2 or -2 and so runs round it.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0f, 1.8f, 0f)]
    [InlineData(-3f, 3f, -2f, 0f)]
    [InlineData(0.5f, 2f, -2f, 2f)]
    [InlineData(0.5f, -2f, -2f, -2f)]
    public void A_chaser_runs_through_the_ball_when_lined_up_and_otherwise_gets_behind_it_round_its_own_side(float x, float z, float toX, float toZ)
    {
        var destination = FootballTactic.ChaserDestination(new Vector3(x, 0f, z), Vector3.Zero, Radius, Shot, alignment: 0.8f);
        Assert.Equal(toX, destination.X, 4);
        Assert.Equal(toZ, destination.Z, 4);
    }

    [Fact]
    public void The_shot_goes_from_the_ball_to_the_opponents_goal_on_the_ground()
    {
        var shot = FootballTactic.ShotDirection(new Vector3(10f, 1f, 4f), new Vector3(20f, 0f, 4f));
        Assert.Equal(Vector3.UnitX, shot);
        // Coinciding ball and goal give zero, not the NaN that normalising a zero vector would
        // produce.
        Assert.Equal(Vector3.Zero, FootballTactic.ShotDirection(Vector3.One, Vector3.One));
    }

    /// <summary>
    /// Five lanes over -9 to 9 lie 4.5 apart; lane 7 wraps to lane 2, the middle one.
    /// </summary>
    [Theory]
    [InlineData(0, -9f)]
    [InlineData(1, -4.5f)]
    [InlineData(2, 0f)]
    [InlineData(4, 9f)]
    [InlineData(7, 0f)]
    public void Lanes_spread_evenly_across_the_width_and_wrap_round(int lane, float z)
    {
        Assert.Equal(z, FootballTactic.LaneZ(lane, 5, 9f), 4);
        Assert.Equal(new Vector3(-20f, 0f, 2f + z), FootballTactic.FallBackSpot(new Vector3(-20f, 0f, 2f), lane, 5, 9f));
    }

    /// <summary>
    /// Depth is taken from the ball towards the goal and stops at the goal line: -18 - 4 = -22 is
    /// held at -20, and 5 + 8 = 13 at 10. Lane 1 of 5 over a half width of 8 gives z = -4.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 4f, 1f)]
    [InlineData(-18f, -20f, 4f, -20f)]
    [InlineData(5f, 10f, 3f, 8f)]
    [InlineData(5f, 10f, 8f, 10f)]
    public void A_supporter_holds_its_lane_goal_side_of_the_ball_but_never_behind_its_goal(float ballX, float goalX, float depth, float x)
    {
        var spot = FootballTactic.SupportSpot(new Vector3(ballX, 1f, 3f), new Vector3(goalX, 0f, 0f), lane: 1, lanes: 5, depth, halfWidth: 8f);
        Assert.Equal(new Vector3(x, 1f, -4f), spot);
    }
}
