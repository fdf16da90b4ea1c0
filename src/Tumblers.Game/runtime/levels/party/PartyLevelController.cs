using System.Collections;
using System.Globalization;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

namespace Tumblers.Level;

/// <summary>
/// The rules of the party arena: obstacles spawned at the pace of <see cref="spawnTimeDifficly"/> travel the
/// arena's path and shove characters off; a character that drops into the fall-out volume is out and
/// vanishes. The player falling ends the round as an elimination; enough others falling that only the quota
/// is left ends it with the player qualified. Obstacles are pooled per kind and never destroyed.
/// </summary>
public sealed class PartyLevelController : BaseLevelController, IUpdatable
{
    /// <summary>Characters are placed this far above their start points, so they land.</summary>
    public const float StartLift = 0.25f;

    // An obstacle reaches a point within a frame or two of its time on the path.
    private const float ArrivalSlack = 0.1f;

    // The floor, a neighbour or two and an obstacle, with room for a pile-up.
    private const int CrowdContactsPerCharacter = 8;

    /// <summary>The fall-out volume below the arena.</summary>
    public FallCollider? fallCollider;

    /// <summary>Start points in the order characters take them.</summary>
    public List<Transform> startPositions = [];

    /// <summary>The obstacles' path; the first point is where they appear.</summary>
    public List<Transform> wayPoints = [];

    /// <summary>The obstacle kinds: templates carrying a <see cref="PartyObstacle"/>; a kind is its index here.</summary>
    public List<GameObject> obstacleTemplates = [];

    /// <summary>The parent of spawned obstacles.</summary>
    public Transform? obstacleParrent;

