/*
 * Checks that a GameClockTime laid over a GameClock advances with frame time from its given start,
 * and that a game started with a pinned clock settles its trusted time on that clock.
 */
using Tumblers.Platform.Loop;
using Tumblers.Tests.Startup;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.Time;

public class PinnedClockTests
{
    [Fact]
    public void The_device_clocks_move_on_by_game_time_from_the_pinned_start()
    {
        var clock = new GameClock();
        var time = new GameClockTime(clock, new DateTimeOffset(2027, 3, 4, 5, 6, 7, TimeSpan.FromHours(2)), uptimeAtStartSeconds: 100);
        // This frame and the 119 in the loop make 120 frames of 1/60 s, two seconds: 05:06:07 at
        // +02:00 is 03:06:07 UTC and becomes 03:06:09, while uptime goes from 100 to 102.
        clock.BeginFixedFrame(1f / 60f);
        for (var frame = 1; frame < 120; frame++)
        {
            clock.BeginFixedFrame(1f / 60f);
        }

        // Float frame times add up to a hair over two seconds.
        Assert.Equal(new DateTimeOffset(2027, 3, 4, 3, 6, 9, TimeSpan.Zero), time.GetUtcNow(), TimeSpan.FromMilliseconds(1));
        Assert.Equal(102, time.UptimeSeconds, precision: 6);
    }

    [Fact]
    public void A_game_with_pinned_clocks_settles_its_trusted_time_on_them()
    {
        var start = new DateTimeOffset(2031, 7, 8, 9, 0, 0, TimeSpan.Zero);
        var game = TestGame.Started(clockStart: start);
        game.Host.RunFrames(30);

        var elapsed = TimeSpan.FromSeconds(game.Engine.Clock.UnscaledTime);
        var now = game.Resolve<TimeManager>().GetDateTime;

        // The trusted time may trail the frames already run, but may not pass them.
        Assert.InRange(now - start.UtcDateTime, TimeSpan.Zero, elapsed);
        Assert.Equal(start.UtcDateTime + elapsed, game.Resolve<GameClockTime>().GetUtcNow().UtcDateTime, TimeSpan.FromMilliseconds(1));
    }
}
