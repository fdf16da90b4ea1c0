/*
 * Drives the skins window of a started menu by clicks and checks the list, the header, the
 * equipped skin and the wallet. Most tests build a SkinsMenu, which hands out skins and coins
 * before it opens the window, then press tiles through ClickTile and read the outcome from the UI
 * and from the managers. Worn collects the ids sent to the menu character, so a preview, which
 * sends an event but equips nothing, can be told from a real change of skin. The bonus skin test
 * sets up its own menu and shares only SectionOf with the others.
 */
using Tumblers.Character;
using Tumblers.Economy;
using Tumblers.Platform.Ui;
using Tumblers.Player;
using Tumblers.Skins;
using Tumblers.UI;
using Tumblers.UI.Shop;
using Tumblers.UI.Skin;

namespace Tumblers.Tests.Platform.Windows;

public class SkinsWindowTests
{
    /// <summary>
    /// ClickTile and the test of the opening position both find the list by this path, so a change
    /// to the window's hierarchy has to be repeated here.
    /// </summary>
    private const string ListPath = "SkinList/Face/Scroll";

    /// <summary>The menu with the skins window open and the skins the menu character was asked to wear recorded.</summary>
    private sealed class SkinsMenu
    {
        /// <summary>
        /// Everything is granted before the window opens, so the window is first shown with the
        /// skins and coins already in place. With no arguments the player has just the default skin
        /// and the wallet is left alone.
        /// </summary>
        public SkinsMenu(int softMoney = 0, params string[] owned)
        {
            Menu = MenuGame.Started();
            // Subscribed before the window opens and not cleared afterwards, so an event sent by
            // the opening itself would also land in Worn and break the tests that expect an exact
            // list.
            Menu.Events.Subscribe<ChangePlayerSkinEvent>(e => Worn.Add(e.SkinId!));
            foreach (var id in owned)
            {
                Skins.TryOpenSkin(id);
            }

            if (softMoney > 0)
            {
                Wallet.AddSoftMoney(softMoney);
            }

            Menu.Click(Tumblers.Content.MainSceneBuilder.SkinsButton);
            // The click that opens the window would otherwise stand in front of the sounds a test
            // compares.
            Menu.Sounds.Clear();
        }

        public MenuGame Menu { get; }

        /// <summary>
        /// Ids in the order they were sent, repeats included: previewing a skin and then buying it
        /// gives the same id twice.
        /// </summary>
        public List<string> Worn { get; } = [];

        public SkinsWindow Window => Menu.Ui.Find<SkinsWindow>(SkinsWindow.Names.Window)!;

        public SkinsManager Skins => Menu.Game.Resolve<SkinsManager>();

        public PlayerManager Player => Menu.Game.Resolve<PlayerManager>();

        public EconomyManager Wallet => Menu.Game.Resolve<EconomyManager>();

        /// <summary>
        /// Reads what the player manager holds, which stays unchanged while a locked skin is only
        /// previewed.
        /// </summary>
        public string Equipped => Player.GetSkinId(SkinType.Body);

        /// <summary>Scrolls the list so that the tile of <paramref name="skinId"/> is in view, then presses it.</summary>
        public void ClickTile(string skinId)
        {
            // A tile outside the view can't be pressed like one the player sees, so its place in
            // the list is turned into a scroll position first. An id without a tile fails here on
            // the null lookup.
            var scroll = Menu.Ui.Find<ScrollRect>(ListPath)!;
            var content = scroll.Content!.LayoutRect;
            var view = scroll.RectTransform.LayoutRect;
            var tile = Menu.Ui.Find(SkinsWindow.Names.Panel(skinId))!.LayoutRect;
            // The height of the list that doesn't fit the view, which is the whole distance it can
            // scroll. Zero or less means that everything fits.
            var hidden = content.Height - view.Height;
            // Leaves 40 units above the tile, so that it doesn't sit right against the upper edge
            // of the view.
            var fromTop = tile.Y - content.Y - 40f;
            // Position 1 is the top and 0 the bottom. With content of 1000, a view of 400 and a
            // tile 340 below the top, hidden is 600 and fromTop 300, which gives 1 - 0.5 = 0.5.
            // The clamp holds the first and last tiles within the range, and a list that fits
            // stays at 1 without a division by zero.
            scroll.VerticalNormalizedPosition = hidden > 0f ? 1f - Math.Clamp(fromTop / hidden, 0f, 1f) : 1f;
            // The new scroll position has to reach the layout before the click looks for the tile.
            Menu.Game.Host.RunFrames(2);
            Menu.Click(SkinsWindow.Names.Panel(skinId));
        }