    /// <summary>Seconds since the start → ten times the pause before the next spawn.</summary>
    public SpawnCurve spawnTimeDifficly = new((0f, 30f));

    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject(Optional = true)] private PhysicsWorld? _physics = null;

    private readonly Dictionary<int, List<PartyObstacle>> _obstacles_pool = [];
    private readonly Action<ICharacter> _onCharacterDrop;
    private readonly Action _onLevelStarted;
    private readonly WaitInstruction _untilSpawnDue;
    private int _playerDrops;
    private string _templateСondition = string.Empty;
    private int _maxPlayerDrop = -1;
    private string[] _captions = [];
    private float _level_time;
    private double _spawnDueAt;
    private FrameTask? _spawnTask;
    private bool _subscribed;
    private readonly List<PartyObstacle> _all = [];
    private readonly List<int> _madeOfKind = [];
    private int _made;
    private int _spawned;

    public PartyLevelController()
    {
        _onCharacterDrop = OnCharacterDrop;
        _onLevelStarted = OnLevelStarted;
        _untilSpawnDue = Wait.Until(() => _clock.Time >= _spawnDueAt);
    }

    /// <summary>Characters that fell in this run, the player included.</summary>
    public int PlayerDrops => _playerDrops;

    /// <summary>Falls of others that make the player qualify; −1 until the level has been set up.</summary>
    public int MaxPlayerDrop => _maxPlayerDrop;

    /// <summary>Seconds since the start (or since the last restart, once started).</summary>
    public float LevelTime => _level_time;

    /// <summary>Whether obstacles are being spawned.</summary>
    public bool IsSpawning => _spawnTask is { IsDone: false };

    /// <summary>Obstacles sent on their way so far, reused ones included.</summary>
    public int SpawnCount => _spawned;

    /// <summary>Obstacles made so far; reused ones are not counted again.</summary>
    public int ObstaclesMade => _made;

    /// <summary>The qualifiers of this run: the player, once enough others fell.</summary>
    public IReadOnlyList<ICharacter> FinishCharacters => _finishCharacters;

    public bool IsPlayerWin => _isPlayerWin;

    /// <summary>Every obstacle made in this level, travelling or pooled, in the order they were made.</summary>
    public IReadOnlyList<PartyObstacle> Obstacles => _all;

    /// <summary>The obstacles of <paramref name="type"/> waiting in the pool, in the order they are reused.</summary>
    public IReadOnlyList<PartyObstacle> PooledOf(int type) =>
        _obstacles_pool.TryGetValue(type, out var pool) ? pool : [];

    /// <summary>The condition caption: the condition text, a line break, the falls so far, "/", the falls needed.</summary>
    public string ConditionCaption => _playerDrops < _captions.Length ? _captions[_playerDrops] : CaptionOf(_playerDrops);

    private string CaptionOf(int drops) =>
        LocalizationWrapper.GetLoc(_templateСondition) + "\n" +
        drops.ToString(CultureInfo.InvariantCulture) + "/" + _maxPlayerDrop.ToString(CultureInfo.InvariantCulture);

    // The caption of every count of falls up to the quota, made as the round is set up: a fall only picks one.
    private void WriteCaptions()
    {
        _captions = new string[_maxPlayerDrop + 1];
        for (var drops = 0; drops < _captions.Length; drops++)
        {
            _captions[drops] = CaptionOf(drops);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (fallCollider is not null)
        {
            fallCollider.OnCharacterDrop += _onCharacterDrop;
            // Off until the level is set up; a set-up that came first has already switched it on.
            if (_maxPlayerDrop < 0)
            {
                fallCollider.GameObject.SetActive(false);
            }
        }

        _eventManager.Subscribe<Event.StartLevel>(_onLevelStarted);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _spawnTask?.Stop();
        _updates?.Unsubscribe(this);
        if (_subscribed)
        {
            _eventManager.Unsubscribe<Event.StartLevel>(_onLevelStarted);
        }

        if (fallCollider is not null)
        {
            fallCollider.OnCharacterDrop -= _onCharacterDrop;
        }
    }

    public override void Init()
    {
        var common = Round?.Info;
        _templateСondition = common?.TemplateCondition ?? string.Empty;
        LevelUI?.SettingLocation(common?.DescShortRulse ?? string.Empty);

        TakeCharacters(startPositions.Count);
        var specific = Round?.Specific;
        _maxPlayerDrop = Math.Max(0, LevelCharacters.Count - (specific?.CharactersPassing ?? 0));
        WriteCaptions();

        var direction = common?.CharactersSettings.StartDirection ?? System.Numerics.Vector3.UnitZ;
        for (var i = 0; i < startPositions.Count && i < LevelCharacters.Count; i++)
        {
            var character = LevelCharacters[i].Char;
            character.SetActive(true);
            character.SetPosition(startPositions[i].Position + new System.Numerics.Vector3(0f, StartLift, 0f));
            character.SetDirection(direction);
            if (!LevelCharacters[i].IsPlayer && character.gameObject.GetComponent<BotController>() is { } bot)
            {
                bot.Destination = startPositions[RandUtils.Range(0, startPositions.Count)].Position;
            }
        }

        LevelCharacters.Clear();
        _finishCharacters = [];
        _isPlayerWin = false;
        _playerDrops = 0;
        ShowCondition();
        fallCollider?.GameObject.SetActive(true);
        FillPool();
        // The crowd, the obstacles and the floor pieces they may all touch at once.
        _physics?.ReserveForCrowd(bodies: Math.Max(1, _made + startPositions.Count), contacts: CrowdContactsPerCharacter * Math.Max(1, startPositions.Count));
        _gameManager.IsLevelLoadComplete = true;
    }

    /// <summary>
    /// The most obstacles of <paramref name="type"/> that can be out at once: its time on the path over the
    /// curve's shortest pause, as if every spawn were of its kind, and one more for the frame an obstacle is
    /// late arriving.
    /// </summary>
    public int MostOutAtOnce(int type)
    {
        if (type < 0 || type >= obstacleTemplates.Count || obstacleTemplates[type].GetComponent<PartyObstacle>() is not { moveSpeed: > 0f } template)
        {
            return 0;
        }

        var length = 0f;
        for (var i = 1; i < wayPoints.Count; i++)
        {
            length += System.Numerics.Vector3.Distance(wayPoints[i - 1].Position, wayPoints[i].Position);
        }

        var shortestPause = float.MaxValue;
        foreach (var key in spawnTimeDifficly.Keys)
        {
            shortestPause = MathF.Min(shortestPause, key.Value / 10f);
        }

        var travel = (length / template.moveSpeed) + ArrivalSlack;
        return shortestPause <= 0f ? 0 : (int)MathF.Floor(travel / shortestPause) + 1;
    }

    /// <summary>
    /// Makes, switched off in the pools, as many obstacles of each kind as can be out at once, so that no
    /// obstacle is made in the middle of a round (which would allocate).
    /// </summary>
    private void FillPool()
    {
        for (var type = 0; type < obstacleTemplates.Count; type++)
        {
            while (_madeOfKind.Count <= type)
            {
                _madeOfKind.Add(0);
            }

            var most = MostOutAtOnce(type);
            while (_madeOfKind[type] < most && Make(type) is { } made)
            {
                ReturnToPool(made, type);
            }
        }
    }

    public override void Restart()
    {
        Init();
        if (fallCollider is not null)
        {
            // The round's end took the listener off; a restart before any end must not add a second one.
            fallCollider.OnCharacterDrop -= _onCharacterDrop;
            fallCollider.OnCharacterDrop += _onCharacterDrop;
        }

        _level_time = 0f;
    }

    public void OnUpdate(float deltaTime) => _level_time += deltaTime;

    /// <summary>An obstacle at the end of its path waits, switched off, in the pool of its kind.</summary>
    internal void ReturnToPool(PartyObstacle obstacle, int type)
    {
        obstacle.GameObject.SetActive(false);
        if (!_obstacles_pool.TryGetValue(type, out var pool))
        {
            pool = [];
            _obstacles_pool[type] = pool;
        }

        pool.Add(obstacle);
    }

    private void OnLevelStarted()
    {
        _spawnTask?.Stop();
        _spawnTask = _tasks.Restart(_spawnTask, SpawnObstaclesRoutine(), this);
        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }

        // A player's character steered by a guide (the autoplay takes it over at the start) picks a start
        // point to head for, as the bots did when they were placed.
        if (_player?.gameObject.GetComponent<BotController>() is { } guided && startPositions.Count > 0)
        {
            guided.Destination = startPositions[RandUtils.Range(0, startPositions.Count)].Position;
        }
    }

    private IEnumerator SpawnObstaclesRoutine()
    {
        while (obstacleTemplates.Count > 0)
        {
            var kind = RandUtils.Range(0, obstacleTemplates.Count);
            GetFromPool(kind)?.Init(kind, wayPoints, this);
            _spawned++;
            _spawnDueAt = _clock.Time + (spawnTimeDifficly.Evaluate(_level_time) / 10f);
            yield return _untilSpawnDue;
        }
    }

    private PartyObstacle? GetFromPool(int type)
    {
        if (_obstacles_pool.TryGetValue(type, out var pool) && pool.Count > 0)
        {
            var reused = pool[0];
            pool.RemoveAt(0);
            reused.GameObject.SetActive(true);
            return reused;
        }

        return Make(type);
    }

    private PartyObstacle? Make(int type)
    {
        var copy = obstacleParrent is not null
            ? _scenes.Instantiate(obstacleTemplates[type], obstacleParrent)
            : _scenes.Instantiate(obstacleTemplates[type], GameObject.Scene!);
        _made++;
        while (_madeOfKind.Count <= type)
        {
            _madeOfKind.Add(0);
        }

        _madeOfKind[type]++;
        var made = copy.GetComponent<PartyObstacle>();
        if (made is not null)
        {
            _all.Add(made);
        }

        return made;
    }

    private void OnCharacterDrop(ICharacter character)
    {
        if (_isGameFinish || _finishCharacters.Contains(character))
        {
            return;
        }

        _playerDrops++;
        ShowCondition();
        if (_player is not null && ReferenceEquals(character, _player))
        {
            _isPlayerWin = false;
            EndRound(character);
            return;
        }

        if (_playerDrops < _maxPlayerDrop)
        {
            character.SetActive(false);
            return;
        }

        if (_player is not null)
        {
            _finishCharacters.Add(_player);
        }

        _isPlayerWin = true;
        EndRound(character);
    }

    private void EndRound(ICharacter fallen)
    {
        FinishGame();
        if (fallCollider is not null)
        {
            fallCollider.OnCharacterDrop -= _onCharacterDrop;
        }

        // Obstacles already out finish their path.
        _spawnTask?.Stop();
        fallen.SetActive(false);
    }


    private void ShowCondition() => LevelUI?.UpdateСondition(ConditionCaption);
}
