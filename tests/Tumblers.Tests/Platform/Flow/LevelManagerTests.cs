/*
 * Checks the rules LevelManager keeps for a session: which levels are drawn, how wins, losses,
 * skips and restarts move it on, and what is paid at the end. Most tests call the manager directly
 * and set the player's place with game.Place before WinLevel, so no course has to be played.
 * Outcomes are read from events, from the manager's own state and from the EconomyManager wallet.
 * A running session blocks the next StartSession, so tests that need several end each one with
 * LoseLevel as a leave. Expected numbers come either from LevelCatalogue or from the small
 * catalogue of FlowGame.
 */
using System.Text.Json;
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Skins;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Flow;

public sealed class LevelManagerTests
{
    [Fact]
    public void A_first_series_opens_on_the_first_game_level_and_every_series_fills_its_rounds_with_distinct_courses()
    {
        var game = FlowGame.Start(LevelCatalogue.Create());
        var levels = game.Resolve<LevelManager>();
        var catalogue = LevelCatalogue.Create();

        // Levels are drawn, so one session proves little; 25 of them give a wrong draw many
        // chances to show.
        for (var session = 0; session < 25; session++)
        {
            Assert.True(levels.StartSession());
            // Only the very first series is pinned to a known opening level; later ones may open
            // on another level of the first round.
            if (session == 0)
            {
                Assert.Equal(LevelManager.FirstGameLevel, levels.CurLevel);
                Assert.Equal(60, levels.MaxCountCharSeries);
            }

            // Every round has its own kind, so never the same course twice.
            var series = levels.CurLevels;
            Assert.Equal(catalogue.CountLevelInSession, series.Count);
            Assert.Equal(series.Count, series.Select(id => levels.GetLevelInfo(id)!.TypeLevel).Distinct().Count());
            for (var position = 0; position < series.Count; position++)
            {
                // A level may stand only in a round the catalogue lists it for: NumberQueue is
                // zero-based and equals the index in the series.
                Assert.Contains(catalogue.LevelSeriesInfos, entry => entry.IdLevel == series[position] && entry.NumberQueue == position);
            }

            // Ends the session so that the next StartSession is accepted.
            levels.LoseLevel(isLeave: true);
        }
    }

    /// <summary>
    /// Same rule as above on the small catalogue: three levels, three different kinds, whatever the
    /// draw.
    /// </summary>
    [Fact]
    public void Every_series_holds_one_level_of_each_kind_when_the_catalogue_has_kinds_enough()
    {
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();

        for (var session = 0; session < 25; session++)
        {
            Assert.True(levels.StartSession());
            var kinds = levels.CurLevels.Select(id => levels.GetLevelInfo(id)!.TypeLevel).ToList();
            Assert.Equal(3, kinds.Count);
            Assert.Equal(kinds.Count, kinds.Distinct().Count());
            levels.LoseLevel(isLeave: true);
        }
    }

    /// <summary>
    /// Reads the catalogue data alone, without a game. The number passing one round has to be the
    /// number entering the next, starting at 60 and ending at 1.
    /// </summary>
    [Fact]
    public void The_catalogue_thins_sixty_characters_down_to_one_winner_round_by_round()
    {
        var catalogue = LevelCatalogue.Create();
        var crowd = catalogue.MaxCountChar;
        Assert.Equal(60, crowd);
        for (var position = 0; position < catalogue.CountLevelInSession; position++)
        {
            var round = catalogue.LevelSeriesInfos.Where(entry => entry.NumberQueue == position).ToList();
            Assert.NotEmpty(round);
            // Any entry of a round may be the one drawn, so they must all agree on how many enter
            // and how many pass; otherwise the next round would not fit.
            Assert.All(round, entry => Assert.Equal(crowd, entry.MaxChar));
            var passing = round[0].CharactersPassing;
            Assert.All(round, entry => Assert.Equal(passing, entry.CharactersPassing));
            // At least one character passes and at least one drops out in each round.
            Assert.InRange(passing, 1, crowd - 1);
            crowd = passing;
        }

        Assert.Equal(1, crowd);
        // Series entries refer to the common records by IdLevel, so an entry without such a record
        // would leave a drawn level without its details, such as ScenePath.
        Assert.All(catalogue.LevelSeriesInfos, entry => Assert.NotNull(catalogue.CommonLevelInfos.Find(info => info.IdLevel == entry.IdLevel)));
        Assert.Equal("RollingHills", catalogue.CommonLevelInfos.Find(info => info.IdLevel == LevelManager.FirstGameLevel)!.ScenePath);
    }

