using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The widget kit the menu windows are built from: layout blocks (columns, rows, scroll lists) and the
/// shared styles (a card, a badge, a price button, a progress bar, a tab, a section title). Widgets size
/// through layout groups and <see cref="LayoutElement"/>s, so a window reads as a stack of blocks and a
/// longer translation grows or shrinks its text instead of spilling out. Colours and sizes come from
/// <see cref="UiKit"/>.
/// </summary>
public static class Widgets
{
    /// <summary>A price button's parts: the button, its price label and its coin.</summary>
    public readonly record struct PriceButtonParts(Button Button, Text Price, RectTransform Coin);

    /// <summary>A badge's parts: the pill's background and its label.</summary>
    public readonly record struct BadgeParts(RectTransform Root, Image Back, Text Label);

    /// <summary>A progress bar's parts: the bar, its fill (drawn by <see cref="Image.FillAmount"/>) and its label.</summary>
    public readonly record struct ProgressBarParts(RectTransform Root, Image Fill, Text Label);

    /// <summary>A scroll list's parts: the scroll view, the content its layout group lines up, and its bar.</summary>
    public readonly record struct ScrollListParts(ScrollRect Scroll, RectTransform Content, Scrollbar? Bar);

    /// <summary>A tab's parts: its button and the face whose colour shows whether it is the open tab.</summary>
    public readonly record struct TabParts(Button Button, Image Face, Text Label);

    /// <summary>Gives <paramref name="rect"/> a preferred size in a layout group (a negative value leaves that axis to the group).</summary>
    public static LayoutElement Sized(RectTransform rect, float width = -1f, float height = -1f, float flexibleWidth = -1f, float flexibleHeight = -1f)
    {
        var element = rect.GameObject.GetComponent<LayoutElement>() ?? rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = height;
        element.FlexibleWidth = flexibleWidth;
        element.FlexibleHeight = flexibleHeight;
        return element;
    }

    /// <summary>
    /// A column: children top to bottom, <paramref name="spacing"/> apart, each as wide as the column and as
    /// tall as it prefers. With <paramref name="fitHeight"/> the column grows to hold them (a scroll list's content).
    /// </summary>
    public static VerticalLayoutGroup Column(RectTransform rect, float spacing, UiPadding padding = default, bool fitHeight = false,
        UiAlignment alignment = UiAlignment.UpperCenter)
    {
        var group = rect.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        if (fitHeight)
        {
            rect.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }

        return group;
    }

    /// <summary>
    /// A row: children left to right, <paramref name="spacing"/> apart, each as wide as it prefers (flexible
    /// ones share what is left) and as tall as the row. With <paramref name="fitWidth"/> the row grows to hold them.
    /// </summary>
    public static HorizontalLayoutGroup Row(RectTransform rect, float spacing, UiPadding padding = default, bool fitWidth = false,
        UiAlignment alignment = UiAlignment.MiddleCenter)
    {
        var group = rect.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = true;
        if (fitWidth)
        {
            rect.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        }

        return group;
    }

    /// <summary>
    /// A scroll list filling <paramref name="parent"/>: a clipped viewport and a content that a column (or a
    /// row, when <paramref name="horizontal"/>) lines up and sizes to its children, with a thin bar along the
    /// scrolling edge.
    /// </summary>
    public static ScrollListParts ScrollList(string name, Transform parent, bool horizontal, float spacing, UiPadding padding = default)
    {
        var view = UiKit.Stretched(name, parent);
        UiKit.Fill(view, Color.Clear, raycast: true);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;

        var content = UiKit.Element("Content", view.Transform);
        if (horizontal)
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = Vector2.Zero;
            Row(content, spacing, padding, fitWidth: true);
        }
        else
        {
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = new Vector2(1f, 0f);
            content.Pivot = new Vector2(0.5f, 0f);
            content.SizeDelta = Vector2.Zero;
            Column(content, spacing, padding, fitHeight: true);
        }

        scroll.Content = content;
        var bar = ScrollBar(view.Transform, horizontal);
        if (horizontal)
        {
            scroll.HorizontalScrollbar = bar;
        }
        else
        {
            scroll.VerticalScrollbar = bar;
        }

