/*
 * Tests WindowManager without the rest of the game: Rig sets up a container, an event bus and one
 * loaded scene, and the windows are stubs told apart by their id. Adding a stub to the scene
 * injects it, which registers it with the service and hides it. Tests then send ChangeWindow or
 * GoPreviosWindow and read the active window, the previous one and the list of announced changes.
 * The service remembers a single previous window rather than a whole history, and several tests
 * depend on that.
 */
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.UI;

namespace Tumblers.Tests.Platform.Windows;

/// <summary>The window service on its own: windows in a scene injected from a small container.</summary>
public class WindowManagerTests
{
    private sealed class ShopWindowStub : Window
    {
        /// <summary>
        /// One entry per opening: null from the plain Open, the argument from the other, so a test
        /// can tell which of the two was called.
        /// </summary>
        public readonly List<object?> Opens = [];

        public override MainSceneWindows Type => MainSceneWindows.Shop;

        public override void Open()
        {
            base.Open();
            Opens.Add(null);
        }

        public override void Open(object param)
        {
            // Calls the base Open without the argument, so one opening adds one entry however the
            // base class treats arguments.
            base.Open();
            Opens.Add(param);
        }
    }

    private sealed class MenuWindowStub : Window
    {
        public override MainSceneWindows Type => MainSceneWindows.MainMenu;
    }

    private sealed class SkinsWindowStub : Window
    {
        public override MainSceneWindows Type => MainSceneWindows.Skins;
    }

    private sealed class ConfirmationStub : Window
    {
        public override MainSceneWindows Type => MainSceneWindows.ConfirmationSkin;
    }

    private sealed class Rig
    {
        /// <summary>
        /// The order matters. The container is built before anything is resolved, and the injector
        /// is set before any window is added, as windows register through it. Loading is
        /// asynchronous, so a frame has to run before the scene can be found by name. Initialize
        /// comes last, so here the service starts with the scene already loaded.
        /// </summary>
        public Rig()
        {
            var container = new DiContainer();
            container.BindInstance(Scenes);
            container.BindInstance(new WindowManager.Settings());
            container.BindSingleton<EventManager>();
            container.BindSingleton<WindowManager>();
            container.Build();
            Events = container.Resolve<EventManager>();
            Windows = container.Resolve<WindowManager>();
            Scenes.Injector = container.Inject;
            Events.Subscribe<OnWindowChanged>(changed => Changes.Add(changed.Window!.Type));
            Scenes.Register("Main", _ => { });
            Scenes.LoadSceneAsync("Main");
            Frame();
            Scene = Scenes.GetSceneByName("Main")!;
            container.Initialize();
        }

        public SceneManager Scenes { get; } = new();

        public EventManager Events { get; }

        public WindowManager Windows { get; }

        public Scene Scene { get; }

        public List<MainSceneWindows> Changes { get; } = [];

        /// <summary>
        /// The object takes the name of its type, which is why that name also appears in the
        /// registration error. On return the window is already registered and hidden, or its
        /// failure has been logged.
        /// </summary>
        public T Add<T>() where T : Window, new() => new GameObject(typeof(T).Name, Scene).AddComponent<T>();

        /// <summary>
        /// The event is handled during Send, so tests check the outcome straight away, with no
        /// frame in between.
        /// </summary>
        public void Ask(MainSceneWindows type, bool canReopen = false, object? param = null) =>
            Events.Send(new ChangeWindow(type, canReopen, param));

        /// <summary>
        /// One frame at 60 per second, with the scene update before the end-of-frame work. Tests
        /// also run it after Destroy, so that the destruction has taken effect before they go on.
        /// </summary>
        public void Frame()
        {
            Scenes.Update(1f / 60f);
            Scenes.RunEndOfFrame();
        }
    }

    [Fact]
    public void A_window_registers_and_hides_itself_when_injected()
    {
        var rig = new Rig();
        var shop = rig.Add<ShopWindowStub>();

        Assert.False(shop.GameObject.ActiveSelf);
        rig.Ask(MainSceneWindows.Shop);
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.Same(shop, rig.Windows.ActiveWindow);
    }

