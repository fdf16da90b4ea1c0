/*
 * Drives the daily quests panel through real clicks and checks its rows, badge, rewards and timer.
 * The tests start from a seeded menu, take the first quest dealt by DailyQuestsManager with its
 * entry in DailyQuestsConfig, and then open the panel. Progress is made by reporting actions to
 * the manager, not by playing, and the open panel is expected to follow. One test edits the config
 * entry and the list of rows before opening, to get more quests and rewards than there are panels.
 */
using Tumblers.Content;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Startup;
using Tumblers.UI;
using Tumblers.UI.Quest;

namespace Tumblers.Tests.Platform.Windows;

public class QuestWindowTests
{
    // The set is dealt from the game's random source: a seeded menu deals the same set every run. This one
    // opens with "MarathonRounds", a quest the menu can complete; a quest bound to a level ("WinRollingHills")
    // only counts wins in that level and never completes from the menu.
    private static MenuGame SeededMenu() => MenuGame.Of(TestGame.Started(seed: 1));

    /// <summary>
    /// Quest is the live progress record, the same object the row holds once the panel is open.
    /// Info is the config entry found by the quest's id, so a change to Info.Rewards reaches what
    /// the panel shows. The set must hold at least one quest.
    /// </summary>
    private static (DailyQuestData Quest, DailyQuest Info) FirstQuest(MenuGame menu)
    {
        var quest = menu.Game.Resolve<DailyQuestsManager>().GetDailyQuests()[0];
        return (quest, menu.Game.Resolve<DailyQuestsConfig>().GetDailyQuestInfo(quest.Id)!);
    }

    /// <summary>
    /// Reports the quest's kind of action once per unit asked, so a quest asking three is reported
    /// three times and ends at 3. The assert stops the test here if the quest does not advance from
    /// the menu. The last step runs the game on, so that the badge and the row can take the new
    /// count before the caller checks them.
    /// </summary>
    private static void Complete(MenuGame menu, DailyQuest info)
    {
        for (var i = 0; i < info.CountAction; i++)
        {
            menu.Game.Resolve<DailyQuestsManager>().CheckProgressQuest(info.TypeDailyQuest);
        }

        Assert.Equal(info.CountAction, menu.Game.Resolve<DailyQuestsManager>().GetDailyQuestData(info.Id)!.Count);
        menu.Game.Host.Step();
    }

    [Fact]
    public void A_completed_quest_is_collected_from_its_panel_and_its_coins_fly_to_the_wallet()
    {
        var menu = SeededMenu();
        var wallet = menu.Game.Resolve<EconomyManager>();
        var (quest, info) = FirstQuest(menu);
        var reward = info.Rewards.Rewards[0].Count;
        Assert.False(menu.Ui.IsShown(DailyQuestsPanel.Names.Badge));

        menu.Click(DailyQuestsPanel.Names.Open);
        var panel = menu.Ui.Find<QuestPanel>(DailyQuestsPanel.Names.Quest(0))!;
        Assert.True(menu.Ui.IsShown(DailyQuestsPanel.Names.Panel));
        Assert.Same(quest, panel.Quest);
        Assert.Equal("0/" + info.CountAction, panel.ProcessText!.Value);
        Assert.False(panel.GetButton!.Interactable);
        Assert.False(panel.GetMarker!.ActiveSelf);
        Assert.Equal(UiKit.Grey, panel.GetButton.TargetGraphic!.Color);

        // The panel stays open meanwhile, so the asserts below check that the row already on
        // screen is refreshed, not one laid out again.
        Complete(menu, info);
        Assert.True(menu.Ui.IsShown(DailyQuestsPanel.Names.Badge));
        Assert.Equal(info.CountAction + "/" + info.CountAction, panel.ProcessText.Value);
        Assert.True(panel.GetButton.Interactable);
        Assert.True(panel.GetMarker.ActiveSelf);
        // Leaves only the sounds of collecting and closing in the list, which is compared as a
        // whole below.
        menu.Sounds.Clear();

        menu.Click(DailyQuestsPanel.Names.Get(0));

        Assert.Equal(["purchase"], menu.Sounds);
        Assert.True(quest.IsGet);
        Assert.Equal(reward, wallet.SoftMoney);
        Assert.False(menu.Ui.IsShown(DailyQuestsPanel.Names.Get(0)));
        Assert.True(panel.GotText!.ActiveInHierarchy);
        Assert.True(panel.CompliteIcon!.ActiveInHierarchy);
        Assert.False(panel.ProcessObj!.ActiveInHierarchy);
        Assert.Equal(UiKit.Grey, panel.HeaderText!.Color);
        Assert.False(menu.Ui.IsShown(DailyQuestsPanel.Names.Badge));
        // The wallet is already paid while the coins are still in the air; the flight only shows
        // the payment and does not make it.
        Assert.Equal(RewardFlight.Pieces, menu.Ui.Find<RewardFlight>("CoinFlight")!.InFlight);

        // The counter rolls up to the new balance over RollSeconds, so one second more is run
        // before its text is compared.
        menu.Game.Host.RunSeconds(RollingCounter.RollSeconds + 1f);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TextOf("TopPanel/SoftMoney/Value"));

