/*
 * Checks the level HUD: the progress bar's formula and its life during a race, the session icons,
 * and the layout of the top row, countdown and restart offer. Most tests reach a running level
 * through SeriesAtFirstLevel, which clicks through the menu as a player would. They then send
 * events or change the level count, run a few frames so the HUD can catch up, and read its state.
 */
using System.Numerics;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Tests.Platform.Windows;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Screens;

public sealed class LevelHudProgressTests
{
    [Theory]
    [InlineData(0f, 0f)]      // at the start
    [InlineData(-50f, 0.5f)]  // halfway
    [InlineData(-100f, 1f)]   // on the finish line
    [InlineData(20f, 0f)]     // behind the start
    [InlineData(-130f, 0.7f)] // past the finish, measured back to it
    public void The_bar_measures_the_straight_line_closeness_to_the_finish(float z, float expected)
    {
        // The value is one minus the distance to the finish over the course length, held between 0
        // and 1. At −130 the player is 30 past a course of 100, giving 0.7; at 20 the distance of
        // 120 would give −0.2, so it reads 0.
        var progress = LevelProgress.ProgressOf(new Vector3(0f, 0f, z), Vector3.Zero, new Vector3(0f, 0f, -100f));

        Assert.Equal(expected, progress, 3);
    }

    [Fact]
    public void A_course_without_length_reads_empty()
    {
        // Start and finish coincide, so the division by the course length would give infinity here
        // and NaN on the next line; both must read 0.
        Assert.Equal(0f, LevelProgress.ProgressOf(Vector3.One, Vector3.Zero, Vector3.Zero));
        Assert.Equal(0f, LevelProgress.ProgressOf(Vector3.Zero, Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void The_bar_follows_the_reported_player_fills_on_a_won_finish_and_hides_at_completion()
    {
        var game = SeriesAtFirstLevel(out _);
        var bar = game.Game.Engine.Ui.Find<LevelProgress>("LevelProgress")!;
        // The first level is a race: it reports its course at set-up, with the player on the start line.
        Assert.True(game.Ui.IsShown("LevelProgress/Track"));
        Assert.InRange(bar.Fill, 0f, 0.05f);

        var scene = game.Game.Engine.Scenes.ActiveScene!;
        var player = Point(scene, "Player", 0f);
        game.Events.Send(new PlayerCheckpointEvent(player, Point(scene, "Start", 0f), Point(scene, "Finish", -80f)));
        // The player moves after the event was sent, so the bar has to read the live transform. It
        // is 20 from the end of a course of 80: 1 − 20 / 80 = 0.75.
        player.Position = new Vector3(0f, 0f, -60f);
        game.Game.Host.RunFrames(2);

        Assert.True(game.Ui.IsShown("LevelProgress/Track"));
        Assert.Equal(0.75f, bar.Fill, 3);

        game.Events.Send(new FinishLevel(isWin: true));
        // Back on the start line the distance alone would empty the bar, so a full bar shows that
        // the win overrides it.
        player.Position = Vector3.Zero;
        game.Game.Host.RunFrames(2);
        Assert.Equal(1f, bar.Fill);

        game.Events.Send(new CompleteLevelEvent(isWin: true));
        // No frame runs after the event, so the bar must be hidden while the event is handled.
        Assert.False(bar.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_session_icons_tick_the_passed_levels_and_ring_the_one_played()
    {
        var game = SeriesAtFirstLevel(out var levels);
        var icons = game.Game.Engine.Ui.Find<LevelIconProgress>("LevelIconProgress")!;
        Assert.Equal(4, levels.CountLevelSession);
        // There are five icon slots but four levels in the session, so the last slot stays off.
        Assert.Equal([true, true, true, true, false], Shown(icons.IconSlots));
        Assert.Equal([true, false, false, false, false], Shown(icons.IconActives));
        Assert.Equal([false, false, false, false, false], Shown(icons.IconComplites));

        levels.WinLevel();
        // The icons are compared only after being switched off and on, which makes them take up
        // the new level count.
        Reenable(game, icons);
        Assert.Equal([false, true, false, false, false], Shown(icons.IconActives));
        Assert.Equal([true, false, false, false, false], Shown(icons.IconComplites));

        // A lost level counts in the number: the icons show it as passed, the next as played.
        levels.LoseLevel();
        Reenable(game, icons);
        Assert.Equal([false, false, true, false, false], Shown(icons.IconActives));
        Assert.Equal([true, true, false, false, false], Shown(icons.IconComplites));
    }

    [Fact]
    public void A_level_from_the_map_hides_the_session_icons()
    {
        var game = MenuGame.Started();
        game.Click("BtnMap");
        var unit = game.Game.Engine.Ui.Find<SelectMapPanel>(Tumblers.Content.MapPanelBuilder.PanelName)!.Maps[0];

        unit.playBtn!.OnClick.Invoke();
        var flow = game.Game.Resolve<GameManager>();
        Assert.True(game.Game.Host.RunUntil(() => flow.IsLevelLoad, maxFrames: 900));
        game.Game.Host.RunFrames(2);

        // A level picked from the map is a session of one, which leaves no road of levels to show.
        Assert.Equal(1, game.Game.Resolve<LevelManager>().CountLevelSession);
        Assert.False(game.Game.Engine.Ui.Find<LevelIconProgress>("LevelIconProgress")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void The_top_row_of_the_hud_does_not_overlap_and_the_countdown_stands_above_the_player(int width, int height)
    {
        var game = SeriesAtFirstLevel(out _);
        game.Game.Engine.Screen.Resize(width, height);
        game.Game.Host.RunFrames(3);
        var ui = game.Game.Engine.Ui;
        // Paths are resolved on every call, so each rectangle is the one laid out after the
        // resize.
        UiRect RectOf(string path) => ui.Find(path)!.ScreenRect;

        var bar = RectOf("LevelProgress/Track");
        Assert.False(bar.Overlaps(RectOf("ModeName")), $"the bar {bar} runs into the mode caption {RectOf("ModeName")}");
        Assert.False(bar.Overlaps(RectOf("LevelIconProgress")), $"the bar {bar} runs into the session road {RectOf("LevelIconProgress")}");
        Assert.False(RectOf("Condition").Overlaps(RectOf("ModeName")));
        // The countdown's text is hidden between counts; it grows about the end point, at most to its box.
        var scale = RectOf("LevelUI").Height / ui.Find("LevelUI")!.LayoutRect.Height;
        // Layout units are turned into screen pixels by the scale. Only half the text's height is
        // added, because it grows both ways from the end point, and Y runs downwards. The limit of
        // 45% is 324 pixels on a screen 720 high.
        var countdownBottom = RectOf("MsgEnd").Y + (0.5f * ui.Find("MsgText")!.SizeDelta.Y * scale);
        Assert.True(countdownBottom < height * 0.45f, $"the countdown reaches down to {countdownBottom} of {height}");
    }

    [Fact]
    public void The_restart_offers_text_keeps_a_clear_band_above_its_button()
    {
        var game = SeriesAtFirstLevel(out _);
        var ui = game.Game.Engine.Ui;
        ui.Find("RestartLevelPanel")!.GameObject.SetActive(true);
        game.Game.Host.RunFrames(2);

        var text = ui.Find("RestartLevelPanel/Card/Face/Text")!.ScreenRect;
        var button = ui.Find("RestartLevelPanel/Card/Face/BtnRestartApply")!.ScreenRect;
        var scale = ui.Screen.Height / 1080f;
        // The gap is 16 units on a layout 1080 high, so a screen of 720 needs about 10.7 pixels.
        Assert.True(button.Y - text.Bottom >= 16f * scale, $"the text ends at {text.Bottom}, {button.Y - text.Bottom} px over the button at {button.Y}");
    }

    /// <summary>
    /// Returns once the level has loaded, or fails after 900 frames. The two extra frames let the
    /// HUD settle before a test reads it.
    /// </summary>
    private static MenuGame SeriesAtFirstLevel(out LevelManager levels)
    {
        var game = MenuGame.Started();
        game.Click("BtnPlay");
        var flow = game.Game.Resolve<GameManager>();
        Assert.True(game.Game.Host.RunUntil(() => flow.IsLevelLoad, maxFrames: 900));
        game.Game.Host.RunFrames(2);
        levels = game.Game.Resolve<LevelManager>();
        return game;
    }

    private static Transform Point(Scene scene, string name, float z)
    {
        var point = new GameObject(name, scene).Transform;
        point.Position = new Vector3(0f, 0f, z);
        return point;
    }

    /// <summary>
    /// Switching the object on again makes the icons refresh, and the step gives the change a frame
    /// to take effect.
    /// </summary>
    private static void Reenable(MenuGame game, LevelIconProgress icons)
    {
        icons.GameObject.SetActive(false);
        icons.GameObject.SetActive(true);
        game.Game.Host.Step();
    }

    /// <summary>
    /// Reads each icon's own switch, so a hidden parent does not make the icons count as off.
    /// </summary>
    private static bool[] Shown(List<GameObject> icons)
    {
        var shown = new bool[icons.Count];
        for (var i = 0; i < icons.Count; i++)
        {
            shown[i] = icons[i].ActiveSelf;
        }

        return shown;
    }
}
