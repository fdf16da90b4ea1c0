/*
 * Assembles one canvas that carries two overlay components, an advert and a toast, and returns it
 * active. Build creates the canvas switched off, then runs BuildAdvert and BuildToast; each adds
 * its component to the canvas object, lays out a panel below it and hands the component the
 * references it works with. The canvas is switched on only after both are wired, so a new element
 * belongs before that step.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>
/// The canvas over every scene: the desktop advert and the toast. It lives in the persistent scene from
/// launch on, so it covers the start screen, the menu and the levels alike.
/// </summary>
public static class OverlayBuilder
{
    public const string CanvasName = "OverlayCanvas";

    /// <summary>Above every screen's canvas.</summary>
    public const int SortOrder = 1000;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject Build(Scene scene)
    {
        var canvasObject = new GameObject(CanvasName, scene);
        // Inactive during assembly, so the canvas does not go live with an overlay whose panel or
        // labels are still unset.
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>().SortOrder = SortOrder;
        BuildAdvert(canvasObject.Transform);

        // The toast goes over the advert: "no advert" notices come while the panel may still be up.
        BuildToast(canvasObject.Transform);
        canvasObject.SetActive(true);
        return canvasObject;
    }

    private static void BuildAdvert(Transform parent)
    {
        // The component sits on the canvas object, not on the panel it is given, so switching the
        // panel off leaves the component's own object active.
        var overlay = parent.GameObject.AddComponent<AdvertOverlay>();
        var panel = UiKit.Stretched("AdvertPanel", parent);
        UiKit.Fill(panel, Color.FromRgba(40, 26, 92), raycast: true);

        // A sunburst of soft stripes behind the figures keeps the break cheerful.
        for (var i = 0; i < 6; i++)
        {
            // The anchor's x runs 0, 0.2, 0.4 up to 1, spreading the six stripes from one side of
            // the panel to the other.
            var stripe = UiKit.Placed("Stripe", panel.Transform, new Vector2(i / 5f, 0.5f), new Vector2(180f, 1400f));
            UiKit.Fill(stripe, (i % 2 == 0 ? UiKit.Purple : UiKit.Pink).WithAlpha(0.18f), 90f);
        }

        var title = UiKit.Placed("AdvertTitle", panel.Transform, new Vector2(0.5f, 0f), new Vector2(1200f, 150f), new Vector2(0f, 90f));
        overlay.Title = UiKit.Label(title, string.Empty, UiKit.TitleSize, UiKit.Yellow, UiFonts.Title, 9f);
        var hint = UiKit.Placed("AdvertHint", panel.Transform, new Vector2(0.5f, 0f), new Vector2(1400f, 80f), new Vector2(0f, 250f));
        overlay.Hint = UiKit.Label(hint, string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Bold, 3f);

        var dial = UiKit.Placed("AdvertDial", panel.Transform, Centre, new Vector2(380f, 380f), new Vector2(0f, 40f));
        UiKit.Fill(dial, UiKit.PinkEdge, 190f);
        // An inset of 16 on each side leaves 380 - 32 = 348, and 174 is half of that, as 190 is
        // half of the dial; change these together to keep both round.
        var face = UiKit.Stretched("Face", dial.Transform, 16f);
        // The 6-unit shift makes the visible rim uneven, 10 on one side and 22 on the other.
        face.AnchoredPosition = new Vector2(0f, -6f);
        UiKit.Fill(face, UiKit.Pink, 174f);
        overlay.Countdown = UiKit.Label(UiKit.Stretched("AdvertCountdown", face.Transform), string.Empty, 220f, UiKit.White, UiFonts.Title, 10f);

        var skip = UiKit.ChunkyButton("BtnSkipAdvert", panel.Transform, new Vector2(1f, 1f), new Vector2(360f, 130f), UiKit.Green, UiKit.GreenEdge, new Vector2(-70f, -70f));
        overlay.SkipLabel = UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(skip), 12f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title, 3f);
        skip.OnClick.AddListener(overlay.Skip);
        overlay.SkipButton = skip;
        overlay.Panel = panel.GameObject;
    }

    private static void BuildToast(Transform parent)
    {
        var toast = parent.GameObject.AddComponent<ToastOverlay>();
        var panel = UiKit.Placed("ToastPanel", parent, new Vector2(0.5f, 1f), new Vector2(1000f, 110f), new Vector2(0f, -150f));
        toast.Group = panel.GameObject.AddComponent<CanvasGroup>();
        // The toast lies above the other screens, so it must let presses through to whatever is
        // under it.
        toast.Group.BlocksRaycasts = false;
        var shadow = UiKit.Stretched("Shadow", panel.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 8f);
        UiKit.Fill(shadow, UiKit.InkShadow, 55f);
        UiKit.Fill(UiKit.Stretched("Face", panel.Transform), UiKit.Ink.WithAlpha(0.92f), 55f);
        var message = UiKit.Label(UiKit.Stretched("ToastText", panel.Transform, 16f), string.Empty, UiKit.BodySize + 2f, UiKit.White, UiFonts.Bold);
        message.BestFit = true;
        message.MinFontSize = 24f;
        // The ceiling equals the label's own size, so fitting can only shrink a long message, down
        // to 24.
        message.MaxFontSize = UiKit.BodySize + 2f;
        toast.Message = message;
        toast.Panel = panel.GameObject;
    }
}
