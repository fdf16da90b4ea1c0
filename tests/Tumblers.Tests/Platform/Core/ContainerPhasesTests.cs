/*
 * Fixes the life cycle of the dependency container: bind, build, initialise, tick and dispose.
 * Small services record each call, either in a shared journal or in their own properties, so the
 * tests can compare the exact order. Binding order decides the order within every phase, and
 * construction departs from it only where a dependency must exist first. A service that throws
 * does not stop the others, but calling the container's own steps out of order throws.
 */
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Core;

public class ContainerPhasesTests
{
    public sealed class Journal
    {
        public List<string> Lines { get; } = [];
    }

    public abstract class Service : IInitializable, ITickable, IDisposable
    {
        private readonly Journal _journal;

        protected Service(Journal journal)
        {
            _journal = journal;
            Write("made");
        }

        public void Initialize() => Write("Initialize");

        public void Tick() => Write("Tick");

        public void Dispose() => Write("Dispose");

        /// <summary>
        /// GetType gives the derived class even while the base constructor runs, so the "made" line
        /// already carries the concrete name.
        /// </summary>
        private void Write(string step) => _journal.Lines.Add($"{GetType().Name}.{step}");
    }

    public sealed class Audio(Journal journal) : Service(journal);

    public sealed class Saves(Journal journal) : Service(journal);

    // Needs Saves before it can be made, so Saves is made early; the phases still follow binding order.
    public sealed class Wallet(Journal journal, Saves saves) : Service(journal)
    {
        public Saves Saves { get; } = saves;
    }

    /// <summary>
    /// Fails in all three phases with the same message, so one class serves each case of the
    /// theory.
    /// </summary>
    public sealed class Faulty : IInitializable, ITickable, IDisposable
    {
        public void Initialize() => throw new InvalidOperationException("no config");

        public void Tick() => throw new InvalidOperationException("no config");

        public void Dispose() => throw new InvalidOperationException("no config");
    }

    public sealed class Counter : ITickable, IInitializable
    {
        public int Ticks { get; private set; }

        public int Initializations { get; private set; }

        public void Tick() => Ticks++;

        public void Initialize() => Initializations++;
    }

    [Fact]
    public void Binding_order_drives_construction_and_every_phase()
    {
        var journal = new Journal();
        var container = new DiContainer();
        // The journal must be bound too, because the container passes it to the service
        // constructors.
        container.BindInstance(journal);
        container.BindSingleton<Audio>();
        // Wallet is bound ahead of the Saves it depends on; this is what separates construction
        // order from phase order in the expected list.
        container.BindSingleton<Wallet>();
        container.BindSingleton<Saves>();

        container.Build();
        container.Initialize();
        container.Tick();
        container.Dispose();

        // Saves is made before Wallet but follows it in each phase. Disposal runs in binding order
        // as well, not in reverse, so Saves is disposed last.
        Assert.Equal(
            [
                "Audio.made", "Saves.made", "Wallet.made",
                "Audio.Initialize", "Wallet.Initialize", "Saves.Initialize",
                "Audio.Tick", "Wallet.Tick", "Saves.Tick",
                "Audio.Dispose", "Wallet.Dispose", "Saves.Dispose",
            ],
            journal.Lines);
        // Resolving still works after disposal, and the early-made Saves is the one shared
        // instance, not a second copy.
        Assert.Same(container.Resolve<Saves>(), container.Resolve<Wallet>().Saves);
    }

    [Theory]
    [InlineData("Initialize")]
    [InlineData("Tick")]
    [InlineData("Dispose")]
    public void A_service_that_throws_is_logged_and_the_phase_goes_on(string phase)
    {
        using var capture = Log.Capture();
        var container = new DiContainer();
        container.BindSingleton<Faulty>();
        container.BindSingleton<Counter>();
        // Bound after Faulty on purpose: its phase is recorded only if the container carries on
        // past the exception.
        container.BindSingleton<Probe>();
        container.Build();

        // Each phase runs alone after Build, so Tick and Dispose must work without a preceding
        // Initialize.
        switch (phase)
        {
            case "Initialize": container.Initialize(); break;
            case "Tick": container.Tick(); break;
            default: container.Dispose(); break;
        }

        Assert.True(capture.Contains(LogLevel.Exception, $"ContainerPhasesTests.Faulty.{phase} failed: no config"));
        Assert.Equal(phase, container.Resolve<Probe>().LastPhase);
    }

    public sealed class Probe : IInitializable, ITickable, IDisposable
    {
        public string? LastPhase { get; private set; }

        public void Initialize() => LastPhase = "Initialize";

        public void Tick() => LastPhase = "Tick";

        public void Dispose() => LastPhase = "Dispose";
    }

    /// <summary>
    /// Repeated Initialize and Dispose calls and a late Tick are ignored silently; they neither
    /// throw nor reach the service.
    /// </summary>
    [Fact]
    public void Initialize_and_dispose_run_once_and_nothing_ticks_after_dispose()
    {
        var journal = new Journal();
        var container = new DiContainer();
        container.BindInstance(journal);
        container.BindSingleton<Audio>();
        container.Build();

        container.Initialize();
        container.Initialize();
        container.Dispose();
        container.Dispose();
        container.Tick();

        Assert.Equal(["Audio.made", "Audio.Initialize", "Audio.Dispose"], journal.Lines);
    }

    /// <summary>
    /// BindInstance only makes an object available, so its counts stay at zero. The singleton is
    /// bound under ITickable alone, yet it is initialised too, because phases go by what the object
    /// implements and not by the bound type.
    /// </summary>
    [Fact]
    public void Instances_take_part_in_phases_only_when_bound_as_singletons()
    {
        var asInstance = new Counter();
        var asSingleton = new Counter();
        var container = new DiContainer();
        container.BindInstance(asInstance);
        container.BindSingleton<ITickable>(asSingleton);
        container.Build();

        container.Initialize();
        container.Tick();

        Assert.Equal((0, 0), (asInstance.Initializations, asInstance.Ticks));
        Assert.Equal((1, 1), (asSingleton.Initializations, asSingleton.Ticks));
    }

    [Fact]
    public void Binding_after_build_throws()
    {
        var container = new DiContainer();
        container.Build();

        var error = Assert.Throws<InvalidOperationException>(() => container.BindSingleton<Counter>());

        Assert.Equal("ContainerPhasesTests.Counter cannot be bound once the container is built.", error.Message);
    }

    /// <summary>
    /// Both misuses throw with a message that tells the caller which step is wrong, unlike the
    /// repeated phase calls, which are ignored.
    /// </summary>
    [Fact]
    public void Initialize_before_build_throws_and_so_does_a_second_build()
    {
        var container = new DiContainer();

        Assert.Equal("Build the container before Initialize.",
            Assert.Throws<InvalidOperationException>(container.Initialize).Message);
        container.Build();
        Assert.Equal("The container is already built.",
            Assert.Throws<InvalidOperationException>(container.Build).Message);
    }

    [Fact]
    public void Tick_allocates_nothing()
    {
        var container = new DiContainer();
        container.BindSingleton<Counter>();
        container.BindSingleton<Probe>();
        container.Build();
        // Warm-up ticks let one-time allocations happen before the measurement starts.
        for (var i = 0; i < 100; i++)
        {
            container.Tick();
        }

        // The counter covers this thread only, so tests running in parallel on other threads
        // cannot disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            container.Tick();
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // The 100 warm-up and 1000 measured ticks together prove that the loop really reached the
        // service and was not free for lack of work.
        Assert.Equal(1100, container.Resolve<Counter>().Ticks);
    }
}
