using System.Globalization;
using System.Text.Json;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;

namespace Tumblers.Save;

/// <summary>
/// Keeps every save record and stores them in two entries of the key-value store. Services take their
/// record once, in their own initialise step, change it in place and call <see cref="Save"/>; the next
/// <see cref="Tick"/> writes both entries. The records are the ones their owners declare in the
/// <see cref="SaveRecordList"/> bound beside the store; the store itself knows none of them.
/// </summary>
public sealed class SaveManager : IInitializable, ITickable
{
    public const string MainEntry = "SaveDatas";
    public const string LocalEntry = "LocalSaveDatas";

    // Earlier versions kept a container that could not be read inside the store, under its entry's name
    // and this suffix; such a copy is moved to a file of its own at start.
    public const string DamagedSuffix = ".damaged";

    private const float WarningSizeKiB = 512f;
    private const float ErrorSizeKiB = 768f;

    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveRecordList _records = null!;

    private readonly OrderedDictionary<string, ISaveData> _saveDates = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, ISaveData> _localSaveDates = new(StringComparer.Ordinal);
    private readonly HelpSaveDatas _writeBuffer = new() { SaveDatas = new(StringComparer.Ordinal) };

    // Entries whose stored text could not be kept aside: writing them would destroy the only copy.
    private readonly HashSet<string> _heldEntries = new(StringComparer.Ordinal);
    private bool _isNeedSave;

    public SaveManager()
    {
    }

    internal SaveManager(IKeyValueStore store, SaveRecordList records)
    {
        _store = store;
        _records = records;
    }

    /// <summary>The stored form of one entry: record file name → that record's JSON text.</summary>
    public sealed class HelpSaveDatas
    {
        // Left null by the constructor so that a container without the member can be told from an empty one.
        public OrderedDictionary<string, string?>? SaveDatas;
    }

    public void Initialize()
    {
        _heldEntries.Clear();
        _saveDates.Clear();
        RegisterGroup(SaveGroup.Main, _saveDates);
        LoadGroup(MainEntry, _saveDates);

        _localSaveDates.Clear();
        RegisterGroup(SaveGroup.Local, _localSaveDates);
        LoadGroup(LocalEntry, _localSaveDates);
    }

    /// <summary>The record of class <typeparamref name="T"/>, or null (with an error) when no such record is registered.</summary>
    public T? GetSaveData<T>()
        where T : class, ISaveData
    {
        var name = typeof(T).Name;
        if ((_saveDates.TryGetValue(name, out var record) || _localSaveDates.TryGetValue(name, out record)) &&
            record is T typed)
        {
            return typed;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "SaveData type {0} isn't registered", name));
        return null;
    }

    /// <summary>Asks for both entries to be written on the next tick; any number of calls in a frame make one write.</summary>
    public void Save() => _isNeedSave = true;

    public void Tick()
    {
        if (!_isNeedSave)
        {
            return;
        }

        Write(MainEntry, _saveDates);
        Write(LocalEntry, _localSaveDates);
        _isNeedSave = false;
    }

    /// <summary>Reports a container that comes close to the 1 MB that iCloud allows for all values together.</summary>
    internal static void CheckSizeForICloud(string json)
    {
        // UTF-16 has two bytes per char, surrogate halves included.
        var size = json.Length * sizeof(char) / 1024f;
        if (size > ErrorSizeKiB)
        {
            Log.Error(SizeMessage(size));
        }
        else if (size > WarningSizeKiB)
        {
            Log.Warning(SizeMessage(size));
        }
    }

    private static string SizeMessage(float size) => string.Format(
        CultureInfo.InvariantCulture, "SaveData have size {0}!!! IOS have limits total 1Mb for iCloud", size);

    private void RegisterGroup(SaveGroup which, OrderedDictionary<string, ISaveData> group)
    {
        foreach (var record in _records.Records)
        {
            if (record.Group == which)
            {
                group[record.FileName] = record.CreateDefaults();
            }
        }
    }

    private void LoadGroup(string entry, OrderedDictionary<string, ISaveData> group)
    {
        MoveOldDamagedCopyOut(entry);
        var text = _store.GetString(entry);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var stored = ReadContainer(entry, text);
        if (stored is null)
        {
            // The group keeps its defaults, and the next write would replace the only copy of the progress.
            KeepAside(entry, text);
            return;
        }

        var failed = false;
        foreach (var (name, recordText) in stored)
        {
            if (group.TryGetValue(name, out var record))
            {
                var loaded = record.Load(recordText ?? string.Empty);
                // Load hands back the record itself when the text could not be read.
                failed |= ReferenceEquals(loaded, record) && !string.IsNullOrEmpty(recordText);
                group[name] = loaded;
            }
            else
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unknow key {0}, value : {1}", name, recordText));
            }
        }

        if (failed)
        {
            // The other records loaded; the unreadable one starts over, so the text it came from is kept.
            KeepAside(entry, text);
        }
    }

    private void KeepAside(string entry, string text)
    {
        if (_store.KeepAside(entry, text) is { } where)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Save container {0} kept aside as {1}", entry, where));
            return;
        }

        _heldEntries.Add(entry);
        Log.Error(string.Format(
            CultureInfo.InvariantCulture, "Save container {0} could not be kept aside; it will not be written over in this run", entry));
    }

    private void MoveOldDamagedCopyOut(string entry)
    {
        var key = entry + DamagedSuffix;
        if (!_store.HasKey(key))
        {
            return;
        }

        if (_store.KeepAside(entry, _store.GetString(key)) is { } where)
        {
            _store.DeleteKey(key);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Save container {0} kept in the store as {1} moved to {2}", entry, key, where));
        }
    }

    private static OrderedDictionary<string, string?>? ReadContainer(string entry, string text)
    {
        string problem;
        try
        {
            var container = JsonSerializer.Deserialize<HelpSaveDatas>(text, SaveJson.Indented);
            if (container?.SaveDatas is { } records)
            {
                return records;
            }

            problem = "the member \"SaveDatas\" is missing";
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // ArgumentException: a text that is not valid UTF-16 (half of a surrogate pair).
            problem = exception.Message;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "Save container {0} is damaged: {1}", entry, problem));
        return null;
    }

    private void Write(string entry, OrderedDictionary<string, ISaveData> group)
    {
        if (_heldEntries.Contains(entry))
        {
            return;
        }

        var records = _writeBuffer.SaveDatas!;
        records.Clear();
        foreach (var (name, record) in group)
        {
            records.Add(name, record.Save());
        }

        var text = JsonSerializer.Serialize(_writeBuffer, SaveJson.Indented);
        _store.SetString(entry, text);
        CheckSizeForICloud(text);
    }
}
