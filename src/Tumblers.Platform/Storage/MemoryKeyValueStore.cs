namespace Tumblers.Platform.Storage;

/// <summary>A key-value store that lives in memory only (tests, benchmarks). <see cref="Save"/> counts the requests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> was asked for.</summary>
    public int SaveRequests { get; private set; }

    /// <summary>How many times a value was set or deleted.</summary>
    public int Writes { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        Writes++;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Writes++;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Writes++;
        }
    }

    public void Save() => SaveRequests++;

    /// <summary>The values kept aside with <see cref="KeepAside"/>, in order.</summary>
    public List<(string Key, string Text)> KeptAside { get; } = [];

    public string? KeepAside(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        KeptAside.Add((key, text));
        return $"memory:{key}#{KeptAside.Count}";
    }
}
