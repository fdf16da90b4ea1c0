/*
 * Fuzzes the loading and saving of a whole save container under one store entry. Check puts the
 * decoded input in an in-memory store, lets a first SaveManager load it and tests the records
 * through RecordRules. It then saves, loads the written text into a second manager with a store of
 * its own, and saves again. The case passes when the second load logs no error and both written
 * texts are equal.
 */
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.Vip;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// One store entry ("SaveDatas" or "LocalSaveDatas") through <see cref="SaveManager.Initialize"/>: every
/// record is there and keeps its rules, and what the manager writes loads back, in a second run, to the
/// same text without an error.
/// </summary>
public sealed class SaveContainerTarget(string entry) : FuzzTarget
{
    /// <summary>
    /// The entry name picks the matching sample container, and Lazy puts off building it until
    /// Samples is first read.
    /// </summary>
    private readonly Lazy<byte[][]> _samples = new(() =>
    [
        Utf8(entry == SaveManager.MainEntry ? Fuzzing.Samples.MainContainer : Fuzzing.Samples.LocalContainer),
        Utf8("{\"SaveDatas\":{}}"),
    ]);

    public override string Name => "container-" + entry;

    public override IReadOnlyList<byte[]> Samples => _samples.Value;

    public override string? Check(byte[] input)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(entry, FuzzText.Decode(input));
        var first = new SaveManager(store, ProjectInstaller.SaveRecords());
        first.Initialize();
        // Broken returns null for sound records, so this pattern matches only when there is a
        // problem to report.
        if (Broken(first) is { } broken)
        {
            return broken;
        }

        // The entry is read back only after both Save and Tick have run, and the second manager
        // below follows the same order.
        first.Save();
        first.Tick();
        var written = store.GetString(entry);

        var again = new MemoryKeyValueStore();
        again.SetString(entry, written);
        var second = new SaveManager(again, ProjectInstaller.SaveRecords());
        // The capture starts after the first load, so errors logged about damaged input do not
        // count. Only an error about the manager's own output fails the case.
        using (var capture = Log.Capture())
        {
            second.Initialize();
            if (capture.Messages(LogLevel.Error) is [var error, ..])
            {
                return $"the container it wrote does not load cleanly ({error}): {written}";
            }
        }

        second.Save();
        second.Tick();
        var rewritten = again.GetString(entry);
        // The comparison is between the two written texts, not with the input, which may be
        // damaged or formatted differently.
        return rewritten == written ? null : $"the container's round trip is not stable:\n{written}\nthen\n{rewritten}";
    }

    private static string? Broken(SaveManager saves)
    {
        // The elements are nullable so that a missing record is reported by the loop rather than
        // passed on to RecordRules.
        ISaveData?[] records =
        [
            saves.GetSaveData<EconomySaveData>(), saves.GetSaveData<SkinsSaveData>(), saves.GetSaveData<PlayerSaveData>(),
            saves.GetSaveData<ShopSaveData>(), saves.GetSaveData<BattlePassSaveData>(), saves.GetSaveData<AdSaveData>(),
            saves.GetSaveData<DailyQuestsSaveData>(), saves.GetSaveData<ResurrectionSaveData>(), saves.GetSaveData<VipSaveData>(),
            saves.GetSaveData<AnalyticSaveData>(), saves.GetSaveData<SettingSaveDate>(), saves.GetSaveData<DateTimeSaveData>(),
            saves.GetSaveData<LevelSaveData>(),
        ];
        foreach (var record in records)
        {
            if (record is null)
            {
                return "a record is missing after loading";
            }

            // SettingSaveDate has no case of its own in RecordRules, so for that record only its
            // presence is tested.
            if (RecordRules.Broken(record) is { } broken)
            {
                return $"{record.GetType().Name} loaded with {broken}";
            }
        }

        return null;
    }
}
