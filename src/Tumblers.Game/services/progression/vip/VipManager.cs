using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Save;
using Tumblers.TimeUtils;
using Tumblers.Vip;

/// <summary>
/// The VIP membership and its daily reward: a member collects <see cref="DailyRewardSoftMoney"/> soft money
/// once every <see cref="RewardPeriod"/> of trusted time. Whenever the reward can be collected (at start-up,
/// at every change of the active scene and, when it could not at start-up, at every settlement of the
/// trusted clock) the service asks for the reward pop-up with <see cref="OpenVipRewardPopUp"/>, and it pays
/// on <see cref="VipRevardRecived"/>. Main thread only.
/// </summary>
public sealed class VipManager : IInitializable, IDisposable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<VipSaveData>();

    /// <summary>Soft money of one daily reward.</summary>
    public const int DailyRewardSoftMoney = 1000;

    /// <summary>Trusted time between two collections.</summary>
    public static readonly TimeSpan RewardPeriod = TimeSpan.FromDays(1);

    [Inject] private EventManager _eventManager = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private TimeManager _timeManager = null!;
    [Inject] private SceneManager _sceneManager = null!;

    // Owned by the save store; changing it here is what the store writes.
    private VipSaveData _saveData = null!;
    private bool _isSettlementSubscribed;
    private bool _isSceneChangeRegistered;

    /// <summary>Whether the player holds the membership; it lasts across runs.</summary>
    public bool IsBoughtVip => _saveData.IsBoughtVip;

    /// <summary>
    /// A member who never collected can collect at once; otherwise only on a settled trusted clock, once
    /// <see cref="RewardPeriod"/> has passed since the last collection.
    /// </summary>
    public bool CanGetDailyReward
    {
        get
        {
            if (!IsBoughtVip)
            {
                return false;
            }

            var last = _saveData.LastRewardDay;
            if (last == DateTime.MinValue)
            {
                return true;
            }

            return _timeManager.IsTimeValidate && last - _timeManager.GetDateTime <= -RewardPeriod;
        }
    }

    /// <summary>Trusted time until the next reward; zero when it was never collected or is already due.</summary>
    public TimeSpan TimeBeforeReward
    {
        get
        {
            var last = _saveData.LastRewardDay;
            if (last == DateTime.MinValue)
            {
                return TimeSpan.Zero;
            }

            // In time spans: a stored day near the end of the calendar must not overflow a date-time.
            var left = last - _timeManager.GetDateTime + RewardPeriod;
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public void Initialize()
    {
        _eventManager.Subscribe<VipRevardRecived>(OnVipRevardRecived);
        _saveData = _saveManager.GetSaveData<VipSaveData>()
                    ?? throw new InvalidOperationException("The VIP service initialised before the save store had loaded.");

        BringBackStampAhead();
        if (CanGetDailyReward)
        {
            _eventManager.Send(new OpenVipRewardPopUp());
        }
        else
        {
            _eventManager.Subscribe<DateTimeSettingEvent>(OnDateTimeSettings);
            _isSettlementSubscribed = true;
        }

        _sceneManager.ActiveSceneChanged += OnSceneChanged;
        _isSceneChangeRegistered = true;
    }

    public void Dispose()
    {
        _eventManager.Unsubscribe<VipRevardRecived>(OnVipRevardRecived);
        if (_isSettlementSubscribed)
        {
            _eventManager.Unsubscribe<DateTimeSettingEvent>(OnDateTimeSettings);
            _isSettlementSubscribed = false;
        }

        if (_isSceneChangeRegistered)
        {
            _sceneManager.ActiveSceneChanged -= OnSceneChanged;
            _isSceneChangeRegistered = false;
        }
    }

    /// <summary>
    /// The player has confirmed the VIP offer: the membership is held from now on, then
    /// <paramref name="onSuccess"/> runs and <see cref="OnSuccessBoughtVip"/> is sent.
    /// </summary>
    public void TryBuyVip(Action? onSuccess = null)
    {
        _saveData.SetBoughtVip();
        _saveManager.Save();
        onSuccess?.Invoke();
        _eventManager.Send(new OnSuccessBoughtVip());
    }

    /// <summary>Registered for every change of the active scene: asks for the reward pop-up when the reward is due.</summary>
    public void OnSceneChanged(Scene? previous, Scene next) => OfferRewardIfDue();

    /// <summary>Subscribed to the trusted clock's settlements when the reward was not due at start-up.</summary>
    public void OnDateTimeSettings() => OfferRewardIfDue();

    /// <summary>The reward pop-up reports the reward taken: pays it and stamps it with the trusted clock's now, when it is due.</summary>
    public void OnVipRevardRecived()
    {
        // The pop-up offers the reward only while it is due, but a second send (a double click, a second
        // pop-up) must not pay twice.
        if (!CanGetDailyReward)
        {
            Log.Warning("VipManager: Daily reward isn't ready!!!");
            return;
        }

        _economyManager.AddSoftMoney(DailyRewardSoftMoney);
        _saveData.LastRewardDay = _timeManager.GetDateTime;
        _saveManager.Save();
    }

    private void OfferRewardIfDue()
    {
        BringBackStampAhead();
        if (CanGetDailyReward)
        {
            _eventManager.Send(new OpenVipRewardPopUp());
        }
    }

    // A collection stamped by a clock that ran ahead (or was set back since) would hold the next reward back
    // until that moment and a whole day more, years on for a stamp near the calendar's end: it counts as
    // collected now, so the next reward waits one day at most.
    private void BringBackStampAhead()
    {
        if (!_timeManager.IsTimeValidate)
        {
            return;
        }

        var now = _timeManager.GetDateTime;
        if (_saveData.LastRewardDay > now)
        {
            _saveData.LastRewardDay = now;
            _saveManager.Save();
        }
    }
}
