using System.Diagnostics;
using Tumblers.Autoplay;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// A long run in one process: N headless autoplay series sessions on the authored catalogue, with the store in a
/// file and the analytics in a temporary data directory, as a player's process keeps them. Reports the managed
/// heap (after a full collection) and the resident memory (after the collector has given back its empty regions)
/// after the first ten sessions and after the last, and
/// the error and exception lines logged over the run (their distinct messages go to standard error).
/// </summary>
internal sealed class SoakBenchmark : IBenchmark
{
    private const int FirstSessions = 10;

    // Five seconds of the fixed clock: long enough for the scenes of a session that ended to be unloaded.
    private const int SettleFrames = 300;

    public string Name => "soak";

    public string Description => "N headless autoplay sessions (default 30) in one process: memory after the first and last ten, errors logged";

    public void Run(BenchContext context)
    {
        var sessions = context.CountArgument(30);
        var directory = Directory.CreateTempSubdirectory("tumblers-soak-").FullName;
        var errors = new ErrorLines();
        Log.AddSink(errors);
        try
        {
            using var store = new FileKeyValueStore(Path.Combine(directory, "prefs.json"));
            store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
            var engine = new Engine(store, new Screen(1280, 720), new DataDirectory(directory));
            var game = new TumblersGame(engine, sdk: new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant)) { Seed = 7 };
            game.Start();
            var host = new HeadlessHost(engine);

            // Both marks are taken on the idle menu after the sessions, once the last session's scenes are gone:
            // on the frame a session ends, its level may still be loaded or not, which alone moves the heap by 10 %.
            var firstSessions = Math.Min(FirstSessions, sessions);
            var played = Play(engine, game, host, firstSessions);
            var (heapFirst, rssFirst) = Memory();
            var (heapLast, rssLast) = (heapFirst, rssFirst);
            if (sessions > firstSessions)
            {
                played += Play(engine, game, host, sessions - firstSessions);
                (heapLast, rssLast) = Memory();
            }

            engine.Shutdown();
            const double MiB = 1024.0 * 1024.0;
            context.Report("sessions", played, "sessions");
            context.Report("heap-first", heapFirst / MiB, "MiB");
            context.Report("heap-last", heapLast / MiB, "MiB");
            context.Report("rss-first", rssFirst / MiB, "MiB");
            context.Report("rss-last", rssLast / MiB, "MiB");
            context.Report("heap-growth", 100.0 * (heapLast - heapFirst) / heapFirst, "%");
            context.Report("errors", errors.Count, "lines");
            foreach (var (message, count) in errors.Distinct())
            {
                Console.Error.WriteLine($"soak: {count} x {message}");
            }
        }
        finally
        {
            Log.RemoveSink(errors);
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>Plays <paramref name="sessions"/> autoplay sessions from the menu, then lets the menu stand for a few seconds.</summary>
    private static int Play(Engine engine, TumblersGame game, HeadlessHost host, int sessions)
    {
        var driver = new AutoplayDriver(engine, () => game.Container) { Sessions = sessions };
        driver.Start();
        while (!driver.IsDone)
        {
            host.Step();
        }

        for (var frame = 0; frame < SettleFrames; frame++)
        {
            host.Step();
        }

        return driver.Report.CompletedSessions;
    }

    private static (long Heap, long Rss) Memory()
    {
        var heap = GC.GetTotalMemory(forceFullCollection: true);

        // The collector keeps the regions a burst of allocation emptied, hundreds of MiB of them after a level,
        // and hands them back only over time: the resident memory would show how much the last seconds allocated,
        // not what the process holds. An aggressive collection gives them back before the reading.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return (heap, process.WorkingSet64);
    }

    /// <summary>Counts the error and exception lines logged on any thread, and keeps their distinct messages.</summary>
    private sealed class ErrorLines : ILogSink
    {
        private readonly Lock _lock = new();
        private readonly Dictionary<string, int> _messages = new(StringComparer.Ordinal);

        public int Count { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Level < LogLevel.Error)
            {
                return;
            }

            lock (_lock)
            {
                Count++;
                _messages[entry.Message] = _messages.GetValueOrDefault(entry.Message) + 1;
            }
        }

        public List<(string Message, int Count)> Distinct()
        {
            lock (_lock)
            {
                return [.. _messages.Select(m => (m.Key, m.Value))];
            }
        }
    }
}
