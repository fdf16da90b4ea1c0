using System.Globalization;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Save;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.Utils;

namespace Tumblers.DailyQuests;

/// <summary>
/// Deals the player a set of quests from the pool (at most one of each kind), counts progress on them
/// from game events, pays their soft money when collected, and deals a fresh set when the set's time on
/// the trusted clock is up. Nothing is dealt before the trusted clock is settled. Main thread only.
/// </summary>
public sealed class DailyQuestsManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<DailyQuestsSaveData>();

    [Inject] private TimeManager _timeManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private Tumblers.Game.GameManager _gameManager = null!;
    [Inject] private LevelManager _levelManager = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject] private DailyQuestsConfig _config = null!;
    [Inject] private TimeUtils.Timer.Factory _timerFactory = null!;

    private const double DefaultSetSeconds = 28800;

    // Sent every frame of the countdown: one instance, refilled.
    private readonly DailyQuestTimeEvent _timeEvent = new();
    private DailyQuestsSaveData? _saveData;
    private TimeUtils.Timer _timer = null!;

    /// <summary>When the current set expires (UTC, trusted clock); the minimum value before the first set.</summary>
    public DateTime DateTimeUpdate => _saveData?.DateTimeUpdate ?? DateTime.MinValue;

    public void Initialize()
    {
        _saveData = _saveManager.GetSaveData<DailyQuestsSaveData>();
        _timer = _timerFactory.Create();
        _timer.OnComplite = OnTimeComplete;
        _timer.OnUpdateTime = OnTimeUpdate;
        if (_timeManager.IsTimeValidate)
        {
            TryStart();
        }

        _eventManager.Subscribe<ShowInterstitialAdEvent>(WatchAd);
        _eventManager.Subscribe<ShowRewardedAdEvent>(WatchAd);
        _eventManager.Subscribe<SessionLevelStartEvent>(OnSessionLevelStartEvent);
        _eventManager.Subscribe<CompleteLevelEvent>(OnCompleteLevelEvent);
        _eventManager.Subscribe<SessionWinEvent>(OnSessionWinEvent);
        _eventManager.Subscribe<EmotionUseEvent>(UseEmotion);
        _eventManager.Subscribe<RestartLevelEvent>(ReviveYourself);
        _eventManager.Subscribe<NewSkinOpenedEvent>(OpenNewSkin);
        _eventManager.Subscribe<DateTimeSettingEvent>(TryStart);
    }

    /// <summary>The current set (the saved list itself) once the trusted clock is settled; otherwise a new empty list.</summary>
    public List<DailyQuestData> GetDailyQuests() =>
        _timeManager.IsTimeValidate && _saveData?.DailyQuests is { } quests ? quests : [];

    /// <summary>The set's entry <paramref name="id"/>, or null.</summary>
    public DailyQuestData? GetDailyQuestData(string? id)
    {
        if (_saveData?.DailyQuests is not { } quests)
        {
            return null;
        }

        foreach (var quest in quests)
        {
            if (quest.Id == id)
            {
                return quest;
            }
        }

        return null;
    }

    /// <summary>The pool entry's rewards; a new empty list for an id the pool does not hold.</summary>
    public SeveralRewards GetRewards(string? id) =>
        string.IsNullOrEmpty(id) || _config.GetDailyQuestInfo(id) is not { } info ? new SeveralRewards() : info.Rewards;

    public bool IsGetReward(string? id) => GetDailyQuestData(id)?.IsGet ?? false;

    /// <summary>Some quest of the set is complete and its reward waits to be collected.</summary>
    public bool IsHasNotGetReward()
    {
        foreach (var quest in GetDailyQuests())
        {
            if (!quest.IsGet && IsComplete(quest))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Collects the reward of the complete quest <paramref name="id"/>: its soft money goes to the wallet.
    /// A quest not yet complete, or collected already, pays nothing.
    /// </summary>
    public void AccruingAwards(string id)
    {
        if (GetDailyQuestData(id) is not { } quest)
        {
            return;
        }

        if (quest.IsGet || !IsComplete(quest))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Quest {0} has no reward to collect!!!", id));
            return;
        }

        foreach (var reward in GetRewards(id).Rewards)
        {
            if (reward.Type == TypeReward.SoftMoney)
            {
                _economyManager.AddSoftMoney(reward.Count);
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Type reward {0} isn't support!!!", reward.Type));
            }
        }

        quest.IsGet = true;
        _saveManager.Save();
        _eventManager.Send(new DailyQuestAccruingAwards(id));
    }

    /// <summary>Counts down to the current set's expiry, or deals the first set.</summary>
    public void TryStart()
    {
        if (_saveData is null)
        {
            return;
        }

        if (_saveData.DailyQuests is not null)
        {
            // A set dealt by a clock that ran ahead would outlast its period, years on for an expiry near the
            // calendar's end: it lasts one period from now at most.
            var latest = RenewalTime.AddSeconds(_timeManager.GetDateTime, SetSeconds());
            if (_saveData.DateTimeUpdate > latest)
            {
                _saveData.DateTimeUpdate = latest;
                _saveManager.Save();
            }

            // A set already past its time is replaced on the next frame by the countdown's completion.
            _timer.StartTimer(_saveData.DateTimeUpdate);
        }
        else
        {
            CreateQuests();
        }

        _eventManager.Send(new DailyQuestUpdateEvent());
    }

    /// <summary>Deals a new set that lasts <see cref="DailyQuestsConfig.TimeUpdate"/> seconds from now.</summary>
    public void CreateQuests()
    {
        if (_saveData is null)
        {
            return;
        }

        var pool = new List<DailyQuest>(_config.DailyQuests);
        var set = new List<DailyQuestData>();
        while (pool.Count > 0 && set.Count < _config.CountDailyQuests)
        {
            var picked = RandUtils.GetRandomObject(pool)!;
            pool.Remove(picked);
            if (!string.IsNullOrEmpty(picked.Id))
            {
                set.Add(new DailyQuestData { Id = picked.Id });
            }

            pool.RemoveAll(quest => quest.TypeDailyQuest == picked.TypeDailyQuest);
        }

        _saveData.DailyQuests = set;
        _saveData.DateTimeUpdate = RenewalTime.AddSeconds(_timeManager.GetDateTime, SetSeconds());
        _timer.StartTimer(_saveData.DateTimeUpdate);
        _saveManager.Save();
    }

    /// <summary>
    /// Seconds a set lasts. A set of no length would expire as it is dealt and a new one would be dealt every
    /// frame, so a time that is not above zero is reported and the usual eight hours are used.
    /// </summary>
    private double SetSeconds()
    {
        if (RenewalTime.IsPeriod(_config.TimeUpdate))
        {
            return _config.TimeUpdate;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "Daily quests time update {0} isn't a number of seconds above zero, {1} is used!!!", _config.TimeUpdate, DefaultSetSeconds));
        return DefaultSetSeconds;
    }

    /// <summary>Advances every quest of the set of kind <paramref name="type"/> by one, up to its count.</summary>
    public void CheckProgressQuest(TypeDailyQuest type)
    {
        if (_saveData?.DailyQuests is not { Count: > 0 } quests)
        {
            return;
        }

        foreach (var quest in quests)
        {
            if (_config.GetDailyQuestInfo(quest.Id) is not { } info || info.TypeDailyQuest != type)
            {
                continue;
            }

            if (type == TypeDailyQuest.WinSpecific && _levelManager.CurrentRound?.LevelId != info.IdLevel)
            {
                continue;
            }

            quest.Count = Math.Clamp(quest.Count + 1, 0, Math.Max(0, info.CountAction));
        }

        _eventManager.Send(new DailyQuestUpdateEvent());
        _saveManager.Save();
    }

    public void WinSession() => CheckProgressQuest(TypeDailyQuest.WinSession);

    public void WinRound() => CheckProgressQuest(TypeDailyQuest.WinRound);

    public void WinSpecific() => CheckProgressQuest(TypeDailyQuest.WinSpecific);

    public void WatchAd() => CheckProgressQuest(TypeDailyQuest.WatchAd);

    public void PlaySession() => CheckProgressQuest(TypeDailyQuest.PlaySession);

    public void UseEmotion() => CheckProgressQuest(TypeDailyQuest.UseEmotion);

    public void OpenNewSkin() => CheckProgressQuest(TypeDailyQuest.NewSkin);

    public void ReviveYourself() => CheckProgressQuest(TypeDailyQuest.ReviveYourself);

    private bool IsComplete(DailyQuestData quest) =>
        _config.GetDailyQuestInfo(quest.Id) is { } info && quest.Count >= info.CountAction;

    private void OnSessionLevelStartEvent()
    {
        if (_gameManager.CurrentGameMode == Tumblers.Game.GameManager.GameMode.Series)
        {
            PlaySession();
        }
    }

    private void OnSessionWinEvent()
    {
        if (_gameManager.CurrentGameMode == Tumblers.Game.GameManager.GameMode.Series)
        {
            WinSession();
        }
    }

    private void OnCompleteLevelEvent(CompleteLevelEvent complete)
    {
        if (complete.IsWin)
        {
            WinRound();
            WinSpecific();
        }
    }

    private void OnTimeUpdate(float time)
    {
        _timeEvent.Time = time;
        _eventManager.Send(_timeEvent);
    }

    private void OnTimeComplete()
    {
        CreateQuests();

        // A set dealt by the countdown is news to the quest panel as much as one dealt at start.
        _eventManager.Send(new DailyQuestUpdateEvent());
    }
}
