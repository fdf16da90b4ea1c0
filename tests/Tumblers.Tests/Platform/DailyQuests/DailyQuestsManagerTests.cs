/*
 * Runs the daily quests inside a started game whose device clock and uptime are fakes. A test
 * builds a small pool, starts the game, sends events on the game's own bus and reads the set, its
 * counts and its expiry back from the manager. The set is already dealt when the start helpers
 * return, so pool, clock and stored data have to be chosen before the start. Tests of expiry move
 * the fake clock through SettleAt, which also reloads the main scene so that the game takes the
 * new time over.
 */
using Tumblers.Content;
using Tumblers.DailyQuests;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Save;
using Tumblers.Tests.Platform.Time;
using Tumblers.Tests.Startup;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.DailyQuests;

public sealed class DailyQuestsManagerTests
{
    /// <summary>
    /// The clock's starting time in these tests; a set dealt now with the default period runs out
    /// at 17:00.
    /// </summary>
    private static readonly DateTime NineOClock = new(2024, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The pool has four kinds for three places. Both round quests appear in 3 of the 10 possible
    /// triples, so a deal that ignored kinds could pass a single run by luck; hence the ten runs.
    /// </summary>
    [Fact]
    public void A_set_holds_one_quest_of_each_kind_at_most()
    {
        for (var run = 0; run < 10; run++)
        {
            var game = Start(
                3,
                Quest("RoundsA", TypeDailyQuest.WinRound),
                Quest("RoundsB", TypeDailyQuest.WinRound),
                Quest("Ads", TypeDailyQuest.WatchAd),
                Quest("Play", TypeDailyQuest.PlaySession),
                Quest("Skin", TypeDailyQuest.NewSkin));

            var quests = game.Quests.GetDailyQuests();

            Assert.Equal(3, quests.Count);
            Assert.False(quests.Any(q => q.Id == "RoundsA") && quests.Any(q => q.Id == "RoundsB"));
        }
    }

    /// <summary>
    /// Three quests are asked for, but A and B share a kind. The set comes up one short rather than
    /// hold both.
    /// </summary>
    [Fact]
    public void A_pool_of_two_kinds_deals_two_quests()
    {
        var game = Start(3, Quest("A", TypeDailyQuest.WinRound), Quest("B", TypeDailyQuest.WinRound), Quest("C", TypeDailyQuest.WatchAd));

        Assert.Equal(2, game.Quests.GetDailyQuests().Count);
    }

    [Fact]
    public void The_authored_pool_covers_every_kind_and_deals_three_different_kinds()
    {
        var pool = DailyQuestPool.Create();
        var game = FlowStart(pool);

        Assert.True(pool.DailyQuests.Count >= 12);
        // Enum.GetValues returns ascending values, so Skip(1) drops the lowest, which no authored
        // quest may have. The pool's kinds are sorted as well, so the two sequences match only
        // when every other kind occurs.
        Assert.Equal(Enum.GetValues<TypeDailyQuest>().Skip(1), pool.DailyQuests.Select(q => q.TypeDailyQuest).Distinct().Order());
        // A dealt quest is traced back to its kind through the pool, by its id.
        var kinds = game.Quests.GetDailyQuests().Select(q => pool.GetDailyQuestInfo(q.Id)!.TypeDailyQuest).ToList();
        Assert.Equal(3, kinds.Distinct().Count());
    }

    /// <summary>
    /// Two of the three quests share the WinSpecific kind, so the set is "Rounds" plus either
    /// "Crown" or "Honeycomb". Of the three completion events two are wins, one of them in the
    /// dealt quest's level: "Rounds" ends at 2 and the specific quest at 1.
    /// </summary>
    [Fact]
    public void Winning_a_level_advances_round_quests_and_the_quest_of_that_level_only()
    {
        var game = Start(
            3,
            Quest("Rounds", TypeDailyQuest.WinRound, count: 5),
            Quest("Crown", TypeDailyQuest.WinSpecific, count: 5, level: "CrownCastle"),
            Quest("Honeycomb", TypeDailyQuest.WinSpecific, count: 5, level: "HoneycombHeights"));
        var levels = game.Game.Resolve<LevelManager>();
        // Which of the two level quests was dealt isn't known beforehand, so the levels to play
        // are chosen from the set itself.
        var specific = game.Quests.GetDailyQuests().Single(q => q.Id != "Rounds").Id;
        var levelOfSpecific = specific == "Crown" ? "CrownCastle" : "HoneycombHeights";
        var otherLevel = specific == "Crown" ? "HoneycombHeights" : "CrownCastle";

        levels.StartLevel(levelOfSpecific);
        game.Events.Send(new CompleteLevelEvent(true));
        // Leaves the first level before the other one starts, so that the next win belongs to the
        // other level.
        levels.LoseLevel(isLeave: true);
        levels.StartLevel(otherLevel);
        game.Events.Send(new CompleteLevelEvent(true));
        // A completion that is no win must leave both counts as they are.
        game.Events.Send(new CompleteLevelEvent(false));

        Assert.Equal(2, game.Quests.GetDailyQuestData("Rounds")!.Count);
        Assert.Equal(1, game.Quests.GetDailyQuestData(specific)!.Count);
    }

    /// <summary>
    /// Sends four events to a quest that needs three. The count stops at 3, yet the update event
    /// goes out for the fourth as well.
    /// </summary>
    [Theory]
    [InlineData(TypeDailyQuest.WatchAd)]
    [InlineData(TypeDailyQuest.UseEmotion)]
    [InlineData(TypeDailyQuest.NewSkin)]
    [InlineData(TypeDailyQuest.ReviveYourself)]
    [InlineData(TypeDailyQuest.PlaySession)]
    [InlineData(TypeDailyQuest.WinSession)]
    public void Each_kind_counts_its_own_event_up_to_its_count(TypeDailyQuest type)
    {
        var game = Start(1, Quest("Q", type, count: 3));
        var updates = 0;
        game.Events.Subscribe<DailyQuestUpdateEvent>(() => updates++);

        for (var i = 0; i < 4; i++)
        {
            SendEventOf(game, type);
        }

        Assert.Equal(3, game.Quests.GetDailyQuestData("Q")!.Count);
        Assert.Equal(4, updates);
        // The quest is complete and nobody has collected it, so a reward is still waiting.
        Assert.True(game.Quests.IsHasNotGetReward());
    }

    /// <summary>
    /// The two events sent here do advance these kinds in the theory above; the solo map mode alone
    /// keeps both counts at 0. The pool has two kinds for two places, so both quests are sure to be
    /// in the set.
    /// </summary>
    [Fact]
    public void Series_quests_do_not_count_single_levels_from_the_map()
    {
        var game = Start(2, Quest("Play", TypeDailyQuest.PlaySession), Quest("Champion", TypeDailyQuest.WinSession));
        game.Game.Resolve<GameManager>().SetGameMode(GameManager.GameMode.SoloMap);

        game.Events.Send(new SessionLevelStartEvent());
        game.Events.Send(new SessionWinEvent());

        Assert.Equal(0, game.Quests.GetDailyQuestData("Play")!.Count);
        Assert.Equal(0, game.Quests.GetDailyQuestData("Champion")!.Count);
    }

    [Fact]
    public void Collecting_a_complete_quest_pays_its_soft_money_once_and_reports_other_rewards()
    {
        using var capture = Log.Capture();
        var rewards = new SeveralRewards { Rewards = [new Reward(TypeReward.SoftMoney, 50), new Reward(TypeReward.BPExp, 10)] };
        var game = Start(1, Quest("Ads", TypeDailyQuest.WatchAd, count: 1, rewards: rewards));
        var collected = new List<string>();
        game.Events.Subscribe<DailyQuestAccruingAwards>(e => collected.Add(e.Id!));
        var wallet = game.Game.Resolve<EconomyManager>();

        // The quest stands at 0 of 1, so collecting now must pay nothing and must not mark the
        // reward as taken.
        game.Quests.AccruingAwards("Ads");
        Assert.Equal(0, wallet.SoftMoney);

        game.Events.Send(new ShowRewardedAdEvent());
        game.Quests.AccruingAwards("Ads");
        // The second call finds the reward already taken: the wallet stays at 50 instead of 100
        // and only one award event is heard.
        game.Quests.AccruingAwards("Ads");

        Assert.Equal(50, wallet.SoftMoney);
        Assert.True(game.Quests.IsGetReward("Ads"));
        Assert.False(game.Quests.IsHasNotGetReward());
        Assert.Equal(["Ads"], collected);
        // The reward of the other type is only logged as an error; it stops neither the payment
        // nor the quest from counting as collected.
        Assert.True(capture.Contains(LogLevel.Error, "Type reward BPExp isn't support!!!"));
    }

    [Fact]
    public void A_set_dealt_at_nine_is_replaced_at_five_in_the_afternoon_of_the_trusted_clock()
    {
        var clock = new FakeDeviceClock(NineOClock);
        var game = Start(clock, 1, Quest("Ads", TypeDailyQuest.WatchAd), Quest("Play", TypeDailyQuest.PlaySession));
        // Either quest may have been dealt, so both events are sent. Whichever it is has progress,
        // which makes the zero count of its successor meaningful.
        game.Events.Send(new ShowRewardedAdEvent());
        game.Events.Send(new SessionLevelStartEvent());
        var first = game.Quests.GetDailyQuests().Single();

        Assert.Equal(NineOClock.AddHours(8), game.Quests.DateTimeUpdate);

        // Five seconds before the expiry the very same quest object must still be there.
        SettleAt(game, clock, NineOClock.AddHours(8).AddSeconds(-5));
        Assert.Same(first, game.Quests.GetDailyQuests().Single());

        SettleAt(game, clock, NineOClock.AddHours(8));
        var second = game.Quests.GetDailyQuests().Single();
        // Compares objects and not ids, so the check holds even when the same quest is dealt
        // again.
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Count);

        // An expiry already reached completes its countdown on the next frame, and the new set's 8 hours
        // count from then.
        Assert.InRange(game.Quests.DateTimeUpdate, NineOClock.AddHours(16), NineOClock.AddHours(16).AddSeconds(1.5 / 60));
    }

