namespace Tumblers.Save;

/// <summary>A save record: one object per record class, kept by <see cref="SaveManager"/>.</summary>
public interface ISaveData
{
    /// <summary>Builds the record from its JSON text; returns the object to keep (itself when the text is unusable).</summary>
    ISaveData Load(string strJson);

    /// <summary>The record's JSON text, indented.</summary>
    string Save();
}
