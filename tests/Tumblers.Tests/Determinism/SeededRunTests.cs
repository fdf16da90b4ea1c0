using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Determinism;

/// <summary>
/// A seeded headless run is a function of its arguments: the same series played twice in this process,
/// one game after the other, and once by the built executable gives the same report and the same bodies,
/// to the bit, at every second of game time; so do games played side by side, in turn on one thread or on two
/// threads at once.
/// </summary>
public sealed class SeededRunTests : IDisposable
{
    // Seed 2 plays three levels in its one session: the player goes through a race and a hexagon arena and out
    // in a party arena.
    private const int Seed = 2;
    private const int Sessions = 1;

    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-seeded-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_seeded_autoplay_repeats_in_one_process_and_in_the_executable()
    {
        using var child = SeededRun.StartChild(Seed, Sessions, _directory);

        var first = SeededRun.Play(Seed, Sessions);
        var second = SeededRun.Play(Seed, Sessions);
        var executable = child.Finish();

        AssertSame(first, second);
        AssertSame(first, executable);
        Assert.Contains("\"qualified\": true", first.Report, StringComparison.Ordinal);
        Assert.Contains("\"qualified\": false", first.Report, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Seeded_games_side_by_side_in_one_process_repeat_each_other()
    {
        var alone = SeededRun.Play(Seed, Sessions);

        var inTurn = SeededRun.PlayInTurn(Seed, Sessions, games: 2);
        var onTwoThreads = await Task.WhenAll(
            Task.Factory.StartNew(() => SeededRun.Play(Seed, Sessions), TaskCreationOptions.LongRunning),
            Task.Factory.StartNew(() => SeededRun.Play(Seed, Sessions), TaskCreationOptions.LongRunning));

        foreach (var outcome in inTurn.Concat(onTwoThreads))
        {
            AssertSame(alone, outcome);
        }
    }

    private static void AssertSame(SeededOutcome expected, SeededOutcome actual)
    {
        Assert.Equal(expected.Report, actual.Report);
        // The first differing line names the second of game time in which the runs parted.
        Assert.NotEmpty(expected.Trace);
        Assert.Equal(expected.Trace.Count, actual.Trace.Count);
        for (var i = 0; i < expected.Trace.Count; i++)
        {
            Assert.Equal(expected.Trace[i], actual.Trace[i]);
        }
    }
}
