using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Save;

/// <summary>A memory store that records every write and save request, in order.</summary>
internal sealed class CountingKeyValueStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();

    /// <summary>"SetString key" for each text write and "Save" for each save request.</summary>
    public List<string> Calls { get; } = [];

    public bool HasKey(string key) => _inner.HasKey(key);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Calls.Add("SetString " + key);
        _inner.SetString(key, value);
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Calls.Add("SetInt " + key);
        _inner.SetInt(key, value);
    }

    public void DeleteKey(string key)
    {
        Calls.Add("DeleteKey " + key);
        _inner.DeleteKey(key);
    }

    /// <summary>The values kept aside, in order.</summary>
    public List<(string Key, string Text)> KeptAside => _inner.KeptAside;

    /// <summary>Makes <see cref="KeepAside"/> fail, as a full or read-only disk would.</summary>
    public bool RefuseKeepAside { get; set; }

    public string? KeepAside(string key, string text)
    {
        Calls.Add("KeepAside " + key);
        return RefuseKeepAside ? null : _inner.KeepAside(key, text);
    }

    public void Save()
    {
        Calls.Add("Save");
        _inner.Save();
    }
}
