using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.Vip;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// What a loaded record must hold whatever its text was, checked through the record's own members as the
/// services use them: no money or count below zero, no null item in a list or map, no member that throws.
/// A null text field is allowed: the services read those with a fallback.
/// </summary>
internal static class RecordRules
{
    /// <summary>Null when <paramref name="record"/> keeps its rules, else the first one it breaks.</summary>
    public static string? Broken(ISaveData record) => record switch
    {
        EconomySaveData economy => economy.SoftMoney < 0 || economy.HardMoney < 0
            ? $"negative money: soft {economy.SoftMoney}, hard {economy.HardMoney}"
            : null,
        SkinsSaveData skins => skins.OpenSkins is null || skins.OpenSkins.Contains(null!) ? "null in the owned skins"
            : skins.SkinBonusOpen is { } bonus && !(bonus.Progress is >= 0f and <= 1f) ? $"bonus progress {bonus.Progress}"
            : Call(() => skins.IsOpenSkin("Bee")),
        PlayerSaveData player => player.PlayerSkins?.Values.Contains(null!) == true ? "null skin id in the equipped skins" : null,
        ShopSaveData shop => shop.BoughtPackIds is null || shop.BoughtPackIds.Contains(null!) ? "null in the bought packs"
            : shop.SkinRewardDatas?.Contains(null!) == true ? "a reward slot that is null"
            : null,
        BattlePassSaveData pass => pass.CurExp < 0 ? $"negative battle-pass exp {pass.CurExp}"
            : Call(() => pass.IsRewardRecived(0), () => pass.IsRewardRecived(int.MaxValue), () => pass.CurIdSeason),
        AdSaveData ad => ad.SoftRewardAd is { } soft ? Call(() => soft.DataUpdate.Ticks) : null,
        DailyQuestsSaveData quests => quests.DailyQuests?.Exists(quest => quest is null || quest.Count < 0) == true
            ? "a daily quest that is null or has a negative count"
            : null,
        ResurrectionSaveData resurrection => resurrection.TokenResurrection < 0 ? $"negative restart tokens {resurrection.TokenResurrection}" : null,
        VipSaveData vip => Call(() => vip.LastRewardDay, () => vip.IsBoughtVip),
        AnalyticSaveData analytics => analytics.LevelCount < 0 || analytics.LastLevelRandom < 0 ? "negative analytics counts" : null,
        DateTimeSaveData time => time.DateTimeDatas?.Values.Contains(null!) == true ? "a null saved time text" : null,
        LevelSaveData levels => levels.LevelUseds is null ? "no used levels"
            : levels.LevelUseds.Values.Any(used => used is null || used.Contains(null!)) ? "a null among the used levels"
            : null,
        _ => null,
    };

    private static string? Call(params Func<object?>[] members)
    {
        foreach (var member in members)
        {
            member();
        }

        return null;
    }
}
