using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

/// <summary>A cannon's fruit projectile; every fruit template carries a rigid body beside it.</summary>
public sealed class CannonFruit : Component
{
    private Rigidbody? _rigidbody;

    /// <summary>The fruit's own body, looked up on first use.</summary>
    public Rigidbody Rigidbody => _rigidbody ??= GameObject.GetComponent<Rigidbody>()
        ?? throw new InvalidOperationException($"The fruit '{GameObject.Name}' has no rigid body.");
}
