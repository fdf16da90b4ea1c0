namespace Tumblers.Platform.Physics;

/// <summary>
/// A component told when a solid contact of a collider on its object with another collider begins. Called on the main thread after the physics step that saw it; the <see cref="Collision"/> is reused, so copy what you keep.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
