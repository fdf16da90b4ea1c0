/*
 * Pins how SaveManager loads, saves and guards its two stored entries, the main container and the
 * local one. A test puts text in a store, starts a manager on it, reads records back with
 * GetSaveData, then checks the log and the store's list of calls. Entries have to be set before
 * the manager starts, because Initialize does the loading. Save only asks for a write; the entries
 * change at the next Tick. Where load-time messages matter, the log capture is opened before the
 * manager starts.
 */
using System.Text.Json;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.Tests.Save;

public class SaveManagerTests
{
    /// <summary>
    /// Reads from the test's output directory, so a fixture has to be copied there by the build; a
    /// missing one throws here.
    /// </summary>
    private static string Fixture(string name) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", name));

    /// <summary>
    /// Uses the game's own record list, so these tests cover the real groups and their order.
    /// Starting a second manager on the same store plays the part of the next run, as the
    /// round-trip test does.
    /// </summary>
    private static SaveManager Started(CountingKeyValueStore store)
    {
        var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
        saves.Initialize();
        return saves;
    }

    [Fact]
    public void First_run_starts_every_record_at_its_defaults_and_writes_nothing_until_asked()
    {
        var store = new CountingKeyValueStore();
        using var capture = Log.Capture();

        var saves = Started(store);
        // No Save came before this Tick, so it has nothing to write.
        saves.Tick();

        Assert.Equal(0, saves.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.True(saves.GetSaveData<SettingSaveDate>()!.IsMusic);
        // Loading has already looked for both entries, yet the list is empty: lookups are not
        // recorded in Calls, while SetString and KeepAside are.
        Assert.Empty(store.Calls);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Stored_containers_load_into_their_groups_and_strangers_are_dropped_with_a_warning()
    {
        var store = new CountingKeyValueStore();
        store.SetString(SaveManager.MainEntry, Fixture("StoredSaveDatas.json"));
        store.SetString(SaveManager.LocalEntry, Fixture("StoredLocalSaveDatas.json"));
        using var capture = Log.Capture();

        var saves = Started(store);

        Assert.Equal(1250, saves.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.Equal(3, saves.GetSaveData<EconomySaveData>()!.HardMoney);
        Assert.Equal(["DefaultBodyColor", "Pirate"], saves.GetSaveData<SkinsSaveData>()!.OpenSkins);
        var slots = saves.GetSaveData<ShopSaveData>()!.SkinRewardDatas!;
        // The fixture's time has to survive to the millisecond. DateTime equality compares ticks
        // and does not look at Kind.
        Assert.Equal(new DateTime(2024, 5, 1, 9, 30, 15, 250, DateTimeKind.Utc), slots[1].StartCooldown);
        Assert.Equal("de", saves.GetSaveData<SettingSaveDate>()!.LanguageCode);
        // The local record comes only from its own entry, never from the stray copy in the main one.
        Assert.Equal(["HexFloor", "Crowns"], saves.GetSaveData<LevelSaveData>()!.LevelUseds[2]);
        // Passes when level key 0 is absent or its list lacks the stray value. ContainsKey has to
        // come first, since the indexer throws on a missing key.
        Assert.False(saves.GetSaveData<LevelSaveData>()!.LevelUseds.ContainsKey(0) &&
                     saves.GetSaveData<LevelSaveData>()!.LevelUseds[0].Contains("Leftover"));
        // A stranger's text is logged just as it was stored, line breaks included, so nothing of
        // it is lost from the log. The wording is matched to the letter, spelling too.
        Assert.True(capture.Contains(LogLevel.Warning, "Unknow key OldSaveData, value : {\n  \"Coins\": 5\n}"));
        // LevelSaveData is a known record, but it belongs to the local group, so inside the main
        // entry it counts as a stranger.
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.StartsWith("Unknow key LevelSaveData", StringComparison.Ordinal));
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_record_written_and_read_back_keeps_its_values_and_the_container_shape()
    {
        var store = new CountingKeyValueStore();
        var saves = Started(store);
        saves.GetSaveData<EconomySaveData>()!.SoftMoney = 77;
        saves.GetSaveData<SettingSaveDate>()!.LanguageCode = "th";

        saves.Save();
        saves.Save();
        saves.Tick();
        // The first Tick answered both requests; this one finds none pending and adds no call.
        saves.Tick();

        // Any number of requests in a frame make one write of each entry, main first.
        Assert.Equal(["SetString SaveDatas", "SetString LocalSaveDatas"], store.Calls);
        using var container = JsonDocument.Parse(store.GetString(SaveManager.MainEntry));
        var records = container.RootElement.GetProperty("SaveDatas");
        // EnumerateObject yields members in document order and the comparison is ordered, so a
        // reordered record list fails here even when no record is missing.
        Assert.Equal(
            ["EconomySaveData", "SkinsSaveData", "PlayerSaveData", "ShopSaveData", "BattlePassSaveData", "AdSaveData",
             "DailyQuestsSaveData", "ResurrectionSaveData", "VipSaveData", "AnalyticSaveData"],
            records.EnumerateObject().Select(p => p.Name));
        // Each record is held as a string with its own JSON inside, not as a nested object.
        // GetString removes the outer escaping, which leaves the record's text.
        Assert.Equal("{\n  \"_softMoney\": 77,\n  \"_hardMoney\": 0\n}", records.GetProperty("EconomySaveData").GetString());
        // The same record in the raw entry: its quotes and line breaks are escaped once more
        // because it sits inside a JSON string. This pins the exact bytes' layout, indentation
        // included.
        Assert.StartsWith("{\n  \"SaveDatas\": {\n    \"EconomySaveData\": \"{\\n  \\\"_softMoney\\\": 77",
            store.GetString(SaveManager.MainEntry), StringComparison.Ordinal);

        // Started on what was just written, so these values come from the stored text and not from
        // the first manager's objects.
        var reloaded = Started(store);
        Assert.Equal(77, reloaded.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.Equal("th", reloaded.GetSaveData<SettingSaveDate>()!.LanguageCode);
    }

    /// <summary>
    /// The first text is JSON cut off after a comma, the second is empty; each takes its own path
    /// to an error. Only the start of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("{\"_softMoney\": 5,", "Save Exception ")]
    [InlineData("", "String for loading is null or empty!!!")]
    public void A_bad_record_text_keeps_that_record_at_its_defaults_and_the_others_load(string text, string error)
    {
        var store = new CountingKeyValueStore();
        // Serializing the container escapes the bad text properly, so the outer JSON stays valid
        // and the damage is confined to one record. That is why SkinsSaveData can still load.
        var container = new Dictionary<string, object>
        {
            ["SaveDatas"] = new Dictionary<string, string>
            {
                ["EconomySaveData"] = text,
                ["SkinsSaveData"] = "{\"_openSkins\": [\"Ninja\"]}",
            },
        };
        store.SetString(SaveManager.MainEntry, JsonSerializer.Serialize(container));
        using var capture = Log.Capture();

        var saves = Started(store);

        Assert.Equal(0, saves.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.Equal(["Ninja"], saves.GetSaveData<SkinsSaveData>()!.OpenSkins);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith(error, StringComparison.Ordinal));
    }

    /// <summary>
    /// IsSound is false only because the stored text was read, while IsMusic and LanguageCode are
    /// absent from it and keep what the constructor gave. The extra member Retired must not stop
    /// the load.
    /// </summary>
    [Fact]
    public void Members_missing_from_an_old_record_take_the_constructor_defaults()
    {
        var store = new CountingKeyValueStore();
        store.SetString(SaveManager.LocalEntry,
            "{\"SaveDatas\": {\"SettingSaveDate\": \"{\\\"IsSound\\\": false, \\\"Retired\\\": 3}\"}}");

        var settings = Started(store).GetSaveData<SettingSaveDate>()!;

        Assert.False(settings.IsSound);
        Assert.True(settings.IsMusic);
        Assert.Equal(string.Empty, settings.LanguageCode);
    }

    /// <summary>
    /// Four kinds of damage: a container cut short, a record key given twice, an array where an
    /// object belongs, and a field given twice inside one record. Duplicates count as damage
    /// because letting the last one win would turn 48250 into 0 without a word. The last case is
    /// reported as a record error, since its container parses.
    /// </summary>
    [Theory]
    [InlineData("{\"SaveDatas\": {\"EconomySaveData\": ", "Save container SaveDatas is damaged")]
    [InlineData("{\"SaveDatas\": {\"EconomySaveData\": \"{\\\"_softMoney\\\": 48250}\", \"EconomySaveData\": \"{}\"}}", "Save container SaveDatas is damaged")]
    [InlineData("{\"SaveDatas\": [\"EconomySaveData\"]}", "Save container SaveDatas is damaged")]
    [InlineData("{\"SaveDatas\": {\"EconomySaveData\": \"{\\\"_softMoney\\\": 48250, \\\"_softMoney\\\": 0}\"}}", "Save Exception ")]
    public void An_unreadable_container_or_record_is_kept_aside_before_the_next_write_replaces_it(string stored, string error)
    {
        var store = new CountingKeyValueStore();
        store.SetString(SaveManager.MainEntry, stored);
        using var capture = Log.Capture();

        var saves = Started(store);
        saves.Save();
        saves.Tick();

        // The text kept aside has to equal the stored text exactly, so that it can still be
        // recovered.
        Assert.Equal([(SaveManager.MainEntry, stored)], store.KeptAside);
        // The slice drops the test's own SetString. KeepAside has to come before SetString of the
        // same entry, or the damaged text would be replaced before it was copied.
        Assert.Equal(["KeepAside SaveDatas", "SetString SaveDatas", "SetString LocalSaveDatas"], store.Calls[1..]);
        Assert.Equal(0, saves.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith(error, StringComparison.Ordinal));
        // The place name after "as" comes from the store, which here numbers its kept texts from
        // 1.
        Assert.True(capture.Contains(LogLevel.Error, "Save container SaveDatas kept aside as memory:SaveDatas#1"));
        Assert.False(store.HasKey(SaveManager.MainEntry + SaveManager.DamagedSuffix));
    }

    [Fact]
    public void A_container_that_is_not_valid_text_is_kept_aside()
    {
        var store = new CountingKeyValueStore();
        // Half of a surrogate pair: text no JSON reader can take.
        var stored = "{\"SaveDatas\": {\"EconomySaveData\": \"" + '\ud800' + "\"}}";
        store.SetString(SaveManager.MainEntry, stored);
        using var capture = Log.Capture();

        Started(store);

        // Neither Save nor Tick has run, so the text is set aside during loading itself.
        Assert.Equal([(SaveManager.MainEntry, stored)], store.KeptAside);
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.StartsWith("Save container SaveDatas is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_that_cannot_be_read_is_kept_aside_with_its_container_while_the_others_load()
    {
        var store = new CountingKeyValueStore();
        // The container is sound and the economy record reads well; only BoughtPackIds is wrong, a
        // number where a collection is expected.
        var stored = "{\"SaveDatas\": {\"EconomySaveData\": \"{\\\"_softMoney\\\": 48250}\", \"ShopSaveData\": \"{\\\"BoughtPackIds\\\": 5}\"}}";
        store.SetString(SaveManager.MainEntry, stored);

        var saves = Started(store);

        Assert.Equal(48_250, saves.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.Empty(saves.GetSaveData<ShopSaveData>()!.BoughtPackIds);
        // One bad record sends the whole container aside, good records included, since the next
        // write replaces the entire entry.
        Assert.Equal([(SaveManager.MainEntry, stored)], store.KeptAside);
    }

    [Fact]
    public void A_large_damaged_container_goes_to_its_own_file_and_the_store_stays_small()
    {
        var directory = Directory.CreateTempSubdirectory("tumblers-save-");
        try
        {
            var path = Path.Combine(directory.FullName, "prefs.json");
            // About two million digits with the string and braces left open, so the text is both
            // large and unreadable.
            var damaged = "{\"SaveDatas\": {\"EconomySaveData\": \"" + new string('7', 2 * 1024 * 1024);
            using (var store = new FileKeyValueStore(path, TimeSpan.FromHours(1)))
            {
                store.SetString(SaveManager.MainEntry, damaged);
                store.Flush();
            }

            // The first store was flushed and disposed, so this one reads the file from disk as a
            // later run would.
            using (var store = new FileKeyValueStore(path, TimeSpan.FromHours(1)))
            {
                var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
                saves.Initialize();
                saves.GetSaveData<EconomySaveData>()!.SoftMoney = 10;
                saves.Save();
                saves.Tick();
                store.Flush();
            }

            // 16 KiB is far below the 2 MiB of damaged text, so the limit fails if any full copy
            // of it stays in the store's own file.
            Assert.InRange(new FileInfo(path).Length, 1, 16 * 1024);
            // Exactly one file may match; its name is built from the store's file name and the
            // entry.
            var aside = Assert.Single(Directory.GetFiles(directory.FullName, "prefs.json.SaveDatas.damaged-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
        }
        finally
        {
            // Both stores are disposed by the end of their using blocks, so the files are closed
            // before the directory goes.
            directory.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Replacing the entry would destroy the only copy of its text, so a refused KeepAside blocks
    /// the main entry for the run. The local entry is not affected and is still written.
    /// </summary>
    [Fact]
    public void A_container_that_cannot_be_kept_aside_is_never_written_over_in_that_run()
    {
        var store = new CountingKeyValueStore { RefuseKeepAside = true };
        store.SetString(SaveManager.MainEntry, "{\"SaveDatas\": {");
        using var capture = Log.Capture();

        var saves = Started(store);
        saves.GetSaveData<SettingSaveDate>()!.IsMusic = false;
        saves.Save();
        saves.Tick();

        Assert.Equal("{\"SaveDatas\": {", store.GetString(SaveManager.MainEntry));
        Assert.Contains("SetString LocalSaveDatas", store.Calls);
        // The first call is the test's own SetString of this same entry, hence the slice.
        Assert.DoesNotContain("SetString SaveDatas", store.Calls[1..]);
        Assert.True(capture.Contains(LogLevel.Error, "Save container SaveDatas could not be kept aside; it will not be written over in this run"));
    }

    /// <summary>
    /// Only the suffixed key SaveDatas.damaged is stored and the main entry is absent. The text is
    /// filed under the main entry's name, then its key leaves the store, and the move is a warning,
    /// not an error.
    /// </summary>
    [Fact]
    public void A_damaged_copy_kept_in_the_store_by_an_earlier_version_moves_to_a_file_of_its_own()
    {
        var store = new CountingKeyValueStore();
        store.SetString(SaveManager.MainEntry + SaveManager.DamagedSuffix, "{\"SaveDatas\": {\"Economy");
        using var capture = Log.Capture();

        Started(store);

        Assert.Equal([(SaveManager.MainEntry, "{\"SaveDatas\": {\"Economy")], store.KeptAside);
        Assert.False(store.HasKey(SaveManager.MainEntry + SaveManager.DamagedSuffix));
        Assert.True(capture.Contains(LogLevel.Warning, "Save container SaveDatas kept in the store as SaveDatas.damaged moved to memory:SaveDatas#1"));
    }

    [Fact]
    public void Looking_up_a_local_record_needs_no_log_and_an_unknown_one_is_an_error()
    {
        var saves = Started(new CountingKeyValueStore());
        // Opened after the start, so that only messages from the lookups are counted.
        using var capture = Log.Capture();

        Assert.NotNull(saves.GetSaveData<LevelSaveData>());
        Assert.Empty(capture.Entries);
        // An unregistered type gives null and a logged error, not an exception, so callers have to
        // be ready for null.
        Assert.Null(saves.GetSaveData<StraySaveData>());
        Assert.True(capture.Contains(LogLevel.Error, "SaveData type StraySaveData isn't registered"));
    }

    /// <summary>
    /// Size is two bytes per char over 1024: 200,000 chars give 390.625 and stay silent, 300,000
    /// give 585.9375 and warn, 400,000 give 781.25 and are an error.
    /// </summary>
    [Theory]
    [InlineData(200_000, null)]
    [InlineData(300_000, LogLevel.Warning)]
    [InlineData(400_000, LogLevel.Error)]
    public void Large_containers_are_reported_by_their_UTF16_size(int chars, LogLevel? level)
    {
        using var capture = Log.Capture();

        SaveManager.CheckSizeForICloud(new string('x', chars));

        var size = chars * 2 / 1024f;
        // The invariant culture keeps a point as the decimal sign, so the expected text does not
        // depend on the machine's language.
        var message = $"SaveData have size {size.ToString(System.Globalization.CultureInfo.InvariantCulture)}!!! IOS have limits total 1Mb for iCloud";
        if (level is { } expected)
        {
            Assert.True(capture.Contains(expected, message), string.Join("\n", capture.Entries));
        }
        else
        {
            Assert.Empty(capture.Entries);
        }
    }

    /// <summary>
    /// Left out of the game's record list on purpose, to serve as the unknown type.
    /// </summary>
    private sealed class StraySaveData : BaseSaveData<StraySaveData>
    {
    }
}
