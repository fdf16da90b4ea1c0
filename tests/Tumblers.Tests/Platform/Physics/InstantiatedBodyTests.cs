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
        var third = kit.Scenes.Instantiate(first, kit.Scene);
        third.Transform.Position = new Vector3(0f, 1f, 3f);
        kit.Frames(2);

        first.SetActive(false);
        kit.Frames(2);
        second.SetActive(false);
        third.SetActive(false);
        third.SetActive(true);
        kit.Seconds(1f);

        Assert.DoesNotContain(capture.Entries, e => e.Level is LogLevel.Error or LogLevel.Exception);
        Assert.Equal(2, kit.World.BodyCount);
        Assert.InRange(third.Transform.Position.Y, 0.25f, 0.35f);
    }
}
