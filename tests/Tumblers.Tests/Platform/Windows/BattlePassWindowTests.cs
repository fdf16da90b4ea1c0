/*
 * Drives the battle pass in the running game: points go in through BattlePassManager, and the
 * results are read from the window, the menu widget and the prize pop-up. Points that pass a
 * threshold queue prizes, and the pop-up shows them one at a time after a frame has run. A test
 * that wants the window after adding points must therefore close the prizes first. MenuGame
 * supplies the clicks, the frames that follow them and the list of sounds that the tests compare.
 */
using Tumblers.Content;
using Tumblers.BattlePass;
using Tumblers.Character;
using Tumblers.Player;
using Tumblers.Rewards;
using Tumblers.Skins;

namespace Tumblers.Tests.Platform.Windows;

public class BattlePassWindowTests
{
    // The season's first thresholds: 100 (level 2, 100 coins), 220 (level 3, 150 coins), 360 (level 4, the Bee skin).
    private const int HalfwayToLevelFour = 290;

    /// <summary>
    /// Closing one prize brings up the next, so the loop runs until the pop-up stays hidden. With
    /// 290 points there are two prizes to close, for levels 2 and 3.
    /// </summary>
    private static void CloseEveryPrize(MenuGame menu)
    {
        while (menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup))
        {
            menu.Click(BattlePassRewardPopup.Names.Close);
        }
    }

    [Fact]
    public void The_levels_start_at_two_passed_levels_are_full_the_next_one_partly_filled_and_later_ones_locked()
    {
        var menu = MenuGame.Started();
        menu.Game.Resolve<BattlePassManager>().AddPoint(HalfwayToLevelFour);
        menu.Game.Host.Step();
        CloseEveryPrize(menu);

        menu.Click(BattlePassPanel.Names.MenuButton);

        var window = menu.Ui.Find<BattlePassPanel>(BattlePassPanel.Names.Window)!;
        Assert.True(menu.Ui.IsShown(BattlePassPanel.Names.Window));
        var levels = window.Elements;
        Assert.Equal(BattlePassSeasons.Create().BattlePassSeasons[0].BattlePassElements.Count, levels.Count);
        Assert.Equal(Enumerable.Range(2, levels.Count), levels.Select(level => level.Level));
        // Progress counts from the threshold before: (290 - 220) / (360 - 220) = 70 / 140 = 0.5
        // for level 4.
        Assert.Equal([1f, 1f, 0.5f, 0f], levels.Take(4).Select(level => level.Progress));
        // A partly filled level is still locked; only reaching its threshold unlocks it.
        Assert.Equal([false, false, true, true], levels.Take(4).Select(level => level.IsLocked));
        Assert.All(levels.Skip(3), level => Assert.Equal(0f, level.Progress));
        Assert.Equal([3], levels.Where(level => level.IsSelected).Select(level => level.Level));
        Assert.Equal("3", menu.TextOf(BattlePassPanel.Names.WidgetLevel));
        // The text shows total points against the next threshold, while the bar below shows the
        // share within the level, so 290 / 360 goes with a half-full bar.
        Assert.Equal("290 / 360", menu.TextOf(BattlePassPanel.Names.WidgetExp));
        Assert.Equal(0.5f, menu.Ui.Find<BattlePassVidgetPanel>(BattlePassPanel.Names.Widget)!.FillAmountExp!.FillAmount, 3);
    }

    [Fact]
    public void Selecting_a_skin_level_previews_the_skin_and_leaves_only_that_level_selected()
    {
        var menu = MenuGame.Started();
        var previews = new List<string>();
        // Subscribed before the window opens, so a preview sent by merely opening it would show up
        // as an extra entry.
        menu.Events.Subscribe<ChangePlayerSkinEvent>(e => previews.Add(e.SkinId!));
        menu.Click(BattlePassPanel.Names.MenuButton);
        menu.Sounds.Clear();

        menu.Click(BattlePassPanel.Names.Level(4));
        var window = menu.Ui.Find<BattlePassPanel>(BattlePassPanel.Names.Window)!;
        Assert.Equal(["Bee"], previews);
        Assert.Equal([4], window.Elements.Where(level => level.IsSelected).Select(level => level.Level));

        menu.Click(BattlePassPanel.Names.Level(2));
        // Level 2 gives coins, so selecting it sends no preview and the list keeps its single
        // entry.
        Assert.Equal(["Bee"], previews);
        Assert.Equal([2], window.Elements.Where(level => level.IsSelected).Select(level => level.Level));
        Assert.Equal(["tap", "tap"], menu.Sounds);
    }

    [Fact]
    public void Prizes_show_one_after_another_until_the_queue_is_empty_and_a_skin_prize_is_worn_from_the_pop_up()
    {
        var menu = MenuGame.Started();
        var queue = menu.Game.Resolve<RewardPopupQueue>();

        // Exactly the third threshold: reaching it is enough, so three prizes are queued, not two.
        menu.Game.Resolve<BattlePassManager>().AddPoint(360);
        menu.Game.Host.Step();
        var popup = menu.Ui.Find<BattlePassRewardPopup>(BattlePassRewardPopup.Names.Popup)!;

        Assert.True(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
        // The prize on show still counts as queued and leaves only when it is taken, hence 3 here
        // and 1 after two clicks on Get.
        Assert.Equal(3, queue.Count);
        Assert.Equal("100", menu.TextOf(BattlePassRewardPopup.Names.Count));
        Assert.True(menu.Ui.IsShown(BattlePassRewardPopup.Names.Get));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Equip));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Header));
        menu.Click(BattlePassRewardPopup.Names.Get);
        Assert.Equal("150", menu.TextOf(BattlePassRewardPopup.Names.Count));
        menu.Click(BattlePassRewardPopup.Names.Get);

        Assert.Equal(1, queue.Count);
        Assert.Equal("Bee", popup.Current!.Id);
        Assert.Equal("Bee", menu.TextOf(BattlePassRewardPopup.Names.Header));
        Assert.True(menu.Ui.IsShown(BattlePassRewardPopup.Names.Equip));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Get));
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Count));
        Assert.False(menu.Ui.IsShown("SkinsWindow"));
        menu.Sounds.Clear();

        menu.Click(BattlePassRewardPopup.Names.Equip);

        Assert.True(menu.Game.Resolve<PlayerManager>().IsSkinActive("Bee"));
        Assert.True(menu.Game.Resolve<SkinsManager>().IsSkinOpen("Bee"));
        // The list was cleared just before, so both taps come from the one click on Equip.
        Assert.Equal(["tap", "tap"], menu.Sounds);
        Assert.False(menu.Ui.IsShown(BattlePassRewardPopup.Names.Popup));
        Assert.Null(popup.Current);
        Assert.Equal(0, queue.Count);
    }
}