    /// <summary>
    /// An id and a course name lead to the same level, and the name may be typed in lower case. An
    /// unknown name or an empty string gives null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("3", "3")]
    [InlineData("RollingHills", "3")]
    [InlineData("fruitfrenzy", "7")]
    [InlineData("6", "6")]
    [InlineData("CrownCastle", null)]
    [InlineData("", null)]
    public void A_level_is_found_by_its_id_or_its_course_name(string idOrCourse, string? id)
    {
        var game = FlowGame.Start(LevelCatalogue.Create());

        Assert.Equal(id, game.Resolve<LevelManager>().FindLevel(idOrCourse)?.IdLevel);
    }

    /// <summary>
    /// The first position has two levels here. Session one plays the first game level and session
    /// two the windmill; session three finds both used, so the list starts over with only the newly
    /// drawn one.
    /// </summary>
    [Fact]
    public void A_position_plays_its_unused_levels_first_and_starts_its_round_again_once_all_were_played()
    {
        var store = new MemoryKeyValueStore();
        var game = FlowGame.Start(store: store);
        var levels = game.Resolve<LevelManager>();
        // Fetched once before any session and read again after each, so the checks below rely on
        // the manager changing this same object.
        var used = game.Resolve<SaveManager>().GetSaveData<LevelSaveData>()!.LevelUseds;

        levels.StartSession();
        var first = levels.CurLevels.ToList();
        levels.LoseLevel(isLeave: true);
        levels.StartSession();
        var second = levels.CurLevels.ToList();
        levels.LoseLevel(isLeave: true);

        Assert.Equal(LevelManager.FirstGameLevel, first[0]);
        Assert.Equal(FlowGame.Windmill, second[0]);
        Assert.Equal([LevelManager.FirstGameLevel, FlowGame.Windmill], used[0]);

        levels.StartSession();
        Assert.Equal([levels.CurLevel], used[0]);

        // The save reaches the store during a step, so reading it before this would miss the last
        // change.
        game.Host.Step();
        // The container keeps each record as a string that is JSON in its own right, which is why
        // it is parsed a second time below.
        var container = JsonDocument.Parse(store.GetString(SaveManager.LocalEntry)).RootElement.GetProperty("SaveDatas");
        var record = JsonDocument.Parse(container.GetProperty("LevelSaveData").GetString()!).RootElement;
        Assert.Equal(levels.CurLevel, record.GetProperty("LevelUseds").GetProperty("0")[0].GetString());
    }

    [Fact]
    public void Winning_every_level_wins_the_session_and_pays_each_level_by_its_place_with_bonus_skin_progress()
    {
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();
        var wallet = game.Resolve<EconomyManager>();
        var skins = game.Resolve<SkinsManager>();
        var won = 0;
        var completed = new List<bool>();
        game.Resolve<EventManager>().Subscribe<SessionWinEvent>(() => won++);
        game.Resolve<EventManager>().Subscribe<SessionCompleteEvent>(e => completed.Add(e.IsWin));

        levels.StartSession();
        // Places count from zero: 0 pays 50, 1 pays 30 and 5 pays 10, so the wallet ends at 90.
        foreach (var place in new[] { 0, 1, 5 })
        {
            // The place has to be set first, because WinLevel takes the level's result from it.
            game.Place(place);
            levels.WinLevel();
        }

        Assert.Equal(LevelManager.StatusSession.Win, levels.Status);
        Assert.Equal(3, levels.LevelNumber);
        Assert.Equal(1, won);
        Assert.Equal([true], completed);
        // Single also checks that each level carries exactly one soft money reward.
        var soft = levels.GetFinalRewards().Select(r => r.Rewards.Single(x => x.Type == TypeReward.SoftMoney).Count);
        Assert.Equal([50, 30, 10], soft);
        Assert.Equal(90, wallet.SoftMoney);
        // The extra money stays at zero because a bonus skin was there to take the progress
        // instead.
        Assert.Equal(0, levels.CountAddicationSoft);
        Assert.NotNull(skins.BonusSkin);
        Assert.True(skins.BonusSkin!.CurProgress > 0f);

        // A crown round shows one background whatever the place; the others show the place's.
        var third = levels.GetLevelInfo(levels.WinLevels[2])!.TypeAwards == TypeAwards.WinLose ? "First" : "Other";
        Assert.Equal(["First", "Second", third], levels.GetImagesLevel().Select(image => image.Back));
        Assert.Null(levels.GetLevelFallLevel());
    }

