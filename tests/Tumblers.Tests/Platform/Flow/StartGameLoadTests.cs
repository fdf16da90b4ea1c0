/*
 * Checks when the StartGameLoad curtain over the menu goes away, depending on whether the SDK
 * becomes ready before or after the menu scene loads. Rig builds a bare engine with a host, its
 * scenes and an SDKManager; the test registers a "Menu" scene whose builder calls Curtained, loads
 * it and lets frames run.
 */
using Tumblers.Game;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Platform.Flow;

public sealed class StartGameLoadTests
{
    [Fact]
    public void The_curtain_covers_the_menu_until_half_a_second_after_the_sdk_is_ready()
    {
        var (host, scenes, sdk) = Rig();
        StartGameLoad? curtain = null;
        scenes.Register("Menu", scene => curtain = Curtained(scene));

        var load = scenes.LoadSceneAsync("Menu");
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 10));
        // A whole second is longer than the curtain's half-second delay, so it is the SDK that
        // holds the curtain up and not the time since the load.
        host.RunSeconds(1f);
        Assert.True(curtain!.IsShown);

        sdk.SuccessInit();
        // The two runs bracket the delay: 0.45 seconds after readiness it is still up, at 0.55 it
        // is gone.
        host.RunSeconds(0.45f);
        Assert.True(curtain.IsShown);
        host.RunSeconds(0.1f);
        Assert.False(curtain.IsShown);
    }

    [Fact]
    public void A_menu_loaded_once_the_sdk_is_ready_shows_no_curtain()
    {
        var (host, scenes, sdk) = Rig();
        // Readiness comes before the load here, the reverse of the other test, so no delay is run
        // before the check.
        sdk.SuccessInit();
        StartGameLoad? curtain = null;
        scenes.Register("Menu", scene => curtain = Curtained(scene));

        var load = scenes.LoadSceneAsync("Menu");
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 10));

        Assert.False(curtain!.IsShown);
    }

    private static (HeadlessHost Host, SceneManager Scenes, SDKManager Sdk) Rig()
    {
        var engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(engine);
        var container = new DiContainer();
        engine.BindFacilities(container);
        container.BindSingleton<EventManager>();

        // Bound as a plain instance, so it stays not ready until the test says so.
        var sdk = new SDKManager();
        container.BindInstance(sdk, inject: true);
        container.Build();
        engine.Attach(container);
        return (new HeadlessHost(engine), engine.Scenes, sdk);
    }

    /// <summary>
    /// Runs inside the scene's registered builder, so the test's curtain variable stays null until
    /// the load has built the scene.
    /// </summary>
    private static StartGameLoad Curtained(Scene scene)
    {
        var root = new GameObject("StartGameLoad", scene);
        var cover = new GameObject("Curtain", scene);
        cover.Transform.SetParent(root.Transform);
        var curtain = root.AddComponent<StartGameLoad>();
        curtain.Curtain = cover;
        return curtain;
    }
}
