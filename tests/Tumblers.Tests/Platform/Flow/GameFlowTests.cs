/*
 * Plays sessions through GameManager on a simulated host and checks which scenes come and go, in
 * what order, and whether the player lands on a level, the result window or the menu. A test
 * builds a game with FlowGame.Start, resolves its managers from it and advances it by frames or
 * seconds before asserting. SceneLog listens to the engine's scene events, and its Take drains the
 * log, so a second Take shows only what happened after the first. AdvertChecks is an analytics
 * sink that has to be connected to the static AppMetricaWrapper and disconnected again.
 */
using System.Numerics;
using Tumblers.Analytics;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Analytics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Flow;

public sealed class GameFlowTests
{
    [Fact]
    public void A_series_swaps_its_scenes_behind_the_loading_screen_which_stays_at_least_seven_seconds()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        // Created after the game is up and before the session starts, so the log begins with the
        // swap away from Main.
        var scenes = new SceneLog(game);
        var levelLoads = new List<double>();
        // Uses the same unscaled clock as SceneLog.LoadedAt, which lets the two times be
        // subtracted below.
        game.Resolve<EventManager>().Subscribe<LevelLoad>(() => levelLoads.Add(game.Engine.Clock.UnscaledTime));

        flow.SetGameMode(GameManager.GameMode.Series);
        flow.StartSession();
        game.WaitForLevel();
        var first = game.SceneOfCurrentLevel();

