/*
 * Holds one shared instance of each fuzz target and finds them by name. The list is built once,
 * when the class is first used, so the constructors of the targets run then, and one that throws
 * makes the whole class unusable. Names and Named both read that list. A target may be checked
 * from several threads at once, so an instance in it must not keep the state of a single case.
 */
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Fuzzing.Targets;
using Tumblers.Level;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.Vip;

namespace Tumblers.Fuzzing;

/// <summary>Every parser and loader the game feeds with text from outside: files, the network, the SDK, the command line.</summary>
public static class FuzzTargets
{
    /// <summary>
    /// Named returns the first match, so of two entries with an equal Name the later one could not
    /// be reached; the repeated generic and container targets need names that differ.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new StoreFileTarget(),
        new SaveContainerTarget(SaveManager.MainEntry),
        new SaveContainerTarget(SaveManager.LocalEntry),
        new SaveRecordTarget<EconomySaveData>(),
        new SaveRecordTarget<SkinsSaveData>(),
        new SaveRecordTarget<PlayerSaveData>(),
        new SaveRecordTarget<ShopSaveData>(),
        new SaveRecordTarget<BattlePassSaveData>(),
        new SaveRecordTarget<AdSaveData>(),
        new SaveRecordTarget<DailyQuestsSaveData>(),
        new SaveRecordTarget<ResurrectionSaveData>(),
        new SaveRecordTarget<VipSaveData>(),
        new SaveRecordTarget<AnalyticSaveData>(),
        new SaveRecordTarget<SettingSaveDate>(),
        new SaveRecordTarget<DateTimeSaveData>(),
        new SaveRecordTarget<LevelSaveData>(),
        new AdSheetTarget(),
        new TermTableTarget(),
        new SdkCallbackTarget(),
        new OnlineSettingsTarget(),
        new WindowSettingsTarget(),
        new LaunchOptionsTarget(),
        new TimeAnswerTarget(),
        new UptimeAnchorTarget(),
        new ReplayFileTarget(),
    ];

    /// <summary>
    /// Evaluated anew on each enumeration, in the order of All.
    /// </summary>
    public static IEnumerable<string> Names => All.Select(target => target.Name);

    /// <summary>The target called <paramref name="name"/>.</summary>
    public static FuzzTarget Named(string name) =>
        All.FirstOrDefault(target => target.Name == name) ?? throw new ArgumentException($"No fuzz target is called '{name}'", nameof(name));
}
