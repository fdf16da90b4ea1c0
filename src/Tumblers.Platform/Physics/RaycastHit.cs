using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Physics;

/// <summary>
/// What a ray or sphere cast hit. A miss is the default value: no collider, a zero normal, distance 0.
/// </summary>
public struct RaycastHit
{
    /// <summary>The collider hit, or null for a miss.</summary>
    public Collider? Collider;

    /// <summary>The touching point on the hit surface, in world space.</summary>
    public Vector3 Point;

    /// <summary>The surface normal at <see cref="Point"/>, pointing out of the hit collider; zero for a miss.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray or the sphere's centre travelled before touching, in metres.</summary>
    public float Distance;

    /// <summary>The rigid body of the hit collider, if it has one.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit collider's object.</summary>
    public readonly Transform? Transform => Collider?.Transform;
}
