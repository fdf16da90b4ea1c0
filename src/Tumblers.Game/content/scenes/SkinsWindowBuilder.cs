/*
 * Builds the object tree of the skins window in code and hands its buttons, texts and images to
 * the components that run it. Build adds the SkinsWindow component first, because the private
 * builders write their results into its fields and panel lists. It then adds the info column, the
 * list of sections, the spark burst and last the confirmation, since a later sibling lies over an
 * earlier one. No click listener is added here: buttons are passed on through fields, and their
 * behaviour belongs to the components. The class keeps no state between calls, so each Build gives
 * a new, independent window.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;
using Tumblers.UI.Skin;

namespace Tumblers.Content;

/// <summary>
/// The skins window: on the left the tabs, the chosen skin's name and rarity badge and the ways to get
/// it; in the middle the menu character stays in view to wear what is chosen; on the right the list of
/// sections. The purchase confirmation lies over it all.
/// </summary>
public static class SkinsWindowBuilder
{
    /// <summary>
    /// Shared by the grid's cells and the tile itself, so that the tile's inner parts, placed by
    /// fixed offsets, always match the cell they are laid out for.
    /// </summary>
    public const float TileWidth = 172f;
    public const float TileHeight = 214f;
    /// <summary>
    /// Four columns need 4 × 172 + 3 × 18 = 742 units, which has to fit in the 830 wide list card
    /// after its padding. A wider tile or a fifth column means widening the card too.
    /// </summary>
    public const int TileColumns = 4;

    /// <summary>The word on the badge of a button that plays an advert.</summary>
    public const string AdMarkTerm = "Window.Shop.AdMark";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the window; its tiles and header show <paramref name="portraits"/>' pictures, or the skins' colours without.</summary>
    public static SkinsWindow Build(Transform parent, SkinPortraits? portraits = null)
    {
        var root = UiKit.Stretched(SkinsWindow.Names.Window, parent);
        var window = root.GameObject.AddComponent<SkinsWindow>();
        // Chosen once, for the life of the window: the delegate keeps the portraits object alive,
        // while the fallback captures nothing and only tints the image.
        window.PaintSkinIcon = portraits is null ? static (image, skinId) => image.Color = SkinLooks.ColorOf(skinId) : portraits.Paint;
        window.ActiveButtonImage = Widgets.TabActive;
        window.UnactiveButtonImage = Widgets.TabIdle;

        // The builders below need the window component to exist already, as they store what they
        // make in it.
        BuildInfo(root.Transform, window);
        BuildList(root.Transform, window);
        window.NewSkinBurst = BuildBurst(root.Transform);
        // Must stay the last child to be built, or the window's other parts would lie over the
        // veil and the card.
        window.ConfirmSkinPanel = BuildConfirm(root.Transform);
        return window;
    }

    /// <summary>
    /// Lays the left side out as a column whose children stack in the order they are created, so
    /// moving a block here moves it on the screen. Offsets grow to the right and downwards from the
    /// anchor, here the top left corner.
    /// </summary>
    private static void BuildInfo(Transform root, SkinsWindow window)
    {
        var info = UiKit.Placed("SkinInfo", root, Vector2.Zero, new Vector2(560f, 860f), new Vector2(50f, 180f));
        Widgets.Column(info, 22f);

        var tabs = UiKit.Element("Tabs", info.Transform);
        // A width of -1 sets no width of its own and leaves it to the column; the height is fixed.
        // The two tabs fill the column exactly: 270 + 20 + 270 = 560.
        Widgets.Sized(tabs, -1f, 110f);
        Widgets.Row(tabs, 20f);
        window.ColorBodyButton = Widgets.Tab(SkinsWindow.Names.ColorBodyTab, tabs.Transform, "Window.Skin.TabBody", 270f, 104f).Button;
        var face = Widgets.Tab(SkinsWindow.Names.FaceTab, tabs.Transform, "Window.Skin.TabFace", 270f, 104f);
        // The face skins are not in the catalogue yet: the tab shows, dimmed, and does nothing.
        face.Button.Interactable = false;
        window.FaceButton = face.Button;

        var header = UiKit.Element("SkinHeader", info.Transform);
        Widgets.Sized(header, -1f, 230f);
        var card = Widgets.Card(header, UiKit.Card, UiKit.CardEdge);
        var icon = UiKit.Placed("Icon", card.Transform, new Vector2(0f, 0.5f), new Vector2(190f, 190f), new Vector2(14f, 0f));
        window.HeaderIcon = UiKit.Fill(icon, UiKit.White, 40f);
        // The offset of 95 keeps the name clear of the picture. On a 560 wide card its centre is
        // at 280 + 95 = 375, so it runs from 210 to 540, and the picture ends at 14 + 190 = 204.
        var name = UiKit.Placed("Name", card.Transform, new Vector2(0.5f, 0f), new Vector2(330f, 120f), new Vector2(95f, 18f));
        window.HeaderText = Widgets.Fitted(UiKit.Label(name, string.Empty, UiKit.HeaderSize, UiKit.TextDark, UiFonts.Title, 0f), 0.45f, wrap: true);
        // The badge is re-parented under the header so that its path reads SkinHeader/Rarity.
        var rarity = Widgets.Badge("Rarity", header.Transform, UiKit.Grey, string.Empty, 64f, 36f);
        // Shares the name's sideways offset of 95, so badge and name stay centred on one another;
        // change both together.
        rarity.Root.Place(new Vector2(0.5f, 1f), new Vector2(300f, 64f), new Vector2(95f, -30f));
        window.RarityBack = rarity.Back;
        window.RarityText = rarity.Label;

        var spacer = UiKit.Element("Spacer", info.Transform);
        // Takes the height left over and so pushes the buttons to the bottom. With all the buttons
        // in view, the heights and the five gaps of 22 add up to 830 of the column's 860, leaving
        // 30 to stretch into; when a button is switched off, its room goes here too.
        Widgets.Sized(spacer, -1f, 10f, flexibleHeight: 1f);

        var buy = Widgets.PriceButton(SkinsWindow.Names.BuySkin, info.Transform, UiKit.Green, UiKit.GreenEdge, 560f, 130f);
        buy.Button.GameObject.AddComponent<EmptyBtnClickHelper>();
        window.BuySkinBtn = buy.Button;
        window.BuySkinText = buy.Price;

        var shopOpen = Widgets.LabelButton(SkinsWindow.Names.ShopOpen, info.Transform, "Window.Skin.GetInShop", UiKit.Pink, UiKit.PinkEdge, 560f, 120f);
        window.ShopOpenBtn = shopOpen;

        var ad = Widgets.LabelButton(SkinsWindow.Names.AdOpenSkin, info.Transform, "Window.Skin.RandomSkin", UiKit.Blue, UiKit.BlueEdge, 560f, 120f);
        // The face is passed, not the button, because AdvertMark looks for the "Label" child
        // directly under what it is given.
        AdvertMark(UiKit.FaceOf(ad));
        ad.GameObject.AddComponent<EmptyBtnClickHelper>();
        window.AdOpenSkinBtn = ad;
    }

    /// <summary>The little "AD" badge at a button's left end: the button plays an advert.</summary>
    public static void AdvertMark(Transform face)
    {
        var mark = Widgets.LocalizedBadge("AdMark", face, UiKit.Ink, AdMarkTerm, 56f, 30f);
        mark.Root.Place(new Vector2(0f, 0.5f), new Vector2(84f, 56f), new Vector2(18f, 0f));
        var label = face.Find("Label");
        // Without a label of that name the badge is still placed and the text step is skipped, so
        // a button with a picture alone can be marked as well.
        if (label?.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            // The label keeps clear of the badge.
            rect.AnchoredPosition = new Vector2(46f, 0f);
            // The label is stretched, so a negative width means margins: 24 in all for both sides
            // plus 92 for the badge. The shift of 46 is half of 92, which puts the whole extra
            // margin on the left: it becomes 58 + 46 = 104, the right one 58 - 46 = 12. The badge
            // ends at 18 + 84 = 102, just before the text. Change the shift and the 92 together.
            rect.SizeDelta = new Vector2(-24f - 92f, rect.SizeDelta.Y);
        }
    }

    /// <summary>
    /// Makes the scrolling card on the right, then its four sections: owned, shop, for sale and
    /// locked. Their order of creation is their order in the list.
    /// </summary>
    private static void BuildList(Transform root, SkinsWindow window)
    {
        var listCard = UiKit.Placed("SkinList", root, new Vector2(1f, 0f), new Vector2(830f, 870f), new Vector2(-50f, 175f));
        var face = Widgets.Card(listCard, UiKit.Card, UiKit.CardEdge);
        var list = Widgets.ScrollList("Scroll", face.Transform, horizontal: false, spacing: 10f, padding: new UiPadding(28f, 36f, 20f, 28f));
        // The window is given the fitter that sizes the scrolled content, which belongs to the
        // list's content object and not to the card.
        window.ContentSizeFitter = list.Content.GameObject.GetComponent<ContentSizeFitter>();
        // The list opens at its top, with the owned skins, every time.
        list.Bar!.GameObject.AddComponent<Tumblers.Utils.ScrollbarStartPosition>().Position = 1f;

        (window.OpenHeader, window.HeaderContent) = Section(list.Content.Transform, "OpenHeader", SkinsWindow.Names.OpenContent, "Window.Skin.Section.Owned", window.HeaderSkinPanels);
        (window.ShopHeader, window.ShopContent) = Section(list.Content.Transform, "ShopHeader", SkinsWindow.Names.ShopContent, "Window.Skin.Section.Shop", window.ShopSkinPanels);
        (window.GetHeader, window.GetContent) = Section(list.Content.Transform, "GetHeader", SkinsWindow.Names.GetContent, "Window.Skin.Section.ForSale", window.GetSkinPanels);
        (window.CloseHeader, window.CloseContent) = Section(list.Content.Transform, "CloseHeader", SkinsWindow.Names.CloseContent, "Window.Skin.Section.Locked", window.CloseSkinPanels);
    }

    /// <summary>
    /// Adds a title and a grid below it as two siblings in the scrolled list, and returns both so
    /// that the window can show or hide them. The given list belongs to the window and is added to
    /// in place.
    /// </summary>
    private static (GameObject Header, GameObject Content) Section(Transform list, string headerName, string contentName, string term, List<SkinPanel> panels)
    {
        var header = Widgets.SectionTitle(headerName, list, term, UiKit.CardHeader);
        var content = UiKit.Element(contentName, list);
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileWidth, TileHeight);
        grid.Spacing = new Vector2(18f, 18f);
        // The column count is fixed, so further tiles make new rows and the section grows
        // downwards, the way the list scrolls.
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = TileColumns;
        // One tile is built for the section and registered at once, so the window's list holds at
        // least this panel when Build returns.
        panels.Add(Tile(content.Transform));
        return (header.GameObject, content.GameObject);
    }

    /// <summary>A skin tile: the skin's picture, its name, and the "in use" and lock marks.</summary>
    private static SkinPanel Tile(Transform parent)
    {
        // The position is left at zero because the grid places its children; the size is the same
        // pair of constants as the grid's cell.
        var button = UiKit.ChunkyButton("SkinTile", parent, Vector2.Zero, new Vector2(TileWidth, TileHeight), UiKit.Row, UiKit.CardEdge);
        button.PressedScale = 0.92f;
        var face = UiKit.FaceOf(button);
        var panel = button.GameObject.AddComponent<SkinPanel>();
        // Below the "in use" badge, so that the mark never hides the face.
        var icon = UiKit.Placed("Icon", face, new Vector2(0.5f, 0f), new Vector2(140f, 140f), new Vector2(0f, 30f));
        panel.SkinIcon = UiKit.Fill(icon, UiKit.White, 40f);
        var name = UiKit.Placed("Name", face, new Vector2(0.5f, 1f), new Vector2(TileWidth - 16f, 50f), new Vector2(0f, -8f));
        panel.NameText = Widgets.Fitted(UiKit.Label(name, string.Empty, 28f, UiKit.TextDark, UiFonts.Bold), 0.55f);

        var lockMark = UiKit.Placed("Lock", face, new Vector2(1f, 0f), new Vector2(52f, 52f), new Vector2(-6f, 6f));
        // A radius of half the 52 wide square turns it into a disc. The shackle is made before the
        // body, so that the body is drawn over it where they meet.
        UiKit.Fill(lockMark, UiKit.Ink, 26f);
        Fill(UiKit.Placed("Shackle", lockMark.Transform, new Vector2(0.5f, 0.3f), new Vector2(22f, 20f)), UiKit.Grey, 8f);
        Fill(UiKit.Placed("Body", lockMark.Transform, new Vector2(0.5f, 0.68f), new Vector2(30f, 20f)), UiKit.Yellow, 5f);
        // The whole mark is handed over, so switching this one object takes the disc, shackle and
        // body with it.
        panel.LockIcon = lockMark.GameObject;

        var inUse = Widgets.LocalizedBadge("InUse", face, UiKit.Green, "Window.Skin.InUse", 44f, 26f);
        // Raised 12 above the face's top edge; the grid's gap of 18 leaves room for that below the
        // row above.
        inUse.Root.Place(new Vector2(0.5f, 0f), new Vector2(TileWidth - 20f, 44f), new Vector2(0f, -12f));
        panel.UseIcon = inUse.Root.GameObject;
        return panel;
    }

    /// <summary>
    /// Drops the image that UiKit.Fill returns, for plain shapes that no component needs to reach
    /// later.
    /// </summary>
    private static void Fill(RectTransform rect, Color color, float radius = 10f) => UiKit.Fill(rect, color, radius);

    /// <summary>Sparks around the menu character's place, played when a new skin becomes owned.</summary>
    private static Burst BuildBurst(Transform root)
    {
        // The 10 × 10 box is just the centre point of the ring: the sparks are placed far outside
        // it. The anchor is slightly left of the middle, in the space between the two side panels.
        var burst = UiKit.Placed("NewSkinBurst", root, new Vector2(0.46f, 0.5f), new Vector2(10f, 10f));
        Color[] colours = [UiKit.Yellow, UiKit.Pink, UiKit.Blue, UiKit.Green, UiKit.Purple, UiKit.Coin];
        // Keep the count even, so that long and short sparks still alternate where the ring
        // closes.
        const int Sparks = 14;
        for (var i = 0; i < Sparks; i++)
        {
            // Spreads the sparks evenly over a full turn, about 25.7 degrees apart. Spark 0 is 300
            // to the right of the centre and 46 wide; spark 1 is at 25.7 degrees, 220 out and 32
            // wide.
            var angle = i * MathF.Tau / Sparks;
            var reach = i % 2 == 0 ? 300f : 220f;
            var size = i % 2 == 0 ? 46f : 32f;
            var spark = UiKit.Placed("Spark", burst.Transform, Centre, new Vector2(size, size),
                new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach));
            // Six colours for 14 sparks: numbers 12 and 13 start again with yellow and pink, so
            // the last spark, pink, still differs from the first, yellow, beside it.
            UiKit.Fill(spark, colours[i % colours.Length], size * 0.5f);
        }

        // Added after the loop, so the sparks are already its children when the component is
        // attached.
        return burst.GameObject.AddComponent<Burst>();
    }

    /// <summary>
    /// Builds the purchase question and fills the ConfirmSkinPanel's fields. The texts start empty
    /// and are reached through those fields, apart from the button labels, which start from their
    /// terms.
    /// </summary>
    private static ConfirmSkinPanel BuildConfirm(Transform root)
    {
        var rootRect = UiKit.Stretched(ConfirmSkinPanel.Names.Panel, root);
        var panel = rootRect.GameObject.AddComponent<ConfirmSkinPanel>();
        // Made before the card so that it lies beneath it and covers the rest of the window.
        var veil = UiKit.Veil(rootRect.Transform);
        // A tap beside the card cancels like the cancel button.
        var veilButton = veil.GameObject.AddComponent<Button>();
        panel.CancelButtons.Add(veilButton);

        var card = UiKit.CardPanel("Card", rootRect.Transform, Centre, new Vector2(920f, 600f), new Vector2(0f, 40f));
        // Relies on the card panel having a child named "Face"; the mark after the call only
        // silences the compiler, so a renamed child would fail with a null reference here.
        var face = card.Transform.Find("Face")!;
        var column = UiKit.Stretched("Column", face, 40f);
        Widgets.Column(column, 26f);

        var desc = UiKit.Element(ConfirmSkinPanel.Names.Desc, column.Transform);
        Widgets.Sized(desc, -1f, 150f);
        panel.DescText = Widgets.Fitted(UiKit.Label(desc, string.Empty, UiKit.HeaderSize, UiKit.TextDark, UiFonts.Title), 0.45f, wrap: true);

        var price = UiKit.Element("Price", column.Transform);
        Widgets.Sized(price, -1f, 120f);
        Widgets.Row(price, 18f);
        var coinSlot = UiKit.Element("CoinSlot", price.Transform);
        Widgets.Sized(coinSlot, 110f, 110f);
        UiKit.CoinIcon(coinSlot.Transform, Centre, 100f);
        // The coin is drawn by its own child, and this image is an extra one on the slot, for the
        // panel's use. It starts fully transparent so that it doesn't cover or tint the coin.
        panel.Icon = coinSlot.GameObject.AddComponent<Image>();
        panel.Icon.Color = Color.Clear;
        var count = UiKit.Element("Count", price.Transform);
        Widgets.Sized(count, 300f, 110f);
        panel.CountText = Widgets.Fitted(UiKit.Label(count, string.Empty, 86f, UiKit.Coin, UiFonts.Title, 6f, TextAlign.Left), 0.5f);

        var buttons = UiKit.Element("Buttons", column.Transform);
        Widgets.Sized(buttons, -1f, 140f);
        // The card's 920 less 40 on either side leaves at most 840. Cancel with one of the 400
        // wide buttons takes 360 + 30 + 400 = 790, so the row has room for Buy or ToShop beside
        // it, but not for both at full size.
        Widgets.Row(buttons, 30f);
        var cancel = Widgets.LabelButton(ConfirmSkinPanel.Names.Cancel, buttons.Transform, "Window.Confirmation.Cancel", UiKit.Grey, UiKit.GreyEdge, 360f, 130f);
        panel.CancelButtons.Add(cancel);
        var buy = Widgets.LabelButton(ConfirmSkinPanel.Names.Buy, buttons.Transform, ConfirmSkinPanel.BuyLoc, UiKit.Green, UiKit.GreenEdge, 400f, 130f);
        panel.BuyButton = buy;
        // The label's text is fetched by name so that the panel can change the wording; it needs
        // the face to keep a child called "Label".
        panel.BuyButtonText = UiKit.FaceOf(buy).Find("Label")!.GameObject.GetComponent<Text>();
        var toShop = Widgets.LabelButton(ConfirmSkinPanel.Names.ToShop, buttons.Transform, "Window.Confirmation.GetCoins", UiKit.Yellow, UiKit.YellowEdge, 400f, 130f);
        toShop.GameObject.AddComponent<EmptyBtnClickHelper>();
        panel.ShopButton = toShop;
        return panel;
    }
}