    /// <summary>
    /// Losing still pays for the levels passed before: second place gives 30 and third gives 10,
    /// together 40. LevelNumber is 3 because it includes the level that was lost.
    /// </summary>
    [Fact]
    public void Losing_the_third_level_pays_the_two_passed_levels_and_counts_the_lost_one()
    {
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();

        levels.StartSession();
        game.Place(1);
        levels.WinLevel();
        game.Place(2);
        levels.WinLevel();
        levels.LoseLevel();

        Assert.True(levels.IsSessionLose);
        Assert.Equal(3, levels.LevelNumber);
        Assert.Equal(40, game.Resolve<EconomyManager>().SoftMoney);
        Assert.Equal("LoseBack", levels.GetLevelFallLevel()!.Back);
    }

    /// <summary>
    /// With no level passed there are no final rewards, so the consolation is either progress on a
    /// bonus skin or, when no skin is left, the fixed extra money; never both.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, FlowGame.AddicationSoft)]
    public void A_player_eliminated_in_the_first_level_gets_only_the_bonus_skin_step_or_the_extra_money(bool skinsLeft, int money)
    {
        // More skins than the shop's timed slots take, so one is left to be the bonus.
        var skins = skinsLeft
            ? EconomyRig.Catalogue(("Bee", TypeRaritySkin.Rare), ("Frog", TypeRaritySkin.Rare), ("Cat", TypeRaritySkin.Epic), ("Owl", TypeRaritySkin.Common), ("Fox", TypeRaritySkin.Legendary))
            : EconomyRig.Catalogue();
        var game = FlowGame.Start(skins: skins);
        var levels = game.Resolve<LevelManager>();

        levels.StartSession();
        levels.LoseLevel();

        Assert.Empty(levels.GetFinalRewards());
        Assert.Equal(money, game.Resolve<EconomyManager>().SoftMoney);
        Assert.Equal(money, levels.CountAddicationSoft);
        Assert.Equal(skinsLeft, game.Resolve<SkinsManager>().BonusSkin is not null);
    }

    [Fact]
    public void Leaving_a_level_loses_the_session_and_pays_nothing()
    {
        // The skin catalogue is empty on purpose. That is the case in which an eliminated player
        // gets extra money, so a zero wallet shows that leaving earns neither this nor the 50 for
        // the level already won.
        var game = FlowGame.Start(skins: EconomyRig.Catalogue());
        var levels = game.Resolve<LevelManager>();

        levels.StartSession();
        game.Place(0);
        levels.WinLevel();
        levels.LoseLevel(isLeave: true);

        Assert.True(levels.IsSessionLose);
        Assert.True(levels.IsLeaveLevel);
        Assert.Equal(0, game.Resolve<EconomyManager>().SoftMoney);
    }

    /// <summary>
    /// Two skips use up the first two of three levels and record them as won. The third call
    /// returns false and changes nothing: the session keeps running on the last level.
    /// </summary>
    [Fact]
    public void A_skipped_level_counts_as_a_first_place_and_the_last_level_cannot_be_skipped()
    {
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();
        var skips = 0;
        game.Resolve<EventManager>().Subscribe<SkipLevelEvent>(() => skips++);
        levels.StartSession();
        var series = levels.CurLevels.ToList();

        Assert.True(levels.TrySkinLevel());
        Assert.True(levels.TrySkinLevel());
        Assert.False(levels.TrySkinLevel());

        Assert.Equal(2, skips);
        Assert.Equal(series[2], levels.CurLevel);
        Assert.Equal(series.Take(2), levels.WinLevels);
        Assert.True(levels.IsSessionStart);
    }

