/*
 * Checks the random helpers at the edges of their input and by repeated draws. They take their
 * random source from the current engine, so the constructor enters a bare one before each test. No
 * seed is given, so the draws differ between runs and the statistical checks need wide margins.
 */
using Tumblers.Platform.Logging;
using Tumblers.Tests.Support;
using Tumblers.Utils;

namespace Tumblers.Tests.Utils;

public class RandUtilsTests
{
    public RandUtilsTests() => BareEngine.Enter();

    /// <summary>
    /// Equal bounds return min quietly. With min 5 and max 4 the result is still min, 5, but an
    /// error is logged.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, false)]
    [InlineData(5, 4, 5, true)]
    [InlineData(-3, -3, -3, false)]
    public void Degenerate_ranges_return_min(int min, int max, int expected, bool logsError)
    {
        using var logs = Log.Capture();
        Assert.Equal(expected, RandUtils.Range(min, max));
        Assert.Equal(logsError, logs.Contains(LogLevel.Error, "RandUtils: min more max!!!"));
    }

    [Fact]
    public void Range_covers_every_value_below_the_exclusive_maximum()
    {
        var seen = new bool[3];
        for (var i = 0; i < 300; i++)
        {
            var value = RandUtils.Range(0, 3);
            Assert.InRange(value, 0, 2);
            seen[value] = true;
        }

        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void GetRandomObject_picks_both_of_two_about_half_the_time()
    {
        var values = new List<string> { "a", "b" };
        var a = 0;
        // For an even pick the standard deviation is √(4000 × 0.5 × 0.5) ≈ 31.6, so four of them
        // are about 126.5, which gives the bounds 1873 and 2127.
        const int draws = 4000;
        for (var i = 0; i < draws; i++)
        {
            if (RandUtils.GetRandomObject(values) == "a")
            {
                a++;
            }
        }

        // 4 standard deviations either side of 2000.
        Assert.InRange(a, 1873, 2127);
    }

    [Fact]
    public void GetRandomObject_of_nothing_logs_and_returns_null()
    {
        using var logs = Log.Capture();
        Assert.Null(RandUtils.GetRandomObject<string>(null));
        Assert.Null(RandUtils.GetRandomObject(new List<string>()));
        // One message comes from the null list and one from the empty list.
        Assert.Equal(["List is null or empty!!!", "List is null or empty!!!"], logs.Messages(LogLevel.Error));
        Assert.Equal("only", RandUtils.GetRandomObject(new List<string> { "only" }));
    }
}
