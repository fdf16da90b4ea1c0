/*
 * Feeds damaged JSON straight into single save records, without a SaveManager or store, and checks
 * what they hold afterwards. Nulls become the defaults of their entries, and numbers outside their
 * range are brought back into it, mostly with a warning whose text is checked through the captured
 * log. The last test saves a repaired record and loads it again, to show that a repair settles at
 * once.
 */
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.Tests.Save;

/// <summary>What a record read from a hand-edited or damaged text holds once loaded: its own rules, never a crash later.</summary>
public class LoadedRecordRepairTests
{
    /// <summary>
    /// Load is called on a new record and returns the base type, hence the cast. Going through it,
    /// and not a bare JSON reader, is what brings the repairs into play.
    /// </summary>
    private static T Loaded<T>(string json)
        where T : BaseSaveData<T>, new() => (T)new T().Load(json);

    [Fact]
    public void Nulls_inside_lists_and_maps_load_as_the_defaults_of_their_entries()
    {
        using var capture = Log.Capture();

        // One null in each of the two lists gives the "2 empty entries" expected in the warning
        // for this record.
        var shop = Loaded<ShopSaveData>("""{"BoughtPackIds": ["NoAds", null], "SkinRewardDatas": [null, {"SkinId": "Chef", "IsReady": false}]}""");
        // A null in place of a whole list and a null inside a list count alike, which again makes
        // 2. The first becomes an empty list, the second an empty string.
        var levels = Loaded<LevelSaveData>("""{"LevelUseds": {"0": null, "1": ["HexFloor", null]}}""");
        var player = Loaded<PlayerSaveData>("""{"PlayerSkins": {"Body": null, "Face": "Smile"}}""");
        var quests = Loaded<DailyQuestsSaveData>("""{"DailyQuests": [null, {"Id": "WinLevels", "Count": 2}]}""");
        var pass = Loaded<BattlePassSaveData>("""{"_curIdSeason": 1, "_battlePassSeasonDatas": [null, {"IdSeason": 1, "ExpCount": 640, "ReceivAward": [true, null]}]}""");

        Assert.Equal(["NoAds", ""], shop.BoughtPackIds);
        var slot = shop.SkinRewardDatas![0];
        // IsReady defaults to true, so an entry mended from null is a ready slot without a skin,
        // not one that is cooling down.
        Assert.Equal((string.Empty, true, DateTime.MinValue), (slot.SkinId, slot.IsReady, slot.StartCooldown));
        Assert.Equal("Chef", shop.SkinRewardDatas[1].SkinId);
        Assert.Empty(levels.LevelUseds[0]);
        Assert.Equal(["HexFloor", ""], levels.LevelUseds[1]);
        Assert.Equal(string.Empty, player.PlayerSkins![SkinType.Body]);
        Assert.Equal(string.Empty, quests.DailyQuests![0].Id);
        Assert.Equal(640, pass.CurExp);
        // Rewards are numbered from 1: the stored list [true, null] means reward 1 was received,
        // and the null for reward 2 reads as not received.
        Assert.False(pass.IsRewardRecived(2));
        Assert.True(pass.IsRewardRecived(1));
        Assert.True(capture.Contains(LogLevel.Warning, "SaveData ShopSaveData: 2 empty entries read as defaults"));
        Assert.True(capture.Contains(LogLevel.Warning, "SaveData LevelSaveData: 2 empty entries read as defaults"));
        Assert.DoesNotContain(capture.Messages(LogLevel.Error), m => m.StartsWith("Save Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two repairs can follow each other. In the fourth row -1e400 is first cut to the smallest
    /// int, -2147483648, and that is then raised to 0, so the warning names the cut value.
    /// 3000000000 is only cut to int.MaxValue, which is a valid balance.
    /// </summary>
    [Theory]
    [InlineData("""{"_softMoney": -500, "_hardMoney": 3}""", 0, 3, "SaveData EconomySaveData: _softMoney was -500; set to 0")]
    [InlineData("""{"_softMoney": 48250, "_hardMoney": -1}""", 48_250, 0, "SaveData EconomySaveData: _hardMoney was -1; set to 0")]
    [InlineData("""{"_softMoney": 3000000000}""", int.MaxValue, 0, "Save value 3000000000 is not a 32-bit integer; read as 2147483647")]
    [InlineData("""{"_softMoney": -1e400}""", 0, 0, "SaveData EconomySaveData: _softMoney was -2147483648; set to 0")]
    [InlineData("""{"_softMoney": null, "_hardMoney": 7}""", 0, 7, null)]
    public void Money_outside_the_wallet_is_reported_and_brought_back_into_it(string json, int soft, int hard, string? warning)
    {
        using var capture = Log.Capture();

        var wallet = Loaded<EconomySaveData>(json);

        Assert.Equal((soft, hard), (wallet.SoftMoney, wallet.HardMoney));
        Assert.Empty(capture.Messages(LogLevel.Error));
        // A null warning means that no particular message is required. That row still checks the
        // amounts and the absence of errors.
        if (warning is not null)
        {
            Assert.True(capture.Contains(LogLevel.Warning, warning), string.Join("\n", capture.Entries));
        }
    }

    [Fact]
    public void Counts_and_progress_outside_their_ranges_are_brought_back_with_a_warning()
    {
        using var capture = Log.Capture();

        var resurrection = Loaded<ResurrectionSaveData>("""{"_tokenResurrection": -3}""");
        var quests = Loaded<DailyQuestsSaveData>("""{"DailyQuests": [{"Id": "WinLevels", "Count": -2}]}""");
        var pass = Loaded<BattlePassSaveData>("""{"_curIdSeason": 1, "_battlePassSeasonDatas": [{"IdSeason": 1, "ExpCount": -640}]}""");
        // JSON has no number for NaN, so it is written as a string, which the record's reader
        // accepts for this field.
        var nan = Loaded<SkinsSaveData>("""{"SkinBonusOpen": {"SkinId": "Robot", "Progress": "NaN"}}""");
        var over = Loaded<SkinsSaveData>("""{"SkinBonusOpen": {"SkinId": "Robot", "Progress": 7.5}}""");

        Assert.Equal(0, resurrection.TokenResurrection);
        Assert.Equal(0, quests.DailyQuests![0].Count);
        Assert.Equal(0, pass.CurExp);
        // NaN lies on neither side of the range, so it becomes 0, while 7.5 is cut to the upper
        // bound of 1.
        Assert.Equal(0f, nan.SkinBonusOpen!.Progress);
        Assert.Equal(1f, over.SkinBonusOpen!.Progress);
        Assert.True(capture.Contains(LogLevel.Warning, "SaveData ResurrectionSaveData: _tokenResurrection was -3; set to 0"));
        Assert.True(capture.Contains(LogLevel.Warning, "SaveData SkinsSaveData: SkinBonusOpen.Progress was NaN; set to 0"));
        // Five records with one bad value each give five warnings, so no repair goes unreported or
        // is reported twice.
        Assert.Equal(5, capture.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void A_mended_record_writes_back_what_it_now_holds_and_reads_it_again_unchanged()
    {
        // Needs both kinds of repair at once: Infinity is cut to 1 and the null skin gets its
        // default.
        var first = Loaded<SkinsSaveData>("""{"SkinBonusOpen": {"SkinId": "Robot", "Progress": "Infinity"}, "_openSkins": [null, "Bee"]}""");
        var text = first.Save();

        // If a repair wrote something that needed repairing again, the text of the second save
        // would differ from the first.
        Assert.Equal(text, Loaded<SkinsSaveData>(text).Save());
        Assert.Contains("\"Progress\": 1", text, StringComparison.Ordinal);
    }
}
