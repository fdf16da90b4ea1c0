/*
 * Checks how DiContainer binds, builds and resolves objects, with small nested types standing in
 * as services. The usual path is to bind on a fresh container, call Build, then resolve and
 * compare, because resolving before Build throws. A child container takes its parent in the
 * constructor, and the tests here build the parent first. Failures are compared by message text,
 * in which a nested type appears with its declaring class in front, so renaming this class or one
 * of its types means changing those strings too.
 */
using Tumblers.Platform.Core;

namespace Tumblers.Tests.Platform.Core;

public class DiContainerTests
{
    public interface IEvents;

    public interface IStore;

    public sealed record Settings(float MusicVolume);

    /// <summary>
    /// Mixes one interface declared here with ITickable, IDisposable and IEquatable, so a test can
    /// tell which of them BindSingleton turns into contracts.
    /// </summary>
    public sealed class EventManager : IEvents, ITickable, IDisposable, IEquatable<EventManager>
    {
        public void Tick()
        {
        }

        public void Dispose()
        {
        }

        public bool Equals(EventManager? other) => ReferenceEquals(this, other);

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);

        /// <summary>
        /// A constant keeps the rule that equal objects have equal hash codes; the cost is only
        /// that instances share one hash bucket.
        /// </summary>
        public override int GetHashCode() => 0;
    }

    public sealed class MemoryStore : IStore;

    public sealed class DiskStore : IStore;

    /// <summary>
    /// Needs one service bound by interface and one plain value. The parameter name 'store' is
    /// quoted in an expected error message, so it is part of what the tests check.
    /// </summary>
    public sealed class SaveManager(IStore store, Settings settings)
    {
        public IStore Store { get; } = store;

        public Settings Settings { get; } = settings;
    }

    public sealed class Hud
    {
        /// <summary>
        /// Nothing in this class assigns the field after its null initialiser, so a non-null value
        /// can only come from injection. The name '_events' is repeated in an expected message.
        /// </summary>
        [Inject]
        private IEvents? _events = null;

        public IEvents? Events => _events;
    }

    /// <summary>
    /// Starts a ring of constructor needs: Ping takes Pong, Pong takes Rally and Rally takes Ping,
    /// so none of the three can be constructed first.
    /// </summary>
    public sealed class Ping(Pong pong)
    {
        public Pong Pong { get; } = pong;
    }

    public sealed class Pong(Rally rally)
    {
        public Rally Rally { get; } = rally;
    }

    public sealed class Rally(Ping ping)
    {
        public Ping Ping { get; } = ping;
    }

    public sealed class Quiet;

    [Fact]
    public void A_singleton_is_bound_under_its_type_and_its_own_interfaces_only()
    {
        var container = new DiContainer();
        container.BindSingleton<EventManager>();
        container.Build();

        // Both keys must lead to one shared object, not to one object per contract.
        Assert.Same(container.Resolve<EventManager>(), container.Resolve<IEvents>());
        Assert.False(container.HasBinding<ITickable>());
        Assert.False(container.HasBinding<IDisposable>());
        Assert.False(container.HasBinding<IEquatable<EventManager>>());
    }

    [Fact]
    public void A_contract_binding_hides_the_implementation_type()
    {
        var container = new DiContainer();
        container.BindSingleton<IStore, MemoryStore>();
        container.Build();

        // With two type arguments only the first becomes a key. TryResolve reports the missing
        // implementation type as false, where Resolve would throw.
        Assert.IsType<MemoryStore>(container.Resolve<IStore>());
        Assert.False(container.TryResolve<MemoryStore>(out _));
    }

    [Fact]
    public void Constructor_parameters_are_resolved_from_singletons_and_instances()
    {
        var settings = new Settings(0.5f);
        var container = new DiContainer();
        // Bound before the things it needs, which shows that the order of binding does not matter
        // as long as everything is there when Build runs.
        container.BindSingleton<SaveManager>();
        container.BindInstance(settings);
        container.BindSingleton<IStore, MemoryStore>();
        container.Build();

        var saves = container.Resolve<SaveManager>();

        Assert.Same(settings, saves.Settings);
        Assert.Same(container.Resolve<IStore>(), saves.Store);
    }

    [Fact]
    public void ResolveAll_lists_own_bindings_in_order_then_the_parent_and_Resolve_refuses_to_guess()
    {
        var parent = new DiContainer();
        parent.BindSingleton<IStore, DiskStore>();
        parent.Build();
        var child = new DiContainer(parent);
        var memory = new MemoryStore();
        child.BindSingleton<IStore, DiskStore>();
        child.BindInstance<IStore>(memory);
        child.Build();

        // The list holds the child's DiskStore, then the bound memory instance, then the parent's
        // DiskStore, which makes three.
        var all = child.ResolveAll<IStore>();

        Assert.Equal(3, all.Count);
        Assert.IsType<DiskStore>(all[0]);
        Assert.Same(memory, all[1]);
        Assert.Same(parent.Resolve<IStore>(), all[2]);
        // A contract without bindings gives an empty list, not an exception.
        Assert.Empty(child.ResolveAll<IEvents>());
        // The message counts 2 bindings although ResolveAll returned 3: only the child's own
        // bindings make Resolve ambiguous, and the parent's is not counted.
        var error = Assert.Throws<InvalidOperationException>(() => child.Resolve<IStore>());
        Assert.Equal(
            "DiContainerTests.IStore has 2 bindings (DiContainerTests.DiskStore, DiContainerTests.MemoryStore); " +
            "use ResolveAll or bind only one.",
            error.Message);
    }

    [Theory]
    [InlineData("constructor",
        "DiContainerTests.SaveManager needs DiContainerTests.IStore (constructor parameter 'store'), but nothing is bound to it.")]
    [InlineData("field",
        "DiContainerTests.Hud needs DiContainerTests.IEvents (field '_events'), but nothing is bound to it.")]
    [InlineData("resolve", "Nothing is bound to DiContainerTests.IStore.")]
    public void A_missing_binding_names_the_type_and_who_needed_it(string where, string message)
    {
        var container = new DiContainer();
        // Settings is bound in each case, so in the constructor case IStore is the only thing
        // SaveManager lacks and the message can name just that.
        container.BindInstance(new Settings(1f));
        if (where == "constructor")
        {
            container.BindSingleton<SaveManager>();
        }

        // The three cases fail at different moments: a constructor need during Build, a field need
        // during Inject, and a direct request during Resolve. In the last two Build itself has to
        // succeed first.
        Action act = where switch
        {
            "constructor" => container.Build,
            "field" => () => { container.Build(); container.Inject(new Hud()); },
            _ => () => { container.Build(); container.Resolve<IStore>(); },
        };

        Assert.Equal(message, Assert.Throws<InvalidOperationException>(act).Message);
    }

    [Fact]
    public void A_constructor_cycle_names_the_whole_chain()
    {
        var container = new DiContainer();
        container.BindSingleton<Ping>();
        container.BindSingleton<Pong>();
        container.BindSingleton<Rally>();

        // The chain begins at Ping, the first type bound, and repeats Ping at the end to show
        // where the ring closes.
        var error = Assert.Throws<InvalidOperationException>(container.Build);

        Assert.Equal(
            "Dependency cycle: DiContainerTests.Ping -> DiContainerTests.Pong -> DiContainerTests.Rally -> DiContainerTests.Ping.",
            error.Message);
    }

    [Fact]
    public void A_child_uses_its_own_bindings_first_and_falls_back_on_the_parent()
    {
        var parent = new DiContainer();
        parent.BindSingleton<IStore, DiskStore>();
        parent.BindSingleton<EventManager>();
        parent.BindInstance(new Settings(1f));
        parent.Build();
        var child = new DiContainer(parent);
        child.BindSingleton<IStore, MemoryStore>();
        child.BindSingleton<SaveManager>();
        child.Build();

        var saves = child.Resolve<SaveManager>();

        // SaveManager is built by the child, so it gets the child's MemoryStore in place of the
        // parent's DiskStore, while Settings, which the child lacks, comes from the parent.
        Assert.IsType<MemoryStore>(saves.Store);
        Assert.Same(parent.Resolve<Settings>(), saves.Settings);
        Assert.Same(parent.Resolve<IEvents>(), child.Resolve<IEvents>());
        // Lookup goes upwards only: the child reports the parent's binding, but the parent does
        // not see the child's.
        Assert.True(child.HasBinding<EventManager>());
        Assert.False(parent.HasBinding<SaveManager>());
        // A container can be resolved from itself without being bound, and a child gives itself,
        // not its parent.
        Assert.Same(child, child.Resolve<DiContainer>());
    }

    [Fact]
    public void Binding_one_singleton_twice_is_refused()
    {
        var container = new DiContainer();
        container.BindSingleton<Quiet>();

        // The refusal comes from the second bind call; Build is never reached.
        var error = Assert.Throws<InvalidOperationException>(() => container.BindSingleton<Quiet>());

        Assert.Equal("DiContainerTests.Quiet is already bound as a singleton.", error.Message);
    }

    [Fact]
    public void An_abstract_singleton_is_refused_when_bound()
    {
        var container = new DiContainer();

        // With a single type argument the type must also be its own implementation, and an
        // interface counts as abstract, so the error comes at once and not at Build.
        var error = Assert.Throws<InvalidOperationException>(() => container.BindSingleton<IStore>());

        Assert.Equal("DiContainerTests.IStore is abstract and cannot be constructed.", error.Message);
    }

    [Fact]
    public void Resolving_before_build_throws()
    {
        var container = new DiContainer();
        // An instance needs no construction, yet resolving it is still refused until Build has
        // run.
        container.BindInstance(new Settings(1f));

        var error = Assert.Throws<InvalidOperationException>(() => container.Resolve<Settings>());

        Assert.Equal("Build the container before resolving, instantiating or injecting.", error.Message);
    }

    [Fact]
    public void An_instance_must_fit_its_contract()
    {
        var container = new DiContainer();

        // This overload takes the contract as a Type, so the compiler cannot check the fit and the
        // container has to do it at run time.
        var error = Assert.Throws<ArgumentException>(() => container.BindInstance(typeof(IStore), new Quiet()));

        // Only the start is compared, because ArgumentException may append the parameter name to
        // its message.
        Assert.StartsWith("DiContainerTests.Quiet cannot be bound as DiContainerTests.IStore.", error.Message);
    }
}
