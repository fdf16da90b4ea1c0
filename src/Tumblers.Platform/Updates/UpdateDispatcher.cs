using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Updates;

/// <summary>
/// Calls the per-frame, fixed-step and late updates of the listeners subscribed to it, each pass in
/// subscription order, on the main thread. Subscribing or unsubscribing from inside a callback is safe:
/// a listener added during a pass is first called on the next pass, and one removed during a pass is not
/// called later in it. A listener that throws is logged and the pass goes on. Passes allocate nothing.
/// </summary>
public sealed class UpdateDispatcher
{
    private readonly HashSet<IUpdateListener> _listeners = new(ReferenceEqualityComparer.Instance);
    private readonly ListenerList<IUpdatable> _updates = new();
    private readonly ListenerList<IFixedUpdatable> _fixedUpdates = new();
    private readonly ListenerList<ILateUpdatable> _lateUpdates = new();

    /// <summary>Listeners subscribed.</summary>
    public int Count => _listeners.Count;

    /// <summary>Subscribed listeners that take per-frame updates.</summary>
    public int UpdateCount => _updates.Count;

    /// <summary>Subscribed listeners that take fixed-step updates.</summary>
    public int FixedUpdateCount => _fixedUpdates.Count;

    /// <summary>Subscribed listeners that take late updates.</summary>
    public int LateUpdateCount => _lateUpdates.Count;

    /// <summary>Whether <paramref name="listener"/> is subscribed.</summary>
    public bool IsSubscribed(IUpdateListener listener) => _listeners.Contains(listener);

    /// <summary>
    /// Subscribes <paramref name="listener"/> to each kind of update it implements, after the listeners
    /// already there. Subscribing a listener twice does nothing.
    /// </summary>
    public void Subscribe(IUpdateListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Add(listener))
        {
            return;
        }

        if (listener is IUpdatable updatable)
        {
            _updates.Add(updatable);
        }

        if (listener is IFixedUpdatable fixedUpdatable)
        {
            _fixedUpdates.Add(fixedUpdatable);
        }

        if (listener is ILateUpdatable lateUpdatable)
        {
            _lateUpdates.Add(lateUpdatable);
        }
    }

    /// <summary>Unsubscribes <paramref name="listener"/> from every update; an unknown listener is ignored.</summary>
    public void Unsubscribe(IUpdateListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Remove(listener))
        {
            return;
        }

        if (listener is IUpdatable updatable)
        {
            _updates.Remove(updatable);
        }

        if (listener is IFixedUpdatable fixedUpdatable)
        {
            _fixedUpdates.Remove(fixedUpdatable);
        }

        if (listener is ILateUpdatable lateUpdatable)
        {
            _lateUpdates.Remove(lateUpdatable);
        }
    }

    /// <summary>Calls <see cref="IUpdatable.OnUpdate"/> on every listener that takes it.</summary>
    public void RunUpdate(float deltaTime)
    {
        var end = _updates.BeginPass();
        try
        {
            for (var i = 0; i < end; i++)
            {
                var listener = _updates.Items[i];
                if (listener is null)
                {
                    continue;
                }

                try
                {
                    listener.OnUpdate(deltaTime);
                }
                catch (Exception ex)
                {
                    LogFault(listener, nameof(IUpdatable.OnUpdate), ex);
                }
            }
        }
        finally
        {
            _updates.EndPass();
        }
    }

    /// <summary>Calls <see cref="IFixedUpdatable.OnFixedUpdate"/> on every listener that takes it.</summary>
    public void RunFixedUpdate(float fixedDeltaTime)
    {
        var end = _fixedUpdates.BeginPass();
        try
        {
            for (var i = 0; i < end; i++)
            {
                var listener = _fixedUpdates.Items[i];
                if (listener is null)
                {
                    continue;
                }

                try
                {
                    listener.OnFixedUpdate(fixedDeltaTime);
                }
                catch (Exception ex)
                {
                    LogFault(listener, nameof(IFixedUpdatable.OnFixedUpdate), ex);
                }
            }
        }
        finally
        {
            _fixedUpdates.EndPass();
        }
    }

    /// <summary>Calls <see cref="ILateUpdatable.OnLateUpdate"/> on every listener that takes it.</summary>
    public void RunLateUpdate(float deltaTime)
    {
        var end = _lateUpdates.BeginPass();
        try
        {
            for (var i = 0; i < end; i++)
            {
                var listener = _lateUpdates.Items[i];
                if (listener is null)
                {
                    continue;
                }

                try
                {
                    listener.OnLateUpdate(deltaTime);
                }
                catch (Exception ex)
                {
                    LogFault(listener, nameof(ILateUpdatable.OnLateUpdate), ex);
                }
            }
        }
        finally
        {
            _lateUpdates.EndPass();
        }
    }

    private static void LogFault(IUpdateListener listener, string callback, Exception ex) =>
        Log.Exception(ex, $"{listener.GetType().Name}.{callback} threw: {ex.Message}");
}
