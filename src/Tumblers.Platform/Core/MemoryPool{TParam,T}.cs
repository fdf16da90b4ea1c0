namespace Tumblers.Platform.Core;

/// <summary>
/// A pool of reusable <typeparamref name="T"/> items that are set up from an argument each time they are
/// spawned (a popup's text, a marker's position). Override <see cref="Reinitialize"/> to apply the argument.
/// </summary>
public class MemoryPool<TParam, T> : MemoryPoolBase<T>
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
    /// Hands out an idle item (made if none is idle): calls <see cref="Reinitialize"/> with
    /// <paramref name="param"/>, then <c>OnSpawned(item)</c>, then the item's own <see cref="IPoolable.OnSpawned"/>.
    /// </summary>
    public T Spawn(TParam param)
    {
        var item = Take();
        Reinitialize(param, item);
        Announce(item);
        return item;
    }

    /// <summary>Applies the spawn argument to a fresh or reused item.</summary>
    protected virtual void Reinitialize(TParam param, T item)
    {
    }
}
