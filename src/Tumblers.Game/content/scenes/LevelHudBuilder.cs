/*
 * Builds the canvas of a level in one pass: Build makes the canvas and a safe area, then hangs the
 * HUD, the emote button, the rules window and the pause window inside it. Each part method creates
 * its widgets by code and stores those that change during play in the fields of a component, such
 * as LevelUI, InfoLevelWindow or PauseWindow, which drives them afterwards. Creation order
 * matters, because later siblings lie over earlier ones. In the placements, an anchor of (0, 0) is
 * the upper left corner and y grows downwards, so widgets anchored to the bottom have negative
 * offsets.
 */
using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>
/// The canvas every level scene carries: the HUD (captions, countdown, finish message, restart offer) and
/// the rules window over it. Widget names are what tests and the autoplay driver click.
/// </summary>
public static class LevelHudBuilder
{
    public const string CanvasName = "LevelCanvas";

    /// <summary>Stops on the session road: enough for the longest series; the icons hide the ones a session does not use.</summary>
    public const int MaxSessionIcons = 5;

    /// <summary>The HUD line that names the keys and pad buttons of play.</summary>
    public const string KeyHintsName = "KeyHints";

    /// <summary>
    /// A localisation key, not the shown text: UiKit.Localized looks the wording up. The other
    /// constants ending in Term work the same way.
    /// </summary>
    public const string KeyHintsTerm = "Level.Hints.Keys";

    /// <summary>
    /// Must share no factor with the stride of 13 in BuildCelebration. With 40 each piece gets a
    /// column of its own; with 39 only three columns would ever be used.
    /// </summary>
    private const int ConfettiPieces = 40;

    /// <summary>
    /// Shared by the confetti and the sparks, which both index it modulo its length, so colours can
    /// be added or removed freely as long as one remains.
    /// </summary>
    private static readonly Color[] ConfettiColours = [UiKit.Pink, UiKit.Yellow, UiKit.Blue, UiKit.Green, UiKit.White, UiKit.Purple];

    public const string RulesHintsTerm = "Level.Hints.Rules";

    public const string PauseTitleTerm = "Level.Pause.Title";

    public const string PauseResumeTerm = "Level.Pause.Resume";

    /// <summary>
    /// Anchor for widgets placed from the middle of their parent; an offset then moves the widget's
    /// own middle.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the canvas into <paramref name="scene"/> and returns its HUD.</summary>
    public static LevelUI Build(Scene scene)
    {
        var canvasObject = new GameObject(CanvasName, scene);
        canvasObject.AddComponent<Canvas>();
        // Every part hangs under this child and not under the canvas itself, so that the SafeArea
        // component governs them all together.
        var safeArea = UiKit.Stretched("SafeArea", canvasObject.Transform);
        safeArea.GameObject.AddComponent<SafeArea>();

        // The HUD comes first because the emote button needs its transform and the pause window
        // its game object. It also puts the HUD lowest, with the rules window above it and the
        // pause window on top.
        var hud = BuildHud(safeArea.Transform);
        EmoteButtonBuilder.Build(hud.Transform);
        BuildInfoWindow(safeArea.Transform);
        BuildPauseWindow(safeArea.Transform, hud.GameObject);
        return hud;
    }

