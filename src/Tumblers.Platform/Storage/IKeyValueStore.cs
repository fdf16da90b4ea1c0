namespace Tumblers.Platform.Storage;

/// <summary>
/// The player-preferences store: text and integer values under text keys. Reads and writes are
/// immediate in memory; persistence happens in the background (see the implementations).
/// Main thread only.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds an integer.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> when there is none or it holds text.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);

    /// <summary>Asks for the current values to be written to permanent storage soon (not on this call).</summary>
    void Save();

    /// <summary>
    /// Keeps <paramref name="text"/>, a value of <paramref name="key"/> that could not be used, in a place of
    /// its own that later writes of the store never touch, before the caller replaces the value. Returns
    /// where it went (for the log), or null when it could not be kept: the caller must then leave the value
    /// as it is. Written at once, not in the background.
    /// </summary>
    string? KeepAside(string key, string text);
}
