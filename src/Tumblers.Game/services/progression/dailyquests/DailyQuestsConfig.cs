namespace Tumblers.DailyQuests;

/// <summary>The quest pool and how sets are dealt from it (authored; see content/progression).</summary>
public sealed class DailyQuestsConfig
{
    public List<DailyQuest> DailyQuests = [];

    /// <summary>Quests in a set; a set holds at most one quest of each kind.</summary>
    public int CountDailyQuests;

    /// <summary>Seconds of trusted time a set lasts.</summary>
    public float TimeUpdate = 28800f;

    /// <summary>The pool entry with <paramref name="id"/>, or null.</summary>
    public DailyQuest? GetDailyQuestInfo(string? id)
    {
        foreach (var quest in DailyQuests)
        {
            if (quest.Id == id)
            {
                return quest;
            }
        }

        return null;
    }
}
