using System.Collections;
using System.Globalization;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tasks;
using Tumblers.Player;
using Tumblers.Save;
using Tumblers.Skins;

namespace Tumblers.Autoplay;

/// <summary>
/// Plays series sessions (or one solo level of the map per session) with nobody at the screen: it presses the
/// buttons a player would press, through the UI's own input path (play, or the map and a card's play; the
/// rules window's start, the restart offer's answer, the result window's main menu), and hands the player's
/// character to the bots' steering. It watches the level events to fill its <see cref="Report"/>. Runs as a
/// frame task on the main thread; once <see cref="Sessions"/> sessions have ended and the menu is back it is
/// done, and asks the engine to quit when <see cref="QuitWhenDone"/>. In a window it waits a beat
/// (<see cref="PressBeatSeconds"/>) before each press, so a watcher sees every screen.
/// A race ends only when the player crosses or its quota fills, so a course on which the crowd gets stuck
/// would run for ever: a run that goes past <see cref="LevelTimeLimit"/> is left, with a warning.
/// </summary>
public sealed partial class AutoplayDriver
{
    public const string PlayButton = "BtnPlay";
    public const string MapButton = "BtnMap";
    public const string StartLevelButton = "BtnStartLevel";
    public const string RestartPanel = "RestartLevelPanel";
    public const string RestartAcceptButton = "BtnRestartApply";
    public const string RestartDeclineButton = "BtnRestartClose";
    public const string ResultMenuButton = "BtnResultMainMenu";
    public const string SkipAdvertButton = "BtnSkipAdvert";

    /// <summary>The error logged when the map has no card for <see cref="MapLevel"/>; the autoplay then stops.</summary>
    public const string NoMapCardMessage = "Autoplay: the map has no card for level {0}";

    /// <summary>The warning logged when a level is left for running past <see cref="LevelTimeLimit"/>.</summary>
    public const string TimeLimitMessage = "Autoplay: level {0} ran {1} s without an end; the player leaves it";

    /// <summary>The beat a windowed run waits before each press: about the time a person takes to read a screen.</summary>
    public const double WindowPressBeatSeconds = 1.5;

    /// <summary>Frames left for a press to land and its screen to react before the next press.</summary>
    private const int FramesAfterPress = 20;

    /// <summary>Frames a pressed play may take to start its session before it is pressed again.</summary>
    private const int FramesBeforeNewPress = 120;

    private readonly Engine _engine;
    private readonly Func<DiContainer?> _container;
    private EventManager _events = null!;
    private LevelManager _levels = null!;
    private GameManager _flow = null!;
    private EconomyManager _wallet = null!;
    private CharactersManager _roster = null!;
    private PlayerManager _player = null!;
    private SkinsSaveData _skins = null!;
    private AutoplaySession? _session;
    private AutoplayLevel? _level;
    private bool _levelLoaded;
    private double _levelStartTime = -1;
    private int _placesAtStart;
    private int _opensAtStart;
    private bool _sessionRunning;
    private int _framesWithoutStart;

    // The game-clock time the current run of a level started; negative while no run is going.
    private double _runStartTime = -1;

    // The button waiting out its beat, the real time it has stood uncovered since, and whether its beat is over.
    private string? _waiting;
    private double _seenAt;
    private bool _beatOver;
    private bool _askedThisFrame;

    // The path of the button that starts a session, and whether the map turned out to have no card for it.
    private string? _mapCard;
    private bool _stuck;

    /// <param name="container">The project container once "Main" is reached; null before.</param>
    public AutoplayDriver(Engine engine, Func<DiContainer?> container)
    {
        _engine = engine;
        _container = container;
    }

    /// <summary>How many series sessions to play; at least 1.</summary>
    public int Sessions { get; init; } = 1;

    /// <summary>The answer to every restart offer.</summary>
    public RestartChoice Restarts { get; init; } = RestartChoice.Decline;

    /// <summary>
    /// The solo level every session plays, started from its card on the menu's map (the map button, then the
    /// card's play); null plays series sessions from the menu's play button.
    /// </summary>
    public string? MapLevel { get; init; }

    /// <summary>Ask the engine to quit once every session has ended.</summary>
    public bool QuitWhenDone { get; init; }

    /// <summary>Game-clock seconds a run of a level may last, from its start to its finish, before the player leaves it.</summary>
    public double LevelTimeLimit { get; init; } = 300;

    /// <summary>
    /// Real seconds a button stays shown before it is pressed, so someone watching a window sees each screen;
    /// 0 (the default, for headless runs) presses it on the frame it shows. Measured on the unscaled clock.
    /// </summary>
    public double PressBeatSeconds { get; init; }

    public AutoplayReport Report { get; } = new();

    /// <summary>True once every session has ended and the menu is back.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Starts driving; the task waits for the menu first.</summary>
    public FrameTask Start() => _engine.Tasks.Start(Drive(), tag: "autoplay");

