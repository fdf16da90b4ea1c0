namespace Tumblers.Platform.Updates;

/// <summary>
/// Listeners of one kind in subscription order. Removal during a pass leaves a hole that the pass
/// steps over and that is closed once the outermost pass ends, so a pass never copies the list.
/// </summary>
internal sealed class ListenerList<T>
    where T : class
{
    private T?[] _items = new T?[16];
    private int _length;
    private int _holes;
    private int _passDepth;

    /// <summary>Live listeners.</summary>
    public int Count => _length - _holes;

    /// <summary>
    /// The backing slots; a null slot is a listener removed during a pass. Read it afresh for each slot:
    /// a listener added during a pass may grow it into a new array.
    /// </summary>
    public T?[] Items => _items;

    public void Add(T listener)
    {
        if (_length == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_length++] = listener;
    }

    public void Remove(T listener)
    {
        var index = Array.IndexOf(_items, listener, 0, _length);
        if (index < 0)
        {
            return;
        }

        if (_passDepth > 0)
        {
            _items[index] = null;
            _holes++;
            return;
        }

        _length--;
        Array.Copy(_items, index + 1, _items, index, _length - index);
        _items[_length] = null;
    }

    /// <summary>Starts a pass; returns how many slots it covers, so listeners added during it wait for the next.</summary>
    public int BeginPass()
    {
        _passDepth++;
        return _length;
    }

    public void EndPass()
    {
        if (--_passDepth > 0 || _holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _length; i++)
        {
            var item = _items[i];
            if (item is not null)
            {
                _items[kept++] = item;
            }
        }

        Array.Clear(_items, kept, _length - kept);
        _length = kept;
        _holes = 0;
    }
}
