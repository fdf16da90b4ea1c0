/*
 * Checks how a number of seconds is split into two whole units and handed to the pattern for its
 * range, first through the English texts and then through recording delegates.
 */
using Tumblers.Utils;
using Formatting = Tumblers.Utils.TimeUtils;

namespace Tumblers.Tests.Platform.Time;

public sealed class TimeUtilsTests
{
    /// <summary>
    /// Fractions are dropped and seconds are not padded: 125 is 2 * 60 + 5, giving 2:5. Negative
    /// fractions and NaN read as zero.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "0:59")]
    [InlineData(125f, "2:5")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3600f, "1h 0m")]
    [InlineData(86399f, "23h 59m")]
    [InlineData(25 * 3600f, "1d 1h")]
    [InlineData(0f, "0:0")]
    [InlineData(-0.4f, "0:0")]
    [InlineData(float.NaN, "0:0")]
    public void Remaining_times_read_in_minutes_hours_or_days(float seconds, string expected) =>
        Assert.Equal(expected, Formatting.FormatTime(seconds, TimeFormats.English));

    [Fact]
    public void Each_range_uses_its_own_pattern()
    {
        var calls = new List<string>();
        var recording = new TimeFormats(
            (d, h) => Record(calls, "DH", d, h), (h, m) => Record(calls, "HM", h, m), (m, s) => Record(calls, "MS", m, s));

        Formatting.FormatTime(59.9f, recording);
        Formatting.FormatTime(3600f, recording);
        Formatting.FormatTime(25 * 3600f, recording);

        // 25 * 3600 seconds is one day and one hour, so only the day pattern runs, with 1 and 1.
        Assert.Equal(["MS 0 59", "HM 1 0", "DH 1 1"], calls);
    }

    private static string Record(List<string> calls, string pattern, int first, int second)
    {
        calls.Add($"{pattern} {first} {second}");
        return string.Empty;
    }
}
