/*
 * Lets the autoplay driver play whole sessions on a headless TestGame with a small level
 * catalogue, then checks its report against the game's own state. A test builds the game, may
 * prepare quests, prizes or a player who stands still, starts the driver and steps the host until
 * IsDone. The report is compared with the wallet, the saved JSON, the log and the screen shown at
 * the end. Two tests look at the run while it is going on: one at the cameras during a race, one
 * at how long buttons stay up before they are pressed. The helpers at the end build the game and
 * driver and dig the saved money out of the store.
 */
using System.Numerics;
using System.Text.Json;
using Tumblers.Autoplay;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Sdk;
using Tumblers.Save;
using Tumblers.Tests.Platform.Flow;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Autoplay;

public sealed class AutoplayTests
{
    /// <summary>Generous: a real race lasts about a minute of game time.</summary>
    private const int MaxFrames = 60 * 60 * 15;

    [Fact]
    public void Autoplayed_sessions_end_one_after_another_and_the_report_agrees_with_the_saved_wallet()
    {
        using var capture = Log.Capture();
        var game = Game(FlowGame.SmallCatalogue(countLevelInSession: 2));
        var driver = Driver(game, sessions: 3);

        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: MaxFrames));
        game.Host.RunFrames(3);

        var sessions = driver.Report.Sessions;
        Assert.Equal(3, sessions.Count);
        Assert.Equal(3, driver.Report.CompletedSessions);
        Assert.Equal(0, sessions[0].SoftMoneyBefore);
        for (var i = 0; i < sessions.Count; i++)
        {
            var session = sessions[i];
            Assert.Contains(session.Result, new[] { LevelManager.StatusSession.Win, LevelManager.StatusSession.Lose });
            Assert.NotEmpty(session.Levels);
            // A session goes on only after a qualified level, so a failed one can stand only in
            // last place, and there it decides the result.
            Assert.All(session.Levels[..^1], level => Assert.True(level.Qualified));
            Assert.Equal(session.Result == LevelManager.StatusSession.Win, session.Levels[^1].Qualified);
            // Only a win fixes the number of levels, at the two per session set above. A lost
            // session may end at either level, so its count is left open.
            Assert.Equal(session.Result == LevelManager.StatusSession.Win ? 2 : session.Levels.Count, session.Levels.Count);
            // A missing place fails the pattern just as zero does, so an unqualified level must
            // have no positive place.
            Assert.All(session.Levels, level => Assert.Equal(level.Qualified, level.PlayerPlace is > 0));
            Assert.True(session.SoftMoneyAfter >= session.SoftMoneyBefore);
            // AfterSession counts the sessions already finished, so a collection marked 1 lies
            // between sessions[0] and sessions[1]. The earlier closing balance plus those amounts
            // must give the next opening balance, which shows that no income goes unreported.
            if (i > 0)
            {
                // What the menu paid between the two sessions (quests, prizes) is in the report too.
                var collected = driver.Report.Collected.Where(item => item.AfterSession == i).Sum(item => item.SoftMoney);
                Assert.Equal(sessions[i - 1].SoftMoneyAfter + collected, session.SoftMoneyBefore);
                Assert.Equal(sessions[i - 1].BonusProgressAfter, session.BonusProgressBefore);
            }
        }

        // The first level is a real race: the crowd and quota of the catalogue, about a minute of running.
        var race = sessions[0].Levels[0];
        Assert.Equal((LevelManager.FirstGameLevel, TypeLevel.Race, 10, 6), (race.Id, race.Kind, race.Characters, race.Quota));
        Assert.InRange(race.SimulatedSeconds, 5, 600);

        var wallet = game.Resolve<EconomyManager>().SoftMoney;
        Assert.Equal(wallet, sessions[^1].SoftMoneyAfter);
        // The report, the live wallet and the stored save have to agree, so money that was paid
        // but not saved would show up here.
        Assert.Equal(wallet, SavedSoftMoney(game));
        // Offline, the advert sheet cannot be fetched; nothing else may go wrong.
        Assert.All(capture.Messages(LogLevel.Error), message => Assert.StartsWith("Cant load online", message, StringComparison.Ordinal));
        Assert.DoesNotContain(capture.Entries, entry => entry.Level == LogLevel.Exception);

        // The JSON is read back by its own names: properties in camel case, the level id and kind
        // as strings.
        using var json = JsonDocument.Parse(driver.Report.ToJson());
        var first = json.RootElement.GetProperty("sessions")[0];
        Assert.Equal(sessions[0].SoftMoneyAfter, first.GetProperty("softMoneyAfter").GetInt32());
        Assert.Equal("3", first.GetProperty("levels")[0].GetProperty("id").GetString());
        Assert.Equal("Race", first.GetProperty("levels")[0].GetProperty("kind").GetString());
        Assert.False(first.GetProperty("levels")[0].GetProperty("left").GetBoolean());
    }

    [Fact]
    public void Before_a_session_the_autoplay_takes_the_prize_shown_the_vip_coins_and_a_completed_quest_and_reports_them()
    {
        var game = Game(FlowGame.SmallCatalogue(countLevelInSession: 1));
        var quests = game.Resolve<Tumblers.DailyQuests.DailyQuestsManager>();
        var quest = quests.GetDailyQuests()[0];
        var info = game.Resolve<Tumblers.DailyQuests.DailyQuestsConfig>().GetDailyQuestInfo(quest.Id)!;
        // Raising the count to the number the quest asks for completes it without playing, so the
        // driver can collect it.
        quest.Count = info.CountAction;
        game.Resolve<Tumblers.BattlePass.BattlePassManager>().AddPoint(100);
        game.Resolve<VipManager>().TryBuyVip();
        game.Resolve<EventManager>().Send(new OpenVipRewardPopUp());
        var driver = Driver(game, sessions: 1);

        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: MaxFrames));

        var reward = info.Rewards.Rewards[0].Count;
        // The list is compared in order: prize, VIP coins, quest. The last argument is 0 because
        // all three come before the first session. The prize entry itself carries 0 soft money,
        // although its 100 is part of the opening balance checked below.
        Assert.Equal(
            [new AutoplayCollection("prize", "SoftMoney 100", 0, 0), new AutoplayCollection("vip", "daily", VipManager.DailyRewardSoftMoney, 0), new AutoplayCollection("quest", quest.Id, reward, 0)],
            driver.Report.Collected);
        Assert.True(quest.IsGet);
        Assert.Equal(100 + VipManager.DailyRewardSoftMoney + reward, driver.Report.Sessions[0].SoftMoneyBefore);
        using var json = JsonDocument.Parse(driver.Report.ToJson());
        Assert.Equal("quest", json.RootElement.GetProperty("collected")[2].GetProperty("kind").GetString());
    }

    [Fact]
    public void A_race_whose_quota_can_never_fill_is_left_at_the_time_limit_and_the_session_is_lost_unpaid()
    {
        using var capture = Log.Capture();
        var levels = FlowGame.SmallCatalogue(countLevelInSession: 1);
        // Ten characters and ten to qualify: without the player the bots can never fill the quota.
        levels.LevelSeriesInfos.Find(entry => entry.IdLevel == LevelManager.FirstGameLevel)!.CharactersPassing = 10;
        var game = Game(levels);
        // With the player standing still, nine bots are left for ten places, so the race can end
        // only through the driver's time limit.
        StandStill(game);
        var driver = new AutoplayDriver(game.Engine, () => game.Game.Container) { Sessions = 1, LevelTimeLimit = 90 };
        driver.Start();

        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: MaxFrames));

        var session = Assert.Single(driver.Report.Sessions);
        Assert.Equal(LevelManager.StatusSession.Lose, session.Result);
        var level = Assert.Single(session.Levels);
        Assert.True(level.Left);
        Assert.False(level.Qualified);
        // The limit is 90 s; the two extra seconds allow for the time between reaching it and the
        // recorded end.
        Assert.InRange(level.SimulatedSeconds, 90, 92);
        Assert.True(game.Resolve<LevelManager>().IsLeaveLevel);
        // Equal balances before and after show that leaving pays nothing.
        Assert.Equal(session.SoftMoneyBefore, session.SoftMoneyAfter);
        Assert.Equal(session.SoftMoneyAfter, SavedSoftMoney(game));
        Assert.True(capture.Contains(LogLevel.Warning, "Autoplay: level 3 ran 90 s without an end; the player leaves it"));
        // The play button on screen shows that the driver brought the game back to the menu.
        Assert.True(game.Engine.Ui.IsShown(AutoplayDriver.PlayButton));
    }

    /// <summary>
    /// Declining ends the level at the first offer. Accepting gives two restarts, after which the
    /// session is lost all the same because the player still does not move.
    /// </summary>
    [Theory]
    [InlineData(RestartChoice.Decline, 0)]
    [InlineData(RestartChoice.Accept, 2)]
    public void A_player_who_never_finishes_is_offered_restarts_and_the_choice_is_taken(RestartChoice choice, int restarts)
    {
        var game = Game(FlowGame.SmallCatalogue(countLevelInSession: 1));
        StandStill(game);
        var driver = Driver(game, sessions: 1, choice);

        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: MaxFrames));

        var session = Assert.Single(driver.Report.Sessions);
        Assert.Equal(LevelManager.StatusSession.Lose, session.Result);
        var level = Assert.Single(session.Levels);
        Assert.False(level.Qualified);
        Assert.Null(level.PlayerPlace);
        Assert.Equal(restarts, level.Restarts);
        Assert.True(game.Engine.Ui.IsShown(AutoplayDriver.PlayButton));
    }

    [Fact]
    public void A_map_session_opens_the_map_plays_the_cards_level_alone_and_comes_back_to_the_menu()
    {
        var game = Game(FlowGame.SmallCatalogue());
        var flow = game.Resolve<GameManager>();
        var modes = new List<GameManager.GameMode>();
        // The mode is noted at each level load, so the single entry checked below shows both that
        // the mode was SoloMap and that just one level was loaded.
        game.Resolve<EventManager>().Subscribe<LevelLoad>(() => modes.Add(flow.CurrentGameMode));
        var driver = new AutoplayDriver(game.Engine, () => game.Game.Container) { Sessions = 1, MapLevel = FlowGame.Crown };
        driver.Start();

        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: MaxFrames));

        var session = Assert.Single(driver.Report.Sessions);
        var level = Assert.Single(session.Levels);
        Assert.Equal(FlowGame.Crown, level.Id);
        Assert.Equal([GameManager.GameMode.SoloMap], modes);
        Assert.Contains(session.Result, new[] { LevelManager.StatusSession.Win, LevelManager.StatusSession.Lose });
        Assert.True(game.Engine.Ui.IsShown(AutoplayDriver.PlayButton));
    }

    [Fact]
    public void A_map_level_without_a_card_stops_the_autoplay_with_an_error()
    {
        using var capture = Log.Capture();
        var game = Game(FlowGame.SmallCatalogue());
        var driver = new AutoplayDriver(game.Engine, () => game.Game.Container) { Sessions = 1, MapLevel = "99" };
        driver.Start();

        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: 600));

        // The driver counts as done even though no session was played, so a caller waiting on
        // IsDone does not hang on a wrong level id.
        Assert.Empty(driver.Report.Sessions);
        Assert.True(capture.Contains(LogLevel.Error, "Autoplay: the map has no card for level 99"));
    }

    [Fact]
    public void While_a_race_runs_the_picture_is_the_follow_camera_behind_the_player()
    {
        var game = Game(FlowGame.SmallCatalogue(countLevelInSession: 1));
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        // The driver is started but not waited for: the host stops at the level start, and one
        // second later the race is still on while the cameras are examined.
        Driver(game, sessions: 1);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 60));
        game.Host.RunSeconds(1f);

        var cameras = new List<Tumblers.Platform.Rendering.Camera>();
        game.Engine.Scenes.FindObjectsOfType(cameras);
        var follow = Assert.Single(cameras, camera => camera.GameObject.GetComponent<CameraController>() is not null);
        Assert.True(follow.IsActiveAndEnabled);
        // Behind the player, looking down the course: the finish lies ahead of the camera.
        var lines = new List<FinishLine>();
        game.Engine.Scenes.FindObjectsOfType(lines);
        var finish = Assert.Single(lines).Transform.Position;
        var ahead = finish - follow.Transform.Position;
        // Height is set to zero first, so the camera's downward tilt does not count. For unit
        // vectors the dot product is the cosine of the angle, and above 0.9 means within about 26
        // degrees of the finish.
        Assert.True(Vector3.Dot(Vector3.Normalize(ahead with { Y = 0f }), Vector3.Normalize(follow.Transform.Forward with { Y = 0f })) > 0.9f,
            $"the camera looks along {follow.Transform.Forward}, the finish lies along {ahead}");
        // Cameras draw in order of depth: the last one on the screen is the picture.
        Assert.All(cameras, camera =>
        {
            // The follow camera itself, disabled cameras and those drawing into a texture are left
            // out, since they do not compete for the screen.
            if (camera != follow && camera.IsActiveAndEnabled && camera.TargetTexture is null)
            {
                Assert.True(camera.Depth < follow.Depth, $"{camera.GameObject.Name} draws over the follow camera");
            }
        });
    }

    [Fact]
    public void With_a_beat_each_button_stays_shown_that_long_before_it_is_pressed()
    {
        var game = Game(FlowGame.SmallCatalogue(countLevelInSession: 1));
        var driver = new AutoplayDriver(game.Engine, () => game.Game.Container) { Sessions = 1, PressBeatSeconds = 1.5 };
        var clock = game.Engine.Clock;
        var ui = game.Engine.Ui;
        var levels = game.Resolve<LevelManager>();
        // Minus one stands for "not pressed yet", because clock times are never negative; the wait
        // further down ends once the value reaches zero or more.
        var startPressedAt = -1.0;
        game.Resolve<EventManager>().Subscribe<LevelReady>(() => startPressedAt = clock.UnscaledTime);
        // The menu has to be up before the driver starts, so that the beat of the play button can
        // be measured from the next line on.
        Assert.True(game.Host.RunUntil(() => ui.IsShown(AutoplayDriver.PlayButton), maxFrames: 600));
        driver.Start();

        var playShownAt = clock.UnscaledTime;
        Assert.True(game.Host.RunUntil(() => levels.IsSessionStart, maxFrames: 600));
        // The press may not come before the 1.5 s beat is over; the extra 0.1 s covers the frames
        // in which it is noticed.
        Assert.InRange(clock.UnscaledTime - playShownAt, 1.5, 1.6);

        // The rules window opens under the loading screen; its beat counts once nothing covers its start.
        Assert.True(game.Host.RunUntil(() => ui.IsShown(AutoplayDriver.StartLevelButton), maxFrames: 60 * 60));
        // The button is already shown but still covered. Timing from this moment would include the
        // loading screen, so the measurement starts only at the uncovering below.
        Assert.False(ui.IsUncovered(AutoplayDriver.StartLevelButton));
        Assert.True(game.Host.RunUntil(() => ui.IsUncovered(AutoplayDriver.StartLevelButton), maxFrames: 60 * 60));
        var startShownAt = clock.UnscaledTime;
        Assert.True(game.Host.RunUntil(() => startPressedAt >= 0, maxFrames: 600));
        Assert.InRange(startPressedAt - startShownAt, 1.5, 1.6);
        Assert.True(game.Host.RunUntil(() => driver.IsDone, maxFrames: MaxFrames));
    }

    private static TestGame Game(LevelConfig levels)
    {
        var settings = Tumblers.Content.GameSettings.Create();
        settings.LevelConfig = levels;
        // The fixed seed makes the runs repeatable, and the Instant settings are given to the
        // desktop SDK in place of its default.
        return TestGame.Started(settings: settings, sdk: engine => new DesktopPublisherSdk(engine, DesktopSdkSettings.Instant), seed: 11);
    }

    /// <summary>
    /// Returns a driver that is already started, so a test must finish its preparations first.
    /// Tests that need a time limit, a map level or a beat build their own driver.
    /// </summary>
    private static AutoplayDriver Driver(TestGame game, int sessions, RestartChoice restarts = RestartChoice.Decline)
    {
        // The container is passed as a function, so the driver asks for it when needed instead of
        // holding the one present now.
        var driver = new AutoplayDriver(game.Engine, () => game.Game.Container) { Sessions = sessions, Restarts = restarts };
        driver.Start();
        return driver;
    }

    /// <summary>The player's guide is switched off as soon as each run starts, so the bots fill the quota.</summary>
    private static void StandStill(TestGame game)
    {
        var roster = game.Resolve<CharactersManager>();
        // Subscribing as Post runs this after the ordinary StartLevel handlers, so a guide they
        // attach or enable is already there to be switched off. It acts at every level start,
        // which covers restarts too.
        game.Resolve<EventManager>().Subscribe<StartLevel>(
            () =>
            {
                // The pattern matches only when there is a player and it has a BotController;
                // otherwise nothing is done.
                if (roster.Player?.Char.gameObject.GetComponent<BotController>() is { } guide)
                {
                    guide.Enabled = false;
                }
            },
            SubscribeTypeEnum.Post);
    }

    /// <summary>
    /// Reads the balance from the stored save instead of the live wallet, and throws when the save
    /// holds no such number, so a missing value cannot pass for zero.
    /// </summary>
    private static int SavedSoftMoney(TestGame game)
    {
        using var saved = JsonDocument.Parse(game.Store.GetString(SaveManager.MainEntry));
        // The stored format names the record's private field.
        return Find(saved.RootElement, "_softMoney") ?? throw new InvalidOperationException("no soft money saved");
    }

    /// <summary>
    /// Searches depth first and returns the first number stored under the name, or null if there is
    /// none. With the name "_softMoney", {"a":{"_softMoney":5}} gives 5: "a" does not match, so the
    /// search goes down into its value.
    /// </summary>
    private static int? Find(JsonElement element, string name)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // A matching name with a value that is not a number does not end the search;
                    // the value is searched like any other.
                    if (property.Name == name && property.Value.ValueKind == JsonValueKind.Number)
                    {
                        return property.Value.GetInt32();
                    }

                    if (Find(property.Value, name) is { } found)
                    {
                        return found;
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    if (Find(item, name) is { } found)
                    {
                        return found;
                    }
                }

                break;
            // The save nests JSON as text inside strings, so a string starting with a brace or
            // bracket is parsed and searched in turn, and must therefore be valid JSON. Shorter
            // strings and plain text fall through to null.
            case JsonValueKind.String when element.GetString() is { Length: > 1 } text && text[0] is '{' or '[':
                using (var inner = JsonDocument.Parse(text))
                {
                    return Find(inner.RootElement, name);
                }
        }

        // Reached by plain values and by objects or arrays without a match; the caller then goes
        // on with its next property or item.
        return null;
    }
}
