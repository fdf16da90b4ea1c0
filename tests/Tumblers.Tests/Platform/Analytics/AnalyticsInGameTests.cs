/*
 * Runs the whole game against a temporary data directory and inspects the analytics file it leaves
 * there. An event goes from AnalyticDataManager or AppMetricaWrapper into the running game, frames
 * are stepped, and the engine is shut down before the file is read as one JSON object per line.
 * Each test instance has its own directory, created in the constructor and deleted in Dispose.
 */
using System.Text.Json;
using Tumblers.Analytics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Analytics;

public sealed class AnalyticsInGameTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time from sharing a file.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "tumblers-game-an-" + Guid.NewGuid().ToString("N"));

    public AnalyticsInGameTests() => Directory.CreateDirectory(_directory);

    private string AnalyticsPath => Path.Combine(_directory, AnalyticDataManager.FileName);

    /// <summary>
    /// Recursive, because the directory holds the analytics file or, in the unwritable case, a
    /// directory of that name.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_run_with_a_data_directory_keeps_its_events_in_the_analytics_file()
    {
        var game = TestGame.Started(data: new DataDirectory(_directory));

        game.Resolve<AnalyticDataManager>().ReportLevelStart("series", 1);
        game.Host.RunFrames(3);
        game.Engine.Shutdown();
        // The wrapper is static and can still be called once the game has ended; this event must
        // not reach the finished game's file.
        AppMetricaWrapper.ChooseLevel("after the end");

        var lines = File.ReadAllLines(AnalyticsPath).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        // The predicate allows for other events in the file and demands exactly one level start.
        var start = Assert.Single(lines, e => e.GetProperty("event").GetString() == "level_start");
        Assert.Equal(1, start.GetProperty("parameters").GetProperty("level_count").GetInt32());
        Assert.DoesNotContain(lines, e => e.GetProperty("event").GetString() == "choose_level");
    }

    [Fact]
    public void A_run_with_pinned_clocks_stamps_its_events_with_the_pinned_time()
    {
        var start = new DateTimeOffset(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);
        var game = TestGame.Started(data: new DataDirectory(_directory), clockStart: start);
        // Read after start-up and before the report, with no frame in between, so it is the very
        // time the event should carry. It may already lie past the start value.
        var pinned = game.Resolve<TimeProvider>().GetUtcNow();
        // The file keeps whole milliseconds.
        pinned = pinned.AddTicks(-(pinned.Ticks % TimeSpan.TicksPerMillisecond));

        game.Resolve<AnalyticDataManager>().ReportLevelStart("series", 1);
        game.Host.RunFrames(3);
        game.Engine.Shutdown();

        var lines = File.ReadAllLines(AnalyticsPath).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        var levelStart = Assert.Single(lines, e => e.GetProperty("event").GetString() == "level_start");
        Assert.Equal(pinned, levelStart.GetProperty("time").GetDateTimeOffset());
        // Bounds the other events as well: one stamped from a real clock, or later than the pinned
        // reading, would fall outside the range.
        Assert.All(lines, e => Assert.InRange(e.GetProperty("time").GetDateTimeOffset(), start, pinned));
    }

    [Fact]
    public void An_unwritable_analytics_file_is_reported_once_and_the_game_goes_on()
    {
        // A directory occupying the file's own path makes opening it for writing fail.
        Directory.CreateDirectory(AnalyticsPath);
        using var capture = Log.Capture();
        var game = TestGame.Started(data: new DataDirectory(_directory));
        var analytics = game.Resolve<AnalyticDataManager>();

        analytics.ReportLevelStart("series", 1);
        // A level finish is reported as urgent, unlike the level starts around it, so both kinds
        // of event meet the blocked file.
        AppMetricaWrapper.LevelFinish("series", 1, 1, "win", 80, 1, 0);
        game.Host.RunSeconds(1.5f);
        analytics.ReportLevelStart("series", 1);
        game.Host.RunFrames(5);
        game.Engine.Shutdown();

        // Counting does not depend on the file: two starts give 2, and the log line checked last
        // shows the second start still being reported after the failure.
        Assert.Equal(2, analytics.CountLevel);
        // Several events and many frames pass, yet the failure may be logged only once.
        Assert.Single(capture.Messages(LogLevel.Error), m => m.StartsWith("Analytics events cannot be written to", StringComparison.Ordinal));
        Assert.Empty(capture.Messages(LogLevel.Exception));
        Assert.True(capture.Contains(LogLevel.Info, "Analytics: level_start | level_name: series | level_count: 2 | level_random: 1"));
    }
}
