/*
 * Checks that bodies made by copying, switching off and on, or destroying join and leave the
 * physics world correctly. Each test steps a PhysicsTestKit and reads BodyCount and the resting
 * height, which equals the sphere's radius times its scale. The log is captured from the start, so
 * an error logged on the way fails the test even when the final state is right.
 */
using System.Numerics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Physics;

public class InstantiatedBodyTests
{
    [Fact]
    public void Copies_of_a_body_and_of_a_running_copy_join_and_leave_the_world_each_on_their_own()
    {
        using var capture = Log.Capture();
        using var kit = new PhysicsTestKit();
        kit.Ground();
        var template = GameObject.CreateTemplate("Fruit");
        template.AddComponent<SphereCollider>().Radius = 0.3f;
        template.AddComponent<Rigidbody>();

        var first = kit.Scenes.Instantiate(template, kit.Scene);
        first.Transform.Position = new Vector3(-2f, 1f, 0f);
        var second = kit.Scenes.Instantiate(template, kit.Scene);
        second.Transform.Position = new Vector3(2f, 1f, 0f);
        kit.Seconds(1f);
        // Copies an object that already has a live body in the world, not the template, so the
        // copy must get a body of its own.
        var third = kit.Scenes.Instantiate(first, kit.Scene);
        third.Transform.Position = new Vector3(0f, 1f, 3f);
        kit.Frames(2);

        first.SetActive(false);
        kit.Frames(2);
        second.SetActive(false);
        // Off and on again with no frame between, so the world must cope with both changes before
        // its next step.
        third.SetActive(false);
        third.SetActive(true);
        kit.Seconds(1f);

        Assert.DoesNotContain(capture.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        // The ground and the third fruit; the other two are switched off.
        Assert.Equal(2, kit.World.BodyCount);
        Assert.InRange(third.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void A_pooled_body_switched_on_again_falls_and_rests_in_the_size_it_has_then_and_is_let_go_when_destroyed()
    {
        using var capture = Log.Capture();
        using var kit = new PhysicsTestKit();
        kit.Ground();
        var fruit = kit.Object("Fruit", new Vector3(0f, 1f, 0f));
        var sphere = fruit.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        fruit.AddComponent<Rigidbody>();

        // Runs the change while the fruit is off, then drops it from 2 m and returns its height at
        // rest, which shows the radius its body really has.
        float RestingHeightAfterComingBack(Action whileOff)
        {
            fruit.SetActive(false);
            whileOff();
            fruit.Transform.Position = new Vector3(0f, 2f, 0f);
            fruit.SetActive(true);
            kit.Seconds(1.5f);
            return fruit.Transform.Position.Y;
        }

        kit.Seconds(1f);
        Assert.InRange(RestingHeightAfterComingBack(() => { }), 0.25f, 0.35f);
        Assert.InRange(RestingHeightAfterComingBack(() => sphere.Radius = 0.6f), 0.55f, 0.65f);
        Assert.InRange(RestingHeightAfterComingBack(() =>
        {
            // A radius of 0.3 at scale 2 is again 0.6, this time reached through the transform.
            sphere.Radius = 0.3f;
            fruit.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        }), 0.55f, 0.65f);

        Assert.Equal(2, kit.World.BodyCount);

        // Switched off, the fruit keeps its body aside for its return; destroyed, it lets it go.
        fruit.SetActive(false);
        kit.Frames(1);
        // The simulation's own count still includes the body kept aside, which BodyCount leaves
        // out, so only this number shows the release.
        var keptAside = kit.World.Simulation.RigidBodies.Count;
        fruit.Destroy();
        kit.Frames(1);
        Assert.Equal((1, keptAside - 1), (kit.World.BodyCount, kit.World.Simulation.RigidBodies.Count));
        Assert.DoesNotContain(capture.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
    }
}