        menu.Click(DailyQuestsPanel.Names.Close);
        Assert.False(menu.Ui.IsShown(DailyQuestsPanel.Names.Panel));
        Assert.Equal(["purchase", "btn_close"], menu.Sounds);
    }

    [Fact]
    public void The_panel_names_each_quest_and_its_task_with_the_count_asked_and_the_time_to_a_new_set()
    {
        var menu = SeededMenu();
        var (_, info) = FirstQuest(menu);

        menu.Click(DailyQuestsPanel.Names.Open);
        menu.Game.Host.Step();

        var panel = menu.Ui.Find<QuestPanel>(DailyQuestsPanel.Names.Quest(0))!;
        Assert.Equal(LocalizationWrapper.GetLoc("DailyQuests." + info.Id + ".Name"), panel.HeaderText!.Value);
        Assert.Equal(LocalizationWrapper.GetLoc("DailyQuests." + info.Id + ".Desc", info.CountAction),
            panel.DescText!.Value);
        // The expected text above comes from the same lookup as the shown one, so a count that was
        // never filled in would pass there and is caught here.
        Assert.DoesNotContain("{0}", panel.DescText.Value, StringComparison.Ordinal);
        // Only the start is compared, which leaves whatever follows the minutes unchecked.
        Assert.StartsWith("New quests in 7h 59m", menu.Ui.Find<Text>(DailyQuestsPanel.Names.Timer + "/Text")!.Value, StringComparison.Ordinal);
        for (var i = 0; i < QuestPanelBuilder.QuestRows; i++)
        {
            Assert.True(menu.Ui.IsShown(DailyQuestsPanel.Names.Quest(i)));
        }
    }

    [Fact]
    public void Only_as_many_quests_and_rewards_as_there_are_panels_are_shown_and_a_reward_of_another_kind_is_reported_once()
    {
        var menu = SeededMenu();
        var panel = menu.Game.Engine.Ui.Find<DailyQuestsPanel>(DailyQuestsPanel.Names.Panel)!;
        var (_, info) = FirstQuest(menu);
        // Changed before the panel opens, with the kind the row cannot draw placed first, ahead of
        // the coins.
        info.Rewards = new SeveralRewards { Rewards = [new Reward(TypeReward.BPExp, 10), new Reward(TypeReward.SoftMoney, 50)] };
        var last = panel.QuestPanels[^1];
        // With one row taken out of the list there are more quests than panels. The row's object
        // still exists, which lets the test check that it does not appear.
        panel.QuestPanels.RemoveAt(panel.QuestPanels.Count - 1);
        using var capture = Log.Capture();

        menu.Click(DailyQuestsPanel.Names.Open);

        Assert.False(last.GameObject.ActiveSelf);
        Assert.True(panel.QuestPanels.TrueForAll(quest => quest.GameObject.ActiveSelf));
        // One entry for two rewards: the unsupported kind is reported, while the coins that find
        // no panel are passed over without an error.
        Assert.Equal(["Type BPExp isn't support!!!"], capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        // The one reward panel went to the reward it could not show; the coins after it have no panel left.
        Assert.False(panel.QuestPanels[0].Rewards[0].GameObject.ActiveSelf);

        // Two coin rewards compete for one panel: the first, 50, takes it and 70 is left out.
        // Opening again also shows that a reward panel hidden earlier comes back.
        info.Rewards = new SeveralRewards { Rewards = [new Reward(TypeReward.SoftMoney, 50), new Reward(TypeReward.SoftMoney, 70)] };
        panel.Open();
        Assert.True(panel.QuestPanels[0].Rewards[0].GameObject.ActiveSelf);
        Assert.Equal("50", panel.QuestPanels[0].Rewards[0].CountText!.Value);
    }
}
