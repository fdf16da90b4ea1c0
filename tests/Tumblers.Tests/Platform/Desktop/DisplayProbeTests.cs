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

    // Each connection here leaves the X server without clients of this process but the probe's; were the probe's
    // closed, the server would reset after every one and now and then turn the next away, as it did the next window.
    [WindowFact]
    public void Once_probed_the_display_takes_every_connection_made_after_the_last_one_closed()
    {
        Assert.True(DisplayProbe.HasDisplay());
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var refused = 0;
        for (var i = 0; i < 1500; i++)
        {
            if (!DisplayProbe.CanOpen(display))
            {
                refused++;
            }
        }

        Assert.Equal(0, refused);
    }
}
