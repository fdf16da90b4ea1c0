using System.Numerics;
using Nox;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The agreement and policy the game keeps itself, in a card whose text scrolls: the page a privacy link shows
/// when no web address is configured for it. The start screen and the settings window each hold one.
/// </summary>
public static class PolicyPageBuilder
{
    public const string PanelName = "PolicyPanel";
    public const string CloseButton = "BtnPolicyClose";

    /// <summary>
    /// Builds the page under <paramref name="parent"/>, hidden. With <paramref name="followsLanguage"/> its texts
    /// change with the interface language; without, they are looked up once (the start screen is built before
    /// the game's language service exists).
    /// </summary>
    public static GameObject Build(Transform parent, Action close, bool followsLanguage)
    {
        var panel = UiKit.Stretched(PanelName, parent);
        UiKit.Veil(panel.Transform);
        var card = UiKit.CardPanel("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(1320f, 900f), new Vector2(0f, 10f));
        var face = card.Transform.Find("Face")!;

        var heading = UiKit.Placed("PolicyTitle", face, new Vector2(0.5f, 0f), new Vector2(1000f, 130f), new Vector2(0f, 40f));
        var shadow = UiKit.Stretched("Shadow", heading.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 7f);
        Fitted(Words(shadow, "StartScreen.PolicyTitle", 84f, UiKit.InkShadow, UiFonts.Title, 6f, followsLanguage), 40f);
        Fitted(Words(UiKit.Stretched("Text", heading.Transform), "StartScreen.PolicyTitle", 84f, UiKit.CardHeader, UiFonts.Title, 6f, followsLanguage), 40f);

        var view = UiKit.Placed("PolicyView", face, new Vector2(0.5f, 0f), new Vector2(1180f, 520f), new Vector2(0f, 190f));
        UiKit.Fill(view, UiKit.Row, UiKit.Radius, raycast: true);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiKit.Placed("PolicyContent", view.Transform, new Vector2(0.5f, 0f), new Vector2(1120f, 760f), new Vector2(0f, 20f));
        var text = Words(UiKit.Stretched("PolicyText", content.Transform), "StartScreen.PolicyText", UiKit.BodySize + 2f, UiKit.TextDark, UiFonts.Bold, 0f, followsLanguage, TextAlign.Left);
        text.Wrap = true;
        text.VerticalAlign = TextVerticalAlign.Top;
        scroll.Viewport = view;
        scroll.Content = content;

        var closeButton = UiKit.ChunkyButton(CloseButton, face, new Vector2(0.5f, 1f), new Vector2(380f, 120f), UiKit.Green, UiKit.GreenEdge, new Vector2(0f, -36f));
        Fitted(Words(UiKit.Stretched("Label", UiKit.FaceOf(closeButton), 12f), "StartScreen.PolicyClose", UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f, followsLanguage), UiKit.LabelSize * 0.5f);
        closeButton.OnClick.AddListener(close);
        closeButton.IsCancel = true;
        closeButton.IsDefaultSelection = true;
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static Text Words(RectTransform rect, string term, float size, Color color, UiFont font, float outline, bool followsLanguage, TextAlign align = TextAlign.Center) =>
        followsLanguage
            ? UiKit.Localized(rect, term, size, color, font, outline, align)
            : UiKit.Label(rect, LocalizationWrapper.GetLoc(term), size, color, font, outline, align);

    private static void Fitted(Text text, float min)
    {
        text.BestFit = true;
        text.MinFontSize = min;
        text.MaxFontSize = text.FontSize;
    }
}
