/*
 * Exercises the battle pass manager inside a started game, using a rig that supplies the test's
 * own seasons and a store that survives restarts. A typical test starts the rig, adds exp, then
 * reads the level, wallet, pop-up queue and stored JSON. The rig subscribes to events only after
 * the game is up, so prizes paid during start-up appear in the pop-up queue but not among the
 * announced ones. Taking the pop-ups empties the queue, and every start clears the announcements
 * and the event count.
 */
using Tumblers.BattlePass;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.BattlePass;

public sealed class BattlePassManagerTests
{
    [Fact]
    public void A_first_run_enters_the_configured_season_at_level_one_and_pays_nothing()
    {
        var rig = new BattlePassRig().Started();

        Assert.Equal(1, rig.Pass.CurSeason);
        Assert.Equal(0, rig.Pass.ExpCount);
        Assert.Equal(1, rig.Pass.Level);
        // Three prizes make four levels, because level 1 is held before any threshold is reached.
        Assert.Equal(4, rig.Pass.MaxLevel);
        Assert.Empty(rig.TakePopups());
        // The comparison is on text, so property names and their order are part of what is
        // checked.
        Assert.Equal(
            "{\"_curIdSeason\":1,\"_battlePassSeasonDatas\":[{\"IdSeason\":1,\"ExpCount\":0,\"ReceivAward\":[]}]}",
            rig.StoredRecord());
    }

    [Fact]
    public void Passing_two_thresholds_at_once_pays_both_prizes_in_order_each_with_its_pop_up()
    {
        var rig = new BattlePassRig().Started();
        var season = rig.Config.GetSeason(1)!.BattlePassElements;

        // 300 is past the thresholds 100 and 250 but short of 450, hence level 3 and 10 + 20 = 30
        // coins.
        rig.Pass.AddPoint(300);

        Assert.Equal(300, rig.Pass.ExpCount);
        Assert.Equal(3, rig.Pass.Level);
        Assert.Equal([season[0], season[1]], rig.Announced);
        Assert.Equal([season[0], season[1]], rig.TakePopups());
        Assert.Equal(30, rig.Wallet.SoftMoney);
        // One event belongs to the call to AddPoint, not to each level passed.
        Assert.Equal(1, rig.ExpEvents);
        Assert.Contains("\"ReceivAward\":[true,true]", rig.StoredRecord());
    }

    /// <summary>
    /// The rows cross the last threshold from 300, cross all three in one call from 0, and add
    /// int.MaxValue to 449, a sum beyond the int range that must still end at 450.
    /// </summary>
    [Theory]
    [InlineData(300, 1000)]
    [InlineData(0, 1000)]
    [InlineData(449, int.MaxValue)]
    public void Exp_stops_at_the_last_threshold_and_every_prize_is_paid_once(int start, int add)
    {
        var rig = new BattlePassRig().Started();
        rig.Pass.AddPoint(start);

        rig.Pass.AddPoint(add);

        Assert.Equal(450, rig.Pass.ExpCount);
        Assert.Equal(4, rig.Pass.Level);
        Assert.Equal([10, 20, 30], rig.Announced.Select(prize => prize.Count));
        Assert.Equal(60, rig.Wallet.SoftMoney);
    }

    [Fact]
    public void At_the_maximum_level_more_exp_changes_nothing()
    {
        var rig = new BattlePassRig().Started();
        rig.Pass.AddPoint(450);
        // Counted after the top is reached, so the comparison below concerns only the second
        // AddPoint.
        var events = rig.ExpEvents;

        rig.Pass.AddPoint(50);

        Assert.Equal(450, rig.Pass.ExpCount);
        Assert.Equal(3, rig.Announced.Count);
        Assert.Equal(events, rig.ExpEvents);
    }

    /// <summary>
    /// With 120 exp the threshold 100 is passed, so the level is 2 and 250 lies ahead. At 450
    /// nothing lies ahead and 450 itself is returned.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100)]
    [InlineData(120, 2, 250)]
    [InlineData(300, 3, 450)]
    [InlineData(450, 4, 450)]
    public void The_points_for_the_next_level_are_the_threshold_ahead_and_the_last_one_at_the_top(int exp, int level, int next)
    {
        var rig = new BattlePassRig().Started();
        rig.Pass.AddPoint(exp);

        Assert.Equal(level, rig.Pass.Level);
        Assert.Equal(next, rig.Pass.GetPointForNextLevel());
        Assert.Equal(next, rig.Pass.GetPointForLevelExp(exp));
    }

