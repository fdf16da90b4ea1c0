/*
 * Covers the shop window and the advert button of the main menu: free coins with their cooldown,
 * skin slots won by adverts, coin offers and the scroll position. The tests click the cards and
 * then compare what the window shows with what the managers hold, such as the wallet, the open
 * skins and the saved entry. Those about missing or surplus offers and slots change the config or
 * the save data first and open the window afterwards. Tests that need an advert to pay out start
 * the menu with instant advert settings.
 */
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Ui;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.UI;
using Tumblers.UI.Shop;
using Tumblers.UI.Skin;

namespace Tumblers.Tests.Platform.Windows;

public class ShopWindowTests
{
    /// <summary>
    /// Starts the menu with a publisher SDK that uses the instant settings. Rewards may still
    /// arrive some frames after the click, so callers wait for them with RunUntil.
    /// </summary>
    private static MenuGame InstantAdverts() => MenuGame.Started(sdk: engine => new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant));

    /// <summary>
    /// Takes a path below the shop window, without the window's own name.
    /// </summary>
    private static string Text(MenuGame menu, string path) => menu.TextOf(ShopWindow.Names.Window + "/" + path);

    [Fact]
    public void Free_coins_are_collected_once_fly_to_the_wallet_and_then_show_the_hours_left()
    {
        var menu = MenuGame.Started();
        var wallet = menu.Game.Resolve<EconomyManager>();
        menu.Click(MainSceneBuilder.ShopButton);
        Assert.True(menu.Ui.IsShown(ShopWindow.Names.FreeSoft));
        Assert.False(menu.Ui.IsShown(ShopWindow.Names.FreeSoftTimer));
        Assert.Equal("+100", menu.TextOf(ShopWindow.Names.FreeSoftText));
        menu.Sounds.Clear();

        menu.Click(ShopWindow.Names.FreeSoft);

        Assert.Equal(100, wallet.SoftMoney);
        Assert.Equal(["tap"], menu.Sounds);
        Assert.False(menu.Ui.IsShown(ShopWindow.Names.FreeSoft));
        Assert.True(menu.Ui.IsShown(ShopWindow.Names.FreeSoftTimer));
        var flight = menu.Ui.Find<RewardFlight>("CoinFlight")!;
        Assert.Equal(RewardFlight.Pieces, flight.InFlight);

        // Long enough for the coins to land and the counter to finish, and it takes the cooldown
        // just below its full four hours.
        menu.Game.Host.RunSeconds(1.5f);

        // A four-hour cooldown reads in hours and minutes, not as its minutes component.
        Assert.Equal("3h 59m", menu.TextOf(ShopWindow.Names.FreeSoftTimerText));
        Assert.Equal(0, flight.InFlight);
        Assert.Equal("100", menu.TextOf("TopPanel/SoftMoney/Value"));
    }

    /// <summary>
    /// From 3600 seconds on, the seconds are dropped and not rounded: 7199 is 1 h 59 min 59 s and
    /// reads "1h 59m". Below that it reads minutes and seconds, with the seconds padded to two
    /// digits, and a negative time is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(4 * 3600, "4h 0m")]
    [InlineData((3600 * 2) - 1, "1h 59m")]
    [InlineData(3599, "59:59")]
    [InlineData(5, "0:05")]
    [InlineData(-1, "0:00")]
    public void A_cooldown_reads_in_hours_and_minutes_from_an_hour_on_and_never_below_zero(int seconds, string shown)
    {
        MenuGame.Started();

        Assert.Equal(shown, ShopTime.Format(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void A_skin_slot_won_by_an_advert_opens_its_skin_and_cools_down_with_the_next_skin()
    {
        var menu = InstantAdverts();
        var shop = menu.Game.Resolve<ShopManager>();
        var skins = menu.Game.Resolve<SkinsManager>();
        menu.Click(MainSceneBuilder.ShopButton);
        // Read before the click, because the slot moves on to another skin as soon as this one is
        // won.
        var won = shop.GetRewardSkins[0].SkinId!;
        var card = menu.Ui.Find<ShopSkinRewardUI>(ShopWindow.Names.SkinReward(0))!;
        Assert.Equal(won, card.SkinId);
        Assert.True(card.AdObject!.ActiveSelf);
        Assert.False(card.TimerObject!.ActiveSelf);

        menu.Click(ShopWindow.Names.SkinReward(0));
        Assert.True(menu.Game.Host.RunUntil(() => skins.IsSkinOpen(won), maxFrames: 600));
        menu.Game.Host.RunFrames(3);

        var next = shop.GetRewardSkins[0];
        Assert.NotEqual(won, next.SkinId);
        Assert.False(next.IsReady);
        // The same card now stands for the slot's next skin, so its id, header and timer must all
        // have changed together.
        Assert.Equal(next.SkinId, card.SkinId);
        Assert.Equal(LocalizationWrapper.GetLoc(SkinsWindow.SkinNameLoc(next.SkinId!)), card.Header!.Value);
        Assert.False(card.AdObject.ActiveSelf);
        Assert.True(card.TimerObject.ActiveSelf);
        Assert.Equal("1h 59m", card.Timer!.Value);

        // A card that is cooling down takes no advert.
        menu.Click(ShopWindow.Names.SkinReward(0));
        // Gives an advert time to pay out, had one been started by the click; without these frames
        // the check below would prove little.
        menu.Game.Host.RunFrames(30);
        Assert.False(skins.IsSkinOpen(next.SkinId!));
    }

    [Fact]
    public void A_card_beyond_the_slots_shows_coming_soon_and_takes_no_press()
    {
        var menu = MenuGame.Started();
        // The list is the live save data and not a copy, so removing a slot before the window
        // opens leaves one card with nothing to show.
        var slots = menu.Game.Resolve<Tumblers.Save.SaveManager>().GetSaveData<ShopSaveData>()!.SkinRewardDatas!;
        slots.RemoveAt(slots.Count - 1);

        menu.Click(MainSceneBuilder.ShopButton);

        var last = menu.Ui.Find<ShopSkinRewardUI>(ShopWindow.Names.SkinReward(ShopWindowBuilder.RewardCards - 1))!;
        Assert.True(last.SoonObject!.ActiveSelf);
        Assert.False(last.NormalObject!.ActiveSelf);
        Assert.False(last.Button!.Interactable);
        Assert.Equal(string.Empty, last.SkinId);
        Assert.Equal(slots[0].SkinId, menu.Ui.Find<ShopSkinRewardUI>(ShopWindow.Names.SkinReward(0))!.SkinId);
    }

    /// <summary>
    /// Both a missing parameter and 0 lead to the start of the strip; only MoneyOffersParam leads
    /// to its end.
    /// </summary>
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0, 0f)]
    [InlineData(ShopWindow.MoneyOffersParam, 1f)]
    public void Opening_with_one_scrolls_to_the_coin_offers_and_otherwise_to_the_start(int? param, float position)
    {
        var menu = MenuGame.Started();
        menu.Click(MainSceneBuilder.ShopButton);
        var strip = menu.Ui.Find<ScrollRect>(ShopWindow.Names.Content)!;
        // Halfway is neither of the expected positions, so a strip that merely kept its place
        // would fail in every case.
        strip.HorizontalNormalizedPosition = 0.5f;
        menu.Events.Send(new ChangeWindow(MainSceneWindows.MainMenu));
        menu.Game.Host.RunFrames(2);

        menu.Events.Send(new ChangeWindow(MainSceneWindows.Shop, param: param));
        menu.Game.Host.RunFrames(2);

        Assert.Equal(position, strip.HorizontalNormalizedPosition);
        // The last coin card is in view exactly when the strip stands at its end, which ties the
        // number to what the player sees.
        Assert.Equal(position == 1f, menu.Ui.IsUncovered(ShopWindow.Names.Money(ShopWindowBuilder.MoneyCards - 1)));
    }

    [Fact]
    public void A_coin_offer_grants_its_coins_with_the_bonus_and_saves()
    {
        var menu = MenuGame.Started();
        var wallet = menu.Game.Resolve<EconomyManager>();
        menu.Events.Send(new ChangeWindow(MainSceneWindows.Shop, param: ShopWindow.MoneyOffersParam));
        menu.Game.Host.RunFrames(2);
        // The bonus is written apart from the base count, and an offer without one, like the 1000
        // below, shows its count alone.
        Assert.Equal("2500 + 250 bonus", Text(menu, "StripArea/ShopStrip/Content/CoinGroup/Cards/MoneyOffer1/Face/Count"));
        Assert.Equal("$1.99", Text(menu, "StripArea/ShopStrip/Content/CoinGroup/Cards/MoneyOffer1/Face/Price/Label"));
        Assert.Equal("1000", Text(menu, "StripArea/ShopStrip/Content/CoinGroup/Cards/MoneyOffer0/Face/Count"));

        menu.Click(ShopWindow.Names.Money(1));

        // The wallet starts empty, so the balance is the offer itself: 2500 + 250 = 2750.
        Assert.Equal(2750, wallet.SoftMoney);
        Assert.Equal("tap", menu.Sounds[^1]);
        var stored = menu.Game.Store.GetString(Tumblers.Save.SaveManager.MainEntry);
        // The saved data is text kept inside another quoted text, so its quotes are stored with a
        // backslash in front, and the match has to include them.
        Assert.Contains("\\\"_softMoney\\\": 2750", stored, StringComparison.Ordinal);
    }

    [Fact]
    public void More_coin_offers_than_cards_are_logged_at_every_layout_and_the_extra_ones_left_out()
    {
        var menu = MenuGame.Started();
        var offers = menu.Game.Resolve<ProductConfig>().SoftMoneyRealProducts;
        // The config holds one offer for each card, so a single addition is already one too many.
        offers.Add(new MoneyProduct { Id = "SoftHuge", BaseCount = 20000, TypePayment = TypePayment.Real, Cost = 9.99f });
        using var capture = Log.Capture();

        menu.Click(MainSceneBuilder.ShopButton);
        menu.Click("BtnBack");
        menu.Click(MainSceneBuilder.ShopButton);

        // One message for each of the two openings: going back and entering again lays the cards
        // out anew and reports again.
        Assert.Equal([ShopWindow.MoreOffersThanButtonsMessage, ShopWindow.MoreOffersThanButtonsMessage], capture.Messages(LogLevel.Error));
        for (var i = 0; i < ShopWindowBuilder.MoneyCards; i++)
        {
            Assert.True(menu.Ui.IsShown(ShopWindow.Names.Money(i)));
        }
    }

    [Fact]
    public void A_card_without_an_offer_is_hidden()
    {
        var menu = MenuGame.Started();
        var offers = menu.Game.Resolve<ProductConfig>().SoftMoneyRealProducts;
        // Removed before the window opens, so the last card has no offer to take while the first
        // keeps its own.
        offers.RemoveAt(offers.Count - 1);

        menu.Click(MainSceneBuilder.ShopButton);

        Assert.True(menu.Ui.IsShown(ShopWindow.Names.Money(0)));
        Assert.False(menu.Ui.IsShown(ShopWindow.Names.Money(ShopWindowBuilder.MoneyCards - 1)));
    }

    [Fact]
    public void The_menu_advert_button_shows_its_reward_and_pays_it_after_the_advert()
    {
        var menu = InstantAdverts();
        var wallet = menu.Game.Resolve<EconomyManager>();
        Assert.True(menu.Ui.IsShown(MainSceneBuilder.SoftRewardButton));
        Assert.Equal("+500", menu.TextOf(MainSceneBuilder.SoftRewardButton + "/Face/Row/Count"));

        menu.Click(MainSceneBuilder.SoftRewardButton);

        // The coins come with the end of the advert and not with the click, so the balance is
        // awaited, for at most 600 frames.
        Assert.True(menu.Game.Host.RunUntil(() => wallet.SoftMoney == 500, maxFrames: 600));
        Assert.Contains("tap", menu.Sounds);
    }
}
