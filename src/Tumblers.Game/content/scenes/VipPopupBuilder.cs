/*
 * Builds the menu's VIP button and two pop-ups, and stores their texts and buttons in the fields
 * of VipBtn, BuyVipPopup and VipDetailsPopup. Build makes the VIP pop-up and then the details,
 * which therefore lie over it, and returns just the first. Both start from Card, which gives the
 * veil, the title and a column to fill, and both get their corner cross from CloseButton. No
 * listeners are added here, and MenuButton is called separately for the menu.
 */
using System.Numerics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>The VIP widgets: the menu's button, the VIP pop-up and the offer's details.</summary>
public static class VipPopupBuilder
{
    public const string TitleTerm = "Vip.Title";
    public const string ButtonTerm = "Menu.Vip";
    public const string BuyTerm = "Vip.Buy";
    public const string OkTerm = "Window.Shop.Ok";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The menu's VIP button: purple for a player without the membership, gold for a member.</summary>
    public static void MenuButton(Transform parent)
    {
        var button = Widgets.LabelButton(BuyVipPopup.Names.MenuButton, parent, ButtonTerm, UiKit.Purple, UiKit.PurpleEdge, 250f, 140f);
        var vip = button.GameObject.AddComponent<VipBtn>();
        // The button's target graphic must be an image: another kind of graphic would make this
        // cast throw.
        vip.Face = (Image)button.TargetGraphic!;
        // Despite their names, these two fields take colours.
        vip.noVipSprite = UiKit.Purple;
        vip.vipSprite = UiKit.Yellow;
    }

    /// <summary>Builds both pop-ups; returns the VIP pop-up, whose collected coins fly to the wallet.</summary>
    public static BuyVipPopup Build(Transform parent)
    {
        var popup = BuildBuyPopup(parent);
        BuildDetails(parent);
        return popup;
    }

    private static BuyVipPopup BuildBuyPopup(Transform parent)
    {
        var root = UiKit.Stretched(BuyVipPopup.Names.Popup, parent);
        var popup = root.GameObject.AddComponent<BuyVipPopup>();
        // The face takes the content that is to be lined up, and the card takes the close button.
        // For the height, 36 + 120 + 24 + 170 + 24 + 130 + 36 = 540 fits in 560.
        var face = Card(root.Transform, out var card, 560f);
        var text = UiKit.Element("Text", face.Transform);
        Widgets.Sized(text, 800f, 170f);
        popup.price = Widgets.Fitted(UiKit.Label(text, string.Empty, UiKit.HeaderSize, UiKit.TextDark, UiFonts.Title), 0.45f, wrap: true);
        popup.buyBtn = Widgets.LabelButton(BuyVipPopup.Names.Buy, face.Transform, OkTerm, UiKit.Green, UiKit.GreenEdge, 420f, 130f);
        // Goes on the card and not the face, where the column would line it up under the other
        // parts.
        popup.closeBtns.Add(CloseButton(card, BuyVipPopup.Names.Close));
        return popup;
    }

    private static void BuildDetails(Transform parent)
    {
        var root = UiKit.Stretched(VipDetailsPopup.Names.Popup, parent);
        var popup = root.GameObject.AddComponent<VipDetailsPopup>();
        // Taller than the other card because of the extra price line: padding, title, price,
        // rules, button and three gaps come to 654 of 680.
        var face = Card(root.Transform, out var card, 680f);
        var price = UiKit.Element("Price", face.Transform);
        Widgets.Sized(price, 800f, 90f);
        popup.priceText = Widgets.Fitted(UiKit.Label(price, string.Empty, UiKit.HeaderSize, UiKit.YellowEdge, UiFonts.Title), 0.5f);
        var rules = UiKit.Element("Rules", face.Transform);
        Widgets.Sized(rules, 800f, 170f);
        popup.rulseText = Widgets.Fitted(UiKit.Label(rules, string.Empty, UiKit.LabelSize, UiKit.TextDark, UiFonts.Bold), 0.45f, wrap: true);
        popup.buyBtn = Widgets.LabelButton(VipDetailsPopup.Names.Buy, face.Transform, BuyTerm, UiKit.Yellow, UiKit.YellowEdge, 420f, 130f);
        popup.buyBtn.GameObject.AddComponent<EmptyBtnClickHelper>()._click_sound = "purchase";
        popup.closeBtns.Add(CloseButton(card, VipDetailsPopup.Names.Close));
    }

    /// <summary>A veiled card with the VIP title; its face lines up what goes in it, centred.</summary>
    private static RectTransform Card(Transform root, out RectTransform card, float height)
    {
        UiKit.Veil(root);
        // The card is 900 wide and the column keeps 50 free on either side, which gives the 800
        // used for the title and the texts.
        card = UiKit.CardPanel("Card", root, Centre, new Vector2(900f, height), new Vector2(0f, 40f));
        var face = card.Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
        var column = Widgets.Column(face, 24f, new UiPadding(50f, 50f, 36f, 36f));
        // Lets the parts keep their own widths; otherwise the 420 wide button would be stretched
        // across the column.
        column.ChildForceExpandWidth = false;
        var title = UiKit.Element("Title", face.Transform);
        Widgets.Sized(title, 800f, 120f);
        Widgets.Fitted(UiKit.Title(UiKit.Stretched("Text", title.Transform), TitleTerm, 92f, UiKit.Yellow), 0.5f);
        return face;
    }

    private static Button CloseButton(RectTransform card, string name)
    {
        // Hangs 30 over the card's top right corner, to the right and upwards, so it keeps clear
        // of the title.
        var close = UiKit.ChunkyButton(name, card.Transform, new Vector2(1f, 0f), new Vector2(100f, 100f), UiKit.Pink, UiKit.PinkEdge, new Vector2(30f, -30f));
        UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(close)), "X", 54f, UiKit.White, UiFonts.Title, 4f);
        close.GameObject.AddComponent<EmptyBtnClickHelper>()._click_sound = "btn_close";
        return close;
    }
}
