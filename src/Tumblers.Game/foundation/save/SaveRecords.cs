namespace Tumblers.Save;

/// <summary>The two entries of the key-value store a record can be filed in.</summary>
public enum SaveGroup
{
    /// <summary>Entry "SaveDatas": progress.</summary>
    Main = 0,

    /// <summary>Entry "LocalSaveDatas": this device's settings and clocks.</summary>
    Local = 1,
}

/// <summary>
/// One save record as its owner declares it: the record class, filed under its short name, and the group it
/// is stored in. The store makes the record with the class's parameterless constructor (the first-run defaults).
/// </summary>
public sealed class SaveRecord
{
    private readonly Func<ISaveData> _create;

    private SaveRecord(string fileName, SaveGroup group, Func<ISaveData> create)
    {
        FileName = fileName;
        Group = group;
        _create = create;
    }

    /// <summary>The member name of the record in its stored entry: the class name without namespace.</summary>
    public string FileName { get; }

    public SaveGroup Group { get; }

    /// <summary>A record of the main group ("SaveDatas").</summary>
    public static SaveRecord Main<T>()
        where T : class, ISaveData, new() => new(typeof(T).Name, SaveGroup.Main, static () => new T());

    /// <summary>A record of the local group ("LocalSaveDatas").</summary>
    public static SaveRecord Local<T>()
        where T : class, ISaveData, new() => new(typeof(T).Name, SaveGroup.Local, static () => new T());

    internal ISaveData CreateDefaults() => _create();
}

/// <summary>
/// The records the store keeps, gathered by the composition root from their owners before the store loads.
/// Within a group the order of the list is the order of the members in the stored text.
/// </summary>
public sealed class SaveRecordList
{
    private readonly SaveRecord[] _records;

    /// <exception cref="ArgumentException">Two records share a file name (in one group or across both).</exception>
    public SaveRecordList(params SaveRecord[] records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in records)
        {
            ArgumentNullException.ThrowIfNull(record, nameof(records));
            if (!names.Add(record.FileName))
            {
                // The store looks a record up by its short name alone, so a second one could never be fetched.
                throw new ArgumentException($"Save record {record.FileName} is listed twice.", nameof(records));
            }
        }

        _records = [.. records];
    }

    /// <summary>The records in list order.</summary>
    public IReadOnlyList<SaveRecord> Records => _records;
}
