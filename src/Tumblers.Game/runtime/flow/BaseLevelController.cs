using System.Collections;
using Tumblers.Ad;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Save;
using Tumblers.UI;

namespace Tumblers.Level;

/// <summary>
/// The life every level shares: it picks up the session's characters, sets the level up on
/// <see cref="LevelLoad"/>, counts down and starts on <see cref="LevelReady"/>, and once the level type
/// calls <see cref="FinishGame"/> shows the result, offers an eliminated player a restart for an advert,
/// settles who qualified and announces <see cref="CompleteLevelEvent"/>. Level types supply the rules.
/// </summary>
public abstract class BaseLevelController : Component
{
    /// <summary>The save record this class keeps, for the composition root's list.</summary>
    public static readonly SaveRecord SaveRecord = SaveRecord.Main<ResurrectionSaveData>();

    /// <summary>A restart is offered this many seconds after an elimination.</summary>
    public const float ResurrectionDelay = 4f;

    /// <summary>The level completes this many seconds after its finish when no restart is offered.</summary>
    public const float FinishDelay = 5f;

    /// <summary>The level completes this many seconds after a declined restart.</summary>
    public const float DeclinedDelay = 0.5f;

    /// <summary>Scene fog costs too much below this much system memory (MB).</summary>
    public const long FogMemoryMb = 2048;

    /// <summary>The level's HUD; scene data.</summary>
    public ILevelHud? LevelUI;

    [Inject] protected EventManager _eventManager = null!;
    [Inject] protected GameManager _gameManager = null!;
    [Inject] protected LevelConfig _levelConfig = null!;
    [Inject] protected CharactersManager _charactersManager = null!;
    [Inject] protected AdManager _adManager = null!;
    [Inject] protected LevelManager _levelManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private SaveManager _saveManager = null!;
    [Inject(Optional = true)] private RenderSettings? _renderSettings = null;
    [Inject(Optional = true)] private PhysicsWorld? _physics = null;

    /// <summary>The message a level logs when its map has fewer start points than characters; {0} is the level's analytics name.</summary>
    public const string TooManyCharactersMessage = "More characters than the map ({0})";

    protected ICharacter? _player;

    /// <summary>The session's characters this level keeps, in registry order, as <see cref="TakeCharacters"/> left them.</summary>
    protected List<CharactersManager.Character> LevelCharacters { get; } = [];
    protected List<ICharacter> _finishCharacters = [];
    protected bool _isPlayerWin;
    protected bool _isGameFinish;

    private readonly Action _onLevelLoad;
    private readonly Action _onLevelReady;
    private readonly Action _onRestartLevel;
    private ResurrectionSaveData? _resurrection;
    private FrameTask? _finishTask;
    private Round? _round;

    protected BaseLevelController()
    {
        _onLevelLoad = OnLevelLoad;
        _onLevelReady = OnLevelReady;
        _onRestartLevel = OnRestartLevel;
    }

    /// <summary>
    /// The round this level plays, as the session handed it when the level's scene came up (or, for a
    /// scene that came up before any, the first round read); null outside a session.
    /// </summary>
    public Round? Round => _round ??= _levelManager.CurrentRound;

    /// <summary>The player's character in this level, or null when the scenes hold none.</summary>
    public ICharacter? Player => _player;

    /// <summary>The level has ended; no more finishers are accepted.</summary>
    public bool IsGameFinish => _isGameFinish;

    /// <summary>
    /// The restart tokens of the save. The restart offer is paid for by an advert, never by tokens; the
    /// record is kept so the stored format carries it.
    /// </summary>
    public int TokenResurrection => _resurrection?.TokenResurrection ?? 0;

    /// <summary>System memory in MB that decides the fog; the device's own unless a test sets it.</summary>
    internal long? SystemMemoryMb { get; set; }

    /// <summary>The level keeps the round it was loaded for; a restart keeps it too.</summary>
    private void OnInject() => _round = _levelManager.CurrentRound;

    protected override void OnEnable()
    {
        _eventManager.Subscribe<LevelLoad>(_onLevelLoad);
        _eventManager.Subscribe<LevelReady>(_onLevelReady);
        _eventManager.Subscribe<RestartLevelEvent>(_onRestartLevel);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<LevelLoad>(_onLevelLoad);
        _eventManager.Unsubscribe<LevelReady>(_onLevelReady);
        _eventManager.Unsubscribe<RestartLevelEvent>(_onRestartLevel);
    }

    /// <summary>First activation: shows the session's characters and finds the player among them.</summary>
    protected override void Start()
    {
        _resurrection = _saveManager.GetSaveData<ResurrectionSaveData>();
        foreach (var character in _charactersManager.GetActiveCharacters)
        {
            character.Char.SetActive(true);
            if (character.IsPlayer)
            {
                _player = character.Char;
            }
        }

        _player ??= FindScenePlayer();
    }

    protected override void OnDestroy() => _finishTask?.Stop();

    /// <summary>Sets the level up for a (re)start and sets <see cref="GameManager.IsLevelLoadComplete"/> when done.</summary>
    public abstract void Init();

