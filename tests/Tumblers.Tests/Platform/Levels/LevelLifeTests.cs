/*
 * Follows a level through its life in the running game: load, rules window, countdown, race,
 * restart offer, celebration and the elimination show that comes after it. The tests start a small
 * session, wait for the level, and then reach an outcome quickly by reporting finishers to the
 * race controller instead of letting characters run. Results are read from counted events, visible
 * windows and controller state. Timing is checked by running simulated seconds to just before and
 * just after a moment, so changing a delay in the game means changing these numbers too.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Dropout;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Save;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Levels;

public sealed class LevelLifeTests
{
    [Fact]
    public void A_level_loads_once_offers_its_start_counts_down_and_an_eliminated_player_may_decline_the_restart()
    {
        var game = StartedOnRaces();
        var events = game.Resolve<EventManager>();
        int loads = 0, starts = 0, finishes = 0, completes = 0;
        // Starts as true so that the later check for false can only pass once the event has really
        // been delivered.
        var lastComplete = true;
        events.Subscribe<LevelLoad>(() => loads++);
        events.Subscribe<StartLevel>(() => starts++);
        events.Subscribe<FinishLevel>(() => finishes++);
        events.Subscribe<CompleteLevelEvent>(e => { completes++; lastComplete = e.IsWin; });
        var ui = game.Engine.Ui;

        // The subscriptions above must come first, or the load event could be missed.
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();
        Assert.Equal(1, loads);
        Assert.True(ui.IsShown("InfoLevelWindow"));
        Assert.False(ui.IsShown("BtnStartLevel"));

        Assert.True(game.Host.RunUntil(() => ui.IsShown("BtnStartLevel"), maxFrames: 60 * 10));
        Assert.True(ui.IsShown("BtnSkipLevel"));
        // The skip plays an advert and wears the shop's "AD" mark, as the restart's watch button does below.
        var adMark = LocalizationWrapper.GetLoc(Tumblers.Content.SkinsWindowBuilder.AdMarkTerm);
        Assert.Equal(adMark, ui.Find<Text>("BtnSkipLevel/AdIcon/Label")?.Value);
        Assert.True(ui.Click("BtnStartLevel"));
        game.Host.RunFrames(3);
        Assert.False(ui.IsShown("InfoLevelWindow"));

        // Three countdown texts of a second each, then the start word for half a second, after half a second's pause.
        game.Host.RunSeconds(3.8f);
        // The parts add up to 0.5 + 3 × 1 + 0.5 = 4 seconds, so the start must fall between the
        // checks at about 3.8 and 4.2 seconds.
        Assert.Equal(0, starts);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(1, starts);

        BotsFillTheQuota(game);
        Assert.Equal(1, finishes);
        // The restart panel is due about four seconds after the finish; the checks at 3.9 and 4.1
        // seconds enclose that moment.
        game.Host.RunSeconds(3.9f);
        Assert.False(ui.IsShown("RestartLevelPanel"));
        game.Host.RunSeconds(0.2f);
        Assert.True(ui.IsShown("RestartLevelPanel"));
        Assert.Equal(adMark, ui.Find<Text>("BtnRestartApply/AdIcon/Label")?.Value);

        Assert.True(ui.Click("BtnRestartClose"));
        game.Host.RunFrames(3);
        // A second click while the panel is closing must not complete the level twice; the count
        // below stays at 1.
        Assert.True(ui.Click("BtnRestartClose"));
        game.Host.RunSeconds(0.3f);
        // Completion is delayed as well: it is still missing after 0.3 seconds and has happened by
        // 0.7.
        Assert.Equal(0, completes);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(1, completes);
        Assert.False(lastComplete);
        Assert.False(ui.IsShown("LevelUI"));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_granted_restart_reopens_the_rules_window_and_leaves_the_tokens_alone_until_no_restart_is_left()
    {
        var game = StartedOnRaces();
        var events = game.Resolve<EventManager>();
        var levels = game.Resolve<LevelManager>();
        var tokens = game.Resolve<SaveManager>().GetSaveData<ResurrectionSaveData>()!;
        // A known number, so that any token spent by a restart would show up at the end.
        tokens.TokenResurrection = 3;
        int restarts = 0, completes = 0;
        events.Subscribe<RestartLevelEvent>(() => restarts++);
        events.Subscribe<CompleteLevelEvent>(() => completes++);
        var ui = game.Engine.Ui;
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();

        // Two rounds use up the restarts a level allows. The private reward handler is looked up
        // by its name as text, so renaming it breaks this test only when it runs, not when it is
        // compiled.
        for (var round = 0; round < 2; round++)
        {
            PlayToRestartOffer(game);
            // The advert service fails at once on the desktop: the bridge's reward is what restarts.
            typeof(LevelManager).GetMethod("OnRestartLevel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .Invoke(levels, null);
            game.Host.RunFrames(2);
            Assert.Equal(round + 1, restarts);
            Assert.True(ui.IsShown("InfoLevelWindow"));
            Assert.False(ui.IsShown("RestartLevelPanel"));
        }

        Assert.False(levels.CanRestartLevel);
        StartLevel(game);
        // The countdown first: a finished run takes no more finishers until the next start.
        game.Host.RunSeconds(4.5f);
        BotsFillTheQuota(game);
        // With no restart left, the level completes by itself and the offer is not shown.
        Assert.True(game.Host.RunUntil(() => completes == 1, maxFrames: 60 * 10));
        Assert.False(ui.IsShown("RestartLevelPanel"));
        Assert.Equal(3, tokens.TokenResurrection);
        // A negative amount is ignored by the setter and the earlier number stays.
        tokens.TokenResurrection = -1;
        Assert.Equal(3, tokens.TokenResurrection);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_who_goes_through_gets_confetti_sparks_the_win_sound_and_cheers_until_the_next_level_loads(bool playerCrosses)
    {
        var game = StartedOnRaces();
        // Names arrive as objects, not necessarily strings, hence the element type and the pattern
        // match further down.
        var sounds = new List<object?>();
        game.Resolve<EventManager>().Subscribe<Game_PlaySound>(e => sounds.Add(e.Name));
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();
        StartLevel(game);
        // Longer than the four-second countdown, so the race accepts finishers.
        game.Host.RunSeconds(4.5f);
        var race = Assert.Single(FindAll<RaceLevelController>(game));
        var hud = Assert.Single(FindAll<Tumblers.UI.LevelUI>(game));
        var player = race.Player!;
        var animator = player.gameObject.GetComponentInChildren<GameWorld.Characters.CharacterAnimator>()!;
        Assert.False(hud.IsCelebrating);

        // Both branches end the player's race, once as a winner and once as eliminated, so the
        // checks below can compare everything with the same flag.
        if (playerCrosses)
        {
            race.TryFinishPlayer(player);
        }
        else
        {
            BotsFillTheQuota(game);
        }

        game.Host.RunFrames(2);
        Assert.Equal(playerCrosses, race.IsPlayerWin);
        Assert.Equal(playerCrosses, hud.IsCelebrating);
        Assert.Equal(playerCrosses, hud.CelebrationBurst!.IsPlaying);
        // Looks only at the last of the two outcome sounds, because countdown and other sounds are
        // in the list too.
        Assert.Equal(playerCrosses ? "win" : "loose", sounds.FindLast(name => name is "win" or "loose"));
        Assert.Equal(playerCrosses, animator.CurrentAnimation!.animation.type == Tumblers.Content.CharacterAnimations.Win);

        if (playerCrosses)
        {
            // Still cheering while standing past the line; the next level's load takes the cheer away.
            game.Host.RunSeconds(2f);
            Assert.Equal(Tumblers.Content.CharacterAnimations.Win, animator.CurrentAnimation!.animation.type);
            // The event is sent by hand instead of loading a level. The check follows without a
            // frame in between, so the cheer has to end during Send itself.
            game.Resolve<EventManager>().Send(new LevelLoad());
            Assert.NotEqual(Tumblers.Content.CharacterAnimations.Win, animator.CurrentAnimation!.animation.type);
        }
    }

    [Fact]
    public void The_skip_is_offered_on_every_level_but_the_last()
    {
        // With one level in the session, the first level is also the last.
        var game = StartedOnRaces(1);
        var ui = game.Engine.Ui;
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();
        // The start and skip buttons appear together on other levels, so the skip's absence means
        // something only once the start button is there.
        Assert.True(game.Host.RunUntil(() => ui.IsShown("BtnStartLevel"), maxFrames: 60 * 10));
        Assert.True(game.Resolve<LevelManager>().IsLastLevel);
        Assert.False(ui.IsShown("BtnSkipLevel"));
    }

    [Theory]
    [InlineData(2048L, false)]
    [InlineData(2049L, true)]
    [InlineData(1024L, false)]
    public void Fog_is_on_only_above_2048_megabytes(long memory, bool fog) => Assert.Equal(fog, BaseLevelController.IsFogFor(memory));

    [Fact]
    public void The_dropout_show_counts_twenty_down_to_ten_then_shows_the_qualified_and_hands_over()
    {
        var game = StartedOnRaces();
        var roster = game.Resolve<CharactersManager>();
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();
        var scene = game.Engine.Scenes.GetSceneByName(GameManager.SCENE_CHAR)!;
        // The first game's crowd is smaller; this show is about twenty.
        roster.SetMaxCountChar(20);
        for (var i = 0; i < 20; i++)
        {
            roster.RegistrationBot(new StandIn(scene, i));
        }

        for (var i = 0; i < 10; i++)
        {
            roster.GetAllCharacters[i].IsDropped = true;
        }

        var events = game.Resolve<EventManager>();
        var falls = 0;
        var counts = new List<string>();
        events.Subscribe<Game_PlaySound>(s => { if ("bodyFall".Equals(s.Name)) falls++; });
        var shows = new List<DropoutController>();
        game.Engine.Scenes.FindObjectsOfType(shows);
        var show = Assert.Single(shows);
        // The show sets its first text while the event is being sent, so it can be read without
        // running a frame.
        events.Send(new CompleteLevelEvent(false));
        Assert.Equal("20 players left", show.LostText!.Value);
        Assert.True(game.Host.RunUntil(() =>
        {
            // Records a text only when it differs from the one before, so the list holds the steps
            // of the count and not one entry per frame.
            if (counts.Count == 0 || counts[^1] != show.LostText!.Value) counts.Add(show.LostText!.Value);
            return show.LostText.Value.Contains("qualified", StringComparison.Ordinal);
        }, maxFrames: 60 * 10));
        Assert.Equal(10, falls);
        Assert.Equal("10 qualified", show.LostText.Value);
        // Eleven texts from \"20 players left\" down to \"10 players left\", plus \"10
        // qualified\", make twelve.
        Assert.Equal(12, counts.Count);
        Assert.Equal("10 players left", counts[^2]);
        // The result stays on screen for a while before the show hands over and the session counts
        // as lost.
        game.Host.RunSeconds(1.6f);
        Assert.True(game.Resolve<LevelManager>().IsSessionLose);
    }

    [Fact]
    public void A_won_last_level_has_no_dropout_show()
    {
        var game = StartedOnRaces(1);
        game.Resolve<GameManager>().StartSession();
        game.WaitForLevel();
        var shows = new List<DropoutController>();
        game.Engine.Scenes.FindObjectsOfType(shows);
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(true));
        game.Host.RunFrames(2);
        Assert.False(Assert.Single(shows).IsShowing);
    }

    // A played game before, so the series need not open on the first-game race. Every series opens on a
    // real race course.
    private static TestGame StartedOnRaces(int countLevelInSession = 3)
    {
        var game = FlowGame.Start(FlowGame.SmallCatalogue(countLevelInSession));
        // Has to be set before the session starts, since the choice of the opening level depends
        // on it.
        game.Resolve<Tumblers.Analytics.AnalyticDataManager>().CountLevel = 1;
        return game;
    }

    /// <summary>
    /// Bots cross the finish line one after another until the quota is full, ahead of the player, who is
    /// eliminated; a real crowd would take a minute of running to do the same.
    /// </summary>
    private static void BotsFillTheQuota(TestGame game)
    {
        var races = new List<RaceLevelController>();
        game.Engine.Scenes.FindObjectsOfType(races);
        var race = Assert.Single(races);
        foreach (var character in game.Resolve<CharactersManager>().GetActiveCharacters)
        {
            // The finish is checked again before each bot, so the loop stops adding finishers as
            // soon as the quota is full. The countdown must be over before this helper is called.
            if (!character.IsPlayer && !race.IsGameFinish)
            {
                race.TryFinishPlayer(character.Char);
            }
        }

        // Fails here if there were too few active bots to fill the quota, rather than later in a
        // wait that runs out.
        Assert.True(race.IsGameFinish);
        Assert.False(race.IsPlayerWin);
    }

    /// <summary>
    /// Returns shortly after the click, with the countdown still running; callers that need the
    /// race itself run another 4.5 seconds.
    /// </summary>
    private static void StartLevel(TestGame game)
    {
        var ui = game.Engine.Ui;
        Assert.True(game.Host.RunUntil(() => ui.IsShown("BtnStartLevel"), maxFrames: 60 * 10));
        Assert.True(ui.Click("BtnStartLevel"));
        game.Host.RunFrames(3);
    }

    private static List<T> FindAll<T>(TestGame game) where T : Component
    {
        var found = new List<T>();
        game.Engine.Scenes.FindObjectsOfType(found);
        return found;
    }

    /// <summary>
    /// Leaves the restart panel open and unanswered. The level must be showing its rules window
    /// when this is called, which is also the state after a granted restart, so it can be called
    /// round after round.
    /// </summary>
    private static void PlayToRestartOffer(TestGame game)
    {
        StartLevel(game);
        game.Host.RunSeconds(4.5f);
        BotsFillTheQuota(game);
        Assert.True(game.Host.RunUntil(() => game.Engine.Ui.IsShown("RestartLevelPanel"), maxFrames: 60 * 10));
    }

    /// <summary>
    /// The least a roster entry needs: a named, empty object in the given scene that can be placed,
    /// turned and switched on or off. It has no rigidbody, so physics does not move it.
    /// </summary>
    private sealed class StandIn : ICharacter
    {
        public StandIn(Scene scene, int index) => gameObject = new GameObject("StandIn" + index, scene);

        public GameObject gameObject { get; }

        public Rigidbody? Rigidbody => null;

        public void SetPosition(Vector3 position) => gameObject.Transform.Position = position;

        public void SetActive(bool isActive) => gameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => gameObject.Transform.Forward = direction;
    }
}
