using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

/// <summary>
/// Keeps the layer matrix (broad phase) and turns contacts with triggers into recorded overlaps with no
/// push (narrow phase). Jitter calls both from worker threads in a multithreaded step.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB)
        {
            return true;
        }

        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        return a is null || b is null || world.Layers.Collide(a.GameObject.Layer, b.GameObject.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a is not null && b is not null && (a.IsTrigger || b.IsTrigger))
        {
            world.RecordOverlap(a, b);
            return false;
        }

        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
