/*
 * Checks that the list of records handed to SaveManager decides what is kept, in which group and
 * in which order, and that a type can be listed only once. Stored text goes in before Initialize,
 * which loads it; Save and then Tick write it back, and MemberNames reads the record keys from the
 * result. The last test wires the manager into a DiContainer and checks that a service finds its
 * record already loaded when it initialises.
 */
using System.Text.Json;
using Tumblers.Economy;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;

namespace Tumblers.Tests.Save;

public class SaveRegistrationTests
{
    [Fact]
    public void The_store_keeps_exactly_the_records_it_is_given_and_treats_the_rest_as_strangers()
    {
        var store = new CountingKeyValueStore();
        store.SetString(SaveManager.MainEntry,
            "{\"SaveDatas\": {\"EconomySaveData\": \"{\\\"_softMoney\\\": 5}\", \"MedalSaveData\": \"{\\\"Medals\\\": 3}\"}}");
        store.SetString(SaveManager.LocalEntry, "{\"SaveDatas\": {\"VolumeSaveData\": \"{\\\"Volume\\\": 0.25}\"}}");
        // EconomySaveData is left out, so even a record the game knows is a stranger here. The
        // stored keys match the type names, so renaming a record type would cut it off from its
        // stored text.
        var saves = new SaveManager(store, new SaveRecordList(SaveRecord.Main<MedalSaveData>(), SaveRecord.Local<VolumeSaveData>()));
        using var capture = Log.Capture();

        saves.Initialize();

        Assert.Equal(3, saves.GetSaveData<MedalSaveData>()!.Medals);
        Assert.Equal(0.25f, saves.GetSaveData<VolumeSaveData>()!.Volume);
        // Compares the whole list of warnings, so a second one would fail the test as well.
        Assert.Equal(["Unknow key EconomySaveData, value : {\"_softMoney\": 5}"], capture.Messages(LogLevel.Warning));
        Assert.Null(saves.GetSaveData<EconomySaveData>());
        Assert.True(capture.Contains(LogLevel.Error, "SaveData type EconomySaveData isn't registered"));

        saves.Save();
        saves.Tick();

        // The stranger is not carried over into the rewritten entry; after this write its text
        // remains only in the warning.
        Assert.Equal(["MedalSaveData"], MemberNames(store.GetString(SaveManager.MainEntry)));
        Assert.Equal(["VolumeSaveData"], MemberNames(store.GetString(SaveManager.LocalEntry)));
    }

    [Fact]
    public void The_game_files_its_records_in_the_stored_order_of_each_group()
    {
        var store = new CountingKeyValueStore();
        var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
        saves.Initialize();

        saves.Save();
        saves.Tick();

        Assert.Equal(
            ["EconomySaveData", "SkinsSaveData", "PlayerSaveData", "ShopSaveData", "BattlePassSaveData", "AdSaveData",
             "DailyQuestsSaveData", "ResurrectionSaveData", "VipSaveData", "AnalyticSaveData"],
            MemberNames(store.GetString(SaveManager.MainEntry)));
        Assert.Equal(["SettingSaveDate", "DateTimeSaveData", "LevelSaveData"], MemberNames(store.GetString(SaveManager.LocalEntry)));
    }

    /// <summary>
    /// GetSaveData asks by type alone, without a group, so one type in two groups would be
    /// ambiguous. The second listing is therefore refused in either group.
    /// </summary>
    [Theory]
    [InlineData(SaveGroup.Main)]
    [InlineData(SaveGroup.Local)]
    public void A_record_listed_twice_is_refused_whatever_its_second_group(SaveGroup second)
    {
        var again = second == SaveGroup.Main ? SaveRecord.Main<MedalSaveData>() : SaveRecord.Local<MedalSaveData>();

        var error = Assert.Throws<ArgumentException>(() => new SaveRecordList(SaveRecord.Main<MedalSaveData>(), again));

        // ArgumentException may add the parameter name to its message, so only the start is
        // compared.
        Assert.StartsWith("Save record MedalSaveData is listed twice.", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_service_bound_after_the_store_takes_the_loaded_record_in_its_initialise_step()
    {
        var store = new MemoryKeyValueStore();
        store.SetString(SaveManager.MainEntry, "{\"SaveDatas\": {\"EconomySaveData\": \"{\\\"_softMoney\\\": 1250}\"}}");
        var container = new DiContainer();
        container.BindInstance<IKeyValueStore>(store);
        container.BindSingleton<EventManager>();
        container.BindInstance(ProjectInstaller.SaveRecords());
        // Bound before EconomyManager, which takes its record in its own initialise step; with the
        // load coming later it would not find the stored 1250.
        container.BindSingleton<SaveManager>();
        container.BindSingleton<EconomyManager>();
        container.Build();

        container.Initialize();

        Assert.Equal(1250, container.Resolve<EconomyManager>().SoftMoney);
        container.Resolve<EconomyManager>().AddSoftMoney(1);
        // Reads 1250 + 1 with no Save in between, so the manager changes the very record the store
        // holds and not a copy.
        Assert.Equal(1251, container.Resolve<SaveManager>().GetSaveData<EconomySaveData>()!.SoftMoney);
    }

    /// <summary>
    /// The names are copied into a list before the document is disposed, because its elements
    /// cannot be read afterwards.
    /// </summary>
    private static List<string> MemberNames(string container)
    {
        using var document = JsonDocument.Parse(container);
        return [.. document.RootElement.GetProperty("SaveDatas").EnumerateObject().Select(member => member.Name)];
    }

    private sealed class MedalSaveData : BaseSaveData<MedalSaveData>
    {
        public int Medals = 0;
    }

    private sealed class VolumeSaveData : BaseSaveData<VolumeSaveData>
    {
        /// <summary>
        /// The default differs from the stored 0.25, so the test can tell a loaded value from an
        /// untouched one.
        /// </summary>
        public float Volume = 1f;
    }
}
