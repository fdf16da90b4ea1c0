/*
 * Checks the analytics file on a real disk: the form of its lines, when buffered events are
 * written, how full files are rotated and what happens when writing fails. Each test has its own
 * temporary directory, deleted afterwards. Opened turns periodic writing off, so events stay in
 * memory until a flush, a dispose or an urgent event. ReportNumbered writes events carrying a
 * running number, and NumbersIn reads those numbers back, so lost, repeated or misplaced lines
 * show up as a wrong sequence.
 */
using System.Text.Json;
using Tumblers.Platform.Analytics;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Analytics;

public sealed class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// The second and the 250 milliseconds are not zero, so the expected line shows that fractions
    /// of a second are kept.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 0, 1, 250, DateTimeKind.Utc);

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "tumblers-an-" + Guid.NewGuid().ToString("N"));

    public AnalyticsFileTests() => Directory.CreateDirectory(_directory);

    private string FilePath => Path.Combine(_directory, "analytics.jsonl");

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    // Only Flush and Dispose write, so a test decides when the disk is touched.
    private AnalyticsFile Opened(long maxBytes = AnalyticsFile.DefaultMaxBytes, int keptFiles = AnalyticsFile.DefaultKeptFiles) =>
        new(FilePath, maxBytes, keptFiles, Timeout.InfiniteTimeSpan);

    private static KeyValuePair<string, object?>[] Parameters(params (string Key, object? Value)[] pairs) =>
        Array.ConvertAll(pairs, p => new KeyValuePair<string, object?>(p.Key, p.Value));

    /// <summary>
    /// Reports the numbers from `from` up to, but not including, from + count. Passing 10 and 7
    /// gives 10 to 16.
    /// </summary>
    private static void ReportNumbered(AnalyticsFile file, int from, int count)
    {
        for (var i = from; i < from + count; i++)
        {
            file.Report("tick", Parameters(("n", i)), Noon, urgently: false);
        }
    }

    /// <summary>
    /// Parses every line by itself, so a torn or merged line makes the test fail rather than being
    /// skipped.
    /// </summary>
    private static List<int> NumbersIn(string path) =>
        File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.GetProperty("parameters").GetProperty("n").GetInt32()).ToList();

    [Fact]
    public void Each_event_is_one_line_with_utc_time_name_and_typed_parameters_in_order()
    {
        // The block ends before the file is read because disposing is what writes the two events.
        using (var file = Opened())
        {
            // Hands over local time, which the file must turn back into UTC. On a machine set to
            // UTC just the kind of the value differs.
            var local = DateTime.SpecifyKind(Noon, DateTimeKind.Utc).ToLocalTime();
            file.Report("video_ads_watch", Parameters(("ad_type", "rewarded"), ("connection", true), ("level_count", 3), ("gone", null)), local, false);
            file.Report("choose_level", Parameters(("level_name", "höhe \"x\"")), Noon, false);
        }

        var lines = File.ReadAllLines(FilePath);
        Assert.Equal(
            "{\"time\":\"2026-03-14T12:00:01.250Z\",\"event\":\"video_ads_watch\",\"parameters\":" +
            "{\"ad_type\":\"rewarded\",\"connection\":true,\"level_count\":3,\"gone\":null}}",
            lines[0]);
        Assert.Equal("höhe \"x\"", JsonDocument.Parse(lines[1]).RootElement.GetProperty("parameters").GetProperty("level_name").GetString());
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void Events_wait_in_memory_until_flushed_and_dispose_writes_the_rest()
    {
        var file = Opened();
        ReportNumbered(file, 0, 2);
        Assert.False(File.Exists(FilePath));

        file.Flush();
        ReportNumbered(file, 2, 1);
        Assert.Equal([0, 1], NumbersIn(FilePath));

        file.Dispose();
        // An event reported after disposal is dropped without an exception, so the numbers stay 0,
        // 1, 2.
        file.Report("late", [], Noon, false);
        Assert.Equal([0, 1, 2], NumbersIn(FilePath));
    }

    [Fact]
    public void An_urgent_event_is_written_by_the_timer_without_a_flush()
    {
        using var file = Opened();

        file.Report("level_finish", Parameters(("result", "win")), Noon, urgently: true);

        // The file is still open and was never flushed, so the text can only come from the urgent
        // request. The write happens on another thread, hence the polling, with 30 seconds as the
        // limit for slow machines.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(FilePath) && File.ReadAllText(FilePath).Contains("level_finish"), TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void A_later_run_appends_to_the_file_of_an_earlier_one()
    {
        using (var first = Opened())
        {
            ReportNumbered(first, 0, 2);
        }

        using (var second = Opened())
        {
            ReportNumbered(second, 2, 2);
        }

        Assert.Equal([0, 1, 2, 3], NumbersIn(FilePath));
    }

    [Fact]
    public void A_full_file_moves_aside_and_only_the_newest_copies_are_kept()
    {
        // Measures a real line instead of assuming its length. The numbers used below have two
        // digits like the measured 10, so their lines are equally long.
        var lineBytes = new FileInfo(WriteOneLineFile()).Length;
        // Removes the measured line, which would otherwise take up a third of the first file.
        File.Delete(FilePath);

        // Three lines fit a file; 14 lines make five files, of which the current one and two copies stay.
        using (var file = Opened(maxBytes: lineBytes * 3, keptFiles: 2))
        {
            ReportNumbered(file, 10, 7);
            // Flushing after 10 to 16 leaves a file holding 16 alone. The next batch must fill it
            // with 17 and 18 before moving it aside, so the limit counts bytes from earlier
            // writes. Then 19 to 21 fill another file, 22 and 23 stay in the current one, and 10
            // to 15 are gone.
            file.Flush();
            ReportNumbered(file, 17, 7);
        }

        Assert.Equal([22, 23], NumbersIn(FilePath));
        Assert.Equal([19, 20, 21], NumbersIn(Path.Combine(_directory, "analytics.1.jsonl")));
        Assert.Equal([16, 17, 18], NumbersIn(Path.Combine(_directory, "analytics.2.jsonl")));
        Assert.False(File.Exists(Path.Combine(_directory, "analytics.3.jsonl")));
        Assert.All(Directory.GetFiles(_directory), path => Assert.True(new FileInfo(path).Length <= lineBytes * 3));
    }

    [Fact]
    public void Without_kept_copies_a_full_file_starts_over()
    {
        var lineBytes = new FileInfo(WriteOneLineFile()).Length;

        // The measured line stays in the file: 11 joins it, 12 no longer fits.
        using (var file = Opened(maxBytes: lineBytes * 2, keptFiles: 0))
        {
            ReportNumbered(file, 11, 2);
        }

        // The file held 10 and 11 when 12 arrived; with no copies to keep, both are discarded.
        Assert.Equal([12], NumbersIn(FilePath));
        Assert.Single(Directory.GetFiles(_directory));
    }

    [Fact]
    public void A_refused_file_is_logged_once_and_later_events_are_dropped_without_throwing()
    {
        // A directory in the file's place cannot be opened for writing, not even by root.
        Directory.CreateDirectory(FilePath);
        using var capture = Log.Capture();
        var file = Opened();

        ReportNumbered(file, 0, 3);
        file.Flush();
        ReportNumbered(file, 3, 3);
        file.Flush();
        file.Dispose();

        Assert.True(file.Failed);
        // Two flushes and a dispose follow the reports, yet one error is expected, so the failure
        // must be remembered after the first attempt.
        var error = Assert.Single(capture.Messages(LogLevel.Error));
        // The middle of the message is the system's own reason, which differs between platforms,
        // so just the start and the end are compared.
        Assert.StartsWith($"Analytics events cannot be written to {FilePath}: ", error, StringComparison.Ordinal);
        Assert.EndsWith("; from now on they reach the log only", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(100, -1)]
    public void Sizes_that_make_no_sense_are_refused(long maxBytes, int keptFiles) =>
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => new AnalyticsFile(FilePath, maxBytes, keptFiles));

    /// <summary>
    /// Leaves a file with the single event 10 on disk and returns its path; callers that need an
    /// empty start must delete it.
    /// </summary>
    private string WriteOneLineFile()
    {
        using (var file = Opened())
        {
            ReportNumbered(file, 10, 1);
        }

        return FilePath;
    }
}
