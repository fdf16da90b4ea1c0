using Tumblers.Character;
using System.Collections;
using System.Numerics;
using Tumblers.Ad;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Skins;
using Tumblers.UI;

namespace Tumblers.Game;

/// <summary>
/// The game's scene flow: starts a series or a single level, and after each level loads the next one or
/// goes back to the menu, each time behind "LoadingScene" while the scenes underneath are swapped. Session
/// bookkeeping is the level service's. Every scene operation is a frame task; main thread only.
/// </summary>
public sealed class GameManager : IInitializable
{
    public const string MAIN_SCENE = "Main";
    public const string LOADING_SCENE = "LoadingScene";
    public const string SCENE_CHAR = "DevArena";
    public const string LEVEL_FINISH_SCENE = "LevelFinishScene";

    /// <summary>The loading screen stays up at least this long when a level loads, so the roulette can play out.</summary>
    public const float MinLoadingSeconds = 7f;

    private const string FlowTag = "game-flow";

    [Inject] private LevelManager _levelManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private Engine _engine = null!;
    [Inject] private PhysicsWorld _physics = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private AdManager _adManager = null!;
    [Inject] private CharactersManager _charactersManager = null!;

    private readonly List<string> _activeScene = [];

    // Each command starts a new flow; a flow still waiting for a level that was left behind gives up.
    private int _flowGeneration;

    /// <summary>What a session plays.</summary>
    public enum GameMode
    {
        /// <summary>A generated series of levels.</summary>
        Series = 0,

        /// <summary>One level chosen on the map.</summary>
        SoloMap = 1,
    }

    /// <summary>The next level's scene is loaded and <see cref="LevelLoad"/> was sent.</summary>
    public bool IsLevelLoad { get; private set; }

    /// <summary>"Main" is loaded again after a session.</summary>
    public bool IsMainLoad { get; private set; }

    /// <summary>The level controller has finished its set-up; set by the level, cleared on a restart.</summary>
    public bool IsLevelLoadComplete { get; set; }

    /// <summary>The result window was closed, or none is showing.</summary>
    public bool IsResultClose { get; private set; } = true;

    public GameMode CurrentGameMode { get; private set; } = GameMode.Series;

    /// <summary>The scenes this service has loaded and not unloaded, in loading order.</summary>
    public IReadOnlyList<string> ActiveScenes => _activeScene;

    public void Initialize()
    {
        ResetFlags();
        _activeScene.Clear();
        _activeScene.Add(MAIN_SCENE);
        _clock.TargetFrameRate = 60;

        // Ahead of the level, which sets the flag again once it has restarted on the same event.
        _eventManager.Subscribe<RestartLevelEvent>(OnRestartLevel, SubscribeTypeEnum.Pre);
    }

    public void SetGameMode(GameMode gameMode) => CurrentGameMode = gameMode;

    /// <summary>Starts a series from the menu ("Main").</summary>
    public void StartSession()
    {
        if (_levelManager.IsSessionStart)
        {
            Log.Error("The session has already started!!!");
            return;
        }

        ResetFlags();
        _charactersManager.ResetCharacter();
        if (!_levelManager.StartSession(CurrentGameMode))
        {
            return;
        }

        _charactersManager.SetMaxCountChar(_levelManager.MaxCountCharSeries);
        StartFlow(LoadNextLevel(MAIN_SCENE, _levelManager.CurrentRound));
    }

    /// <summary>Starts the single level <paramref name="id"/> from the map.</summary>
    public void StartLevel(string id)
    {
        if (_levelManager.IsSessionStart)
        {
            Log.Error("Game has already started!!!");
            return;
        }

        ResetFlags();
        _charactersManager.ResetCharacter();
        _levelManager.StartLevel(id, CurrentGameMode);
        if (_levelManager.GetCurSpecificLevelInfo(GameMode.SoloMap) is { } solo)
        {
            _charactersManager.SetMaxCountChar(solo.MaxChar);
        }

        StartFlow(LoadNextLevel(MAIN_SCENE, _levelManager.CurrentRound));
    }

