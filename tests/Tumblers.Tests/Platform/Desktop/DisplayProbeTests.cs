/*
 * Checks that DisplayProbe.CanOpen refuses null, empty and unreachable display names and accepts
 * the one in DISPLAY, a case skipped when WindowFact finds no display.
 */
using Tumblers.Platform.Desktop;

namespace Tumblers.Tests.Platform.Desktop;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(":4711")]
    [InlineData("no-such-host.invalid:0")]
    public void A_display_that_is_not_there_cannot_be_opened(string? name)
    {
        Assert.False(DisplayProbe.CanOpen(name));
    }

    [WindowFact]
    public void The_display_of_this_run_can_be_opened()
    {
        Assert.True(DisplayProbe.CanOpen(Environment.GetEnvironmentVariable("DISPLAY")));
    }
}
