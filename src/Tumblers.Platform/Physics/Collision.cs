using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Physics;

/// <summary>
/// A solid contact as seen from one of its two colliders. The world hands the same instance to every
/// handler of a step, refilled each time: read it in the handler and copy what you keep.
/// </summary>
public sealed class Collision
{
    internal Collision()
    {
    }

    /// <summary>The collider on the other side.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The collider on this side (a collider of the handler's object).</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's rigid body; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>A contact point in world space (the first of the manifold).</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, unit length, pointing the way the contact pushes this side.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>
    /// The other side's velocity minus this side's, in metres per second, as the two met (before the
    /// contact acted). For a stay, the current relative velocity.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>
    /// The impulse the contact gave this side in its blow, in newton-seconds, summed over substeps and
    /// contact points: its length divided by this body's mass is the change of speed the contact caused,
    /// for slow and fast bodies alike. A blow lasts until the two sides stop closing; a body that sweeps
    /// for contacts is stopped over two or three steps, and the enter notice comes when it is over (at
    /// most four steps after the first touch). Zero in an exit.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>How many contact points the manifold held (1 to 4; 0 in an exit).</summary>
    public int ContactCount { get; internal set; }
}
