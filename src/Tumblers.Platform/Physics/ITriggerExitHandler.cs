namespace Tumblers.Platform.Physics;

/// <summary>
/// A component told when a trigger and another collider stop overlapping, or one of them leaves the world, either of them on its object. Called on the main thread after the physics step that saw it, with the collider on the other side.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
