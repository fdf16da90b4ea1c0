using System.Collections;
using Nox;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Web;
using Tumblers.Setting;
using Tumblers.UI;
using Tumblers.Utils;

namespace Tumblers;

/// <summary>
/// Puts the game on an engine: registers the scenes and opens the publisher's start screen (build index 0),
/// which loads "Main" with its activation held. Just before "Main" activates, the project-wide container
/// is built, so every object of "Main" is injected from it; the services' initialise steps run at the
/// start of the next frame, in binding order, and their ticks every frame after. The start screen, the
/// publisher's SDK bridge <see cref="TXSDKManager"/> and the overlays over every scene (advert, toast) come
/// before the game's services and are injected from the engine's facilities alone; the bridge and the
/// overlays live in the persistent scene for the whole run.
/// </summary>
public sealed class TumblersGame
{
    public const string MainScene = "Main";

    private readonly Engine _engine;
    private readonly GameSettingsInstaller _settings;
    private readonly OnlineSettings _online;
    private TXSDKManager? _bridge;

    /// <param name="sdk">The publisher's SDK; by default the desktop one, with adverts of a few seconds.</param>
    /// <param name="browser">Opens the privacy pages; by default the system's browser.</param>
    public TumblersGame(
        Engine engine, GameSettingsInstaller? settings = null, OnlineSettings? online = null, IPublisherSdk? sdk = null, IWebPageOpener? browser = null)
    {
        _engine = engine;
        _settings = settings ?? GameSettings.Create();
        _online = online ?? new OnlineSettings();
        PublisherSdk = sdk ?? new DesktopPublisherSdk(engine);
        Browser = browser ?? new SystemWebPageOpener();
    }

    /// <summary>The publisher's SDK the bridge talks to.</summary>
    public IPublisherSdk PublisherSdk { get; }

    /// <summary>What opens web pages for the start screen.</summary>
    public IWebPageOpener Browser { get; }

    /// <summary>
    /// Nobody is at the screen (headless runs): the start screen presses its own buttons and does not keep
    /// the agreement as accepted.
    /// </summary>
    public bool Unattended { get; init; }

    /// <summary>
    /// A language code to play in, stored as the player's language choice once the services have
    /// initialised; null keeps the stored or the system's language.
    /// </summary>
    public string? LaunchLanguageCode { get; init; }

    /// <summary>
    /// Bindings made before the configuration and the services: a run that fakes the device's clocks
    /// (a <see cref="TimeProvider"/>, an uptime source) binds them here.
    /// </summary>
    public Action<DiContainer>? DeviceBindings { get; init; }

    /// <summary>
    /// Where the game's random source starts: a game seeded the same way makes the same random choices;
    /// null seeds it from the system.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The game's random source, from <see cref="Start"/> on; <see cref="RandUtils"/> draws from it.</summary>
    public GameRandom? Random { get; private set; }

    /// <summary>
    /// Pins the device's clocks: the wall clock reads this time at the first frame and both it and the uptime
    /// counter move on by the engine's unscaled game time (seeded headless runs and replays); null reads the
    /// machine's clocks.
    /// </summary>
    public DateTimeOffset? ClockStart { get; init; }

    /// <summary>A menu window to open once the menu is up (for pictures and unattended runs); null opens none.</summary>
    public MainSceneWindows? LaunchWindow { get; init; }

    /// <summary>
    /// Scenes a launcher adds to the game's own (a developer's course), registered after them, so the game's
    /// scenes keep their build order.
    /// </summary>
    public List<Action<SceneManager>> SceneRegistrations { get; } = [];

    /// <summary>
    /// What a launcher does once the menu is up and <see cref="LaunchWindow"/> has been opened: each step is a
    /// frame task given the project-wide container and the engine, run in order, the next once the last has
    /// ended (how the developers' tools open a course, a level or a screen).
    /// </summary>
    public List<Func<DiContainer, Engine, IEnumerator>> LaunchSteps { get; } = [];

    /// <summary>The project-wide container, once "Main" has been reached.</summary>
    public DiContainer? Container { get; private set; }

    /// <summary>The start screen's door to "Main"; it opens once the start screen's loading bar is full.</summary>
    public MainSceneGate? Gate { get; private set; }