    [Fact]
    public void Paid_prizes_stay_paid_across_runs()
    {
        var rig = new BattlePassRig().Started();
        rig.Pass.AddPoint(260);

        // The two pop-ups of the first run were never taken, so the empty queue below also shows
        // that they do not carry over into the next run.
        rig.Restarted();

        Assert.Equal(260, rig.Pass.ExpCount);
        Assert.Empty(rig.TakePopups());
        Assert.Equal(30, rig.Wallet.SoftMoney);

        // 260 + 200 passes 450, and the restart cleared the announcements, so only the third prize
        // may appear.
        rig.Pass.AddPoint(200);

        Assert.Equal([30], rig.Announced.Select(prize => prize.Count));
    }

    [Fact]
    public void A_new_configured_season_first_pays_what_the_old_one_owes_then_starts_at_zero()
    {
        // Level 3 of season 1 with only its first prize paid.
        var rig = new BattlePassRig(BattlePassRig.ConfigOf(seasonId: 2)).WithStoredRecord(
            "{\"_curIdSeason\": 1, \"_battlePassSeasonDatas\": [{\"IdSeason\": 1, \"ExpCount\": 300, \"ReceivAward\": [true]}]}");

        rig.Started();

        // 300 exp has earned the prizes at 100 and 250, while the record marks only the first as
        // paid, which leaves the element at index 1.
        Assert.Equal([rig.Config.GetSeason(1)!.BattlePassElements[1]], rig.TakePopups());
        // Only the owed 20 arrives: the first prize is marked as paid in the record, but its coins
        // were never put in this store's wallet.
        Assert.Equal(20, rig.Wallet.SoftMoney);
        Assert.Equal(2, rig.Pass.CurSeason);
        Assert.Equal(0, rig.Pass.ExpCount);
        Assert.Equal(1, rig.Pass.Level);
        Assert.Equal(
            "{\"_curIdSeason\":2,\"_battlePassSeasonDatas\":[{\"IdSeason\":1,\"ExpCount\":300,\"ReceivAward\":[true,true]}," +
            "{\"IdSeason\":2,\"ExpCount\":0,\"ReceivAward\":[]}]}",
            rig.StoredRecord());
    }

    [Fact]
    public void Prizes_owed_in_the_running_season_are_paid_at_start()
    {
        // A run that stopped between reaching a level and paying for it.
        var rig = new BattlePassRig().WithStoredRecord(
            "{\"_curIdSeason\": 1, \"_battlePassSeasonDatas\": [{\"IdSeason\": 1, \"ExpCount\": 260, \"ReceivAward\": []}]}");

        rig.Started();

        // 260 exp has passed 100 and 250 and no prize is marked as paid, so both are owed, lowest
        // threshold first.
        Assert.Equal([10, 20], rig.TakePopups().Select(prize => prize.Count));
        Assert.Contains("\"ReceivAward\":[true,true]", rig.StoredRecord());
    }

    [Fact]
    public void A_skin_prize_opens_the_skin_with_its_pop_up_and_reports_the_unlock()
    {
        using var capture = Log.Capture();
        var bee = BattlePassRig.Skin(100, "Bee");
        var rig = new BattlePassRig(BattlePassRig.ConfigOf(1, BattlePassRig.Season(1, bee))).Started();

        rig.Pass.AddPoint(100);

        Assert.True(rig.Skins.IsSkinOpen("Bee"));
        Assert.Equal([bee], rig.TakePopups());
        // The skin name is reported in lower case, although the prize id is Bee.
        Assert.True(capture.Contains(
            LogLevel.Info, "Analytics: skin_unlock | skin_type: body | skin_name: bee | unlock_type: battlepass | skin_rarity: common"));
    }

