/*
 * Checks how prizes travel from the battle pass, the shop and the skins manager through
 * RewardPopupQueue to a pooled pop-up on the reward layer. A granted prize appears after the game
 * has stepped, stays in the queue while it is shown, and leaves it when its pop-up is closed,
 * which also hands the pop-up back to the pool. The tests follow this through the queue's count
 * and the pool's active and idle counts. They also cover the menu being unloaded under an open
 * pop-up and a missing template.
 */
using Tumblers.BattlePass;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Platform.Logging;
using Tumblers.Player;
using Tumblers.Rewards;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Windows;

public class RewardPopupPoolTests
{
    // The season's first thresholds: 100 exp pays level 2 (100 coins), 220 level 3 (150 coins).
    private const int LevelTwo = 100;
    private const int LevelThree = 220;

    /// <summary>
    /// The fixed seed makes the random skin the same in every run; the expected "Knight" below
    /// depends on it.
    /// </summary>
    private static MenuGame SeededMenu() => MenuGame.Of(TestGame.Started(seed: 1));

    private static BattlePassRewardPopup.Pool PoolOf(MenuGame menu) => menu.Game.Resolve<BattlePassRewardPopup.Pool>();

    /// <summary>
    /// Looks the layer up on each call, so it also finds the new layer after the menu scene has
    /// been loaded again. The menu must be loaded; the result is null when no pop-up is on screen.
    /// </summary>
    private static BattlePassRewardPopup? Shown(MenuGame menu) =>
        menu.Ui.Find<RewardPopupLayer>(BattlePassRewardPopup.Names.Layer)!.Shown;

    /// <summary>
    /// Reads as (0, 0) before a pop-up is made, (1, 0) while one is shown and (0, 1) once it is
    /// closed and kept for reuse.
    /// </summary>
    private static (int Active, int Idle) Counts(BattlePassRewardPopup.Pool pool) => (pool.NumActive, pool.NumInactive);

