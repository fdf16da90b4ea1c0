using System.Collections;
using System.Globalization;
using Nox;
using Tumblers.Analytics;
using Tumblers.Config;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Save;
using Tumblers.TimeUtils;

namespace Tumblers.Ad;

/// <summary>
/// Paces interstitials between levels, keeps the books of every rewarded advert (analytics and a pause of
/// interstitials after it), pays the renewable soft-money reward and holds the adverts-on switch that
/// the no-ads offer turns off. Timing runs on the trusted clock.
/// </summary>
public sealed class AdManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<AdSaveData>();

    public const string InterstitialPauseTag = "timeAd";
    public const string SoftRewardPlacement = "SoftReward";
    public const string SoftRewardBridgePosition = "1";
    private const string InterstitialPlacement = "BetweenRounds";
    private const int AnalyticsDelayFrames = 5;
    private const double DailyRenewalSeconds = 86400;

    [Inject] private SaveManager _saveManager = null!;
    [Inject] private TimeManager _timeManager = null!;
    [Inject] private AdConfig _adConfig = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private AnalyticDataManager _analytic = null!;
    [Inject] private TimeUtils.Timer.Factory _timerFactory = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject(Optional = true)] private TXSDKManager? _sdk = null;

    private AdSaveData _adSaveData = null!;
    private IAdWrapper? _adWrapper;
    private TimeUtils.Timer? _timerUpdateRewardSoft;
    private bool _isShowInterstitial;
    private FrameTask? _interstitialAnalytics;

    /// <summary>Adverts are on (false once the no-ads offer was bought).</summary>
    public bool IsAdOn => _adSaveData.AdOn;

    public bool IsInterstitialReady =>
        Configs.AdFeature && _adSaveData.AdOn && _isShowInterstitial && _adWrapper is { IsReadyInterstitial: true };

    /// <summary>Whether to offer advert buttons at all.</summary>
    public bool IsRewardReady => true;

    public bool IsSoftRewardReady => _timeManager.IsTimeValidate;

    /// <summary>True while interstitials are paused after an advert.</summary>
    internal bool IsInterstitialPaused => !_isShowInterstitial;

    public int GetCoutSoftAdReward() => _adConfig.CountSoftRewardAd;

    public void Initialize()
    {
        _adSaveData = _saveManager.GetSaveData<AdSaveData>()!;
        if (!Configs.AdFeature)
        {
            return;
        }

        _adWrapper = new AdFakeWrapper();
        _adWrapper.OnRewardLoaded += OnRewardLoaded;
        _adWrapper.OnShowInterstitial += OnShowInterstitial;
        _adWrapper.OnShowRewardedAd += OnShowRewardedAd;
        _isShowInterstitial = true;

        _eventManager.Subscribe<DateTimeSettingEvent>(InitRenewalRewardSoft);
        _eventManager.Subscribe<AdConfigsLoadedEvent>(OnAdConfigsLoaded);
        _eventManager.Subscribe<InitSDKEvent>(OnInitSDK);
        if (_timeManager.IsTimeValidate)
        {
            InitRenewalRewardSoft();
        }
    }

    /// <summary>Offers an interstitial between levels and on the way back to the menu, unless a pause runs.</summary>
    public void TryShowInterstitial()
    {
        if (!_isShowInterstitial)
        {
            return;
        }

        if (_adSaveData.AdOn)
        {
            AppMetricaWrapper.VideoAdsAvailable("Interstitial", InterstitialPlacement,
                IsInterstitialReady ? "success" : "not_available", _timeManager.IsTimeOnline);
        }

        if (IsInterstitialReady)
        {
            AppMetricaWrapper.VideoAdsStarted("Interstitial", InterstitialPlacement, "start", _timeManager.IsTimeOnline);
            _adWrapper!.TryShowInterstitial(InterstitialPlacement);
        }
    }

    /// <summary>
    /// The bookkeeping of one rewarded advert at <paramref name="placement"/>: analytics, the network's
    /// attempt, and a fresh interstitial pause.
    /// </summary>
    public void TryShowReward(string placement, Action<string>? onFinish, Action<string>? onFall)
    {
        AppMetricaWrapper.VideoAdsAvailable("Rewarded", placement, "success", _timeManager.IsTimeOnline);
        AppMetricaWrapper.VideoAdsStarted("Rewarded", placement, "start", _timeManager.IsTimeOnline);
        _adWrapper?.TryShowRewardedAd(placement, value =>
        {
            onFinish?.Invoke(value);
            TryBlockInterstitial();
        }, onFall);
        TryBlockInterstitial();
    }

    /// <summary>The soft-reward advert of the shop's button.</summary>
    public void ShowRewardSoft()
    {
        // The bridge runs its stored action on every reward callback until the next request replaces it,
        // and the network has a success path of its own: one advert pays once.
        var paid = false;
        void Pay()
        {
            if (!paid)
            {
                paid = true;
                GetRewardSoft();
            }
        }

        TryShowReward(SoftRewardPlacement, _ => Pay(), null);
        _sdk?.ShowReward(SoftRewardBridgePosition, Pay);
    }

    /// <summary>Turns adverts off for good (the no-ads offer).</summary>
    public void SetAdOff()
    {
        if (!_adSaveData.AdOn)
        {
            return;
        }

        _adSaveData.AdOn = false;
        _saveManager.Save();
        _eventManager.Send(new AdDisabled());
    }

    public void GetRewardSoft()
    {
        var reward = _adSaveData.SoftRewardAd ??= new SoftRewardAd();
        reward.IsReceived = true;
        _economyManager.AddSoftMoney(_adConfig.CountSoftRewardAd);
        _saveManager.Save();
        _eventManager.Send(new SoftRewardUpdateEvent());
        _eventManager.Send(new ShowRewardedAdEvent());
    }

    public void InitRenewalRewardSoft()
    {
        if (_adSaveData.SoftRewardAd is { } reward)
        {
            // A renewal saved by a clock that ran ahead (or under a longer period) would hold the reward
            // back past the next moment of today's schedule, years on for a date near the calendar's end.
            var next = NextRenewal();
            if (reward.DataUpdate > next)
            {
                reward.DataUpdate = next;
                _saveManager.Save();
            }

            RenewalTimer().StartTimer(reward.DataUpdate);
            return;
        }

        _adSaveData.SoftRewardAd = new SoftRewardAd { IsReceived = true };
        RenewalRewardSoft();
    }

    public void RenewalRewardSoft()
    {
        var reward = _adSaveData.SoftRewardAd ??= new SoftRewardAd();
        reward.IsReceived = false;
        reward.DataUpdate = NextRenewal();
        _saveManager.Save();
        RenewalTimer().StartTimer(reward.DataUpdate);
        _eventManager.Send(new SoftRewardUpdateEvent());
    }

    /// <summary>Restarts the interstitial pause from the full cooldown.</summary>
    public void TryBlockInterstitial()
    {
        _tasks.StopByTag(InterstitialPauseTag);
        _tasks.Start(PauseInterstitials(), tag: InterstitialPauseTag);
    }

    /// <summary>
    /// The first moment after now of the schedule that starts at the trusted day's 00:00 and repeats every
    /// renewal period: with a period of half a day, noon before noon and the next midnight after it.
    /// </summary>
    private DateTime NextRenewal()
    {
        double period = _adConfig.TimeUpdateSoftReward;
        if (!RenewalTime.IsPeriod(period))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Soft reward renewal period {0} isn't a number of seconds above zero, the reward renews daily!!!", period));
            period = DailyRenewalSeconds;
        }

        return RenewalTime.NextAfter(_timeManager.GetDate, period, _timeManager.GetDateTime);
    }

    private TimeUtils.Timer RenewalTimer()
    {
        if (_timerUpdateRewardSoft is null)
        {
            _timerUpdateRewardSoft = _timerFactory.Create();
            _timerUpdateRewardSoft.OnComplite += RenewalRewardSoft;
        }

        return _timerUpdateRewardSoft;
    }

    private IEnumerator PauseInterstitials()
    {
        _isShowInterstitial = false;
        yield return null;
        var stopTime = RenewalTime.AddSeconds(_timeManager.GetDateTime, _adConfig.Cooldown);
        while (stopTime >= _timeManager.GetDateTime)
        {
            yield return null;
        }

        _isShowInterstitial = true;
    }

    private void OnShowInterstitial(bool isShow)
    {
        _interstitialAnalytics?.Stop();
        _interstitialAnalytics = _tasks.Start(ReportWatchLater("Interstitial", InterstitialPlacement, rewarded: false));
        TryBlockInterstitial();
        if (isShow)
        {
            _eventManager.Send(new ShowInterstitialAdEvent());
        }
    }

    private void OnShowRewardedAd(bool isShow, string placement)
    {
        if (isShow)
        {
            _tasks.Start(ReportWatchLater("Rewarded", placement, rewarded: true));
            _eventManager.Send(new ShowRewardedAdEvent());
        }
        else
        {
            ReportWatch("Rewarded", placement, "canceled");
        }
    }

    private IEnumerator ReportWatchLater(string adType, string placement, bool rewarded)
    {
        for (var i = 0; i < AnalyticsDelayFrames; i++)
        {
            yield return null;
        }

        var wrapper = _adWrapper!;
        var result = rewarded && !wrapper.IsWatchReward ? "canceled" : wrapper.IsCleckLastAd ? "clicked" : "watched";
        ReportWatch(adType, placement, result);
    }

    private void ReportWatch(string adType, string placement, string result) =>
        AppMetricaWrapper.VideoAdsWatch(adType, placement, result, _timeManager.IsTimeOnline,
            _analytic.LastNameLevel, _analytic.CountLevel, _analytic.LastLevelRandom);

    private void OnRewardLoaded() => _eventManager.Send(new SoftRewardUpdateEvent());

    private void OnInitSDK() => _adWrapper?.InitAds();

    private void OnAdConfigsLoaded(AdConfigsLoadedEvent loaded)
    {
        if (!loaded.Success || loaded.AdOnlineConfig is not { } online)
        {
            return;
        }

        // A column missing from the sheet leaves its field at zero, which would mean no pause at all or a
        // free reward of nothing; only the values the sheet really gave replace the authored ones.
        if (online.IsFilled(nameof(AdOnlineConfig.Cooldown)))
        {
            if (float.IsFinite(online.Cooldown) && online.Cooldown >= 0f)
            {
                _adConfig.Cooldown = online.Cooldown;
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Ad sheet: Cooldown {0} isn't a number of seconds, {1} is kept!!!", online.Cooldown, _adConfig.Cooldown));
            }
        }

        if (online.IsFilled(nameof(AdOnlineConfig.CountSoftRewardAd)))
        {
            _adConfig.CountSoftRewardAd = online.CountSoftRewardAd;
        }

        if (online.IsFilled(nameof(AdOnlineConfig.TimeUpdateSoftReward)))
        {
            // A period of zero or less would renew the reward at a moment already passed, every time.
            if (RenewalTime.IsPeriod(online.TimeUpdateSoftReward))
            {
                _adConfig.TimeUpdateSoftReward = online.TimeUpdateSoftReward;
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Ad sheet: Reward_Soft_Cooldown {0} isn't a number of seconds above zero, {1} is kept!!!",
                    online.TimeUpdateSoftReward, _adConfig.TimeUpdateSoftReward));
            }
        }
    }
}
