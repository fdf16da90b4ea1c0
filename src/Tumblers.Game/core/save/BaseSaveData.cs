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

            return loaded;
        }
        catch (JsonException exception)
        {
            Log.Error("Save Exception " + exception.Message);
            return this;
        }
    }

    public string Save() => JsonSerializer.Serialize((T)this, SaveJson.Indented);
}
