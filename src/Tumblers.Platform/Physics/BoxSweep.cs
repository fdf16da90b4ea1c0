using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tumblers.Platform.Physics;

/// <summary>
/// A sphere swept into a box, worked out in closed form when the sphere meets one of the box's faces first,
/// as a ground probe over a floor or a tile does. Jitter's general sweep steps towards the answer and costs
/// a few microseconds a cast; an edge or a corner, or a start that touches the box, is left to it.
/// Safe to call from several threads at once.
/// </summary>
internal static class BoxSweep
{
    /// <summary>How close to the box's surface a start counts as touching it, in metres: too close to call here.</summary>
    private const float Touching = 1e-3f;

    public enum Outcome
    {
        /// <summary>The sphere does not meet the box within the distance, or starts inside it.</summary>
        Miss,

        /// <summary>The sphere meets a face first; the hit is given.</summary>
        FaceHit,

        /// <summary>Not a case worked out here: the general sweep decides.</summary>
        Unsure,
    }

    /// <summary>Whether the shape is a box this can sweep against: on its body as it is, or moved off the body's centre.</summary>
    public static bool IsBox(RigidBodyShape shape) =>
        shape is BoxShape || (shape is TransformedShape { OriginalShape: BoxShape } placed && placed.Transformation == JMatrix.Identity);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the unit
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/> metres against a box shape (see
    /// <see cref="IsBox"/>); on a face hit gives the distance travelled, the face's outward normal and the
    /// touching point on it.
    /// </summary>
    public static Outcome Cast(RigidBodyShape shape, Vector3 origin, Vector3 direction, float radius, float maxDistance,
        out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        var body = shape.RigidBody;
        var offset = Vector3.Zero;
        var box = shape as BoxShape;
        if (shape is TransformedShape placed)
        {
            offset = placed.Translation.ToNumerics();
            box = (BoxShape)placed.OriginalShape;
        }

        var half = box!.Size.ToNumerics() * 0.5f;
        var orientation = body.Orientation.ToNumerics();
        var inverse = Quaternion.Conjugate(orientation);
        var centre = body.Position.ToNumerics() + Vector3.Transform(offset, orientation);
        var from = Vector3.Transform(origin - centre, inverse);
        var along = Vector3.Transform(direction, inverse);

        var outside = from - Vector3.Clamp(from, -half, half);
        var gap = outside.Length() - radius;
        if (gap < -Touching)
        {
            return Outcome.Miss;
        }

        if (gap <= Touching)
        {
            return Outcome.Unsure;
        }

        // The sphere's centre against the box grown by the radius on every side: where it enters that, it
        // touches the face it crossed, unless it entered beside the box, over a rounded edge or corner.
        var grown = half + new Vector3(radius);
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var start = from[i];
            var step = along[i];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > grown[i])
                {
                    return Outcome.Miss;
                }

                continue;
            }

            var near = (-MathF.CopySign(grown[i], step) - start) / step;
            var far = (MathF.CopySign(grown[i], step) - start) / step;
            if (near > enter)
            {
                enter = near;
                axis = i;
            }

            leave = MathF.Min(leave, far);
        }

        if (axis < 0 || enter > leave || leave < 0f || enter > maxDistance)
        {
            return Outcome.Miss;
        }

        if (enter < 0f)
        {
            return Outcome.Unsure;
        }

        var centreAtHit = from + along * enter;
        for (var i = 0; i < 3; i++)
        {
            if (i != axis && MathF.Abs(centreAtHit[i]) > half[i])
            {
                return Outcome.Unsure;
            }
        }

        var face = Vector3.Zero;
        face[axis] = MathF.CopySign(1f, centreAtHit[axis]);
        distance = enter;
        normal = Vector3.Transform(face, orientation);
        point = origin + direction * enter - normal * radius;
        return Outcome.FaceHit;
    }
}
