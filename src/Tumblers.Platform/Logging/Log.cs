namespace Tumblers.Platform.Logging;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    /// <summary>Chatter for a developer chasing one subsystem: captured by tests, left out of the console and the log file.</summary>
    Debug = -1,
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>One logged message. <see cref="Exception"/> is set for <see cref="LogLevel.Exception"/> entries.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception, DateTime TimeUtc)
{
    /// <summary>A single-line text form: "2026-12-22T21:00:00.000Z [Warning] message".</summary>
    public override string ToString()
    {
        var text = $"{TimeUtc:yyyy-MM-ddTHH:mm:ss.fffZ} [{Level}] {Message}";
        return Exception is null ? text : text + Environment.NewLine + Exception;
    }
}

/// <summary>Receives log entries. Sinks may be called from any thread and must be thread-safe.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Messages go to every installed sink (console, log file) and to the captures
/// opened on the current logical flow, which is how tests assert exact messages without seeing
/// the logs of tests running beside them.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = [];
    private static readonly AsyncLocal<LogCapture?> _capture = new();
    private static readonly AsyncLocal<LogRoute?> _route = new();

    /// <summary>Logs a debug message; the console and the log file leave these out unless told otherwise.</summary>
    public static void Debug(string message) => Write(LogLevel.Debug, message, null);

    /// <summary>Logs an information message.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message, null);

    /// <summary>Logs a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    /// <summary>Logs an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message, null);

    /// <summary>Logs a caught exception; the message is the exception's own message unless one is given.</summary>
    public static void Exception(Exception exception, string? message = null) =>
        Write(LogLevel.Exception, message ?? exception.Message, exception);

    /// <summary>Installs a sink for the whole process (the host does this once at start).</summary>
    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ILogSink[] current, updated;
        do
        {
            current = Volatile.Read(ref _sinks);
            updated = [.. current, sink];
        }
        while (Interlocked.CompareExchange(ref _sinks, updated, current) != current);
    }

    /// <summary>Removes a sink installed with <see cref="AddSink"/>; returns whether it was installed.</summary>
    public static bool RemoveSink(ILogSink sink)
    {
        ILogSink[] current, updated;
        do
        {
            current = Volatile.Read(ref _sinks);
            var index = Array.IndexOf(current, sink);
            if (index < 0)
            {
                return false;
            }

            updated = [.. current[..index], .. current[(index + 1)..]];
        }
        while (Interlocked.CompareExchange(ref _sinks, updated, current) != current);
        return true;
    }

    /// <summary>
    /// Starts recording the entries logged on the current logical flow (this thread and the async
    /// continuations started from it) until the capture is disposed. Captures nest: an inner capture
    /// records its entries and hands them on to the outer one too.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(_capture.Value);
        _capture.Value = capture;
        return capture;
    }

    /// <summary>
    /// Sends the entries logged on the current logical flow (this thread, the threads and async continuations
    /// started from it) to <paramref name="sink"/> until the route is disposed: how one run of the game keeps
    /// its log file to itself when other runs share the process (tests). Routes nest like captures.
    /// </summary>
    public static IDisposable Route(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var route = new LogRoute(sink, _route.Value);
        _route.Value = route;
        return route;
    }

    internal static void EndRoute(LogRoute route)
    {
        if (_route.Value == route)
        {
            _route.Value = route.Outer;
        }
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (_capture.Value == capture)
        {
            _capture.Value = capture.Outer;
        }
    }

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        var entry = new LogEntry(level, message, exception, DateTime.UtcNow);
        for (var capture = _capture.Value; capture is not null; capture = capture.Outer)
        {
            capture.Add(entry);
        }

        for (var route = _route.Value; route is not null; route = route.Outer)
        {
            WriteTo(route.Sink, entry);
        }

        foreach (var sink in Volatile.Read(ref _sinks))
        {
            WriteTo(sink, entry);
        }
    }

    private static void WriteTo(ILogSink sink, in LogEntry entry)
    {
        try
        {
            sink.Write(entry);
        }
        catch (Exception exception) when (exception is IOException or ObjectDisposedException or System.Text.EncoderFallbackException or UnauthorizedAccessException)
        {
            // A full disk, a closed console or text the console cannot encode must not take the game down with it.
        }
    }
}

/// <summary>A sink the entries of one logical flow go to; dispose to stop.</summary>
internal sealed class LogRoute(ILogSink sink, LogRoute? outer) : IDisposable
{
    public ILogSink Sink { get; } = sink;

    public LogRoute? Outer { get; } = outer;

    public void Dispose() => Log.EndRoute(this);
}

/// <summary>The entries logged on one logical flow while the capture was open. Dispose to stop.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _lock = new();

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    /// <summary>A copy of the entries recorded so far, in logging order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>The messages of one level, in logging order.</summary>
    public IReadOnlyList<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    /// <summary>Whether an entry of <paramref name="level"/> with exactly <paramref name="message"/> was logged.</summary>
    public bool Contains(LogLevel level, string message) =>
        Entries.Any(e => e.Level == level && e.Message == message);

    /// <summary>Forgets what was recorded so far.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }

    public void Dispose() => Log.EndCapture(this);

    internal void Add(in LogEntry entry)
    {
        lock (_lock)
        {
            _entries.Add(entry);
        }
    }
}
