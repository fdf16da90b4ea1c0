using Tumblers.Character;
using System.Globalization;
using Nox;
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.BattlePass;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Skins;
using Tumblers.TimeUtils;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The level catalogue and the current session: which levels a series plays (distinct kinds per
/// position, levels not yet played at a position first), which were passed, whether the session was won
/// or lost, what it pays, and the restart and doubling adverts. The game flow drives it; main thread only.
/// </summary>
public sealed class LevelManager : IInitializable
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Local<LevelSaveData>();

    /// <summary>The level a player's very first series starts with.</summary>
    public const string FirstGameLevel = "3";

    public const string DoubleRewardPlacement = "DoubleReward";
    public const string RestartLevelPlacement = "restart_level";
    private const string SeriesAnalyticName = "series";

    [Inject] private LevelConfig _levelConfig = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private PlayerManager _playerManager = null!;
    [Inject] private CharactersManager _charactersManager = null!;
    [Inject] private AnalyticDataManager _analytic = null!;
    [Inject] private TimeManager _timeManager = null!;
    [Inject] private AdManager _adManager = null!;

    // Bound in the game; services tested on their own may go without them.
    [Inject(Optional = true)] private TXSDKManager? _sdkBridge = null;
    [Inject(Optional = true)] private BattlePassManager? _battlePass = null;

    private List<string> _winLevels = [];
    private string _curLevel = string.Empty;
    private string _lastLevel = string.Empty;
    private StatusSession _statusSession = StatusSession.NoStart;
    private int _countLevelSession;
    private DateTime _timeDurationSession;
    private List<SeveralRewards>? _reward;
    private LevelSaveData _saveData = null!;
    private List<string> _curLevels = [];
    private int _curCountRestart;
    private Round? _round;
    private Tumblers.Game.GameManager.GameMode _gameMode;

    // One advert pays once: the advert service and the bridge both report the same reward.
    private bool _isDoublingPaid;
    private int _restartRequest;

    /// <summary>Where a session stands.</summary>
    public enum StatusSession
    {
        NoStart = 0,
        Lose = 1,
        Win = 2,
        Progress = 3,
    }

    /// <summary>The icon and background of one entry of the result summary.</summary>
    public sealed class ImagesLevel
    {
        public string? Icon;

        public string? Back;

        /// <summary>The player's place in the level, from 0 for the first; -1 where none was recorded.</summary>
        public int Place = -1;
    }

    /// <summary>The session ended because the player left a level.</summary>
    public bool IsLeaveLevel { get; private set; }

    /// <summary>Soft money paid at the last session end instead of bonus-skin progress (0 if none).</summary>
    public int CountAddicationSoft { get; private set; }

    public string CurLevel => _curLevel;

    /// <summary>
    /// The level being played, with its records and its place in the session: a new value for every level
    /// the session takes, the same through its restarts, and still readable after the session ended.
    /// </summary>
    public Round? CurrentRound => _round;

    /// <summary>The level played just before the current one: the one whose scene goes next.</summary>
    public string LastLevel => _lastLevel;

    public StatusSession Status => _statusSession;

    public bool IsSessionStart => _statusSession == StatusSession.Progress;

    public bool IsSessionComplite => _statusSession is StatusSession.Win or StatusSession.Lose;

    public bool IsSessionLose => _statusSession == StatusSession.Lose;

    /// <summary>Levels in this (or the last) session: the series length, or 1 for a level from the map.</summary>
    public int CountLevelSession => _countLevelSession;

    /// <summary>The level being played is the session's last.</summary>
    public bool IsLastLevel => _winLevels.Count + 1 == _countLevelSession;

    /// <summary>Nothing was ever started on this device and no level was passed yet.</summary>
    public bool IsFirstGame => _winLevels.Count == 0 && _analytic.CountLevel == 0;

    /// <summary>The levels passed in this (or the last) session, in order.</summary>
    public IReadOnlyList<string> WinLevels => _winLevels;

    /// <summary>The generated series, position by position.</summary>
    public IReadOnlyList<string> CurLevels => _curLevels;

    /// <summary>The level's number in the session: a lost level counts, a session not started is 0.</summary>
    public int LevelNumber => _statusSession switch
    {
        StatusSession.Lose => _winLevels.Count + 1,
        StatusSession.Win or StatusSession.Progress => _winLevels.Count,
        _ => 0,
    };

    /// <summary>
    /// Characters in the session's levels: a first series opens on a smaller crowd (its first level's
    /// size), every other session takes <see cref="LevelConfig.MaxCountChar"/>.
    /// </summary>
    public int MaxCountCharSeries
    {
        get
        {
            if (_winLevels.Count == 0 && IsSessionStart && _curLevel == FirstGameLevel &&
                GetCurSpecificLevelInfo(Tumblers.Game.GameManager.GameMode.Series) is { } first)
            {
                return first.MaxChar;
            }

            return _levelConfig.MaxCountChar;
        }
    }

    public bool CanRestartLevel => _curCountRestart < _levelConfig.CountRestartLevel;

    public int ModifierReward => _levelConfig.ModifierReward;

    public LevelManager()
    {
    }

    public void Initialize()
    {
        _saveData = _saveManager.GetSaveData<LevelSaveData>()
                    ?? throw new InvalidOperationException("The level service initialised before the save store had loaded.");
    }

    public CommonLevelInfo? GetLevelInfo(string? levelId)
    {
        foreach (var info in _levelConfig.CommonLevelInfos)
        {
            if (info.IdLevel == levelId)
            {
                return info;
            }
        }

        return null;
    }

    public CommonLevelInfo? GetCurLevelInfo() => _round?.Info;

    /// <summary>
    /// The level with id <paramref name="idOrScene"/>, else the one whose scene (its course name) it names,
    /// in any case; null when neither is in the catalogue.
    /// </summary>
    public CommonLevelInfo? FindLevel(string? idOrScene)
    {
        if (GetLevelInfo(idOrScene) is { } byId)
        {
            return byId;
        }

        foreach (var info in _levelConfig.CommonLevelInfos)
        {
            if (!string.IsNullOrEmpty(info.ScenePath) && string.Equals(info.ScenePath, idOrScene, StringComparison.OrdinalIgnoreCase))
            {
                return info;
            }
        }

        return null;
    }

    /// <summary>The level's analytics name, or "" for an id the catalogue does not hold.</summary>
    public string GetLevelNameAnalytic(string? idLevel) => GetLevelInfo(idLevel)?.NameForAnalytic ?? string.Empty;

    /// <summary>The current level's quota and size in the mode its session plays.</summary>
    public SpecificLevelInfo? GetCurSpecificLevelInfo() => _round?.Specific;

    /// <summary>
    /// The current level's quota and size: its single-level entry on the map, its entry for the current
    /// position in a series (null when the level has none there).
    /// </summary>
    public SpecificLevelInfo? GetCurSpecificLevelInfo(Tumblers.Game.GameManager.GameMode gameMode) =>
        _round is { } round && round.Mode == gameMode ? round.Specific : SpecificLevelInfoOf(_curLevel, gameMode, _winLevels.Count);

    /// <summary>
    /// Starts a series: generates its levels and takes the first. False (and no session) when the catalogue
    /// cannot fill every position of a series. <paramref name="gameMode"/> is the mode the flow plays it in.
    /// </summary>
    public bool StartSession(Tumblers.Game.GameManager.GameMode gameMode = Tumblers.Game.GameManager.GameMode.Series)
    {
        BeginSession(_levelConfig.CountLevelInSession, gameMode);
        var levels = GenerateLevels();
        if (levels.Count < _levelConfig.CountLevelInSession || levels.Count == 0)
        {
            // Taking a level past the end of a short series has no meaning; better no session at all.
            Log.Error("Levels for the series can't be chosen!!!");
            _statusSession = StatusSession.NoStart;
            _curLevels = [];
            return false;
        }

        _curLevels = levels;
        GetNewLevel();
        _eventManager.Send(new SessionLevelStartEvent());
        _timeDurationSession = _timeManager.GetDateTime;
        _analytic.ReportLevelStart(SeriesAnalyticName, 1);
        _reward = [];
        return true;
    }

    /// <summary>Starts a session of the one level <paramref name="levelId"/>, chosen on the map.</summary>
    public void StartLevel(string levelId, Tumblers.Game.GameManager.GameMode gameMode = Tumblers.Game.GameManager.GameMode.SoloMap)
    {
        BeginSession(1, gameMode);
        _curLevels = [];
        _curLevel = levelId;
        _round = NewRound();
        _eventManager.Send(new SessionOneLevelStartEvent());
        _timeDurationSession = _timeManager.GetDateTime;
        _analytic.ReportLevelStart(GetLevelNameAnalytic(levelId), 0);
    }

    /// <summary>The player qualified from the current level: the next level, or the won session.</summary>
    public void WinLevel()
    {
        if (string.IsNullOrEmpty(_curLevel))
        {
            Log.Error("Current Level is empty!!!");
        }
        else
        {
            _winLevels.Add(_curLevel);
        }

        _lastLevel = _curLevel;
        if (_winLevels.Count < _countLevelSession)
        {
            GetNewLevel();
        }
        else
        {
            _statusSession = StatusSession.Win;
            _eventManager.Send(new SessionWinEvent());
            _eventManager.Send(new SessionCompleteEvent(true));
            AccruingAwards();
            var places = _playerManager.OccupiedPlaces;
            ReportLevelFinish("win", places.Count > 0 ? places[^1] + 1 : 1);
        }

        _curCountRestart = 0;
    }

    /// <summary>The player was eliminated (or left, when <paramref name="isLeave"/>): the session is lost.</summary>
    public void LoseLevel(bool isLeave = false)
    {
        if (string.IsNullOrEmpty(_curLevel))
        {
            Log.Error("Current Level is empty!!!");
        }

        _statusSession = StatusSession.Lose;
        _lastLevel = _curLevel;

        // A player who leaves gets nothing, not even the bonus-skin step.
        if (!isLeave)
        {
            AccruingAwards();
        }

        IsLeaveLevel = isLeave;
        _eventManager.Send(new SessionCompleteEvent(false));
        ReportLevelFinish("lose", (GetCurSpecificLevelInfo()?.CharactersPassing ?? 0) + 1);
    }

    /// <summary>
    /// Skips the current level after its advert, as if the player had won it in first place; the last
    /// level cannot be skipped (false).
    /// </summary>
    public bool TrySkinLevel()
    {
        if (IsLastLevel || !IsSessionStart)
        {
            return false;
        }

        _eventManager.Send(new SkipLevelEvent());

        // A skipped level counts as won in first place; the others are dropped down to the quota and,
        // like the eliminated, leave the crowd at once.
        _charactersManager.DropoutCharacters([], 0, true);
        _charactersManager.UnactiveCharacters();
        _winLevels.Add(_curLevel);
        _lastLevel = _curLevel;
        GetNewLevel();
        return true;
    }

    /// <summary>
    /// Offers the restart advert for the current level while restarts are left; <paramref name="onFall"/>
    /// runs when the advert fails or no restart is left.
    /// </summary>
    public void RestartLevel(Action? onFall)
    {
        if (!CanRestartLevel)
        {
            onFall?.Invoke();
            return;
        }

        var request = ++_restartRequest;
        void Restart()
        {
            // Both the advert service and the bridge report the one advert; the level restarts once.
            if (request == _restartRequest)
            {
                _restartRequest++;
                OnRestartLevel();
            }
        }

        _adManager.TryShowReward(RestartLevelPlacement, _ => Restart(), _ => onFall?.Invoke());
        _sdkBridge?.ShowReward(string.Empty, Restart);
    }

    /// <summary>The result window's doubling advert: pays the levels' soft money again, once per session.</summary>
    public void TryMagnifierReward()
    {
        _adManager.TryShowReward(DoubleRewardPlacement, _ => OnCompliteMagnifierReward(), null);
        _sdkBridge?.ShowReward(string.Empty, OnCompliteMagnifierReward);
    }

    /// <summary>The awards of the ended session, one entry per rewarded level; empty (with an error) otherwise.</summary>
    public List<SeveralRewards> GetFinalRewards()
    {
        if (!CheckSessionEnded())
        {
            return [];
        }

        return _reward ?? [];
    }

    /// <summary>The result summary's icon and background of every passed level.</summary>
    public List<ImagesLevel> GetImagesLevel()
    {
        var images = new List<ImagesLevel>(_winLevels.Count);
        var backs = _levelConfig.IconBackPlaces;
        var places = _playerManager.OccupiedPlaces;
        for (var i = 0; i < _winLevels.Count; i++)
        {
            if (GetLevelInfo(_winLevels[i]) is not { } info)
            {
                Log.Error("Level Info isn't find!!!");
                continue;
            }

            string? back;
            switch (info.TypeAwards)
            {
                case TypeAwards.WinLose:
                    back = BackAt(backs, 0);
                    break;
                case TypeAwards.Place:
                    var place = i < places.Count ? places[i] : int.MaxValue;
                    back = BackAt(backs, place switch { 0 => 0, 1 => 1, _ => 2 });
                    if (string.IsNullOrEmpty(back))
                    {
                        back = backs.Count > 0 ? backs[^1] : null;
                    }

                    break;
                default:
                    Log.Error("TypeAward isn't support!!!");
                    back = BackAt(backs, 0);
                    break;
            }

            images.Add(new ImagesLevel { Icon = info.Icon, Back = back, Place = i < places.Count ? places[i] : -1 });
        }

        return images;
    }

    /// <summary>
    /// The summary entry of the level the session was lost in, with the place the player was recorded at
    /// there; null unless the session was lost.
    /// </summary>
    public ImagesLevel? GetLevelFallLevel()
    {
        if (_statusSession != StatusSession.Lose)
        {
            return null;
        }

        // The lost level's place is the last one recorded: a level the player left records none.
        var places = _playerManager.OccupiedPlaces;
        var place = places.Count > _winLevels.Count ? places[^1] : -1;
        return new ImagesLevel { Icon = _levelConfig.LoseIcon, Back = _levelConfig.LoseBack, Place = place };
    }

    internal void OnRestartLevel()
    {
        // The flow clears its set-up flag on this event, before the level restarts on it.
        _eventManager.Send(new RestartLevelEvent());
        _analytic.CountUseRestartLevel++;
        _curCountRestart++;
    }

    internal void OnCompliteMagnifierReward()
    {
        if (_isDoublingPaid || !IsSessionComplite)
        {
            return;
        }

        _isDoublingPaid = true;
        var earned = 0;
        foreach (var rewards in _reward ?? [])
        {
            foreach (var reward in rewards.Rewards)
            {
                if (reward.Type == TypeReward.SoftMoney)
                {
                    earned += reward.Count;
                }
            }
        }

        var additional = earned * (_levelConfig.ModifierReward - 1);
        _economyManager.AddSoftMoney(additional);
        _eventManager.Send(new DoublingRewardEvent(additional));
    }

    private void BeginSession(int countLevelSession, Tumblers.Game.GameManager.GameMode gameMode)
    {
        _gameMode = gameMode;
        _round = null;
        _curCountRestart = 0;
        _countLevelSession = countLevelSession;
        if (_statusSession == StatusSession.Progress)
        {
            Log.Error("Session has already started!!!");
        }

        IsLeaveLevel = false;
        _isDoublingPaid = false;
        _statusSession = StatusSession.Progress;
        _winLevels = [];
        _lastLevel = string.Empty;
        _playerManager.ResetForSession();
    }

    private List<string> GenerateLevels()
    {
        var chosen = new List<string>();
        if (IsFirstGame)
        {
            chosen.Add(FirstGameLevel);
        }

        return GetLevels(chosen, chosen.Count);
    }

    /// <summary>
    /// Fills positions <paramref name="count"/> onwards after the levels <paramref name="uses"/>, never two
    /// levels of one kind: a complete series, or <paramref name="uses"/> itself when no level is allowed at
    /// some position, or an empty list when every choice leads to such a dead end.
    /// </summary>
    internal List<string> GetLevels(List<string> uses, int count)
    {
        if (count >= _levelConfig.CountLevelInSession)
        {
            return uses;
        }

        var usedKinds = new List<TypeLevel>(uses.Count);
        foreach (var id in uses)
        {
            if (GetLevelInfo(id) is { } info)
            {
                usedKinds.Add(info.TypeLevel);
            }
        }

        var candidates = new List<string>();
        foreach (var entry in _levelConfig.LevelSeriesInfos)
        {
            // A level is excluded by its exact id; ids that merely contain one another stay distinct levels.
            if (entry.NumberQueue != count || uses.Contains(entry.IdLevel) || candidates.Contains(entry.IdLevel))
            {
                continue;
            }

            if (GetLevelInfo(entry.IdLevel) is { } info && usedKinds.Contains(info.TypeLevel))
            {
                continue;
            }

            candidates.Add(entry.IdLevel);
        }

        if (candidates.Count == 0)
        {
            return uses;
        }

        var fresh = new List<string>();
        if (_saveData.LevelUseds.TryGetValue(count, out var used))
        {
            foreach (var id in candidates)
            {
                if (!used.Contains(id))
                {
                    fresh.Add(id);
                }
            }
        }

        if (TryCandidates(uses, count, fresh) is { } freshSeries)
        {
            return freshSeries;
        }

        return TryCandidates(uses, count, candidates) ?? [];
    }

    private List<string>? TryCandidates(List<string> uses, int count, List<string> candidates)
    {
        Shuffle(candidates);
        foreach (var id in candidates)
        {
            var extended = new List<string>(uses) { id };
            var series = GetLevels(extended, count + 1);
            if (series.Count >= _levelConfig.CountLevelInSession)
            {
                return series;
            }
        }

        return null;
    }

    private static void Shuffle(List<string> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = RandUtils.Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private void GetNewLevel()
    {
        var position = _winLevels.Count;
        if (position >= _curLevels.Count)
        {
            Log.Error("Current Level is empty!!!");
            _curLevel = string.Empty;
            _round = null;
            return;
        }

        _curLevel = _curLevels[position];
        _round = NewRound();
        if (!_saveData.LevelUseds.TryGetValue(position, out var used) || used.Contains(_curLevel))
        {
            // Every level of the position has had its turn: the round of fresh levels starts again.
            used = [];
            _saveData.LevelUseds[position] = used;
        }

        used.Add(_curLevel);
        _saveManager.Save();
    }

    private Round NewRound() => new(
        _curLevel, GetLevelInfo(_curLevel), SpecificLevelInfoOf(_curLevel, _gameMode, _winLevels.Count), _winLevels.Count, _countLevelSession, _gameMode);

    private SpecificLevelInfo? SpecificLevelInfoOf(string levelId, Tumblers.Game.GameManager.GameMode gameMode, int position)
    {
        if (gameMode == Tumblers.Game.GameManager.GameMode.SoloMap)
        {
            foreach (var info in _levelConfig.LevelSoloInfos)
            {
                if (info.IdLevel == levelId)
                {
                    return info;
                }
            }

            return null;
        }

        if (gameMode != Tumblers.Game.GameManager.GameMode.Series)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} is unknow game mode!!!", gameMode));
        }

        foreach (var info in _levelConfig.LevelSeriesInfos)
        {
            if (info.IdLevel == levelId && info.NumberQueue == position)
            {
                return info;
            }
        }

        return null;
    }

    private bool CheckSessionEnded()
    {
        switch (_statusSession)
        {
            case StatusSession.NoStart:
                Log.Error("Session isn't start!!!");
                return false;
            case StatusSession.Progress:
                Log.Error("Session isn't finish!!!");
                return false;
            default:
                return true;
        }
    }

    private void AccruingAwards()
    {
        if (!CheckSessionEnded())
        {
            return;
        }

        CountAddicationSoft = 0;
        if (!_skinsManager.TryAddProgressBonusSkin())
        {
            CountAddicationSoft = _levelConfig.CountAddicationSoft;
            _economyManager.AddSoftMoney(CountAddicationSoft);
        }

        var awards = new List<SeveralRewards>();
        var places = _playerManager.OccupiedPlaces;
        for (var i = 0; i < _winLevels.Count && i < places.Count; i++)
        {
            if (RewardOfPlace(places[i]) is not { } entry)
            {
                continue;
            }

            var soft = entry.BaseSoftReward + RandUtils.Range(entry.RangeExtraSoftReward.X, entry.RangeExtraSoftReward.Y);
            var rewards = new SeveralRewards();
            rewards.Rewards.Add(new Reward(TypeReward.SoftMoney, soft));
            rewards.Rewards.Add(new Reward(TypeReward.BPExp, entry.BPExp));
            awards.Add(rewards);
        }

        _reward = awards;
        foreach (var rewards in awards)
        {
            foreach (var reward in rewards.Rewards)
            {
                if (reward.Count <= 0)
                {
                    continue;
                }

                switch (reward.Type)
                {
                    case TypeReward.SoftMoney:
                        _economyManager.AddSoftMoney(reward.Count);
                        break;
                    case TypeReward.BPExp when _battlePass is not null:
                        // The awards name season experience; the battle pass is where it counts.
                        _battlePass.AddPoint(reward.Count);
                        break;
                    default:
                        Log.Error("Reward Type Level isn't support!!!");
                        break;
                }
            }
        }
    }

    private LevelReward? RewardOfPlace(int place)
    {
        foreach (var entry in _levelConfig.LevelRewards)
        {
            if (entry.RangeLevel.X <= place && place <= entry.RangeLevel.Y)
            {
                return entry;
            }
        }

        return null;
    }

    private void ReportLevelFinish(string result, int place)
    {
        var isSeries = _countLevelSession > 1;
        var seconds = (int)(_timeManager.GetDateTime - _timeDurationSession).TotalSeconds;
        AppMetricaWrapper.LevelFinish(
            isSeries ? SeriesAnalyticName : GetLevelNameAnalytic(_curLevel), _analytic.CountLevel, isSeries ? 1 : 0,
            result, seconds, place, _analytic.CountUseRestartLevel);
    }

    private static string? BackAt(List<string?> backs, int index) => index < backs.Count ? backs[index] : null;
}
