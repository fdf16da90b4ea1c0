using Tumblers.Save;

namespace Tumblers.DailyQuests;

public sealed class DailyQuestsSaveData : BaseSaveData<DailyQuestsSaveData>
{
    /// <summary>The current set in dealing order; null until the first set is dealt.</summary>
    public List<DailyQuestData>? DailyQuests;

    /// <summary>Trusted time at which the current set expires.</summary>
    public DateTime DateTimeUpdate = DateTime.MinValue;
}
