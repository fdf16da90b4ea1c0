using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumblers.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/> (local units, scaled by the largest world scale axis) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius; 0.5 unless set.</summary>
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

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        var largest = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        shapes.Add(Placed(new SphereShape(Positive(_radius * largest)), scale));
    }
}
