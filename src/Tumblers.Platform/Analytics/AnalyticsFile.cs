using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Analytics;

/// <summary>
/// Keeps analytics events as JSON lines in a file: <c>{"time":"2026-12-22T21:00:00.000Z","event":NAME,
/// "parameters":{KEY:VALUE,...}}</c>, time in UTC. <see cref="Report"/> only turns the event into a line in
/// memory; a timer thread appends the buffered lines every flush period (at once after an urgent event),
/// and <see cref="Flush"/> and <see cref="Dispose"/> write what is left on the calling thread. An earlier
/// run's file is appended to. A line that would take the file past <c>maxBytes</c> first moves it aside
/// as NAME.1.jsonl (the older NAME.1 becoming NAME.2, and so on), keeping <c>keptFiles</c> such copies.
/// </summary>
/// <remarks>
/// The file never throws into its caller: the first time the disk refuses, the error is logged once and
/// every later event is dropped. <see cref="Report"/> and <see cref="Dispose"/> belong to the main thread;
/// <see cref="Flush"/> may be called from any thread.
/// </remarks>
public sealed class AnalyticsFile : IAnalyticsSink, IDisposable
{
    /// <summary>The size past which the file is moved aside, in bytes (1 MiB).</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>How many moved-aside files are kept.</summary>
    public const int DefaultKeptFiles = 3;

    /// <summary>How long an event waits in memory at most before the timer writes it.</summary>
    public static readonly TimeSpan DefaultFlushPeriod = TimeSpan.FromSeconds(1);

    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private readonly TimeSpan _flushPeriod;
    private readonly Timer _flushTimer;

    // The main thread turns events into lines with one reused writer.
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Utf8JsonWriter _json;

    private readonly Lock _pendingLock = new();
    private List<byte[]> _pending = [];

    // Held for every touch of the file, so the timer's flush and a flush on dispose never interleave.
    private readonly Lock _writeLock = new();
    private List<byte[]> _writing = [];
    private FileStream? _stream;
    private long _length;
    private bool _closed;

    private volatile bool _failed;
    private bool _disposed;

    /// <param name="path">The file to append to; its directory is created when the first line is written.</param>
    /// <param name="maxBytes">The size past which the file is moved aside; more than 0.</param>
    /// <param name="keptFiles">How many moved-aside files to keep; 0 keeps none.</param>
    /// <param name="flushPeriod">
    /// How often the timer writes buffered lines; <see cref="Timeout.InfiniteTimeSpan"/> leaves only urgent
    /// events, <see cref="Flush"/> and <see cref="Dispose"/> to write. <see cref="DefaultFlushPeriod"/> when null.
    /// </param>
    public AnalyticsFile(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, TimeSpan? flushPeriod = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(maxBytes, 0);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        Path = path;
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
        _flushPeriod = flushPeriod ?? DefaultFlushPeriod;
        _json = new Utf8JsonWriter(_line, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _flushTimer = new Timer(_ => Flush(), null, _flushPeriod, _flushPeriod);
    }

    /// <summary>The file written to.</summary>
    public string Path { get; }

    /// <summary>True once the disk refused a write; from then on events are dropped.</summary>
    public bool Failed => _failed;

    /// <summary>The path of the <paramref name="index"/>-th moved-aside copy: "analytics.jsonl" → "analytics.1.jsonl".</summary>
    public string RotatedPathOf(int index) =>
        System.IO.Path.ChangeExtension(Path, null) + "." + index.ToString(CultureInfo.InvariantCulture) + System.IO.Path.GetExtension(Path);

    /// <summary>Buffers one event as a line; never waits for the disk.</summary>
    public void Report(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime timeUtc, bool urgently)
    {
        if (_failed || _disposed)
        {
            return;
        }

        var line = ToLine(name, parameters, timeUtc);
        lock (_pendingLock)
        {
            _pending.Add(line);
        }

        if (urgently)
        {
            _flushTimer.Change(TimeSpan.Zero, _flushPeriod);
        }
    }

    /// <summary>Appends the buffered lines to the file now, on the calling thread.</summary>
    public void Flush()
    {
        lock (_writeLock)
        {
            lock (_pendingLock)
            {
                (_pending, _writing) = (_writing, _pending);
            }

            try
            {
                if (_writing.Count == 0 || _closed || _failed)
                {
                    return;
                }

                foreach (var line in _writing)
                {
                    Append(line);
                }

                _stream!.Flush();
            }
            catch (Exception exception)
            {
                // Anything escaping here would end the process from the timer thread.
                GiveUp(exception);
            }
            finally
            {
                _writing.Clear();
            }
        }
    }

    /// <summary>Stops the timer, writes what is buffered and closes the file. Later events are dropped.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _flushTimer.Dispose();
        Flush();
        lock (_writeLock)
        {
            _closed = true;
            try
            {
                _stream?.Dispose();
            }
            catch (Exception exception)
            {
                GiveUp(exception);
            }

            _stream = null;
        }

        _json.Dispose();
    }

    private byte[] ToLine(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime timeUtc)
    {
        _line.ResetWrittenCount();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("time", timeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _json.WriteString("event", name);
        _json.WriteStartObject("parameters");
        for (var i = 0; i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            _json.WritePropertyName(key);
            WriteValue(value);
        }

        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();

        var line = new byte[_line.WrittenCount + 1];
        _line.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                _json.WriteNullValue();
                break;
            case string text:
                _json.WriteStringValue(text);
                break;
            case bool flag:
                _json.WriteBooleanValue(flag);
                break;
            case int number:
                _json.WriteNumberValue(number);
                break;
            case long number:
                _json.WriteNumberValue(number);
                break;
            case double number when double.IsFinite(number):
                _json.WriteNumberValue(number);
                break;
            default:
                _json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void Append(byte[] line)
    {
        _stream ??= Open();
        if (_length > 0 && _length + line.Length > _maxBytes)
        {
            _stream.Dispose();
            _stream = null;
            Rotate();
            _stream = Open();
        }

        _stream.Write(line);
        _length += line.Length;
    }

    private FileStream Open()
    {
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _length = stream.Length;
        return stream;
    }

    private void Rotate()
    {
        if (_keptFiles == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete(RotatedPathOf(_keptFiles));
        for (var index = _keptFiles - 1; index >= 1; index--)
        {
            var older = RotatedPathOf(index);
            if (File.Exists(older))
            {
                File.Move(older, RotatedPathOf(index + 1));
            }
        }

        File.Move(Path, RotatedPathOf(1));
    }

    private void GiveUp(Exception exception)
    {
        var first = !_failed;
        _failed = true;
        lock (_pendingLock)
        {
            _pending.Clear();
        }

        try
        {
            _stream?.Dispose();
        }
        catch (Exception)
        {
            // The file is already given up; a second complaint about closing it says nothing new.
        }

        _stream = null;
        if (first)
        {
            Log.Error($"Analytics events cannot be written to {Path}: {exception.Message}; from now on they reach the log only");
        }
    }
}
