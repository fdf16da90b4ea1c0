using System.Collections;
using System.Globalization;
using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The rules of a crown arena: the first characters start with the crowns, a touch takes a crown over, and
/// whoever carries one when the clock runs out goes on, in crown order. A round plays with as many crowns as
/// its quota (never more than the arena has, nor than characters play). Bots without a crown run at the
/// nearest carrier, or all at the player while the player carries one; a character that falls comes back on
/// a random start point, a crown on its head with it. Main thread only.
/// </summary>
public sealed class CrownSoloLevelController : BaseLevelController, IUpdatable
{
    /// <summary>The match length unless a level sets another, in seconds.</summary>
    public const int DefaultGameTime = 120;

    /// <summary>The crowns disappear this long after the time ran out.</summary>
    public const float CrownsGoneDelay = 2f;

    /// <summary>Characters are placed this far above their start points, so they land.</summary>
    public const float StartLift = 0.25f;

    /// <summary>
    /// A chaser is given its target anew once the target has moved from the goal it was given by this share of
    /// the chaser's distance to it (between <see cref="ReaimMin"/> and <see cref="ReaimMax"/>): close in it follows
    /// every step, from afar its guide plans a new path only now and then.
    /// </summary>
    public const float ReaimShare = 0.25f;

    public const float ReaimMin = 0.5f;

    public const float ReaimMax = 3f;

    /// <summary>The term of the HUD line shown while the player carries a crown.</summary>
    public const string PlayerHoldsTerm = "Crown.PlayerHolds";

    /// <summary>The term of the HUD line shown while the player has none.</summary>
    public const string PlayerChasesTerm = "Crown.PlayerChases";

    /// <summary>The log line at time out; {0} is the hand-overs of the round, {1} the carriers that go on.</summary>
    public const string TimeUpMessage = "Crown time up: {0} hand-overs, {1} carriers go on";

    /// <summary>Start and respawn points.</summary>
    public List<Transform> startPositions = [];

    /// <summary>The arena's crowns, in the order they are handed out and their carriers go on.</summary>
    public List<CrownSolo> crowns = [];

    /// <summary>The match length in seconds.</summary>
    public int gameTime = DefaultGameTime;

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    private readonly List<BotController> _bots = [];
    private readonly List<ICharacter> _contenders = [];
    // Per bot of _bots: the goal last given to it and whether its guide has had its avoidance priority.
    private readonly List<Vector3> _goals = [];
    private readonly List<bool> _prioritised = [];
    private readonly Action<CharacterDropEvent> _onCharacterDrop;
    private readonly Action _onLevelStarted;
    private readonly Action _onSkipLevel;
    private int _crownsInPlay;
    private int _remaining;
    private string _templateСondition = string.Empty;
    private string _caption = string.Empty;
    private string[] _captions = [];
    private int _captionSeconds = -1;
    private bool _captionPlayerHolds;
    private FrameTask? _timer;
    private bool _subscribed;

    public CrownSoloLevelController()
    {
        _onCharacterDrop = OnCharacterDrop;
        _onLevelStarted = OnLevelStarted;
        _onSkipLevel = OnSkipLevel;
    }

    /// <summary>The bots among the placed characters, steered every frame after the start.</summary>
    public IReadOnlyList<BotController> Bots => _bots;

    /// <summary>The crowns this round plays with: the first of <see cref="crowns"/>.</summary>
    public int CrownsInPlay => _crownsInPlay;

    /// <summary>Seconds left on the clock.</summary>
    public int RemainingSeconds => _remaining;

    /// <summary>The qualifiers: the crown carriers at time out, in crown order.</summary>
    public IReadOnlyList<ICharacter> FinishCharacters => _finishCharacters;

    public bool IsPlayerWin => _isPlayerWin;

    /// <summary>Whether the player's character carries a crown now.</summary>
    public bool PlayerHoldsCrown => _player is not null && CrownOf(_player) is not null;

    /// <summary>The hand-overs by touch of every crown in play since the round was set up.</summary>
    public int HandOvers
    {
        get
        {
            var total = 0;
            for (var i = 0; i < _crownsInPlay; i++)
            {
                total += crowns[i].Changes;
            }

            return total;
        }
    }

    /// <summary>
    /// The condition caption: the clock ("mm:ss"), then the condition text with the number of crowns in play,
    /// then whether the player carries one.
    /// </summary>
    public string ConditionCaption => _caption;

