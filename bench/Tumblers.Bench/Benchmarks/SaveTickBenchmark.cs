/*
 * Fills an in-memory save with fixed bulk data, then times and counts allocations for two kinds of
 * tick. Run initialises the manager, has Fill write straight into the records it hands out, and
 * measures the idle tick before anything in this class asks for a save. The dirty cases then
 * request one before each tick, and the entry sizes are read last, after those ticks.
 */
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// The save store's frame tick on a filled save (a long-time player's skins, quests, seasons and level
/// history): idle, the common case, and a dirty frame that re-serialises every record of both entries.
/// </summary>
internal sealed class SaveTickBenchmark : IBenchmark
{
    public string Name => "save-tick";

    public string Description => "save store tick: idle, and a dirty frame re-serialising every record";

    public void Run(BenchContext context)
    {
        var store = new MemoryKeyValueStore();
        var saves = new SaveManager(store, ProjectInstaller.SaveRecords());
        saves.Initialize();
        Fill(saves);
        // Fetched once out here, so the lookup stays out of the timed dirty frame.
        var economy = saves.GetSaveData<EconomySaveData>()!;

        context.Measure("idle", 100_000, saves.Tick);
        context.MeasureAllocations("idle-alloc", 100_000, saves.Tick);
        context.Measure("dirty", 200, () =>
        {
            // Changes a stored value on each pass, so successive saves do not carry identical
            // data.
            economy.SoftMoney++;
            saves.Save();
            saves.Tick();
        });
        context.MeasureAllocations("dirty-alloc", 200, () =>
        {
            saves.Save();
            saves.Tick();
        });
        // A string holds two bytes per char, so 1,536 chars are reported as 3 KiB.
        context.Report("local-entry-size", store.GetString(SaveManager.LocalEntry).Length * 2 / 1024.0, "KiB");
        context.Report("main-entry-size", store.GetString(SaveManager.MainEntry).Length * 2 / 1024.0, "KiB");
    }

    private static void Fill(SaveManager saves)
    {
        saves.GetSaveData<EconomySaveData>()!.SoftMoney = 48_250;
        var skins = saves.GetSaveData<SkinsSaveData>()!;
        for (var i = 0; i < 80; i++)
        {
            skins.OpenSkin("Skin" + i);
        }

        skins.SkinBonusOpen = new SkinsSaveData.SkinBonusOpenData { SkinId = "Knight", Progress = 0.75f };
        var shop = saves.GetSaveData<ShopSaveData>()!;
        shop.StartCooldownFreeSoft = DateTime.UtcNow;
        shop.BoughtPackIds.AddRange(["StarterPack", "MegaPack", "NoAds"]);
        shop.SkinRewardDatas = [];
        for (var i = 0; i < 4; i++)
        {
            shop.SkinRewardDatas.Add(new ShopSaveData.SkinRewardData { SkinId = "Reward" + i, StartCooldown = DateTime.UtcNow, IsReady = i % 2 == 0 });
        }

        var pass = saves.GetSaveData<BattlePassSaveData>()!;
        // Six seasons of 30 prizes make 180 reward calls; SetNewSeason comes first because the
        // points go to the current season.
        for (var season = 0; season < 6; season++)
        {
            pass.SetNewSeason(season);
            pass.AddPointForCurSeason(900);
            for (var prize = 0; prize < 30; prize++)
            {
                pass.AddRecivedReward();
            }
        }

        var quests = saves.GetSaveData<DailyQuestsSaveData>()!;
        quests.DateTimeUpdate = DateTime.UtcNow;
        quests.DailyQuests = [];
        for (var i = 0; i < 6; i++)
        {
            // Counts run 0, 3, 6 up to 15, and only Quest0 and Quest1 have IsGet set.
            quests.DailyQuests.Add(new DailyQuestData { Id = "Quest" + i, Count = i * 3, IsGet = i < 2 });
        }

        var levels = saves.GetSaveData<LevelSaveData>()!;
        // Keys start at 1, not 0; three names under each of six keys give 18 in total.
        for (var kind = 1; kind <= 6; kind++)
        {
            levels.LevelUseds[kind] = ["Course" + kind + "A", "Course" + kind + "B", "Course" + kind + "C"];
        }
    }
}
