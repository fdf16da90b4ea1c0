using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumblers.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (local units, full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's local axes; 1 × 1 × 1 unless set.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                Refresh();
            }
        }
    }

    internal override void CreateShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        var size = _size * scale;
        shapes.Add(Placed(new BoxShape(Positive(size.X), Positive(size.Y), Positive(size.Z)), scale));
    }
}