    /// <summary>After a qualified level: the next level, or the menu when the session is over.</summary>
    public void WinLevel()
    {
        ResetFlags();
        _levelManager.WinLevel();
        StartFlow(LoadWinLevel());
    }

    /// <summary>After an elimination: the result window and the menu.</summary>
    public void LoseLevel()
    {
        ResetFlags();
        _levelManager.LoseLevel();
        StartFlow(LoadMainScene());
    }

    /// <summary>The player leaves the level: straight back to the menu, nothing paid.</summary>
    public void Leave()
    {
        ResetFlags();
        _levelManager.LoseLevel(true);
        StartFlow(LoadMainSceneLeave());
    }

    /// <summary>After the skip advert: the next level, unless this is the last one.</summary>
    public void TrySkipLevel()
    {
        if (!_levelManager.TrySkinLevel())
        {
            return;
        }

        ResetFlags();
        StartFlow(LoadWinLevel());
    }

    /// <summary>Reloads the current level's scene behind the loading screen.</summary>
    public void RestartLastLevel()
    {
        if (!_levelManager.IsSessionStart)
        {
            return;
        }

        ResetFlags();
        StartFlow(LoadLastLevel(SceneOf(_levelManager.CurrentRound)));
    }

    /// <summary>The level info window has closed: the level may start.</summary>
    public void InfoWindowShow() => _eventManager.Send(new LevelReady());

    /// <summary>The result window's main-menu button.</summary>
    public void OnCloseResult()
    {
        IsResultClose = true;
        _eventManager.Send(new ChangeWindow(MainSceneWindows.MainMenu));
    }

    private void OnRestartLevel() => IsLevelLoadComplete = false;

    private void ResetFlags()
    {
        IsLevelLoad = false;
        IsMainLoad = false;
        IsLevelLoadComplete = false;
        IsResultClose = true;
    }

    private void StartFlow(IEnumerator flow)
    {
        _flowGeneration++;
        _tasks.Start(flow, tag: FlowTag);
    }

    private string ScenePathOf(string? levelId) => _levelManager.GetLevelInfo(levelId)?.ScenePath ?? string.Empty;

    private static string SceneOf(Round? round) => round?.SceneName ?? string.Empty;

    private IEnumerator LoadScene(string name)
    {
        if (string.IsNullOrEmpty(name) || _activeScene.Contains(name))
        {
            yield break;
        }

        var load = _scenes.LoadSceneAsync(name);
        yield return load;
        if (load.Failed)
        {
            yield break;
        }

        _activeScene.Add(name);
    }

    private IEnumerator UnloadScene(string name)
    {
        if (!_activeScene.Contains(name))
        {
            yield break;
        }

        yield return _scenes.UnloadSceneAsync(name);
        _activeScene.Remove(name);
    }

    private FrameTask Run(IEnumerator routine) => _tasks.Start(routine, tag: FlowTag);