    /// <summary>
    /// The places 0, 0 and 1 earn 50 + 50 + 30 = 130, and the doubling adds that sum again. The
    /// second call neither raises the event nor pays.
    /// </summary>
    [Fact]
    public void The_doubling_advert_pays_the_levels_soft_money_once_more_and_only_once()
    {
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();
        var doubled = new List<int>();
        game.Resolve<EventManager>().Subscribe<DoublingRewardEvent>(e => doubled.Add(e.SoftAdditional));
        levels.StartSession();
        game.Place(0);
        levels.WinLevel();
        game.Place(0);
        levels.WinLevel();
        game.Place(1);
        levels.WinLevel();
        // Taken after the third win, when the normal payout is already in the wallet, so the
        // difference is the doubling alone.
        var before = game.Resolve<EconomyManager>().SoftMoney;

        levels.OnCompliteMagnifierReward();
        levels.OnCompliteMagnifierReward();

        Assert.Equal([130], doubled);
        Assert.Equal(before + 130, game.Resolve<EconomyManager>().SoftMoney);
    }

    [Fact]
    public void Restarts_are_granted_by_the_advert_until_the_level_has_used_its_two()
    {
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();
        var flow = game.Resolve<GameManager>();
        var restarts = 0;
        var refused = 0;
        game.Resolve<EventManager>().Subscribe<RestartLevelEvent>(() => restarts++);
        levels.StartSession();

        for (var i = 0; i < 2; i++)
        {
            // Raised by hand so that the check after the restart can see it being lowered again.
            flow.IsLevelLoadComplete = true;
            levels.RestartLevel(() => refused++);
            // The restart comes only after the advert has been rewarded some frames later, not
            // within the call.
            Assert.True(game.Host.RunUntil(() => restarts == i + 1, maxFrames: 60 * 10));
            Assert.False(flow.IsLevelLoadComplete);

            // The SDK takes one rewarded advert per five seconds.
            game.Host.RunSeconds(5.5f);
        }

        // Cleared so that the count below belongs to the third request alone.
        refused = 0;
        levels.RestartLevel(() => refused++);
        // Runs past the five-second advert limit, so a third restart would have had time to
        // arrive.
        game.Host.RunSeconds(6f);

        Assert.Equal(2, restarts);
        Assert.Equal(1, refused);
        Assert.False(levels.CanRestartLevel);
    }

    /// <summary>
    /// The recording SDK lets the test send the reward itself, twice for one advert. The second
    /// report must not restart again.
    /// </summary>
    [Fact]
    public void One_restart_advert_restarts_the_level_once_however_often_the_sdk_reports_its_reward()
    {
        var sdk = new Tumblers.Tests.Support.RecordingPublisherSdk();
        var settings = GameSettings.Create();
        settings.LevelConfig = FlowGame.SmallCatalogue();
        // Built through TestGame.Started because the SDK has to be supplied at start; the small
        // catalogue therefore goes in through the settings.
        var game = TestGame.Started(settings: settings, sdk: _ => sdk);
        var levels = game.Resolve<LevelManager>();
        var restarts = 0;
        game.Resolve<EventManager>().Subscribe<RestartLevelEvent>(() => restarts++);
        levels.StartSession();
        game.Resolve<GameManager>().IsLevelLoadComplete = true;

        levels.RestartLevel(null);
        sdk.Answer(EconomyRig.Reward);
        sdk.Answer(EconomyRig.Reward);
        game.Host.RunFrames(10);

        Assert.Equal(1, restarts);
        // One of the two allowed restarts is left, so the repeated reward did not use it up
        // either.
        Assert.True(levels.CanRestartLevel);
    }

    /// <summary>
    /// Asking too early, before the start or during play, gives an empty list and an error instead
    /// of an exception. The second StartSession produces the third message.
    /// </summary>
    [Fact]
    public void Session_results_are_refused_with_their_messages_until_the_session_ends()
    {
        using var capture = Log.Capture();
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();

        Assert.Empty(levels.GetFinalRewards());
        levels.StartSession();
        Assert.Empty(levels.GetFinalRewards());
        levels.StartSession();

        Assert.True(capture.Contains(LogLevel.Error, "Session isn't start!!!"));
        Assert.True(capture.Contains(LogLevel.Error, "Session isn't finish!!!"));
        Assert.True(capture.Contains(LogLevel.Error, "Session has already started!!!"));
    }

