namespace Tumblers.DailyQuests;

/// <summary>One quest of the current set.</summary>
public sealed class DailyQuestData
{
    /// <summary>Id of the pool entry.</summary>
    public string Id = string.Empty;

    /// <summary>Progress, from 0 to the pool entry's action count.</summary>
    public int Count;

    /// <summary>The reward was collected.</summary>
    public bool IsGet;
}
