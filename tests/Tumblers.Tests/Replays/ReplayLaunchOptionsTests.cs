/*
 * Checks how LaunchOptions.Parse treats the --record and --replay switches. Each test splits a
 * command line on single spaces, or passes the arguments ready split, and inspects the parsed
 * options or the error text. A successful parse leaves the error null; a refused one returns null
 * with a message that names the offending switch.
 */
using Tumblers.Desktop;

namespace Tumblers.Tests.Replays;

public class ReplayLaunchOptionsTests
{
    /// <summary>
    /// The first string is the command line and the second is what PlayArguments must hold. In the
    /// second row --record, --frames and --sheet-url are dropped together with their values, while
    /// --language ru and --level 3 stay in the order given.
    /// </summary>
    [Theory]
    [InlineData("--headless --seed 3 --record r.replay --autoplay --sessions 1 --data-dir d --report x.json", "--autoplay --sessions 1")]
    [InlineData("--record r.replay --language ru --frames 600 --level 3 --sheet-url http://a.example/s", "--language ru --level 3")]
    [InlineData("--sandbox --rush --seconds 20 --record r.replay --instant-ads --window Settings", "--sandbox --rush --instant-ads --window Settings")]
    [InlineData("--record r.replay --autoplay --map 5 --restarts accept --screen map", "--autoplay --map 5 --restarts accept --screen map")]
    public void A_recording_keeps_the_arguments_that_shape_play_in_their_order(string line, string kept)
    {
        var options = LaunchOptions.Parse(line.Split(' '), out var error);

        Assert.Null(error);
        Assert.Equal("r.replay", options!.RecordPath);
        Assert.Equal(kept.Split(' '), options.PlayArguments);
    }

    [Fact]
    public void A_replay_takes_where_and_how_it_is_played()
    {
        var options = LaunchOptions.Parse(["--replay", "r.replay", "--headless", "--data-dir", "d", "--report", "x.json"], out var error)!;

        Assert.Null(error);
        Assert.Equal("r.replay", options.ReplayPath);
        Assert.True(options.Headless);
        Assert.Equal("d", options.DataDirectory);
        Assert.Equal("x.json", options.ReportPath);
    }

    /// <summary>
    /// Splitting on spaces alone leaves the tab in the third row as a real argument. It therefore
    /// passes the check for a missing value and is refused as a blank file name, with a different
    /// message.
    /// </summary>
    [Theory]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--record \t", "--record needs a file")]
    [InlineData("--record a --replay b", "--record and --replay cannot be used together")]
    [InlineData("--replay a --autoplay", "--replay plays the options it was recorded with; only --headless, --data-dir, --report and --screenshot go with it, not --autoplay")]
    [InlineData("--replay a --seed 4", "--replay plays the options it was recorded with; only --headless, --data-dir, --report and --screenshot go with it, not --seed")]
    [InlineData("--replay a --frames 10", "--replay plays the options it was recorded with; only --headless, --data-dir, --report and --screenshot go with it, not --frames")]
    public void Replay_mistakes_are_named(string line, string expected)
    {
        Assert.Null(LaunchOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }
}
