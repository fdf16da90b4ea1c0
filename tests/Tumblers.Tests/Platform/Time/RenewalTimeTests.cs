/*
 * Pins the date arithmetic behind renewals with tables of literal times. NextAfter steps from a
 * day start in whole periods to a moment strictly later than now, AddSeconds clamps to the range
 * of DateTime, and IsPeriod tells which periods NextAfter accepts.
 */
using System.Globalization;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.Time;

public sealed class RenewalTimeTests
{
    /// <summary>
    /// Reads text without a zone as UTC, so the tables give the same result in whatever time zone
    /// the tests run.
    /// </summary>
    private static DateTime At(string utc) =>
        DateTime.Parse(utc, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// A now that falls exactly on a renewal gives the following one, so 12:00 with 12-hour periods
    /// gives midnight. With 7 s periods, 20 s lies between 14 and 21 and gives 21. A period shorter
    /// than one 100 ns tick still moves on by a tick, and a renewal past the calendar becomes its
    /// last moment.
    /// </summary>
    [Theory]
    [InlineData("2024-05-01T00:00:00", 43200.0, "2024-05-01T15:00:00", "2024-05-02T00:00:00")]
    [InlineData("2024-05-01T00:00:00", 43200.0, "2024-05-01T12:00:00", "2024-05-02T00:00:00")]
    [InlineData("2024-05-01T00:00:00", 7.0, "2024-05-01T00:00:20", "2024-05-01T00:00:21")]
    [InlineData("2024-05-01T00:00:00", 1e-9, "2024-05-01T15:00:00", "2024-05-01T15:00:00.0000001")]
    [InlineData("2024-05-01T00:00:00", 1e30, "2024-05-01T15:00:00", "9999-12-31T23:59:59.9999999")]
    [InlineData("9999-12-31T00:00:00", 86400.0, "9999-12-31T20:00:00", "9999-12-31T23:59:59.9999999")]
    [InlineData("9999-12-31T00:00:00", 3600.0, "9999-12-31T20:30:00", "9999-12-31T21:00:00")]
    public void The_next_renewal_is_the_first_moment_of_the_schedule_after_now(string dayStart, double period, string now, string next)
    {
        Assert.Equal(At(next), RenewalTime.NextAfter(At(dayStart), period, At(now)));
    }

    /// <summary>
    /// NaN leaves the start unchanged, while infinity runs to the last moment.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T20:00:00", 86400.0, "9999-12-31T23:59:59.9999999")]
    [InlineData("0001-01-01T00:00:05", -60.0, "0001-01-01T00:00:00")]
    [InlineData("2024-05-01T00:00:00", double.PositiveInfinity, "9999-12-31T23:59:59.9999999")]
    [InlineData("2024-05-01T00:00:00", double.NaN, "2024-05-01T00:00:00")]
    [InlineData("2024-05-01T00:00:00", 90.5, "2024-05-01T00:01:30.5")]
    public void Adding_seconds_stops_at_the_ends_of_the_calendar(string start, double seconds, string sum)
    {
        Assert.Equal(At(sum), RenewalTime.AddSeconds(At(start), seconds));
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.NegativeInfinity)]
    public void A_schedule_needs_a_period_above_zero(double period)
    {
        Assert.False(RenewalTime.IsPeriod(period));
        Assert.Throws<ArgumentOutOfRangeException>(() => RenewalTime.NextAfter(At("2024-05-01T00:00:00"), period, At("2024-05-01T15:00:00")));
    }
}
