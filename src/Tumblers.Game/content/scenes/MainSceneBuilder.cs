/*
 * Builds the menu scene from code: the backdrop, the windows, the pop-ups, the top panel and a
 * start-up curtain on a canvas of its own. Build runs the steps in a fixed order, because later
 * steps need what earlier ones return, such as the portraits, the top panel and the row for side
 * buttons, and because later siblings are drawn over earlier ones. The helpers attach components
 * and fill their fields, and buttons name the window they open through an enum value. A few links
 * are found by object name, so those names are part of the wiring.
 */
using System.Numerics;
using Tumblers.Game;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;
using Tumblers.Utils;

namespace Tumblers.Content;

/// <summary>
/// The menu scene: the 3D backdrop with the menu character's podium, and one canvas holding the menu
/// windows under the top panel. Windows start hidden; the window service opens the main menu.
/// </summary>
public static class MainSceneBuilder
{
    public const string CanvasName = "MenuCanvas";

    /// <summary>Names of the menu's widgets that code presses, shared with the autoplay and the tests.</summary>
    public const string ShopButton = "BtnShop";
    public const string SkinsButton = "BtnSkins";
    public const string SoftRewardButton = "BtnSoftReward";
    public const string FpsWindow = FpsWindowBuilder.Name;
    public const string FpsButton = "BtnFps";
    public const string QualityButton = "BtnQuality";
    public const string AntiAliasingButton = "BtnAntiAliasing";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Windows come first, then pop-ups, the top panel, the coin layer, the map panel and the
    /// policy page, each over the one before. Moving a call changes what covers what, and may also
    /// use a result before it exists.
    /// </summary>
    public static void Build(Scene scene)
    {
        new GameObject("OrientationMonitor", scene).AddComponent<MonitoringOrientation>();
        // The backdrop returns the character's transform, which the main menu needs so that drags
        // on a flat UI area can turn the 3D figure.
        var character = MenuBackdrop.Build(scene);

        var canvasObject = new GameObject(CanvasName, scene);
        canvasObject.AddComponent<Canvas>();
        var safeArea = UiKit.Stretched("SafeArea", canvasObject.Transform);
        // Everything on this canvas hangs below this object, so one component can keep all of it
        // within the usable part of the screen.
        safeArea.GameObject.AddComponent<SafeArea>();

        // The windows share a layer of their own, so anything added to the safe area afterwards
        // lies over all of them.
        var windows = UiKit.Stretched("Windows", safeArea.Transform);
        var (mapButton, menuButtons) = BuildMainMenu(windows.Transform, character);
        BuildSettings(windows.Transform);
        // One set of portraits serves the shop, the skins window, the battle pass and its reward
        // pop-up, so it has to exist before the first of these is built.
        var portraits = SkinPortraits.Build(scene);
        var shop = ShopWindowBuilder.Build(windows.Transform, portraits);
        SkinsWindowBuilder.Build(windows.Transform, portraits);
        BattlePassWindowBuilder.Build(windows.Transform, portraits);
        BuildComingSoon(windows.Transform);

        // The pop-ups lie over the windows but under the top panel, so the wallet stays in sight.
        var quests = QuestPanelBuilder.Build(safeArea.Transform);
        // The quests button needs the finished panel as well as the row returned by BuildMainMenu,
        // so it can be made only now.
        QuestPanelBuilder.MenuButton(menuButtons, quests);
        VipPopupBuilder.MenuButton(menuButtons);
        var vip = VipPopupBuilder.Build(safeArea.Transform);
        // The pop-up gets the painting method itself, so it can draw a skin without holding the
        // portraits object.
        BattlePassWindowBuilder.BuildRewardPopupLayer(safeArea.Transform).PaintSkin = portraits.Paint;
        var topPanel = BuildTopPanel(safeArea.Transform);
        // One flight layer is shared by the shop, the VIP pop-up and each quest. It is made after
        // the top panel because it aims at the wallet's coin, and so that the coins fly over that
        // panel.
        shop.CoinFlight = BuildCoinFlight(safeArea.Transform, topPanel);
        vip.CoinFlight = shop.CoinFlight;
        foreach (var quest in quests.QuestPanels)
        {
            quest.CoinFlight = shop.CoinFlight;
        }

        MapPanelBuilder.Build(safeArea.Transform, topPanel, mapButton);
        // Needs the settings window made earlier, which it finds by name under the windows layer.
        BuildSettingsPolicy(safeArea.Transform, windows.Transform);
        BuildCurtain(scene);
    }