        public bool InUse(string skinId) => Menu.Ui.Find<SkinPanel>(SkinsWindow.Names.Panel(skinId))!.IsInUse;

        public List<string> Section(string content) => SectionOf(Menu, content);
    }

    /// <summary>The skin ids whose tiles show in the section, in their order; none while the section is hidden.</summary>
    private static List<string> SectionOf(MenuGame menu, string content)
    {
        // A wrong section name fails here on the null, so it can't pass for an empty section.
        var section = menu.Ui.Find(content)!;
        var ids = new List<string>();
        // The visibility of the section is part of the loop condition, so a hidden section yields
        // an empty list even if its tiles are still switched on themselves.
        for (var i = 0; section.GameObject.ActiveInHierarchy && i < section.Transform.ChildCount; i++)
        {
            var child = section.Transform.GetChild(i).GameObject;
            // Tiles that are switched off and children that aren't tiles are passed over, which
            // leaves the order of the remaining ids as the player sees it.
            if (child.ActiveSelf && child.GetComponent<SkinPanel>() is { } panel)
            {
                ids.Add(panel.SkinId);
            }
        }

        return ids;
    }

    /// <summary>
    /// Owning one skin besides the default puts two tiles in the open section, so the order by
    /// rarity can be seen there too: Common before Rare.
    /// </summary>
    [Fact]
    public void The_window_opens_on_the_worn_skin_with_its_name_rarity_and_in_use_mark_and_sorts_every_section_by_rarity()
    {
        var skins = new SkinsMenu(owned: "Tiger");

        Assert.Equal("Classic", skins.Menu.TextOf(SkinsWindow.Names.Window + "/SkinInfo/" + SkinsWindow.Names.HeaderText));
        Assert.Equal("Common", skins.Menu.TextOf(SkinsWindow.Names.Window + "/SkinInfo/" + SkinsWindow.Names.RarityText));
        Assert.Equal(["DefaultBodyColor", "Tiger"], skins.Section(SkinsWindow.Names.OpenContent));
        Assert.True(skins.InUse("DefaultBodyColor"));
        Assert.False(skins.InUse("Tiger"));
        Assert.False(skins.Menu.Ui.IsShown(SkinsWindow.Names.BuySkin));
        Assert.False(skins.Menu.Ui.IsShown(ConfirmSkinPanel.Names.Panel));

        // The shop's three reward slots hold the rarest skins; all the others are for sale, commonest first.
        var slots = skins.Section(SkinsWindow.Names.ShopContent);
        var forSale = skins.Section(SkinsWindow.Names.GetContent);
        Assert.Equal(3, slots.Count);
        // Of all body skins, two are owned and three sit in the shop slots. The rest must be for
        // sale, so no skin is lost or listed twice between the sections.
        Assert.Equal(skins.Skins.BodySkins.Count - 2 - 3, forSale.Count);
        Assert.DoesNotContain("Tiger", forSale);
        // The rarities are compared as numbers, lowest first. Skins of equal rarity may stand in
        // either order, since only the numbers are checked.
        var rarities = forSale.ConvertAll(id => (int)skins.Skins.GetSkinData(id)!.RaritySkin);
        Assert.Equal(rarities.Order(), rarities);
        // Without a bonus skin the locked section has nothing to show, and its header must go with
        // it.
        Assert.Empty(skins.Section(SkinsWindow.Names.CloseContent));
        Assert.False(skins.Menu.Ui.IsShown("CloseHeader"));
    }

