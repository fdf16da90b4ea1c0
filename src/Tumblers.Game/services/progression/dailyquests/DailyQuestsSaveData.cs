using Tumblers.Save;

namespace Tumblers.DailyQuests;

public sealed class DailyQuestsSaveData : BaseSaveData<DailyQuestsSaveData>
{
    /// <summary>The current set in dealing order; null until the first set is dealt.</summary>
    public List<DailyQuestData>? DailyQuests;

    /// <summary>Trusted time at which the current set expires.</summary>
    public DateTime DateTimeUpdate = DateTime.MinValue;

    protected override void MendLoaded()
    {
        var quests = DailyQuests ?? [];
        for (var i = 0; i < quests.Count; i++)
        {
            quests[i].Count = Mended($"{nameof(DailyQuests)}[{i}].{nameof(DailyQuestData.Count)}", quests[i].Count, 0, int.MaxValue);
        }
    }
}