    private IEnumerator Drive()
    {
        var ui = _engine.Ui;
        yield return Wait.Until(() => _container() is not null && ui.IsShown(PlayButton));
        Bind(_container()!);
        var sessions = MapLevel is null ? "series sessions" : $"sessions of level {MapLevel} from the map";
        Log.Info($"Autoplay: {Sessions} {sessions}, restarts {Restarts.ToString().ToLowerInvariant()}");

        while ((Report.Sessions.Count < Sessions || _session is not null) && !_stuck)
        {
            yield return Wait.NextFrame;
            if (!PressNext())
            {
                continue;
            }

            for (var i = 0; i < FramesAfterPress; i++)
            {
                yield return Wait.NextFrame;
            }
        }

        Unbind();
        if (PressBeatSeconds > 0)
        {
            // The menu the last session came back to stays up for a beat too before a run that ends here quits.
            yield return Wait.Realtime((float)PressBeatSeconds);
        }

        IsDone = true;
        Log.Info($"Autoplay done: {Report.CompletedSessions} sessions played");
        if (QuitWhenDone)
        {
            _engine.Quit();
        }
    }

    /// <summary>Presses whatever the screen asks for now; false when nothing needed a press.</summary>
    private bool PressNext()
    {
        _askedThisFrame = false;
        var pressed = PressWanted();
        if (!_askedThisFrame)
        {
            // A button that went away before its beat ran out starts a fresh beat when it shows again.
            _waiting = null;
        }

        return pressed;
    }

    /// <summary>
    /// True once <paramref name="button"/> has stood uncovered for <see cref="PressBeatSeconds"/> (a window
    /// sliding in, or the loading screen still over the level, holds the beat back); asked every frame while
    /// it is the button wanted. A press that did not land is tried again without a new beat.
    /// </summary>
    private bool BeatDone(string button)
    {
        _askedThisFrame = true;
        if (PressBeatSeconds <= 0)
        {
            return true;
        }

        var now = _engine.Clock.UnscaledTime;
        if (!string.Equals(_waiting, button, StringComparison.Ordinal))
        {
            _waiting = button;
            _beatOver = false;
            _seenAt = now;
        }

        if (_beatOver)
        {
            return true;
        }

        if (!_engine.Ui.IsUncovered(button))
        {
            _seenAt = now;
            return false;
        }

        _beatOver = now - _seenAt >= PressBeatSeconds;
        return _beatOver;
    }

    private bool Press(string button) => BeatDone(button) && _engine.Ui.Click(button);

    private bool PressWanted()
    {
        var ui = _engine.Ui;
        if (ui.IsShown(SkipAdvertButton))
        {
            return Press(SkipAdvertButton);
        }

        if (_session is not null)
        {
            // The previous session's end stays in the flow's status until the pressed play starts the next.
            _sessionRunning |= _levels.IsSessionStart;
            if (!_sessionRunning)
            {
                // A press that something on top swallowed (a full-screen advert) is made again.
                return ++_framesWithoutStart >= FramesBeforeNewPress && InMenu() && BeatDone(StartButton) && PressStart();
            }

            if (_runStartTime >= 0 && _engine.Clock.Time - _runStartTime > LevelTimeLimit)
            {
                LeaveLevel();
                return true;
            }

            if (ui.IsShown(ResultMenuButton))
            {
                return Press(ResultMenuButton);
            }

            if (ui.IsShown(RestartPanel))
            {
                var button = Restarts == RestartChoice.Accept && ui.IsShown(RestartAcceptButton) ? RestartAcceptButton : RestartDeclineButton;
                return ui.IsShown(button) && Press(button);
            }

            if (ui.IsShown(StartLevelButton))
            {
                if (!BeatDone(StartLevelButton))
                {
                    return false;
                }

                TakeOverPlayer();
                return ui.Click(StartLevelButton);
            }

            if (_levels.IsSessionComplite && InMenu())
            {
                EndSession();
            }

            return false;
        }

        if (Report.Sessions.Count < Sessions && InMenu())
        {
            if (CollectBetweenSessions())
            {
                return true;
            }

            if (MapLevel is not null && !ui.IsShown(StartButton))
            {
                return OpenMap();
            }

            if (BeatDone(StartButton))
            {
                BeginSession();
                return PressStart();
            }
        }

        return false;
    }