    [Fact]
    public void Choosing_an_owned_skin_equips_it_moves_the_in_use_mark_and_dresses_the_menu_character()
    {
        var skins = new SkinsMenu(owned: "Tiger");

        skins.ClickTile("Tiger");

        Assert.Equal("Tiger", skins.Equipped);
        // Exactly one entry: neither opening the window nor marking the tile sends an event of its
        // own.
        Assert.Equal(["Tiger"], skins.Worn);
        Assert.True(skins.InUse("Tiger"));
        Assert.False(skins.InUse("DefaultBodyColor"));
        Assert.Equal("Tiger", skins.Menu.TextOf(SkinsWindow.Names.Window + "/SkinInfo/" + SkinsWindow.Names.HeaderText));
        Assert.Equal("Rare", skins.Menu.TextOf(SkinsWindow.Names.Window + "/SkinInfo/" + SkinsWindow.Names.RarityText));
        Assert.Equal(["tap"], skins.Menu.Sounds);

        // Leaving keeps it on.
        skins.Menu.Click("BtnBack");
        // Just the last entry counts here, so it makes no difference whether leaving sends the
        // skin once more.
        Assert.Equal("Tiger", skins.Worn[^1]);
    }

    [Fact]
    public void Choosing_a_locked_skin_previews_it_without_equipping_and_leaving_takes_the_worn_skin_back()
    {
        var skins = new SkinsMenu();

        skins.ClickTile("Pirate");

        // The character is asked to wear the skin while the player manager keeps the default one.
        // This split is what makes it a preview.
        Assert.Equal(["Pirate"], skins.Worn);
        Assert.Equal(PlayerManager.DefaultBodySkin, skins.Equipped);
        Assert.False(skins.InUse("Pirate"));
        Assert.True(skins.InUse("DefaultBodyColor"));
        Assert.Equal("Pirate", skins.Menu.TextOf(SkinsWindow.Names.Window + "/SkinInfo/" + SkinsWindow.Names.HeaderText));
        Assert.Equal("Epic", skins.Menu.TextOf(SkinsWindow.Names.Window + "/SkinInfo/" + SkinsWindow.Names.RarityText));
        Assert.True(skins.Menu.Ui.IsShown(SkinsWindow.Names.BuySkin));
        Assert.Equal("Buy for 2000", skins.Menu.TextOf(SkinsWindow.Names.BuySkin + "/Face/Row/Price"));
        Assert.False(skins.Menu.Ui.IsShown(SkinsWindow.Names.ShopOpen));

        skins.Menu.Click("BtnBack");

        Assert.True(skins.Menu.Ui.IsShown("MainMenuWindow"));
        // Leaving sends a second event with the equipped skin, which undoes the preview on the
        // character.
        Assert.Equal(["Pirate", PlayerManager.DefaultBodySkin], skins.Worn);
    }