    /// <summary>The start-up curtain: the start screen's sky and name over the menu until the publisher's SDK is ready.</summary>
    private static void BuildCurtain(Scene scene)
    {
        var startGameLoad = new GameObject("StartGameLoad", scene);
        var canvasObject = new GameObject("CurtainCanvas", startGameLoad.Transform);
        // 500 puts the curtain above the menu canvas and also above the loading canvas, which uses
        // 100.
        canvasObject.AddComponent<Canvas>().SortOrder = 500;
        var curtain = UiKit.Stretched("Curtain", canvasObject.Transform);
        // The fill takes raycasts, so the menu underneath cannot be pressed while the curtain is
        // up.
        UiKit.Fill(curtain, Platform.Color.FromRgba(92, 196, 255), raycast: true);
        var title = UiKit.Placed("Title", curtain.Transform, Centre, new Vector2(1400f, 260f), new Vector2(0f, -80f));
        UiKit.Label(title, "TUMBLERS", 210f, UiKit.Yellow, UiFonts.Title, 14f);
        UiKit.Localized(UiKit.Placed("Loading", curtain.Transform, Centre, new Vector2(900f, 90f), new Vector2(0f, 120f)),
            "StartScreen.Loading", UiKit.LabelSize, UiKit.White, UiFonts.Title, 5f);
        // The component sits on the parent and is given the child canvas as its curtain, so
        // switching the curtain off leaves the component itself active.
        startGameLoad.AddComponent<StartGameLoad>().Curtain = canvasObject;
    }

