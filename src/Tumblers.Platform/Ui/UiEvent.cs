using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A list of listeners a widget calls (a button's click, a toggle's change). Listeners run in the order
/// they were added, on the main thread; one that throws is logged and the rest still run. Listeners added
/// while the event runs wait for the next time, removed ones are skipped at once. Invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> _listeners = new();

    internal UiEvent(object owner) => Owner = owner;

    /// <summary>
    /// The widget this list belongs to. A copy of the widget (scene instantiation copies fields member-wise)
    /// notices it does not own the list and starts an empty one of its own, as listeners belong to the code
    /// that added them to one particular widget.
    /// </summary>
    internal object Owner { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var count = _listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (_listeners[i] is { } listener)
                {
                    try
                    {
                        listener();
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "A UI listener threw: " + ex.Message);
                    }
                }
            }
        }
        finally
        {
            _listeners.EndInvoke();
        }
    }

    internal UiEvent CopyFor(object owner) => new(owner);
}

/// <summary>A <see cref="UiEvent"/> whose listeners receive a value (the new state of a toggle, slider or dropdown).</summary>
public sealed class UiEvent<T>
{
    private readonly ListenerList<Action<T>> _listeners = new();

    internal UiEvent(object owner) => Owner = owner;

    internal object Owner { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var count = _listeners.BeginInvoke();
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (_listeners[i] is { } listener)
                {
                    try
                    {
                        listener(value);
                    }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, "A UI listener threw: " + ex.Message);
                    }
                }
            }
        }
        finally
        {
            _listeners.EndInvoke();
        }
    }

    internal UiEvent<T> CopyFor(object owner) => new(owner);
}
