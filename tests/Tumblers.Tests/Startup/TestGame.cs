using Tumblers.DevTools;
using Tumblers.Platform.Assets;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Localisation;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Startup;

/// <summary>The real game on the headless host, with an in-memory preferences store.</summary>
internal sealed class TestGame
{
    private TestGame(
        MemoryKeyValueStore store, DataDirectory? data, OnlineSettings? online, string? language, Func<Engine, IPublisherSdk>? sdk, string? assetRoot,
        GameSettingsInstaller? settings, Action<DiContainer>? deviceBindings, bool unattended, bool sandbox, string? level, int? seed,
        DateTimeOffset? clockStart)
    {
        Store = store;
        Engine = new Engine(store, new Screen(1280, 720), data, assets: assetRoot is null ? null : new AssetBundles(assetRoot));
        Host = new HeadlessHost(Engine);
        Game = new TumblersGame(Engine, settings, online: online, sdk: sdk?.Invoke(Engine), browser: Browser)
        {
            Seed = seed,
            LaunchLanguageCode = language,
            DeviceBindings = deviceBindings,
            Unattended = unattended,
            ClockStart = clockStart,
        };
        if (sandbox)
        {
            Game.Sandbox();
        }

        if (level is not null)
        {
            Game.Level(level);
        }
    }

    /// <summary>The pages the game asked to open; tests never open a real browser.</summary>
    public RecordingWebPageOpener Browser { get; } = new();

    public MemoryKeyValueStore Store { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public TumblersGame Game { get; }

    /// <summary>
    /// Starts the game as a returning player (one who accepted the agreement on an earlier launch, unless
    /// the store says otherwise) and runs frames past the start screen until the services have initialised.
    /// Without <paramref name="data"/> the run keeps no files; without <paramref name="online"/> it stays
    /// offline; <paramref name="language"/> is a launch language. The game's term table is
    /// <paramref name="terms"/>, or the bundled table. <paramref name="sdk"/> makes the publisher SDK (the desktop one by default),
    /// <paramref name="assetRoot"/> is where the asset bundles are; <paramref name="settings"/> replaces the
    /// authored configuration; <paramref name="deviceBindings"/> binds fakes of the device (its clocks)
    /// before the services; <paramref name="sandbox"/> opens the developer sandbox once the menu is up;
    /// <paramref name="level"/> plays that level as a solo round straight after the start-up;
    /// <paramref name="seed"/> seeds the game's random source; <paramref name="clockStart"/> pins the device's
    /// clocks to game time from that moment. The test's flow keeps the game's engine current from then on
    /// (see <see cref="EngineScope.EnterFlow"/>), so what the test calls between frames reaches this game.
    /// </summary>
    public static TestGame Started(
        MemoryKeyValueStore? store = null,
        DataDirectory? data = null,
        OnlineSettings? online = null,
        string? language = null,
        LocalizationTable? terms = null,
        Func<Engine, IPublisherSdk>? sdk = null,
        string? assetRoot = null,
        GameSettingsInstaller? settings = null,
        Action<DiContainer>? deviceBindings = null,
        bool sandbox = false,
        string? level = null,
        int? seed = null,
        DateTimeOffset? clockStart = null)
    {
        store ??= new MemoryKeyValueStore();
        if (!store.HasKey(Nox.UserInfo.FirstPlayKey))
        {
            store.SetInt(Nox.UserInfo.FirstPlayKey, 1);
        }

        var game = Launched(
            store, data, online, language, terms, sdk, assetRoot, settings, deviceBindings, sandbox: sandbox, level: level, seed: seed, clockStart: clockStart);
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 60 * 15));
        game.Host.Step();
        return game;
    }

    /// <summary>
    /// Starts the game and runs no frame: the start screen comes up on the first. <paramref name="unattended"/>
    /// makes it a run with nobody at the screen.
    /// </summary>
    public static TestGame Launched(
        MemoryKeyValueStore? store = null,
        DataDirectory? data = null,
        OnlineSettings? online = null,
        string? language = null,
        LocalizationTable? terms = null,
        Func<Engine, IPublisherSdk>? sdk = null,
        string? assetRoot = null,
        GameSettingsInstaller? settings = null,
        Action<DiContainer>? deviceBindings = null,
        bool unattended = false,
        bool sandbox = false,
        string? level = null,
        int? seed = null,
        DateTimeOffset? clockStart = null)
    {
        var game = new TestGame(
            store ?? new MemoryKeyValueStore(), data, online, language, sdk, assetRoot, settings, deviceBindings, unattended, sandbox, level, seed, clockStart);
        EngineScope.EnterFlow(game.Engine);
        LocalizationWrapper.UseTable(game.Engine, terms);
        game.Game.Start();
        return game;
    }

    public T Resolve<T>() where T : class => Game.Container!.Resolve<T>();

    /// <summary>Loads the scene <paramref name="name"/> beside the open ones and runs until it has been up two frames.</summary>
    public void LoadSceneBeside(string name)
    {
        Engine.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
        Assert.True(Host.RunUntil(() => Engine.Scenes.IsSceneLoaded(name), maxFrames: 30));
        Host.RunFrames(2);
    }
}
