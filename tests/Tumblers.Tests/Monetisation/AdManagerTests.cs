/*
 * Drives the AdManager of a started game and checks its interstitial pause, the switch that turns
 * adverts off, the soft reward and the values an online sheet brings. Offers and results are read
 * from a recording analytics sink, and event names land in _sent in the order they arrive. Time
 * passes by running the game's host, so a test of the cooldown runs the seconds it is about.
 */
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.Config;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Save;
using Tumblers.Tests.Platform.Analytics;
using Tumblers.Tests.Startup;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Monetisation;

public sealed class AdManagerTests : IDisposable
{
    private readonly RecordingAnalyticsSink _sink = new();
    private readonly TestGame _game = TestGame.Started();
    private readonly AdManager _ads;
    /// <summary>
    /// Filled by subscriptions made after the game has started, so events of the start-up are not
    /// in it and tests can compare the whole list.
    /// </summary>
    private readonly List<string> _sent = [];

    public AdManagerTests()
    {
        AppMetricaWrapper.Connect(_sink);
        _ads = _game.Resolve<AdManager>();
        var bus = _game.Resolve<EventManager>();
        bus.Subscribe<SoftRewardUpdateEvent>(() => _sent.Add(nameof(SoftRewardUpdateEvent)));
        bus.Subscribe<ShowRewardedAdEvent>(() => _sent.Add(nameof(ShowRewardedAdEvent)));
        bus.Subscribe<AdDisabled>(() => _sent.Add(nameof(AdDisabled)));
    }

    /// <summary>
    /// The wrapper is static, so a sink left connected would outlast its test.
    /// </summary>
    public void Dispose() => AppMetricaWrapper.Disconnect(_sink);

    /// <summary>
    /// Returns the difference made by one attempt, 1 if an interstitial was offered and 0 if it was
    /// held back, so a test can call it several times.
    /// </summary>
    private int InterstitialOffers()
    {
        var before = _sink.Events.Count(e => e.Name == "video_ads_available" && Equals(e.Parameters[0].Value, "interstitial"));
        _ads.TryShowInterstitial();
        return _sink.Events.Count(e => e.Name == "video_ads_available" && Equals(e.Parameters[0].Value, "interstitial")) - before;
    }

    [Fact]
    public void A_rewarded_request_pauses_interstitials_for_the_cooldown_of_trusted_time()
    {
        Assert.Equal(1, InterstitialOffers());

        // The default cooldown is 30 seconds: after 29 the pause still holds, and 1.5 more make
        // 30.5, just past its end.
        _ads.TryShowReward("restart_level", null, null);
        _game.Host.RunSeconds(29f);
        Assert.Equal(0, InterstitialOffers());

        _game.Host.RunSeconds(1.5f);
        Assert.Equal(1, InterstitialOffers());
    }

    [Fact]
    public void A_second_rewarded_request_restarts_the_whole_pause()
    {
        _ads.TryShowReward("random_skin", null, null);
        _game.Host.RunSeconds(20f);
        _ads.TryShowReward("shop_skin_reward", null, null);

        // This is 49 seconds after the first request but 29 after the second, so the pause holds
        // only if it was counted anew.
        _game.Host.RunSeconds(29f);
        Assert.True(_ads.IsInterstitialPaused);
        _game.Host.RunSeconds(1.5f);
        Assert.False(_ads.IsInterstitialPaused);
    }

    [Fact]
    public void A_rewarded_advert_the_network_does_not_show_fails_at_once_and_is_reported_canceled()
    {
        string? failure = null;
        var finished = false;

        _ads.TryShowReward("restart_level", _ => finished = true, reason => failure = reason);

        // The host is not stepped in between, so the failure has to be reported before
        // TryShowReward returns.
        Assert.False(finished);
        Assert.Equal("Test always falls", failure);
        var watch = Assert.Single(_sink.Events, e => e.Name == "video_ads_watch");
        Assert.Contains(watch.Parameters, p => p.Key == "result" && Equals(p.Value, "canceled"));
    }

    [Fact]
    public void With_adverts_off_no_interstitial_is_offered_and_switching_off_twice_announces_once()
    {
        _ads.SetAdOff();
        _ads.SetAdOff();

        Assert.False(_ads.IsAdOn);
        Assert.Equal([nameof(AdDisabled)], _sent);
        Assert.Equal(0, InterstitialOffers());
        // One step lets the change reach the store. The save data is nested in the entry as a JSON
        // string, hence the backslashes before the quotation marks.
        _game.Host.Step();
        Assert.Contains("\\\"AdOn\\\": false", _game.Store.GetString(SaveManager.MainEntry), StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_run_creates_the_soft_reward_renewing_at_the_next_midnight_of_trusted_time()
    {
        var reward = _game.Resolve<SaveManager>().GetSaveData<AdSaveData>()!.SoftRewardAd;
        var clock = _game.Resolve<TimeManager>();

        Assert.NotNull(reward);
        Assert.False(reward.IsReceived);
        Assert.Equal(clock.GetDate.AddDays(1), reward.DataUpdate);
        Assert.True(_ads.IsSoftRewardReady);
    }

    [Fact]
    public void Collecting_the_soft_reward_pays_and_announces_in_order()
    {
        var wallet = _game.Resolve<EconomyManager>();

        // Collects directly, without showing an advert; the payment, the two events in this order
        // and the saved mark must all follow from this one call.
        _ads.GetRewardSoft();

        Assert.Equal(500, wallet.SoftMoney);
        Assert.Equal([nameof(SoftRewardUpdateEvent), nameof(ShowRewardedAdEvent)], _sent);
        Assert.True(_game.Resolve<SaveManager>().GetSaveData<AdSaveData>()!.SoftRewardAd!.IsReceived);
    }

    /// <summary>
    /// The second sheet has no Cooldown column, so the 30 seconds in force must remain.
    /// </summary>
    [Theory]
    [InlineData("id,Cooldown,Reward_Soft_Cooldown,Reward_Soft_Count\n0,60,3600,250", 60f, 250)]
    [InlineData("id,Reward_Soft_Count\n0,250", 30f, 250)]
    public void The_online_sheet_overrides_the_values_it_gives(string sheet, float cooldown, int count)
    {
        var rows = ConfigLoader.ParseConfig(sheet)!;
        // Takes in what is logged about columns the sheet lacks.
        using var quiet = Tumblers.Platform.Logging.Log.Capture();
        var online = new AdOnlineConfig(rows[0]);

        _game.Resolve<EventManager>().Send(new AdConfigsLoadedEvent(true, online));

        var config = _game.Resolve<AdConfig>();
        Assert.Equal(cooldown, config.Cooldown);
        Assert.Equal(count, _ads.GetCoutSoftAdReward());
        // The new cooldown must steer the pause as well as show in the config: with 60 seconds it
        // holds at 59 and is over at 60.5.
        _ads.TryShowReward("restart_level", null, null);
        _game.Host.RunSeconds(cooldown - 1f);
        Assert.True(_ads.IsInterstitialPaused);
        _game.Host.RunSeconds(1.5f);
        Assert.False(_ads.IsInterstitialPaused);
    }
}
