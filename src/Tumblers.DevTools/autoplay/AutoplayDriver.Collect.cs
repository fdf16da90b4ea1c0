using Tumblers.BattlePass;
using Tumblers.DailyQuests;
using Tumblers.Platform.Core;
using Tumblers.UI;
using Tumblers.UI.Quest;

namespace Tumblers.Autoplay;

/// <summary>
/// Between sessions the autoplay clears the menu's pop-ups as a player would: it takes each prize shown,
/// collects a VIP member's daily coins, and collects every completed daily quest, noting what it collected.
/// </summary>
public sealed partial class AutoplayDriver
{
    private DailyQuestsManager _quests = null!;
    private VipManager _vip = null!;

    private void BindCollecting(DiContainer container)
    {
        _quests = container.Resolve<DailyQuestsManager>();
        _vip = container.Resolve<VipManager>();
    }

    private void Collected(string kind, string what, int softMoney) =>
        Report.Collected.Add(new AutoplayCollection(kind, what, softMoney, Report.Sessions.Count));

    private int SoftMoneyOf(string questId)
    {
        var total = 0;
        foreach (var reward in _quests.GetRewards(questId).Rewards)
        {
            if (reward.Type == Level.TypeReward.SoftMoney)
            {
                total += reward.Count;
            }
        }

        return total;
    }

    /// <summary>Presses the next button of a pop-up that waits on the menu; false when none does.</summary>
    private bool CollectBetweenSessions()
    {
        var ui = _engine.Ui;
        if (ui.IsShown(BattlePassRewardPopup.Names.Popup))
        {
            var popup = ui.Find<BattlePassRewardPopup>(BattlePassRewardPopup.Names.Popup)!;
            var prize = popup.Current;
            // A prize skin is kept, not put on: the player's look stays what it was.
            var button = ui.IsShown(BattlePassRewardPopup.Names.Get) ? BattlePassRewardPopup.Names.Get : BattlePassRewardPopup.Names.Close;
            if (!Press(button))
            {
                return false;
            }

            if (prize is not null)
            {
                // A prize was paid when it was won; the pop-up only shows it, so it adds no money here.
                var what = prize.Type == TypePrizeButtlePass.SoftMoney ? prize.Type + " " + prize.Count : prize.Type + " " + prize.Id;
                Collected("prize", what, 0);
            }

            return true;
        }

        if (ui.IsShown(VipDetailsPopup.Names.Popup))
        {
            return Press(VipDetailsPopup.Names.Close);
        }

        if (ui.IsShown(BuyVipPopup.Names.Popup))
        {
            if (_vip.IsBoughtVip && _vip.CanGetDailyReward)
            {
                if (!Press(BuyVipPopup.Names.Buy))
                {
                    return false;
                }

                // The press lands in a later frame: the coins are the reward's, not a change seen yet.
                Collected("vip", "daily", VipManager.DailyRewardSoftMoney);
                return true;
            }

            return Press(BuyVipPopup.Names.Close);
        }

        if (ui.IsShown(DailyQuestsPanel.Names.Panel))
        {
            var quests = _quests.GetDailyQuests();
            for (var i = 0; i < quests.Count && i < Content.QuestPanelBuilder.QuestRows; i++)
            {
                var get = DailyQuestsPanel.Names.Get(i);
                if (ui.IsShown(get) && ui.FindButton(get) is { Interactable: true })
                {
                    if (!Press(get))
                    {
                        return false;
                    }

                    Collected("quest", quests[i].Id, SoftMoneyOf(quests[i].Id));
                    return true;
                }
            }

            return Press(DailyQuestsPanel.Names.Close);
        }

        return _quests.IsHasNotGetReward() && ui.IsShown(DailyQuestsPanel.Names.Open) && Press(DailyQuestsPanel.Names.Open);
    }
}
