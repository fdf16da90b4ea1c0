using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Tumblers.Platform.Physics;

/// <summary>
/// Keeps the layer matrix, turns pairs with a trigger into recorded overlaps with no push, and makes the
/// contacts of round pairs itself, all before Jitter works out a contact for them. Jitter asks it about every pair whose bounds overlap, every step, from
/// worker threads in a multithreaded step.
/// </summary>
internal sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB)
        {
            return true;
        }

        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a is null || b is null)
        {
            return true;
        }

        if (!world.Layers.Collide(a.GameObject.Layer, b.GameObject.Layer))
        {
            return false;
        }

        if (!a.IsTrigger && !b.IsTrigger)
        {
            // Capsules and spheres get their contacts here, the cheap way; Jitter searches for the rest.
            return !RoundContact.TryCollide(world.Simulation, shapeA, shapeB);
        }

        // A trigger only needs to know whether the shapes meet. Jitter's contact search also finds how
        // deep they are, and for a body deep inside a large volume that is the dearest part of a step.
        // Jitter skips the same pairs as here: two resting sides, and two sides that do not move by forces.
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive) ||
            (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return false;
        }

        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
        {
            world.RecordOverlap(a, b);
        }

        return false;
    }
}