    /// <summary>The main menu window; returns its map button and the row the quests and VIP buttons go in.</summary>
    private static (SelectLevelBtn Map, Transform Side) BuildMainMenu(Transform parent, Transform character)
    {
        // The left side is stacked from the top: the name covers 150 to 320, the tagline 330 to
        // 406 and the side row 440 to 590.
        var root = UiKit.Stretched("MainMenuWindow", parent);
        var window = root.GameObject.AddComponent<MainMenuWindow>();

        var brand = UiKit.Placed("Title", root.Transform, Vector2.Zero, new Vector2(980f, 170f), new Vector2(70f, 150f));
        // Made before the yellow text so that it lies behind it. Both labels repeat the same
        // words, size and alignment, and must be changed together.
        var shadow = UiKit.Stretched("Shadow", brand.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 12f);
        UiKit.Label(shadow, "TUMBLERS", UiKit.TitleSize * 1.2f, UiKit.InkShadow, UiFonts.Title, 10f, TextAlign.Left);
        UiKit.Label(UiKit.Stretched("Text", brand.Transform), "TUMBLERS", UiKit.TitleSize * 1.2f, UiKit.Yellow, UiFonts.Title, 10f, TextAlign.Left);

        var tagline = UiKit.Placed("Tagline", root.Transform, Vector2.Zero, new Vector2(720f, 76f), new Vector2(86f, 330f));
        UiKit.Fill(tagline, UiKit.Pink, 38f);
        UiKit.Localized(UiKit.Stretched("Text", tagline.Transform, 10f), "Menu.Tagline", UiKit.BodySize, UiKit.White, UiFonts.Bold, 3f).BestFit = true;

        // The menu character stands on the backdrop's podium; the spot in front of it stays clear of widgets
        // and takes the drags that spin it and the taps that open the skins.
        var spot = UiKit.Placed("CharacterSpot", root.Transform, new Vector2(0.42f, 0.62f), new Vector2(560f, 640f));
        // The fill is invisible but still needed: without a graphic that takes raycasts, the spot
        // would receive neither drags nor taps.
        UiKit.Fill(spot, Platform.Color.Clear, raycast: true);
        var rotation = spot.GameObject.AddComponent<RotationChar>();
        rotation.ObjRotation = character;
        rotation.TapWindow = MainSceneWindows.Skins;

        // Three buttons of 140 and two gaps of 20 need 460 of the 470 available. A fourth button
        // needs a taller column.
        var column = UiKit.Placed("Buttons", root.Transform, new Vector2(1f, 0.4f), new Vector2(440f, 470f), new Vector2(-70f, 0f));
        Widgets.Column(column, 20f);
        WindowButton(column.Transform, ShopButton, "Window.Header.Shop", UiKit.Pink, UiKit.PinkEdge, MainSceneWindows.Shop);
        WindowButton(column.Transform, SkinsButton, "Window.Header.Skins", UiKit.Blue, UiKit.BlueEdge, MainSceneWindows.Skins);
        WindowButton(column.Transform, BattlePass.BattlePassPanel.Names.MenuButton, "Window.Header.BattlePass", UiKit.Purple, UiKit.PurpleEdge, MainSceneWindows.BattlePass);

        // Left empty here; its transform is returned so that Build can add the quests and VIP
        // buttons, which lay themselves out in this row.
        var side = UiKit.Placed("SideButtons", root.Transform, Vector2.Zero, new Vector2(520f, 150f), new Vector2(70f, 440f));
        Widgets.Row(side, 20f, alignment: UiAlignment.MiddleLeft);

        BuildSoftReward(root.Transform);
        BuildFpsWindow(root.Transform);

        window.PlayButton = UiKit.TextButton("BtnPlay", root.Transform, Vector2.One, new Vector2(560f, 200f), "Menu.Play",
            UiKit.Yellow, UiKit.YellowEdge, 96f, new Vector2(-70f, -60f));
        window.PlayButton.IsDefaultSelection = true;

        // The play button reaches 70 + 560 = 630 in from the right edge, so 660 leaves a gap of 30
        // between the two.
        var map = UiKit.ChunkyButton("BtnMap", root.Transform, Vector2.One, new Vector2(240f, 200f), UiKit.Green, UiKit.GreenEdge, new Vector2(-660f, -60f));
        MapPinIcon(UiKit.FaceOf(map));
        var mapLabel = UiKit.Localized(UiKit.Placed("Label", UiKit.FaceOf(map), new Vector2(0.5f, 1f), new Vector2(220f, 64f), new Vector2(0f, -14f)),
            "Menu.Map", UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f);
        // The label shrinks for longer translations, but not below 24.
        mapLabel.BestFit = true;
        mapLabel.MinFontSize = 24f;
        mapLabel.MaxFontSize = UiKit.LabelSize;
        return (map.GameObject.AddComponent<SelectLevelBtn>(), side.Transform);
    }

    /// <summary>A map pin drawn from shapes: a round head with a hole over a small point.</summary>
    private static void MapPinIcon(Transform face)
    {
        // The parts overlap in order: the point covers 56 to 100 of the pin's height, and the
        // head, 0 to 76, hides its upper end.
        var pin = UiKit.Placed("Pin", face, new Vector2(0.5f, 0f), new Vector2(80f, 100f), new Vector2(0f, 22f));
        UiKit.Fill(UiKit.Placed("Point", pin.Transform, new Vector2(0.5f, 1f), new Vector2(26f, 44f)), UiKit.White, 13f);
        UiKit.Fill(UiKit.Placed("Head", pin.Transform, new Vector2(0.5f, 0f), new Vector2(76f, 76f)), UiKit.White, 38f);
        // The hole is painted, not cut, so its green must match the face of the map button. The
        // offset centres it in the head: (76 - 30) / 2 = 23.
        UiKit.Fill(UiKit.Placed("Hole", pin.Transform, new Vector2(0.5f, 0f), new Vector2(30f, 30f), new Vector2(0f, 23f)), UiKit.Green, 15f);
    }