    [Fact]
    public void The_pool_makes_its_first_pop_up_for_the_first_prize_and_a_later_prize_reuses_it()
    {
        var menu = SeededMenu();
        var pool = PoolOf(menu);
        var battlePass = menu.Game.Resolve<BattlePassManager>();
        Assert.Equal((0, 0), Counts(pool));

        battlePass.AddPoint(LevelTwo);
        menu.Game.Host.Step();
        var first = Shown(menu)!;
        Assert.Equal((1, 0), Counts(pool));
        Assert.Equal("100", menu.TextOf(BattlePassRewardPopup.Names.Count));
        menu.Click(BattlePassRewardPopup.Names.Get);
        Assert.Equal((0, 1), Counts(pool));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
        // A pop-up back in the pool has let go of its prize, so nothing of the first one can show
        // up at the next use.
        Assert.Null(first.Current);

        // Points add up, so only the difference is granted: 220 - 100 = 120 more exp brings the
        // total to level 3.
        battlePass.AddPoint(LevelThree - LevelTwo);
        menu.Game.Host.Step();

        Assert.Same(first, Shown(menu));
        Assert.Equal((1, 0), Counts(pool));
        Assert.True(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
        Assert.Equal("150", menu.TextOf(BattlePassRewardPopup.Names.Count));
    }

    [Fact]
    public void Prizes_granted_together_by_the_shop_the_skins_and_the_battle_pass_show_one_after_another_and_leave_the_queue_empty()
    {
        var menu = SeededMenu();
        var pool = PoolOf(menu);
        var queue = menu.Game.Resolve<RewardPopupQueue>();
        // All three are granted before the next step, so they wait together. Their order here is
        // the order expected on screen: the pack's Cowboy, the random skin, then the 100 coins of
        // level 2.
        menu.Game.Resolve<ShopManager>().ConfirmPack("Starter");
        menu.Game.Resolve<SkinsManager>().OnFinishAdRandomSkin(string.Empty);
        menu.Game.Resolve<BattlePassManager>().AddPoint(LevelTwo);
        menu.Game.Host.Step();
        // The count includes the prize already on screen, since a prize leaves the queue on
        // closing and not on being shown.
        Assert.Equal(3, queue.Count);

        var seen = new List<string>();
        // The click at the end of the body is what moves the loop on: it must take the current
        // prize away and bring the next, or the loop would not end.
        while (Shown(menu) is { Current: { } prize })
        {
            var isSkin = prize.Type == TypePrizeButtlePass.Skin;
            seen.Add(isSkin ? "Skin " + prize.Id : prize.Type + " " + menu.TextOf(BattlePassRewardPopup.Names.Count));
            // A skin's pop-up is dismissed with its close button, a prize with a count is taken
            // with the get button.
            menu.Click(isSkin ? BattlePassRewardPopup.Names.Close : BattlePassRewardPopup.Names.Get);
        }

        Assert.Equal(["Skin Cowboy", "Skin Knight", "SoftMoney 100"], seen);
        Assert.Equal(0, queue.Count);
        Assert.Equal((0, 1), Counts(pool));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
    }

    [Fact]
    public void A_skin_is_worn_from_a_reused_pop_up_with_one_tap_for_the_equip_and_one_for_the_close()
    {
        var menu = SeededMenu();
        var pool = PoolOf(menu);
        menu.Game.Resolve<BattlePassManager>().AddPoint(LevelTwo);
        menu.Game.Host.Step();
        var first = Shown(menu)!;
        // Sends the pop-up back to the pool, so the skin below is shown by one that has already
        // served coins.
        menu.Click(BattlePassRewardPopup.Names.Get);

        menu.Game.Resolve<ShopManager>().ConfirmPack("Starter");
        menu.Game.Host.Step();
        Assert.Same(first, Shown(menu));
        Assert.Equal("Cowboy", first.Current!.Id);
        Assert.True(menu.Ui.IsShown(BattlePassRewardPopup.Names.Equip));
        menu.Sounds.Clear();

        menu.Click(BattlePassRewardPopup.Names.Equip);

        Assert.True(menu.Game.Resolve<PlayerManager>().IsSkinActive("Cowboy"));
        // Equipping closes the pop-up as well, hence two sounds from a single click. Buttons that
        // reacted twice after the reuse would add more.
        Assert.Equal(["tap", "tap"], menu.Sounds);
        Assert.Equal((0, 1), Counts(pool));
        Assert.Equal(0, menu.Game.Resolve<RewardPopupQueue>().Count);
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
    }

    [Fact]
    public void A_prize_still_shown_when_the_menu_unloads_is_shown_again_by_the_next_menu_in_a_new_pop_up()
    {
        var menu = SeededMenu();
        var pool = PoolOf(menu);
        var flow = menu.Game.Resolve<GameManager>();
        menu.Game.Resolve<BattlePassManager>().AddPoint(LevelTwo);
        menu.Game.Host.Step();
        var before = Shown(menu)!;

        // The prize is left uncollected on purpose, so the menu unloads with its pop-up still
        // open.
        flow.SetGameMode(GameManager.GameMode.SoloMap);
        flow.StartLevel(LevelCatalogue.RollingHills);
        menu.Game.WaitForLevel();
        Assert.False(before.IsAlive);
        // The pool outlives the menu scene, so it has to drop the destroyed pop-up; if it were
        // still counted as idle, the next prize could be given a dead object.
        Assert.Equal((0, 0), Counts(pool));
        flow.Leave();
        // Waits for the main scene to be there and the loading scene to be gone. The limit of 60 *
        // 20 = 1200 frames makes a menu that never returns fail the test and not hang it.
        Assert.True(menu.Game.Host.RunUntil(
            () => menu.Game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene) && !menu.Game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE),
            maxFrames: 60 * 20));

        var after = Shown(menu)!;
        Assert.NotSame(before, after);
        Assert.Equal((1, 0), Counts(pool));
        Assert.Equal("100", menu.TextOf(BattlePassRewardPopup.Names.Count));
        menu.Click(BattlePassRewardPopup.Names.Get);
        Assert.Equal(0, menu.Game.Resolve<RewardPopupQueue>().Count);
        Assert.Equal((0, 1), Counts(pool));
    }

    [Fact]
    public void Without_a_pop_up_template_a_prize_is_reported_and_stays_queued()
    {
        var settings = GameSettings.Create();
        // Removed before the game is started with these settings, so the pool has nothing to build
        // its first pop-up from.
        settings.Main.BPRewardPopupTemplate = null;
        var menu = MenuGame.Of(TestGame.Started(settings: settings, seed: 1));
        using var capture = Log.Capture();

        menu.Game.Resolve<BattlePassManager>().AddPoint(LevelTwo);
        menu.Game.Host.Step();

        Assert.Equal([BattlePassRewardPopup.Pool.NoTemplateMessage], capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.Equal(1, menu.Game.Resolve<RewardPopupQueue>().Count);
        Assert.Equal((0, 0), Counts(PoolOf(menu)));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
    }
}