    /// <summary>
    /// The second game starts at 11:00 on the first one's store. Its expiry stays at 17:00; a
    /// freshly dealt set would show 19:00 and a count of 0.
    /// </summary>
    [Fact]
    public void A_stored_set_comes_back_with_its_progress_and_expiry()
    {
        var clock = new FakeDeviceClock(NineOClock);
        var first = Start(clock, 1, Quest("Ads", TypeDailyQuest.WatchAd, count: 5));
        first.Events.Send(new ShowRewardedAdEvent());
        // The game gets a frame after the event before its store is handed on.
        first.Game.Host.Step();

        clock.UtcNow = NineOClock.AddHours(2);
        var second = Start(clock, 1, first.Game.Store, Quest("Ads", TypeDailyQuest.WatchAd, count: 5));

        Assert.Equal(1, second.Quests.GetDailyQuestData("Ads")!.Count);
        Assert.Equal(NineOClock.AddHours(8), second.Quests.DateTimeUpdate);
    }

    /// <summary>
    /// Zero, a negative number, NaN and infinity can't serve as a period. Each falls back to 28800
    /// seconds, which is 8 hours, and the error shows the refused value as text.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-3600f, "-3600")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    public void A_set_time_that_is_no_period_is_reported_and_a_set_lasts_eight_hours(float timeUpdate, string shown)
    {
        using var capture = Log.Capture();
        var clock = new FakeDeviceClock(NineOClock);
        var config = new DailyQuestsConfig { CountDailyQuests = 1, DailyQuests = [Quest("Ads", TypeDailyQuest.WatchAd)], TimeUpdate = timeUpdate };
        var game = FlowStart(config, clock);
        var first = game.Quests.GetDailyQuests().Single();
        // A zero or negative period taken as it stands would be over at once, so the set has to
        // outlive some frames to show that the fallback is in use.
        game.Game.Host.RunFrames(30);

        Assert.Same(first, game.Quests.GetDailyQuests().Single());
        Assert.Equal(NineOClock.AddHours(8), game.Quests.DateTimeUpdate);
        Assert.Contains(
            $"Daily quests time update {shown} isn't a number of seconds above zero, 28800 is used!!!",
            capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// An expiry out of reach would keep one set for years. Settling at 10:00 pulls it in to 18:00,
    /// eight hours on, and keeps the set; at 18:01 the set is replaced.
    /// </summary>
    [Theory]
    [InlineData(9999)]
    [InlineData(2030)]
    public void A_set_saved_by_a_clock_far_ahead_expires_at_most_eight_hours_after_the_next_settlement(int year)
    {
        var clock = new FakeDeviceClock(NineOClock);
        var game = Start(clock, 1, Quest("Ads", TypeDailyQuest.WatchAd));
        var first = game.Quests.GetDailyQuests().Single();
        // Writes into the running game's save data, as if a wrong clock had dealt the set.
        // DateTime.MaxValue is the extreme case, where adding any time at all would overflow.
        game.Saves.GetSaveData<DailyQuestsSaveData>()!.DateTimeUpdate =
            year == 9999 ? DateTime.MaxValue : new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        SettleAt(game, clock, NineOClock.AddHours(1));
        Assert.Same(first, game.Quests.GetDailyQuests().Single());
        // The small margin allows for frames that pass while the scene loads.
        Assert.InRange(game.Quests.DateTimeUpdate, NineOClock.AddHours(9), NineOClock.AddHours(9).AddSeconds(0.1));

        SettleAt(game, clock, NineOClock.AddHours(9).AddMinutes(1));
        Assert.NotSame(first, game.Quests.GetDailyQuests().Single());
    }

    /// <summary>
    /// Sends the event that advances a quest of this kind. WinRound and WinSpecific have no case
    /// and send nothing, so a new row in the theory needs a case here too.
    /// </summary>
    private static void SendEventOf(QuestGame game, TypeDailyQuest type)
    {
        switch (type)
        {
            case TypeDailyQuest.WatchAd:
                game.Events.Send(new ShowInterstitialAdEvent());
                break;
            case TypeDailyQuest.UseEmotion:
                game.Events.Send(new EmotionUseEvent());
                break;
            case TypeDailyQuest.NewSkin:
                game.Events.Send(new Tumblers.Skins.NewSkinOpenedEvent("Bee"));
                break;
            case TypeDailyQuest.ReviveYourself:
                game.Events.Send(new RestartLevelEvent());
                break;
            case TypeDailyQuest.PlaySession:
                game.Events.Send(new SessionLevelStartEvent());
                break;
            case TypeDailyQuest.WinSession:
                game.Events.Send(new SessionWinEvent());
                break;
        }
    }

    /// <summary>
    /// Brings the running game to another time. The clock must be moved before the scene loads,
    /// because the load is when it is read.
    /// </summary>
    private static void SettleAt(QuestGame game, FakeDeviceClock clock, DateTime utc)
    {
        clock.UtcNow = utc;
        // Every load of "Main" settles the trusted clock; the menu is loaded afresh as after a session.
        var unload = game.Game.Engine.Scenes.UnloadSceneAsync(GameManager.MAIN_SCENE);
        Assert.True(game.Game.Host.RunUntil(() => unload.IsDone, maxFrames: 10));
        // Subscribed after the unload and before the load, so the flag can only be set by the
        // settlement this load brings about.
        var settled = false;
        game.Events.Subscribe<DateTimeSettingEvent>(() => settled = true);
        var main = game.Game.Engine.Scenes.LoadSceneAsync(GameManager.MAIN_SCENE);
        Assert.True(game.Game.Host.RunUntil(() => main.IsDone && settled, maxFrames: 60));
        // A countdown already past its end completes a frame later, so callers see the new set
        // only after these frames.
        game.Game.Host.RunFrames(2);
    }

    /// <summary>
    /// By default the quest is complete after one action, is tied to no level and pays nothing.
    /// </summary>
    private static DailyQuest Quest(string id, TypeDailyQuest type, int count = 1, string level = "", SeveralRewards? rewards = null) =>
        new() { Id = id, TypeDailyQuest = type, CountAction = count, IdLevel = level, Rewards = rewards ?? new SeveralRewards() };

    private static QuestGame Start(int perSet, params DailyQuest[] pool) =>
        Start(new FakeDeviceClock(NineOClock), perSet, pool);

    private static QuestGame Start(FakeDeviceClock clock, int perSet, params DailyQuest[] pool) =>
        Start(clock, perSet, null, pool);

    /// <summary>
    /// Without a store the game begins with no earlier progress; passing another game's store
    /// continues from it.
    /// </summary>
    private static QuestGame Start(FakeDeviceClock clock, int perSet, Tumblers.Platform.Storage.MemoryKeyValueStore? store, params DailyQuest[] pool) =>
        FlowStart(new DailyQuestsConfig { CountDailyQuests = perSet, DailyQuests = [.. pool] }, clock, store);

    /// <summary>
    /// Takes the whole quest configuration, so a test can also hand in values the shorter helpers
    /// don't offer, such as a period.
    /// </summary>
    private static QuestGame FlowStart(
        DailyQuestsConfig quests, FakeDeviceClock? clock = null, Tumblers.Platform.Storage.MemoryKeyValueStore? store = null)
    {
        var settings = GameSettings.Create();
        settings.LevelConfig = Flow.FlowGame.SmallCatalogue();
        settings.DailyQuestsConfig = quests;
        var device = clock ?? new FakeDeviceClock(NineOClock);
        var game = TestGame.Started(store, settings: settings, deviceBindings: container =>
        {
            // The test's own clock object is bound, so moving it later changes what the running
            // game reads.
            container.BindInstance<TimeProvider>(device);
            container.BindInstance<ITimeUnasleep>(new FakeUptime(1000));
        });
        return new QuestGame(game);
    }

    /// <summary>
    /// Resolves the services once from a game already started, so tests and game share the same
    /// instances.
    /// </summary>
    private sealed class QuestGame(TestGame game)
    {
        public TestGame Game { get; } = game;

        public DailyQuestsManager Quests { get; } = game.Resolve<DailyQuestsManager>();

        public EventManager Events { get; } = game.Resolve<EventManager>();

        public SaveManager Saves { get; } = game.Resolve<SaveManager>();
    }
}