    /// <summary>A button of the menu's column that opens <paramref name="window"/>.</summary>
    private static void WindowButton(Transform column, string name, string term, Platform.Color face, Platform.Color edge, MainSceneWindows window)
    {
        // The width of 440 equals the column's width, so the button fills it from side to side.
        var button = Widgets.LabelButton(name, column, term, face, edge, 440f, 140f);
        button.GameObject.AddComponent<OpenWindowBtn>().windowType = window;
    }

    /// <summary>The advert button that pays soft money, at the menu's lower left.</summary>
    private static void BuildSoftReward(Transform root)
    {
        var button = UiKit.ChunkyButton(SoftRewardButton, root, new Vector2(0f, 1f), new Vector2(400f, 130f), UiKit.Green, UiKit.GreenEdge, new Vector2(70f, -60f));
        var face = UiKit.FaceOf(button);
        var row = UiKit.Stretched("Row", face, 10f);
        Widgets.Row(row, 14f, new UiPadding(10f, 18f, 0f, 0f));
        // Uses the same term as the skins window's advert mark, so the two read alike in every
        // language.
        var mark = Widgets.LocalizedBadge("AdMark", row.Transform, UiKit.Ink, SkinsWindowBuilder.AdMarkTerm, 60f, 30f);
        Widgets.Sized(mark.Root, 110f, 60f);
        // The row sizes this slot, not the coin, so the 72 wide coin keeps its shape in the middle
        // of a 76 wide cell.
        var coinSlot = UiKit.Element("CoinSlot", row.Transform);
        Widgets.Sized(coinSlot, 76f, 76f);
        UiKit.CoinIcon(coinSlot.Transform, Centre, 72f);
        var count = UiKit.Element("Count", row.Transform);
        // Only the count stretches: it takes the width left by the fixed mark of 110 and coin slot
        // of 76, less gaps and padding, and its text shrinks to fit.
        Widgets.Sized(count, -1f, -1f, flexibleWidth: 1f);
        var reward = button.GameObject.AddComponent<ShowSoftReward>();
        reward.CountText = Widgets.Fitted(UiKit.Label(count, string.Empty, 60f, UiKit.White, UiFonts.Title, 4f), 0.5f);
    }

    /// <summary>The frame-rate window at the menu's upper left, shown when the settings ask for it.</summary>
    private static void BuildFpsWindow(Transform root) => FpsWindowBuilder.Build(root, new Vector2(24f, 24f));

    /// <summary>The layer that coins fly over, from a shop offer to the wallet.</summary>
    private static RewardFlight BuildCoinFlight(Transform safeArea, TopPanel topPanel)
    {
        var layer = UiKit.Stretched("CoinFlight", safeArea);
        var flight = layer.GameObject.AddComponent<RewardFlight>();
        var coin = UiKit.CoinIcon(layer.Transform, Vector2.Zero, 70f);
        // With the pivot in the middle, a position given to the coin refers to its centre, so it
        // can land squarely on the target.
        coin.Pivot = Centre;
        // The template stays hidden, as it is there to be copied and would otherwise sit in the
        // layer's corner.
        coin.GameObject.SetActive(false);
        flight.Template = coin.GameObject;
        // Goes from the money text up to its pill and down to the child named "Coin". This holds
        // only while the text is a direct child of the pill and the icon keeps that name;
        // otherwise the lookup yields null and fails here.
        flight.Target = topPanel.SoftMoneyText!.RectTransform.ParentRect!.Transform.Find("Coin")!.GameObject.GetComponent<RectTransform>();
        return flight;
    }

    /// <summary>The settings' policy page, over the whole menu (top panel included), so the back key closes it first.</summary>
    private static void BuildSettingsPolicy(Transform safeArea, Transform windows)
    {
        var settings = windows.Find("SettingsWindow")!.GameObject.GetComponent<SettingWindow>()!;
        // The page is built outside the settings window so that it can cover the top panel, and it
        // gets the window's own ClosePolicy as its way to close.
        settings.PolicyPanel = PolicyPageBuilder.Build(safeArea, settings.ClosePolicy, followsLanguage: true);
    }

