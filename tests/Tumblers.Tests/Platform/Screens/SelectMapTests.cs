/*
 * Checks the solo map: its cards, their layout and text size, and starting a level from one. The
 * tests drive the menu through MenuGame, whose Click presses a button by name or path and whose
 * Sounds list records what was played. Layout tests step at least a frame after opening the map
 * and then compare screen rectangles, with Y growing downwards. IsPaintedUnclipped goes further
 * and replays the draw list with its clips, to prove that a part is really painted. The last test
 * covers the spawn button on objects it builds itself.
 */
using Tumblers.Analytics;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Platform.Analytics;
using Tumblers.Tests.Platform.Windows;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Screens;

public sealed class SelectMapTests
{
    [Fact]
    public void The_map_button_opens_one_card_per_solo_level_in_order_and_the_back_button_closes_it()
    {
        var menu = MenuGame.Started();
        // Records log entries until the test ends, so the later check can rule out errors and
        // exceptions while the map opens and closes.
        using var capture = Log.Capture();
        Assert.False(menu.Ui.IsShown(MapPanelBuilder.PanelName));

        menu.Click("BtnMap");

        Assert.True(menu.Ui.IsShown(MapPanelBuilder.PanelName));
        Assert.False(menu.Ui.IsShown("TopPanel"));
        var panel = menu.Ui.Find<SelectMapPanel>(MapPanelBuilder.PanelName)!;
        var solo = menu.Game.Resolve<LevelConfig>().LevelSoloInfos;
        Assert.Equal(solo.Count, panel.Maps.Count);
        for (var i = 0; i < solo.Count; i++)
        {
            // Cards must follow the order of the solo list, which the fixed card positions used in
            // these tests depend on.
            Assert.Equal(solo[i].IdLevel, panel.Maps[i].IdLevel);
        }

        var first = panel.Maps[0];
        Assert.Equal("Rolling Hills", first.lable!.GameObject.GetComponent<Text>()!.Value);
        Assert.StartsWith("Run over the hills", first.description!.GameObject.GetComponent<Text>()!.Value, StringComparison.Ordinal);
        // The card shows the level's rendered picture, which needs no initials over it.
        Assert.Equal("RollingHills", first.image!.Picture!.Name);
        Assert.Equal(string.Empty, first.emblem!.Value);
        Assert.Equal("Play", menu.TextOf(MapPanelBuilder.PanelName + "/Maps/SelectMapUnit_3/Card/Face/BtnMapPlay/Face/Label"));

        menu.Click("BtnMapBack");

        Assert.False(menu.Ui.IsShown(MapPanelBuilder.PanelName));
        Assert.True(menu.Ui.IsShown("TopPanel"));
        // Opening plays one sound and closing another. This is checked before the map is opened
        // again, which would add a third entry.
        Assert.Equal(["tap", "btn_close"], menu.Sounds);
        Assert.DoesNotContain(capture.Entries, entry => entry.Level is LogLevel.Exception or LogLevel.Error);

        // Opened again, the map keeps the cards it laid out.
        menu.Click("BtnMap");
        // The same panel is counted again: were the cards laid out on each opening, the count
        // would have doubled.
        Assert.Equal(solo.Count, panel.Maps.Count);
    }

    [Fact]
    public void Every_card_is_painted_whole_on_screen_with_its_name_picture_and_play_button()
    {
        var menu = MenuGame.Started();
        menu.Click("BtnMap");
        // One frame runs so that the cards have their final rectangles before they are measured
        // and painted.
        menu.Game.Host.Step();
        var panel = menu.Ui.Find<SelectMapPanel>(MapPanelBuilder.PanelName)!;
        var painted = new UiDrawList();
        menu.Ui.Paint(painted);
        var screen = new UiRect(0f, 0f, menu.Ui.Screen.Width, menu.Ui.Screen.Height);

        Assert.NotEmpty(panel.Maps);
        foreach (var unit in panel.Maps)
        {
            var card = unit.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(card.Width > 100f && card.Height > 100f, $"card {unit.IdLevel} is {card.Width}x{card.Height} px");
            Assert.True(Inside(card, screen), $"card {unit.IdLevel} at {card} is off the screen");
            // The play button is measured by the image found in it or beneath it, since that is
            // what gets painted.
            foreach (var part in new Graphic[] { unit.image!, unit.lable!.GameObject.GetComponent<Text>()!, unit.playBtn!.GameObject.GetComponentInChildren<Image>()! })
            {
                var rect = part.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(Inside(rect, card), $"{part.GameObject.Name} of card {unit.IdLevel} sticks out of it");
                // Lying inside the card is not enough: a part can have a good rectangle and still
                // be clipped or never drawn.
                Assert.True(IsPaintedUnclipped(painted, rect, screen), $"{part.GameObject.Name} of card {unit.IdLevel} is not painted");
            }
        }
    }

