namespace Tumblers.Platform.Physics;

/// <summary>
/// A component told when a trigger and another collider start to overlap, either of them on its object. Called on the main thread after the physics step that saw it, with the collider on the other side.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
