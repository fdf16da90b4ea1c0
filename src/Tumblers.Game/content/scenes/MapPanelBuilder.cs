using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>
/// The solo map over the menu: a title, a back button and a grid of level cards, one per solo level,
/// each copied from <see cref="UnitTemplate"/> when the map is first opened.
/// </summary>
public static class MapPanelBuilder
{
    public const string PanelName = "SelectMapPanel";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    // Seven cards a row, two rows: fourteen levels fit the screen without scrolling.
    private const int Columns = 7;
    private static readonly Vector2 CardSize = new(236f, 420f);

    /// <summary>The smallest size a card's rules shrink to: eleven pixels on a 720-line screen.</summary>
    public const float MinRulesFontSize = 17f;

    /// <summary>Builds the hidden panel under <paramref name="parent"/> and wires the menu's map button to it.</summary>
    public static SelectMapPanel Build(Transform parent, TopPanel topPanel, SelectLevelBtn mapButton)
    {
        var root = UiKit.Stretched(PanelName, parent);
        var panel = root.GameObject.AddComponent<SelectMapPanel>();
        UiKit.Fill(UiKit.Stretched("Veil", root.Transform), Platform.Color.FromRgba(40, 30, 96, 238), raycast: true);

        UiKit.Title(UiKit.Placed("Title", root.Transform, new Vector2(0.5f, 0f), new Vector2(1100f, 130f), new Vector2(0f, 28f)),
            "Map.Title", 96f, UiKit.Yellow);

        var back = UiKit.ChunkyButton("BtnMapBack", root.Transform, Vector2.Zero, new Vector2(116f, 116f), UiKit.Blue, UiKit.BlueEdge, new Vector2(40f, 34f));
        UiKit.Label(UiKit.Stretched("Label", UiKit.FaceOf(back)), "<", 76f, UiKit.White, UiFonts.Title, 5f);
        back.IsCancel = true;
        var backButton = back.GameObject.AddComponent<SelectLevelBackBtn>();
        backButton._click_sound = "btn_close";
        backButton.selectMapPanel = panel;
        backButton.topPanel = topPanel;

        var grid = UiKit.Placed("Maps", root.Transform, new Vector2(0.5f, 0f), new Vector2(1820f, 880f), new Vector2(0f, 176f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = CardSize;
        layout.Spacing = new Vector2(26f, 30f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;
        layout.ChildAlignment = UiAlignment.UpperCenter;
        panel.mapsParrent = grid.Transform;

        mapButton.selectMapPanel = panel;
        mapButton.topPanel = topPanel;
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>One level card: the level's picture, name and rules, and its play button.</summary>
    public static GameObject UnitTemplate()
    {
        var template = GameObject.CreateTemplate("SelectMapUnit");
        var rect = template.AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, CardSize);
        var unit = template.AddComponent<SelectMapUnit>();

        var card = UiKit.CardPanel("Card", template.Transform, Centre, CardSize);
        var face = card.Transform.Find("Face")!;

        var picture = UiKit.Placed("Image", face, new Vector2(0.5f, 0f), new Vector2(CardSize.X - 36f, 104f), new Vector2(0f, 14f));
        unit.image = UiKit.Fill(picture, UiKit.Grey, UiKit.Radius - 8f);
        LevelPictures.Scenery(picture, UiKit.Radius - 8f);
        unit.emblem = UiKit.Label(UiKit.Stretched("Emblem", picture.Transform), "?", 68f, UiKit.White, UiFonts.Title, 6f);

        var name = UiKit.Localized(UiKit.Placed("Name", face, new Vector2(0.5f, 0f), new Vector2(CardSize.X - 36f, 56f), new Vector2(0f, 120f)),
            string.Empty, 40f, UiKit.TextDark, UiFonts.Title);
        name.BestFit = true;
        name.MinFontSize = 24f;
        name.MaxFontSize = 40f;
        unit.lable = name.GameObject.GetComponent<LocalizedText>();

        // The rules take the room a shorter picture and play button leave, so the longest still read on a 720-line screen.
        var description = UiKit.Localized(UiKit.Placed("Description", face, new Vector2(0.5f, 0f), new Vector2(CardSize.X - 40f, 132f), new Vector2(0f, 178f)),
            string.Empty, 24f, UiKit.GreyEdge, UiFonts.Bold);
        description.Wrap = true;
        description.BestFit = true;
        description.MinFontSize = MinRulesFontSize;
        description.MaxFontSize = 24f;
        unit.description = description.GameObject.GetComponent<LocalizedText>();

        unit.playBtn = UiKit.TextButton("BtnMapPlay", face, new Vector2(0.5f, 1f), new Vector2(CardSize.X - 40f, 70f), "Map.Play",
            UiKit.Green, UiKit.GreenEdge, 40f, new Vector2(0f, -14f));
        return template;
    }
}
