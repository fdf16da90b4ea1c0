/*
 * Checks that a log capture receives what its own flow logs while it is open, and that the outer
 * capture also receives what nested captures record, including one opened inside a task the test
 * starts and awaits.
 */
using Tumblers.Platform.Logging;

namespace Tumblers.Tests;

public class LogCaptureTests
{
    [Fact]
    public async Task Capture_sees_only_its_own_flow_and_nested_captures_feed_the_outer_one()
    {
        using var outer = Log.Capture();
        Log.Warning("outer");
        using (var inner = Log.Capture())
        {
            Log.Error("inner");
            Assert.Equal(["inner"], inner.Messages(LogLevel.Error));
        }

        await Task.Run(() =>
        {
            using var other = Log.Capture();
            Log.Info("elsewhere");
            Assert.Single(other.Entries);
        });

        Assert.True(outer.Contains(LogLevel.Warning, "outer"));
        Assert.True(outer.Contains(LogLevel.Error, "inner"));
        Assert.Contains(outer.Entries, e => e.Message == "elsewhere");
    }
}
