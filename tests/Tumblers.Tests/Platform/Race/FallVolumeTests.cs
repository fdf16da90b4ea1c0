/*
 * Checks two trigger volumes: one that turns falling characters and fruits into events, and one
 * that reports each character once until the level restarts. Most tests call OnTriggerEnter
 * directly with colliders built by the helpers, so the outcome depends on the volume's logic
 * alone. The last test lets a body fall and leaves the call to the physics. Restarts are sent
 * through the rig's events, which the fall-out volume listens to.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Level.Checkpoint;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Hazards;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

/// <summary>The drop volume under a race course and the fall-out volume of the elimination levels.</summary>
public sealed class FallVolumeTests
{
    private readonly HazardRig _rig = new();

    private sealed class Faller : Component, ICharacter
    {
        public GameObject gameObject => GameObject;

        public Rigidbody? Rigidbody => null;

        public void SetPosition(Vector3 position) => Transform.Position = position;

        public void SetActive(bool isActive) => GameObject.SetActive(isActive);

        public void SetDirection(Vector3 direction) => Transform.Forward = direction;
    }

    /// <summary>
    /// Returns the collider, which is what a trigger receives, and hands out the character that
    /// sits on the same object for comparison.
    /// </summary>
    private Collider Character(out Faller faller)
    {
        var gameObject = _rig.Object("Faller");
        faller = gameObject.AddComponent<Faller>();
        return gameObject.AddComponent<CapsuleCollider>();
    }

    /// <summary>
    /// Builds a trigger box at Y = -10 with the wanted component and runs one frame before handing
    /// it out, so the component has been through a frame when the test uses it.
    /// </summary>
    private T Volume<T>() where T : Component, new()
    {
        var volume = _rig.Object("Volume", new Vector3(0f, -10f, 0f));
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var component = volume.AddComponent<T>();
        _rig.Frames(1);
        return component;
    }

    [Fact]
    public void The_drop_volume_announces_a_character_and_a_fruit_and_ignores_anything_else()
    {
        var drop = Volume<DropTrigger>();
        var drops = new List<ICharacter?>();
        var fruits = new List<CannonFruit?>();
        _rig.Events.Subscribe<CharacterDropEvent>(e => drops.Add(e.Character));
        _rig.Events.Subscribe<FruitDropEvent>(e => fruits.Add(e.Fruit));

        drop.OnTriggerEnter(Character(out var faller));
        var fruitObject = _rig.Object("Fruit");
        var fruit = fruitObject.AddComponent<CannonFruit>();
        drop.OnTriggerEnter(fruitObject.AddComponent<SphereCollider>());
        // The crate has a collider but neither a character nor a fruit, so it must add to neither
        // list.
        drop.OnTriggerEnter(_rig.Object("Crate").AddComponent<BoxCollider>());

        Assert.Same(faller, Assert.Single(drops));
        Assert.Same(fruit, Assert.Single(fruits));
    }

    [Fact]
    public void The_drop_volume_needs_the_character_on_the_collider_object_itself()
    {
        var drop = Volume<DropTrigger>();
        var drops = 0;
        _rig.Events.Subscribe<CharacterDropEvent>(() => drops++);
        Character(out var faller);
        // The limb is a child of the character and has no character component of its own, so a
        // volume that searched the parents would wrongly count it.
        var limb = new GameObject("Limb", faller.Transform).AddComponent<SphereCollider>();

        drop.OnTriggerEnter(limb);

        Assert.Equal(0, drops);
    }

    [Fact]
    public void A_fall_out_volume_reports_each_character_once_per_run_and_again_after_a_restart()
    {
        var fall = Volume<FallCollider>();
        var reported = new List<ICharacter>();
        fall.OnCharacterDrop += reported.Add;
        var first = Character(out var one);
        var second = Character(out var two);

        fall.OnTriggerEnter(first);
        // The same collider enters twice within one run, and the second entry must leave no
        // report.
        fall.OnTriggerEnter(first);
        fall.OnTriggerEnter(second);
        fall.OnTriggerEnter(_rig.Object("Crate").AddComponent<BoxCollider>());
        Assert.Equal([one, two], reported);

        _rig.Events.Send(new RestartLevelEvent());
        fall.OnTriggerEnter(first);
        fall.OnTriggerEnter(first);
        // After the restart the first character is reported again, but once more only for the
        // first of its two entries.
        Assert.Equal([one, two, one], reported);
    }

    [Fact]
    public void A_whole_crowd_falling_into_a_fall_out_volume_run_after_run_allocates_nothing()
    {
        var fall = Volume<FallCollider>();
        var crowd = new List<Collider>();
        for (var i = 0; i < 60; i++)
        {
            crowd.Add(Character(out _));
        }

        void Run()
        {
            foreach (var body in crowd)
            {
                fall.OnTriggerEnter(body);
            }
        }

        // The first run warms up: code is compiled and collections can grow to the size of the
        // crowd. The restart then makes the 60 characters reportable again, so the measured run
        // does the full work.
        Run();
        _rig.Events.Send(new RestartLevelEvent());
        // The counter covers this thread only, so allocations by tests running on other threads do
        // not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_fall_out_volume_keeps_listening_for_restarts_while_disabled_and_a_removed_listener_hears_nothing()
    {
        var fall = Volume<FallCollider>();
        var reported = new List<ICharacter>();
        Action<ICharacter> listener = reported.Add;
        fall.OnCharacterDrop += listener;
        var body = Character(out var faller);
        fall.OnTriggerEnter(body);

        fall.Enabled = false;
        // The restart arrives while the volume is disabled. Had it been missed, the character
        // would still count as reported and the second entry would add nothing.
        _rig.Events.Send(new RestartLevelEvent());
        fall.Enabled = true;
        fall.OnTriggerEnter(body);
        Assert.Equal([faller, faller], reported);

        fall.OnCharacterDrop -= listener;
        // This restart makes the character reportable again, so the count staying at 2 is due to
        // the removed listener and not to the once-per-run rule.
        _rig.Events.Send(new RestartLevelEvent());
        fall.OnTriggerEnter(body);
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void A_character_that_falls_through_the_real_volume_is_caught_by_the_physics()
    {
        var drop = Volume<DropTrigger>();
        var drops = 0;
        _rig.Events.Subscribe<CharacterDropEvent>(() => drops++);
        // The body starts 6 above the centre of the volume and has to reach it by falling within
        // the two seconds simulated below.
        var gameObject = _rig.Object("Falling", new Vector3(0f, -4f, 0f));
        gameObject.AddComponent<Faller>();
        gameObject.AddComponent<Rigidbody>();
        gameObject.AddComponent<SphereCollider>();

        _rig.Seconds(2f);

        // Exactly one event is expected, so passing through the volume must not announce the same
        // fall repeatedly.
        Assert.Equal(1, drops);
        Assert.NotNull(drop);
    }
}
