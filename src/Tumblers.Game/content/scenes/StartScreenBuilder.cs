/*
 * Builds the start screen's canvas and binds it to one UserInfo component, which receives the
 * panels, the slider and the button clicks. Build creates that component first, since the private
 * builders store objects in its fields and add its methods as listeners. The order of the builders
 * is also the order of drawing: backdrop, loading bar, agreement, permissions, policy page and, on
 * top, the health notice. The backdrop, the bar and the two cards are switched off once built,
 * while the notice is left on, so it is what shows first; UserInfo holds the references needed to
 * switch the others.
 */
using System.Numerics;
using Nox;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The publisher's start screen, the first scene of the build: a bright backdrop with the game's name,
/// the health notice over it at launch, the agreement and permission cards, and the loading bar. Its
/// texts are looked up once when the scene is built (the game's language service does not exist yet).
/// </summary>
public static class StartScreenBuilder
{
    public const string SceneName = "StartScreen";
    public const string CanvasName = "StartCanvas";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Adds the screen to the given scene and returns nothing: what is needed later is reached
    /// through the UserInfo component on the canvas object.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvasObject = new GameObject(CanvasName, scene);
        canvasObject.AddComponent<Canvas>();
        var screen = canvasObject.AddComponent<UserInfo>();
        var root = UiKit.Stretched("SafeArea", canvasObject.Transform);