    private void LeaveLevel()
    {
        _runStartTime = -1;
        if (_level is { } level)
        {
            level.Left = true;
            level.SimulatedSeconds = _engine.Clock.Time - _levelStartTime;
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, TimeLimitMessage, _levels.CurrentRound?.LevelId, LevelTimeLimit));
        _flow.Leave();
    }

    /// <summary>The button that starts a session: the menu's play, or the map card of <see cref="MapLevel"/>.</summary>
    private string StartButton =>
        _mapCard ??= MapLevel is null ? PlayButton : $"{MapPanelBuilder.PanelName}/Maps/SelectMapUnit_{MapLevel}/Card/Face/BtnMapPlay";

    private bool PressStart()
    {
        _framesWithoutStart = 0;
        return _engine.Ui.Click(StartButton);
    }

    private bool OpenMap()
    {
        var ui = _engine.Ui;
        if (!ui.IsShown(MapPanelBuilder.PanelName))
        {
            return ui.IsShown(MapButton) && Press(MapButton);
        }

        // The map is up and lays its cards out as it opens: a card still missing is not on it.
        if (ui.Find(MapPanelBuilder.PanelName)?.GameObject.GetComponent<SelectMapPanel>() is { Maps.Count: > 0 })
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, NoMapCardMessage, MapLevel));
            _stuck = true;
        }

        return false;
    }

    private bool InMenu() =>
        (_engine.Ui.IsShown(PlayButton) || (MapLevel is not null && _engine.Ui.IsShown(MapPanelBuilder.PanelName))) &&
        _engine.Scenes.IsSceneLoaded(GameManager.MAIN_SCENE) && !_engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE);

    private void BeginSession()
    {
        _session = new AutoplaySession
        {
            Index = Report.Sessions.Count + 1,
            SoftMoneyBefore = _wallet.SoftMoney,
            BonusSkinBefore = _skins.SkinBonusOpen?.SkinId ?? string.Empty,
            BonusProgressBefore = _skins.SkinBonusOpen?.Progress ?? 0f,
        };
        _opensAtStart = _skins.OpenSkins.Count;
        Report.Sessions.Add(_session);
    }

    private void EndSession()
    {
        var session = _session!;
        session.Result = _levels.Status;
        session.SoftMoneyAfter = _wallet.SoftMoney;
        session.BonusSkinAfter = _skins.SkinBonusOpen?.SkinId ?? string.Empty;
        session.BonusProgressAfter = _skins.SkinBonusOpen?.Progress ?? 0f;
        session.BonusSkinsOpened = _skins.OpenSkins.Count - _opensAtStart;
        Log.Info($"Autoplay session {session.Index}: {session.Result} after {session.Levels.Count} levels, soft money {session.SoftMoneyBefore} -> {session.SoftMoneyAfter}");
        _session = null;
        _level = null;
        _sessionRunning = false;
        _runStartTime = -1;
    }

    /// <summary>The player's character runs on a guide like a bot's; its own controls stay off.</summary>
    private void TakeOverPlayer()
    {
        if (_roster.Player?.Char.gameObject is not { } player)
        {
            return;
        }

        if (player.GetComponent<PlayerController>() is { Enabled: true } controls)
        {
            controls.Enabled = false;
        }

        if (player.GetComponent<BotController>() is null)
        {
            player.AddComponent<BotController>();
        }
    }

    private void Bind(DiContainer container)
    {
        _events = container.Resolve<EventManager>();
        _levels = container.Resolve<LevelManager>();
        _flow = container.Resolve<GameManager>();
        _wallet = container.Resolve<EconomyManager>();
        _roster = container.Resolve<CharactersManager>();
        _player = container.Resolve<PlayerManager>();
        _skins = container.Resolve<SaveManager>().GetSaveData<SkinsSaveData>()!;
        BindCollecting(container);
        _events.Subscribe<LevelLoad>(OnLevelLoad);
        _events.Subscribe<StartLevel>(OnStartLevel);
        _events.Subscribe<FinishLevel>(OnFinishLevel);
        _events.Subscribe<CompleteLevelEvent>(OnCompleteLevel);
        _events.Subscribe<RestartLevelEvent>(OnRestartLevel);
    }

    private void Unbind()
    {
        _events.Unsubscribe<LevelLoad>(OnLevelLoad);
        _events.Unsubscribe<StartLevel>(OnStartLevel);
        _events.Unsubscribe<FinishLevel>(OnFinishLevel);
        _events.Unsubscribe<CompleteLevelEvent>(OnCompleteLevel);
        _events.Unsubscribe<RestartLevelEvent>(OnRestartLevel);
    }

    private void OnLevelLoad() => _levelLoaded = true;

    private void OnStartLevel()
    {
        if (_session is null)
        {
            return;
        }

        _runStartTime = _engine.Clock.Time;
        if (_levelLoaded || _level is null)
        {
            _levelLoaded = false;
            var round = _levels.CurrentRound;
            _level = new AutoplayLevel
            {
                Id = round?.LevelId ?? string.Empty,
                Kind = round?.Info?.TypeLevel ?? TypeLevel.None,
                Characters = _roster.GetActiveCharacters.Count,
                Quota = round?.Specific?.CharactersPassing ?? 0,
            };
            _session.Levels.Add(_level);
            _levelStartTime = _engine.Clock.Time;
            _placesAtStart = _player.OccupiedPlaces.Count;
        }
    }

    private void OnFinishLevel() => _runStartTime = -1;

    private void OnRestartLevel()
    {
        if (_level is not null)
        {
            _level.Restarts++;
        }
    }

    private void OnCompleteLevel(CompleteLevelEvent complete)
    {
        if (_level is not { } level)
        {
            return;
        }

        level.Qualified = complete.IsWin;
        level.SimulatedSeconds = _engine.Clock.Time - _levelStartTime;
        var places = _player.OccupiedPlaces;
        level.PlayerPlace = complete.IsWin && places.Count > _placesAtStart ? places[^1] + 1 : null;
    }
}
