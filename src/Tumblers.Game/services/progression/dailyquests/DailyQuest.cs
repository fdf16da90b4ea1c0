using Tumblers.Level;

namespace Tumblers.DailyQuests;

/// <summary>An entry of the quest pool; its id also names its terms "DailyQuests.&lt;id&gt;.Name" and ".Desc".</summary>
public sealed class DailyQuest
{
    public string Id = string.Empty;

    public TypeDailyQuest TypeDailyQuest;

    /// <summary>Matching events needed to complete the quest.</summary>
    public int CountAction;

    /// <summary>The level a WinSpecific quest asks the player to qualify from.</summary>
    public string IdLevel = string.Empty;

    public SeveralRewards Rewards = new();
}