        screen.LogoPanel = BuildBackdrop(root.Transform);
        // Hidden just like the bar and the cards, so whoever shows the first of them has to switch
        // this backdrop on as well.
        screen.LogoPanel.SetActive(false);
        BuildLoadingBar(root.Transform, screen);
        screen.UserPanel = BuildAgreement(root.Transform, screen);
        screen.Permissions = BuildPermissions(root.Transform, screen);
        // Comes after the agreement so that the policy page lies over the card whose link names
        // it. Closing it calls back into UserInfo.
        screen.PolicyPanel = PolicyPageBuilder.Build(root.Transform, screen.ClosePolicy, followsLanguage: false);
        // Has to stay last: it fills the screen and must cover whatever has been built before it.
        screen.jiankangImage = BuildHealthNotice(root.Transform);
    }

    /// <summary>
    /// Paints from back to front: sky, ground, the ground's darker strip, balloons, then the name,
    /// so that no balloon hides the letters.
    /// </summary>
    private static GameObject BuildBackdrop(Transform parent)
    {
        var backdrop = UiKit.Stretched("LogoPanel", parent);
        UiKit.Fill(backdrop, Color.FromRgba(92, 196, 255));
        // The strip is 520 high and pushed 260 below the bottom edge, so its upper half shows. The
        // radius, also half the height, rounds its ends, which lie outside a screen narrower than
        // 2400.
        Fill(UiKit.Placed("Ground", backdrop.Transform, new Vector2(0.5f, 1f), new Vector2(2400f, 520f), new Vector2(0f, 260f)), Color.FromRgba(120, 220, 110), 260f);
        Fill(UiKit.Placed("GroundEdge", backdrop.Transform, new Vector2(0.5f, 1f), new Vector2(2400f, 80f), new Vector2(0f, 30f)), Color.FromRgba(80, 180, 84), 0f);

        // Party balloons drifting around the name: soft discs in the palette's colours.
        Bubble(backdrop.Transform, new Vector2(0.1f, 0.22f), 220f, UiKit.Pink);
        Bubble(backdrop.Transform, new Vector2(0.9f, 0.18f), 260f, UiKit.Yellow);
        Bubble(backdrop.Transform, new Vector2(0.82f, 0.62f), 150f, UiKit.Purple);
        Bubble(backdrop.Transform, new Vector2(0.16f, 0.66f), 170f, UiKit.Green);
        Bubble(backdrop.Transform, new Vector2(0.5f, 0.08f), 90f, UiKit.White);

        var title = UiKit.Placed("Title", backdrop.Transform, Centre, new Vector2(1400f, 260f), new Vector2(0f, -150f));
        var shadow = UiKit.Stretched("Shadow", title.Transform);
        // The same word is drawn twice, the shadow first and 16 lower. Text, size and outline must
        // be changed in both labels alike, or the shadow no longer matches.
        shadow.AnchoredPosition = new Vector2(0f, 16f);
        UiKit.Label(shadow, "TUMBLERS", 210f, UiKit.InkShadow, UiFonts.Title, 14f);
        UiKit.Label(UiKit.Stretched("Text", title.Transform), "TUMBLERS", 210f, UiKit.Yellow, UiFonts.Title, 14f);
        return backdrop.GameObject;
    }

    /// <summary>
    /// Makes a bar that displays progress and gives UserInfo its slider, its text and the object to
    /// switch.
    /// </summary>
    private static void BuildLoadingBar(Transform parent, UserInfo screen)
    {
        var bar = UiKit.Placed("LoadingBar", parent, new Vector2(0.5f, 1f), new Vector2(1200f, 70f), new Vector2(0f, -120f));
        UiKit.Fill(bar, UiKit.Ink, 35f);
        // The inset of 10 leaves a dark rim. It also makes the fill 70 - 2 × 10 = 50 high, which
        // is why its radius is 25 where the bar's is 35: each is half its own height.
        var area = UiKit.Stretched("FillArea", bar.Transform, 10f);
        var fill = UiKit.Element("Fill", area.Transform);
        fill.AnchorMin = Vector2.Zero;
        // Both X anchors are 0 and the size is zero, so the fill starts with no width, while the Y
        // anchors from 0 to 1 give it the full height. Any width in SizeDelta would show as a stub
        // at zero progress.
        fill.AnchorMax = new Vector2(0f, 1f);
        fill.SizeDelta = Vector2.Zero;
        UiKit.Fill(fill, UiKit.Yellow, 25f);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The player can't drag it; its value is meant to come from code.
        slider.Interactable = false;

        // A child of the bar, so it is shown and hidden with it. It is 90 high and raised by 100,
        // which leaves a gap of 10 above the bar.
        var label = UiKit.Placed("LoadingText", bar.Transform, new Vector2(0.5f, 0f), new Vector2(900f, 90f), new Vector2(0f, -100f));
        screen.sliderText = UiKit.Label(label, string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 5f);
        screen.slider = slider;
        screen.sliderObj = bar.GameObject;
        bar.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds the veil and the agreement card and wires the link and both buttons to UserInfo. The
    /// parts sit at fixed offsets, with no layout group to move them, so a change in one height
    /// must be carried over to the others by hand.
    /// </summary>
    private static GameObject BuildAgreement(Transform parent, UserInfo screen)
    {
        var panel = UiKit.Stretched("UserPanel", parent);
        UiKit.Veil(panel.Transform);
        var card = UiKit.CardPanel("PrivacyPanel", panel.Transform, Centre, new Vector2(1160f, 700f), new Vector2(0f, 20f));
        var face = card.Transform.Find("Face")!;
        Heading(face, "AgreementTitle", "StartScreen.AgreementTitle", UiKit.Pink);
        // The text takes 190 to 410 from the top, the link 420 to 496, and on a 700 high card the
        // buttons begin at 700 - 40 - 130 = 530.
        Body(face, "AgreementText", "StartScreen.AgreementText", 1000f, 220f, 190f);

        // The link sits in the band between the text and the buttons, clear of both, so it reads as its own line.
        var link = UiKit.Placed("BtnPrivacyPolicy", face, new Vector2(0.5f, 0f), new Vector2(640f, 76f), new Vector2(0f, 420f));
        // An invisible surface that takes taps, so the whole 640 × 76 band works as the link and
        // not just the letters.
        UiKit.Fill(link, Color.Clear, raycast: true);
        var linkText = UiKit.Label(UiKit.Stretched("Label", link.Transform), Words("Settings.PrivacyPolicy"), UiKit.BodySize + 4f, UiKit.CardHeader, UiFonts.Bold);
        // Lets a long translation shrink down to 24 to stay on its line; the upper limit equals
        // the label's own size, so a short one is not enlarged.
        linkText.BestFit = true;
        linkText.MinFontSize = 24f;
        linkText.MaxFontSize = UiKit.BodySize + 4f;
        Fill(UiKit.Placed("Underline", link.Transform, new Vector2(0.5f, 1f), new Vector2(360f, 5f), new Vector2(0f, -8f)), UiKit.CardHeader, 2f);
        var linkButton = link.GameObject.AddComponent<Button>();
        linkButton.Colors = UiKit.ButtonTints;
        linkButton.PressedScale = 0.96f;
        linkButton.OnClick.AddListener(screen.OpenUrl);
        screen.PrivacyLink = link.GameObject;

        // The buttons are 380 wide and stand 230 to either side of the middle, which leaves 460 -
        // 380 = 80 between them.
        var decline = Labelled(UiKit.ChunkyButton("BtnDecline", face, new Vector2(0.5f, 1f), new Vector2(380f, 130f), UiKit.Grey, UiKit.GreyEdge, new Vector2(-230f, -40f)), "StartScreen.Decline");
        decline.OnClick.AddListener(screen.Quit);
        var agree = Labelled(UiKit.ChunkyButton("BtnAgree", face, new Vector2(0.5f, 1f), new Vector2(380f, 130f), UiKit.Green, UiKit.GreenEdge, new Vector2(230f, -40f)), "StartScreen.Agree");
        agree.OnClick.AddListener(screen.UserAccect);
        // Set on this button alone, so the card has a single default choice.
        agree.IsDefaultSelection = true;

        // UserInfo gets the card here and the whole panel, veil included, from the return value.
        // The card itself stays active, so switching the panel on brings it into view.
        screen.privacyPanel = card.GameObject;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// The same pattern as the agreement, with one button: the returned panel is hidden, and its
    /// button reports to UserInfo.
    /// </summary>
    private static GameObject BuildPermissions(Transform parent, UserInfo screen)
    {
        var panel = UiKit.Stretched("PermissionsPanel", parent);
        UiKit.Veil(panel.Transform);
        var card = UiKit.CardPanel("Card", panel.Transform, Centre, new Vector2(1040f, 580f), new Vector2(0f, 20f));
        var face = card.Transform.Find("Face")!;
        Heading(face, "PermissionsTitle", "StartScreen.PermissionsTitle", UiKit.Blue);
        Body(face, "PermissionsText", "StartScreen.PermissionsText", 900f, 200f, 190f);
        var allow = Labelled(UiKit.ChunkyButton("BtnPermissions", face, new Vector2(0.5f, 1f), new Vector2(440f, 130f), UiKit.Blue, UiKit.BlueEdge, new Vector2(0f, -40f)), "StartScreen.Allow");
        allow.OnClick.AddListener(screen.PermissionsButton);
        allow.IsDefaultSelection = true;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static GameObject BuildHealthNotice(Transform parent)
    {
        var notice = UiKit.Stretched("HealthNotice", parent);
        // Takes taps over the whole screen, so nothing beneath the notice can be pressed while it
        // is up.
        UiKit.Fill(notice, UiKit.Card, raycast: true);
        var badge = UiKit.Placed("Badge", notice.Transform, Centre, new Vector2(170f, 170f), new Vector2(0f, -250f));
        UiKit.Fill(badge, UiKit.GreenEdge, 85f);
        // The inset of 10 turns the 170 wide disc into an inner one of 150, hence the radius of
        // 75, and leaves a darker ring around it.
        Fill(UiKit.Stretched("Face", badge.Transform, 10f), UiKit.Green, 75f);
        UiKit.Label(UiKit.Stretched("Mark", badge.Transform), "+", 150f, UiKit.White, UiFonts.Title, 6f);
        var title = UiKit.Placed("HealthTitle", notice.Transform, Centre, new Vector2(1400f, 130f), new Vector2(0f, -60f));
        UiKit.Label(title, Words("StartScreen.HealthTitle"), UiKit.HeaderSize + 10f, UiKit.TextDark, UiFonts.Title);
        var text = UiKit.Placed("HealthText", notice.Transform, Centre, new Vector2(1300f, 220f), new Vector2(0f, 110f));
        UiKit.Label(text, Words("StartScreen.HealthText"), UiKit.BodySize + 6f, UiKit.TextDark, UiFonts.Bold).Wrap = true;
        return notice.GameObject;
    }

    /// <summary>
    /// Draws a title twice, as shadow and as coloured text. Both have the same words, box size and
    /// fitting limits, so when a long translation shrinks, both shrink alike and stay in line.
    /// </summary>
    private static void Heading(Transform face, string name, string term, Color color)
    {
        var heading = UiKit.Placed(name, face, new Vector2(0.5f, 0f), new Vector2(1000f, 130f), new Vector2(0f, 40f));
        var shadow = UiKit.Stretched("Shadow", heading.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 7f);
        Fitted(UiKit.Label(shadow, Words(term), 84f, UiKit.InkShadow, UiFonts.Title, 6f));
        Fitted(UiKit.Label(UiKit.Stretched("Text", heading.Transform), Words(term), 84f, color, UiFonts.Title, 6f));
    }

    private static void Fitted(Text text)
    {
        text.BestFit = true;
        text.MinFontSize = 40f;
        // Takes the size the label was made with as the upper limit, so call this after the font
        // size is set. For the headings that gives a range from 40 to 84.
        text.MaxFontSize = text.FontSize;
    }

    /// <summary>
    /// The text wraps but is not shrunk to fit, so the width and height passed in must leave room
    /// for the longest translation.
    /// </summary>
    private static void Body(Transform face, string name, string term, float width, float height, float y)
    {
        var body = UiKit.Placed(name, face, new Vector2(0.5f, 0f), new Vector2(width, height), new Vector2(0f, y));
        UiKit.Label(body, Words(term), UiKit.BodySize + 2f, UiKit.TextDark, UiFonts.Bold).Wrap = true;
    }

    /// <summary>
    /// Puts a label on the button's face, 12 in from its edges and able to shrink to half its size.
    /// The same button is returned, so the call can wrap its creation.
    /// </summary>
    private static Button Labelled(Button button, string term)
    {
        var label = UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(button), 12f), Words(term), UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f);
        label.BestFit = true;
        label.MinFontSize = UiKit.LabelSize * 0.5f;
        label.MaxFontSize = UiKit.LabelSize;
        return button;
    }

    /// <summary>
    /// Every measure comes from the diameter, so a balloon keeps its look at any size. At 220 the
    /// disc has a radius of 110 and its glint is 48.4 wide with a radius of 24.2, which makes both
    /// circles.
    /// </summary>
    private static void Bubble(Transform parent, Vector2 anchor, float diameter, Color color)
    {
        var bubble = UiKit.Placed("Balloon", parent, anchor, new Vector2(diameter, diameter));
        Fill(bubble, color.WithAlpha(0.85f), diameter * 0.5f);
        Fill(UiKit.Placed("Glint", bubble.Transform, new Vector2(0.3f, 0.28f), new Vector2(diameter * 0.22f, diameter * 0.22f)), Color.FromRgba(255, 255, 255, 150), diameter * 0.11f);
    }

    private static void Fill(RectTransform rect, Color color, float radius) => UiKit.Fill(rect, color, radius);

    private static string Words(string term) => LocalizationWrapper.GetLoc(term);
}
