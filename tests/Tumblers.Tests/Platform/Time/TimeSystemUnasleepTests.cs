/*
 * Checks a time source that derives the current UTC time from a saved anchor (a time paired with
 * an uptime reading) plus the uptime passed since. Source wires the success and fail callbacks to
 * a list and loads the saved text; a test then calls TryUpdateDateTime and compares the list with
 * the one outcome it expects. Other tests cover taking a new anchor with GetDataForSave, a counter
 * that throws, and the real desktop counter.
 */
using Tumblers.Platform.Logging;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.Time;

public sealed class TimeSystemUnasleepTests
{
    /// <summary>
    /// Uptime 5000 belongs to 10:00:00 UTC, so a reading of 8600 means 3600 seconds later,
    /// 11:00:00.
    /// </summary>
    private const string Anchor = "{\"DateTime\":\"2024-05-01T10:00:00Z\",\"Unasleep\":5000}";

    /// <summary>
    /// The callbacks are set before the saved text is loaded, so an outcome raised while loading
    /// would also land in the list and break the single-entry checks. Passing null skips loading
    /// and leaves the source without an anchor.
    /// </summary>
    private static (TimeSystemUnasleep Source, List<string> Outcomes) Source(double uptime, string? saved = Anchor)
    {
        var source = new TimeSystemUnasleep(new FakeUptime(uptime));
        var outcomes = new List<string>();
        source.OnSuccessTimeUpdate = () => outcomes.Add("success");
        source.OnFailTimeUpdate = () => outcomes.Add("fail");
        if (saved is not null)
        {
            source.SetDataForSave(saved);
        }

        return (source, outcomes);
    }

    [Fact]
    public void The_time_is_the_anchor_plus_the_uptime_passed_since()
    {
        var (source, outcomes) = Source(uptime: 8600);

        source.TryUpdateDateTime();

        Assert.Equal(["success"], outcomes);
        Assert.Equal(new DateTime(2024, 5, 1, 11, 0, 0, DateTimeKind.Utc), source.DateTime);
        Assert.Equal(DateTimeKind.Utc, source.DateTime.Kind);
    }

    /// <summary>
    /// A failure is reported through the callback, not thrown. In the first case 4000 is below the
    /// anchor's 5000, so the elapsed time would be negative.
    /// </summary>
    [Theory]
    [InlineData(4000, Anchor)]                                                       // rebooted since the anchor
    [InlineData(0, Anchor)]                                                          // no uptime yet
    [InlineData(-1, Anchor)]                                                         // counter not available
    [InlineData(8600, null)]                                                         // no anchor at all
    [InlineData(8600, "{\"DateTime\":\"0001-01-01T00:00:00\",\"Unasleep\":5000}")] // empty anchor
    [InlineData(8600, "{\"DateTime\":\"2024-05-01T10:00:00Z\",\"Unasleep\":-1}")]  // anchor taken without a counter
    public void The_source_fails_when_it_cannot_count_from_an_anchor(double uptime, string? saved)
    {
        var (source, outcomes) = Source(uptime, saved);

        source.TryUpdateDateTime();

        Assert.Equal(["fail"], outcomes);
    }