    /// <summary>Brings the level back to its start after a granted restart.</summary>
    public abstract void Restart();

    /// <summary>The countdown has ended: releases characters and hazards.</summary>
    public virtual void StartGame()
    {
        _eventManager.Send(new StartLevel());
        _isGameFinish = false;
    }

    /// <summary>The level has ended: shows the result, then offers a restart or completes the level.</summary>
    public virtual void FinishGame()
    {
        _isGameFinish = true;
        LevelUI?.FinishMsg(_isPlayerWin ? _levelConfig.WinMsg : _levelConfig.LoseMsg);
        _eventManager.Send(new FinishLevel(_isPlayerWin));
        if (_isPlayerWin)
        {
            Celebrate();
        }

        if (!_isPlayerWin && _adManager.IsRewardReady && _levelManager.CanRestartLevel)
        {
            _finishTask?.Stop();
            _finishTask = _tasks.Start(ResurrectionShow(), this);
        }
        else
        {
            CompliteLevel(FinishDelay);
        }

        _eventManager.Send(new Game_FadeMusic(0.5f));
        _eventManager.Send(new Game_PlaySound(_isPlayerWin ? "win" : "loose"));
    }

    /// <summary>The player went through: confetti over the level and the player's character cheering (the win sound follows).</summary>
    private void Celebrate()
    {
        LevelUI?.Celebrate();
        if (_player?.gameObject.GetComponentInChildren<CharacterMovement>() is { } movement)
        {
            movement.Cheer();
        }
    }

    /// <summary>Settles who qualified, then announces the completion after <paramref name="time"/> seconds.</summary>
    public void CompliteLevel(float time)
    {
        _charactersManager.DropoutCharacters(_finishCharacters);
        _finishTask?.Stop();
        _finishTask = _tasks.Start(FinishApperat(time), this);
    }

    /// <summary>Scene fog only on devices with more than <see cref="FogMemoryMb"/> of memory.</summary>
    public void SetingForLowDevice()
    {
        if (_renderSettings is not null)
        {
            _renderSettings.FogEnabled = IsFogFor(SystemMemoryMb ?? DeviceMemoryMb());
        }
    }

    internal static bool IsFogFor(long memoryMb) => memoryMb > FogMemoryMb;

    private static long DeviceMemoryMb() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    private void OnLevelLoad()
    {
        Init();
        ReserveCrowdPhysics();
        SetingForLowDevice();
    }

    // The touches a character may have at once in a pile of the crowd (floor pieces and other characters).
    private const int CrowdContactsPerCharacter = 8;

    /// <summary>The whole crowd may pile up anywhere: its touches and piles allocate nothing once the round runs.</summary>
    private void ReserveCrowdPhysics()
    {
        var characters = Math.Max(1, _charactersManager.GetActiveCharacters.Count);
        _physics?.ReserveForCrowd(bodies: characters, contacts: CrowdContactsPerCharacter * characters);
    }

    private void OnLevelReady()
    {
        if (LevelUI is null)
        {
            StartGame();
            return;
        }

        LevelUI.ShowStartMsg(StartGame);
    }

    private void OnRestartLevel()
    {
        _finishTask?.Stop();
        _finishTask = null;
        Restart();
    }

    private IEnumerator ResurrectionShow()
    {
        yield return Wait.Seconds(ResurrectionDelay);
        if (LevelUI is null)
        {
            CompliteLevel(DeclinedDelay);
            yield break;
        }

        LevelUI.ShowResurrection(() => CompliteLevel(DeclinedDelay));
    }

    private IEnumerator FinishApperat(float time)
    {
        yield return Wait.Seconds(time);
        _finishTask = null;
        _eventManager.Send(new CompleteLevelEvent(_isPlayerWin));
    }

    private ICharacter? FindScenePlayer()
    {
        var players = new List<CharacterPlayer>(1);
        _scenes.FindObjectsOfType(players, includeInactive: true);
        return players.Count > 0 ? players[0] : null;
    }

    /// <summary>
    /// Takes the session's active characters into <see cref="LevelCharacters"/> and switches off surplus ones,
    /// drawn at random and never the player, until no more are left than the round admits and the map has
    /// <paramref name="startPoints"/> for; a map with too few start points is reported.
    /// </summary>
    protected void TakeCharacters(int startPoints)
    {
        LevelCharacters.Clear();
        LevelCharacters.AddRange(_charactersManager.GetActiveCharacters);
        var maxChar = Round?.Specific?.MaxChar ?? LevelCharacters.Count;
        if (startPoints < LevelCharacters.Count)
        {
            Tumblers.Platform.Logging.Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, TooManyCharactersMessage, Round?.Info?.NameForAnalytic));
        }

        // Never below the player: a level must admit at least one character.
        var limit = Math.Max(Math.Min(maxChar, startPoints), 1);
        while (LevelCharacters.Count > limit)
        {
            var index = Tumblers.Utils.RandUtils.Range(0, LevelCharacters.Count);
            if (LevelCharacters[index].IsPlayer)
            {
                continue;
            }

            LevelCharacters[index].Char.SetActive(false);
            LevelCharacters.RemoveAt(index);
        }
    }
}