    [Fact]
    public void A_cards_name_rules_and_play_button_keep_a_clear_band_between_them()
    {
        var menu = MenuGame.Started();
        menu.Click("BtnMap");
        menu.Game.Host.Step();
        var panel = menu.Ui.Find<SelectMapPanel>(MapPanelBuilder.PanelName)!;

        Assert.NotEmpty(panel.Maps);
        foreach (var unit in panel.Maps)
        {
            var name = unit.lable!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            var rules = unit.description!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            var play = unit.playBtn!.RectTransform.ScreenRect;
            // The rules may start right where the name ends, but the check below wants at least 8
            // px of free space above the play button.
            Assert.True(rules.Y >= name.Bottom, $"the rules of card {unit.IdLevel} start at {rules.Y}, inside its name down to {name.Bottom}");
            Assert.True(play.Y - rules.Bottom >= 8f, $"the rules of card {unit.IdLevel} end at {rules.Bottom}, {play.Y - rules.Bottom} px over its play button");
        }
    }

    [Theory]
    [MemberData(nameof(ShopTextFitTests.Languages), MemberType = typeof(ShopTextFitTests))]
    public void Every_cards_rules_are_drawn_at_a_size_still_read_on_a_small_screen(string code)
    {
        var menu = MenuGame.Started();
        // The language is set before the map opens, so the cards get their texts in it from the
        // start.
        menu.Game.Resolve<Tumblers.Setting.SettingManager>().LanguageCode = code;
        menu.Click("BtnMap");
        menu.Game.Host.RunFrames(2);
        var panel = menu.Ui.Find<SelectMapPanel>(MapPanelBuilder.PanelName)!;
        // Failures are gathered so that one run names every card that is too small in this
        // language.
        var faults = new List<string>();

        foreach (var unit in panel.Maps)
        {
            var rules = unit.description!.GameObject.GetComponent<Text>()!;
            // Seventeen points of the 1080-line layout: about eleven pixels on a 720-line screen.
            if (rules.DrawnFontSize < 17f)
            {
                faults.Add($"the rules of card {unit.IdLevel} are drawn at {rules.DrawnFontSize:0.#}: '{rules.Value}'");
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Whether a command paints <paramref name="rect"/> inside the clip in force at the time.</summary>
    private static bool IsPaintedUnclipped(UiDrawList painted, UiRect rect, UiRect screen)
    {
        // The stack holds the clip in force on top and starts with the whole screen, so there is
        // something to compare with before the first push. Pushes and pops in the list must
        // balance.
        var clips = new Stack<UiRect>();
        clips.Push(screen);
        foreach (var command in painted.Commands)
        {
            var at = new UiRect(command.Position.X, command.Position.Y, command.Size.X, command.Size.Y);
            switch (command.Kind)
            {
                case UiDrawKind.PushClip:
                    // A nested clip can only narrow the one around it, so the overlap of the two
                    // is pushed, not the new rectangle alone.
                    clips.Push(Intersect(clips.Peek(), at));
                    break;
                case UiDrawKind.PopClip:
                    clips.Pop();
                    break;
                default:
                    // A match needs the same place and size within a pixel, some opacity, and no
                    // part cut off by the current clip. A fully transparent command does not count
                    // as painting.
                    if (Near(at, rect) && command.Color.A > 0 && Inside(at, clips.Peek()))
                    {
                        return true;
                    }

                    break;
            }
        }

        return false;
    }

    /// <summary>
    /// Allows half a pixel on each side, so rounding in the layout does not fail a part that sits
    /// on the edge.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static bool Near(UiRect a, UiRect b) =>
        MathF.Abs(a.X - b.X) < 1f && MathF.Abs(a.Y - b.Y) < 1f && MathF.Abs(a.Width - b.Width) < 1f && MathF.Abs(a.Height - b.Height) < 1f;

    private static UiRect Intersect(UiRect a, UiRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        // Rectangles that do not meet give zero width or height, never a negative one. For (0, 0,
        // 100, 100) and (80, 20, 50, 50) the overlap is (80, 20, 20, 50).
        return new UiRect(x, y, MathF.Max(0f, MathF.Min(a.Right, b.Right) - x), MathF.Max(0f, MathF.Min(a.Bottom, b.Bottom) - y));
    }

    [Fact]
    public void A_card_starts_its_level_alone_through_the_loading_scene_and_reports_the_choice()
    {
        var sink = new RecordingAnalyticsSink();
        var menu = MenuGame.Started();
        // The sink is connected to a static wrapper that outlives this test, so the finally block
        // must disconnect it even when a check fails; otherwise later tests would report into it.
        AppMetricaWrapper.Connect(sink);
        try
        {
            var flow = menu.Game.Resolve<GameManager>();
            var levels = menu.Game.Resolve<LevelManager>();
            menu.Click("BtnMap");

            menu.Click(MapPanelBuilder.PanelName + "/Maps/SelectMapUnit_7/Card/Face/BtnMapPlay");

            Assert.Equal(GameManager.GameMode.SoloMap, flow.CurrentGameMode);
            Assert.True(levels.IsSessionStart);
            Assert.Equal(LevelCatalogue.FruitFrenzy, levels.CurLevel);
            // A level picked from the map makes a session of just one level.
            Assert.Equal(1, levels.CountLevelSession);
            Assert.Equal(["tap", "tap"], menu.Sounds);
            // Exactly one choice event is expected, and it carries the level's name in lower case,
            // unlike the scene name checked below.
            var choice = Assert.Single(sink.Events, e => e.Name == "choose_level");
            Assert.Equal("fruitfrenzy", choice.Parameters[0].Value);
            // The level loads over many frames, so the test waits for up to 900 of them before
            // looking at the active scene.
            Assert.True(menu.Game.Host.RunUntil(() => flow.IsLevelLoad, maxFrames: 900));
            Assert.Equal("FruitFrenzy", menu.Game.Engine.Scenes.ActiveScene!.Name);
        }
        finally
        {
            AppMetricaWrapper.Disconnect(sink);
        }
    }

    [Fact]
    public void A_map_without_a_unit_template_lays_out_nothing_and_says_so()
    {
        var menu = MenuGame.Started();
        // The template is removed before the map is first opened, because the cards are laid out
        // on opening.
        menu.Game.Resolve<ProjectInstaller.Settings>().SelectMapUnitTemplate = null;
        using var capture = Log.Capture();

        menu.Click("BtnMap");

        Assert.Empty(menu.Ui.Find<SelectMapPanel>(MapPanelBuilder.PanelName)!.Maps);
        Assert.True(capture.Contains(LogLevel.Error, SelectMapPanel.NoTemplateMessage));
    }

    [Fact]
    public void The_spawn_button_copies_its_template_once_per_press_and_counts_the_copies()
    {
        var menu = MenuGame.Started();
        var scene = menu.Game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;
        var shelf = new GameObject("Shelf", scene);
        var template = new GameObject("Crate", shelf.Transform);
        // The template is inactive, so the copies counted below must have been switched on by the
        // spawn button.
        template.SetActive(false);
        var buttonObject = new GameObject("BtnSpawn", scene);
        var button = buttonObject.AddComponent<Button>();
        var spawn = buttonObject.AddComponent<SpawnBtn>();
        spawn.template = template;
        spawn.countText = new GameObject("Count", scene).AddComponent<Text>();

        button.OnClick.Invoke();
        button.OnClick.Invoke();

        Assert.Equal(2, spawn.count);
        Assert.Equal("Spwaned 2", spawn.countText.Value);
        var copies = 0;
        for (var i = 0; i < shelf.Transform.ChildCount; i++)
        {
            var child = shelf.Transform.GetChild(i).GameObject;
            // Counts the active children of the template's parent other than the template itself,
            // which shows that copies land beside it and are visible.
            copies += child != template && child.ActiveSelf ? 1 : 0;
        }

        Assert.Equal(2, copies);
        Assert.Equal(["tap", "tap"], menu.Sounds);
    }
}