    [Fact]
    public void A_damaged_anchor_is_logged_and_the_next_try_fails()
    {
        // Capturing starts before the source is built, because loading the anchor is already part
        // of what may log.
        using var capture = Log.Capture();
        var (source, outcomes) = Source(uptime: 8600, saved: "{\"DateTime\":");

        source.TryUpdateDateTime();

        Assert.Equal(["fail"], outcomes);
        var logged = Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);
        Assert.Equal("TimeSystemUnasleep: Parse Exception. String data: {\"DateTime\":", logged.Message);
    }

    /// <summary>
    /// These texts are well-formed JSON, but the time lies outside the accepted years (1999 and
    /// 2201 are both refused) or the uptime is not a finite number. They must end in the same log
    /// message as broken JSON, with the whole saved text appended.
    /// </summary>
    [Theory]
    [InlineData("{\"DateTime\":\"9999-12-31T23:59:59Z\",\"Unasleep\":5000}")]
    [InlineData("{\"DateTime\":\"2201-01-01T00:00:00Z\",\"Unasleep\":5000}")]
    [InlineData("{\"DateTime\":\"1999-12-31T23:59:59Z\",\"Unasleep\":5000}")]
    [InlineData("{\"DateTime\":\"2024-05-01T10:00:00Z\",\"Unasleep\":\"NaN\"}")]
    [InlineData("{\"DateTime\":\"2024-05-01T10:00:00Z\",\"Unasleep\":\"Infinity\"}")]
    [InlineData("{\"DateTime\":\"2024-05-01T10:00:00Z\",\"Unasleep\":\"-Infinity\"}")]
    public void An_anchor_that_cannot_be_counted_from_is_logged_like_a_damaged_one(string saved)
    {
        using var capture = Log.Capture();
        var (source, outcomes) = Source(uptime: 8600, saved);

        source.TryUpdateDateTime();

        Assert.Equal(["fail"], outcomes);
        var logged = Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);
        Assert.Equal("TimeSystemUnasleep: Parse Exception. String data: " + saved, logged.Message);
    }

    [Fact]
    public void An_anchor_near_the_end_of_the_trusted_years_does_not_count_past_them()
    {
        // The anchor itself is within range, but two days of uptime (2 * 86400 seconds) carry
        // 2200-12-31 to 2201-01-02, so the limit has to hold for the sum too.
        var (source, outcomes) = Source(uptime: 5000 + 2 * 86400, "{\"DateTime\":\"2200-12-31T00:00:00Z\",\"Unasleep\":5000}");

        source.TryUpdateDateTime();

        Assert.Equal(["fail"], outcomes);
    }

    [Theory]
    [InlineData(double.NaN, 2024)]
    [InlineData(double.PositiveInfinity, 2024)]
    [InlineData(-1, 2024)]
    [InlineData(8600, 9999)]
    public void No_anchor_is_kept_without_a_countable_uptime_or_a_sane_time(double uptime, int year)
    {
        // Source has loaded the default anchor by now, so the null check below also shows that a
        // refused save drops the earlier anchor instead of keeping it.
        var (source, _) = Source(uptime);

        var text = source.GetDataForSave(new DateTime(year, 5, 1, 11, 0, 0, DateTimeKind.Utc));

        Assert.Equal(string.Empty, text);
        Assert.Null(source.Anchor);
    }

    [Fact]
    public void A_new_anchor_is_compact_json_of_the_given_time_and_the_uptime_now_and_is_used_at_once()
    {
        var uptime = new FakeUptime(8600);
        var source = new TimeSystemUnasleep(uptime);

        var text = source.GetDataForSave(new DateTime(2024, 5, 1, 11, 0, 0, DateTimeKind.Utc));
        // The counter moves 60 seconds past the 8600 stored in the new anchor, so the update must
        // give 11:01:00 without the text being loaded back first.
        uptime.Seconds = 8660;
        source.TryUpdateDateTime();

        Assert.Equal("{\"DateTime\":\"2024-05-01T11:00:00Z\",\"Unasleep\":8600}", text);
        Assert.Equal(new DateTime(2024, 5, 1, 11, 1, 0, DateTimeKind.Utc), source.DateTime);
    }

    /// <summary>
    /// The exception is turned into -1, a reading with which the source fails to update, and is
    /// logged once.
    /// </summary>
    [Fact]
    public void A_failing_uptime_counter_reads_as_not_available()
    {
        using var capture = Log.Capture();
        var source = new TimeSystemUnasleep(new ThrowingUptime());

        Assert.Equal(-1, source.GetTimeUnasleep());
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_desktop_counter_reads_a_positive_uptime()
    {
        var first = new TimeSystemUnasleepDesktop().GetTimeUnasleep();
        var second = new TimeSystemUnasleepDesktop().GetTimeUnasleep();

        // Two separate instances are read, so the count must not start with the object. Equal
        // readings are allowed, as the two calls may fall within one tick.
        Assert.True(first > 0);
        Assert.True(second >= first);
    }

    private sealed class ThrowingUptime : ITimeUnasleep
    {
        public double GetTimeUnasleep() => throw new DllNotFoundException("no counter here");
    }
}