    /// <summary>
    /// Pirate is shown without the costume object and Dino with it, so both ways of dressing the
    /// character are covered, as is the way back to the default from each.
    /// </summary>
    [Theory]
    [InlineData("Pirate", false)]
    [InlineData("Dino", true)]
    public void The_menu_character_wears_a_chosen_locked_skin_in_or_out_of_costume_until_the_window_is_left(string skinId, bool costume)
    {
        var skins = new SkinsMenu();
        var list = new List<CharacterMenuController>();
        skins.Menu.Game.Engine.Scenes.FindObjectsOfType(list);
        // Exactly one menu character must exist, or the checks below might look at one that isn't
        // on screen.
        var character = Assert.Single(list);
        var look = character.SkinController!;

        skins.ClickTile(skinId);

        Assert.Equal(skinId, look.ShownSkinId);
        Assert.Equal(costume, look.ObjSkins!.ActiveSelf);
        // Changing the look must not move the character from its place in the backdrop.
        Assert.Equal(Tumblers.Content.MenuBackdrop.CharacterSpot, character.CharObject!.Transform.Position);
        // Headless, nothing draws the portraits: the tile and the header show the skin's colour.
        var tile = skins.Menu.Ui.Find<SkinPanel>(SkinsWindow.Names.Panel(skinId))!;
        Assert.Equal(Tumblers.Content.SkinLooks.ColorOf(skinId), tile.SkinIcon!.Color);
        Assert.Equal(Tumblers.Content.SkinLooks.ColorOf(skinId), skins.Window.HeaderIcon!.Color);

        skins.Menu.Click("BtnBack");

        Assert.Equal(PlayerManager.DefaultBodySkin, look.ShownSkinId);
        Assert.False(look.ObjSkins.ActiveSelf);
        Assert.Equal(PlayerManager.DefaultBodySkin, skins.Equipped);
    }

    /// <summary>
    /// The two amounts lie on either side of the price of 500: holding exactly the price is enough,
    /// one coin less is not.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(499, false)]
    public void Buying_a_skin_spends_its_price_when_the_wallet_holds_it_and_otherwise_offers_only_the_way_to_the_coins(int money, bool bought)
    {
        var skins = new SkinsMenu(softMoney: money);
        skins.ClickTile("Banana");

        skins.Menu.Click(SkinsWindow.Names.BuySkin);

        // The confirmation opens in both cases. The wallet decides its text and which of the two
        // buttons it offers.
        Assert.True(skins.Menu.Ui.IsShown(ConfirmSkinPanel.Names.Panel));
        Assert.Equal("500", skins.Menu.TextOf(ConfirmSkinPanel.Names.Panel + "/Card/Face/Column/" + ConfirmSkinPanel.Names.Count));
        Assert.Equal(bought ? "Buy this skin?" : "Not enough coins", skins.Menu.TextOf(ConfirmSkinPanel.Names.Panel + "/Card/Face/Column/" + ConfirmSkinPanel.Names.Desc));
        Assert.Equal(bought, skins.Menu.Ui.IsShown(ConfirmSkinPanel.Names.Buy));
        Assert.Equal(!bought, skins.Menu.Ui.IsShown(ConfirmSkinPanel.Names.ToShop));

        if (bought)
        {
            skins.Menu.Click(ConfirmSkinPanel.Names.Buy);

            // 500 coins less the price of 500 leaves nothing, so the price was taken once.
            Assert.Equal(0, skins.Wallet.SoftMoney);
            Assert.True(skins.Skins.IsSkinOpen("Banana"));
            Assert.Equal("Banana", skins.Equipped);
            // The first entry comes from previewing the tile, the second from the purchase that
            // equips the skin.
            Assert.Equal(["Banana", "Banana"], skins.Worn);
            Assert.Contains("purchase", skins.Menu.Sounds);
            Assert.False(skins.Menu.Ui.IsShown(ConfirmSkinPanel.Names.Panel));
            // The open window has to move the tile from the section for sale to the owned ones
            // without being reopened.
            Assert.Contains("Banana", skins.Section(SkinsWindow.Names.OpenContent));
            Assert.DoesNotContain("Banana", skins.Section(SkinsWindow.Names.GetContent));
            Assert.True(skins.InUse("Banana"));
            Assert.False(skins.InUse("DefaultBodyColor"));
            Assert.True(skins.Window.NewSkinBurst!.IsPlaying);
        }
        else
        {
            skins.Menu.Click(ConfirmSkinPanel.Names.ToShop);

            Assert.Equal(money, skins.Wallet.SoftMoney);
            Assert.False(skins.Skins.IsSkinOpen("Banana"));
            Assert.True(skins.Menu.Ui.IsShown(ShopWindow.Names.Window));
            // Position 1 is the far end of the shop's horizontal list. The skin rewards are
            // reached at the other end, at 0.
            Assert.Equal(1f, skins.Menu.Ui.Find<ScrollRect>(ShopWindow.Names.Content)!.HorizontalNormalizedPosition);
        }
    }

