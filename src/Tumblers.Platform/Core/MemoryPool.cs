namespace Tumblers.Platform.Core;

/// <summary>
/// A pool of reusable <typeparamref name="T"/> items. Derive an empty class from it (<c>class Pool : MemoryPool&lt;Popup&gt; {}</c>)
/// and bind it with <see cref="DiContainer.BindPool{T, TPool}"/>, or construct one with a create function.
/// </summary>
public class MemoryPool<T> : MemoryPoolBase<T>
    where T : class
{
    /// <summary>A pool whose create function the container supplies when it is bound with BindPool.</summary>
    public MemoryPool()
        : base(null)
    {
    }

    /// <summary>A pool that makes its items with <paramref name="create"/>.</summary>
    public MemoryPool(Func<T> create)
        : base(create ?? throw new ArgumentNullException(nameof(create)))
    {
    }

    /// <summary>
    /// Hands out an idle item, making one if none is idle. Calls <c>OnSpawned(item)</c>, then the item's own
    /// <see cref="IPoolable.OnSpawned"/>.
    /// </summary>
    public T Spawn()
    {
        var item = Take();
        Announce(item);
        return item;
    }
}