    /// <summary>
    /// In a series the quota is read from the entry for the current position, here 6 of 10. For a
    /// single level it comes from that level's own entry, here 4 of 12.
    /// </summary>
    [Fact]
    public void The_quota_comes_from_the_entry_of_the_current_position_or_the_single_level_entry()
    {
        using var capture = Log.Capture();
        var game = FlowGame.Start();
        var levels = game.Resolve<LevelManager>();

        levels.StartSession();
        Assert.Equal(6, levels.GetCurSpecificLevelInfo(GameManager.GameMode.Series)!.CharactersPassing);
        Assert.Equal(10, levels.MaxCountCharSeries);
        // A running series has no single-level entry to read, so the answer is null.
        Assert.Null(levels.GetCurSpecificLevelInfo(GameManager.GameMode.SoloMap));
        // The value 7 is outside the enum: it is logged as an error and then treated like a
        // series, giving the same 6.
        Assert.Equal(6, levels.GetCurSpecificLevelInfo((GameManager.GameMode)7)!.CharactersPassing);
        Assert.True(capture.Contains(LogLevel.Error, "7 is unknow game mode!!!"));

        // The series must be over before a single level can start.
        levels.LoseLevel(isLeave: true);
        levels.StartLevel(FlowGame.Crown);
        Assert.Equal(4, levels.GetCurSpecificLevelInfo(GameManager.GameMode.SoloMap)!.CharactersPassing);

        // The crown is a last-round level: as the first level of a series it has no entry.
        Assert.Null(levels.GetCurSpecificLevelInfo(GameManager.GameMode.Series));
        Assert.Equal(12, levels.MaxCountCharSeries);
    }

    /// <summary>
    /// The small catalogue cannot supply four levels for a series. StartSession then returns false
    /// and leaves the status at NoStart, so no half-filled session remains.
    /// </summary>
    [Fact]
    public void A_catalogue_that_cannot_fill_a_series_starts_no_session()
    {
        using var capture = Log.Capture();
        var catalogue = FlowGame.SmallCatalogue(countLevelInSession: 4);
        var game = FlowGame.Start(catalogue);
        var levels = game.Resolve<LevelManager>();

        Assert.False(levels.StartSession());

        Assert.Equal(LevelManager.StatusSession.NoStart, levels.Status);
        Assert.True(capture.Contains(LogLevel.Error, "Levels for the series can't be chosen!!!"));
    }
    /// <summary>
    /// The cases cover a null list, a null id inside a list and a null table, so each depth of the
    /// saved structure is tried. The second argument is the number of levels already started.
    /// </summary>
    [Theory]
    [InlineData("""{"LevelUseds":{"0":null}}""", 0)]
    [InlineData("""{"LevelUseds":{"0":null}}""", 4)]
    [InlineData("""{"LevelUseds":{"0":null,"1":null,"2":[null]}}""", 4)]
    [InlineData("""{"LevelUseds":null}""", 4)]
    public void A_series_starts_on_a_save_whose_used_levels_hold_an_empty_entry(string stored, int levelsStarted)
    {
        var store = new MemoryKeyValueStore();
        // Written before the game starts, so that the managers load it. The record goes in as a
        // string because the container stores JSON inside JSON.
        store.SetString(SaveManager.LocalEntry, JsonSerializer.Serialize(new { SaveDatas = new { LevelSaveData = stored } }));
        // In this raw string the doubled braces insert the value, while single braces are plain
        // JSON text.
        store.SetString(SaveManager.MainEntry, JsonSerializer.Serialize(new { SaveDatas = new { AnalyticSaveData = $$"""{"_levelCount": {{levelsStarted}}}""" } }));
        using var capture = Log.Capture();
        var game = FlowGame.Start(store: store);
        var flow = game.Resolve<GameManager>();
        var levels = game.Resolve<LevelManager>();

        flow.SetGameMode(GameManager.GameMode.Series);
        flow.StartSession();
        game.WaitForLevel();

        Assert.True(levels.IsSessionStart);
        // With no level started yet, the series must open on the first game level. With four
        // behind the player, either level of the first position is allowed.
        Assert.Contains(levels.CurLevel, levelsStarted == 0 ? new[] { LevelManager.FirstGameLevel } : [LevelManager.FirstGameLevel, FlowGame.Windmill]);
        // The damaged list has been replaced by one holding just the level now playing, so no null
        // is carried into the next save.
        Assert.Equal([levels.CurLevel], game.Resolve<SaveManager>().GetSaveData<LevelSaveData>()!.LevelUseds[0]);
        Assert.Empty(capture.Messages(LogLevel.Error));
    }
}