    /// <summary>The clock as the HUD shows it: two-digit minutes, ":" and two-digit seconds.</summary>
    public static string ClockCaption(int seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>The crown <paramref name="character"/> carries, or null.</summary>
    public CrownSolo? CrownOf(ICharacter character)
    {
        for (var i = 0; i < _crownsInPlay; i++)
        {
            if (ReferenceEquals(crowns[i].Owner, character) && crowns[i].GameObject.ActiveSelf)
            {
                return crowns[i];
            }
        }

        return null;
    }

    protected override void Start()
    {
        base.Start();
        _eventManager.Subscribe<StartLevel>(_onLevelStarted);
        _eventManager.Subscribe<CharacterDropEvent>(_onCharacterDrop);
        _eventManager.Subscribe<SkipLevelEvent>(_onSkipLevel);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _timer?.Stop();
        _updates?.Unsubscribe(this);
        if (_subscribed)
        {
            _eventManager.Unsubscribe<StartLevel>(_onLevelStarted);
            _eventManager.Unsubscribe<CharacterDropEvent>(_onCharacterDrop);
            _eventManager.Unsubscribe<SkipLevelEvent>(_onSkipLevel);
        }
    }

    public override void Init()
    {
        var common = Round?.Info;
        _templateСondition = common?.TemplateCondition ?? string.Empty;
        LevelUI?.SettingLocation(common?.DescShortRulse ?? string.Empty);

        TakeCharacters(startPositions.Count);
        var direction = common?.CharactersSettings.StartDirection ?? Vector3.UnitX;
        _contenders.Clear();
        for (var i = 0; i < startPositions.Count && i < LevelCharacters.Count; i++)
        {
            var character = LevelCharacters[i].Char;
            character.SetActive(true);
            character.SetPosition(startPositions[i].Position + new Vector3(0f, StartLift, 0f));
            character.SetDirection(direction);
            _contenders.Add(character);
        }

        _bots.Clear();
        _goals.Clear();
        _prioritised.Clear();
        foreach (var entry in LevelCharacters)
        {
            if (!entry.IsPlayer && entry.Char.gameObject.GetComponent<BotController>() is { } bot)
            {
                _bots.Add(bot);
                _goals.Add(new Vector3(float.NaN));
                _prioritised.Add(false);
            }
        }

        var quota = Round?.Specific?.CharactersPassing ?? crowns.Count;
        _crownsInPlay = Math.Min(Math.Min(crowns.Count, Math.Max(quota, 1)), _contenders.Count);
        for (var i = 0; i < crowns.Count; i++)
        {
            if (i < _crownsInPlay)
            {
                crowns[i].Contenders = _contenders;
                crowns[i].SetOwnerForce(_contenders[i]);
            }
            else
            {
                crowns[i].Deactivate();
            }
        }

        LevelCharacters.Clear();
        _finishCharacters = [];
        _isPlayerWin = false;
        _remaining = gameTime;
        WriteCaptions();
        ShowCondition();
        _gameManager.IsLevelLoadComplete = true;
    }

    public override void Restart()
    {
        _timer?.Stop();
        _timer = null;
        _updates.Unsubscribe(this);
        DeactivateCrowns();
        Init();
    }

    public void OnUpdate(float deltaTime)
    {
        if (_isGameFinish)
        {
            return;
        }

        SteerBots();
        ShowCondition();
    }

    private void OnLevelStarted()
    {
        _timer?.Stop();
        _timer = _tasks.Restart(_timer, Timer(gameTime), this);
        for (var i = 0; i < _bots.Count; i++)
        {
            Prioritise(i);
        }

        for (var i = 0; i < _crownsInPlay; i++)
        {
            crowns[i].BeginCarrying();
        }

        // A player's character steered by a guide (the autoplay takes it over at the start) plays as a bot.
        if (_player?.gameObject.GetComponent<BotController>() is { } guided && !_bots.Contains(guided))
        {
            _bots.Add(guided);
            _goals.Add(new Vector3(float.NaN));
            _prioritised.Add(true);
        }

        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    private IEnumerator Timer(int seconds)
    {
        _remaining = seconds;
        var oneSecond = Wait.Seconds(1f);
        while (true)
        {
            if (_remaining > 0)
            {
                yield return oneSecond;
                _remaining--;
                ShowCondition();
                continue;
            }

            FinishGameTime();
            yield return Wait.Seconds(CrownsGoneDelay);
            DeactivateCrowns();
            _timer = null;
            yield break;
        }
    }

    private void FinishGameTime()
    {
        _remaining = 0;
        for (var i = 0; i < _crownsInPlay; i++)
        {
            if (crowns[i].Owner is not { } owner)
            {
                continue;
            }

            _finishCharacters.Add(owner);
            if (_player is not null && ReferenceEquals(owner, _player))
            {
                _isPlayerWin = true;
            }
        }

        ShowCondition();
        _updates.Unsubscribe(this);
        Log.Info(string.Format(CultureInfo.InvariantCulture, TimeUpMessage, HandOvers, _finishCharacters.Count));
        FinishGame();
    }

    private void DeactivateCrowns()
    {
        foreach (var crown in crowns)
        {
            crown.Deactivate();
        }
    }

    private void OnSkipLevel()
    {
        _timer?.Stop();
        _timer = null;
        _updates.Unsubscribe(this);
        DeactivateCrowns();
    }

    private void OnCharacterDrop(CharacterDropEvent drop)
    {
        if (drop.Character is not { } character || startPositions.Count == 0)
        {
            return;
        }

        // The crown rides on the character's object, so it comes along.
        var start = startPositions[RandUtils.Range(0, startPositions.Count)];
        character.SetPosition(start.Position + new Vector3(0f, StartLift, 0f));
    }

    /// <summary>
    /// Sends every bot without a crown after a carrier: the player while the player carries one, else the
    /// carrier of the crown nearest the bot. A bot is only given its target anew once the target has moved,
    /// so its guide plans a path when there is a new one to plan.
    /// </summary>
    private void SteerBots()
    {
        var chasePlayer = _player is not null && _player.gameObject.ActiveInHierarchy && PlayerHoldsCrown;
        for (var i = 0; i < _bots.Count; i++)
        {
            var bot = _bots[i];
            if (!bot.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Prioritise(i);
            var position = bot.Transform.Position;
            if (IsCarrier(bot))
            {
                // Its crown steers it; once it loses the crown it is sent after a carrier at once.
                _goals[i] = new Vector3(float.NaN);
                continue;
            }

            var nearest = NearestCrown(position);
            if (nearest is null)
            {
                continue;
            }

            var target = chasePlayer && !ReferenceEquals(_player!.gameObject, bot.GameObject)
                ? _player.gameObject.Transform.Position
                : nearest.Owner!.gameObject.Transform.Position;
            var reaim = Math.Clamp(Vector3.Distance(position, target) * ReaimShare, ReaimMin, ReaimMax);
            if (!(Vector3.DistanceSquared(_goals[i], target) < reaim * reaim))
            {
                _goals[i] = target;
                bot.Destination = target;
            }
        }
    }

    private bool IsCarrier(BotController bot)
    {
        for (var i = 0; i < _crownsInPlay; i++)
        {
            if (ReferenceEquals(crowns[i].Owner?.gameObject, bot.GameObject) && crowns[i].GameObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The crown in play nearest <paramref name="position"/>. Distances are compared in whole units, so of two
    /// crowns less than a unit apart in distance the first in crown order counts as the nearer.
    /// </summary>
    private CrownSolo? NearestCrown(Vector3 position)
    {
        CrownSolo? nearest = null;
        var best = int.MaxValue;
        for (var i = 0; i < _crownsInPlay; i++)
        {
            var crown = crowns[i];
            if (!crown.GameObject.ActiveSelf || crown.Owner is null)
            {
                continue;
            }

            var distance = (int)Vector3.Distance(position, crown.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = crown;
            }
        }

        return nearest;
    }

    /// <summary>A bot's guide gets a random avoidance priority, 1 to 99, once it exists.</summary>
    private void Prioritise(int bot)
    {
        if (_prioritised[bot] || _bots[bot].navMeshAgent is not { } agent)
        {
            return;
        }

        agent.AvoidancePriority = RandUtils.Range(1, 100);
        _prioritised[bot] = true;
    }

    /// <summary>Shows the caption when the second or the player's holding changed.</summary>
    private void ShowCondition()
    {
        var playerHolds = PlayerHoldsCrown;
        if (_remaining == _captionSeconds && playerHolds == _captionPlayerHolds && _caption.Length > 0)
        {
            return;
        }

        _captionSeconds = _remaining;
        _captionPlayerHolds = playerHolds;
        var second = Math.Clamp(_remaining, 0, _captions.Length / 2 - 1);
        _caption = _captions[(second * 2) + (playerHolds ? 1 : 0)];
        LevelUI?.UpdateСondition(_caption);
    }

    /// <summary>
    /// Every caption the round can show, written once as it is set up (two a second: the player with a crown
    /// and without), so the clock ticks without building text.
    /// </summary>
    private void WriteCaptions()
    {
        var condition = LocalizationWrapper.GetLoc(_templateСondition) + ": " + _crownsInPlay.ToString(CultureInfo.InvariantCulture) + "\n";
        var holds = LocalizationWrapper.GetLoc(PlayerHoldsTerm);
        var chases = LocalizationWrapper.GetLoc(PlayerChasesTerm);
        var seconds = Math.Max(gameTime, 0);
        _captions = new string[(seconds + 1) * 2];
        for (var second = 0; second <= seconds; second++)
        {
            var head = ClockCaption(second) + "\n" + condition;
            _captions[second * 2] = head + chases;
            _captions[(second * 2) + 1] = head + holds;
        }

        _caption = string.Empty;
    }
}
