/*
 * Tests two helpers of GameTools: the conversion of a time to milliseconds and the Android toast.
 * The time tests cover both a plain date and a clock with its own time zone, and the toast tests
 * run once with a started game attached and once after it has been detached.
 */
using Nox;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Publisher;

public class GameToolsTests
{
    /// <summary>
    /// The date's fields are counted as they read, without a shift to UTC, so the expected numbers
    /// hold in whatever zone the tests run. One day is 24 * 3600 * 1000 = 86,400,000.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0L)]
    [InlineData(1970, 1, 2, 0, 0, 0, 86_400_000L)]
    [InlineData(2024, 2, 29, 12, 30, 15, 1_709_209_815_000L)]
    public void TimeInMillis_counts_milliseconds_since_1970_on_the_wall_clock(int year, int month, int day, int hour, int minute, int second, long expected)
    {
        var local = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
        Assert.Equal(expected, GameTools.timeInMillis(local));
    }

    [Fact]
    public void TimeInMillis_reads_the_local_time_of_the_clock_it_is_given_not_utc()
    {
        // 09:30:15 UTC is 12:30:15 on a wall clock three hours ahead.
        var clock = new ZonedClock(new DateTimeOffset(2024, 2, 29, 9, 30, 15, TimeSpan.Zero), TimeSpan.FromHours(3));

        Assert.Equal(1_709_209_815_000L, GameTools.timeInMillis(clock));
    }

    /// <summary>
    /// The base class works out local time from these two members, so overriding them fixes both
    /// the moment and the zone. The custom zone has no daylight saving, which keeps the offset
    /// constant.
    /// </summary>
    private sealed class ZonedClock(DateTimeOffset utcNow, TimeSpan offset) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => utcNow;

        public override TimeZoneInfo LocalTimeZone { get; } = TimeZoneInfo.CreateCustomTimeZone("Ahead", offset, "Ahead", "Ahead");
    }

    [Fact]
    public void A_toast_shows_for_the_long_duration_on_the_attached_screen()
    {
        var game = TestGame.Started();

        GameTools.AndroidToast("hello");

        Assert.Equal("hello", game.Engine.Toast.Text);
        // No frame has run since the toast was shown, so its full time is still left.
        Assert.Equal(Toast.LongSeconds, game.Engine.Toast.SecondsLeft);
    }

    [Fact]
    public void A_toast_without_a_screen_only_reaches_the_log()
    {
        using var capture = Log.Capture();
        TestGame.Started();
        // Has to come after the start, which attaches the game's screen; this takes it away again
        // for the current flow.
        EngineScope.EnterFlow(null);

        GameTools.AndroidToast("hello");

        Assert.True(capture.Contains(LogLevel.Warning, "Toast with no screen: hello"));
    }
}
