/*
 * Brings up the quests panel, the battle pass window, its reward pop-up and the two VIP pop-ups in
 * a started menu, and fails if a text is larger than its box. The test runs once for each language
 * code, borrowed from ShopTextFitTests together with the Collect helper that does the measuring.
 * Each screen is put into a state and given frames to lay itself out before it is measured. The
 * overflows gather in one list that is asserted at the end, so a single run names the bad texts of
 * several screens.
 */
using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Rewards;
using Tumblers.Setting;
using Tumblers.UI;
using Tumblers.UI.Quest;

namespace Tumblers.Tests.Platform.Windows;

/// <summary>Every text of the quests, battle pass and VIP screens fits its box in every language a player can choose.</summary>
public class ProgressionTextFitTests
{
    public static TheoryData<string> Languages() => ShopTextFitTests.Languages();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Quest_battle_pass_and_vip_texts_fit_their_boxes(string code)
    {
        var menu = MenuGame.Started();
        menu.Game.Resolve<SettingManager>().LanguageCode = code;
        var overflows = new List<string>();

        // Every quest of the pool, each in the first row, before and after it is collected.
        var panel = menu.Ui.Find<DailyQuestsPanel>(DailyQuestsPanel.Names.Panel)!;
        panel.Open();
        foreach (var quest in menu.Game.Resolve<DailyQuestsConfig>().DailyQuests)
        {
            foreach (var collected in new[] { false, true })
            {
                // With Count equal to CountAction the row reads as complete, such as "5/5" for a
                // quest asking five; IsGet then picks the state before or after collecting.
                panel.QuestPanels[0].Setting(new DailyQuestData { Id = quest.Id, Count = quest.CountAction, IsGet = collected });
                menu.Game.Host.RunFrames(1);
                ShopTextFitTests.Collect(menu, DailyQuestsPanel.Names.Panel, overflows);
            }
        }

        panel.GameObject.SetActive(false);
        menu.Events.Send(new ChangeWindow(MainSceneWindows.BattlePass));
        menu.Game.Host.RunFrames(2);
        ShopTextFitTests.Collect(menu, BattlePassPanel.Names.Window, overflows);

        foreach (var skin in new[] { "Frog", "Astronaut", "Superhero", "GoldenStar" })
        {
            menu.Game.Resolve<RewardPopupQueue>().Enqueue(new BattlePassElement { Type = TypePrizeButtlePass.Skin, Id = skin, NeedShowCount = false });
            menu.Game.Host.RunFrames(2);
            ShopTextFitTests.Collect(menu, BattlePassRewardPopup.Names.Popup, overflows);
            // Prizes show one at a time, so a pop-up left open would keep the next skin from being
            // measured.
            menu.Ui.Find<BattlePassRewardPopup>(BattlePassRewardPopup.Names.Popup)!.Close();
        }

        // The three states of the VIP pop-up, and the offer's details.
        var vip = menu.Game.Resolve<VipManager>();
        // The steps build on each other in the same game: nothing bought, then after TryBuyVip,
        // then after the reward event, so their order matters.
        foreach (var step in new Action[] { () => { }, () => vip.TryBuyVip(), () => menu.Events.Send(new VipRevardRecived()) })
        {
            step();
            menu.Events.Send(new OpenVipRewardPopUp());
            menu.Game.Host.RunFrames(2);
            ShopTextFitTests.Collect(menu, BuyVipPopup.Names.Popup, overflows);
        }

        menu.Events.Send(new OpenVipDetailsPopUp());
        menu.Game.Host.RunFrames(2);
        ShopTextFitTests.Collect(menu, VipDetailsPopup.Names.Popup, overflows);

        Assert.True(overflows.Count == 0, "Texts that do not fit:\n" + string.Join("\n", overflows));
    }
}