    /// <summary>
    /// Hangs the game's random source on the engine, registers the scenes, puts up the bridge and the
    /// overlays, and opens the start screen. Runs inside the engine's <see cref="EngineScope"/>.
    /// </summary>
    public FrameTask Start()
    {
        using var scope = EngineScope.Enter(_engine);
        Random = new GameRandom(Seed);
        _engine.Slots.Set(Random);
        SceneCatalog.Register(
            _engine.Scenes, _settings.LevelConfig,
            () => Container?.Resolve<Tumblers.Character.CharactersManager>().MaxCountChar ?? Tumblers.Character.CharactersManager.DefaultMaxCharacters);
        foreach (var register in SceneRegistrations)
        {
            register(_engine.Scenes);
        }

        // The start screen is built before the settings service exists; it speaks the launch language, else the
        // one the player chose last time.
        var stored = LaunchLanguageCode ?? SettingManager.StoredLanguageCode(_engine.Store);
        if (stored.Length > 0 && LocalizationWrapper.IsLanguageCodeEnabled(stored))
        {
            LocalizationWrapper.CurLanguageCode = stored;
        }

        Gate = new MainSceneGate(() => Container = BuildContainer()) { Unattended = Unattended };
        var startUp = BuildStartUpContainer(Gate);
        _engine.Scenes.Injector = startUp.Inject;
        OverlayBuilder.Build(_engine.Scenes.PersistentScene);
        return _engine.Tasks.Start(LoadMain(Gate), tag: "startup");
    }

    private IEnumerator LoadMain(MainSceneGate gate)
    {
        var startScreen = _engine.Scenes.LoadSceneAsync(_engine.Scenes.SceneNameAt(0));
        yield return startScreen;

        // The start screen goes dark in the very update that activates "Main": this task resumes only later
        // in the frame (or the next one), and a frame drawn in between shows the menu over the loading bar.
        void HideStartScreen(Scene loaded, LoadSceneMode mode)
        {
            if (loaded.Name == MainScene && startScreen.Scene is { IsLoaded: true } shown)
            {
                var roots = new List<GameObject>();
                shown.GetRootGameObjects(roots);
                foreach (var root in roots)
                {
                    root.SetActive(false);
                }
            }
        }

        _engine.Scenes.SceneLoaded += HideStartScreen;
        yield return Wait.Until(() => gate.MainLoad is { IsDone: true });
        _engine.Scenes.SceneLoaded -= HideStartScreen;
        var load = gate.MainLoad!;
        if (load.Failed)
        {
            yield break;
        }

        // "Main" takes over from the start screen.
        _engine.Scenes.SetActiveScene(load.Scene!);
        if (startScreen.Scene is { IsLoaded: true } shown)
        {
            _engine.Scenes.UnloadSceneAsync(shown);
        }

        // The container initialises at the start of the frame after it is attached, before scenes
        // activate, so by now every service has run its initialise step.
        if (LaunchLanguageCode is { } language)
        {
            LaunchLanguage.Apply(language, Container!.Resolve<SettingManager>());
        }

        if (LaunchWindow is { } window)
        {
            Container!.Resolve<EventManager>().Send(new ChangeWindow(window));
        }

        foreach (var step in LaunchSteps)
        {
            yield return step(Container!, _engine);
        }
    }

    /// <summary>
    /// What the start screen, the bridge and the overlays are injected from before the game's services
    /// exist: the engine's facilities, the settings file's addresses, the SDK, the browser and the gate.
    /// </summary>
    private DiContainer BuildStartUpContainer(MainSceneGate gate)
    {
        // The bridge is made first, so the start screen can log in and ask for permissions through it. It
        // waits inactive and is injected by hand, since the scenes have no injector yet.
        var bridge = new GameObject(TXSDKManager.ObjectName, _engine.Scenes.PersistentScene);
        bridge.SetActive(false);
        _bridge = bridge.AddComponent<TXSDKManager>();

        var container = new DiContainer();
        BindShared(container);
        container.BindInstance(gate);
        container.BindInstance(_bridge);
        container.Build();
        container.Inject(_bridge);
        bridge.SetActive(true);
        return container;
    }

    private DiContainer BuildContainer()
    {
        var container = new DiContainer();
        BindShared(container);

        // The bridge is bound like a service; it was made with the start screen and lives on.
        container.BindInstance(_bridge!);

        if (ClockStart is { } start)
        {
            var pinned = new GameClockTime(_engine.Clock, start);
            container.BindInstance(pinned);
            container.BindInstance<TimeProvider>(pinned);
            container.BindInstance<Tumblers.TimeUtils.ITimeUnasleep>(new Tumblers.TimeUtils.TimeSystemUnasleepPinned(pinned));
        }

        DeviceBindings?.Invoke(container);
        _settings.InstallBindings(container);
        ProjectInstaller.InstallBindings(container);
        container.Build();
        GameEventsInstaller.Install(container.Resolve<EventManager>());
        _engine.Attach(container);
        return container;
    }

    private void BindShared(DiContainer container)
    {
        _engine.BindFacilities(container);
        container.BindInstance(_online);
        container.BindInstance(PublisherSdk);
        container.BindInstance(Browser);
        container.BindInstance(Random!);
        if (PublisherSdk is DesktopPublisherSdk desktop)
        {
            container.BindInstance(desktop);
        }
    }
}
