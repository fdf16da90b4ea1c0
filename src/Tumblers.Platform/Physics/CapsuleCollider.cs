using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumblers.Platform.Physics;

/// <summary>
/// An upright capsule (along the object's local Y) of <see cref="Radius"/> and total <see cref="Height"/>
/// (caps included) around <see cref="Collider.Center"/>. A height below twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius of the caps and the shaft; 0.5 unless set. Scaled by the larger of the X and Z world scales.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                Refresh();
            }
        }
    }

    /// <summary>Total height, tip to tip; 2 unless set. Scaled by the Y world scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                Refresh();
            }
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        var radius = Positive(_radius * MathF.Max(scale.X, scale.Z));
        var height = MathF.Abs(_height * scale.Y);
        var shaft = MathF.Max(0f, height - 2f * radius);
        RigidBodyShape shape = shaft > 0f ? new CapsuleShape(radius, shaft) : new SphereShape(radius);
        shapes.Add(Placed(shape, scale));
    }
}
