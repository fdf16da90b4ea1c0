using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>
/// The menu's look in one place: the palette, the sizes and the builders of the shared widgets (soft
/// cards, chunky buttons with a darker bottom edge, outlined titles). Every screen builds from these.
/// </summary>
public static class UiKit
{
    // Palette: saturated, friendly, with a deep ink for outlines and shadows.
    public static readonly Color Ink = Color.FromRgba(38, 28, 84);
    public static readonly Color InkShadow = Color.FromRgba(38, 28, 84, 90);
    public static readonly Color Dim = Color.FromRgba(30, 20, 70, 150);
    public static readonly Color Card = Color.FromRgba(255, 250, 244);
    public static readonly Color CardEdge = Color.FromRgba(214, 196, 240);
    public static readonly Color CardHeader = Color.FromRgba(140, 82, 255);
    public static readonly Color Row = Color.FromRgba(241, 234, 255);
    public static readonly Color TextDark = Color.FromRgba(58, 44, 110);
    public static readonly Color White = Color.White;
    public static readonly Color Yellow = Color.FromRgba(255, 208, 40);
    public static readonly Color YellowEdge = Color.FromRgba(224, 134, 0);
    public static readonly Color Green = Color.FromRgba(76, 217, 100);
    public static readonly Color GreenEdge = Color.FromRgba(32, 150, 70);
    public static readonly Color Pink = Color.FromRgba(255, 92, 168);
    public static readonly Color PinkEdge = Color.FromRgba(196, 40, 118);
    public static readonly Color Blue = Color.FromRgba(60, 170, 255);
    public static readonly Color BlueEdge = Color.FromRgba(24, 104, 204);
    public static readonly Color Purple = Color.FromRgba(150, 96, 255);
    public static readonly Color PurpleEdge = Color.FromRgba(94, 50, 196);
    public static readonly Color Grey = Color.FromRgba(180, 176, 200);
    public static readonly Color GreyEdge = Color.FromRgba(120, 114, 150);
    public static readonly Color Coin = Color.FromRgba(255, 200, 30);
    public static readonly Color CoinEdge = Color.FromRgba(214, 128, 0);

    public const float Radius = 28f;
    public const float ButtonEdge = 10f;
    public const float TitleSize = 120f;
    public const float HeaderSize = 64f;
    public const float LabelSize = 46f;
    public const float BodySize = 38f;

    /// <summary>Hover brightens to the face colour, a press darkens: the face is drawn slightly dimmed at rest.</summary>
    public static readonly ColorBlock ButtonTints = new(
        new Color(0.93f, 0.93f, 0.93f), Color.White, new Color(0.8f, 0.8f, 0.8f), new Color(0.6f, 0.6f, 0.6f, 0.7f));

    /// <summary>A bare element under <paramref name="parent"/>.</summary>
    public static RectTransform Element(string name, Transform parent)
    {
        var rect = new GameObject(name, parent).AddComponent<RectTransform>();
        return rect;
    }

    /// <summary>An element anchored at one point of its parent, its pivot there too.</summary>
    public static RectTransform Placed(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rect = Element(name, parent);
        rect.Place(anchor, size, position);
        return rect;
    }

    /// <summary>An element filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretched(string name, Transform parent, float inset = 0f)
    {
        var rect = Element(name, parent);
        rect.Stretch();
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rect;
    }

    public static Image Fill(RectTransform rect, Color color, float radius = 0f, bool raycast = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.FillAmount = 1f;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A full-screen veil that also keeps clicks off what lies beneath.</summary>
    public static Image Veil(Transform parent) => Fill(Stretched("Veil", parent), Dim, raycast: true);

    /// <summary>A soft card: a shadow below it, the card, and its rounded face.</summary>
    public static RectTransform CardPanel(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var root = Placed(name, parent, anchor, size, position);
        var shadow = Stretched("Shadow", root.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 14f);
        Fill(shadow, InkShadow, Radius + 6f);
        Fill(Stretched("Edge", root.Transform), CardEdge, Radius + 6f);
        var face = Stretched("Face", root.Transform, 6f);
        face.AnchoredPosition = new Vector2(0f, -3f);
        Fill(face, Card, Radius, raycast: true);
        return root;
    }

    /// <summary>A text in the element, centred unless told otherwise, with an ink outline when <paramref name="outline"/> is above zero.</summary>
    public static Text Label(RectTransform rect, string value, float size, Color color, UiFont font, float outline = 0f, TextAlign align = TextAlign.Center)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Align = align;
        text.VerticalAlign = TextVerticalAlign.Middle;
        if (outline > 0f)
        {
            text.EffectColor = Ink;
            text.OutlineWidth = outline;
        }

        return text;
    }

