namespace Tumblers.Platform.Logging;

/// <summary>
/// Appends entries to a log file. The previous run's log is kept as "NAME.1.log" so a crash report
/// survives the next start. Lines are buffered and flushed at least twice a second and on dispose.
/// Entries below <see cref="Minimum"/> (debug chatter, by default) are left out.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Lock _lock = new();
    private readonly Timer _flushTimer;
    private bool _disposed;

    public FileLogSink(string path, LogLevel minimum = LogLevel.Info)
    {
        Path = path;
        Minimum = minimum;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        if (File.Exists(path))
        {
            var previous = System.IO.Path.ChangeExtension(path, null) + ".1" + System.IO.Path.GetExtension(path);
            File.Move(path, previous, overwrite: true);
        }

        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
        _flushTimer = new Timer(_ => Flush(), null, 500, 500);
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>The least severe entry written.</summary>
    public LogLevel Minimum { get; }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Minimum)
        {
            return;
        }

        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _writer.WriteLine(entry.ToString());
            if (entry.Level >= LogLevel.Error)
            {
                _writer.Flush();
            }
        }
    }

    /// <summary>Pushes buffered lines to the file.</summary>
    public void Flush()
    {
        lock (_lock)
        {
            if (!_disposed)
            {
                _writer.Flush();
            }
        }
    }

    public void Dispose()
    {
        _flushTimer.Dispose();
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _writer.Dispose();
        }
    }
}
