using System.Globalization;
using System.Text.Json;
using Tumblers.Platform.Logging;

namespace Tumblers.Save;

/// <summary>
/// The common record implementation. A record class derives from it with itself as
/// <typeparamref name="T"/>; its parameterless constructor gives the defaults of a first run.
/// </summary>
public abstract class BaseSaveData<T> : ISaveData
    where T : BaseSaveData<T>, new()
{
    public ISaveData Load(string strJson)
    {
        if (string.IsNullOrEmpty(strJson))
        {
            Log.Error("String for loading is null or empty!!!");
            return this;
        }

        try
        {
            var loaded = JsonSerializer.Deserialize<T>(strJson, SaveJson.Indented);
            if (loaded is null)
            {
                // The text "null" parses, but there is no record in it to keep.
                Log.Error("Save Exception The record text is null.");
                return this;
            }

            var replaced = SaveJson.ReplaceNullItems(loaded);
            if (replaced > 0)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "SaveData {0}: {1} empty entries read as defaults", typeof(T).Name, replaced));
            }

            loaded.MendLoaded();
            return loaded;
        }
        catch (Exception exception) when (exception is JsonException or NotSupportedException or InvalidOperationException or
                                               ArgumentException or FormatException or OverflowException)
        {
            // Besides bad JSON: a map key of the wrong form, or a value no field of the record can take.
            Log.Error("Save Exception " + exception.Message);
            return this;
        }
    }

    public string Save() => JsonSerializer.Serialize((T)this, SaveJson.Indented);

    /// <summary>
    /// Puts right what a record just read from its text holds against the record's own rules (a negative
    /// balance, say), reporting each change with <see cref="Mended(string, int, int, int)"/>.
    /// </summary>
    protected virtual void MendLoaded()
    {
    }

    /// <summary><paramref name="value"/> brought into [<paramref name="min"/>, <paramref name="max"/>], with a warning when it was outside.</summary>
    protected static int Mended(string field, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var mended = Math.Clamp(value, min, max);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "SaveData {0}: {1} was {2}; set to {3}", typeof(T).Name, field, value, mended));
        return mended;
    }

    /// <summary><paramref name="value"/> brought into [<paramref name="min"/>, <paramref name="max"/>] (NaN to <paramref name="min"/>), with a warning when it was outside.</summary>
    protected static float Mended(string field, float value, float min, float max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var mended = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "SaveData {0}: {1} was {2}; set to {3}", typeof(T).Name, field, value, mended));
        return mended;
    }
}
