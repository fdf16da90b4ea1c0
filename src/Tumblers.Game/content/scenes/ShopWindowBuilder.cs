/*
 * Builds the shop window as a tree of UI objects and hands its changing parts to ShopWindow and to
 * the component on each reward and offer card. Build makes the backdrop first, then the scrolling
 * strip, then the notice, and that order also settles what is drawn over what. Group makes a
 * titled row of fixed width, and the card methods fill it. No prices, rewards or timers are read
 * here: the texts that depend on them start empty. Parts that stand for different states of one
 * card share the same space, each with its own reference for switching.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Shop;
using Tumblers.UI;
using Tumblers.UI.Shop;

namespace Tumblers.Content;

/// <summary>
/// The shop window: one strip that scrolls sideways, holding the free coins, the skins won by an advert
/// and, at the far end, the coin offers; each group under its title. A notice says when no advert is ready.
/// </summary>
public static class ShopWindowBuilder
{
    /// <summary>
    /// Shared by all three kinds of card and by the width sum in Group. The contents have fixed
    /// sizes of their own, up to 320 wide, and do not shrink along with these values. On an offer
    /// card the count ends at 440 and the price starts no lower than 640 - 40 - 120 = 480, so
    /// little height is spare.
    /// </summary>
    public const float CardWidth = 360f;
    public const float CardHeight = 640f;

    /// <summary>How many timed skin reward cards and coin offer cards the strip holds.</summary>
    public const int RewardCards = 3;
    /// <summary>
    /// Each further offer card also gets one more coin in its pile, so a higher count makes the
    /// last pile wider; see MoneyCard.
    /// </summary>
    public const int MoneyCards = 3;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the window; its skin cards show <paramref name="portraits"/>' pictures, or the skins' colours without.</summary>
    public static ShopWindow Build(Transform parent, SkinPortraits? portraits = null)
    {
        var root = UiKit.Stretched(ShopWindow.Names.Window, parent);
        var window = root.GameObject.AddComponent<ShopWindow>();
        var back = UiKit.Stretched("Backdrop", root.Transform);
        // The raycast flag makes the backdrop take pointer hits, so presses beside the cards do
        // not reach the menu behind.
        UiKit.Fill(back, UiKit.InkShadow, raycast: true);
        BuildBubbles(back.Transform);

        var stripArea = UiKit.Element("StripArea", root.Transform);
        stripArea.Stretch();
        // Stretch comes first because the two lines after it adjust a stretched rectangle. The
        // strip is 80 narrower and 210 shorter than the window, then moved down 75, which leaves
        // 40 at each side, 180 above and 30 below.
        stripArea.SizeDelta = new Vector2(-80f, -210f);
        stripArea.AnchoredPosition = new Vector2(0f, 75f);
        var strip = Widgets.ScrollList(ShopWindow.Names.Content, stripArea.Transform, horizontal: true, spacing: 56f, padding: new UiPadding(10f, 10f, 10f, 30f));
        // Despite its name, this field gets the scroll component. The groups are parented to the
        // strip's content object instead, so that they move with it.
        window.Content = strip.Scroll;

        // The order of these Group calls is the order along the strip, from left to right.
        var free = Group(strip.Content.Transform, "FreeGroup", "Window.Shop.FreeCoins", 1);
        BuildFreeSoft(free, window);
        var rewards = Group(strip.Content.Transform, "RewardGroup", "Window.Shop.SkinRewards", RewardCards);
        for (var i = 0; i < RewardCards; i++)
        {
            // The index names the card's object and is also its position in SkinRewardUIs, so the
            // two agree.
            window.SkinRewardUIs.Add(RewardCard(rewards, i, portraits));
        }

        var coins = Group(strip.Content.Transform, "CoinGroup", "Window.Shop.Coins", MoneyCards);
        for (var i = 0; i < MoneyCards; i++)
        {
            window.SoftMoneyRealButtons.Add(MoneyCard(coins, i));
        }

        // Built after the strip and under the window's root, so the notice and its veil are drawn
        // over the cards and do not scroll with them.
        window.NotAvaliblePanel = BuildNotAvailable(root.Transform);
        // The window itself is returned active; only the notice and the coming-soon faces have
        // been hidden.
        return window;
    }

    /// <summary>Soft rings that keep growing behind the cards.</summary>
    private static void BuildBubbles(Transform backdrop)
    {
        var bubbles = UiKit.Stretched("Bubbles", backdrop);
        var anim = bubbles.GameObject.AddComponent<BackAnim>();
        Vector2[] spots = [new(0.12f, 0.3f), new(0.4f, 0.85f), new(0.7f, 0.25f), new(0.9f, 0.75f)];
        foreach (var spot in spots)
        {
            var bubble = UiKit.Placed("Bubble", bubbles.Transform, spot, new Vector2(90f, 90f));
            // A centred pivot makes a bubble grow evenly around its spot instead of away from one
            // corner.
            bubble.Pivot = Centre;
            // A radius of half the 90 size gives a circle, and an alpha of 18 out of 255 keeps it
            // faint.
            UiKit.Fill(bubble, Color.FromRgba(255, 255, 255, 18), 45f);
            anim.Objects.Add(bubble);
        }
    }

    /// <summary>A titled group of <paramref name="cards"/> cards side by side; returns the row the cards go in.</summary>
    private static Transform Group(Transform strip, string name, string term, int cards)
    {
        var group = UiKit.Element(name, strip);
        // Cards plus the gaps between them: three cards give 3 × 360 + 2 × 30 = 1140, one card
        // gives 360 with no gap. The 30 must match the spacing passed to Widgets.Row below, or the
        // cards no longer fit the row exactly.
        var width = (cards * CardWidth) + ((cards - 1) * 30f);
        Widgets.Sized(group, width, -1f);
        Widgets.Column(group, 16f);
        Widgets.SectionTitle("Title", group.Transform, term, UiKit.White, 76f);
        var row = UiKit.Element("Cards", group.Transform);
        Widgets.Sized(row, width, CardHeight);
        Widgets.Row(row, 30f);
        return row.Transform;
    }

    /// <summary>
    /// The claim button and the countdown occupy the same place at the foot of the card, and both
    /// are built active. The window gets a reference to each so that they can be switched; with
    /// both active, the countdown would be drawn over the button.
    /// </summary>
    private static void BuildFreeSoft(Transform row, ShopWindow window)
    {
        var face = Widgets.CardIn("FreeSoftCard", row, CardWidth, CardHeight);
        UiKit.CoinIcon(face.Transform, new Vector2(0.5f, 0f), 220f, new Vector2(0f, 90f));
        var pile = UiKit.CoinIcon(face.Transform, new Vector2(0.5f, 0f), 120f, new Vector2(90f, 230f));
        // Named apart from the large coin, so that a search by name can tell the two icons on this
        // face from each other.
        pile.GameObject.Name = "CoinSmall";

        var button = UiKit.ChunkyButton(ShopWindow.Names.FreeSoft, face.Transform, new Vector2(0.5f, 1f), new Vector2(300f, 130f), UiKit.Green, UiKit.GreenEdge, new Vector2(0f, -40f));
        var label = UiKit.Stretched("Label", UiKit.FaceOf(button), 12f);
        window.FreeSoftText = Widgets.Fitted(UiKit.Label(label, string.Empty, 64f, UiKit.White, UiFonts.Title, 4f), 0.5f);
        window.FreeSoftButton = button;

        var timer = UiKit.Placed(ShopWindow.Names.FreeSoftTimer, face.Transform, new Vector2(0.5f, 1f), new Vector2(320f, 200f), new Vector2(0f, -30f));
        // Caption 90, gap 8 and time pill 92 add up to 190, which fits the timer's height of 200.
        Widgets.Column(timer, 8f);
        var caption = UiKit.Element("Caption", timer.Transform);
        Widgets.Sized(caption, -1f, 90f);
        Widgets.Fitted(UiKit.Localized(caption, "Window.Shop.NextFree", UiKit.BodySize, UiKit.TextDark, UiFonts.Bold), 0.55f, wrap: true);
        var time = UiKit.Element("Time", timer.Transform);
        Widgets.Sized(time, -1f, 92f);
        UiKit.Fill(time, UiKit.Ink, 46f);
        // The words go on a child: an element draws one graphic, and here it is the pill.
        var timeText = UiKit.Stretched("Text", time.Transform, 8f);
        window.FreeSoftTimerText = Widgets.Fitted(UiKit.Label(timeText, string.Empty, 56f, UiKit.White, UiFonts.Title, 0f), 0.5f);
        window.FreeSoftTimerObj = timer.GameObject;
    }

    /// <summary>A timed skin reward card: the skin on offer with its name, an advert badge or its timer, or the coming-soon face.</summary>
    private static ShopSkinRewardUI RewardCard(Transform row, int index, SkinPortraits? portraits)
    {
        var root = UiKit.Element(ShopWindow.Names.SkinReward(index), row);
        Widgets.Sized(root, CardWidth, CardHeight);
        var face = Widgets.Card(root, UiKit.Card, UiKit.CardEdge);
        var button = root.GameObject.AddComponent<Button>();
        // The button sits on the card's root but tints the face, and the face is what takes the
        // pointer hits, hence the raycast flag below.
        button.TargetGraphic = face.GameObject.GetComponent<Image>();
        button.Colors = UiKit.ButtonTints;
        button.PressedScale = 0.96f;
        face.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        var card = root.GameObject.AddComponent<ShopSkinRewardUI>();
        // The way of painting is picked once, when the card is built, and called later with an
        // image and a skin id. Without portraits the image is just given the skin's colour.
        card.PaintSkin = portraits is null ? static (image, skinId) => image.Color = SkinLooks.ColorOf(skinId) : portraits.Paint;

        var normal = UiKit.Stretched("Normal", face.Transform);
        // "Normal" and "Soon" both cover the whole face and are alternatives. Header, skin, advert
        // badge and timer are children of "Normal", so switching that one object hides them
        // together.
        card.NormalObject = normal.GameObject;
        var header = UiKit.Placed("Header", normal.Transform, new Vector2(0.5f, 0f), new Vector2(320f, 90f), new Vector2(0f, 24f));
        card.Header = Widgets.Fitted(UiKit.Label(header, string.Empty, UiKit.LabelSize, UiKit.TextDark, UiFonts.Title), 0.5f, wrap: true);
        var figure = UiKit.Placed("Skin", normal.Transform, new Vector2(0.5f, 0f), new Vector2(280f, 280f), new Vector2(0f, 120f));
        card.SkinController = UiKit.Fill(figure, UiKit.White, 90f);

        var ad = Widgets.Badge("Ad", normal.Transform, UiKit.Blue, string.Empty, 110f, UiKit.LabelSize);
        ad.Root.Place(new Vector2(0.5f, 1f), new Vector2(300f, 110f), new Vector2(0f, -40f));
        // The badge is made with an empty plain label, so a LocalizedText is added to supply the
        // words from a term.
        ad.Label.GameObject.AddComponent<LocalizedText>().Term = "Window.Shop.WatchAd";
        SkinsWindowBuilder.AdvertMark(ad.Root.Transform);
        card.AdObject = ad.Root.GameObject;

        // Takes the advert badge's place: their middles lie 48 + 46 = 94 and 40 + 55 = 95 above
        // the face's lower edge, so swapping them causes no visible jump.
        var timer = UiKit.Placed("Timer", normal.Transform, new Vector2(0.5f, 1f), new Vector2(300f, 92f), new Vector2(0f, -48f));
        UiKit.Fill(timer, UiKit.Ink, 46f);
        card.Timer = Widgets.Fitted(UiKit.Label(UiKit.Stretched("Time", timer.Transform, 8f), string.Empty, 56f, UiKit.White, UiFonts.Title), 0.5f);
        card.TimerObject = timer.GameObject;

        var soon = UiKit.Stretched("Soon", face.Transform);
        UiKit.Fill(UiKit.Placed("Mark", soon.Transform, Centre, new Vector2(170f, 170f), new Vector2(0f, -40f)), UiKit.Grey, 85f);
        UiKit.Label(UiKit.Placed("Question", soon.Transform, Centre, new Vector2(170f, 170f), new Vector2(0f, -40f)), "?", 120f, UiKit.White, UiFonts.Title, 5f);
        var soonText = UiKit.Placed("Text", soon.Transform, new Vector2(0.5f, 1f), new Vector2(320f, 110f), new Vector2(0f, -60f));
        Widgets.Fitted(UiKit.Localized(soonText, "Window.Shop.ComingSoon", UiKit.LabelSize, UiKit.GreyEdge, UiFonts.Title), 0.5f, wrap: true);
        card.SoonObject = soon.GameObject;
        // The card starts on its normal face. Whoever fills it must switch both objects, since
        // showing one does not hide the other.
        soon.GameObject.SetActive(false);
        return card;
    }

    /// <summary>A coin offer card: a pile of coins, the amount (with its bonus) and a price button.</summary>
    private static MoneyButton MoneyCard(Transform row, int index)
    {
        var root = UiKit.Element(ShopWindow.Names.Money(index), row);
        Widgets.Sized(root, CardWidth, CardHeight);
        var face = Widgets.Card(root, UiKit.Card, UiKit.CardEdge);
        var money = root.GameObject.AddComponent<MoneyButton>();

        var pile = UiKit.Placed("Icon", face.Transform, new Vector2(0.5f, 0f), new Vector2(260f, 240f), new Vector2(0f, 50f));
        // A clear fill gives the card an Image to refer to without drawing anything. The visible
        // coins are children placed on top of it.
        money.Icon = UiKit.Fill(pile, Color.Clear);
        // The pile grows with the offer: cards 0, 1 and 2 show 2, 3 and 4 coins.
        var coins = 2 + index;
        for (var i = 0; i < coins; i++)
        {
            // Spreads the coins evenly about the middle: two coins land at -29 and 29, four at
            // -87, -29, 29 and 87. Coins are 120 wide and 58 apart, so they overlap, and four span
            // 3 × 58 + 120 = 294 of the card's 360. Every second coin sits 34 lower.
            var x = (i - ((coins - 1) * 0.5f)) * 58f;
            var y = 40f + ((i % 2) * 34f);
            UiKit.CoinIcon(pile.Transform, new Vector2(0.5f, 0f), 120f, new Vector2(x, y));
        }

        var count = UiKit.Placed("Count", face.Transform, new Vector2(0.5f, 0f), new Vector2(320f, 130f), new Vector2(0f, 310f));
        money.CountText = Widgets.Fitted(UiKit.Label(count, string.Empty, UiKit.HeaderSize, UiKit.TextDark, UiFonts.Title), 0.45f, wrap: true);

        var price = Widgets.Badge("Price", face.Transform, UiKit.YellowEdge, string.Empty, 120f, UiKit.HeaderSize);
        price.Root.Place(new Vector2(0.5f, 1f), new Vector2(300f, 120f), new Vector2(0f, -40f));
        var priceFace = UiKit.Stretched("Face", price.Root.Transform);
        // Shortens the face by ButtonEdge and moves it up by half of that, so its top stays level
        // with the badge and all the difference shows below as a darker rim.
        priceFace.SizeDelta = new Vector2(0f, -UiKit.ButtonEdge);
        priceFace.AnchoredPosition = new Vector2(0f, -UiKit.ButtonEdge * 0.5f);
        UiKit.Fill(priceFace, UiKit.Yellow, 60f);
        // The label goes last so that it is drawn over the face.
        price.Label.Transform.SetSiblingIndex(price.Root.Transform.ChildCount - 1);
        // The badge's own label, empty until the offer's price is written to it. The badge is no
        // button itself; it is only drawn to look like one.
        money.CostText = price.Label;

        // The whole card is the offer's button.
        var button = root.GameObject.AddComponent<Button>();
        var faceImage = face.GameObject.GetComponent<Image>()!;
        faceImage.RaycastTarget = true;
        button.TargetGraphic = faceImage;
        button.Colors = UiKit.ButtonTints;
        button.PressedScale = 0.96f;
        return money;
    }

    /// <summary>
    /// Builds the notice hidden and returns its outermost object, so showing or hiding that one
    /// object covers the veil, the card and the button together.
    /// </summary>
    private static GameObject BuildNotAvailable(Transform root)
    {
        var rootRect = UiKit.Stretched(ShopWindow.Names.NotAvailable, root);
        UiKit.Veil(rootRect.Transform);
        var card = UiKit.CardPanel("Card", rootRect.Transform, Centre, new Vector2(860f, 480f), new Vector2(0f, 40f));
        var face = card.Transform.Find("Face")!;
        var text = UiKit.Placed("Text", face, new Vector2(0.5f, 0f), new Vector2(760f, 220f), new Vector2(0f, 40f));
        Widgets.Fitted(UiKit.Localized(text, "Window.Shop.NoAdvert", UiKit.HeaderSize, UiKit.TextDark, UiFonts.Title), 0.45f, wrap: true);
        var ok = UiKit.TextButton(ShopWindow.Names.NotAvailableClose, face, new Vector2(0.5f, 1f), new Vector2(360f, 130f), "Window.Shop.Ok", UiKit.Green, UiKit.GreenEdge, position: new Vector2(0f, -40f));
        // The target is the notice's root, not the card; closing the card alone would leave the
        // veil lying over the shop.
        ok.GameObject.AddComponent<CloseObjectBtn>().Target = rootRect.GameObject;
        rootRect.GameObject.SetActive(false);
        return rootRect.GameObject;
    }
}
