using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

/// <summary>
/// Contacts between round shapes (capsules and spheres, a segment with a radius each), worked out from the
/// closest points of their segments. Jitter's general search takes tens of microseconds for two upright
/// capsules pressed together, as a crowd of characters always is; this takes a fraction of one. Safe to call
/// from Jitter's worker threads.
/// </summary>
internal static class RoundContact
{
    /// <summary>Below this sine of the angle between two shafts they count as side by side and touch along a line.</summary>
    private const float ParallelSine = 0.02f;

    /// <summary>
    /// Whether the pair is two round shapes; if so, their contacts (none when apart) are registered with
    /// <paramref name="world"/> as Jitter's own search would register them.
    /// </summary>
    public static bool TryCollide(World world, RigidBodyShape first, RigidBodyShape second)
    {
        if (!IsRound(first) || !IsRound(second))
        {
            return false;
        }

        // Jitter keeps its pairs in shape order: body 1 is the side whose shape came first.
        var (shapeA, shapeB) = second.ShapeId < first.ShapeId ? (second, first) : (first, second);
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive) ||
            (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return true;
        }

        Segment(shapeA, bodyA, out var a0, out var a1, out var radiusA);
        Segment(shapeB, bodyB, out var b0, out var b1, out var radiusB);
        ClosestPoints(a0, a1, b0, b1, out var onA, out var onB);
        var reach = radiusA + radiusB;
        var between = onB - onA;
        var distanceSquared = between.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            return true;
        }

        var distance = MathF.Sqrt(distanceSquared);
        var normal = distance > 1e-6f ? between / distance : AnyPerpendicular(a1 - a0);
        var shaftA = a1 - a0;
        var shaftB = b1 - b0;
        var lengthA = shaftA.Length();
        var lengthB = shaftB.Length();
        if (lengthA > 1e-6f && lengthB > 1e-6f &&
            Vector3.Cross(shaftA / lengthA, shaftB / lengthB).Length() < ParallelSine &&
            TryRegisterLine(world, shapeA, shapeB, a0, shaftA / lengthA, lengthA, b0, b1, normal, radiusA, radiusB))
        {
            return true;
        }

        Register(world, shapeA, shapeB, onA, onB, normal, radiusA, radiusB);
        return true;
    }

    private static bool IsRound(RigidBodyShape shape)
    {
        if (shape is TransformedShape placed)
        {
            // Colliders only ever move a shape off its body's centre, never turn it.
            if (placed.Transformation != JMatrix.Identity)
            {
                return false;
            }

            shape = placed.OriginalShape;
        }

        return shape is CapsuleShape or SphereShape;
    }

    /// <summary>The shape's segment in world space and its radius; a sphere's segment is its centre.</summary>
    private static void Segment(RigidBodyShape shape, RigidBody body, out Vector3 start, out Vector3 end, out float radius)
    {
        var offset = Vector3.Zero;
        if (shape is TransformedShape placed)
        {
            offset = placed.Translation.ToNumerics();
            shape = placed.OriginalShape;
        }

        var half = Vector3.Zero;
        if (shape is CapsuleShape capsule)
        {
            half = new Vector3(0f, capsule.Length * 0.5f, 0f);
            radius = capsule.Radius;
        }
        else
        {
            radius = ((SphereShape)shape).Radius;
        }

        var orientation = body.Orientation.ToNumerics();
        var centre = body.Position.ToNumerics() + Vector3.Transform(offset, orientation);
        var axis = Vector3.Transform(half, orientation);
        start = centre + axis;
        end = centre - axis;
    }

    /// <summary>Two shafts side by side touch along the stretch where they overlap: a contact at each end of it.</summary>
    private static bool TryRegisterLine(World world, RigidBodyShape shapeA, RigidBodyShape shapeB, Vector3 a0, Vector3 axisA, float lengthA,
        Vector3 b0, Vector3 b1, Vector3 normal, float radiusA, float radiusB)
    {
        var t0 = Vector3.Dot(b0 - a0, axisA);
        var t1 = Vector3.Dot(b1 - a0, axisA);
        var from = MathF.Max(0f, MathF.Min(t0, t1));
        var to = MathF.Min(lengthA, MathF.Max(t0, t1));
        if (to - from < 1e-3f)
        {
            return false;
        }

        var across = b0 - a0 - axisA * t0;
        var registered = false;
        foreach (var t in (ReadOnlySpan<float>)[from, to])
        {
            var onA = a0 + axisA * t;
            var onB = onA + across;
            registered |= Register(world, shapeA, shapeB, onA, onB, normal, radiusA, radiusB);
        }

        return registered;
    }

    private static bool Register(World world, RigidBodyShape shapeA, RigidBodyShape shapeB, Vector3 onA, Vector3 onB, Vector3 normal,
        float radiusA, float radiusB)
    {
        var pointA = onA + normal * radiusA;
        var pointB = onB - normal * radiusB;
        if (Vector3.Dot(pointA - pointB, normal) < 0f)
        {
            return false;
        }

        world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody,
            pointA.ToJ(), pointB.ToJ(), normal.ToJ());
        return true;
    }

    /// <summary>The closest points of segments p0–p1 and q0–q1 (either may be a single point).</summary>
    private static void ClosestPoints(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 onP, out Vector3 onQ)
    {
        var d1 = p1 - p0;
        var d2 = q1 - q0;
        var r = p0 - q0;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float Tiny = 1e-12f;
        if (a <= Tiny && e <= Tiny)
        {
            s = t = 0f;
        }
        else if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                s = denominator > Tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        onP = p0 + d1 * s;
        onQ = q0 + d2 * t;
    }

    private static Vector3 AnyPerpendicular(Vector3 axis)
    {
        var side = Vector3.Cross(axis, Vector3.UnitX);
        if (side.LengthSquared() < 1e-8f)
        {
            side = Vector3.Cross(axis, Vector3.UnitZ);
        }

        return side.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(side);
    }
}
