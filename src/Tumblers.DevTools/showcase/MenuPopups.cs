using System.Collections;
using Tumblers.BattlePass;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Rewards;
using Tumblers.UI.Quest;

namespace Tumblers.Showcase;

/// <summary>Puts up one of the menu's pop-ups the way the game does: through its button, its event or a queued prize.</summary>
public static class MenuPopups
{
    /// <summary>The prize a launched prize pop-up shows: a skin, so its name and rarity show too.</summary>
    public static readonly BattlePassElement SamplePrize = new() { Type = TypePrizeButtlePass.Skin, Id = "Frog", NeedShowCount = false };

    public static IEnumerator Open(DiContainer container, Engine engine, MenuPopup popup)
    {
        // The start-up curtain goes first; the pop-up then comes up over the menu.
        yield return null;
        var events = container.Resolve<EventManager>();
        switch (popup)
        {
            case MenuPopup.Quests:
                engine.Ui.Find<DailyQuestsPanel>(DailyQuestsPanel.Names.Panel)?.Open();
                break;
            case MenuPopup.Vip:
                events.Send(new OpenVipRewardPopUp());
                break;
            case MenuPopup.VipDetails:
                events.Send(new OpenVipDetailsPopUp());
                break;
            case MenuPopup.Prize:
                container.Resolve<RewardPopupQueue>().Enqueue(SamplePrize);
                break;
        }
    }
}
