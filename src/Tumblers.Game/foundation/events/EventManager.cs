using System.Runtime.CompilerServices;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;

/// <summary>
/// The game's typed event bus. An event goes to the handlers subscribed to its exact class (never to
/// handlers of a base class), group by group (<see cref="SubscribeTypeEnum.Pre"/>, then Normal, then Post),
/// in subscription order within a group. Main thread only; a send returns after every handler has run.
/// Handlers may subscribe, unsubscribe and send while a send is in progress. A send allocates nothing, nor
/// does a change made while no send of its class runs once the class's list has grown to its size.
/// </summary>
public sealed class EventManager : IInitializable, IDisposable
{
    private readonly Dictionary<string, Type> _aliases = new(StringComparer.Ordinal);

    // A class keeps its list once it has had a subscriber, emptied or not, so subscribers that come and go
    // (a bot knocked out of a round, back for the next) reuse its storage.
    private readonly Dictionary<Type, Subscriptions> _events = [];

    public void Initialize() => Log.Info("Event manager initialized");

    public void Dispose()
    {
    }

    public void Subscribe<T>(Action handler, SubscribeTypeEnum subscribeType = SubscribeTypeEnum.Normal)
        where T : class =>
        _subscribe(typeof(T), new ActionHandler(handler, subscribeType));

    public void Subscribe<T>(Action<T> handler, SubscribeTypeEnum subscribeType = SubscribeTypeEnum.Normal)
        where T : class =>
        _subscribe(typeof(T), new ActionHandler<T>(handler, subscribeType));

    public void Subscribe<T>(Func<bool> handler, SubscribeTypeEnum subscribeType = SubscribeTypeEnum.Normal)
        where T : class =>
        _subscribe(typeof(T), new FuncHandler(handler, subscribeType));

    public void Subscribe<T>(Func<T, bool> handler, SubscribeTypeEnum subscribeType = SubscribeTypeEnum.Normal)
        where T : class =>
        _subscribe(typeof(T), new FuncHandler<T>(handler, subscribeType));

    public bool Unsubscribe<T>(Action handler) where T : class => Unsubscribe(typeof(T), handler);

    public bool Unsubscribe<T>(Action<T> handler) where T : class => Unsubscribe(typeof(T), handler);

    public bool Unsubscribe<T>(Func<bool> handler) where T : class => Unsubscribe(typeof(T), handler);

    public bool Unsubscribe<T>(Func<T, bool> handler) where T : class => Unsubscribe(typeof(T), handler);

    /// <summary>
    /// Removes the subscriptions of <paramref name="type"/> whose callable equals <paramref name="handler"/>
    /// (same method, same target). Returns false when there was none.
    /// </summary>
    public bool Unsubscribe(Type type, object handler)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (handler is null || !_events.TryGetValue(type, out var list) || list.IndexOf(handler) < 0)
        {
            return false;
        }

