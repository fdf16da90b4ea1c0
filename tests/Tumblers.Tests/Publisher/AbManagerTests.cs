/*
 * Tests how AbManager loads asset bundles, using a folder of bundles on disk and a game started
 * with that folder as its asset root. Each test loads through the manager and then reads the
 * engine's own list of loaded bundles, so the order of loading and the absence of repeats can be
 * checked from outside the manager. The other tests cover unloading, copies of templates, loading
 * in the background and the manager's place in the scenes.
 */
using Tumblers.Platform.Assets;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Publisher;

public sealed class AbManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder is there when the game is
    /// started on it.
    /// </summary>
    private readonly BundleFolder _folder = new();
    private readonly TestGame _game;

    public AbManagerTests() => _game = TestGame.Started(assetRoot: _folder.Root);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_bundle_loads_after_the_main_bundle_and_everything_it_needs_each_once()
    {
        var manager = AbManager.GetInstance();

        var course = manager.LoadRes<FileAsset>("levels", "course");
        // This bundle came in as something that levels needs, so asking for it directly must not
        // add it a second time.
        manager.LoadRes("materials", "grass");

        Assert.Equal("rolling hills", course!.Text);
        // The main bundle comes first, and each bundle follows those it needs: shaders before
        // materials, and levels last.
        Assert.Equal(["Android", "shaders", "materials", "sounds", "levels"], LoadedBundles());
        Assert.True(manager.IsLoaded("shaders"));
    }

    [Fact]
    public void Unload_forgets_the_bundle_so_it_is_loaded_again_next_time()
    {
        var manager = AbManager.GetInstance();
        var course = manager.LoadRes<FileAsset>("levels", "course")!;

        manager.Unload("levels");
        // Unloading a name that isn't loaded must pass without an exception.
        manager.Unload("never loaded");

        Assert.False(manager.IsLoaded("levels"));
        Assert.DoesNotContain("levels", LoadedBundles());
        // An asset already handed out stays readable after its bundle is gone.
        Assert.Equal("rolling hills", course.Text);
        Assert.NotNull(manager.LoadRes("levels", "course"));
        // Only levels was dropped. The bundles it needs stayed loaded, so it is added again at the
        // end and nothing else repeats.
        Assert.Equal(["Android", "shaders", "materials", "sounds", "levels"], LoadedBundles());
    }

    [Fact]
    public void ClearAb_unloads_everything_and_the_next_load_starts_from_the_main_bundle()
    {
        var manager = AbManager.GetInstance();
        manager.LoadRes("levels", "course");

        manager.ClearAb();
        Assert.Empty(LoadedBundles());

        manager.LoadRes("ui", "logo");
        // The main bundle is back at the front, and the bundles needed by levels stay out because
        // ui doesn't ask for them.
        Assert.Equal(["Android", "ui"], LoadedBundles());
    }

    [Fact]
    public void A_template_comes_back_as_a_new_copy_in_the_active_scene()
    {
        var template = GameObject.CreateTemplate("RewardPopup");
        _game.Engine.Assets.RegisterTemplate("ui", "RewardPopup", template);

        // The typed and the untyped call are each used once, since both have to hand out a copy
        // and not the template itself.
        var first = AbManager.GetInstance().LoadRes<GameObject>("ui", "RewardPopup")!;
        var second = (GameObject)AbManager.GetInstance().LoadRes("ui", "RewardPopup")!;

        Assert.NotSame(template, first);
        Assert.NotSame(first, second);
        // The copy keeps the plain name of the template, with nothing added to it.
        Assert.Equal("RewardPopup", first.Name);
        Assert.Same(_game.Engine.Scenes.ActiveScene, first.Scene);
    }

    [Fact]
    public void A_background_load_calls_back_with_the_asset_or_with_null_when_there_is_none()
    {
        using var capture = Log.Capture();
        var manager = AbManager.GetInstance();
        FileAsset? course = null;
        var missing = new List<object?>();

        manager.LoadResAsync<FileAsset>("levels", "course", asset => course = asset);
        // No such bundle exists. The callback must still come, with null, so that a caller isn't
        // left waiting.
        manager.LoadResAsync("nowhere", "anything", missing.Add);

        // The file is read on a worker thread, so frames run until it is there, however long that takes.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            // Each try runs one frame of the game, which gives the finished load its chance to
            // call back. The time limit only ends a load that never arrives.
            _game.Host.Step();
            return course is not null;
        }, TimeSpan.FromSeconds(30)));
        Assert.Equal("rolling hills", course!.Text);
        // One entry, and it is null: the callback for the missing bundle ran exactly once.
        Assert.Equal([null], missing);
        Assert.True(capture.Contains(LogLevel.Error, $"Asset bundle '{_folder.Root}/nowhere' does not exist"));
    }

    [Fact]
    public void The_manager_is_one_object_of_the_persistent_scene_named_after_it()
    {
        var manager = AbManager.GetInstance();

        Assert.Same(manager, AbManager.GetInstance());
        Assert.Equal("AbManager", manager.GameObject.Name);
        Assert.Same(_game.Engine.Scenes.PersistentScene, manager.GameObject.Scene);
        Assert.Equal("Android", manager.MainAbName);
    }

    /// <summary>
    /// The names come in the order in which the engine lists its bundles. The tests compare whole
    /// lists, so they rely on that being the order of loading.
    /// </summary>
    private List<string> LoadedBundles()
    {
        var loaded = new List<AssetBundle>();
        _game.Engine.Assets.GetAllLoadedAssetBundles(loaded);
        return loaded.ConvertAll(bundle => bundle.Name);
    }
}
