/*
 * Checks when the soft reward renews, which periods are refused and how often one advert pays.
 * AdGame starts the game on a fake device clock, counts the update events and reaches the saved
 * reward record. A test usually alters that record, may send a sheet, and then calls SettleAt,
 * which moves the clock and loads the main scene again. The changes have to come before SettleAt,
 * so that the renewal made there works on them. Moments are given as hours or days after May1, a
 * midnight in UTC.
 */
using System.Globalization;
using Tumblers.Ad;
using Tumblers.Config;
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Platform.Logging;
using Tumblers.Save;
using Tumblers.Tests.Platform.Time;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Monetisation;

/// <summary>The renewable soft-money advert reward in the running game, on a device clock set by the test.</summary>
public sealed class SoftRewardTests
{
    private const string Reward = """{"function":"onReward","message":"","position":"1","callbackObj":1}""";
    private static readonly DateTime May1 = new(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The expected moments are steps of the period counted from the current day's midnight, and
    /// the first one still ahead is taken. With 43200 seconds, twelve hours, 09:00 gives hour 12,
    /// while 12:00 sharp gives 24 because hour 12 is no longer ahead. Steps do not start at the
    /// saved renewal: with 172800 seconds April 30 would lead to hour 24, but 48 is expected.
    /// </summary>
    [Theory]
    [InlineData(43200, "15:00", 24)]
    [InlineData(43200, "12:00", 24)]
    [InlineData(43200, "09:00", 12)]
    [InlineData(86400, "15:00", 24)]
    [InlineData(3600, "15:30", 16)]
    [InlineData(172800, "15:00", 48)]
    public void A_renewal_saved_in_the_past_lands_on_the_next_moment_of_the_sheets_schedule(float period, string time, int hoursAfterMay1)
    {
        var game = AdGame.Start(May1.AddHours(8));
        game.Record.DataUpdate = May1.AddDays(-1);
        game.Record.IsReceived = true;
        game.Send(AdGame.Sheet($"id,Reward_Soft_Cooldown\n0,{period.ToString(CultureInfo.InvariantCulture)}"));

        game.SettleAt(May1 + TimeSpan.Parse(time, CultureInfo.InvariantCulture));

        Assert.Equal(May1.AddHours(hoursAfterMay1), game.Record.DataUpdate);
        Assert.False(game.Record.IsReceived);
        // The count is taken after the renewal and must stand still for 30 frames; a renewal that
        // left its date in the past would repeat.
        var renewals = game.Renewals;
        game.Game.Host.RunFrames(30);
        Assert.Equal(renewals, game.Renewals);
    }

    /// <summary>
    /// The value 1e39 is beyond the range of a float and is read as Infinity, which is why its
    /// message names Infinity. Each message also names the value that stays in force.
    /// </summary>
    [Theory]
    [InlineData("Reward_Soft_Cooldown", "0", "Ad sheet: Reward_Soft_Cooldown 0 isn't a number of seconds above zero, 86400 is kept!!!")]
    [InlineData("Reward_Soft_Cooldown", "-43200", "Ad sheet: Reward_Soft_Cooldown -43200 isn't a number of seconds above zero, 86400 is kept!!!")]
    [InlineData("Reward_Soft_Cooldown", "NaN", "Ad sheet: Reward_Soft_Cooldown NaN isn't a number of seconds above zero, 86400 is kept!!!")]
    [InlineData("Reward_Soft_Cooldown", "1e39", "Ad sheet: Reward_Soft_Cooldown Infinity isn't a number of seconds above zero, 86400 is kept!!!")]
    [InlineData("Cooldown", "-1", "Ad sheet: Cooldown -1 isn't a number of seconds, 30 is kept!!!")]
    [InlineData("Cooldown", "Infinity", "Ad sheet: Cooldown Infinity isn't a number of seconds, 30 is kept!!!")]
    public void A_sheet_value_that_is_no_period_is_refused_with_its_message_and_the_current_one_kept(string column, string value, string message)
    {
        var game = AdGame.Start(May1.AddHours(8));
        game.Record.DataUpdate = May1.AddDays(-1);
        // Built before the capture below opens: a nested capture feeds the outer one, so reports
        // about missing columns could otherwise mix with the messages compared here.
        var sheet = AdGame.Sheet($"id,{column}\n0,{value}");
        using var capture = Log.Capture();

        game.Send(sheet);
        game.SettleAt(May1.AddHours(15));

        Assert.Equal([message], capture.Messages(LogLevel.Error));
        var config = game.Game.Resolve<AdConfig>();
        Assert.Equal((86400f, 30f), (config.TimeUpdateSoftReward, config.Cooldown));
        // With the daily period kept, the renewal at 15:00 lands on the next midnight.
        Assert.Equal(May1.AddDays(1), game.Record.DataUpdate);
        game.Ads.TryShowReward("restart_level", null, null);
        // One second more than the 30 that were kept, so a refused cooldown such as Infinity would
        // show as a pause that is still running.
        game.Game.Host.RunSeconds(31f);
        Assert.False(game.Ads.IsInterstitialPaused);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-60f, "-60")]
    [InlineData(float.NaN, "NaN")]
    public void An_authored_period_that_is_no_period_renews_daily_with_its_message(float period, string shown)
    {
        // Opened before the start, because the authored period is already in the settings then and
        // its message may come while the game starts.
        using var capture = Log.Capture();
        var game = AdGame.Start(May1.AddHours(15), authored: config => config.TimeUpdateSoftReward = period);
        var renewals = game.Renewals;
        game.Game.Host.RunFrames(30);

        // Started at 15:00 with no usable period, the reward falls back to one day and is due at
        // the next midnight.
        Assert.Equal(May1.AddDays(1), game.Record.DataUpdate);
        Assert.Equal(renewals, game.Renewals);
        Assert.Contains(
            $"Soft reward renewal period {shown} isn't a number of seconds above zero, the reward renews daily!!!",
            capture.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Year 9999 stands for DateTime.MaxValue, the extreme case, since adding any time to it
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(9999)]
    [InlineData(2030)]
    public void A_renewal_saved_by_a_clock_far_ahead_comes_back_to_the_next_midnight(int year)
    {
        var game = AdGame.Start(May1.AddHours(8));
        game.Record.DataUpdate = year == 9999 ? DateTime.MaxValue : new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        game.Record.IsReceived = true;

        game.SettleAt(May1.AddHours(15));
        Assert.Equal(May1.AddDays(1), game.Record.DataUpdate);
        // Pulling the date back is no renewal: a reward already received stays received, so a
        // wrong clock does not give it out again.
        Assert.True(game.Record.IsReceived);

        // One minute past the corrected date the ordinary renewal takes place, which frees the
        // reward and moves the date on by a day.
        game.SettleAt(May1.AddDays(1).AddMinutes(1));
        Assert.Equal(May1.AddDays(2), game.Record.DataUpdate);
        Assert.False(game.Record.IsReceived);
    }

    [Fact]
    public void One_soft_reward_advert_pays_once_however_often_the_sdk_reports_its_reward()
    {
        var sdk = new RecordingPublisherSdk();
        var game = AdGame.Start(May1.AddHours(15), sdk: sdk);
        var wallet = game.Game.Resolve<EconomyManager>();
        var before = wallet.SoftMoney;

        game.Ads.ShowRewardSoft();
        sdk.Answer(Reward);
        // The same advert reports its reward a second time; the wallet must grow by 500 and not by
        // 1000.
        sdk.Answer(Reward);
        Assert.Equal(before + 500, wallet.SoftMoney);

        // The bridge takes the next rewarded request five seconds on; that advert pays again, once.
        game.Game.Host.RunSeconds(5.5f);
        game.Ads.ShowRewardSoft();
        sdk.Answer(Reward);
        sdk.Answer(Reward);
        Assert.Equal(before + 1000, wallet.SoftMoney);
        // Two adverts were shown for four reported rewards, so the payments follow the requests
        // and not the reports.
        Assert.Equal(["Login", "showRewardAd(1)", "showRewardAd(1)"], sdk.Calls);
    }

    /// <summary>
    /// Bundles a started game with the clock that steers it, so tests can move time and watch the
    /// reward without wiring the game themselves.
    /// </summary>
    private sealed class AdGame
    {
        private AdGame(TestGame game, FakeDeviceClock clock)
        {
            Game = game;
            Clock = clock;
            Ads = game.Resolve<AdManager>();
            // Subscribed once the game is running, so updates sent during its start are not
            // counted.
            game.Resolve<EventManager>().Subscribe<SoftRewardUpdateEvent>(() => Renewals++);
        }

        public TestGame Game { get; }

        public FakeDeviceClock Clock { get; }

        public AdManager Ads { get; }

        /// <summary>
        /// Fetched from the SaveManager on each read, so a test sees the record in force at that
        /// moment. It relies on the start having created one.
        /// </summary>
        public SoftRewardAd Record => Game.Resolve<SaveManager>().GetSaveData<AdSaveData>()!.SoftRewardAd!;

        /// <summary>How many <see cref="SoftRewardUpdateEvent"/>s were sent since the start.</summary>
        public int Renewals { get; private set; }

        public static AdGame Start(DateTime deviceUtc, Action<AdConfig>? authored = null, RecordingPublisherSdk? sdk = null)
        {
            var settings = GameSettings.Create();
            settings.LevelConfig = Platform.Flow.FlowGame.SmallCatalogue();
            // The authored change is made before the game is started with these settings, so it
            // acts as if it came with the game's content.
            authored?.Invoke(settings.AdConfig);
            var clock = new FakeDeviceClock(deviceUtc);
            var game = TestGame.Started(
                settings: settings,
                sdk: sdk is null ? null : _ => sdk,
                deviceBindings: container =>
                {
                    container.BindInstance<TimeProvider>(clock);
                    container.BindInstance<ITimeUnasleep>(new FakeUptime(1000));
                });
            return new AdGame(game, clock);
        }

        /// <summary>The row of an "Ad" sheet; the columns it lacks are reported while it is read, and kept out of the tests' logs.</summary>
        public static AdOnlineConfig Sheet(string csv)
        {
            using var quiet = Log.Capture();
            return new AdOnlineConfig(ConfigLoader.ParseConfig(csv)![0]);
        }

        /// <summary>What the config loader announces once the "Ad" sheet has been read.</summary>
        public void Send(AdOnlineConfig sheet) => Game.Resolve<EventManager>().Send(new AdConfigsLoadedEvent(true, sheet));

        /// <summary>Sets the device clock and loads the menu afresh, which settles the trusted clock on it.</summary>
        public void SettleAt(DateTime utc)
        {
            // The clock moves before the scene is loaded again, since the load is what makes the
            // game settle its time.
            Clock.UtcNow = utc;
            var unload = Game.Engine.Scenes.UnloadSceneAsync(GameManager.MAIN_SCENE);
            Assert.True(Game.Host.RunUntil(() => unload.IsDone, maxFrames: 10));
            // A fresh flag for each call, so a second SettleAt does not take the event of the
            // first for its own. The subscription precedes the load, or the event could be missed.
            var settled = false;
            Game.Resolve<EventManager>().Subscribe<DateTimeSettingEvent>(() => settled = true);
            var main = Game.Engine.Scenes.LoadSceneAsync(GameManager.MAIN_SCENE);
            // Waits for the scene and for the time event, as either may come first; failing within
            // 60 frames stops the test here and not in a later comparison.
            Assert.True(Game.Host.RunUntil(() => main.IsDone && settled, maxFrames: 60));
            // Leaves the game two frames to act on the settled time before the test looks at the
            // record.
            Game.Host.RunFrames(2);
        }
    }
}
