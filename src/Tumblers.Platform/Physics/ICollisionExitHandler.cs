namespace Tumblers.Platform.Physics;

/// <summary>
/// A component told when a solid contact of a collider on its object ends (the impulse reads zero). Called on the main thread after the physics step that saw it; the <see cref="Collision"/> is reused, so copy what you keep.
/// </summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
