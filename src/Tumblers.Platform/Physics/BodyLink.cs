using System.Numerics;
using Jitter2.Dynamics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Physics;

/// <summary>
/// One Jitter body and the scene side it stands for: a <see cref="Rigidbody"/> with the colliders of its
/// object, or a single collider with no rigid body (a static body that follows its transform).
/// </summary>
internal sealed class BodyLink(RigidBody body, Transform transform, Rigidbody? owner)
{
    public RigidBody Body { get; } = body;

    public Transform Transform { get; } = transform;

    public Rigidbody? Owner { get; } = owner;

    public List<Collider> Colliders { get; } = [];

    /// <summary>The transform version the body last agreed with; anything else means the game moved it.</summary>
    public long SyncedVersion { get; set; } = long.MinValue;

    /// <summary>The fixed step the damping factors were worked out for.</summary>
    public float DampingStep { get; set; }

    public Vector3 PreviousPosition { get; set; }

    /// <summary>A dynamic body's velocity as the last step began, after the pushes given before it.</summary>
    public Vector3 VelocityBeforeStep { get; set; }

    public Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

    /// <summary>Whether the transform shows an interpolated pose, <see cref="DrawnPosition"/> and <see cref="DrawnRotation"/>, rather than the body's own.</summary>
    public bool ShowsInterpolated { get; set; }

    public Vector3 DrawnPosition { get; set; }

    public Quaternion DrawnRotation { get; set; } = Quaternion.Identity;

    public bool HasMesh
    {
        get
        {
            for (var i = 0; i < Colliders.Count; i++)
            {
                if (Colliders[i] is MeshCollider)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
