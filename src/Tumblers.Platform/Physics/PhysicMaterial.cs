namespace Tumblers.Platform.Physics;

/// <summary>
/// Surface properties of a collider. Where two colliders touch, the contact takes the friction and
/// bounciness that the physics engine combines from both bodies. Values are read when the collider joins
/// the world or its material is assigned again.
/// </summary>
public sealed class PhysicMaterial
{
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>Friction coefficient, 0 (ice) or more.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    /// <summary>Bounciness in [0, 1]: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
