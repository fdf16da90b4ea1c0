/*
 * Builds the quests panel once, in code, as a tree of UI objects under the parent it is given.
 * Build lays a title, the quest rows and a timer bar down a column on the card's face, and
 * QuestRow makes each row. References to the texts, buttons and icons that change go into
 * DailyQuestsPanel and QuestPanel, as nothing here reads quest data. The panel and its rows come
 * back hidden, with their changing texts empty. MenuButton is a separate step that needs the
 * finished panel, so Build has to run first.
 */
using System.Numerics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;
using Tumblers.UI.Quest;

namespace Tumblers.Content;

/// <summary>
/// The daily quests panel over the menu: a card with its title, one row per quest (name and task, the
/// coins it pays, its progress and the get button), and the time until a new set.
/// </summary>
public static class QuestPanelBuilder
{
    /// <summary>How many quests the panel can show at once.</summary>
    public const int QuestRows = 3;

    /// <summary>
    /// Localisation terms, not words to show: they go to the helpers that look the text up. Texts
    /// filled in later are built as plain labels with an empty string instead.
    /// </summary>
    public const string TitleTerm = "DailyQuests.Title";
    public const string GetTerm = "DailyQuests.Get";
    public const string GotTerm = "DailyQuests.Got";

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (1, 0) is the top right
    /// corner and a negative y offset moves up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The heights are tight: title 120, three rows of 170 and timer 80 make 710, and four gaps of
    /// 22 bring that to 798 before padding, on a card 860 tall. A fourth row would need 192 more,
    /// so raising QuestRows means resizing the card or the rows too.
    /// </summary>
    public static DailyQuestsPanel Build(Transform parent)
    {
        var root = UiKit.Stretched(DailyQuestsPanel.Names.Panel, parent);
        var panel = root.GameObject.AddComponent<DailyQuestsPanel>();
        UiKit.Veil(root.Transform);
        var card = UiKit.CardPanel("Card", root.Transform, Centre, new Vector2(1500f, 860f), new Vector2(0f, 40f));
        // The card must have a child named "Face" with a RectTransform. The "!" marks only quiet
        // the compiler, so a renamed child would throw here while the panel is being built.
        var face = card.Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
        Widgets.Column(face, 22f, new UiPadding(40f, 40f, 30f, 30f));

        var title = UiKit.Element("Title", face.Transform);
        Widgets.Sized(title, -1f, 120f);
        Widgets.Fitted(UiKit.Title(UiKit.Stretched("Text", title.Transform), TitleTerm, 92f, UiKit.Yellow), 0.5f);

        for (var i = 0; i < QuestRows; i++)
        {
            // Rows are added in index order, so a row's place in QuestPanels matches the index in
            // its object name and in its button's name.
            panel.QuestPanels.Add(QuestRow(face.Transform, i));
        }

        var timer = UiKit.Element(DailyQuestsPanel.Names.Timer, face.Transform);
        Widgets.Sized(timer, -1f, 80f);
        UiKit.Fill(timer, UiKit.Ink, 40f);
        panel.TimerText = Widgets.Fitted(UiKit.Label(UiKit.Stretched("Text", timer.Transform, 10f), string.Empty, UiKit.BodySize, UiKit.White, UiFonts.Bold), 0.5f);

        // Hung on the card and not on the face, whose column would lay it out as one more line.
        // The offset (30, -30) lets it stick out past the top right corner.
        var close = UiKit.ChunkyButton(DailyQuestsPanel.Names.Close, card.Transform, new Vector2(1f, 0f), new Vector2(100f, 100f), UiKit.Pink, UiKit.PinkEdge, new Vector2(30f, -30f));
        UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(close)), "X", 54f, UiKit.White, UiFonts.Title, 4f);
        panel.CloseButtons.Add(close);
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>A quest row: the words take what is left beside the reward, the progress and the button.</summary>
    private static QuestPanel QuestRow(Transform parent, int index)
    {
        // Reward 200, status 200 and action 260, with three gaps of 20, take 720 of the row's
        // width before the words get any. Widening one of them narrows the quest's name and task.
        var root = UiKit.Element(DailyQuestsPanel.Names.Quest(index), parent);
        Widgets.Sized(root, -1f, 170f);
        var face = Widgets.Card(root, UiKit.Row, UiKit.CardEdge);
        var quest = root.GameObject.AddComponent<QuestPanel>();
        quest.HeaderColor = UiKit.CardHeader;
        quest.DescColor = UiKit.TextDark;
        quest.UnactiveColor = UiKit.Grey;
        // These "Sprite" fields take colours, not pictures: the face colours of the get button in
        // its two states. The matching edge colours are set further down.
        quest.ActiveBtnSprite = UiKit.Green;
        quest.UnactiveBtnSprite = UiKit.Grey;

        var row = UiKit.Stretched("Row", face.Transform);
        Widgets.Row(row, 20f, new UiPadding(30f, 24f, 10f, 10f));

        var words = UiKit.Element("Words", row.Transform);
        // Only the room the others leave, however long the words: they shrink or wrap to it.
        Widgets.Sized(words, 1f, -1f, flexibleWidth: 1f);
        Widgets.Column(words, 0f, alignment: UiAlignment.MiddleLeft);
        var header = UiKit.Element("Header", words.Transform);
        Widgets.Sized(header, -1f, 70f);
        quest.HeaderText = Widgets.Fitted(UiKit.Label(header, string.Empty, UiKit.LabelSize, UiKit.CardHeader, UiFonts.Title, 0f, TextAlign.Left), 0.5f);
        var desc = UiKit.Element("Desc", words.Transform);
        Widgets.Sized(desc, -1f, 70f);
        quest.DescText = Widgets.Fitted(UiKit.Label(desc, string.Empty, UiKit.BodySize, UiKit.TextDark, UiFonts.Bold, 0f, TextAlign.Left), 0.5f, wrap: true);

        var reward = UiKit.Element("Reward", row.Transform);
        Widgets.Sized(reward, 200f, -1f);
        var rewardPanel = reward.GameObject.AddComponent<RewardPanel>();
        var rewardRow = UiKit.Stretched("Row", reward.Transform);
        Widgets.Row(rewardRow, 8f);
        // The coin sits in a slot of its own, so the row arranges the slot and leaves the icon
        // centred in it. Slot and gap leave at most 200 - 64 - 8 = 128 for the count.
        var coinSlot = UiKit.Element("CoinSlot", rewardRow.Transform);
        Widgets.Sized(coinSlot, 64f, 64f);
        UiKit.CoinIcon(coinSlot.Transform, Centre, 60f);
        var count = UiKit.Element("Count", rewardRow.Transform);
        Widgets.Sized(count, -1f, -1f, flexibleWidth: 1f);
        rewardPanel.CountText = Widgets.Fitted(UiKit.Label(count, string.Empty, UiKit.LabelSize, UiKit.YellowEdge, UiFonts.Title, 0f, TextAlign.Left), 0.5f);
        quest.Rewards.Add(rewardPanel);

        // The progress and the "done" mark share one slot: one or the other shows.
        var status = UiKit.Element("Status", row.Transform);
        Widgets.Sized(status, 200f, -1f);
        var process = UiKit.Stretched("Process", status.Transform, 16f);
        UiKit.Fill(process, UiKit.Ink, 34f);
        quest.ProcessText = Widgets.Fitted(UiKit.Label(UiKit.Stretched("Text", process.Transform, 6f), string.Empty, UiKit.LabelSize, UiKit.White, UiFonts.Title), 0.5f);
        quest.ProcessObj = process.GameObject;
        var got = UiKit.Stretched("Got", status.Transform);
        Widgets.Fitted(UiKit.Localized(got, GotTerm, UiKit.LabelSize, UiKit.GreenEdge, UiFonts.Title), 0.5f);
        quest.GotText = got.GameObject;

        var action = UiKit.Element("Action", row.Transform);
        Widgets.Sized(action, 260f, -1f);
        var get = UiKit.TextButton(DailyQuestsPanel.Names.Get(index), action.Transform, Centre, new Vector2(250f, 120f), GetTerm, UiKit.Green, UiKit.GreenEdge);
        quest.GetButton = get;
        // The face's colour says whether the reward can be taken, so a locked button is not dimmed as well.
        get.Colors = UiKit.ButtonTints with { Disabled = Platform.Color.White };
        // This is the image on the button's own object, the rim around the face. It has its own
        // pair of colours, so face and rim can change together.
        quest.GetButtonEdge = get.GameObject.GetComponent<Image>();
        quest.ActiveBtnEdge = UiKit.GreenEdge;
        quest.UnactiveBtnEdge = UiKit.GreyEdge;
        var marker = UiKit.Placed("Marker", get.Transform, new Vector2(1f, 0f), new Vector2(48f, 48f), new Vector2(14f, -14f));
        UiKit.Fill(marker, UiKit.Pink, 24f);
        UiKit.Label(UiKit.Stretched("Text", marker.Transform), "!", 36f, UiKit.White, UiFonts.Title, 3f);
        quest.GetMarker = marker.GameObject;
        // A sibling of the get button on the same centre, while the marker is the button's child.
        // Hiding the button therefore hides the marker but leaves the tick, and with both active
        // the tick is drawn over the button.
        var tick = UiKit.Placed("Complete", action.Transform, Centre, new Vector2(110f, 110f));
        UiKit.Fill(tick, UiKit.Green, 55f);
        TickIcon(tick.Transform);
        quest.CompliteIcon = tick.GameObject;
        root.GameObject.SetActive(false);
        return quest;
    }

    /// <summary>A tick drawn from round dots: the fonts have no tick, and the UI draws no rotated shapes.</summary>
    private static void TickIcon(Transform parent)
    {
        // With y downwards, the dots run down from the left to the low point (-6, 24), then up to
        // the right. Steps of 12 under dots 22 wide make them overlap into one stroke.
        Vector2[] dots = [new(-30f, 0f), new(-18f, 12f), new(-6f, 24f), new(6f, 12f), new(18f, 0f), new(30f, -12f), new(42f, -24f)];
        foreach (var dot in dots)
        {
            // The x values run from -30 to 42, so taking off 6 centres them at -36 to 36. The
            // farthest dot, (36, -24), then reaches about 43 + 11 = 54 from the middle, just
            // inside the green disc's radius of 55.
            UiKit.Fill(UiKit.Placed("Dot", parent, Centre, new Vector2(22f, 22f), dot - new Vector2(6f, 0f)), UiKit.White, 11f);
        }
    }

    /// <summary>The menu's quests button with its badge, which opens <paramref name="panel"/>.</summary>
    public static void MenuButton(Transform parent, DailyQuestsPanel panel)
    {
        var button = Widgets.LabelButton(DailyQuestsPanel.Names.Open, parent, "Menu.Quests", UiKit.Yellow, UiKit.YellowEdge, 250f, 140f);
        var badge = UiKit.Placed("Badge", button.Transform, new Vector2(1f, 0f), new Vector2(56f, 56f), new Vector2(14f, -14f));
        UiKit.Fill(badge, UiKit.Pink, 28f);
        UiKit.Label(UiKit.Stretched("Text", badge.Transform), "!", 40f, UiKit.White, UiFonts.Title, 3f);
        // The opener holds both the panel and the badge object, as the badge is built visible and
        // nothing here decides when it shows.
        var open = button.GameObject.AddComponent<DailyQuestOpen>();
        open.DailyQuestsPanel = panel;
        open.IconComplite = badge.GameObject;
    }
}
