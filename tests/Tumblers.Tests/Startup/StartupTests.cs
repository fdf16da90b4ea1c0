/*
 * Exercises game start-up from the first frame to a running Main scene, along with the saving,
 * events and scene lifetime that depend on it. Most tests take a full game from TestGame.Started
 * and move it on with Host.Step or RunFrames, because saves, unloading and scene objects do their
 * work during frames. Two tests build a DiContainer by hand instead, to show that the order of
 * bindings is the order in which services initialise. A subscriber must be registered before the
 * send it wants to hear.
 */
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Save;

namespace Tumblers.Tests.Startup;

public class StartupTests
{
    [Fact]
    public void Starting_the_game_reaches_Main_and_initialises_the_services_once_in_binding_order()
    {
        // Opened before the game starts, because the messages checked below are logged during
        // start-up.
        using var capture = Log.Capture();

        var game = TestGame.Started();
        game.Host.RunFrames(30);

        // This overload counts the entries equal to the text and ignores others, so further Info
        // messages are allowed but a second initialisation would fail.
        Assert.Single(capture.Messages(LogLevel.Info), "Event manager initialized");
        Assert.True(game.Resolve<SDKManager>().IsInit);
        Assert.Equal(0, game.Resolve<EconomyManager>().SoftMoney);
        // A run with no spreadsheet address plays on the build's advert values without raising an error.
        Assert.Empty(capture.Messages(LogLevel.Error));
        Assert.True(capture.Contains(LogLevel.Info, "Offline ad configs stay in force"));
        Assert.Empty(capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Main_scene_objects_are_injected_from_the_project_container()
    {
        var game = TestGame.Started();
        var monitors = new List<Tumblers.Utils.MonitoringOrientation>();

        game.Engine.Scenes.FindObjectsOfType(monitors);

        Assert.Single(monitors);
        Assert.True(monitors[0].IsActiveAndEnabled);
    }

    [Fact]
    public void A_save_request_is_written_by_the_save_store_tick_of_the_next_frame()
    {
        var game = TestGame.Started();
        var wallet = game.Resolve<EconomyManager>();

        // Taken after start-up, so anything written while starting is already part of the text
        // being compared.
        var before = game.Store.GetString(SaveManager.MainEntry);

        wallet.AddSoftMoney(40);
        // Adding money changes the wallet at once but leaves the stored text as it was; the write
        // waits for the next frame.
        Assert.Equal(before, game.Store.GetString(SaveManager.MainEntry));
        game.Host.Step();

        // The quotes are searched for with backslashes before them because the wallet's record is
        // JSON held as a string inside the outer JSON.
        Assert.Contains("\\\"_softMoney\\\": 40", game.Store.GetString(SaveManager.MainEntry), StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_saved_in_one_run_is_there_in_the_next()
    {
        // The store is the one thing both runs share, so the 15 can reach the second wallet
        // through saved data alone.
        var store = new MemoryKeyValueStore();
        var first = TestGame.Started(store);
        first.Resolve<EconomyManager>().AddSoftMoney(15);
        // Without this frame the request would still be pending and the second run would read a
        // store that lacks the 15.
        first.Host.Step();

        var second = TestGame.Started(store);

        Assert.Equal(15, second.Resolve<EconomyManager>().SoftMoney);
    }

    [Fact]
    public void A_wallet_bound_before_the_save_store_fails_its_initialise_step_and_the_others_still_run()
    {
        var container = new DiContainer();
        container.BindInstance<IKeyValueStore>(new MemoryKeyValueStore());
        container.BindSingleton<EventManager>();
        // Bound ahead of the save records and SaveManager, so the wallet's step runs while there
        // is no save data to read. It throws InvalidOperationException, which the container logs
        // before going on to the next service.
        container.BindSingleton<EconomyManager>();
        container.BindInstance(ProjectInstaller.SaveRecords());
        container.BindSingleton<SaveManager>();
        container.Build();
        using var capture = Log.Capture();

        container.Initialize();

        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Exception && e.Exception is InvalidOperationException);
        Assert.True(capture.Contains(LogLevel.Info, "Event manager initialized"));
        // SaveManager comes after the failing wallet, so finding its economy record shows that the
        // remaining steps ran.
        Assert.NotNull(container.Resolve<SaveManager>().GetSaveData<EconomySaveData>());
    }

    [Fact]
    public void A_service_that_subscribes_to_the_SDK_ready_event_in_its_own_later_step_never_hears_the_start_up_send()
    {
        var container = new DiContainer();
        container.BindInstance<IKeyValueStore>(new MemoryKeyValueStore());
        container.BindSingleton<EventManager>();
        // SDKManager sends InitSDKEvent within its own initialise step. The listener bound before
        // it has subscribed by then and counts 1; the one bound after subscribes too late and
        // counts 0, since a send isn't repeated for newcomers.
        container.BindSingleton<EarlyListener>();
        container.BindSingleton<SDKManager>();
        container.BindSingleton<LateListener>();
        container.Build();

        container.Initialize();

        Assert.Equal(1, container.Resolve<EarlyListener>().Heard);
        Assert.Equal(0, container.Resolve<LateListener>().Heard);
    }

    [Fact]
    public void With_no_aliased_event_class_a_send_by_name_reaches_nobody()
    {
        var game = TestGame.Started();
        var bus = game.Resolve<EventManager>();
        var heard = 0;
        bus.Subscribe<StartLevel>(() => heard++);

        // The subscription is keyed by the StartLevel type. Its class name alone does not lead
        // there, so the send reports false and the handler stays silent.
        Assert.False(bus.Send("StartLevel"));
        Assert.Equal(0, heard);
    }

    [Fact]
    public void An_object_kept_alive_survives_the_unloading_of_Main_and_others_do_not()
    {
        var game = TestGame.Started();
        var main = game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;
        var kept = new GameObject("Music", main);
        // Both objects start in Main and differ in this component alone, so it accounts for their
        // different fates.
        kept.AddComponent<DontDestroyOnLoad>();
        var dropped = new GameObject("Banner", main);

        var unload = game.Engine.Scenes.UnloadSceneAsync(TumblersGame.MainScene);
        // Unloading spreads over frames and has to finish within five; one more frame runs before
        // the objects are examined.
        Assert.True(game.Host.RunUntil(() => unload.IsDone, maxFrames: 5));
        game.Host.Step();

        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.False(game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene));
    }

    [Fact]
    public void A_scene_object_sends_the_start_of_play_as_soon_as_its_scene_is_active()
    {
        var game = TestGame.Started();
        var bus = game.Resolve<EventManager>();
        var starts = 0;
        bus.Subscribe<StartLevel>(() => starts++);
        var main = game.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;

        // The subscription is already in place when the component is added. Two frames are run so
        // that a component sending again on the second would give 2.
        new GameObject("Arena", main).AddComponent<StrartLevelEventHelper>();
        game.Host.Step();
        game.Host.Step();

        Assert.Equal(1, starts);
    }

    private sealed class EarlyListener : IInitializable
    {
        /// <summary>
        /// Filled by the container before Initialize runs, hence the null-forgiving initial value.
        /// </summary>
        [Inject] private EventManager _events = null!;

        public int Heard { get; private set; }

        public void Initialize() => _events.Subscribe<InitSDKEvent>(OnSdk);

        private void OnSdk() => Heard++;
    }

    private sealed class LateListener : IInitializable
    {
        [Inject] private EventManager _events = null!;

        public int Heard { get; private set; }

        public void Initialize() => _events.Subscribe<InitSDKEvent>(OnSdk);

        private void OnSdk() => Heard++;
    }
}
