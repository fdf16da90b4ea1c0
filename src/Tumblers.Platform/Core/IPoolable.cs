namespace Tumblers.Platform.Core;

/// <summary>
/// An item that wants to know when a <see cref="MemoryPool{T}"/> hands it out and takes it back. The pool calls
/// <see cref="OnSpawned"/> last when spawning (after its own hooks) and <see cref="OnDespawned"/> first when
/// despawning (before its own hooks).
/// </summary>
public interface IPoolable
{
    /// <summary>The item was just taken from its pool and is in use.</summary>
    void OnSpawned();

    /// <summary>The item is going back to its pool; drop what it must not keep while idle.</summary>
    void OnDespawned();
}