        list.RemoveAll(handler);
        return true;
    }

    /// <summary>Delivers <paramref name="arg"/> to the handlers of class <typeparamref name="T"/>.</summary>
    public void Send<T>(T arg) where T : class => Send(typeof(T), arg);

    /// <summary>Delivers a new <typeparamref name="T"/>, shared by all its handlers.</summary>
    public void Send<T>() where T : class, new()
    {
        // Nobody can tell whether an unheard event was ever built, so it is not.
        if (_events.TryGetValue(typeof(T), out var list) && list.Count > 0)
        {
            Deliver(typeof(T), list, new T());
        }
    }

    /// <summary>Delivers a new object of <paramref name="type"/>, built with its parameterless constructor.</summary>
    public void Send(Type type) => Send(type, Activator.CreateInstance(type));

    /// <summary>
    /// Delivers <paramref name="arg"/> to the handlers of <paramref name="type"/>. An argument of another
    /// class fails in each handler that takes the event, and is logged there.
    /// </summary>
    public void Send(Type type, object? arg)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_events.TryGetValue(type, out var list) && list.Count > 0)
        {
            Deliver(type, list, arg);
        }
    }

    /// <summary>Delivers a new object of the class registered under <paramref name="alias"/>; false if none is.</summary>
    public bool Send(string alias)
    {
        if (!_aliases.TryGetValue(alias, out var type))
        {
            return false;
        }

        Send(type);
        return true;
    }

    /// <summary>
    /// Delivers <paramref name="arg"/> to the handlers of the class registered under <paramref name="alias"/>;
    /// false if none is. Throws <see cref="ArgumentException"/> when <typeparamref name="T"/> is not that
    /// class or derived from it.
    /// </summary>
    public bool Send<T>(string alias, T arg) where T : class
    {
        if (!_aliases.TryGetValue(alias, out var type))
        {
            return false;
        }

        if (!type.IsAssignableFrom(typeof(T)))
        {
            throw new ArgumentException("Bad argument type");
        }

        Send(type, arg);
        return true;
    }

    /// <summary>Registers each alias for <paramref name="type"/>; an alias already taken is logged and skipped.</summary>
    public void RegisterAlias(Type type, params string[] aliases)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(aliases);
        foreach (var alias in aliases)
        {
            if (!_aliases.TryAdd(alias, type))
            {
                Log.Error("Already alias '" + alias + "' registered");
            }
        }
    }

    /// <summary>Removes each alias, whatever class it names; returns how many were registered.</summary>
    public int UnregisterAlias(Type type, params string[] aliases)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(aliases);
        var removed = 0;
        foreach (var alias in aliases)
        {
            if (_aliases.Remove(alias))
            {
                removed++;
            }
        }

        return removed;
    }

    internal bool HasHandlers(Type type) => _events.TryGetValue(type, out var list) && list.Count > 0;

    /// <summary>"Owner.Method" of a callable; a lambda is named after the class that wrote it.</summary>
    internal static string Describe(Delegate callable)
    {
        var method = callable.Method;
        var owner = method.DeclaringType;
        while (owner is { DeclaringType: not null } && owner.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            owner = owner.DeclaringType;
        }

        return owner is null ? method.Name : owner.Name + "." + method.Name;
    }

    private void _subscribe(Type type, EventHandler handler)
    {
        if (!_events.TryGetValue(type, out var list))
        {
            list = new Subscriptions();
            _events.Add(type, list);
        }

        if (list.IndexOf(handler.Handler) >= 0)
        {
            throw new ArgumentException("Already subscription " + Describe(handler.Handler));
        }

        list.Insert(handler);
    }

    private static void Deliver(Type type, Subscriptions list, object? arg)
    {
        var handlers = list.Handlers;
        var count = list.Count;
        list.Sends++;
        try
        {
            Deliver(type, handlers, count, arg);
        }
        finally
        {
            // A change during the send stored a copy; the sends still running hold the array it replaced.
            if (ReferenceEquals(list.Handlers, handlers))
            {
                list.Sends--;
            }
        }
    }

    private static void Deliver(Type type, EventHandler?[] handlers, int count, object? arg)
    {
        var group = handlers[0]!.SubscribeType;
        var stop = false;
        for (var i = 0; i < count; i++)
        {
            var handler = handlers[i]!;
            if (handler.SubscribeType != group)
            {
                if (stop)
                {
                    return;
                }

                group = handler.SubscribeType;
            }

            try
            {
                if (!handler.Invoke(arg))
                {
                    stop = true;
                }
            }
            catch (Exception exception)
            {
                Log.Exception(exception, type.Name + " handler " + Describe(handler.Handler) + " failed: " + exception.Message);
            }
        }
    }

    /// <summary>
    /// The subscriptions of one class, sorted by group and by subscription order within a group, in the first
    /// <see cref="Count"/> slots of <see cref="Handlers"/>. A send delivers to the slots it started with: while
    /// a send holds the array, a change stores a changed copy and leaves the held one alone, so a send sees
    /// the handlers it started with, nested sends included. With no send running, a change is made in place.
    /// </summary>
    private sealed class Subscriptions
    {
        public EventHandler?[] Handlers = new EventHandler?[4];

        public int Count;

        /// <summary>Sends running over <see cref="Handlers"/> as it is now.</summary>
        public int Sends;

        public int IndexOf(object callable)
        {
            for (var i = 0; i < Count; i++)
            {
                if (Handlers[i]!.Handler.Equals(callable))
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>Adds <paramref name="handler"/> after every subscription of its group and of the groups before it.</summary>
        public void Insert(EventHandler handler)
        {
            var insertAt = Count;
            for (var i = 0; i < Count; i++)
            {
                if (Handlers[i]!.SubscribeType > handler.SubscribeType)
                {
                    insertAt = i;
                    break;
                }
            }

            PrepareChange(Count + 1);
            Array.Copy(Handlers, insertAt, Handlers, insertAt + 1, Count - insertAt);
            Handlers[insertAt] = handler;
            Count++;
        }

        /// <summary>Removes every subscription whose callable equals <paramref name="callable"/>.</summary>
        public void RemoveAll(object callable)
        {
            PrepareChange(Count);
            var kept = 0;
            for (var i = 0; i < Count; i++)
            {
                if (!Handlers[i]!.Handler.Equals(callable))
                {
                    Handlers[kept++] = Handlers[i];
                }
            }

            Array.Clear(Handlers, kept, Count - kept);
            Count = kept;
        }

        // Makes Handlers safe to change in place and at least `needed` long.
        private void PrepareChange(int needed)
        {
            if (Sends == 0 && needed <= Handlers.Length)
            {
                return;
            }

            var copy = new EventHandler?[needed <= Handlers.Length ? Handlers.Length : Math.Max(needed, Handlers.Length * 2)];
            Array.Copy(Handlers, copy, Count);
            Handlers = copy;
            Sends = 0;
        }
    }

    /// <summary>One subscription: the callable, its delivery group and how to call it with the event.</summary>
    public abstract class EventHandler
    {
        private protected EventHandler(Delegate handler, SubscribeTypeEnum subscribeType)
        {
            ArgumentNullException.ThrowIfNull(handler);
            Handler = handler;
            SubscribeType = subscribeType;
        }

        public SubscribeTypeEnum SubscribeType { get; }

        /// <summary>The subscribed callable; two subscriptions are the same when their callables are equal.</summary>
        public Delegate Handler { get; }

        /// <summary>Calls the callable with the event; false asks the bus to skip the later groups.</summary>
        public abstract bool Invoke(object? arg);
    }

    public sealed class ActionHandler : EventHandler
    {
        private readonly Action _action;

        public ActionHandler(Action handler, SubscribeTypeEnum subscribeType)
            : base(handler, subscribeType) => _action = handler;

        public override bool Invoke(object? arg)
        {
            _action();
            return true;
        }
    }

    public sealed class ActionHandler<T> : EventHandler where T : class
    {
        private readonly Action<T> _action;

        public ActionHandler(Action<T> handler, SubscribeTypeEnum subscribeType)
            : base(handler, subscribeType) => _action = handler;

        // The cast lets null through and fails on an object of another class.
        public override bool Invoke(object? arg)
        {
            _action((T)arg!);
            return true;
        }
    }

    public sealed class FuncHandler : EventHandler
    {
        private readonly Func<bool> _func;

        public FuncHandler(Func<bool> handler, SubscribeTypeEnum subscribeType)
            : base(handler, subscribeType) => _func = handler;

        public override bool Invoke(object? arg) => _func();
    }

    public sealed class FuncHandler<T> : EventHandler where T : class
    {
        private readonly Func<T, bool> _func;

        public FuncHandler(Func<T, bool> handler, SubscribeTypeEnum subscribeType)
            : base(handler, subscribeType) => _func = handler;

        public override bool Invoke(object? arg) => _func((T)arg!);
    }
}
