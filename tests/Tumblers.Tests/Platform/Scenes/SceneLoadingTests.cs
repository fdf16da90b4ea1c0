/*
 * Covers how SceneManager loads, unloads and searches scenes. LoadSceneAsync and UnloadSceneAsync
 * return an operation at once, and a valid request is carried out by a later frame, so tests make
 * the request, run a frame and then inspect the operation, the events and the journal. Requests
 * that cannot be met log an error and end as failed operations without throwing. Other tests cover
 * the active scene, the persistent scene and objects that change scene. Tests that expect log
 * messages open a capture before acting.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Scenes;

public class SceneLoadingTests
{
    [Fact]
    public void A_held_load_builds_once_and_waits_at_nine_tenths_until_activation_is_allowed()
    {
        var world = new TestWorld();
        var builds = 0;
        world.Scenes.Register("Arena", scene =>
        {
            builds++;
            TestWorld.Object("A", scene);
        });
        var loaded = new List<string>();
        world.Scenes.SceneLoaded += (scene, mode) => loaded.Add($"{scene.Name}:{mode}");
        var operation = world.Scenes.LoadSceneAsync("Arena");
        var completed = 0;
        // Subscribing and holding after the request is in time, because nothing is built before
        // the next frame.
        operation.Completed += _ => completed++;
        operation.AllowSceneActivation = false;
        Assert.Equal(0f, operation.Progress);

        world.Frame();
        world.Frame();

        // The second held frame neither builds again nor moves the progress on. The scene object
        // exists by now, but it does not count as loaded and its objects have not even been
        // injected.
        Assert.Equal(1, builds);
        Assert.Equal(0.9f, operation.Progress);
        Assert.False(operation.IsDone);
        Assert.False(operation.Scene!.IsLoaded);
        Assert.Empty(world.Journal);

        operation.AllowSceneActivation = true;
        world.Frame();

        Assert.True(operation.IsDone);
        Assert.False(operation.Failed);
        Assert.Equal(1f, operation.Progress);
        Assert.True(operation.Scene.IsLoaded);
        // The mode was not passed to LoadSceneAsync, so this also fixes Additive as its default.
        Assert.Equal(["Arena:Additive"], loaded);
        Assert.Equal(1, completed);
        Assert.Equal(["A.Inject", "A.Awake", "A.OnEnable"], world.Journal);
        // An additive load still makes its scene the active one when there was none before.
        Assert.Same(operation.Scene, world.Scenes.ActiveScene);
    }

    [Fact]
    public void A_load_takes_a_frame()
    {
        var world = new TestWorld();
        world.Scenes.Register("Arena", _ => { });

        var operation = world.Scenes.LoadSceneAsync("Arena");

        Assert.False(operation.IsDone);
        Assert.False(world.Scenes.IsSceneLoaded("Arena"));
        world.Frame();
        Assert.True(world.Scenes.IsSceneLoaded("Arena"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_fails_at_once()
    {
        using var capture = Log.Capture();
        var scenes = new SceneManager();
        var completed = false;

        var operation = scenes.LoadSceneAsync("Nowhere");
        // The operation has already failed by this line, so the handler runs only because a late
        // subscriber to a finished operation is still called.
        operation.Completed += _ => completed = true;

        Assert.True(capture.Contains(LogLevel.Error, "Scene 'Nowhere' is not registered"));
        Assert.True(operation.IsDone);
        Assert.True(operation.Failed);
        Assert.True(completed);
        Assert.Null(operation.Scene);
    }

    [Fact]
    public void A_throwing_builder_fails_the_load_and_leaves_nothing_loaded()
    {
        using var capture = Log.Capture();
        var scenes = new SceneManager();
        scenes.Register("Broken", scene =>
        {
            // Leaves an object in the half-built scene, so the failure happens with something
            // already made.
            _ = new GameObject("Half", scene);
            throw new InvalidOperationException("no floor");
        });

        var operation = scenes.LoadSceneAsync("Broken");
        // Update alone is enough for the build to run and fail. The exception is logged and does
        // not reach the caller.
        scenes.Update(0f);

        Assert.True(operation.Failed);
        Assert.True(capture.Contains(LogLevel.Exception, "Building scene 'Broken' threw: no floor"));
        Assert.Equal(0, scenes.LoadedSceneCount);
    }

    [Fact]
    public void Unloading_destroys_every_object_raises_the_event_and_hands_activity_to_the_next_scene()
    {
        var world = new TestWorld();
        // The inner call creates Stage as a root, and the outer one puts Floor beneath it. Arena
        // is loaded first, so it is the active scene when the unload begins.
        var arena = world.Load("Arena", scene => TestWorld.Object("Floor", TestWorld.Object("Stage", scene).Transform));
        var lobby = world.Load("Lobby", _ => { });
        var stage = arena.Roots[0];
        var events = new List<string>();
        world.Scenes.SceneUnloaded += scene => events.Add($"unloaded {scene.Name}");
        world.Scenes.ActiveSceneChanged += (old, now) => events.Add($"active {old?.Name} -> {now.Name}");
        world.Journal.Clear();

        var operation = world.Scenes.UnloadSceneAsync("Arena");
        // The request destroys nothing by itself. Objects stay alive until the frame carries it
        // out.
        Assert.True(stage.IsAlive);
        world.Frame();

        Assert.True(operation.IsDone);
        Assert.False(operation.Failed);
        Assert.False(arena.IsLoaded);
        Assert.False(stage.IsAlive);
        Assert.Equal(["Stage.OnDisable", "Floor.OnDisable", "Stage.OnDestroy", "Floor.OnDestroy"], world.Journal);
        // Activity moves to Lobby before SceneUnloaded is raised, so a handler for that event
        // already sees a valid active scene.
        Assert.Equal(["active Arena -> Lobby", "unloaded Arena"], events);
        Assert.Same(lobby, world.Scenes.ActiveScene);
        Assert.Equal(1, world.Scenes.LoadedSceneCount);
    }

    [Theory]
    [InlineData("Arena")]
    [InlineData("DontDestroyOnLoad")]
    public void Unloading_a_scene_that_is_not_loaded_logs_an_error_and_fails(string name)
    {
        using var capture = Log.Capture();
        var scenes = new SceneManager();
        // Registering makes a scene loadable, not loaded, so the first case still fails.
        scenes.Register("Arena", _ => { });

        var operation = scenes.UnloadSceneAsync(name);

        Assert.True(operation.Failed);
        Assert.True(operation.IsDone);
        Assert.True(capture.Contains(LogLevel.Error, $"Scene '{name}' is not loaded"));
    }

    [Fact]
    public void Unloading_the_same_scene_twice_fails_the_second_request()
    {
        using var capture = Log.Capture();
        var world = new TestWorld();
        var arena = world.Load("Arena", _ => { });

        var first = world.Scenes.UnloadSceneAsync(arena);
        // Made before a frame has run, so the first unload is still pending. The repeat is refused
        // and leaves the first to finish normally.
        var second = world.Scenes.UnloadSceneAsync(arena);
        world.Frame();

        Assert.False(first.Failed);
        Assert.True(second.Failed);
        Assert.True(capture.Contains(LogLevel.Error, "Scene 'Arena' is not loaded"));
    }

    [Fact]
    public void An_object_kept_with_dont_destroy_on_load_survives_its_scenes_unload()
    {
        var world = new TestWorld();
        GameObject music = null!;
        var arena = world.Load("Arena", scene => music = TestWorld.Object("Music", scene));
        var child = TestWorld.Object("Track", music.Transform);

        // The child is passed, yet the whole branch moves: Music, its root, ends up in the
        // persistent scene as well.
        world.Scenes.DontDestroyOnLoad(child);
        world.Scenes.UnloadSceneAsync(arena);
        world.Frame();

        Assert.True(music.IsAlive);
        Assert.Same(world.Scenes.PersistentScene, music.Scene);
        Assert.Same(world.Scenes.PersistentScene, child.Scene);
        Assert.True(music.GetComponent<Probe>()!.IsActiveAndEnabled);
        // The move is not a teardown, so the probe stays enabled without an OnDisable.
        Assert.DoesNotContain("Music.OnDisable", world.Journal);
        // The persistent scene is not counted as loaded and does not become active, even when it
        // is the only one left.
        Assert.Equal(0, world.Scenes.LoadedSceneCount);
        Assert.Null(world.Scenes.ActiveScene);
        var probes = new List<Probe>();
        world.Scenes.FindObjectsOfType(probes);
        // Music and Track are both found, so the search covers the persistent scene too.
        Assert.Equal(2, probes.Count);
    }

    [Fact]
    public void A_single_load_unloads_every_other_scene_but_the_persistent_one_and_becomes_active()
    {
        var world = new TestWorld();
        world.Load("Menu", scene => TestWorld.Object("Menu", scene));
        world.Load("Lobby", scene => TestWorld.Object("Lobby", scene));
        var keeper = new GameObject("Keeper", world.Scenes.GetSceneByName("Menu")!);
        world.Scenes.DontDestroyOnLoad(keeper);
        var changes = new List<string>();
        world.Scenes.ActiveSceneChanged += (old, now) => changes.Add($"{old?.Name} -> {now.Name}");
        world.Journal.Clear();

        // The frame inside Load begins with Lobby's pending Start. Menu's Start already ran in the
        // frame that loaded Lobby and was cleared with the journal.
        var race = world.Load("Race", scene => TestWorld.Object("Race", scene), LoadSceneMode.Single);

        Assert.Equal(1, world.Scenes.LoadedSceneCount);
        Assert.Same(race, world.Scenes.GetLoadedScene(0));
        Assert.Same(race, world.Scenes.ActiveScene);
        Assert.True(keeper.IsAlive);
        Assert.False(world.Scenes.IsSceneLoaded("Menu"));
        // There is one change, straight from Menu to Race. Activity does not pass through Lobby on
        // the way, although Menu was active and Lobby was still loaded.
        Assert.Equal(["Menu -> Race"], changes);
        // The old scenes go down in reverse order of loading, and both are gone before the new one
        // is injected.
        Assert.Equal(
            ["Lobby.Start", "Lobby.OnDisable", "Lobby.OnDestroy", "Menu.OnDisable", "Menu.OnDestroy", "Race.Inject", "Race.Awake", "Race.OnEnable"],
            world.Journal);
    }

    [Fact]
    public void Build_indices_follow_registration_order_and_a_name_loads_twice_as_two_copies()
    {
        var world = new TestWorld();
        // Registered directly and not through Load, which registers on each call and would throw
        // on a repeated name.
        world.Scenes.Register("Menu", _ => { });
        world.Scenes.Register("Piece", scene => _ = new GameObject("Tile", scene));

        world.Scenes.LoadSceneAsync("Piece");
        world.Scenes.LoadSceneAsync("Piece");
        // One frame completes both queued loads, and each runs the builder again to get its own
        // scene and its own Tile.
        world.Frame();

        Assert.Equal(2, world.Scenes.SceneCountInBuild);
        Assert.Equal(1, world.Scenes.BuildIndexOf("Piece"));
        Assert.Equal(-1, world.Scenes.BuildIndexOf("Nowhere"));
        Assert.Equal("Menu", world.Scenes.SceneNameAt(0));
        Assert.Equal(2, world.Scenes.LoadedSceneCount);
        Assert.NotSame(world.Scenes.GetLoadedScene(0), world.Scenes.GetLoadedScene(1));
        Assert.Equal(1, world.Scenes.GetLoadedScene(1).RootCount);
        Assert.Throws<ArgumentException>(() => world.Scenes.Register("Menu", _ => { }));
    }

    [Fact]
    public void Set_active_scene_refuses_a_scene_that_is_not_loaded()
    {
        var world = new TestWorld();
        var menu = world.Load("Menu", _ => { });
        var lobby = world.Load("Lobby", _ => { });
        world.Scenes.UnloadSceneAsync(menu);
        world.Frame();

        Assert.False(world.Scenes.SetActiveScene(menu));
        // Unloading Menu, the active scene, has already handed activity to Lobby, so true is also
        // the answer for a scene that is active already.
        Assert.True(world.Scenes.SetActiveScene(lobby));
        Assert.Same(lobby, world.Scenes.ActiveScene);
    }

    [Fact]
    public void Reparenting_into_another_scene_moves_the_whole_branch_there()
    {
        var world = new TestWorld();
        var menu = world.Load("Menu", scene => TestWorld.Object("Card", TestWorld.Object("Hand", scene).Transform));
        var lobby = world.Load("Lobby", scene => TestWorld.Object("Table", scene));
        var hand = menu.Roots[0];

        // Hand stops being a root of Menu and becomes a child of Table. That is why Menu ends with
        // no roots while Lobby still has just one.
        hand.Transform.SetParent(lobby.Roots[0].Transform);
        world.Scenes.UnloadSceneAsync(menu);
        world.Frame();

        Assert.True(hand.IsAlive);
        Assert.Same(lobby, hand.Transform.Find("Card")!.GameObject.Scene);
        Assert.Equal(0, menu.RootCount);
        Assert.Equal(1, lobby.RootCount);
    }

    [Fact]
    public void Find_objects_of_type_covers_loaded_scenes_and_skips_inactive_objects_unless_asked()
    {
        var world = new TestWorld();
        world.Load("Menu", scene => TestWorld.Object("Shown", scene));
        world.Load("Lobby", scene =>
        {
            var off = TestWorld.Object("Off", scene);
            // Hidden's own switch stays on and it is inactive only through its parent, so the
            // search must judge activity in the hierarchy.
            TestWorld.Object("Hidden", off.Transform);
            off.SetActive(false);
        });
        var probes = new List<Probe>();

        world.Scenes.FindObjectsOfType(probes);
        Assert.Equal(["Shown"], probes.ConvertAll(p => p.Label));
        world.Scenes.FindObjectsOfType(probes, includeInactive: true);
        // Results follow the order in which the scenes were loaded, with parents before their
        // children.
        Assert.Equal(["Shown", "Off", "Hidden"], probes.ConvertAll(p => p.Label));
    }

    [Fact]
    public void Objects_created_by_an_on_destroy_during_an_unload_go_down_with_the_scene()
    {
        var world = new TestWorld();
        var arena = world.Load("Arena", scene => new GameObject("Haunted", scene).AddComponent<LeavesAGhost>());

        world.Scenes.UnloadSceneAsync(arena);
        // Ghost is created in the scene while that scene is being torn down, so unloading must
        // also pick up objects that appear after it has started.
        world.Frame();

        // Shows that OnDestroy really ran, without which the checks below would prove little.
        Assert.NotNull(LeavesAGhost.Ghost);
        Assert.False(LeavesAGhost.Ghost.IsAlive);
        Assert.Equal(0, arena.RootCount);
    }

    private sealed class LeavesAGhost : Component
    {
        /// <summary>
        /// Static so that the test can reach the object after its maker is gone. Each thread has
        /// its own value, which works because the test runs the unload and reads the field on one
        /// thread.
        /// </summary>
        [ThreadStatic]
        public static GameObject? Ghost;

        protected override void OnDestroy() => Ghost = new GameObject("Ghost", GameObject.Scene!);
    }
}
