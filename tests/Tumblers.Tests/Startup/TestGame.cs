using Tumblers.Platform.Assets;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Localisation;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Startup;

/// <summary>The real game on the headless host, with an in-memory preferences store.</summary>
internal sealed class TestGame
{
    /// <summary>
    /// Games attach the shared sequence helper to their engine, so tests that start one run one at a time.
    /// </summary>
    public const string Collection = "Running game";

    private TestGame(
        MemoryKeyValueStore store, DataDirectory? data, OnlineSettings? online, string? language, Func<Engine, IPublisherSdk>? sdk, string? assetRoot,
        GameSettingsInstaller? settings, bool sandbox = false)
    {
        Store = store;
        Engine = new Engine(store, new Screen(1280, 720), data, assets: assetRoot is null ? null : new AssetBundles(assetRoot));
        Host = new HeadlessHost(Engine);
        Game = new TumblersGame(Engine, settings, online: online, sdk: sdk?.Invoke(Engine)) { LaunchLanguageCode = language, LaunchSandbox = sandbox };
    }

    public MemoryKeyValueStore Store { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public TumblersGame Game { get; }

    /// <summary>
    /// Starts the game and runs frames until the services have initialised. Without <paramref name="data"/>
    /// the run keeps no files; without <paramref name="online"/> it stays offline; <paramref name="language"/>
    /// is a launch language. The term table behind the static text lookups outlives a game, so each game
    /// starts on a fresh one: <paramref name="terms"/>, or the bundled table. <paramref name="sdk"/> makes
    /// the publisher SDK (the desktop one by default), <paramref name="assetRoot"/> is where the asset bundles are;
    /// <paramref name="settings"/> replaces the authored configuration; <paramref name="sandbox"/> opens the developer sandbox.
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
        bool sandbox = false)
    {
        LocalizationWrapper.ResetTable(terms);
        var game = new TestGame(store ?? new MemoryKeyValueStore(), data, online, language, sdk, assetRoot, settings, sandbox);
        game.Game.Start();
        Assert.True(game.Host.RunUntil(() => game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene), maxFrames: 10));
        game.Host.Step();
        return game;
    }

    public T Resolve<T>() where T : class => Game.Container!.Resolve<T>();
}