    /// <summary>
    /// Three ways in which opening fails: an id that no skin has, an empty id, and a skin that a
    /// new player already owns.
    /// </summary>
    [Theory]
    [InlineData("NoSuchSkin", LogLevel.Error, "Skin isn't exist!!!")]
    [InlineData("", LogLevel.Error, "Type Skin isn't support!!!")]
    [InlineData("DefaultBodyColor", LogLevel.Warning, "Skin is already open!!!")]
    public void A_skin_prize_that_opens_nothing_is_logged_shown_and_counted_as_paid(string id, LogLevel level, string message)
    {
        using var capture = Log.Capture();
        var prize = BattlePassRig.Skin(100, id);
        // The coin prize at 200 keeps the pass below its maximum level once the skin prize is
        // reached.
        var rig = new BattlePassRig(BattlePassRig.ConfigOf(1, BattlePassRig.Season(1, prize, BattlePassRig.Coins(200, 10)))).Started();

        rig.Pass.AddPoint(100);

        Assert.True(capture.Contains(level, message));
        Assert.Equal([prize], rig.TakePopups());
        Assert.DoesNotContain(capture.Messages(LogLevel.Info), m => m.StartsWith("skin_unlock", StringComparison.Ordinal));
        // The list holds a flag only for the prize reached, not for the one still ahead at 200.
        Assert.Contains("\"ReceivAward\":[true]", rig.StoredRecord());
    }

    [Fact]
    public void A_prize_of_an_unsupported_type_is_reported_yet_counted_as_paid()
    {
        using var capture = Log.Capture();
        var hard = new BattlePassElement { Type = TypePrizeButtlePass.HardMoney, NeedExp = 100, Count = 5 };
        var rig = new BattlePassRig(BattlePassRig.ConfigOf(1, BattlePassRig.Season(1, hard, BattlePassRig.Coins(200, 10)))).Started();

        rig.Pass.AddPoint(100);
        // Restarting shows that the paid mark was saved: a prize still owed would be tried again
        // at start-up.
        rig.Restarted();

        Assert.True(capture.Contains(LogLevel.Error, "Type HardMoney isn't support!!!"));
        Assert.Empty(rig.TakePopups());
        Assert.Equal(0, rig.Wallet.SoftMoney);

        // 100 + 100 reaches the coin prize at 200, so the unsupported prize before it does not
        // block the ladder.
        rig.Pass.AddPoint(100);

        Assert.Equal([10], rig.Announced.Select(prize => prize.Count));
    }

    [Fact]
    public void Without_any_valid_season_the_battle_pass_does_nothing()
    {
        using var capture = Log.Capture();
        // The standard seasons 1 and 2 are still in the config; only the id of the running season
        // is invalid.
        var rig = new BattlePassRig(BattlePassRig.ConfigOf(seasonId: -1)).Started();

        rig.Pass.AddPoint(300);

        Assert.True(capture.Contains(LogLevel.Error, "BattlePassManager: Curent Season in config isn't validation!!!"));
        Assert.True(capture.Contains(LogLevel.Error, "BattlePassManager: Have not valid season!!!"));
        Assert.Equal(-1, rig.Pass.CurSeason);
        Assert.Equal(0, rig.Pass.Level);
        Assert.Equal(0, rig.Pass.ExpCount);
        Assert.Empty(rig.Announced);
    }

    [Fact]
    public void A_configured_season_missing_from_the_seasons_earns_no_exp()
    {
        // The id 7 is accepted as the current season, unlike -1, but the config holds only seasons
        // 1 and 2, so there is no ladder to climb.
        var rig = new BattlePassRig(BattlePassRig.ConfigOf(seasonId: 7)).Started();

        rig.Pass.AddPoint(300);

        Assert.Equal(7, rig.Pass.CurSeason);
        Assert.Equal(0, rig.Pass.Level);
        Assert.Equal(0, rig.Pass.MaxLevel);
        Assert.Equal(0, rig.Pass.ExpCount);
        Assert.Equal(0, rig.ExpEvents);
    }

    [Fact]
    public void Negative_exp_is_refused()
    {
        using var capture = Log.Capture();
        var rig = new BattlePassRig().Started();
        // Starting from 120 matters: accepting -100 would leave 20, and clamping at zero would not
        // hide that.
        rig.Pass.AddPoint(120);

        rig.Pass.AddPoint(-100);

        Assert.Equal(120, rig.Pass.ExpCount);
        Assert.True(capture.Contains(LogLevel.Error, "BattlePassManager: Cant add negative exp!!!"));
    }
}
