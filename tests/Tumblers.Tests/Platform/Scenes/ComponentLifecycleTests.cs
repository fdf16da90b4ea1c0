/*
 * Pins down the order and timing of component callbacks when objects are loaded, switched on or
 * off, moved and destroyed. Most tests build a scene in a TestWorld, whose probes write entries
 * such as "A.Awake" to a shared journal, and then compare the journal with an exact list. Clearing
 * the journal drops the entries of the load, so what follows shows only the action under test.
 * Frame steps the world, while RunEndOfFrame carries out pending destruction alone.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Scenes;

public class ComponentLifecycleTests
{
    [Fact]
    public void Activation_injects_every_component_first_then_awakens_and_enables_parents_before_children()
    {
        var world = new TestWorld();

        world.Load("Arena", scene =>
        {
            var a = TestWorld.Object("A", scene);
            var b = TestWorld.Object("B", a.Transform);
            // The second probe on B gets its own label, so the journal can tell it from the one
            // that came with the object.
            b.AddComponent<Probe>().Label = "B2";
            TestWorld.Object("C", scene);
        });

        // Injection finishes for the whole scene before the first Awake. Both passes go depth
        // first, so child B comes before root C, and each component gets its OnEnable straight
        // after its own Awake.
        Assert.Equal(
            [
                "A.Inject", "B.Inject", "B2.Inject", "C.Inject",
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "B2.Awake", "B2.OnEnable", "C.Awake", "C.OnEnable",
            ],
            world.Journal);
    }

    [Fact]
    public void Start_runs_once_on_the_next_update_before_that_frames_scene_loads()
    {
        var world = new TestWorld();
        world.Load("Arena", scene => TestWorld.Object("A", scene));
        Assert.DoesNotContain("A.Start", world.Journal);
        world.Scenes.Register("Extra", scene => TestWorld.Object("X", scene));
        world.Scenes.LoadSceneAsync("Extra");
        world.Journal.Clear();

        // The first frame starts A and then loads Extra, which injects, awakens and enables X. X
        // came too late for that frame's starts, so its Start belongs to the second frame, where A
        // is not started again.
        world.Frame();
        world.Frame();

        Assert.Equal(["A.Start", "X.Inject", "X.Awake", "X.OnEnable", "X.Start"], world.Journal);
    }

    [Fact]
    public void Set_active_propagates_but_leaves_children_that_are_switched_off_themselves()
    {
        var world = new TestWorld();
        GameObject parent = null!, sleeper = null!;
        world.Load("Arena", scene =>
        {
            parent = TestWorld.Object("Parent", scene);
            TestWorld.Object("Child", parent.Transform);
            sleeper = TestWorld.Object("Sleeper", parent.Transform);
            // Switched off while the scene is still being built, so the load does not awaken it.
            sleeper.SetActive(false);
        });
        Assert.DoesNotContain("Sleeper.Awake", world.Journal);
        world.Journal.Clear();

        parent.SetActive(false);
        Assert.False(parent.Transform.Find("Child")!.GameObject.ActiveInHierarchy);
        parent.SetActive(true);
        // Switching the parent back on passed over the sleeper. Its first Awake comes from this
        // call, which is why its entries are last.
        sleeper.SetActive(true);

        Assert.Equal(
            ["Parent.OnDisable", "Child.OnDisable", "Parent.OnEnable", "Child.OnEnable", "Sleeper.Awake", "Sleeper.OnEnable"],
            world.Journal);
    }

    [Fact]
    public void A_disabled_component_is_awakened_but_enabled_and_started_only_once_switched_on()
    {
        var world = new TestWorld();
        Probe probe = null!;
        world.Load("Arena", scene =>
        {
            probe = new GameObject("A", scene).AddComponent<Probe>();
            probe.Enabled = false;
        });
        world.Frame();
        Assert.Equal(["A.Inject", "A.Awake"], world.Journal);
        Assert.False(probe.IsActiveAndEnabled);

        // Setting Enabled calls OnEnable or OnDisable right away, but Start waits for a frame. No
        // frame follows the second switch, yet OnDisable is already in the journal.
        probe.Enabled = true;
        world.Frame();
        probe.Enabled = false;

        Assert.Equal(["A.Inject", "A.Awake", "A.OnEnable", "A.Start", "A.OnDisable"], world.Journal);
    }

    [Fact]
    public void A_component_added_at_run_time_is_injected_and_awakened_at_once_unless_its_object_is_inactive()
    {
        var world = new TestWorld();
        // The scene is loaded empty first, so everything added afterwards is handled by the add
        // itself and not by the load.
        var scene = world.Load("Arena", _ => { });
        var sleeper = new GameObject("Sleeper", scene);
        sleeper.SetActive(false);

        TestWorld.Object("Spawned", scene);
        sleeper.AddComponent<Probe>();

        // Injection does not wait for the object to be active; only Awake and OnEnable do. The
        // sleeper had no probe when it was switched off, so that left no entry.
        Assert.Equal(["Spawned.Inject", "Spawned.Awake", "Spawned.OnEnable", "Sleeper.Inject"], world.Journal);
    }

    [Fact]
    public void Objects_made_during_awake_run_their_lifecycle_exactly_once()
    {
        var world = new TestWorld();

        // The spawned object appears while the scene's own activation is under way, so both its
        // creation and that pass could reach it. A second handling would show up as repeated
        // entries.
        world.Load("Arena", scene => new GameObject("Spawner", scene).AddComponent<Spawner>());
        world.Frame();

        Assert.Equal(["Spawned.Inject", "Spawned.Awake", "Spawned.OnEnable", "Spawned.Start"], world.Journal);
    }

    [Fact]
    public void Destroy_marks_the_object_dead_at_once_and_tears_it_down_at_the_end_of_the_frame()
    {
        var world = new TestWorld();
        GameObject parent = null!;
        world.Load("Arena", scene =>
        {
            parent = TestWorld.Object("Parent", scene);
            TestWorld.Object("Child", parent.Transform);
        });
        // Child and scene are fetched while the parent is alive, because they are examined after
        // it has been destroyed.
        var child = parent.Transform.Find("Child")!.GameObject;
        var scene = parent.Scene!;
        world.Journal.Clear();

        parent.Destroy();

        // Lookups and the root count treat the tree as gone at once, while the empty journal shows
        // that no callback has run yet.
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Null(parent.GetComponent<Probe>());
        Assert.Equal(0, scene.RootCount);
        Assert.Empty(world.Journal);

        world.Scenes.RunEndOfFrame();

        // The whole tree is disabled before the first OnDestroy, parents before children in both
        // passes.
        Assert.Equal(["Parent.OnDisable", "Child.OnDisable", "Parent.OnDestroy", "Child.OnDestroy"], world.Journal);
        var roots = new List<GameObject>();
        scene.GetRootGameObjects(roots);
        Assert.Empty(roots);
    }

    /// <summary>
    /// Unloading the scene and destroying the object are separate routes to the end, and both must
    /// give the same journal.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_kept_inactive_from_its_load_gets_on_destroy_though_it_never_woke(bool unloadScene)
    {
        var world = new TestWorld();
        GameObject sleeper = null!;
        world.Load("Arena", scene =>
        {
            sleeper = TestWorld.Object("Sleeper", scene);
            sleeper.SetActive(false);
            TestWorld.Object("Child", sleeper.Transform);
        });
        // Lobby stays loaded beside Arena, so a scene remains when Arena is unloaded. The journal
        // afterwards holds injections only, as nothing here was active.
        world.Load("Lobby", _ => { });
        Assert.Equal(["Sleeper.Inject", "Child.Inject"], world.Journal);
        world.Journal.Clear();

        if (unloadScene)
        {
            world.Scenes.UnloadSceneAsync("Arena");
            world.Frame();
        }
        else
        {
            sleeper.Destroy();
            world.Scenes.RunEndOfFrame();
        }

        // There is no OnDisable, because these components were never enabled.
        Assert.Equal(["Sleeper.OnDestroy", "Child.OnDestroy"], world.Journal);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_others()
    {
        var world = new TestWorld();
        GameObject thing = null!;
        world.Load("Arena", scene =>
        {
            thing = TestWorld.Object("Thing", scene);
            thing.AddComponent<Probe>().Label = "Second";
        });
        // With two probes on the object, the lookup gives the one added first. Once that one is
        // destroyed, the same lookup skips it and finds the second, even before the end of the
        // frame.
        var first = thing.GetComponent<Probe>()!;
        world.Journal.Clear();

        first.Destroy();
        Assert.False(first.IsAlive);
        Assert.Equal("Second", thing.GetComponent<Probe>()!.Label);
        world.Scenes.RunEndOfFrame();

        Assert.Equal(["Thing.OnDisable", "Thing.OnDestroy"], world.Journal);
        var probes = new List<Probe>();
        thing.GetComponents(probes);
        Assert.Equal(["Second"], probes.ConvertAll(p => p.Label));
    }

    [Fact]
    public void A_delayed_destroy_waits_for_its_unscaled_time()
    {
        var world = new TestWorld();
        var scene = world.Load("Arena", _ => { });
        var thing = new GameObject("Thing", scene);

        thing.Destroy(0.5f);
        // After 0.3 seconds the 0.5 second delay is still running; the next frame brings the total
        // to 0.6 and the object goes.
        world.Frame(0.3f);
        Assert.True(thing.IsAlive);
        world.Frame(0.3f);

        Assert.False(thing.IsAlive);
        Assert.Equal(0, scene.RootCount);
    }

    [Fact]
    public void A_throwing_lifecycle_method_is_logged_and_the_others_still_run()
    {
        using var capture = Log.Capture();
        var world = new TestWorld();

        world.Load("Arena", scene =>
        {
            // Created before the good object, so the exception comes first and would stop the good
            // one if it escaped the lifecycle pass.
            new GameObject("Bad", scene).AddComponent<ThrowsOnAwake>();
            TestWorld.Object("Good", scene);
        });

        Assert.True(capture.Contains(LogLevel.Exception, "Awake of ThrowsOnAwake on 'Bad' threw: broken"));
        Assert.Contains("Good.OnEnable", world.Journal);
    }

    [Fact]
    public void Template_components_never_run_but_become_live_when_moved_into_a_loaded_scene()
    {
        var world = new TestWorld();
        var scene = world.Load("Arena", _ => { });
        var holder = new GameObject("Holder", scene);
        var template = GameObject.CreateTemplate("Template");
        var probe = template.AddComponent<Probe>();
        // The template belongs to no scene, so its probe is given the journal directly. Any
        // callback set off by the switching below would then be recorded.
        probe.Journal = world.Journal;
        template.SetActive(false);
        template.SetActive(true);
        Assert.Empty(world.Journal);
        Assert.Null(template.Scene);

        // Moving under a live parent puts the template in that parent's scene and runs injection,
        // Awake and OnEnable within the call, with no frame in between.
        template.Transform.SetParent(holder.Transform);

        Assert.Same(scene, template.Scene);
        Assert.Equal(["Template.Inject", "Template.Awake", "Template.OnEnable"], world.Journal);
    }

    [Fact]
    public void Focus_changes_reach_only_running_components()
    {
        var world = new TestWorld();
        world.Load("Arena", scene =>
        {
            TestWorld.Object("Awake", scene);
            TestWorld.Object("Asleep", scene).SetActive(false);
        });
        world.Journal.Clear();

        world.Scenes.NotifyApplicationFocus(false);

        // The first word is the object's name, not a callback, and False is the focus value that
        // was passed on.
        Assert.Equal(["Awake.Focus(False)"], world.Journal);
    }

    [Fact]
    public void Component_lookups_find_interfaces_and_respect_inactive_children()
    {
        var root = GameObject.CreateTemplate("Root");
        var hidden = new GameObject("Hidden", root.Transform);
        var marker = hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var results = new List<IMarker>();

        // By default the search leaves out the inactive child, while asking the object itself, as
        // TryGetComponent does below, works although it is inactive.
        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marker, root.GetComponentInChildren<IMarker>(includeInactive: true));
        root.GetComponentsInChildren(results, includeInactive: true);
        Assert.Single(results);
        Assert.True(hidden.TryGetComponent<IMarker>(out var found));
        Assert.Same(marker, found);
        // The upward search from the leaf passes Hidden, which does carry a marker, but an
        // inactive parent does not count, so the result is null.
        Assert.Null(new GameObject("Leaf", hidden.Transform).GetComponentInParent<IMarker>());
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Relies on Awake running only once the object is in a scene; the spawned object becomes a
        /// root there.
        /// </summary>
        protected override void Awake() => TestWorld.Object("Spawned", GameObject.Scene!);
    }

    private sealed class ThrowsOnAwake : Component
    {
        /// <summary>
        /// The message has to stay as it is, because the test looks for it at the end of the logged
        /// text.
        /// </summary>
        protected override void Awake() => throw new InvalidOperationException("broken");
    }

    private interface IMarker;

    private sealed class Marker : Component, IMarker;
}
