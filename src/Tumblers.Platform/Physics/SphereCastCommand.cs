using System.Numerics;

namespace Tumblers.Platform.Physics;

/// <summary>
/// One sphere cast of a <see cref="PhysicsWorld.SphereCastBatch"/>: a sphere of <see cref="Radius"/> metres
/// swept from <see cref="Origin"/> along <see cref="Direction"/> (need not be unit length) for at most
/// <see cref="Distance"/> metres, against the layers of <see cref="LayerMask"/>, passing through the colliders
/// of <see cref="Ignore"/> (the caster's own body, say).
/// </summary>
public struct SphereCastCommand
{
    public Vector3 Origin;
    public float Radius;
    public Vector3 Direction;
    public float Distance;
    public int LayerMask;
    public Rigidbody? Ignore;

    public SphereCastCommand(Vector3 origin, float radius, Vector3 direction, float distance, int layerMask = PhysicsLayers.DefaultRaycastLayers, Rigidbody? ignore = null)
    {
        Origin = origin;
        Radius = radius;
        Direction = direction;
        Distance = distance;
        LayerMask = layerMask;
        Ignore = ignore;
    }
}
