using System.Buffers;
using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Storage;

/// <summary>
/// The player-preferences store kept in a JSON file (for example DATA_DIR/prefs.json): an object whose
/// members are text (JSON strings) or integers (JSON numbers), written indented with the keys sorted.
/// Values live in memory; a background thread writes the file through <see cref="AtomicFile"/> at most
/// one write delay (one second by default) after the first unwritten change, so a crash loses at most
/// that much. Calls are safe from any thread and never wait for the disk, except <see cref="Flush"/>,
/// <see cref="KeepAside"/> and <see cref="Dispose"/>. A damaged file found at start is set aside and
/// reported, never overwritten: one that is not JSON, names a key twice, holds a value that is neither text
/// nor a 32-bit integer, or is larger than <see cref="MaxFileBytes"/>.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>
    /// The largest file the store reads. The game's saves take a few kilobytes; a file far beyond that is
    /// not one it wrote, and reading it would make every later write as large.
    /// </summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        IndentSize = 2,
        NewLine = "\n",
        // The file is meant to be read by people; it never ends up in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly Comparison<KeyValuePair<string, StoredValue>> ByKey =
        static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly TimeSpan _writeDelay;
    private readonly Thread _writer;

    // Guards the values and the writer's state. Held only for memory work, never across disk I/O.
    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private long _dirtySince;
    private bool _promptRequested;
    private bool _writing;
    private bool _stopping;
    private bool _disposed;
    private bool _writesForbidden;

    // Serialises whole writes (the writer thread against Flush). Held across disk I/O, so never taken by
    // the getters and setters. The fields below belong to whoever holds it.
    private readonly object _writeLock = new();
    private readonly List<KeyValuePair<string, StoredValue>> _snapshot = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly Utf8JsonWriter _json;
    private bool _failing;

    private int _writesCompleted;
    private volatile Exception? _lastWriteError;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, loading what is there (see the class remarks for damaged
    /// or missing files), and starts the background writer. <paramref name="writeDelay"/> is how long after
    /// the first unwritten change the file is written, and how long a failed write waits before retrying.
    /// </summary>
    public FileKeyValueStore(string path, TimeSpan? writeDelay = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _writeDelay = writeDelay ?? TimeSpan.FromSeconds(1);
        ArgumentOutOfRangeException.ThrowIfLessThan(_writeDelay, TimeSpan.Zero, nameof(writeDelay));
        ArgumentOutOfRangeException.ThrowIfGreaterThan(_writeDelay, TimeSpan.FromHours(1), nameof(writeDelay));
        _json = new Utf8JsonWriter(_buffer, WriterOptions);

        Load();

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Key-value store writer" };
        _writer.Start();
    }

    /// <summary>The full path of the store's file.</summary>
    public string Path { get; }

    /// <summary>How many times the file has been written successfully since the store was opened.</summary>
    public int WritesCompleted => Volatile.Read(ref _writesCompleted);

    /// <summary>The failure of the latest write, or null when it succeeded (or nothing was written yet).</summary>
    public Exception? LastWriteError => _lastWriteError;

    /// <summary>Whether there are changes that are not yet on the disk.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _dirty || _writing;
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var current) && current.Text == value)
            {
                return;
            }

            _values[key] = new StoredValue(value, 0);
            MarkDirty();
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) && value.Text is null ? value.Number : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var current) && current.Text is null && current.Number == value)
            {
                return;
            }

            _values[key] = new StoredValue(null, value);
            MarkDirty();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.Remove(key))
            {
                MarkDirty();
            }
        }
    }

    /// <summary>Asks the background writer to write the pending changes now instead of after the write delay.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_dirty)
            {
                _promptRequested = true;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> to a file of its own beside the store, PATH.KEY.damaged-YYYYMMDD-HHMMSS
    /// (characters of the key that do not belong in a file name become '_'; a counter follows when the name
    /// is taken), flushed to the disk before it returns. Returns the file's path, or null (with an error in
    /// the log) when it could not be written.
    /// </summary>
    public string? KeepAside(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        var stem = $"{Path}.{FileNamePart(key)}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (var attempt = 1; ; attempt++)
        {
            var aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            try
            {
                // CreateNew: a name taken meanwhile fails instead of being replaced.
                using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Taken: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Key-value store {Path}: the value of \"{key}\" could not be kept aside ({e.Message})");
                return null;
            }
        }
    }

    private static string FileNamePart(string key)
    {
        var part = new char[Math.Min(key.Length, 64)];
        for (var i = 0; i < part.Length; i++)
        {
            var c = key[i];
            part[i] = char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_';
        }

        return part.Length == 0 ? "_" : new string(part);
    }

    /// <summary>
    /// Writes the pending changes on the calling thread, waiting for a background write in progress first.
    /// Returns whether everything set so far is on the disk. Meant for shutting down.
    /// </summary>
    public bool Flush() => WriteSnapshot();

    /// <summary>
    /// Waits until the changes made so far have been written by the background writer, without asking for
    /// an early write. Returns false when <paramref name="timeout"/> passes first (or a write failed).
    /// </summary>
    public bool WaitForPendingWrite(TimeSpan timeout)
    {
        var started = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            while (_dirty || _writing)
            {
                var remaining = timeout - Stopwatch.GetElapsedTime(started);
                if (remaining <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, remaining);
            }

            return true;
        }
    }

    /// <summary>Stops the background writer and writes the pending changes. Setting values afterwards throws.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _writer.Join();
        WriteSnapshot();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // Caller holds _gate.
    private void MarkDirty()
    {
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        _dirtySince = Stopwatch.GetTimestamp();
        Monitor.PulseAll(_gate);
    }

    private void WriterLoop()
    {
        while (WaitUntilWriteIsDue())
        {
            try
            {
                WriteSnapshot();
            }
            catch (Exception e)
            {
                // Whatever went wrong, the thread must survive: without it nothing is saved until exit.
                Log.Exception(e, $"Key-value store {Path} writer failed: {e.Message}");
                lock (_gate)
                {
                    RestoreDirty();
                }
            }
        }
    }

    private bool WaitUntilWriteIsDue()
    {
        lock (_gate)
        {
            while (!_stopping)
            {
                if (!_dirty || _writesForbidden)
                {
                    Monitor.Wait(_gate);
                    continue;
                }

                var wait = _writeDelay - Stopwatch.GetElapsedTime(_dirtySince);
                if (_promptRequested || wait <= TimeSpan.Zero)
                {
                    return true;
                }

                Monitor.Wait(_gate, wait);
            }

            return false;
        }
    }

    private bool WriteSnapshot()
    {
        lock (_writeLock)
        {
            lock (_gate)
            {
                if (!_dirty)
                {
                    return true;
                }

                if (_writesForbidden)
                {
                    return false;
                }

                foreach (var pair in _values)
                {
                    _snapshot.Add(pair);
                }

                // Cleared before writing, so a change made during the write marks the store dirty again.
                _dirty = false;
                _promptRequested = false;
                _writing = true;
            }

            Exception? error = null;
            try
            {
                _snapshot.Sort(ByKey);
                Serialize();
                AtomicFile.Write(Path, _buffer.WrittenSpan);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e;
            }
            finally
            {
                _snapshot.Clear();
                lock (_gate)
                {
                    // The outcome is settled before waiters wake: one that sees the write over must also
                    // see it counted, or see the store dirty again after a failure.
                    _lastWriteError = error;
                    if (error is null)
                    {
                        Interlocked.Increment(ref _writesCompleted);
                    }
                    else
                    {
                        RestoreDirty();
                    }

                    // Rare (only when writes start or stop failing), so logging under the lock costs nothing.
                    ReportOutcome(error);
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }

            return error is null;
        }
    }

    // Caller holds _writeLock and _gate.
    private void ReportOutcome(Exception? error)
    {
        if (error is null)
        {
            if (_failing)
            {
                _failing = false;
                Log.Info($"Key-value store {Path} is written again");
            }

            return;
        }

        if (!_failing)
        {
            _failing = true;
            Log.Error($"Key-value store {Path} could not be written: {error.Message}");
        }
    }

    // Caller holds _gate. A failed write puts the store back to dirty as of now, so the retry comes one
    // write delay later instead of spinning against a full disk.
    private void RestoreDirty()
    {
        if (!_dirty)
        {
            _dirty = true;
            _dirtySince = Stopwatch.GetTimestamp();
        }

        Monitor.PulseAll(_gate);
    }

    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        foreach (var (key, value) in _snapshot)
        {
            if (value.Text is { } text)
            {
                _json.WriteString(key, text);
            }
            else
            {
                _json.WriteNumber(key, value.Number);
            }
        }

        _json.WriteEndObject();
        _json.Flush();
        _buffer.Write("\n"u8);
    }

    private void Load()
    {
        var backupPath = AtomicFile.BackupPathOf(Path);
        switch (TryLoad(Path))
        {
            case LoadOutcome.Loaded:
                return;

            case LoadOutcome.Missing:
                switch (TryLoad(backupPath))
                {
                    case LoadOutcome.Missing:
                        return;
                    case LoadOutcome.Loaded:
                        Log.Warning($"Key-value store {Path} was missing; restored the previous copy");
                        RewriteSoon();
                        return;
                    default:
                        if (SetAside(backupPath) is { } backupAside)
                        {
                            Log.Error($"Key-value store {Path} was missing and its previous copy is damaged; set aside as {backupAside}; starting empty");
                        }

                        return;
                }

            default:
                var aside = SetAside(Path);
                if (aside is null)
                {
                    return;
                }

                switch (TryLoad(backupPath))
                {
                    case LoadOutcome.Loaded:
                        Log.Warning($"Key-value store {Path} is damaged; set aside as {aside}; restored the previous copy {backupPath}");
                        RewriteSoon();
                        return;
                    case LoadOutcome.Missing:
                        Log.Error($"Key-value store {Path} is damaged; set aside as {aside}; starting empty");
                        return;
                    default:
                        Log.Error($"Key-value store {Path} is damaged; set aside as {aside}; starting empty");
                        if (SetAside(backupPath) is { } backupAside)
                        {
                            Log.Error($"Key-value store {backupPath} is damaged too; set aside as {backupAside}");
                        }

                        return;
                }
        }
    }

    // A restored copy goes back under the store's own name soon, before anything else can go wrong.
    private void RewriteSoon()
    {
        _dirty = true;
        _dirtySince = Stopwatch.GetTimestamp();
    }

    /// <summary>Fills the values from <paramref name="file"/> when it holds a valid store, else leaves them empty.</summary>
    private LoadOutcome TryLoad(string file)
    {
        byte[]? bytes;
        try
        {
            if (new FileInfo(file) is { Exists: true, Length: > MaxFileBytes } large)
            {
                return Damaged(file, $"it holds {large.Length} bytes, more than the {MaxFileBytes} a store may");
            }

            bytes = AtomicFile.TryReadBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is treated like damaged: set aside with its contents intact, never written over.
            return Damaged(file, e.Message);
        }

        if (bytes is null)
        {
            return LoadOutcome.Missing;
        }

        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var loaded = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Damaged(file, "it is not a JSON object");
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                // The store never writes these: a file that holds them was written by something else, and
                // keeping only the readable part would lose the rest with the next write.
                if (loaded.ContainsKey(member.Name))
                {
                    return Damaged(file, $"it names \"{member.Name}\" twice");
                }

                var value = member.Value;
                if (value.ValueKind == JsonValueKind.String)
                {
                    loaded[member.Name] = new StoredValue(value.GetString()!, 0);
                }
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
                {
                    loaded[member.Name] = new StoredValue(null, number);
                }
                else
                {
                    return Damaged(file, $"\"{member.Name}\" holds {KindOf(value.ValueKind)}, not text or a 32-bit integer");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: text that is not valid UTF-8, found only when a string is read.
            return Damaged(file, e.Message);
        }

        foreach (var (key, value) in loaded)
        {
            _values[key] = value;
        }

        return LoadOutcome.Loaded;
    }

    private static LoadOutcome Damaged(string file, string reason)
    {
        Log.Error($"Key-value store {file} cannot be read: {reason}");
        return LoadOutcome.Damaged;
    }

    private static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "a boolean",
    };

    /// <summary>
    /// Renames a damaged file to FILE.damaged-YYYYMMDD-HHMMSS (with a counter when that name is taken) and
    /// returns the new name. When it cannot be moved, the store refuses to write for this run: its next
    /// writes would otherwise replace the damaged file and lose it.
    /// </summary>
    private string? SetAside(string file)
    {
        var stem = $"{file}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (var attempt = 1; ; attempt++)
        {
            var aside = attempt == 1 ? stem : $"{stem}-{attempt}";
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(file, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writesForbidden = true;
                Log.Error($"Key-value store {file} is damaged and could not be set aside ({e.Message}); changes will not be saved");
                return null;
            }
        }
    }

    private enum LoadOutcome
    {
        Missing,
        Loaded,
        Damaged,
    }

    /// <summary>Text when <see cref="Text"/> is set, else the integer <see cref="Number"/>; a struct, so integers are not boxed.</summary>
    private readonly record struct StoredValue(string? Text, int Number);
}