    /// <summary>
    /// Fills the fields of LevelUI as the widgets are made and returns it. The session road and the
    /// progress bar are not stored there: they carry components of their own.
    /// </summary>
    private static LevelUI BuildHud(Transform parent)
    {
        var root = UiKit.Stretched("LevelUI", parent);
        var hud = root.GameObject.AddComponent<LevelUI>();
        // Digits read the same in every language here, so these are plain strings and not
        // localisation keys.
        hud.MsgStrings = ["3", "2", "1"];

        // The pill covers y 30 to 114, and its radius of 42 is half its height, which makes the
        // ends fully round. The session road starts at 126, so a taller pill would run into it.
        var mode = UiKit.Placed("ModeName", root.Transform, new Vector2(0.5f, 0f), new Vector2(520f, 84f), new Vector2(0f, 30f));
        UiKit.Fill(mode, UiKit.Purple, 42f);
        // The pill keeps its width between the condition box and the progress bar; a long goal shrinks to fit it.
        hud.ModeNameText = Widgets.Fitted(UiKit.Localized(UiKit.Stretched("Text", mode.Transform, 8f), "Level.Mode.Series", UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f), 0.55f)
            .GameObject.GetComponent<LocalizedText>();

        // Covers y 30 to 160 at the left edge. The frame-rate window is placed at 180 to stay 20
        // below it, so the two must move together.
        var condition = UiKit.Placed("Condition", root.Transform, Vector2.Zero, new Vector2(440f, 130f), new Vector2(40f, 30f));
        UiKit.Fill(condition, UiKit.InkShadow, UiKit.Radius);
        hud.LostPlayerText = UiKit.Label(UiKit.Stretched("Text", condition.Transform, 12f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 4f);
        // Best fit lets a long condition shrink to 24 at the least and a short one keep the normal
        // label size.
        hud.LostPlayerText.BestFit = true;
        hud.LostPlayerText.MinFontSize = 24f;
        hud.LostPlayerText.MaxFontSize = UiKit.LabelSize;

        // The countdown stands high over the course, clear of the player in the middle of the view.
        hud.StartPos = UiKit.Placed("MsgStart", root.Transform, Centre, Vector2.One, new Vector2(0f, -360f));
        // MsgStart and MsgEnd are unfilled markers that only give positions, 130 apart. The
        // message itself is created at the lower one, so MsgEnd and MsgText must keep the same
        // offset.
        hud.EndPos = UiKit.Placed("MsgEnd", root.Transform, Centre, Vector2.One, new Vector2(0f, -230f));
        var message = UiKit.Placed("MsgText", root.Transform, Centre, new Vector2(900f, 300f), new Vector2(0f, -230f));
        hud.MsgText = UiKit.Label(message, string.Empty, 280f, UiKit.Yellow, UiFonts.Title, 18f);

        var finish = UiKit.Stretched("FinishPanel", root.Transform);
        hud.FinishPanel = finish.GameObject;
        // The band, the finish text and the celebration burst all sit 40 above the middle; moving
        // one alone would pull the message out of its ring.
        var band = UiKit.Placed("Band", finish.Transform, Centre, new Vector2(2400f, 240f), new Vector2(0f, -40f));
        UiKit.Fill(band, UiKit.InkShadow);
        var finishText = UiKit.Placed("FinishText", finish.Transform, Centre, new Vector2(1200f, 200f), new Vector2(0f, -40f));
        hud.FinishText = UiKit.Localized(finishText, "Qualified!", 110f, UiKit.Yellow, UiFonts.Title, 9f).GameObject.GetComponent<LocalizedText>();

        // Built after the finish panel, so confetti and sparks lie over the band and its text.
        BuildCelebration(hud, root.Transform);

        // Covers the strip from 24 to 80 above the bottom edge. The rules window's own hint line
        // starts at 86, just clear of it.
        var hints = UiKit.Placed(KeyHintsName, root.Transform, new Vector2(0.5f, 1f), new Vector2(1500f, 56f), new Vector2(0f, -24f));
        UiKit.Fill(hints, UiKit.InkShadow, 28f);
        var hintText = UiKit.Localized(UiKit.Stretched("Text", hints.Transform, 6f), KeyHintsTerm, UiKit.BodySize, UiKit.White, UiFonts.Bold, 2f);
        // The key list is one line whose length depends on the language, so it shrinks, down to
        // 18, to stay inside the pill.
        hintText.BestFit = true;
        hintText.MinFontSize = 18f;
        hintText.MaxFontSize = UiKit.BodySize;

        BuildSessionIcons(root.Transform);
        BuildProgressBar(root.Transform);
        // Made after the captions, the road and the bar so that its veil covers them. The
        // frame-rate window comes later and stays visible above it.
        hud.RestartLevelPanel = BuildRestartPanel(root.Transform);

        // Below the condition box, clear of the captions and the stick.
        FpsWindowBuilder.Build(root.Transform, new Vector2(40f, 180f));
        return hud;
    }

    /// <summary>The road of the session under the mode caption: a numbered stop per level, ticked once passed, ringed while played.</summary>
    /// <summary>
    /// The qualification's celebration: confetti over the whole level and a ring of sparks round the finish
    /// message, both hidden until the player goes through.
    /// </summary>
    private static void BuildCelebration(LevelUI hud, Transform root)
    {
        var confetti = UiKit.Stretched("Confetti", root);
        var rain = confetti.GameObject.AddComponent<Tumblers.WinSesion.ConfettiRain>();
        // Worked through: pieces 0, 1, 2 and 3 get steps 0, 13, 26 and 39 of 39, so x is 0.02,
        // 0.34, 0.66 and 0.98. Piece 4 wraps to step 12, about 0.32. The range 0.02 to 0.98 keeps
        // the anchors off the very edges.
        for (var i = 0; i < ConfettiPieces; i++)
        {
            // Even steps across the width, shuffled by a stride, so neighbours in the list fall apart.
            var x = 0.02f + (0.96f * ((i * 13) % ConfettiPieces) / (ConfettiPieces - 1f));
            // Widths cycle through 20, 28 and 36 and heights through 32, 38, 44 and 50. As 3 and 4
            // share no factor, twelve different sizes appear before they repeat.
            var piece = UiKit.Placed($"Confetti{i}", confetti.Transform, new Vector2(x, 0f), new Vector2(20f + (i % 3 * 8f), 32f + (i % 4 * 6f)));
            UiKit.Fill(piece, ConfettiColours[i % ConfettiColours.Length], 5f);
            rain.Pieces.Add(piece);
        }

        hud.Confetti = confetti.GameObject;
        // Switched off only once all the pieces exist, so the whole rain can be shown by turning
        // on this one object.
        confetti.GameObject.SetActive(false);

        // A tiny unfilled holder at the centre of the ring; the sparks are placed relative to it
        // and reach far outside its size.
        var burst = UiKit.Placed("CelebrationBurst", root, Centre, new Vector2(10f, 10f), new Vector2(0f, -40f));
        // Keep this even: long and short rays alternate, and an odd count would put two long ones
        // side by side where the ring closes.
        const int Sparks = 16;
        for (var i = 0; i < Sparks; i++)
        {
            // Sixteen rays stand 22.5 degrees apart before flattening. Spark 0 lands at (520, 0),
            // spark 1 at about (351, 80) and spark 4 at (0, 286), because the factor 0.55 squashes
            // the circle into an ellipse that suits the wide message.
            var angle = i * MathF.Tau / Sparks;
            var reach = i % 2 == 0 ? 520f : 380f;
            var size = i % 2 == 0 ? 54f : 36f;
            var spark = UiKit.Placed("Spark", burst.Transform, Centre, new Vector2(size, size), new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.55f));
            // A radius of half the size turns the square into a disc.
            UiKit.Fill(spark, ConfettiColours[i % ConfettiColours.Length], size * 0.5f);
        }

        hud.CelebrationBurst = burst.GameObject.AddComponent<Burst>();
    }

