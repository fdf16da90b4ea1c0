/*
 * Guards the stored save format with two kept JSON texts, one for the main entry and one for the
 * local entry. One test loads them and expects the same text back; the other fills new records
 * through Fill and expects that to produce the same text. Together they catch a change in reading
 * as well as in writing. When the format changes on purpose, an environment variable makes the
 * second test write new fixtures.
 */
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Setting;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.Vip;

namespace Tumblers.Tests.Save;

/// <summary>
/// A save with every record filled, as this build writes it, kept as a fixture: later builds must load it
/// and write it back unchanged, so no player loses progress to a change of the stored format.
/// </summary>
public class FilledSaveTests
{
    /// <summary>
    /// The copies beside the test binaries are read here, not the ones in the source tree.
    /// </summary>
    private static readonly string FixtureDirectory = Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures");

    /// <summary>
    /// The file name is built from the store entry's name, so renaming an entry also means renaming
    /// its fixture.
    /// </summary>
    private static string Fixture(string entry) => File.ReadAllText(Path.Combine(FixtureDirectory, "Filled" + entry + ".json"));

    /// <summary>
    /// Every value is fixed, with no current time or random number, because the result is compared
    /// character by character. Changing or adding a value here requires new fixtures.
    /// </summary>
    internal static void Fill(SaveManager saves)
    {
        saves.GetSaveData<EconomySaveData>()!.SoftMoney = 48_250;
        saves.GetSaveData<EconomySaveData>()!.HardMoney = 12;
        var skins = saves.GetSaveData<SkinsSaveData>()!;
        foreach (var id in new[] { "DefaultBodyColor", "Bee", "Frog", "Pirate", "Ninja" })
        {
            skins.OpenSkin(id);
        }

        skins.SkinBonusOpen = new SkinsSaveData.SkinBonusOpenData { SkinId = "Robot", Progress = 0.3f };
        saves.GetSaveData<PlayerSaveData>()!.PlayerSkins = new() { [SkinType.Body] = "Pirate", [SkinType.Face] = "Smile" };
        var shop = saves.GetSaveData<ShopSaveData>()!;
        shop.BoughtPackIds.AddRange(["StarterPack", "NoAds"]);
        shop.StartCooldownFreeSoft = new DateTime(2026, 12, 22, 9, 30, 0, DateTimeKind.Utc);
        shop.SkinRewardDatas =
        [
            new ShopSaveData.SkinRewardData { SkinId = "Chef", StartCooldown = new DateTime(2026, 12, 22, 8, 0, 0, 125, DateTimeKind.Utc), IsReady = false },
            new ShopSaveData.SkinRewardData { SkinId = "Dragon", IsReady = true },
        ];
        var pass = saves.GetSaveData<BattlePassSaveData>()!;
        // The season is chosen first because the points and rewards that follow go to the current
        // season.
        pass.SetNewSeason(1);
        pass.AddPointForCurSeason(640);
        pass.AddRecivedReward();
        pass.AddRecivedReward();
        var ads = saves.GetSaveData<AdSaveData>()!;
        ads.AdOn = false;
        ads.SoftRewardAd = new SoftRewardAd { IsReceived = true, DataUpdate = new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc) };
        var quests = saves.GetSaveData<DailyQuestsSaveData>()!;
        quests.DailyQuests = [new DailyQuestData { Id = "WinLevels", Count = 2, IsGet = false }, new DailyQuestData { Id = "WatchAds", Count = 3, IsGet = true }];
        quests.DateTimeUpdate = new DateTime(2026, 12, 22, 0, 0, 0, DateTimeKind.Utc);
        saves.GetSaveData<ResurrectionSaveData>()!.TokenResurrection = 2;
        var vip = saves.GetSaveData<VipSaveData>()!;
        vip.SetBoughtVip();
        // This date has no kind given, unlike the UTC ones above, so both ways of writing a date
        // are covered.
        vip.LastRewardDay = new DateTime(2026, 12, 21, 18, 45, 10);
        var analytics = saves.GetSaveData<AnalyticSaveData>()!;
        analytics.LastLevelName = "series";
        analytics.LevelCount = 17;
        analytics.LastLevelRandom = 1;
        var settings = saves.GetSaveData<SettingSaveDate>()!;
        settings.IsMusic = false;
        settings.LanguageCode = "ru";
        // The value is itself JSON text held in a string, so its quotes have to survive being
        // escaped and read back.
        saves.GetSaveData<DateTimeSaveData>()!.DateTimeDatas = new() { ["TimeSystemUnasleep"] = "{\"DateTime\":\"2026-12-22T09:00:00Z\",\"Unasleep\":123456}" };
        // The keys are plain integers and the map is filled by index, so levels 1 and 3 are stored
        // with nothing for 2.
        saves.GetSaveData<LevelSaveData>()!.LevelUseds[(int)1] = ["RollingHills", "SpinCity"];
        saves.GetSaveData<LevelSaveData>()!.LevelUseds[(int)3] = ["HexFloor"];
    }

    [Fact]
    public void The_kept_filled_save_loads_and_is_written_back_unchanged()
    {
        var store = new CountingKeyValueStore();
        store.SetString(SaveManager.MainEntry, Fixture(SaveManager.MainEntry));
        store.SetString(SaveManager.LocalEntry, Fixture(SaveManager.LocalEntry));
        // Started before Initialize, so that any warning or repair while loading is caught by the
        // empty-log check below.
        using var capture = Log.Capture();
        var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
        saves.Initialize();

        // Nothing was changed after loading, so a save is asked for explicitly. The tick then lets
        // a waiting request reach the store before the texts are compared.
        saves.Save();
        saves.Tick();

        Assert.Empty(capture.Entries);
        Assert.Equal(Fixture(SaveManager.MainEntry), store.GetString(SaveManager.MainEntry));
        Assert.Equal(Fixture(SaveManager.LocalEntry), store.GetString(SaveManager.LocalEntry));
        // Matching text alone would also result if nothing had been read or rewritten, so a few
        // values are checked in the loaded records.
        Assert.Equal(48_250, saves.GetSaveData<EconomySaveData>()!.SoftMoney);
        Assert.True(saves.GetSaveData<VipSaveData>()!.IsBoughtVip);
        Assert.Equal("ru", saves.GetSaveData<SettingSaveDate>()!.LanguageCode);
    }

    [Fact]
    public void This_build_writes_a_filled_save_exactly_as_kept()
    {
        var store = new CountingKeyValueStore();
        var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
        saves.Initialize();
        Fill(saves);

        saves.Save();
        saves.Tick();

        // When set, this names the folder that receives the new texts. The comparison below still
        // reads the copies beside the binaries, so after a format change the test passes only once
        // those have been refreshed by a build.
        var update = Environment.GetEnvironmentVariable("TUMBLERS_UPDATE_SAVE_FIXTURE");
        if (!string.IsNullOrEmpty(update))
        {
            // Run once with this set to the fixtures folder of the sources when the format changes on purpose.
            File.WriteAllText(Path.Combine(update, "FilledSaveDatas.json"), store.GetString(SaveManager.MainEntry));
            File.WriteAllText(Path.Combine(update, "FilledLocalSaveDatas.json"), store.GetString(SaveManager.LocalEntry));
        }

        Assert.Equal(Fixture(SaveManager.MainEntry), store.GetString(SaveManager.MainEntry));
        Assert.Equal(Fixture(SaveManager.LocalEntry), store.GetString(SaveManager.LocalEntry));
    }
}
