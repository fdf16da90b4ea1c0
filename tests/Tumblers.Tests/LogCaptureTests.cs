/*
 * Checks which log entries reach a capture or a routed sink, and what becomes of text that cannot
 * be encoded. Log.Capture and Log.Route listen until the value they return is disposed, so the
 * using blocks mark the span each test measures. ListSink keeps the messages it is given and
 * ThrowingSink fails on each of them; routed together they show that one sink's failure does not
 * reach the other.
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

        // Task.Run carries the caller's execution context to the pool thread, so the outer capture
        // hears this entry too, while the capture opened inside holds it alone.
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

    [Fact]
    public void Debug_entries_are_captured_but_the_log_file_leaves_them_out_unless_asked()
    {
        var folder = Directory.CreateTempSubdirectory("tumblers-log-");
        try
        {
            var quiet = Path.Combine(folder.FullName, "quiet.log");
            var chatty = Path.Combine(folder.FullName, "chatty.log");
            using var capture = Log.Capture();
            // This block has to end before the files are read back, since leaving it disposes the
            // sinks that hold them.
            using (var quietSink = new FileLogSink(quiet))
            using (var chattySink = new FileLogSink(chatty, LogLevel.Debug))
            using (Log.Route(quietSink))
            using (Log.Route(chattySink))
            {
                Log.Debug("Offmesh jump");
                Log.Info("Level started");
            }

            Assert.Equal(["Offmesh jump"], capture.Messages(LogLevel.Debug));
            // Cuts each line two characters after its first "]", which drops the prefix and the
            // space and leaves the message.
            Assert.Equal(["Level started"], File.ReadAllLines(quiet).Select(line => line[(line.IndexOf(']') + 2)..]));
            Assert.Equal(["Offmesh jump", "Level started"], File.ReadAllLines(chatty).Select(line => line[(line.IndexOf(']') + 2)..]));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private sealed class ListSink : ILogSink
    {
        public List<string> Messages { get; } = [];

        public void Write(in LogEntry entry)
        {
            // Entries may come from any thread that logs into the route, and a List does not stand
            // concurrent writes.
            lock (Messages)
            {
                Messages.Add(entry.Message);
            }
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new System.Text.EncoderFallbackException("cannot encode");
    }

    [Fact]
    public void A_route_takes_its_own_flow_and_the_threads_it_starts_and_nobody_else_s()
    {
        var sink = new ListSink();
        // A thread takes over the execution context when it is started, not when it is created.
        // This one starts after the route has ended, the worker while it is open.
        var neighbour = new Thread(() => Log.Info("from a test beside it"));
        using (Log.Route(sink))
        {
            Log.Info("the run");
            var worker = new Thread(() => Log.Info("the run's writer thread"));
            worker.Start();
            worker.Join();
        }

        neighbour.Start();
        neighbour.Join();
        Log.Info("after the run");

        Assert.Equal(["the run", "the run's writer thread"], sink.Messages);
    }

    [Fact]
    public void A_sink_that_cannot_encode_an_entry_loses_that_entry_and_nothing_else()
    {
        var sink = new ListSink();
        // The throwing sink fails on both entries below; neither the caller nor the sink routed
        // beside it may notice.
        using var throwing = Log.Route(new ThrowingSink());
        using var route = Log.Route(sink);

        // A high surrogate without its low half has no valid UTF-8 form, yet the list must receive
        // it unchanged.
        Log.Warning("half a pair \uD800 here");
        Log.Info("next");

        Assert.Equal(["half a pair \uD800 here", "next"], sink.Messages);
    }

    // Attribute texts cannot hold half a surrogate pair, so the cases name their code units as "{D800}".
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("pair {D83D}{DE00} kept", "pair {D83D}{DE00} kept")]
    [InlineData("lone {D800} high", "lone {FFFD} high")]
    [InlineData("lone low {DC00}", "lone low {FFFD}")]
    [InlineData("ends high {D83D}", "ends high {FFFD}")]
    [InlineData("{DE00}{D83D} swapped", "{FFFD}{FFFD} swapped")]
    public void The_console_prints_half_a_surrogate_pair_as_a_replacement_sign(string text, string printed)
    {
        // Turns "{D83D}" into the single code unit 0xD83D. Input and expectation both pass through
        // it, so "{DE00}{D83D}", a low half before a high one, is expected as two U+FFFD signs.
        static string Units(string pattern) => System.Text.RegularExpressions.Regex.Replace(
            pattern, "\\{([0-9A-F]{4})\\}", match => ((char)Convert.ToInt32(match.Groups[1].Value, 16)).ToString());

        Assert.Equal(Units(printed), ConsoleLogSink.Printable(Units(text)));
    }
}
