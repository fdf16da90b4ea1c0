using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Core;

/// <summary>
/// The service container. A composition root binds services, calls <see cref="Build"/> once, then
/// drives the phases: <see cref="Initialize"/> once, <see cref="Tick"/> every frame, <see cref="Dispose"/>
/// at the end. Every phase visits the services in binding order. Main thread only.
/// </summary>
/// <remarks>
/// <para>Only objects bound with one of the <c>BindSingleton</c> overloads, <see cref="BindFactory{T, TFactory}"/>
/// or <see cref="BindPool{T, TPool}"/> take part in the phases; objects given to <see cref="BindInstance{T}"/>
/// never do, even when they implement <see cref="IInitializable"/>, <see cref="ITickable"/> or
/// <see cref="IDisposable"/>, because their owner already looks after them.</para>
/// <para>A service is built by its public constructor (the one with the most parameters), whose parameters
/// are resolved; then its [Inject] fields and properties are filled, base classes first, whatever their
/// visibility; then its parameterless <c>OnInject</c> methods are called, base classes first.</para>
/// <para>A child container (<see cref="DiContainer(DiContainer)"/>) looks in its own bindings first and then
/// in its parent's. Resolving <see cref="DiContainer"/> gives the container doing the resolving.</para>
/// </remarks>
public sealed class DiContainer : IDisposable
{
    private const string ConstructorParameter = "constructor parameter";
    private const string Field = "field";
    private const string Property = "property";

    private readonly DiContainer? _parent;
    private readonly List<ServiceBinding> _bindings = [];
    private readonly Dictionary<Type, List<ServiceBinding>> _byContract = [];

    // The bindings being made right now, outermost first, so a cycle can be named in full.
    private readonly List<ServiceBinding> _making = [];

    private State _state;
    private bool _initialized;
    private IInitializable[] _initializables = [];
    private ITickable[] _tickables = [];
    private IDisposable[] _disposables = [];

    /// <summary>A container with no parent.</summary>
    public DiContainer()
    {
    }

    /// <summary>A container that falls back on <paramref name="parent"/> for what it does not bind itself.</summary>
    public DiContainer(DiContainer parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _parent = parent;
    }

    private enum State
    {
        Binding,
        Building,
        Built,
        Disposed,
    }

    /// <summary>The container this one falls back on, if any.</summary>
    public DiContainer? Parent => _parent;

    /// <summary>True once <see cref="Build"/> has run.</summary>
    public bool IsBuilt => _state >= State.Built;

    /// <summary>
    /// Binds one <typeparamref name="T"/>, made at <see cref="Build"/>, under <typeparamref name="T"/> and every
    /// interface it implements, except the phase interfaces (<see cref="IInitializable"/>, <see cref="ITickable"/>,
    /// <see cref="IDisposable"/>) and the runtime's own (System.*), which are steps rather than things to look up.
    /// </summary>
    /// <exception cref="InvalidOperationException">After Build, or if <typeparamref name="T"/> is already bound as a singleton.</exception>
    public void BindSingleton<T>()
        where T : class =>
        BindMade(typeof(T), ContractsOf(typeof(T)), afterInject: null);

    /// <summary>Binds one <typeparamref name="TImplementation"/>, made at Build, under <typeparamref name="TContract"/> only.</summary>
    public void BindSingleton<TContract, TImplementation>()
        where TContract : class
        where TImplementation : class, TContract =>
        BindMade(typeof(TImplementation), [typeof(TContract)], afterInject: null);

