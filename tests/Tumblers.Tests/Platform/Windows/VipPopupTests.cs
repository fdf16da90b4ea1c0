/*
 * Checks the VIP pop-ups of the menu for a player without membership, a member with a reward due
 * and a member who has to wait. StartedWith writes the wanted VIP record into the store before the
 * game starts and fixes the start of the clock at Noon, so the countdown texts can be predicted.
 * The tests then click through the pop-ups and compare texts, buttons, wallet and sounds.
 */
using System.Text.Json;
using Tumblers.Economy;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Ui;
using Tumblers.Save;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Windows;

public class VipPopupTests
{
    /// <summary>
    /// The countdowns expected below are worked out from this moment, so moving it changes them.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Null starts the game with an empty store, as for a new player.
    /// </summary>
    private static MenuGame StartedWith(string? vipRecordJson)
    {
        var store = new MemoryKeyValueStore();
        if (vipRecordJson is not null)
        {
            // The save is nested: the outer entry holds a map from record name to record, and each
            // record is itself a JSON string. Serialising the container escapes the inner JSON, so
            // the records are passed in plain.
            var container = new Dictionary<string, Dictionary<string, string>> { ["SaveDatas"] = new() { ["VipSaveData"] = vipRecordJson } };
            store.SetString(SaveManager.MainEntry, JsonSerializer.Serialize(container));
        }

        return MenuGame.Of(TestGame.Started(store: store, clockStart: Noon));
    }

    /// <summary>
    /// In the last case the reward was taken at 06:30, so the next is due at 06:30 the day after,
    /// 18 hours 30 minutes from noon. The text shows 18:29 because less than that is left once the
    /// clock has moved on.
    /// </summary>
    [Theory]
    [InlineData(null, "Become a VIP", true)]
    [InlineData("{\"_is_bought_vip\": true}", "Collect your daily reward", true)]
    [InlineData("{\"_last_reward_day_string\": \"2027-01-01T06:30:00\", \"_is_bought_vip\": true}", "Next reward in 18:29", false)]
    public void The_vip_pop_up_shows_the_state_of_the_membership_and_its_button_only_works_when_it_has_something_to_do(string? record, string text, bool pressable)
    {
        var menu = StartedWith(record);
        // A member whose reward is due is offered it as the menu comes up.
        if (!menu.Ui.IsShown(BuyVipPopup.Names.Popup))
        {
            menu.Click(BuyVipPopup.Names.MenuButton);
        }

        Assert.True(menu.Ui.IsShown(BuyVipPopup.Names.Popup));
        Assert.Equal(text, menu.TextOf(BuyVipPopup.Names.Text));
        Assert.Equal(pressable, menu.Ui.FindButton(BuyVipPopup.Names.Buy)!.Interactable);
    }

    [Fact]
    public void A_player_takes_the_membership_from_the_details_and_comes_back_to_collect_the_first_reward()
    {
        var menu = StartedWith(null);
        var vip = menu.Game.Resolve<VipManager>();
        var wallet = menu.Game.Resolve<EconomyManager>();
        // Fetched once before the purchase, so the later check proves that this same button
        // changes colour while the menu stays open.
        var face = menu.Ui.Find<VipBtn>(BuyVipPopup.Names.MenuButton)!.Face!;
        Assert.Equal(Tumblers.Content.UiKit.Purple, face.Color);

        menu.Click(BuyVipPopup.Names.MenuButton);
        // For a player without membership this button leads to the details. Once the membership is
        // bought, the same button collects the reward.
        menu.Click(BuyVipPopup.Names.Buy);
        Assert.False(menu.Ui.IsShown(BuyVipPopup.Names.Popup));
        Assert.True(menu.Ui.IsShown(VipDetailsPopup.Names.Popup));
        // Membership never runs out, and its one daily gift is the coins.
        Assert.Equal("VIP for good", menu.TextOf(VipDetailsPopup.Names.Popup + "/Card/Face/Price"));
        Assert.Equal("Collect 1000 coins every day. Your membership never runs out.", menu.Ui.Find<VipDetailsPopup>(VipDetailsPopup.Names.Popup)!.rulseText!.Value);

        menu.Click(VipDetailsPopup.Names.Buy);

        Assert.True(vip.IsBoughtVip);
        Assert.Equal(Tumblers.Content.UiKit.Yellow, face.Color);
        Assert.False(menu.Ui.IsShown(VipDetailsPopup.Names.Popup));
        Assert.True(menu.Ui.IsShown(BuyVipPopup.Names.Popup));
        Assert.Equal("Collect your daily reward", menu.TextOf(BuyVipPopup.Names.Text));

        menu.Click(BuyVipPopup.Names.Buy);

        Assert.Equal(VipManager.DailyRewardSoftMoney, wallet.SoftMoney);
        Assert.Equal(RewardFlight.Pieces, menu.Ui.Find<RewardFlight>("CoinFlight")!.InFlight);
        Assert.False(menu.Ui.IsShown(BuyVipPopup.Names.Popup));
        // One sound for each of the four clicks so far; only the one that buys the membership
        // sounds different.
        Assert.Equal(["tap", "tap", "purchase", "tap"], menu.Sounds);
        menu.Click(BuyVipPopup.Names.MenuButton);
        // Taking the reward starts a full day's wait, of which a moment has already passed.
        Assert.StartsWith("Next reward in 23:59", menu.TextOf(BuyVipPopup.Names.Text), StringComparison.Ordinal);
        Assert.False(menu.Ui.FindButton(BuyVipPopup.Names.Buy)!.Interactable);
    }

    [Fact]
    public void Opening_another_window_hides_the_vip_pop_ups()
    {
        var menu = StartedWith(null);
        menu.Click(BuyVipPopup.Names.MenuButton);

        // The event is sent directly, so the pop-up has to react to the change of window itself
        // and not to a particular button.
        menu.Events.Send(new ChangeWindow(MainSceneWindows.Shop));
        menu.Game.Host.Step();

        Assert.False(menu.Ui.IsShown(BuyVipPopup.Names.Popup));
    }
}