    [Fact]
    public void A_second_live_window_of_one_id_fails_its_injection_with_the_registration_message()
    {
        var rig = new Rig();
        var first = rig.Add<ShopWindowStub>();
        // Starts after the first window was added, so the single exception found can only come
        // from the second.
        using var capture = Log.Capture();

        var second = rig.Add<ShopWindowStub>();

        var failure = Assert.Single(capture.Entries, entry => entry.Level == LogLevel.Exception);
        var error = Assert.IsType<InvalidOperationException>(failure.Exception);
        // The message is compared letter by letter, spelling included. It holds the id, the type
        // and the object's name, and the last two are the same because of how Rig names objects.
        Assert.Equal("Window Shop alredi registered as ShopWindowStub on 'ShopWindowStub'", error.Message);
        rig.Ask(MainSceneWindows.Shop);
        Assert.Same(first, rig.Windows.ActiveWindow);
        Assert.NotSame(second, rig.Windows.ActiveWindow);
    }

    [Fact]
    public void A_window_of_a_reloaded_scene_takes_over_from_its_destroyed_predecessor()
    {
        var rig = new Rig();
        var old = rig.Add<ShopWindowStub>();
        rig.Ask(MainSceneWindows.Shop);
        old.GameObject.Destroy();
        rig.Frame();

        // The id is free again once its window has been destroyed, so this registration does not
        // fail like that of a second live window.
        var fresh = rig.Add<ShopWindowStub>();
        rig.Ask(MainSceneWindows.Shop);

        Assert.Same(fresh, rig.Windows.ActiveWindow);
        Assert.Equal([null], fresh.Opens);
        // The old window was active when it was destroyed, yet it must not be kept as the previous
        // one.
        Assert.Null(rig.Windows.PreviousWindow);
    }

    [Fact]
    public void An_unknown_window_is_reported_and_changes_nothing()
    {
        var rig = new Rig();
        var menu = rig.Add<MenuWindowStub>();
        rig.Ask(MainSceneWindows.MainMenu);
        using var capture = Log.Capture();

        rig.Ask(MainSceneWindows.BattlePass);

        Assert.True(capture.Contains(LogLevel.Error, "Window BattlePass not registered"));
        Assert.Same(menu, rig.Windows.ActiveWindow);
        // The failed request announces no change, so the list still holds only the first opening.
        Assert.Equal([MainSceneWindows.MainMenu], rig.Changes);
    }

    [Fact]
    public void Asking_for_the_open_window_does_nothing_unless_it_may_reopen_and_then_it_is_its_own_previous()
    {
        var rig = new Rig();
        var menu = rig.Add<MenuWindowStub>();
        var shop = rig.Add<ShopWindowStub>();
        rig.Ask(MainSceneWindows.MainMenu);
        rig.Ask(MainSceneWindows.Shop, param: 1);

        // The shop is open and reopening is not allowed, so the argument 2 is dropped and only the
        // 1 from the first opening is recorded.
        rig.Ask(MainSceneWindows.Shop, param: 2);
        Assert.Equal([1], shop.Opens);

        rig.Ask(MainSceneWindows.Shop, canReopen: true, param: 2);

        Assert.Equal([1, 2], shop.Opens);
        Assert.Same(shop, rig.Windows.PreviousWindow);
        // The window being left and the window being opened are the same object here, so closing
        // has to come before opening; the other way round the shop would end up hidden.
        Assert.True(shop.GameObject.ActiveSelf);
        Assert.False(menu.GameObject.ActiveSelf);
        Assert.Equal([MainSceneWindows.MainMenu, MainSceneWindows.Shop, MainSceneWindows.Shop], rig.Changes);
    }