    /// <summary>
    /// Binds an existing object as a singleton: contracts as for <see cref="BindSingleton{T}()"/>, its [Inject]
    /// members are filled at Build, and it takes part in the phases.
    /// </summary>
    public void BindSingleton<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        Register(new ServiceBinding(instance.GetType(), instance, inject: true, inPhases: true, afterInject: null), ContractsOf(typeof(T)));
    }

    /// <summary>
    /// Binds an existing object under <typeparamref name="T"/>. It is left untouched (authored records stay as
    /// authored) unless <paramref name="inject"/> is true, in which case its [Inject] members are filled at Build.
    /// It never takes part in the phases.
    /// </summary>
    public void BindInstance<T>(T instance, bool inject = false)
    {
        ArgumentNullException.ThrowIfNull(instance);
        BindInstance(typeof(T), instance, inject);
    }

    /// <summary>Binds an existing object under <paramref name="contract"/>; see <see cref="BindInstance{T}"/>.</summary>
    /// <exception cref="ArgumentException">The object is not a <paramref name="contract"/>.</exception>
    public void BindInstance(Type contract, object instance, bool inject = false)
    {
        ArgumentNullException.ThrowIfNull(contract);
        ArgumentNullException.ThrowIfNull(instance);
        if (!contract.IsInstanceOfType(instance))
        {
            throw new ArgumentException(
                $"{TypeNames.Of(instance.GetType())} cannot be bound as {TypeNames.Of(contract)}.", nameof(instance));
        }

        Register(new ServiceBinding(instance.GetType(), instance, inject, inPhases: false, afterInject: null), [contract]);
    }

    /// <summary>
    /// Binds a <typeparamref name="TFactory"/> singleton under itself and <see cref="PlaceholderFactory{T}"/>;
    /// each <see cref="PlaceholderFactory{T}.Create"/> makes a new <typeparamref name="T"/> with <see cref="Instantiate{T}"/>.
    /// </summary>
    public void BindFactory<T, TFactory>()
        where TFactory : PlaceholderFactory<T>
    {
        InjectionPlan.For(typeof(T)).EnsureConstructible();
        BindMade(typeof(TFactory), Distinct(typeof(TFactory), typeof(PlaceholderFactory<T>)), afterInject: null);
    }

    /// <summary>
    /// Binds a <typeparamref name="TFactory"/> singleton under itself and <see cref="PlaceholderFactory{TParam, T}"/>;
    /// its argument goes to the constructor parameter of type <typeparamref name="TParam"/>.
    /// </summary>
    public void BindFactory<TParam, T, TFactory>()
        where TFactory : PlaceholderFactory<TParam, T>
    {
        InjectionPlan.For(typeof(T)).EnsureConstructible();
        BindMade(typeof(TFactory), Distinct(typeof(TFactory), typeof(PlaceholderFactory<TParam, T>)), afterInject: null);
    }

    /// <summary>
    /// Binds a <typeparamref name="TPool"/> singleton under itself and <see cref="MemoryPool{T}"/>. Items come from
    /// <paramref name="create"/>, which the container does not inject; without it they come from
    /// <see cref="Instantiate{T}"/>. The pool is filled with <paramref name="initialSize"/> items at Build.
    /// </summary>
    public void BindPool<T, TPool>(Func<T>? create = null, int initialSize = 0)
        where T : class
        where TPool : MemoryPool<T> =>
        BindPoolCore<T>(typeof(TPool), typeof(MemoryPool<T>), create, initialSize);

    /// <summary>As <see cref="BindPool{T, TPool}"/>, for a pool whose spawns take an argument.</summary>
    public void BindPool<TParam, T, TPool>(Func<T>? create = null, int initialSize = 0)
        where T : class
        where TPool : MemoryPool<TParam, T> =>
        BindPoolCore<T>(typeof(TPool), typeof(MemoryPool<TParam, T>), create, initialSize);

    /// <summary>
    /// Makes every binding in binding order (a service needed by an earlier one is made when first needed)
    /// and injects them. Call once, after the last binding.
    /// </summary>
    /// <exception cref="InvalidOperationException">A dependency is missing or ambiguous, constructors form a cycle, or Build already ran.</exception>
    public void Build()
    {
        if (_state != State.Binding)
        {
            throw new InvalidOperationException("The container is already built.");
        }

        _state = State.Building;
        foreach (var binding in _bindings)
        {
            Provide(binding);
        }

        var initializables = new List<IInitializable>();
        var tickables = new List<ITickable>();
        var disposables = new List<IDisposable>();
        foreach (var binding in _bindings)
        {
            if (!binding.InPhases)
            {
                continue;
            }

            if (binding.Instance is IInitializable initializable)
            {
                initializables.Add(initializable);
            }

            if (binding.Instance is ITickable tickable)
            {
                tickables.Add(tickable);
            }

            if (binding.Instance is IDisposable disposable)
            {
                disposables.Add(disposable);
            }
        }

        _initializables = [.. initializables];
        _tickables = [.. tickables];
        _disposables = [.. disposables];
        _state = State.Built;
    }

    /// <summary>
    /// Calls <see cref="IInitializable.Initialize"/> on each service in binding order. Runs once; later calls do
    /// nothing. A service that throws is logged and the others still initialise.
    /// </summary>
    public void Initialize()
    {
        if (_state < State.Built)
        {
            throw new InvalidOperationException("Build the container before Initialize.");
        }

        if (_initialized || _state == State.Disposed)
        {
            return;
        }

        _initialized = true;
        foreach (var service in _initializables)
        {
            try
            {
                service.Initialize();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{TypeNames.Of(service.GetType())}.Initialize failed: {exception.Message}");
            }
        }
    }

    /// <summary>
    /// Calls <see cref="ITickable.Tick"/> on each service in binding order; call once per frame. Allocates
    /// nothing. A service that throws is logged and the others still tick. Does nothing before Build or after Dispose.
    /// </summary>
    public void Tick()
    {
        foreach (var service in _tickables)
        {
            try
            {
                service.Tick();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{TypeNames.Of(service.GetType())}.Tick failed: {exception.Message}");
            }
        }
    }

    /// <summary>
    /// Calls <see cref="IDisposable.Dispose"/> on each service in binding order, once. A service that throws is
    /// logged and the others are still disposed. The parent container is not disposed.
    /// </summary>
    public void Dispose()
    {
        if (_state == State.Disposed)
        {
            return;
        }

        _state = State.Disposed;
        _tickables = [];
        foreach (var service in _disposables)
        {
            try
            {
                service.Dispose();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, $"{TypeNames.Of(service.GetType())}.Dispose failed: {exception.Message}");
            }
        }
    }

    /// <summary>The one object bound under <typeparamref name="T"/>, here or in a parent.</summary>
    /// <exception cref="InvalidOperationException">Nothing or more than one thing is bound, or the container is not built.</exception>
    public T Resolve<T>() => (T)Resolve(typeof(T));

    /// <summary>The one object bound under <paramref name="contract"/>, here or in a parent.</summary>
    /// <exception cref="InvalidOperationException">Nothing or more than one thing is bound, or the container is not built.</exception>
    public object Resolve(Type contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        EnsureBuilt();
        if (Lookup(contract, null, null, null, out var value))
        {
            return value;
        }

        throw new InvalidOperationException($"Nothing is bound to {TypeNames.Of(contract)}.");
    }

    /// <summary>The one object bound under <typeparamref name="T"/>, or false when nothing is bound.</summary>
    /// <exception cref="InvalidOperationException">More than one thing is bound, or the container is not built.</exception>
    public bool TryResolve<T>([MaybeNullWhen(false)] out T value)
    {
        EnsureBuilt();
        if (Lookup(typeof(T), null, null, null, out var found))
        {
            value = (T)found;
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>Everything bound under <typeparamref name="T"/>: this container's in binding order, then its parent's.</summary>
    public IReadOnlyList<T> ResolveAll<T>()
    {
        EnsureBuilt();
        var all = new List<T>();
        for (var container = this; container is not null; container = container._parent)
        {
            if (container._byContract.TryGetValue(typeof(T), out var bindings))
            {
                foreach (var binding in bindings)
                {
                    all.Add((T)container.Provide(binding));
                }
            }
        }

        return all;
    }

    /// <summary>Whether anything is bound under <typeparamref name="T"/> here or in a parent. Works before Build.</summary>
    public bool HasBinding<T>() => HasBinding(typeof(T));

    /// <summary>Whether anything is bound under <paramref name="contract"/> here or in a parent. Works before Build.</summary>
    public bool HasBinding(Type contract)
    {
        ArgumentNullException.ThrowIfNull(contract);
        if (contract == typeof(DiContainer))
        {
            return true;
        }

        for (var container = this; container is not null; container = container._parent)
        {
            if (container._byContract.ContainsKey(contract))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Makes a new <typeparamref name="T"/> that is not bound. Each constructor parameter takes the first unused
    /// extra argument of a fitting type, else a resolved binding, else its default value; then the object is injected.
    /// </summary>
    /// <exception cref="InvalidOperationException">A dependency is missing, or an extra argument fits no parameter.</exception>
    public T Instantiate<T>(params object[] extraArgs) => (T)Instantiate(typeof(T), extraArgs);

    /// <summary>Makes a new object of <paramref name="type"/>; see <see cref="Instantiate{T}"/>.</summary>
    public object Instantiate(Type type, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(extraArgs);
        var types = new Type[extraArgs.Length];
        for (var i = 0; i < extraArgs.Length; i++)
        {
            types[i] = extraArgs[i]?.GetType() ?? throw new ArgumentException(
                "Extra arguments are matched by their type, so they cannot be null.", nameof(extraArgs));
        }

        return InstantiateCore(type, extraArgs, types);
    }

    /// <summary>
    /// Fills the [Inject] fields and properties of an object made elsewhere (a scene component), base classes
    /// first and whatever their visibility, then calls its parameterless <c>OnInject</c> methods.
    /// </summary>
    /// <exception cref="InvalidOperationException">A required member's type is not bound.</exception>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        EnsureBuilt();
        InjectMembers(target, InjectionPlan.For(target.GetType()));
    }

    internal object InstantiateCore(Type type, object?[] extraArgs, Type[] extraTypes)
    {
        EnsureBuilt();
        var plan = InjectionPlan.For(type);
        var instance = Construct(plan, extraArgs, extraTypes);
        InjectMembers(instance, plan);
        return instance;
    }

    private static List<Type> ContractsOf(Type implementation)
    {
        var contracts = new List<Type> { implementation };
        foreach (var contract in implementation.GetInterfaces())
        {
            var ns = contract.Namespace;
            var isRuntimeOwn = ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));
            if (!isRuntimeOwn && contract != typeof(IInitializable) && contract != typeof(ITickable))
            {
                contracts.Add(contract);
            }
        }

        return contracts;
    }

    private static List<Type> Distinct(Type first, Type second) => first == second ? [first] : [first, second];

    private void BindPoolCore<T>(Type poolType, Type basePoolType, Func<T>? create, int initialSize)
        where T : class
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialSize);
        if (create is null)
        {
            InjectionPlan.For(typeof(T)).EnsureConstructible();
        }

        Func<T> make = create ?? (() => (T)InstantiateCore(typeof(T), [], []));
        BindMade(poolType, Distinct(poolType, basePoolType), pool =>
        {
            var typed = (MemoryPoolBase<T>)pool;
            typed.Configure(make);
            typed.ExpandBy(initialSize);
        });
    }

    private void BindMade(Type implementation, List<Type> contracts, Action<object>? afterInject)
    {
        InjectionPlan.For(implementation).EnsureConstructible();
        foreach (var binding in _bindings)
        {
            if (binding.Implementation == implementation && binding.State == BindingState.Waiting && binding.Instance is null)
            {
                throw new InvalidOperationException($"{TypeNames.Of(implementation)} is already bound as a singleton.");
            }
        }

        Register(new ServiceBinding(implementation, null, inject: true, inPhases: true, afterInject), contracts);
    }

    private void Register(ServiceBinding binding, List<Type> contracts)
    {
        if (_state != State.Binding)
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(binding.Implementation)} cannot be bound once the container is built.");
        }

        _bindings.Add(binding);
        foreach (var contract in contracts)
        {
            if (!_byContract.TryGetValue(contract, out var list))
            {
                list = [];
                _byContract.Add(contract, list);
            }

            list.Add(binding);
        }
    }

    private void EnsureBuilt()
    {
        if (_state == State.Binding)
        {
            throw new InvalidOperationException("Build the container before resolving, instantiating or injecting.");
        }
    }

    private object Provide(ServiceBinding binding)
    {
        if (binding.State == BindingState.Ready)
        {
            return binding.Instance!;
        }

        if (binding.State == BindingState.Making)
        {
            throw new InvalidOperationException($"Dependency cycle: {CycleThrough(binding)}.");
        }

        if (_state == State.Binding)
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(binding.Implementation)} is bound in a container that is not built yet; build it first.");
        }

        var plan = InjectionPlan.For(binding.Implementation);
        binding.State = BindingState.Making;
        _making.Add(binding);
        try
        {
            var instance = binding.Instance ?? Construct(plan, [], []);

            // Ready before the fields are filled, so two services may hold each other in fields.
            binding.Instance = instance;
            binding.State = BindingState.Ready;
            InjectMembers(instance, plan);
            binding.AfterInject?.Invoke(instance);
            return instance;
        }
        catch
        {
            if (binding.State == BindingState.Making)
            {
                binding.State = BindingState.Waiting;
            }

            throw;
        }
        finally
        {
            _making.RemoveAt(_making.Count - 1);
        }
    }

    private string CycleThrough(ServiceBinding binding)
    {
        var start = _making.IndexOf(binding);
        var names = new List<string>();
        for (var i = start; i < _making.Count; i++)
        {
            names.Add(TypeNames.Of(_making[i].Implementation));
        }

        names.Add(TypeNames.Of(binding.Implementation));
        return string.Join(" -> ", names);
    }

    private object Construct(InjectionPlan plan, object?[] extraArgs, Type[] extraTypes)
    {
        plan.EnsureConstructible();
        var parameters = plan.Parameters;
        var arguments = parameters.Length == 0 ? [] : new object?[parameters.Length];
        Span<bool> used = extraArgs.Length <= 16 ? stackalloc bool[extraArgs.Length] : new bool[extraArgs.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var extra = FirstFitting(parameter.ParameterType, extraTypes, used);
            if (extra >= 0)
            {
                used[extra] = true;
                arguments[i] = extraArgs[extra];
            }
            else if (Lookup(parameter.ParameterType, plan.Name, ConstructorParameter, parameter.Name, out var value))
            {
                arguments[i] = value;
            }
            else if (parameter.HasDefaultValue)
            {
                arguments[i] = parameter.DefaultValue;
            }
            else
            {
                throw Missing(parameter.ParameterType, plan.Name, ConstructorParameter, parameter.Name);
            }
        }

        for (var i = 0; i < used.Length; i++)
        {
            if (!used[i])
            {
                throw new InvalidOperationException(
                    $"{plan.Name} has no constructor parameter for the extra argument of type {TypeNames.Of(extraTypes[i])}.");
            }
        }

        return plan.Construct(arguments);
    }

    private static int FirstFitting(Type parameterType, Type[] extraTypes, Span<bool> used)
    {
        for (var i = 0; i < extraTypes.Length; i++)
        {
            if (!used[i] && parameterType.IsAssignableFrom(extraTypes[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private void InjectMembers(object target, InjectionPlan plan)
    {
        foreach (var member in plan.Members)
        {
            var kind = member.Field is not null ? Field : Property;
            if (Lookup(member.MemberType, plan.Name, kind, member.Name, out var value))
            {
                member.Set(target, value);
            }
            else if (!member.Optional)
            {
                throw Missing(member.MemberType, plan.Name, kind, member.Name);
            }
        }

        foreach (var method in plan.OnInjectMethods)
        {
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
    }

    private bool Lookup(Type contract, string? requester, string? kind, string? member, [NotNullWhen(true)] out object? value)
    {
        if (contract == typeof(DiContainer))
        {
            value = this;
            return true;
        }

        for (var container = this; container is not null; container = container._parent)
        {
            if (container._byContract.TryGetValue(contract, out var bindings))
            {
                if (bindings.Count > 1)
                {
                    throw Ambiguous(contract, bindings, requester, kind, member);
                }

                value = container.Provide(bindings[0]);
                return true;
            }
        }

        value = null;
        return false;
    }

    private static InvalidOperationException Missing(Type contract, string requester, string kind, string? member) =>
        new($"{requester} needs {TypeNames.Of(contract)} ({kind} '{member}'), but nothing is bound to it.");

    private static InvalidOperationException Ambiguous(
        Type contract, List<ServiceBinding> bindings, string? requester, string? kind, string? member)
    {
        var names = new string[bindings.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = TypeNames.Of(bindings[i].Implementation);
        }

        var who = requester is null ? "" : $"{requester} needs {TypeNames.Of(contract)} ({kind} '{member}'), but ";
        return new InvalidOperationException(
            $"{who}{TypeNames.Of(contract)} has {names.Length} bindings ({string.Join(", ", names)}); " +
            "use ResolveAll or bind only one.");
    }
}
