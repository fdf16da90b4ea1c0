/*
 * Checks what SceneManager.Instantiate copies, what it shares and where the copy ends up. The
 * tests build a template outside any scene, instantiate it into a TestWorld scene or under a
 * parent, and compare copy with original. Rig supplies one field for each kind of reference, so
 * the remapping can be checked case by case. The last test uses a bare SceneManager to reach the
 * state with no active scene.
 */
using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Scenes;

public class InstantiateTests
{
    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_everything_outside_the_copied_hierarchy()
    {
        var world = new TestWorld();
        var scene = world.Load("Arena", _ => { });
        var outsider = new GameObject("Outsider", scene);
        var settings = new object();
        var template = GameObject.CreateTemplate("Hammer");
        var head = new GameObject("Head", template.Transform);
        var headProbe = head.AddComponent<Probe>();
        var rig = template.AddComponent<Rig>();
        rig.Self = template;
        rig.Head = head.Transform;
        rig.HeadProbe = headProbe;
        // One entry lies inside the copied hierarchy and one outside, so the copy needs a new list
        // in which only the first entry is redirected.
        rig.Points = [head.Transform, outsider.Transform];
        // Rig holds a reference to itself here, which must become the copied Rig and not the
        // template's.
        rig.Parts = [headProbe, rig];
        rig.Outsider = outsider;
        rig.Outsiders = [outsider];
        rig.Settings = settings;
        rig.Speed = 4.5f;

        var copy = world.Scenes.Instantiate(template, scene);
        var copiedRig = copy.GetComponent<Rig>()!;
        var copiedHead = copy.Transform.Find("Head")!;

        Assert.NotSame(rig, copiedRig);
        Assert.Same(copy, copiedRig.Self);
        Assert.Same(copiedHead, copiedRig.Head);
        Assert.Same(copiedHead.GameObject.GetComponent<Probe>(), copiedRig.HeadProbe);
        Assert.Equal([copiedHead, outsider.Transform], copiedRig.Points);
        Assert.NotSame(rig.Points, copiedRig.Points);
        Assert.Equal<Component>([copiedRig.HeadProbe!, copiedRig], copiedRig.Parts!);
        Assert.Same(outsider, copiedRig.Outsider);
        // Nothing in this list belongs to the hierarchy, so the copy keeps the same list instance.
        // A change made through one is seen by the other.
        Assert.Same(rig.Outsiders, copiedRig.Outsiders);
        Assert.Same(settings, copiedRig.Settings);
        Assert.Equal(4.5f, copiedRig.Speed);

        // The original is untouched by the remapping.
        Assert.Same(head.Transform, rig.Points[0]);
        Assert.Same(headProbe, rig.Parts[0]);
    }

    [Fact]
    public void A_copy_in_a_loaded_scene_runs_its_lifecycle_while_the_template_never_does()
    {
        var world = new TestWorld();
        var scene = world.Load("Arena", _ => { });
        var template = GameObject.CreateTemplate("Coin");
        template.AddComponent<Probe>();
        var sleeper = TestWorld.Object("Sparkle", template.Transform);
        sleeper.SetActive(false);

        // With no parent given, the copy goes into the active scene, which is Arena as the only
        // one loaded.
        var copy = world.Scenes.Instantiate(template);
        world.Frame();

        Assert.Same(scene, copy.Scene);
        // Sparkle's off switch is copied with it, so it is injected but not awakened. A single
        // "Coin.Inject" also shows that the template was left out.
        Assert.Equal(["Coin.Inject", "Sparkle.Inject", "Coin.Awake", "Coin.OnEnable", "Coin.Start"], world.Journal);
        Assert.False(template.GetComponent<Probe>()!.IsActiveAndEnabled);
        Assert.False(copy.Transform.Find("Sparkle")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_originals_local_pose_and_names()
    {
        var world = new TestWorld();
        var scene = world.Load("Arena", _ => { });
        var holder = new GameObject("Holder", scene);
        holder.Transform.Position = new Vector3(10f, 0f, 0f);
        var template = GameObject.CreateTemplate("Bumper");
        template.Tag = "Hazard";
        template.Layer = 3;
        template.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        template.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        var copy = world.Scenes.Instantiate(template, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        // The template's local offset (0, 1, 0) is kept and added to the holder's (10, 0, 0).
        // Keeping the world position instead would have given (0, 1, 0).
        Assert.Equal(new Vector3(10f, 1f, 0f), copy.Transform.Position);
        Assert.Equal(new Vector3(2f, 2f, 2f), copy.Transform.LocalScale);
        Assert.Equal(("Bumper", "Hazard", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Null(template.Transform.Parent);
    }

    [Fact]
    public void Instantiating_without_a_parent_needs_an_active_scene()
    {
        // A TestWorld is not needed: with no scene loaded, there is no active scene to receive the
        // copy.
        var scenes = new SceneManager();
        var template = GameObject.CreateTemplate("Coin");

        var error = Assert.Throws<InvalidOperationException>(() => scenes.Instantiate(template));

        Assert.Equal("'Coin' cannot be instantiated without a parent while no scene is active.", error.Message);
    }

    /// <summary>
    /// Self, Head, HeadProbe, Points and Parts are given references into the hierarchy. The
    /// remaining fields hold outside objects or plain values, which the copy takes over unchanged.
    /// </summary>
    private sealed class Rig : Component
    {
        public GameObject? Self;
        public Transform? Head;
        public Probe? HeadProbe;
        public List<Transform> Points = [];
        public Component[]? Parts;
        public GameObject? Outsider;
        public List<GameObject> Outsiders = [];
        public object? Settings;
        public float Speed;
    }
}