    /// <summary>
    /// Six rows, each 130 tall, start 135 apart from 24, so the last ends at 699 + 130 = 829. That
    /// leaves the foot of the 940 tall card for the privacy link; a seventh row would need a taller
    /// card.
    /// </summary>
    private static void BuildSettings(Transform parent)
    {
        var root = UiKit.Stretched("SettingsWindow", parent);
        var window = root.GameObject.AddComponent<SettingWindow>();
        // The veil comes before the card, so it dims the menu behind without covering the card.
        UiKit.Veil(root.Transform);
        var card = UiKit.CardPanel("Card", root.Transform, Centre, new Vector2(1040f, 940f), new Vector2(0f, 40f));
        var face = card.Transform.Find("Face")!;

        var music = SettingRow(face, "MusicRow", 24f, "Settings.Music");
        // The label is passed out straight into the window's field. C# allows this for fields but
        // not for properties, so MusicText and its siblings must stay fields.
        window.MusicButton = SwitchButton(music, "BtnMusic", UiKit.Green, UiKit.GreenEdge, out window.MusicText);

        var sound = SettingRow(face, "SoundRow", 159f, "Settings.Sound");
        window.SoundButton = SwitchButton(sound, "BtnSound", UiKit.Blue, UiKit.BlueEdge, out window.SoundText);

        var language = SettingRow(face, "LanguageRow", 294f, "Settings.Language");
        window.LanguageDropdown = LanguageDropdown(language);

        var quality = SettingRow(face, "QualityRow", 429f, SettingWindow.QualityTerm);
        window.QualityButton = SwitchButton(quality, QualityButton, UiKit.Pink, UiKit.PinkEdge, out window.QualityText);

        var antiAliasing = SettingRow(face, "AntiAliasingRow", 564f, SettingWindow.AntiAliasingTerm);
        window.AntiAliasingButton = SwitchButton(antiAliasing, AntiAliasingButton, UiKit.Green, UiKit.GreenEdge, out window.AntiAliasingText);

        var fps = SettingRow(face, "FpsRow", 699f, "Settings.FpsCounter");
        window.FpsButton = SwitchButton(fps, FpsButton, UiKit.Purple, UiKit.PurpleEdge, out window.FpsText);

        var privacy = UiKit.Placed("BtnPrivacy", face, new Vector2(0.5f, 1f), new Vector2(600f, 70f), new Vector2(0f, -28f));
        UiKit.Fill(privacy, Platform.Color.Clear, raycast: true);
        // The words go on a child: an element hit-tests with one graphic, and it must be the link's backing.
        UiKit.Localized(UiKit.Stretched("Label", privacy.Transform), "Settings.PrivacyPolicy", UiKit.BodySize, UiKit.CardHeader, UiFonts.Bold);
        var link = privacy.GameObject.AddComponent<Button>();
        link.Colors = UiKit.ButtonTints;
        link.PressedScale = 0.96f;
        window.UrlButton = link;

        // Attached to the card and not to its face, and shifted by 30 both ways, so that it
        // overhangs the upper right corner.
        var close = UiKit.ChunkyButton("BtnSettingsClose", card.Transform, new Vector2(1f, 0f), new Vector2(100f, 100f), UiKit.Pink, UiKit.PinkEdge, new Vector2(30f, -30f));
        UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(close)), "X", 54f, UiKit.White, UiFonts.Title, 4f);
        // Lets the back key close the settings through the same button, which leads to the main
        // menu.
        close.IsCancel = true;
        var closeButton = close.GameObject.AddComponent<OpenWindowBtn>();
        closeButton.windowType = MainSceneWindows.MainMenu;
        closeButton._click_sound = "btn_close";
    }

    /// <summary>
    /// The label starts empty, because its words depend on the setting's current state and are left
    /// to SettingWindow to write.
    /// </summary>
    private static Button SwitchButton(Transform row, string name, Platform.Color face, Platform.Color edge, out Text label)
    {
        var button = UiKit.ChunkyButton(name, row, new Vector2(1f, 0.5f), new Vector2(300f, 110f), face, edge, new Vector2(-24f, 0f));
        label = UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(button), 8f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 4f);
        return button;
    }

    /// <summary>
    /// Returns the row so that the caller can place its control at the right end; the term's text
    /// is aligned to the left end.
    /// </summary>
    private static Transform SettingRow(Transform card, string name, float y, string term)
    {
        var row = UiKit.Placed(name, card, new Vector2(0.5f, 0f), new Vector2(920f, 130f), new Vector2(0f, y));
        UiKit.Fill(row, UiKit.Row, UiKit.Radius);
        UiKit.Localized(UiKit.Placed("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(460f, 110f), new Vector2(36f, 0f)),
            term, UiKit.LabelSize, UiKit.TextDark, UiFonts.Bold, align: TextAlign.Left);
        return row.Transform;
    }

    /// <summary>
    /// Sets up the closed box and the look of its list, but adds no languages; the options and the
    /// caption text come from elsewhere.
    /// </summary>
    private static Dropdown LanguageDropdown(Transform row)
    {
        var box = UiKit.Placed("LanguageDropdown", row, new Vector2(1f, 0.5f), new Vector2(420f, 110f), new Vector2(-24f, 0f));
        UiKit.Fill(box, UiKit.PurpleEdge, UiKit.Radius, raycast: true);
        var face = UiKit.Stretched("Face", box.Transform);
        // Makes the face shorter by the edge and moves it up by half of that, so its top stays
        // flush and a darker strip shows below. With an edge of 10, a 110 tall box gets a face of
        // 100, moved up by 5, and a strip of 10.
        face.AnchoredPosition = new Vector2(0f, -UiKit.ButtonEdge * 0.5f);
        face.SizeDelta = new Vector2(0f, -UiKit.ButtonEdge);
        var faceImage = UiKit.Fill(face, UiKit.Purple, UiKit.Radius);
        var caption = UiKit.Label(UiKit.Stretched("Caption", face.Transform, 10f), string.Empty, UiKit.BodySize, UiKit.White, UiFonts.Bold, 3f);
        caption.BestFit = true;
        caption.MinFontSize = 24f;
        caption.MaxFontSize = UiKit.BodySize;
        var dropdown = box.GameObject.AddComponent<Dropdown>();
        // Tints go to the face alone, so the darker edge keeps its colour when the box is hovered
        // or pressed.
        dropdown.TargetGraphic = faceImage;
        dropdown.Colors = UiKit.ButtonTints;
        dropdown.PressedScale = 0.96f;
        dropdown.CaptionText = caption;
        dropdown.ItemFont = UiFonts.Bold;
        dropdown.ItemFontSize = 36f;
        dropdown.ItemHeight = 66f;
        dropdown.ListColor = UiKit.Ink;
        dropdown.ItemColor = UiKit.PurpleEdge;
        dropdown.SelectedItemColor = UiKit.Pink;
        dropdown.ItemTextColor = UiKit.White;
        return dropdown;
    }

    /// <summary>
    /// The single button is both the cancel target and the default selection, so the back key and
    /// the confirm key each return to the main menu.
    /// </summary>
    private static void BuildComingSoon(Transform parent)
    {
        var root = UiKit.Stretched("ComingSoonWindow", parent);
        root.GameObject.AddComponent<ComingSoonWindow>();
        UiKit.Veil(root.Transform);
        var card = UiKit.CardPanel("Card", root.Transform, Centre, new Vector2(960f, 600f), new Vector2(0f, 50f));
        var face = card.Transform.Find("Face")!;
        UiKit.Title(UiKit.Placed("ComingSoonTitle", face, new Vector2(0.5f, 0f), new Vector2(860f, 140f), new Vector2(0f, 40f)),
            "ComingSoon.Title", 96f, UiKit.Yellow);
        var text = UiKit.Localized(UiKit.Placed("ComingSoonText", face, new Vector2(0.5f, 0f), new Vector2(780f, 180f), new Vector2(0f, 200f)),
            "ComingSoon.Text", UiKit.BodySize + 4f, UiKit.TextDark, UiFonts.Bold);
        // The message may be longer than the 780 wide box in some languages, so it breaks into
        // lines.
        text.Wrap = true;
        var back = UiKit.TextButton("BtnComingSoonBack", face, new Vector2(0.5f, 1f), new Vector2(480f, 130f), "ComingSoon.Back",
            UiKit.Green, UiKit.GreenEdge, position: new Vector2(0f, -44f));
        back.IsCancel = true;
        back.IsDefaultSelection = true;
        back.GameObject.AddComponent<OpenWindowBtn>().windowType = MainSceneWindows.MainMenu;
    }

    private static TopPanel BuildTopPanel(Transform parent)
    {
        var strip = UiKit.Element("TopPanel", parent);
        // The anchors span the full width at the top edge. A SizeDelta.X of 0 therefore means as
        // wide as the parent, while 150 is the actual height.
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(0f, 150f);
        var panel = strip.GameObject.AddComponent<TopPanel>();

        var header = UiKit.Stretched("Header", strip.Transform);
        // Holds just the back button and the title, so a window without a header can hide these
        // two while the wallet and the settings button stay.
        panel.Header = header.GameObject;
        var back = UiKit.ChunkyButton("BtnBack", header.Transform, new Vector2(0f, 0.5f), new Vector2(116f, 116f), UiKit.Blue, UiKit.BlueEdge, new Vector2(40f, 0f));
        UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(back)), "<", 76f, UiKit.White, UiFonts.Title, 5f);
        // The back key follows the back button's rule: back to the window before a skin confirmation, else to the menu.
        back.IsCancel = true;
        back.GameObject.AddComponent<TopPanelBackButton>()._click_sound = "btn_close";
        // The back button covers 40 to 156, so the title starts 34 after it. The wallet keeps the
        // same gap on the other side, 190 against the settings button's 40 + 116.
        var headerText = UiKit.Placed("HeaderText", header.Transform, new Vector2(0f, 0.5f), new Vector2(900f, 120f), new Vector2(190f, 0f));
        panel.HeaderText = UiKit.Label(headerText, string.Empty, UiKit.HeaderSize, UiKit.White, UiFonts.Title, 6f, TextAlign.Left);

        var money = UiKit.Placed("SoftMoney", strip.Transform, new Vector2(1f, 0.5f), new Vector2(320f, 92f), new Vector2(-190f, 0f));
        UiKit.Fill(money, UiKit.InkShadow, 46f);
        UiKit.CoinIcon(money.Transform, new Vector2(0f, 0.5f), 104f, new Vector2(-16f, 0f));
        panel.SoftMoneyText = UiKit.Label(UiKit.Placed("Value", money.Transform, new Vector2(1f, 0.5f), new Vector2(220f, 80f), new Vector2(-24f, 0f)),
            "0", UiKit.LabelSize, UiKit.White, UiFonts.Title, 4f, TextAlign.Right);
        // Placed on the same object as the money text, where the counter can find the label it has
        // to animate.
        panel.SoftMoneyText.GameObject.AddComponent<RollingCounter>();
        // The windows for which the wallet counts as wanted, with None covering the time when no
        // window is open. A new window that should show the wallet has to be added here.
        money.GameObject.AddComponent<ShowObjHelper>().TypeWindowOpens =
            [MainSceneWindows.MainMenu, MainSceneWindows.Shop, MainSceneWindows.Skins, MainSceneWindows.BattlePass, MainSceneWindows.None];

        var settings = UiKit.ChunkyButton("BtnSettings", strip.Transform, new Vector2(1f, 0.5f), new Vector2(116f, 116f), UiKit.Purple, UiKit.PurpleEdge, new Vector2(-40f, 0f));
        // The second colour repeats the button's face, so the two have to be changed together.
        UiKit.GearIcon(UiKit.FaceOf(settings), 70f, UiKit.White, UiKit.Purple);
        settings.GameObject.AddComponent<SettingBtn>().windowType = MainSceneWindows.Settings;
        return panel;
    }
}
