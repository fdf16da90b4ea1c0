namespace Tumblers.Platform.Hosting;

/// <summary>
/// One object of each type that a game hangs on its engine (its random source, its term table, the live SDK
/// bridge), found by type without a dictionary: each type gets a fixed index the first time it is asked for.
/// Main thread of the engine only.
/// </summary>
public sealed class EngineSlots
{
    private static int _nextIndex = -1;

    private object?[] _items = new object?[16];

    /// <summary>The <typeparamref name="T"/> of this engine; null when none was set.</summary>
    public T? Get<T>()
        where T : class
    {
        var index = SlotOf<T>.Index;
        return index < _items.Length ? (T?)_items[index] : null;
    }

    /// <summary>The <typeparamref name="T"/> of this engine, made by <paramref name="create"/> on first use.</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        var made = create();
        Set(made);
        return made;
    }

    /// <summary>Puts <paramref name="value"/> in the slot of <typeparamref name="T"/>; null empties it.</summary>
    public void Set<T>(T? value)
        where T : class
    {
        var index = SlotOf<T>.Index;
        if (index >= _items.Length)
        {
            Array.Resize(ref _items, Math.Max(index + 1, _items.Length * 2));
        }

        _items[index] = value;
    }

    // The index is the type's own and the same for every engine; only the counter that hands them out is shared.
    private static class SlotOf<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextIndex);
    }
}