    [Fact]
    public void The_list_opens_at_its_top_each_time_the_window_opens()
    {
        var skins = new SkinsMenu();
        var list = skins.Menu.Ui.Find<ScrollRect>(ListPath)!;
        list.VerticalNormalizedPosition = 0f;
        skins.Menu.Game.Host.RunFrames(2);
        // Shows that the list stays at the bottom while the window is open, so the return to 1
        // further down must come from opening it again.
        Assert.Equal(0f, list.VerticalNormalizedPosition);

        skins.Menu.Click("BtnBack");
        skins.Menu.Click(Tumblers.Content.MainSceneBuilder.SkinsButton);

        Assert.Equal(1f, list.VerticalNormalizedPosition);
        // A scroll value alone doesn't prove that the first tile can be reached, so the default
        // skin must also be in plain view.
        Assert.True(skins.Menu.Ui.IsUncovered(SkinsWindow.Names.Panel(PlayerManager.DefaultBodySkin)));
    }

    [Fact]
    public void Cancelling_the_confirmation_closes_it_with_its_sound_and_buys_nothing()
    {
        // There are coins to spare, so an unchanged wallet shows that cancelling stopped the
        // purchase and not a lack of money.
        var skins = new SkinsMenu(softMoney: 5000);
        skins.ClickTile("Banana");
        skins.Menu.Click(SkinsWindow.Names.BuySkin);

        skins.Menu.Click(ConfirmSkinPanel.Names.Cancel);

        Assert.False(skins.Menu.Ui.IsShown(ConfirmSkinPanel.Names.Panel));
        Assert.Equal(5000, skins.Wallet.SoftMoney);
        Assert.False(skins.Skins.IsSkinOpen("Banana"));
        Assert.Equal("btn_close", skins.Menu.Sounds[^1]);
    }

    [Fact]
    public void The_bonus_skin_is_listed_as_locked_and_not_for_sale()
    {
        // SkinsMenu opens the window in its constructor, which would be too early here: the bonus
        // skin is created first and the window opened after it.
        var menu = MenuGame.Started();
        var skins = menu.Game.Resolve<SkinsManager>();
        skins.TryCreateNewBonusSkin();
        var bonus = skins.BonusSkin!.SkinId!;

        menu.Click(Tumblers.Content.MainSceneBuilder.SkinsButton);

        Assert.Equal([bonus], SectionOf(menu, SkinsWindow.Names.CloseContent));
        Assert.True(menu.Ui.IsShown("CloseHeader"));
        Assert.DoesNotContain(bonus, SectionOf(menu, SkinsWindow.Names.GetContent));
    }

    [Fact]
    public void A_skin_in_a_shop_slot_is_got_in_the_shop_at_its_skin_rewards()
    {
        var skins = new SkinsMenu();
        // The id is taken from the window, so the test doesn't depend on which skins fill the
        // slots.
        var slotSkin = skins.Section(SkinsWindow.Names.ShopContent)[0];

        skins.ClickTile(slotSkin);
        Assert.True(skins.Menu.Ui.IsShown(SkinsWindow.Names.ShopOpen));
        // A skin in a slot offers the way to the shop in place of a price, the reverse of a skin
        // that is for sale.
        Assert.False(skins.Menu.Ui.IsShown(SkinsWindow.Names.BuySkin));
        skins.Menu.Click(SkinsWindow.Names.ShopOpen);

        Assert.True(skins.Menu.Ui.IsShown(ShopWindow.Names.Window));
        Assert.Equal(0f, skins.Menu.Ui.Find<ScrollRect>(ShopWindow.Names.Content)!.HorizontalNormalizedPosition);
    }
}
