namespace Tumblers.Platform.Core;

/// <summary>
/// What every memory pool shares: the idle items, the items in use, and the hooks. Items are made on demand
/// by the create function and reused after <see cref="Despawn"/>. Spawning and despawning a made item
/// allocate nothing. Main thread only.
/// </summary>
/// <typeparam name="T">The pooled item; compared by reference.</typeparam>
public abstract class MemoryPoolBase<T>
    where T : class
{
    private readonly Stack<T> _inactive = new();
    private readonly HashSet<T> _active = new(ReferenceEqualityComparer.Instance);
    private Func<T>? _create;

    private protected MemoryPoolBase(Func<T>? create) => _create = create;

    /// <summary>Items spawned and not yet despawned.</summary>
    public int NumActive => _active.Count;

    /// <summary>Idle items waiting to be spawned.</summary>
    public int NumInactive => _inactive.Count;

    /// <summary>Every item the pool knows: active and idle.</summary>
    public int NumTotal => _active.Count + _inactive.Count;

    /// <summary>Makes <paramref name="count"/> idle items now, so later spawns do not have to.</summary>
    public void ExpandBy(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count; i++)
        {
            _inactive.Push(Make());
        }
    }

    /// <summary>
    /// Gives an item back. Calls the item's <see cref="IPoolable.OnDespawned"/>, then <see cref="OnDespawned"/>;
    /// the item is idle afterwards even if one of them throws.
    /// </summary>
    /// <exception cref="InvalidOperationException">The item is already despawned, or was never spawned by this pool.</exception>
    public void Despawn(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_active.Remove(item))
        {
            throw new InvalidOperationException(IsIdle(item)
                ? $"{TypeNames.Of(item.GetType())} was despawned twice from {TypeNames.Of(GetType())}."
                : $"{TypeNames.Of(item.GetType())} was not spawned by {TypeNames.Of(GetType())}.");
        }

        try
        {
            (item as IPoolable)?.OnDespawned();
            OnDespawned(item);
        }
        finally
        {
            _inactive.Push(item);
        }
    }

    /// <summary>
    /// Forgets the idle items, calling <see cref="OnDestroyed"/> for each. Items in use stay in use and may
    /// still be despawned.
    /// </summary>
    public void Clear()
    {
        while (_inactive.TryPop(out var item))
        {
            OnDestroyed(item);
        }
    }

    internal void Configure(Func<T> create) => _create = create;

    /// <summary>Called once for each new item, right after the create function made it.</summary>
    protected virtual void OnCreated(T item)
    {
    }

    /// <summary>Called when an item is handed out, before the item's own <see cref="IPoolable.OnSpawned"/>.</summary>
    protected virtual void OnSpawned(T item)
    {
    }

    /// <summary>Called when an item comes back, after the item's own <see cref="IPoolable.OnDespawned"/>.</summary>
    protected virtual void OnDespawned(T item)
    {
    }

    /// <summary>Called for each idle item that <see cref="Clear"/> lets go.</summary>
    protected virtual void OnDestroyed(T item)
    {
    }

    /// <summary>An idle item (made if none is idle), now counted as active but not yet announced.</summary>
    private protected T Take()
    {
        var item = _inactive.Count > 0 ? _inactive.Pop() : Make();
        _active.Add(item);
        return item;
    }

    private protected void Announce(T item)
    {
        OnSpawned(item);
        (item as IPoolable)?.OnSpawned();
    }

    private T Make()
    {
        var create = _create ?? throw new InvalidOperationException(
            $"{TypeNames.Of(GetType())} has no way to make items; bind it with BindPool or give it a create function.");
        var item = create() ?? throw new InvalidOperationException(
            $"The create function of {TypeNames.Of(GetType())} returned null.");
        OnCreated(item);
        return item;
    }

    private bool IsIdle(T item)
    {
        foreach (var idle in _inactive)
        {
            if (ReferenceEquals(idle, item))
            {
                return true;
            }
        }

        return false;
    }
}
