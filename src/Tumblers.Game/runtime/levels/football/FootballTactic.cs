using System.Numerics;

namespace Tumblers.Level;

/// <summary>
/// The geometry of the football bots' tactic, apart from the game objects: which way a ball is to be played,
/// where a chaser runs so that it meets the ball from behind, when it is lined up close enough to dive at it,
/// and the spots the rest of a team spreads over. Everything is measured on the ground (x, z); heights are kept
/// from the ball or the goal a spot is taken from.
/// </summary>
public static class FootballTactic
{
    /// <summary>How far past the ball a lined-up chaser aims, in metres beyond the ball's edge: it runs through the ball, not up to it.</summary>
    public const float FollowThrough = 1f;

    /// <summary>How far behind the ball's edge a chaser that is not lined up gets, in metres, before it goes for the ball.</summary>
    public const float ApproachGap = 1.2f;

    /// <summary>
    /// The way the ball at <paramref name="ball"/> is to be played: on the ground towards <paramref name="target"/>
    /// (the opponents' goal), of unit length; zero when the ball lies on the target.
    /// </summary>
    public static Vector3 ShotDirection(Vector3 ball, Vector3 target) => Flat(target - ball);

    /// <summary>
    /// Whether a character at <paramref name="bot"/> stands behind the ball for a shot along <paramref name="shot"/>:
    /// the ball is ahead of it, within the angle whose cosine is <paramref name="alignment"/> of the shot's way.
    /// </summary>
    public static bool IsLinedUp(Vector3 bot, Vector3 ball, Vector3 shot, float alignment)
    {
        var toBall = Flat(ball - bot);
        return toBall != Vector3.Zero && Vector3.Dot(toBall, shot) >= alignment;
    }

    /// <summary>
    /// Where a chaser at <paramref name="bot"/> runs: lined up behind the ball, through it along the shot; otherwise
    /// to a spot behind the ball, and a chaser still level with or ahead of the ball first gets round it on its own
    /// side, so it does not knock the ball back the wrong way on its way there.
    /// </summary>
    public static Vector3 ChaserDestination(Vector3 bot, Vector3 ball, float ballRadius, Vector3 shot, float alignment)
    {
        if (shot == Vector3.Zero)
        {
            return ball;
        }

        if (IsLinedUp(bot, ball, shot, alignment))
        {
            return ball + (shot * (ballRadius + FollowThrough));
        }

        var behind = ball - (shot * (ballRadius + ApproachGap));
        var fromBall = bot - ball;
        fromBall.Y = 0f;
        var ahead = Vector3.Dot(fromBall, shot);
        if (ahead < -ballRadius)
        {
            return behind;
        }

        // Level with the ball or ahead of it: round on the side the chaser is on.
        var side = new Vector3(-shot.Z, 0f, shot.X);
        var sign = Vector3.Dot(fromBall, side) < 0f ? -1f : 1f;
        return behind + (side * (sign * (ballRadius + ApproachGap)));
    }

    /// <summary>
    /// Whether a chaser at <paramref name="bot"/> should dive at the ball: lined up for the shot (cosine
    /// <paramref name="alignment"/>) and its edge within <paramref name="reach"/> metres.
    /// </summary>
    public static bool ShouldDive(Vector3 bot, Vector3 ball, float ballRadius, Vector3 shot, float reach, float alignment) =>
        shot != Vector3.Zero && FlatDistance(bot, ball) - ballRadius <= reach && IsLinedUp(bot, ball, shot, alignment);

    /// <summary>
    /// The spot of lane <paramref name="lane"/> of <paramref name="lanes"/> (spread evenly across the pitch's width,
    /// <paramref name="halfWidth"/> either side of its middle line z = 0) a supporter holds while its team attacks:
    /// <paramref name="depth"/> metres goal-side of the ball, towards <paramref name="ownGoal"/>, and never behind
    /// that goal.
    /// </summary>
    public static Vector3 SupportSpot(Vector3 ball, Vector3 ownGoal, int lane, int lanes, float depth, float halfWidth)
    {
        var back = MathF.Sign(ownGoal.X - ball.X);
        var x = ball.X + (back * depth);
        if (back != 0f && MathF.Sign(ownGoal.X - x) != back)
        {
            x = ownGoal.X;
        }

        return new Vector3(x, ball.Y, LaneZ(lane, lanes, halfWidth));
    }

    /// <summary>The spot of lane <paramref name="lane"/> of <paramref name="lanes"/> a bot falls back to: spread across, <paramref name="halfWidth"/> either side of the goal's middle.</summary>
    public static Vector3 FallBackSpot(Vector3 goal, int lane, int lanes, float halfWidth) =>
        goal with { Z = goal.Z + LaneZ(lane, lanes, halfWidth) };

    /// <summary>The across-pitch place of lane <paramref name="lane"/> of <paramref name="lanes"/>, spread evenly over ±<paramref name="halfWidth"/>.</summary>
    public static float LaneZ(int lane, int lanes, float halfWidth) =>
        lanes <= 1 ? 0f : -halfWidth + (2f * halfWidth * (lane % lanes) / (lanes - 1));

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