    /// <summary>A text showing the localised <paramref name="term"/>, following the language.</summary>
    public static Text Localized(RectTransform rect, string term, float size, Color color, UiFont font, float outline = 0f, TextAlign align = TextAlign.Center)
    {
        var text = Label(rect, string.Empty, size, color, font, outline, align);
        rect.GameObject.AddComponent<LocalizedText>().Term = term;
        return text;
    }

    /// <summary>A bold title with a thick ink outline and a drop of shadow.</summary>
    public static Text Title(RectTransform rect, string term, float size, Color color)
    {
        var shadow = Stretched("Shadow", rect.Transform);
        shadow.AnchoredPosition = new Vector2(0f, size * 0.08f);
        Localized(shadow, term, size, InkShadow, UiFonts.Title, size * 0.07f);
        return Localized(Stretched("Text", rect.Transform), term, size, color, UiFonts.Title, size * 0.07f);
    }

    /// <summary>
    /// A chunky rounded button: a darker bottom edge under a face with a light top band. The button and its
    /// raycast target are on the root object, so clicks by name land on it.
    /// </summary>
    public static Button ChunkyButton(string name, Transform parent, Vector2 anchor, Vector2 size, Color face, Color edge, Vector2 position = default)
    {
        var root = Placed(name, parent, anchor, size, position);
        Fill(root, edge, Radius, raycast: true);
        var faceRect = Stretched("Face", root.Transform);
        faceRect.AnchoredPosition = new Vector2(0f, -ButtonEdge * 0.5f);
        faceRect.SizeDelta = new Vector2(0f, -ButtonEdge);
        var faceImage = Fill(faceRect, face, Radius);
        var shine = Element("Shine", faceRect.Transform);
        shine.AnchorMin = new Vector2(0f, 0f);
        shine.AnchorMax = new Vector2(1f, 0.45f);
        shine.SizeDelta = new Vector2(-24f, -10f);
        shine.AnchoredPosition = new Vector2(0f, 8f);
        Fill(shine, Color.FromRgba(255, 255, 255, 60), Radius * 0.6f);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.Colors = ButtonTints;
        button.PressedScale = 0.94f;
        return button;
    }

    /// <summary>The element a chunky button's label and icons go into (its face).</summary>
    public static Transform FaceOf(Button button) => button.Transform.Find("Face")!;

    /// <summary>A chunky button with a localised, outlined label.</summary>
    public static Button TextButton(string name, Transform parent, Vector2 anchor, Vector2 size, string term, Color face, Color edge, float fontSize = LabelSize, Vector2 position = default)
    {
        var button = ChunkyButton(name, parent, anchor, size, face, edge, position);
        var label = Stretched("Label", FaceOf(button), 12f);
        var text = Localized(label, term, fontSize, White, UiFonts.Title, fontSize * 0.05f);
        text.BestFit = true;
        text.MinFontSize = fontSize * 0.5f;
        text.MaxFontSize = fontSize;
        return button;
    }

    /// <summary>A round coin: a darker rim, the gold face and a glint.</summary>
    public static RectTransform CoinIcon(Transform parent, Vector2 anchor, float diameter, Vector2 position = default)
    {
        var coin = Placed("Coin", parent, anchor, new Vector2(diameter, diameter), position);
        Fill(coin, CoinEdge, diameter * 0.5f);
        var face = Stretched("Face", coin.Transform, diameter * 0.12f);
        face.AnchoredPosition = new Vector2(0f, -diameter * 0.04f);
        Fill(face, Coin, diameter * 0.38f);
        Fill(Placed("Glint", face.Transform, new Vector2(0.32f, 0.3f), new Vector2(diameter * 0.18f, diameter * 0.18f)), Color.FromRgba(255, 246, 190), diameter * 0.09f);
        return coin;
    }

    /// <summary>A gear drawn from shapes: four teeth across a ring with a hole.</summary>
    public static RectTransform GearIcon(Transform parent, float size, Color color, Color hole)
    {
        var gear = Placed("Gear", parent, new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var tooth = size * 0.26f;
        Fill(Placed("TeethA", gear.Transform, new Vector2(0.5f, 0.5f), new Vector2(tooth, size)), color, tooth * 0.3f);
        Fill(Placed("TeethB", gear.Transform, new Vector2(0.5f, 0.5f), new Vector2(size, tooth)), color, tooth * 0.3f);
        var ring = size * 0.74f;
        Fill(Placed("Ring", gear.Transform, new Vector2(0.5f, 0.5f), new Vector2(ring, ring)), color, ring * 0.5f);
        var inner = size * 0.3f;
        Fill(Placed("Hole", gear.Transform, new Vector2(0.5f, 0.5f), new Vector2(inner, inner)), hole, inner * 0.5f);
        return gear;
    }
}