    [Fact]
    public void The_argument_goes_to_the_open_that_takes_one_and_a_later_open_without_it_calls_the_plain_open()
    {
        var rig = new Rig();
        rig.Add<MenuWindowStub>();
        var shop = rig.Add<ShopWindowStub>();

        rig.Ask(MainSceneWindows.Shop, param: 3);
        // The menu has to come in between, because asking for the shop while it is open would do
        // nothing. The null recorded afterwards shows that the earlier 3 is not used again.
        rig.Ask(MainSceneWindows.MainMenu);
        rig.Ask(MainSceneWindows.Shop);

        Assert.Equal([3, null], shop.Opens);
    }

    [Fact]
    public void Going_back_alternates_between_the_last_two_windows_and_does_nothing_before_any_change()
    {
        var rig = new Rig();
        rig.Add<MenuWindowStub>();
        rig.Add<ShopWindowStub>();
        rig.Add<SkinsWindowStub>();

        // With no window opened yet there is nothing to go back to, and no change may be
        // announced.
        rig.Events.Send(new GoPreviosWindow());
        Assert.Empty(rig.Changes);

        rig.Ask(MainSceneWindows.MainMenu);
        rig.Ask(MainSceneWindows.Shop);
        rig.Ask(MainSceneWindows.Skins);
        // After menu, shop and skins the previous window is the shop. Going back opens it and
        // makes skins the previous one, so the next two steps give skins and shop, and the menu
        // does not return. The Previous id and the GoPreviosWindow event act alike.
        rig.Ask(MainSceneWindows.Previous);
        rig.Events.Send(new GoPreviosWindow());
        rig.Ask(MainSceneWindows.Previous);

        Assert.Equal(
            [MainSceneWindows.MainMenu, MainSceneWindows.Shop, MainSceneWindows.Skins, MainSceneWindows.Shop, MainSceneWindows.Skins, MainSceneWindows.Shop],
            rig.Changes);
    }

    [Fact]
    public void A_destroyed_active_window_is_neither_closed_nor_remembered()
    {
        var rig = new Rig();
        rig.Add<MenuWindowStub>();
        var shop = rig.Add<ShopWindowStub>();
        rig.Ask(MainSceneWindows.Shop);
        rig.Ask(MainSceneWindows.MainMenu);
        var confirmation = rig.Add<ConfirmationStub>();
        rig.Ask(MainSceneWindows.ConfirmationSkin);
        confirmation.GameObject.Destroy();
        rig.Frame();

        // The active window is dead at this point, so it does not become the previous one and the
        // main menu, remembered when the confirmation opened, stays in place. Going back then
        // opens the menu and makes the shop the previous window.
        rig.Ask(MainSceneWindows.Shop);
        rig.Ask(MainSceneWindows.Previous);

        // The shop's previous is the main menu, opened before the destroyed confirmation.
        Assert.Equal(MainSceneWindows.MainMenu, rig.Windows.ActiveWindow!.Type);
        Assert.Same(shop, rig.Windows.PreviousWindow);
    }

    [Fact]
    public void The_main_window_opens_once_the_scene_with_it_has_loaded_when_the_service_starts_first()
    {
        var scenes = new SceneManager();
        var container = new DiContainer();
        container.BindInstance(scenes);
        container.BindInstance(new WindowManager.Settings { MainWindow = MainSceneWindows.MainMenu });
        container.BindSingleton<EventManager>();
        container.BindSingleton<WindowManager>();
        container.Build();
        scenes.Injector = container.Inject;
        // Capturing starts before Initialize, so an error about the main window not being
        // registered yet would be seen by the last check.
        using var capture = Log.Capture();
        container.Initialize();

        MenuWindowStub? menu = null;
        // The window is created by the scene's own load callback, so it does not exist when the
        // service starts. The service has to wait for the load to finish before it opens
        // MainWindow.
        scenes.Register("Main", scene => menu = new GameObject("Menu", scene).AddComponent<MenuWindowStub>());
        scenes.LoadSceneAsync("Main");
        scenes.Update(1f / 60f);

        Assert.True(menu!.GameObject.ActiveSelf);
        Assert.Same(menu, container.Resolve<WindowManager>().ActiveWindow);
        Assert.Empty(capture.Messages(LogLevel.Error));
    }
}