        Assert.Equal(
            ["load LoadingScene", "unload Main", "load DevArena", "load LevelFinishScene", $"load {first}", "unload LoadingScene"],
            scenes.Take());
        Assert.Single(levelLoads);
        // The wait runs from the loading screen's load to the LevelLoad event. The 0.05 s above
        // the minimum leaves room for the frames in which the end of the wait is noticed.
        Assert.InRange(levelLoads[0] - scenes.LoadedAt[GameManager.LOADING_SCENE], 7.0, 7.05);
        // Gravity is zero at the moment these scenes load and back at -9.81 once the level is
        // ready, so bodies are not pulled down while the ground is still arriving.
        Assert.Equal(Vector3.Zero, scenes.GravityAt[GameManager.SCENE_CHAR]);
        Assert.Equal(Vector3.Zero, scenes.GravityAt[first]);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), game.Engine.Physics.Gravity);
        Assert.Equal(first, game.Engine.Scenes.ActiveScene!.Name);

        game.PlayLevel(place: 0, qualified: true);
        game.WaitForLevel();
        var second = game.SceneOfCurrentLevel();

        // DevArena is absent here because it stays loaded between levels, whereas LevelFinishScene
        // is unloaded and loaded afresh for the next one.
        Assert.Equal(
            ["load LoadingScene", "unload LevelFinishScene", $"unload {first}", "load LevelFinishScene", $"load {second}", "unload LoadingScene"],
            scenes.Take());
        Assert.Equal(2, levelLoads.Count);
        // LoadedAt keeps only the latest load per scene name, so this measures from the second
        // showing of the loading screen.
        Assert.InRange(levelLoads[1] - scenes.LoadedAt[GameManager.LOADING_SCENE], 7.0, 7.05);
    }

    /// <summary>
    /// The third win closes the series. From then on the game must wait with the loading screen
    /// still up until OnCloseResult is called.
    /// </summary>
    [Fact]
    public void A_won_series_ends_on_the_result_window_which_stays_until_its_menu_button()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        var windows = new List<MainSceneWindows>();
        game.Resolve<EventManager>().Subscribe<ChangeWindow>(e => windows.Add(e.Type));
        flow.StartSession();
        game.PlayLevel(place: 0, qualified: true);
        game.PlayLevel(place: 0, qualified: true);
        game.WaitForLevel();
        var last = game.SceneOfCurrentLevel();
        // Started only now, so the log holds the return to the menu and none of the earlier level
        // swaps.
        var scenes = new SceneLog(game);

        game.PlayLevel(place: 0, qualified: true);
        Assert.True(game.Host.RunUntil(() => flow.IsMainLoad, maxFrames: 600));
        // Five idle seconds after Main has loaded prove that the window does not close by itself.
        game.Host.RunSeconds(5f);

        Assert.Equal(LevelManager.StatusSession.Win, levels.Status);
        // No unload of LoadingScene appears yet; it follows the close call below, together with
        // the change to the main menu window.
        Assert.Equal(["load LoadingScene", $"unload {last}", "load Main", "unload LevelFinishScene", "unload DevArena"], scenes.Take());
        Assert.False(flow.IsResultClose);
        Assert.Empty(windows);

        // Called directly in place of a press on the menu button.
        flow.OnCloseResult();
        game.Host.RunFrames(3);

        Assert.Equal(["unload LoadingScene"], scenes.Take());
        Assert.Equal([MainSceneWindows.MainMenu], windows);
        Assert.Equal([GameManager.MAIN_SCENE], flow.ActiveScenes);
    }

    [Fact]
    public void Leaving_a_level_goes_back_to_the_menu_without_the_result_window()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var windows = new List<MainSceneWindows>();
        game.Resolve<EventManager>().Subscribe<ChangeWindow>(e => windows.Add(e.Type));
        flow.StartSession();
        game.WaitForLevel();

        flow.Leave();
        Assert.True(game.Host.RunUntil(() => flow.IsMainLoad, maxFrames: 600));
        game.Host.RunFrames(3);

        // The flag is already up although OnCloseResult was not called, which is how leaving
        // differs from a finished series.
        Assert.True(flow.IsResultClose);
        Assert.Equal([MainSceneWindows.MainMenu], windows);
        Assert.Equal([GameManager.MAIN_SCENE], flow.ActiveScenes);
        Assert.False(game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE));
        Assert.True(game.Resolve<LevelManager>().IsLeaveLevel);
    }

    [Fact]
    public void The_player_starts_from_a_drawn_place_of_the_grid_like_every_bot()
    {
        // The expected indices at the end depend on this seed and on the order of random draws, so
        // an extra draw during start or level set-up shifts them.
        var game = FlowGame.Start(seed: 3);
        var flow = game.Resolve<GameManager>();
        var starts = new List<int>();
        for (var session = 0; session < 6; session++)
        {
            flow.StartSession();
            game.WaitForLevel();
            starts.Add(PlayerStartIndex(game));
            // A new session is refused while one is running, so each round goes back to the menu
            // before the next StartSession.
            flow.Leave();
            Assert.True(game.Host.RunUntil(() => flow.IsMainLoad, maxFrames: 600));
            game.Host.RunFrames(3);
        }

        // Before the drawn place the player always stood last: 9 of 10 in a first series, then 11 of 12.
        Assert.Equal([2, 10, 5, 5, 6, 8], starts);
    }

    /// <summary>The start point of the showing race that the player was put on.</summary>
    private static int PlayerStartIndex(TestGame game)
    {
        var race = game.FindInScene<RaceLevelController>(game.SceneOfCurrentLevel());
        var feet = game.Resolve<Tumblers.Character.CharactersManager>().Player!.Char.gameObject.Transform.Position;
        // The index is recovered from where the player stands. Squared distances order the points
        // just as true distances do, and the strict comparison keeps the lower index on a tie.
        var nearest = 0;
        for (var i = 1; i < race.StartPositions.Count; i++)
        {
            if (Vector3.DistanceSquared(race.StartPositions[i].Position, feet) < Vector3.DistanceSquared(race.StartPositions[nearest].Position, feet))
            {
                nearest = i;
            }
        }

        return nearest;
    }

    [Fact]
    public void The_interstitial_is_tried_only_once_the_level_has_finished_its_set_up()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var sink = new AdvertChecks();
        // The wrapper is static and outlives this game, hence the finally block that takes the
        // sink out even when an assertion fails.
        AppMetricaWrapper.Connect(sink);
        try
        {
            // The first level sets itself up as soon as it loads; the flag must be up before any advert.
            flow.StartSession();
            var early = false;
            Assert.True(game.Host.RunUntil(
                () =>
                {
                    // Latches the fault in the same check that first sees the advert, before later
                    // frames can raise the flag and hide it.
                    early |= sink.Interstitials > 0 && !flow.IsLevelLoadComplete;
                    return sink.Interstitials > 0;
                },
                maxFrames: 60 * 30));
            Assert.False(early);
            // Two more frames would reveal a second attempt following straight after the first.
            game.Host.RunFrames(2);
            Assert.Equal(1, sink.Interstitials);
        }
        finally
        {
            AppMetricaWrapper.Disconnect(sink);
        }
    }

    [Fact]
    public void Pressing_play_twice_starts_one_session()
    {
        using var capture = Log.Capture();
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        var starts = 0;
        game.Resolve<EventManager>().Subscribe<SessionLevelStartEvent>(() => starts++);

        // Only the first call may start anything. The repeated StartSession and the StartLevel are
        // refused with an error in the log and raise no second start event.
        flow.StartSession();
        flow.StartSession();
        flow.StartLevel(FlowGame.Crown);

        Assert.Equal(1, starts);
        Assert.True(capture.Contains(LogLevel.Error, "The session has already started!!!"));
        Assert.True(capture.Contains(LogLevel.Error, "Game has already started!!!"));
    }

    /// <summary>
    /// A restart swaps the level scene alone: the character and finish scenes stay loaded, so
    /// neither shows up in the log.
    /// </summary>
    [Fact]
    public void A_restart_reloads_the_level_scene_with_gravity_off_while_its_ground_is_missing()
    {
        var game = FlowGame.Start();
        var flow = game.Resolve<GameManager>();
        flow.StartSession();
        game.WaitForLevel();
        var level = game.SceneOfCurrentLevel();
        var scenes = new SceneLog(game);

        flow.RestartLastLevel();
        game.WaitForLevel();

        Assert.Equal(["load LoadingScene", $"unload {level}", $"load {level}", "unload LoadingScene"], scenes.Take());
        Assert.Equal(Vector3.Zero, scenes.GravityAt[level]);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), game.Engine.Physics.Gravity);
    }

    [Fact]
    public void A_solo_course_won_by_the_player_pays_its_place_and_ends_on_the_result_window_then_the_menu()
    {
        using var capture = Log.Capture();
        // Takes the catalogue from LevelCatalogue, because the test names a real course and checks
        // what that course pays.
        var game = FlowGame.Start(Tumblers.Content.LevelCatalogue.Create());
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();
        var ui = game.Engine.Ui;
        flow.SetGameMode(GameManager.GameMode.SoloMap);
        flow.StartLevel(Tumblers.Content.LevelCatalogue.WindmillWay);
        Assert.Equal(Tumblers.Content.LevelCatalogue.WindmillWay, levels.CurLevel);
        game.WaitForLevel();
        Assert.Equal("WindmillWay", game.Engine.Scenes.ActiveScene!.Name);
        Assert.True(game.Host.RunUntil(() => ui.IsShown("BtnStartLevel"), maxFrames: 60 * 10));
        Assert.True(ui.Click("BtnStartLevel"));
        game.Host.RunSeconds(4.5f);

        var races = new List<RaceLevelController>();
        game.Engine.Scenes.FindObjectsOfType(races);
        var race = Assert.Single(races);
        // Finishes the player through the race itself, so the result does not depend on steering a
        // character along the course.
        race.TryFinishPlayer(race.Player!);
        Assert.True(game.Host.RunUntil(() => flow.IsMainLoad && ui.IsShown("BtnResultMainMenu"), maxFrames: 60 * 60));

        Assert.Equal(LevelManager.StatusSession.Win, levels.Status);
        // Adds up the soft money alone, across the final rewards. The wallet must then equal this
        // sum plus the extra money, which also shows that nothing was paid twice.
        var paid = levels.GetFinalRewards().SelectMany(r => r.Rewards).Where(r => r.Type == TypeReward.SoftMoney).Sum(r => r.Count);
        Assert.InRange(paid, 60, 79);
        Assert.Equal(paid + levels.CountAddicationSoft, game.Resolve<Tumblers.Economy.EconomyManager>().SoftMoney);
        Assert.True(ui.Click("BtnResultMainMenu"));
        Assert.True(game.Host.RunUntil(() => ui.IsShown("BtnPlay") && !game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE), maxFrames: 60 * 10));
        Assert.Equal([GameManager.MAIN_SCENE], flow.ActiveScenes);
        // The pattern groups Exception with Error before the && applies, so a message starting
        // with "Cant load online" is excused at either level.
        Assert.DoesNotContain(capture.Entries, entry => entry.Level is LogLevel.Exception or LogLevel.Error && !entry.Message.StartsWith("Cant load online", StringComparison.Ordinal));
    }

    /// <summary>The scenes loaded and unloaded, in order, with the time and gravity at each load.</summary>
    private sealed class SceneLog
    {
        private readonly List<string> _entries = [];

        public SceneLog(TestGame game)
        {
            // Time and gravity are sampled inside the load event, since both have moved on by the
            // time a test asserts. Loading a scene again overwrites its earlier values.
            game.Engine.Scenes.SceneLoaded += (scene, _) =>
            {
                _entries.Add("load " + scene.Name);
                LoadedAt[scene.Name] = game.Engine.Clock.UnscaledTime;
                GravityAt[scene.Name] = game.Engine.Physics.Gravity;
            };
            game.Engine.Scenes.SceneUnloaded += scene => _entries.Add("unload " + scene.Name);
        }

        public Dictionary<string, double> LoadedAt { get; } = [];

        public Dictionary<string, Vector3> GravityAt { get; } = [];

        /// <summary>The entries since the last call.</summary>
        public List<string> Take()
        {
            // Copied before clearing; returning the field itself would hand the caller a list that
            // is emptied at once.
            var entries = _entries.ToList();
            _entries.Clear();
            return entries;
        }
    }

    /// <summary>
    /// Counts interstitial attempts from the analytics reports, so a test can see when an advert
    /// was tried without touching the advert code.
    /// </summary>
    private sealed class AdvertChecks : IAnalyticsSink
    {
        public int Interstitials { get; private set; }

        public void Report(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime timeUtc, bool urgently)
        {
            // Both the event name and the ad_type parameter must match, so other advert kinds are
            // not counted. The static Equals compares the boxed string by value and accepts a
            // null.
            if (name == "video_ads_available" && parameters.Any(p => p.Key == "ad_type" && Equals(p.Value, "interstitial")))
            {
                Interstitials++;
            }
        }
    }
}
