using System.Numerics;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;

namespace Tumblers.Tests.Platform.Physics;

public class InterpolatedTurnTests
{
    [Fact]
    public void Turning_an_interpolated_body_by_its_transform_between_steps_does_not_hold_it_where_it_was_drawn()
    {
        using var kit = new PhysicsTestKit();
        var body = kit.Ball(new Vector3(0f, 5f, 0f));
        body.Interpolate = true;
        for (var frame = 0; frame < 30; frame++)
        {
            kit.World.InterpolateTransforms(0f);

            // What a character's facing does every frame: a new rotation, the position left as drawn.
            body.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, frame * 3f, 0f));
            kit.Frame();
        }

        // Half a second of free fall from 5 m.
        Assert.InRange(body.Position.Y, 3.6f, 3.9f);
        Assert.Equal(87f, Euler.FromQuaternion(body.Rotation).Y, 0);
    }
}