    /// <summary>Swaps <paramref name="prevScene"/> for the scene of <paramref name="next"/>, the round the session takes next.</summary>
    private IEnumerator LoadNextLevel(string prevScene, Round? next)
    {
        var generation = _flowGeneration;
        var nextScene = SceneOf(next);
        yield return Run(LoadScene(LOADING_SCENE));
        // Behind the loading screen the last level's eliminated leave the crowd.
        _charactersManager.UnactiveCharacters();
        var shownAt = _clock.UnscaledTime;
        yield return Run(UnloadScene(LEVEL_FINISH_SCENE));
        yield return Run(UnloadScene(prevScene));
        _engine.CollectLoadGarbage();
        yield return _tasks.Start(_skinsManager.InitAtlas(), tag: FlowTag);

        // The characters wait in their scene while the level's ground is missing; without gravity they stay put.
        var gravity = _physics.Gravity;
        _physics.Gravity = Vector3.Zero;
        yield return Run(LoadScene(SCENE_CHAR));
        yield return Run(LoadScene(LEVEL_FINISH_SCENE));
        _engine.CollectLoadGarbage();
        yield return Run(LoadScene(nextScene));
        if (_scenes.GetSceneByName(nextScene) is { } level)
        {
            _scenes.SetActiveScene(level);
        }

        _physics.Gravity = gravity;

        while (_clock.UnscaledTime < shownAt + MinLoadingSeconds)
        {
            yield return null;
        }

        // By now the level has baked its navigation mesh too; what the building threw away goes before the round.
        _engine.CollectLoadGarbage();

        IsLevelLoad = true;
        _eventManager.Send(new LevelLoad());
        yield return Wait.Seconds(0.5f);
        yield return Run(UnloadScene(LOADING_SCENE));

        while (!IsLevelLoadComplete)
        {
            if (generation != _flowGeneration)
            {
                yield break;
            }

            yield return null;
        }

        _adManager.TryShowInterstitial();
    }

    private IEnumerator LoadWinLevel()
    {
        if (_levelManager.IsSessionComplite)
        {
            yield return Run(LoadMainScene());
        }
        else
        {
            yield return Run(LoadNextLevel(ScenePathOf(_levelManager.LastLevel), _levelManager.CurrentRound));
        }
    }

    private IEnumerator LoadMainScene()
    {
        IsResultClose = false;
        yield return Run(LoadScene(LOADING_SCENE));
        var lastScene = ScenePathOf(_levelManager.LastLevel);
        if (!string.IsNullOrEmpty(lastScene))
        {
            yield return Run(UnloadScene(lastScene));
        }

        yield return Run(LoadScene(MAIN_SCENE));
        yield return Run(UnloadScene(LEVEL_FINISH_SCENE));
        yield return Run(UnloadScene(SCENE_CHAR));
        _engine.CollectLoadGarbage();
        IsMainLoad = true;
        while (!IsResultClose)
        {
            yield return null;
        }

        Run(UnloadScene(LOADING_SCENE));
        _adManager.TryShowInterstitial();
        yield return Wait.Seconds(0.2f);
    }

    private IEnumerator LoadMainSceneLeave()
    {
        IsResultClose = false;
        yield return Run(LoadScene(LOADING_SCENE));
        yield return Run(UnloadScene(SCENE_CHAR));
        yield return Run(LoadScene(MAIN_SCENE));
        yield return Run(UnloadScene(LEVEL_FINISH_SCENE));
        var lastScene = ScenePathOf(_levelManager.LastLevel);
        if (!string.IsNullOrEmpty(lastScene))
        {
            yield return Run(UnloadScene(lastScene));
        }

        _engine.CollectLoadGarbage();
        _eventManager.Send(new ChangeWindow(MainSceneWindows.MainMenu));
        IsMainLoad = true;
        IsResultClose = true;
        yield return Run(UnloadScene(LOADING_SCENE));
        _adManager.TryShowInterstitial();
        yield return Wait.Seconds(0.2f);
    }

    private IEnumerator LoadLastLevel(string scene)
    {
        yield return Run(LoadScene(LOADING_SCENE));
        if (_scenes.GetSceneByName(LOADING_SCENE) is { } loading)
        {
            _scenes.SetActiveScene(loading);
        }

        var gravity = _physics.Gravity;
        _physics.Gravity = Vector3.Zero;
        yield return Run(UnloadScene(scene));
        yield return Wait.Seconds(2f);
        yield return Run(LoadScene(scene));
        if (_scenes.GetSceneByName(scene) is { } level)
        {
            // The level is the scene its new objects belong to, as after a first load.
            _scenes.SetActiveScene(level);
        }

        _physics.Gravity = gravity;
        IsLevelLoad = true;
        _eventManager.Send(new LevelLoad());
        yield return Wait.Seconds(1f);
        yield return Run(UnloadScene(LOADING_SCENE));
    }
}