        return new ScrollListParts(scroll, content, bar);
    }

    private static Scrollbar ScrollBar(Transform view, bool horizontal)
    {
        var track = UiKit.Element("Scrollbar", view);
        if (horizontal)
        {
            track.AnchorMin = new Vector2(0f, 1f);
            track.AnchorMax = Vector2.One;
            track.Pivot = new Vector2(0.5f, 1f);
            track.SizeDelta = new Vector2(-40f, 12f);
            track.AnchoredPosition = new Vector2(0f, -2f);
        }
        else
        {
            track.AnchorMin = new Vector2(1f, 0f);
            track.AnchorMax = Vector2.One;
            track.Pivot = new Vector2(1f, 0.5f);
            track.SizeDelta = new Vector2(12f, -40f);
            track.AnchoredPosition = new Vector2(-2f, 0f);
        }

        UiKit.Fill(track, UiKit.InkShadow, 6f, raycast: true);
        var handle = UiKit.Stretched("Handle", track.Transform);
        var handleImage = UiKit.Fill(handle, UiKit.White, 6f);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle;
        bar.TargetGraphic = handleImage;
        bar.Direction = horizontal ? SlideDirection.LeftToRight : SlideDirection.TopToBottom;
        return bar;
    }

    /// <summary>
    /// A card: a soft shadow, an edge and the rounded face. The card's root goes where its parent's layout
    /// puts it; its contents go on the face (returned).
    /// </summary>
    public static RectTransform Card(RectTransform root, Color face, Color edge)
    {
        var shadow = UiKit.Stretched("Shadow", root.Transform);
        shadow.AnchoredPosition = new Vector2(0f, 10f);
        UiKit.Fill(shadow, UiKit.InkShadow, UiKit.Radius + 4f);
        UiKit.Fill(UiKit.Stretched("Edge", root.Transform), edge, UiKit.Radius + 4f);
        var faceRect = UiKit.Stretched("Face", root.Transform, 5f);
        faceRect.AnchoredPosition = new Vector2(0f, -2f);
        UiKit.Fill(faceRect, face, UiKit.Radius);
        return faceRect;
    }

    /// <summary>A card in a layout group, <paramref name="width"/> by <paramref name="height"/> (negative: the group decides).</summary>
    public static RectTransform CardIn(string name, Transform parent, float width, float height, Color? face = null, Color? edge = null)
    {
        var root = UiKit.Element(name, parent);
        Sized(root, width, height);
        return Card(root, face ?? UiKit.Card, edge ?? UiKit.CardEdge);
    }

    /// <summary>A text that shrinks to fit its rectangle, down to half its size, and wraps when <paramref name="wrap"/>.</summary>
    public static Text Fitted(Text text, float minScale = 0.5f, bool wrap = false)
    {
        text.BestFit = true;
        text.MaxFontSize = text.FontSize;
        text.MinFontSize = text.FontSize * minScale;
        text.Wrap = wrap;
        return text;
    }

    /// <summary>A rounded pill with a short outlined label: rarity, "in use", a count.</summary>
    public static BadgeParts Badge(string name, Transform parent, Color color, string text, float height = 56f, float fontSize = 34f)
    {
        var root = UiKit.Element(name, parent);
        var back = UiKit.Fill(root, color, height * 0.5f);
        var label = UiKit.Label(UiKit.Stretched("Label", root.Transform, 6f), text, fontSize, UiKit.White, UiFonts.Title, 3f);
        label.RectTransform.SizeDelta = new Vector2(-height * 0.6f, -8f);
        Fitted(label, 0.55f);
        return new BadgeParts(root, back, label);
    }

    /// <summary>A badge whose label is the localised <paramref name="term"/>.</summary>
    public static BadgeParts LocalizedBadge(string name, Transform parent, Color color, string term, float height = 56f, float fontSize = 34f)
    {
        var badge = Badge(name, parent, color, string.Empty, height, fontSize);
        badge.Label.GameObject.AddComponent<UI.LocalizedText>().Term = term;
        return badge;
    }

    /// <summary>
    /// A chunky button showing a coin and a price (or any short text): the coin sits left of the label and the
    /// label shrinks to the room left. In a layout group the button takes <paramref name="width"/> by
    /// <paramref name="height"/> as its preferred size.
    /// </summary>
    public static PriceButtonParts PriceButton(string name, Transform parent, Color face, Color edge, float width, float height, float fontSize = UiKit.LabelSize)
    {
        var button = UiKit.ChunkyButton(name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, height), face, edge);
        Sized(button.RectTransform, width, height);
        var row = UiKit.Stretched("Row", UiKit.FaceOf(button), 8f);
        Row(row, 10f, new UiPadding(14f, 14f, 0f, 0f));
        var coinSlot = UiKit.Element("CoinSlot", row.Transform);
        Sized(coinSlot, fontSize * 1.2f, fontSize * 1.2f);
        var coin = UiKit.CoinIcon(coinSlot.Transform, new Vector2(0.5f, 0.5f), fontSize * 1.1f);
        var priceRect = UiKit.Element("Price", row.Transform);
        Sized(priceRect, -1f, -1f, flexibleWidth: 1f);
        var price = Fitted(UiKit.Label(priceRect, string.Empty, fontSize, UiKit.White, UiFonts.Title, fontSize * 0.06f), 0.5f);
        return new PriceButtonParts(button, price, coinSlot);
    }

    /// <summary>A chunky button with a localised label that shrinks to fit, for use inside a layout group.</summary>
    public static Button LabelButton(string name, Transform parent, string term, Color face, Color edge, float width, float height, float fontSize = UiKit.LabelSize)
    {
        var button = UiKit.TextButton(name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, height), term, face, edge, fontSize);
        Sized(button.RectTransform, width, height);
        return button;
    }

    /// <summary>A rounded bar whose fill grows from the left, with a centred label over it.</summary>
    public static ProgressBarParts ProgressBar(string name, Transform parent, Color fill, float height = 44f)
    {
        var root = UiKit.Element(name, parent);
        UiKit.Fill(root, UiKit.Ink, height * 0.5f);
        var fillImage = UiKit.Fill(UiKit.Stretched("Fill", root.Transform, 5f), fill, (height * 0.5f) - 5f);
        fillImage.FillAmount = 0f;
        var label = Fitted(UiKit.Label(UiKit.Stretched("Label", root.Transform, 4f), string.Empty, height * 0.62f, UiKit.White, UiFonts.Title, 3f), 0.5f);
        return new ProgressBarParts(root, fillImage, label);
    }

    /// <summary>
    /// A tab: a chunky button whose face colour says whether it is the open tab (see
    /// <see cref="TabActive"/> and <see cref="TabIdle"/>), with a localised label.
    /// </summary>
    public static TabParts Tab(string name, Transform parent, string term, float width, float height)
    {
        var button = UiKit.ChunkyButton(name, parent, new Vector2(0.5f, 0.5f), new Vector2(width, height), TabIdle, UiKit.PurpleEdge);
        Sized(button.RectTransform, width, height);
        var face = (Image)button.TargetGraphic!;
        var label = Fitted(UiKit.Localized(UiKit.Stretched("Label", UiKit.FaceOf(button), 10f), term, UiKit.BodySize, UiKit.White, UiFonts.Title, 3f), 0.5f);
        return new TabParts(button, face, label);
    }

    /// <summary>The face colour of the open tab.</summary>
    public static readonly Color TabActive = UiKit.Pink;

    /// <summary>The face colour of a tab that is not open.</summary>
    public static readonly Color TabIdle = UiKit.Purple;

    /// <summary>A section title for a list: an outlined localised line that shrinks to fit.</summary>
    public static RectTransform SectionTitle(string name, Transform parent, string term, Color color, float height = 70f)
    {
        var rect = UiKit.Element(name, parent);
        Sized(rect, -1f, height);
        var label = UiKit.Localized(UiKit.Stretched("Text", rect.Transform), term, UiKit.LabelSize, color, UiFonts.Title, 4f, TextAlign.Left);
        Fitted(label, 0.5f);
        return rect;
    }
}
