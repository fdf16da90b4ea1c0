using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

/// <summary>
/// The filter delegates of one query thread: which colliders a query may see, made once so casting
/// allocates nothing. Each thread of a batch uses its own instance.
/// </summary>
internal sealed class QueryFilter
{
    private readonly PhysicsWorld _world;

    public QueryFilter(PhysicsWorld world)
    {
        _world = world;
        RayPre = Accepts;
        RayPost = AcceptsRay;
        SweepPre = AcceptsSweepCandidate;
        SweepPost = RecordsSweep;
    }

    public int LayerMask { get; set; }

    /// <summary>A body the query passes through, or null.</summary>
    public RigidBody? Ignored { get; set; }

    /// <summary>The box the sphere of the current sweep passes through.</summary>
    public JBoundingBox SweptBounds { get; set; }

    public DynamicTree.RayCastFilterPre RayPre { get; }

    public DynamicTree.RayCastFilterPost RayPost { get; }

    public DynamicTree.SweepCastFilterPre SweepPre { get; }

    public DynamicTree.SweepCastFilterPost SweepPost { get; }

    /// <summary>Only static bodies are seen: the query passes through everything that moves.</summary>
    public bool StaticOnly { get; set; }

    public bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && !ReferenceEquals(shape.RigidBody, Ignored) &&
        (!StaticOnly || shape.RigidBody.MotionType == MotionType.Static) &&
        _world.ColliderOf(shape) is { } collider && Accepts(collider);

    // The tree keeps moving shapes in boxes enlarged ahead of their motion, so a sweep meets neighbours
    // that are nowhere near it; a shape's own box rules most of them out before the dear exact sweep.
    private bool AcceptsSweepCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || JBoundingBox.Disjoint(shape.WorldBoundingBox, SweptBounds) || !Accepts(proxy))
        {
            return false;
        }

        if (!BoxSweep.IsBox(shape))
        {
            return true;
        }

        // Boxes met face on are swept here and kept aside; Jitter sweeps whatever else the sphere may meet.
        // Of boxes met at the same distance the one that joined the world first is kept (see RecordsSweep).
        switch (BoxSweep.Cast(shape, Sweep.Origin, Sweep.Direction, Sweep.Radius, Sweep.Distance, out var distance, out var normal, out var point))
        {
            case BoxSweep.Outcome.FaceHit:
                if (BoxHit is null || distance < BoxHitDistance || (distance == BoxHitDistance && JoinedEarlier(shape, BoxHit)))
                {
                    BoxHit = shape;
                    BoxHitDistance = distance;
                    BoxHitNormal = normal;
                    BoxHitPoint = point;
                }

                return false;
            case BoxSweep.Outcome.Miss:
                return false;
            default:
                return true;
        }
    }

    /// <summary>Starts a sphere sweep: the cast the candidates are tried against, with no box hit yet.</summary>
    public void BeginSweep(in SphereCastCommand command, Vector3 direction)
    {
        Sweep = command with { Direction = direction };
        BoxHit = null;
        BoxHitDistance = float.PositiveInfinity;
        SweptHit = null;
        SweptHitDistance = float.PositiveInfinity;
    }

    /// <summary>The sphere sweep under way, with a unit direction.</summary>
    public SphereCastCommand Sweep { get; private set; }

    /// <summary>The nearest box the sweep met face on, or null; with where and how.</summary>
    public RigidBodyShape? BoxHit { get; private set; }

    public float BoxHitDistance { get; private set; }

    public Vector3 BoxHitNormal { get; private set; }

    public Vector3 BoxHitPoint { get; private set; }

    /// <summary>The nearest shape the library's exact sweep met, or null; with where and how.</summary>
    public RigidBodyShape? SweptHit { get; private set; }

    public float SweptHitDistance { get; private set; }

    public JVector SweptHitNormal { get; private set; }

    public JVector SweptHitPoint { get; private set; }

    public bool Accepts(Collider collider) =>
        (LayerMask & (1 << collider.GameObject.Layer)) != 0 && (_world.QueriesHitTriggers || !collider.IsTrigger);

    // A ray that starts inside a shape reports a zero normal; like a cast that starts overlapping, it
    // does not count as a hit, so a probe from inside its own body sees past it.
    private static bool AcceptsRay(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    // The tree hands over candidates in an order that is not the same from one process to the next, and a
    // floor and the belt laid flush beside it are met at exactly the same distance; so every exact hit is
    // only noted here (the search goes on), and of equally near ones the collider that joined the world
    // first wins, whatever the order.
    private bool RecordsSweep(DynamicTree.SweepCastResult result)
    {
        if (result.Normal != JVector.Zero && result.Lambda > 0f && result.Entity is RigidBodyShape shape &&
            (SweptHit is null || result.Lambda < SweptHitDistance || (result.Lambda == SweptHitDistance && JoinedEarlier(shape, SweptHit))))
        {
            SweptHit = shape;
            SweptHitDistance = result.Lambda;
            SweptHitNormal = result.Normal;
            SweptHitPoint = result.PointB;
        }

        return false;
    }

    private bool JoinedEarlier(RigidBodyShape shape, RigidBodyShape than) =>
        (_world.ColliderOf(shape)?.Id ?? long.MaxValue) < (_world.ColliderOf(than)?.Id ?? long.MaxValue);
}
