namespace Tumblers.Platform.Ui;

/// <summary>
/// Listeners that may be added and removed while they are being called: removal leaves a hole that is
/// closed once the outermost call ends.
/// </summary>
internal sealed class ListenerList<T>
    where T : class
{
    private readonly List<T?> _items = [];
    private int _invoking;
    private bool _hasHoles;

    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                if (_items[i] is not null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public T? this[int index] => _items[index];

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _items.Add(listener);
    }

    public void Remove(T listener)
    {
        var index = _items.IndexOf(listener);
        if (index < 0)
        {
            return;
        }

        if (_invoking > 0)
        {
            _items[index] = null;
            _hasHoles = true;
        }
        else
        {
            _items.RemoveAt(index);
        }
    }

    public void Clear()
    {
        if (_invoking > 0)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                _items[i] = null;
            }

            _hasHoles = true;
        }
        else
        {
            _items.Clear();
        }
    }

    /// <summary>How many slots this call walks: listeners added during it are left for the next one.</summary>
    public int BeginInvoke()
    {
        _invoking++;
        return _items.Count;
    }

    public void EndInvoke()
    {
        if (--_invoking == 0 && _hasHoles)
        {
            _items.RemoveAll(static item => item is null);
            _hasHoles = false;
        }
    }
}
