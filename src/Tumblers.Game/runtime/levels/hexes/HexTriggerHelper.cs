using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

/// <summary>
/// The trigger volume over a hexagon tile (a trigger collider on the same object): tells its
/// <see cref="TriggerEnter"/> listeners, on the main thread, about every collider that enters it.
/// </summary>
public sealed class HexTriggerHelper : Component, ITriggerEnterHandler
{
    /// <summary>Called with each collider that enters the volume.</summary>
    public event Action<Collider>? TriggerEnter;

    public void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);
}