    private static void BuildSessionIcons(Transform parent)
    {
        const float stop = 64f;
        const float gap = 26f;
        // Five stops of 64 and four gaps of 26 make the row 424 wide. The extra 12 in height
        // leaves room for the ring and the lowered edge of a stop.
        var row = UiKit.Placed("LevelIconProgress", parent, new Vector2(0.5f, 0f), new Vector2((MaxSessionIcons * stop) + ((MaxSessionIcons - 1) * gap), stop + 12f), new Vector2(0f, 126f));
        var icons = row.GameObject.AddComponent<LevelIconProgress>();
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = gap;
        layout.ChildAlignment = UiAlignment.MiddleCenter;
        // The layout only positions the slots. It neither sizes nor stretches them, so each keeps
        // the SizeDelta given in the loop, and the discs inside stay round.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        for (var i = 0; i < MaxSessionIcons; i++)
        {
            // Stops are named and numbered from 1, Stop1 to Stop5, while the lists below count
            // from 0.
            var slot = UiKit.Element("Stop" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), row.Transform);
            slot.SizeDelta = new Vector2(stop, stop + 12f);
            // Created first so that it lies behind the stop. At 78 across against 64, only its rim
            // shows, which makes the ring.
            var active = UiKit.Placed("Active", slot.Transform, Centre, new Vector2(stop + 14f, stop + 14f));
            UiKit.Fill(active, UiKit.Yellow, (stop + 14f) * 0.5f);
            // The edge sits 6 lower than the face that covers it, so a darker lip shows underneath
            // and the stop looks raised.
            var edge = UiKit.Placed("Edge", slot.Transform, Centre, new Vector2(stop, stop), new Vector2(0f, 4f));
            UiKit.Fill(edge, UiKit.PurpleEdge, stop * 0.5f);
            var face = UiKit.Placed("Face", slot.Transform, Centre, new Vector2(stop, stop), new Vector2(0f, -2f));
            UiKit.Fill(face, UiKit.Purple, stop * 0.5f);
            UiKit.Label(UiKit.Stretched("Number", face.Transform), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 36f, UiKit.White, UiFonts.Title, 3f);
            // Same place and size as the face but created later, so when switched on it hides the
            // number completely.
            var complete = UiKit.Placed("Complete", slot.Transform, Centre, new Vector2(stop, stop), new Vector2(0f, -2f));
            UiKit.Fill(complete, UiKit.Green, stop * 0.5f);
            UiKit.Label(UiKit.Stretched("Tick", complete.Transform), "✓", 44f, UiKit.White, UiFonts.Title, 3f);
            // A fresh stop is neither played nor passed; LevelIconProgress receives both markers
            // in the off state.
            active.GameObject.SetActive(false);
            complete.GameObject.SetActive(false);
            // The three lists run in parallel: index i must mean the same stop in each, so always
            // add to all of them together.
            icons.IconSlots.Add(slot.GameObject);
            icons.IconActives.Add(active.GameObject);
            icons.IconComplites.Add(complete.GameObject);
        }
    }

    /// <summary>The race bar along the top right: start dot, finish flag, and the player's marker riding the fill.</summary>
    private static void BuildProgressBar(Transform parent)
    {
        // Covers y 36 to 156 from the right edge. The narrow position keeps the side margin but
        // drops the top to 224, which clears the session road ending at 126 + 76 = 202.
        var root = UiKit.Placed("LevelProgress", parent, new Vector2(1f, 0f), new Vector2(640f, 120f), new Vector2(-40f, 36f));
        // Narrower than 16:9 the top row has no room for it beside the mode caption and the session road.
        root.GameObject.AddComponent<NarrowScreenPlacement>().NarrowPosition = new Vector2(-40f, 224f);
        var progress = root.GameObject.AddComponent<LevelProgress>();
        // Everything visible hangs under this child and not directly under the object with
        // LevelProgress, so the bar can be hidden without switching that component's own object
        // off.
        var track = UiKit.Stretched("Track", root.Transform);
        progress.Track = track.GameObject;

        var bar = UiKit.Placed("Bar", track.Transform, new Vector2(0.5f, 0.5f), new Vector2(520f, 44f), new Vector2(-10f, 10f));
        // A negative inset makes the shadow larger than its parent: 6 on every side gives 532 by
        // 56, and the radius of 28 is again half the height.
        UiKit.Fill(UiKit.Stretched("Shadow", bar.Transform, -6f), UiKit.InkShadow, 28f);
        UiKit.Fill(UiKit.Stretched("Back", bar.Transform), UiKit.Row, 22f);
        // The inset of 6 leaves a fill 32 high with a radius of 16, so the back shows as an even
        // border round it.
        progress.ProgressBar = UiKit.Fill(UiKit.Stretched("Fill", bar.Transform, 6f), UiKit.Green, 16f);
        // The race starts with an empty bar.
        progress.ProgressBar.FillAmount = 0f;

        UiKit.Fill(UiKit.Placed("Start", bar.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(-10f, 0f)), UiKit.Blue, 18f);
        // The flag overlaps the last 26 of the bar and sticks out 44 beyond it. The bar ends 70
        // before the right side of the track, so the flag still fits inside.
        var flag = UiKit.Placed("Finish", bar.Transform, new Vector2(1f, 0.5f), new Vector2(70f, 80f), new Vector2(44f, -14f));
        UiKit.Fill(UiKit.Placed("Pole", flag.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 80f), new Vector2(4f, 0f)), UiKit.Ink, 4f);
        var cloth = UiKit.Placed("Cloth", flag.Transform, new Vector2(0f, 0f), new Vector2(56f, 40f), new Vector2(12f, 0f));
        UiKit.Fill(cloth, UiKit.White, 6f);
        // Two dark quarters at opposite corners of the 56 by 40 white cloth make a two by two
        // chequer.
        UiKit.Fill(UiKit.Placed("CheckA", cloth.Transform, Vector2.Zero, new Vector2(28f, 20f)), UiKit.Ink, 4f);
        UiKit.Fill(UiKit.Placed("CheckB", cloth.Transform, Vector2.Zero, new Vector2(28f, 20f), new Vector2(28f, 20f)), UiKit.Ink, 4f);

        // Created after the start dot and the flag, so the marker passes over both.
        var marker = UiKit.Placed("Marker", bar.Transform, new Vector2(0f, 0.5f), new Vector2(60f, 60f));
        // Moves the pivot from the left side to the middle, so that the marker's centre and not
        // its edge stands at the position on the bar. Otherwise it would appear 30, half its
        // width, too far ahead.
        marker.Pivot = Centre;
        UiKit.Fill(marker, UiKit.Ink, 30f);
        UiKit.Fill(UiKit.Stretched("Face", marker.Transform, 6f), UiKit.Pink, 24f);
        UiKit.Fill(UiKit.Placed("EyeL", marker.Transform, Centre, new Vector2(10f, 14f), new Vector2(-8f, -4f)), UiKit.White, 5f);
        UiKit.Fill(UiKit.Placed("EyeR", marker.Transform, Centre, new Vector2(10f, 14f), new Vector2(8f, -4f)), UiKit.White, 5f);
        progress.Marker = marker;
    }

    /// <summary>
    /// Builds the offer of another try and returns its component, which the caller stores in the
    /// HUD.
    /// </summary>
    private static RestartLevelPanel BuildRestartPanel(Transform parent)
    {
        var root = UiKit.Stretched("RestartLevelPanel", parent);
        var panel = root.GameObject.AddComponent<RestartLevelPanel>();
        // The veil has to come before the card, or it would dim the card as well.
        UiKit.Veil(root.Transform);
        var card = UiKit.CardPanel("Card", root.Transform, Centre, new Vector2(960f, 600f), new Vector2(0f, 40f));
        // CardPanel puts its content surface in a child named Face. The exclamation mark only
        // quiets the null check: if that child were renamed, Find would no longer supply a parent
        // for the widgets below.
        var face = card.Transform.Find("Face")!;
        UiKit.Title(UiKit.Placed("Title", face, new Vector2(0.5f, 0f), new Vector2(860f, 140f), new Vector2(0f, 36f)), "Level.Restart.Title", 92f, UiKit.Yellow);
        // The text keeps a clear band above the watch button.
        var text = UiKit.Localized(UiKit.Placed("Text", face, new Vector2(0.5f, 0f), new Vector2(780f, 116f), new Vector2(0f, 180f)),
            "Level.Restart.Text", UiKit.BodySize + 4f, UiKit.TextDark, UiFonts.Bold);
        // The text wraps first and, if it is still too tall for its 116, shrinks to 70 percent of
        // the body size.
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = UiKit.BodySize * 0.7f;
        text.MaxFontSize = UiKit.BodySize + 4f;

        var apply = UiKit.TextButton("BtnRestartApply", face, new Vector2(0.5f, 1f), new Vector2(520f, 140f), "Level.Restart.Watch",
            UiKit.Green, UiKit.GreenEdge, position: new Vector2(60f, -130f));
        // The confirm key takes the watch button and the cancel key the refusal below, so the
        // panel can be answered without a pointer.
        apply.IsDefaultSelection = true;
        panel.ApplyButton = apply;
        // The panel keeps the mark itself, so it can show or hide it apart from the button.
        panel.ApplyIcon = AdIcon(apply).GameObject;
        var close = UiKit.Placed("BtnRestartClose", face, new Vector2(0.5f, 1f), new Vector2(420f, 70f), new Vector2(0f, -36f));
        // This quiet button is assembled by hand from a flat pill, so the fill must be asked to
        // take pointer hits, and the tints and pressed scale must be set below too.
        UiKit.Fill(close, UiKit.Row, 35f, raycast: true);
        UiKit.Localized(UiKit.Stretched("Label", close.Transform), "Level.Restart.NoThanks", UiKit.BodySize, UiKit.GreyEdge, UiFonts.Bold);
        var closeButton = close.GameObject.AddComponent<Button>();
        closeButton.Colors = UiKit.ButtonTints;
        closeButton.PressedScale = 0.96f;
        closeButton.IsCancel = true;
        panel.CloseButton = closeButton;
        return panel;
    }

    /// <summary>
    /// Builds the rules card and, over it, the question asked before leaving. Name and description
    /// start with empty keys and are filled through the window's fields.
    /// </summary>
    private static void BuildInfoWindow(Transform parent)
    {
        var root = UiKit.Stretched("InfoLevelWindow", parent);
        var window = root.GameObject.AddComponent<InfoLevelWindow>();
        UiKit.Veil(root.Transform);
        var card = UiKit.CardPanel("Card", root.Transform, Centre, new Vector2(1280f, 760f), new Vector2(0f, 20f));
        var face = card.Transform.Find("Face")!;

        var header = UiKit.Placed("Header", face, new Vector2(0.5f, 0f), new Vector2(1268f, 150f), new Vector2(0f, 0f));
        UiKit.Fill(header, UiKit.CardHeader, UiKit.Radius);
        var name = UiKit.Placed("NameText", header.Transform, Centre, new Vector2(1100f, 130f));
        window.NameText = UiKit.Localized(name, string.Empty, UiKit.HeaderSize + 12f, UiKit.White, UiFonts.Title, 6f).GameObject.GetComponent<LocalizedText>();

        var preview = UiKit.Placed("IconLevel", face, new Vector2(0f, 0f), new Vector2(440f, 330f), new Vector2(50f, 190f));
        // The blue fill is the picture field itself. Scenery gets the same radius so its corners
        // match, and the emblem comes last to stay on top.
        window.IconLevel = UiKit.Fill(preview, UiKit.Blue, UiKit.Radius);
        LevelPictures.Scenery(preview, UiKit.Radius);
        window.IconEmblem = UiKit.Label(UiKit.Stretched("Emblem", preview.Transform), "?", 130f, UiKit.White, UiFonts.Title, 8f);

        // Same top and height as the picture, 190 and 330, so the two boxes line up; change them
        // as a pair.
        var rules = UiKit.Placed("DescText", face, new Vector2(1f, 0f), new Vector2(660f, 330f), new Vector2(-50f, 190f));
        UiKit.Fill(rules, UiKit.Row, UiKit.Radius);
        var desc = UiKit.Localized(UiKit.Stretched("Text", rules.Transform, 28f), string.Empty, UiKit.BodySize + 4f, UiKit.TextDark, UiFonts.Bold);
        desc.Wrap = true;
        window.DescText = desc.GameObject.GetComponent<LocalizedText>();

        // The bottom row runs from the left: home covers 50 to 180 and skip starts at 210. The
        // start button is anchored to the right side instead.
        var home = UiKit.ChunkyButton("BtnHome", face, new Vector2(0f, 1f), new Vector2(130f, 130f), UiKit.Pink, UiKit.PinkEdge, new Vector2(50f, -40f));
        HouseIcon(UiKit.FaceOf(home));
        home.IsCancel = true;
        window.HomeButton = home;
        // Despite the field's name, this is the button that skips the level.
        window.AdSkinButton = UiKit.TextButton("BtnSkipLevel", face, new Vector2(0f, 1f), new Vector2(340f, 130f), "Level.Info.Skip",
            UiKit.Blue, UiKit.BlueEdge, position: new Vector2(210f, -40f));
        // The returned mark is not kept, so here it simply stays on the button.
        AdIcon(window.AdSkinButton);
        window.CloseButton = UiKit.TextButton("BtnStartLevel", face, new Vector2(1f, 1f), new Vector2(480f, 150f), "Level.Info.Start",
            UiKit.Yellow, UiKit.YellowEdge, 70f, new Vector2(-50f, -34f));
        window.CloseButton.IsDefaultSelection = true;

        var confirm = UiKit.Stretched("ConfirmPanel", root.Transform);
        window.ConfirmPanel = confirm.GameObject;
        // A second veil, over the card, sets the question apart from the rules behind it.
        UiKit.Veil(confirm.Transform);
        var confirmCard = UiKit.CardPanel("Card", confirm.Transform, Centre, new Vector2(900f, 460f), new Vector2(0f, 20f));
        var confirmFace = confirmCard.Transform.Find("Face")!;
        var question = UiKit.Localized(UiKit.Placed("Question", confirmFace, new Vector2(0.5f, 0f), new Vector2(780f, 200f), new Vector2(0f, 40f)),
            "Level.Info.LeaveQuestion", UiKit.LabelSize, UiKit.TextDark, UiFonts.Bold);
        question.Wrap = true;
        // The answers are 340 wide and stand 190 to either side of the middle, which leaves a gap
        // of 40 between them.
        window.ConfirmHomeButton = UiKit.TextButton("BtnConfirmHome", confirmFace, new Vector2(0.5f, 1f), new Vector2(340f, 130f), "Level.Info.LeaveYes",
            UiKit.Pink, UiKit.PinkEdge, position: new Vector2(-190f, -40f));
        window.ConfirmCancelButton = UiKit.TextButton("BtnConfirmCancel", confirmFace, new Vector2(0.5f, 1f), new Vector2(340f, 130f), "Level.Info.LeaveNo",
            UiKit.Green, UiKit.GreenEdge, position: new Vector2(190f, -40f));
        // Staying is both the cancel and the default answer, so neither key leaves the level by a
        // hasty press.
        window.ConfirmCancelButton.IsCancel = true;
        window.ConfirmCancelButton.IsDefaultSelection = true;

        // Between the card and the HUD's own key line at the bottom.
        var hints = UiKit.Placed("RulesHints", root.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 50f), new Vector2(0f, -86f));
        var hintText = UiKit.Localized(hints, RulesHintsTerm, UiKit.BodySize, UiKit.White, UiFonts.Bold, 2f);
        hintText.BestFit = true;
        hintText.MinFontSize = 18f;
        hintText.MaxFontSize = UiKit.BodySize;
        // The hints were added last and would lie over the question. Taking the confirm panel's
        // index pushes that panel one place up: with confirm at 2 and hints at 3, they end as
        // hints 2 and confirm 3, and the veil covers the hints.
        hints.Transform.SetSiblingIndex(confirm.Transform.GetSiblingIndex());
    }

    /// <summary>The pause window over everything: resume, the music and sound switches, and leaving the level.</summary>
    private static void BuildPauseWindow(Transform parent, GameObject hud)
    {
        var root = UiKit.Stretched("PauseWindow", parent);
        var window = root.GameObject.AddComponent<PauseWindow>();
        window.Hud = hud;
        // The window component sits on the root and the visible parts on this child, so hiding the
        // panel need not switch off the component.
        var panel = UiKit.Stretched("PausePanel", root.Transform);
        window.Panel = panel.GameObject;
        UiKit.Veil(panel.Transform);
        // The column fills the card from the top: title 30 to 160, resume 190 to 320, music 350 to
        // 460, sound 480 to 590, leave 610 to 720. A new row needs a taller card than 780.
        var card = UiKit.CardPanel("Card", panel.Transform, Centre, new Vector2(760f, 780f), new Vector2(0f, 20f));
        var face = card.Transform.Find("Face")!;
        UiKit.Title(UiKit.Placed("Title", face, new Vector2(0.5f, 0f), new Vector2(700f, 130f), new Vector2(0f, 30f)), PauseTitleTerm, 92f, UiKit.Yellow);

        window.ResumeButton = UiKit.TextButton("BtnResume", face, new Vector2(0.5f, 0f), new Vector2(520f, 130f), PauseResumeTerm,
            UiKit.Green, UiKit.GreenEdge, position: new Vector2(0f, 190f));
        // Resume answers both the confirm and the cancel key, so either one returns to play.
        window.ResumeButton.IsDefaultSelection = true;
        window.ResumeButton.IsCancel = true;
        // The two switches use a bare button with a label added by SwitchLabel, because their
        // wording changes with the setting and a fixed key would not do.
        window.MusicButton = UiKit.ChunkyButton("BtnPauseMusic", face, new Vector2(0.5f, 0f), new Vector2(520f, 110f), UiKit.Blue, UiKit.BlueEdge, new Vector2(0f, 350f));
        window.MusicText = SwitchLabel(window.MusicButton);
        window.SoundButton = UiKit.ChunkyButton("BtnPauseSound", face, new Vector2(0.5f, 0f), new Vector2(520f, 110f), UiKit.Blue, UiKit.BlueEdge, new Vector2(0f, 480f));
        window.SoundText = SwitchLabel(window.SoundButton);
        // Shares its wording with the leave answer of the rules window; changing that term changes
        // both buttons.
        window.LeaveButton = UiKit.TextButton("BtnPauseLeave", face, new Vector2(0.5f, 0f), new Vector2(520f, 110f), "Level.Info.LeaveYes",
            UiKit.Pink, UiKit.PinkEdge, position: new Vector2(0f, 610f));
    }

    /// <summary>
    /// Puts an empty label on the button's face and returns it for the window to fill; long
    /// wordings shrink to half the label size at the least.
    /// </summary>
    private static Text SwitchLabel(Button button)
    {
        var text = UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(button), 12f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f);
        text.BestFit = true;
        text.MinFontSize = UiKit.LabelSize * 0.5f;
        text.MaxFontSize = UiKit.LabelSize;
        return text;
    }

    /// <summary>
    /// The shop's "AD" mark, stuck on the corner of an advert button, so every button that plays an advert says so
    /// the same way.
    /// </summary>
    private static RectTransform AdIcon(Button button)
    {
        // Uses the shop's own term, so the mark is translated in one place for both.
        var mark = Widgets.LocalizedBadge("AdIcon", button.Transform, UiKit.Ink, SkinsWindowBuilder.AdMarkTerm, 56f, 30f);
        // Place overrides the badge's first position: the upper left corner, moved 18 out both
        // ways so that it overhangs the button.
        mark.Root.Place(new Vector2(0f, 0f), new Vector2(84f, 56f), new Vector2(-18f, -18f));
        return mark.Root;
    }

    /// <summary>
    /// Draws the house from three boxes, back to front. The roof ends at -6 and the walls begin at
    /// -8, so no gap shows between them. The door has the pink of the home button's face, so it
    /// looks like an opening; recolour them together.
    /// </summary>
    private static void HouseIcon(Transform face)
    {
        UiKit.Fill(UiKit.Placed("Roof", face, Centre, new Vector2(64f, 24f), new Vector2(0f, -18f)), UiKit.White, 10f);
        UiKit.Fill(UiKit.Placed("Walls", face, Centre, new Vector2(46f, 36f), new Vector2(0f, 10f)), UiKit.White, 6f);
        UiKit.Fill(UiKit.Placed("Door", face, Centre, new Vector2(14f, 22f), new Vector2(0f, 18f)), UiKit.Pink, 4f);
    }
}
