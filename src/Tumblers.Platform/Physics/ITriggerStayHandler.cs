namespace Tumblers.Platform.Physics;

/// <summary>
/// A component told, once per step, about each overlap of a trigger and another collider that goes on, either of them on its object. Called on the main thread after the physics step that saw it, with the collider on the other side.
/// </summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
