using System.Collections;
using Nox;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Tasks;
using Tumblers.Setting;
using Tumblers.UI;
using Tumblers.Utils;

namespace Tumblers;

/// <summary>
/// Puts the game on an engine: registers the scenes, loads "Main" and, just before "Main" activates,
/// builds the project-wide container so that every object of "Main" is injected from it. The services'
/// initialise steps run at the start of the next frame, in binding order; their ticks every frame after.
/// The publisher's SDK bridge <see cref="TXSDKManager"/> is made with the container and lives in the
/// persistent scene for the whole run.
/// </summary>
public sealed class TumblersGame
{
    public const string MainScene = "Main";

    private readonly Engine _engine;
    private readonly GameSettingsInstaller _settings;
    private readonly OnlineSettings _online;

    /// <param name="sdk">The publisher's SDK; by default the desktop one, with adverts of a few seconds.</param>
    public TumblersGame(Engine engine, GameSettingsInstaller? settings = null, OnlineSettings? online = null, IPublisherSdk? sdk = null)
    {
        _engine = engine;
        _settings = settings ?? GameSettings.Create();
        _online = online ?? new OnlineSettings();
        PublisherSdk = sdk ?? new DesktopPublisherSdk(engine);
    }

    /// <summary>The publisher's SDK the bridge talks to.</summary>
    public IPublisherSdk PublisherSdk { get; }

    /// <summary>
    /// A language code to play in, stored as the player's language choice once the services have
    /// initialised; null keeps the stored or the system's language.
    /// </summary>
    public string? LaunchLanguageCode { get; init; }

    /// <summary>A menu window to open once the menu is up (for pictures and unattended runs); null opens none.</summary>
    public MainSceneWindows? LaunchWindow { get; init; }

    /// <summary>
    /// Opens the developer sandbox instead of the menu: once the services are up, the sandbox course and
    /// "DevArena" load and "Main" goes.
    /// </summary>
    public bool LaunchSandbox { get; init; }

    /// <summary>In the sandbox, the bots run at the player (a pile-up) instead of standing still.</summary>
    public bool SandboxRush { get; init; }

    /// <summary>The project-wide container, once "Main" has been reached.</summary>
    public DiContainer? Container { get; private set; }

    /// <summary>Registers the scenes and starts loading "Main".</summary>
    public FrameTask Start()
    {
        SceneCatalog.Register(_engine.Scenes);
        SequenceHelper.Attach(_engine.Tweens, _engine.Scenes);
        SingletonAutoMono.Attach(_engine.Scenes);
        GameTools.Attach(_engine.Toast);
        return _engine.Tasks.Start(LoadMain(), tag: "startup");
    }

    private IEnumerator LoadMain()
    {
        var load = _engine.Scenes.LoadSceneAsync(MainScene);
        load.AllowSceneActivation = false;
        yield return Wait.Until(() => load.IsDone || load.Progress >= 0.9f);
        if (load.Failed)
        {
            Log.Error("The main scene could not be loaded; the game cannot start");
            yield break;
        }

        Container = BuildContainer();
        load.AllowSceneActivation = true;
        yield return load;

        // The container initialises at the start of the frame after it is attached, before scenes
        // activate, so by now every service has run its initialise step.
        if (LaunchLanguageCode is { } language)
        {
            LaunchLanguage.Apply(language, Container.Resolve<SettingManager>());
        }

        if (LaunchSandbox)
        {
            yield return OpenSandbox();
            yield break;
        }

        if (LaunchWindow is { } window)
        {
            Container.Resolve<EventManager>().Send(new ChangeWindow(window));
        }
    }

    private IEnumerator OpenSandbox()
    {
        // The course first, so the characters arrive on solid ground.
        yield return _engine.Scenes.LoadSceneAsync(SandboxBuilder.SceneName);
        if (SandboxRush)
        {
            var levels = new List<Tumblers.Level.SandboxLevel>();
            _engine.Scenes.FindObjectsOfType(levels);
            foreach (var level in levels)
            {
                level.BotsRush = true;
            }
        }

        yield return _engine.Scenes.LoadSceneAsync(DevArenaBuilder.SceneName);
        _engine.Scenes.SetActiveScene(_engine.Scenes.GetSceneByName(SandboxBuilder.SceneName)!);
        yield return _engine.Scenes.UnloadSceneAsync(MainScene);
        Log.Info("Sandbox open");
    }

    private DiContainer BuildContainer()
    {
        var container = new DiContainer();
        _engine.BindFacilities(container);
        container.BindInstance(_online);
        container.BindInstance(PublisherSdk);
        if (PublisherSdk is DesktopPublisherSdk desktop)
        {
            container.BindInstance(desktop);
        }

        // The bridge is bound like a service, so it exists before the container; it waits inactive and is
        // injected by hand, since the scenes had no injector yet when it was added.
        var bridge = new GameObject(TXSDKManager.ObjectName, _engine.Scenes.PersistentScene);
        bridge.SetActive(false);
        var sdkManager = bridge.AddComponent<TXSDKManager>();
        container.BindInstance(sdkManager);

        _settings.InstallBindings(container);
        ProjectInstaller.InstallBindings(container);
        container.Build();
        container.Inject(sdkManager);
        GameEventsInstaller.Install(container.Resolve<EventManager>());
        _engine.Attach(container);
        bridge.SetActive(true);
        return container;
    }
}
