/*
 * Assembles the battle pass UI in code and hands the finished parts to components that drive them.
 * Build makes the window: BuildProgress fills the top row, then LevelCard makes one hidden card
 * inside the scrolling strip for the panel to copy. RewardPopupTemplate makes a separate, inactive
 * pop-up, and BuildRewardPopupLayer the layer for such pop-ups. Picture is shared by the card and
 * the pop-up, so a change to it shows in both. The builder sets only structure and starting looks;
 * levels, counts and prizes are left blank or at placeholders for the components to fill.
 */
using System.Numerics;
using Tumblers.BattlePass;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The battle pass window (the player's level and exp above a strip of level cards, each with its prize)
/// and the prize pop-up that shows every prize the services hand out.
/// </summary>
public static class BattlePassWindowBuilder
{
    /// <summary>
    /// One card's size. LevelHeight also sets the strip's height in Build, while the offsets inside
    /// LevelCard are fixed numbers chosen for 520, so they need checking when it changes.
    /// </summary>
    public const float LevelWidth = 280f;
    public const float LevelHeight = 520f;

    /// <summary>The width of the prize pop-up's contents.</summary>
    public const float PopupWidth = 780f;

    /// <summary>
    /// These are localization terms, not display text: the caption, title and buttons are given the
    /// key, and the wording comes from its translation.
    /// </summary>
    public const string LevelTerm = "BattlePass.Level";
    public const string PrizeTerm = "BattlePass.Prize";
    public const string EquipTerm = "BattlePass.Equip";
    public const string GetTerm = "BattlePass.Get";

    /// <summary>
    /// Anchors run from the top left: x = 1 is the right edge and y = 1 the bottom, so a positive y
    /// offset moves an element down.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the window; its skin prizes show <paramref name="portraits"/>' pictures, or the skins' colours without.</summary>
    public static BattlePassPanel Build(Transform parent, SkinPortraits? portraits = null)
    {
        var root = UiKit.Stretched(BattlePassPanel.Names.Window, parent);
        var window = root.GameObject.AddComponent<BattlePassPanel>();
        UiKit.Fill(UiKit.Stretched("Backdrop", root.Transform), UiKit.InkShadow, raycast: true);

        // The column stretches with the window, so SizeDelta is relative to it: 80 narrower and
        // 200 shorter, then shifted 80 down. A window 1080 wide gives a column 1000 wide.
        var column = UiKit.Element("Column", root.Transform);
        column.Stretch();
        column.SizeDelta = new Vector2(-80f, -200f);
        column.AnchoredPosition = new Vector2(0f, 80f);
        Widgets.Column(column, 30f);
        BuildProgress(column.Transform);

        // The width is left to the column. The height is 520 + 60 = 580, which leaves room for the
        // list's padding and for the selection mark that hangs below each card.
        var stripArea = UiKit.Element("StripArea", column.Transform);
        Widgets.Sized(stripArea, -1f, LevelHeight + 60f);
        var strip = Widgets.ScrollList(BattlePassPanel.Names.Elements, stripArea.Transform, horizontal: true, spacing: 30f, padding: new UiPadding(10f, 10f, 10f, 30f));
        // The template lives under the same parent the panel gets for its cards, so code that
        // counts or clears that parent's children must allow for the hidden one.
        window.bpElementsParrent = strip.Content.Transform;
        window.ElementTemplate = LevelCard(strip.Content.Transform, portraits);
        return window;
    }

    /// <summary>The progress widget: the level in a round badge beside the bar towards the next one.</summary>
    private static void BuildProgress(Transform parent)
    {
        var root = UiKit.Element(BattlePassPanel.Names.Widget, parent);
        Widgets.Sized(root, -1f, 130f);
        Widgets.Row(root, 24f, new UiPadding(20f, 20f, 0f, 0f));
        var widget = root.GameObject.AddComponent<BattlePassVidgetPanel>();

        // Caption and badge have fixed widths and the bar takes what is left. In a 1000 wide row
        // that is 1000 - 40 padding - 48 spacing - 260 - 130 = 522. The caption is right-aligned
        // to sit against the badge.
        var caption = UiKit.Element("Caption", root.Transform);
        Widgets.Sized(caption, 260f, -1f);
        Widgets.Fitted(UiKit.Localized(caption, LevelTerm, UiKit.HeaderSize, UiKit.White, UiFonts.Title, 5f, TextAlign.Right), 0.5f);
        var level = UiKit.Element("Level", root.Transform);
        Widgets.Sized(level, 130f, 130f);
        // The radius is half of 130, which makes the square a circle; the two must change
        // together.
        UiKit.Fill(level, UiKit.Purple, 65f);
        widget.LevelText = Widgets.Fitted(UiKit.Label(UiKit.Stretched("Text", level.Transform, 12f), "1", UiKit.HeaderSize, UiKit.White, UiFonts.Title, 4f), 0.5f);

        var bar = Widgets.ProgressBar("Bar", root.Transform, UiKit.Yellow, 70f);
        Widgets.Sized(bar.Root, -1f, 70f, flexibleWidth: 1f);
        widget.FillAmountExp = bar.Fill;
        widget.ExpText = bar.Label;
    }

    /// <summary>One level's card; the window copies it for every level and keeps this one hidden.</summary>
    private static BattlePassElementUI LevelCard(Transform parent, SkinPortraits? portraits)
    {
        var root = UiKit.Element("BattlePassLevelTemplate", parent);
        Widgets.Sized(root, LevelWidth, LevelHeight);
        // The fill is invisible but takes raycasts, so a press anywhere on the card reaches the
        // button, including where no visible child lies.
        UiKit.Fill(root, Color.Clear, raycast: true);
        root.GameObject.AddComponent<Button>().PressedScale = 0.96f;
        var element = root.GameObject.AddComponent<BattlePassElementUI>();
        // The element picks between these pairs by state. The two fields named Sprite hold colours
        // here as well. Edge and badge below start with normalColor and unlockLevelSprite, the
        // look of an unlocked, unselected card.
        element.lockLevelColor = UiKit.Grey;
        element.unlockLevelColor = UiKit.White;
        element.selectionColor = UiKit.Pink;
        element.normalColor = UiKit.CardEdge;
        element.lockLevelSprite = UiKit.GreyEdge;
        element.unlockLevelSprite = UiKit.Purple;

        // Everything swells together when the level is selected.
        var body = UiKit.Stretched("Body", root.Transform);
        // Scaling is given Body and not the root, so the root keeps the 280 by 520 size that the
        // strip's layout works with.
        element.toScale = body.Transform;
        var shadow = UiKit.Stretched("Shadow", body.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 10f);
        UiKit.Fill(shadow, UiKit.InkShadow, UiKit.Radius + 4f);
        // Edge fills the whole body and the two backgrounds are inset by 7, so it shows as a 7
        // unit rim, which is what a selection colour tints. Both backgrounds cover the same area,
        // and the element gets each object to switch.
        element.selectionImages.Add(UiKit.Fill(UiKit.Stretched("Edge", body.Transform), UiKit.CardEdge, UiKit.Radius + 4f));
        var open = UiKit.Stretched("OpenBg", body.Transform, 7f);
        UiKit.Fill(open, UiKit.Card, UiKit.Radius);
        element.openBg = open.GameObject;
        var locked = UiKit.Stretched("LockedBg", body.Transform, 7f);
        UiKit.Fill(locked, UiKit.Row, UiKit.Radius);
        element.lockedBg = locked.GameObject;

        var badge = UiKit.Placed("LevelBadge", body.Transform, new Vector2(0.5f, 0f), new Vector2(110f, 110f), new Vector2(0f, 20f));
        element.bgLevel = UiKit.Fill(badge, UiKit.Purple, 55f);
        element.levelLable = Widgets.Fitted(UiKit.Label(UiKit.Stretched("Text", badge.Transform, 10f), string.Empty, UiKit.HeaderSize, UiKit.White, UiFonts.Title, 4f), 0.5f);

        // Down the 520 high card, the badge spans 20 to 130, the picture 150 to 350, the count 360
        // to 430 and the progress bar 454 to 490. Moving or resizing one means checking its
        // neighbours.
        element.image = Picture(body.Transform, new Vector2(0f, 150f), 200f, portraits);
        var count = UiKit.Placed("Count", body.Transform, new Vector2(0.5f, 0f), new Vector2(240f, 70f), new Vector2(0f, 360f));
        element.count = Widgets.Fitted(UiKit.Label(count, string.Empty, UiKit.LabelSize, UiKit.YellowEdge, UiFonts.Title), 0.5f);

        var bar = Widgets.ProgressBar("Progress", body.Transform, UiKit.Yellow, 36f);
        bar.Root.Place(new Vector2(0.5f, 1f), new Vector2(220f, 36f), new Vector2(0f, -30f));
        element.progressImage = bar.Fill;
        // The element gets the fill to show progress and the bar's root as well, so that the whole
        // bar can be switched and not just its fill.
        element.progressImageParrent = bar.Root.GameObject;

        var lockMark = UiKit.Placed("Locked", body.Transform, new Vector2(1f, 0f), new Vector2(70f, 70f), new Vector2(-16f, 16f));
        PadlockIcon(lockMark.Transform);
        element.lockedObj = lockMark.GameObject;

        // Anchored to the bottom edge and pushed 26 down, the mark lies outside the card, 10 to 26
        // below it.
        var selected = UiKit.Placed("Selected", body.Transform, new Vector2(0.5f, 1f), new Vector2(80f, 16f), new Vector2(0f, 26f));
        UiKit.Fill(selected, UiKit.Pink, 8f);
        element.selectedObj.Add(selected.GameObject);
        // Both backgrounds, the padlock and the selection mark are still active at this point, so
        // a copy needs its state set before it reads correctly.
        root.GameObject.SetActive(false);
        return element;
    }

    /// <summary>A prize picture: coins for soft money, the skin's figure for a skin.</summary>
    private static PrizePicture Picture(Transform parent, Vector2 position, float size, SkinPortraits? portraits)
    {
        var rect = UiKit.Placed("Picture", parent, new Vector2(0.5f, 0f), new Vector2(size, size), position);
        var picture = rect.GameObject.AddComponent<PrizePicture>();
        var coins = UiKit.Stretched("Coins", rect.Transform);
        // The smaller coin is drawn second and overlaps the larger. At size 200 they are 124 wide,
        // shifted left and down by (-24, 16), and 100 wide, shifted right and up by (40, -28).
        UiKit.CoinIcon(coins.Transform, Centre, size * 0.62f, new Vector2(-size * 0.12f, size * 0.08f));
        UiKit.CoinIcon(coins.Transform, Centre, size * 0.5f, new Vector2(size * 0.2f, -size * 0.14f));
        picture.Coins = coins.GameObject;
        var figure = UiKit.Placed("Skin", rect.Transform, Centre, new Vector2(size, size));
        picture.Skin = UiKit.Fill(figure, UiKit.White, size * 0.31f);
        // PrizePicture calls this delegate with the image and skin id. Without portraits it only
        // tints the rounded shape; with them it is bound to that SkinPortraits instance, which the
        // picture then keeps alive.
        picture.PaintSkin = portraits is null ? static (image, skinId) => image.Color = SkinLooks.ColorOf(skinId) : portraits.Paint;
        return picture;
    }

    /// <summary>A padlock from shapes: a shackle over a body.</summary>
    private static void PadlockIcon(Transform parent)
    {
        // In the 70 unit mark the shackle spans 2 to 46 and the body, drawn last, covers 28 to 70,
        // hiding the shackle's lower end. The hole is no real gap: it is painted UiKit.Row to
        // match LockedBg, so the two colours must stay the same.
        var shackle = UiKit.Placed("Shackle", parent, new Vector2(0.5f, 0f), new Vector2(40f, 44f), new Vector2(0f, 2f));
        UiKit.Fill(shackle, UiKit.Ink, 20f);
        UiKit.Fill(UiKit.Placed("Hole", shackle.Transform, new Vector2(0.5f, 0f), new Vector2(22f, 30f), new Vector2(0f, 8f)), UiKit.Row, 11f);
        UiKit.Fill(UiKit.Placed("Body", parent, new Vector2(0.5f, 1f), new Vector2(62f, 42f)), UiKit.Ink, 10f);
    }

    /// <summary>The menu's layer over the windows where the prize pop-ups appear.</summary>
    public static RewardPopupLayer BuildRewardPopupLayer(Transform parent) =>
        UiKit.Stretched(BattlePassRewardPopup.Names.Layer, parent).GameObject.AddComponent<RewardPopupLayer>();

    /// <summary>
    /// The prize pop-up the pop-up pool copies: its title, the skin's name and rarity, the picture, the count
    /// and the buttons. It is hidden until spawned with a prize.
    /// </summary>
    public static GameObject RewardPopupTemplate()
    {
        var template = GameObject.CreateTemplate(BattlePassRewardPopup.Names.Popup);
        var root = template.AddComponent<RectTransform>();
        root.Stretch();
        root.AnchoredPosition = Vector2.Zero;
        root.SizeDelta = Vector2.Zero;
        // Switched off before the pop-up component is added, so that component never sits on an
        // active template while its fields are still unset.
        template.SetActive(false);
        var popup = template.AddComponent<BattlePassRewardPopup>();
        UiKit.Veil(root.Transform);
        var card = UiKit.CardPanel("Card", root.Transform, Centre, new Vector2(860f, 860f), new Vector2(0f, 40f));
        // Contents go into the card's Face child, which the column lays out. The lookup relies on
        // CardPanel naming it "Face"; another name would fail here with a null reference.
        var face = card.Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
        // Children keep their own widths, centred: the rarity is a short pill, not a bar.
        Widgets.Column(face, 14f, new UiPadding(40f, 40f, 30f, 30f), alignment: UiAlignment.UpperCenter).ChildForceExpandWidth = false;

        var title = UiKit.Element("Title", face.Transform);
        Widgets.Sized(title, PopupWidth, 110f);
        Widgets.Fitted(UiKit.Title(UiKit.Stretched("Text", title.Transform), PrizeTerm, 84f, UiKit.Yellow), 0.5f);
        var header = UiKit.Element(BattlePassRewardPopup.Names.Header, face.Transform);
        Widgets.Sized(header, PopupWidth, 70f);
        popup.headerLable = Widgets.Fitted(UiKit.Label(header, string.Empty, UiKit.HeaderSize, UiKit.TextDark, UiFonts.Title), 0.5f);
        var rarity = Widgets.Badge("Rarity", face.Transform, UiKit.Blue, string.Empty, 56f);
        Widgets.Sized(rarity.Root, 320f, 56f);
        popup.rarityBack = rarity.Back;
        popup.rarityText = rarity.Label;

        // The column places its direct children itself, so the picture gets a slot to be
        // positioned in: 280 high at offset 10 within 300. Passing no portraits means skins appear
        // here as plain colours.
        var pictureSlot = UiKit.Element("PictureSlot", face.Transform);
        Widgets.Sized(pictureSlot, PopupWidth, 300f);
        popup.rewardIcon = Picture(pictureSlot.Transform, new Vector2(0f, 10f), 280f, portraits: null);
        var count = UiKit.Element(BattlePassRewardPopup.Names.Count, face.Transform);
        Widgets.Sized(count, PopupWidth, 80f);
        popup.countLable = Widgets.Fitted(UiKit.Label(count, string.Empty, UiKit.HeaderSize, UiKit.YellowEdge, UiFonts.Title), 0.5f);

        var buttons = UiKit.Element("Buttons", face.Transform);
        Widgets.Sized(buttons, PopupWidth, 130f);
        Widgets.Row(buttons, 20f);
        popup.equipBtn = Widgets.LabelButton(BattlePassRewardPopup.Names.Equip, buttons.Transform, EquipTerm, UiKit.Green, UiKit.GreenEdge, 420f, 130f);
        popup.GetBtn = Widgets.LabelButton(BattlePassRewardPopup.Names.Get, buttons.Transform, GetTerm, UiKit.Green, UiKit.GreenEdge, 420f, 130f);

        // Parented to the card and not to Face, so the column leaves it alone; the offset pushes
        // it 30 past the top right corner.
        var close = UiKit.ChunkyButton(BattlePassRewardPopup.Names.Close, card.Transform, new Vector2(1f, 0f), new Vector2(100f, 100f), UiKit.Pink, UiKit.PinkEdge, new Vector2(30f, -30f));
        UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(close)), "X", 54f, UiKit.White, UiFonts.Title, 4f);
        popup.closeBtn = close;
        return template;
    }
}
