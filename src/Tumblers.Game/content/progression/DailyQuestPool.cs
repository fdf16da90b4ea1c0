/*
 * Supplies the settings for the daily quests: how many make a set, how long a set lasts and the
 * pool to draw from. Create builds a new configuration on each call, and each quest gets its own
 * reward object from Soft. The quests tied to a course take their level id from LevelCatalogue, so
 * they follow an id changed there.
 */
using Tumblers.DailyQuests;
using Tumblers.Level;

namespace Tumblers.Content;

/// <summary>
/// The daily quests: three a set, one of each kind at most, renewed every eight hours. Each quest's id
/// names its "DailyQuests.&lt;id&gt;" terms; bigger asks pay more.
/// </summary>
public static class DailyQuestPool
{
    /// <summary>
    /// TimeUpdate is in seconds: 8 * 60 * 60 = 28800. With one quest of a kind at most, a set of
    /// three needs at least three different kinds in the pool; the pool has eight. By the same rule
    /// the richest set pays 400 + 250 + 180 = 830 and the poorest 50 + 50 + 60 = 160, which is
    /// worth recounting when a reward changes. Only the WinSpecific quests carry an IdLevel, and
    /// that level must stay playable for the quest to be winnable. A series has four rounds, so the
    /// five wins of WinRounds cannot come from a single series.
    /// </summary>
    public static DailyQuestsConfig Create() => new()
    {
        CountDailyQuests = 3,
        TimeUpdate = 8 * 60 * 60,
        DailyQuests =
        [
            new DailyQuest { Id = "WinSession", TypeDailyQuest = TypeDailyQuest.WinSession, CountAction = 1, Rewards = Soft(150) },
            new DailyQuest { Id = "TripleCrown", TypeDailyQuest = TypeDailyQuest.WinSession, CountAction = 3, Rewards = Soft(400) },
            new DailyQuest { Id = "WinRounds", TypeDailyQuest = TypeDailyQuest.WinRound, CountAction = 5, Rewards = Soft(100) },
            new DailyQuest { Id = "MarathonRounds", TypeDailyQuest = TypeDailyQuest.WinRound, CountAction = 12, Rewards = Soft(250) },
            new DailyQuest { Id = "WinRollingHills", TypeDailyQuest = TypeDailyQuest.WinSpecific, CountAction = 2, IdLevel = LevelCatalogue.RollingHills, Rewards = Soft(80) },
            new DailyQuest { Id = "WinBumperBridge", TypeDailyQuest = TypeDailyQuest.WinSpecific, CountAction = 2, IdLevel = LevelCatalogue.BumperBridge, Rewards = Soft(120) },
            new DailyQuest { Id = "WinFruitFrenzy", TypeDailyQuest = TypeDailyQuest.WinSpecific, CountAction = 1, IdLevel = LevelCatalogue.FruitFrenzy, Rewards = Soft(150) },
            new DailyQuest { Id = "WatchAds", TypeDailyQuest = TypeDailyQuest.WatchAd, CountAction = 3, Rewards = Soft(100) },
            new DailyQuest { Id = "PlaySessions", TypeDailyQuest = TypeDailyQuest.PlaySession, CountAction = 3, Rewards = Soft(60) },
            new DailyQuest { Id = "BusyDay", TypeDailyQuest = TypeDailyQuest.PlaySession, CountAction = 8, Rewards = Soft(180) },
            new DailyQuest { Id = "UseEmotions", TypeDailyQuest = TypeDailyQuest.UseEmotion, CountAction = 5, Rewards = Soft(50) },
            new DailyQuest { Id = "NewSkin", TypeDailyQuest = TypeDailyQuest.NewSkin, CountAction = 1, Rewards = Soft(100) },
            new DailyQuest { Id = "ReviveYourself", TypeDailyQuest = TypeDailyQuest.ReviveYourself, CountAction = 1, Rewards = Soft(50) },
            new DailyQuest { Id = "NeverGiveUp", TypeDailyQuest = TypeDailyQuest.ReviveYourself, CountAction = 3, Rewards = Soft(150) },
        ],
    };

    /// <summary>
    /// Wraps one soft money reward in the list type a quest expects; the count is the sum for the
    /// whole quest, not for each action.
    /// </summary>
    private static SeveralRewards Soft(int count) => new() { Rewards = [new Reward(TypeReward.SoftMoney, count)] };
}
