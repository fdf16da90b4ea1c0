/*
 * Checks factories bound with BindFactory, whose Create makes a new object each time and fills its
 * constructor from the container and from the arguments given to Create. Each factory is an empty
 * nested subclass of PlaceholderFactory, so its ability to create comes from the container that
 * made it.
 */
using Tumblers.Platform.Core;

namespace Tumblers.Tests.Platform.Core;

public class FactoryTests
{
    public sealed class Clock;

    public sealed class Timer(Clock clock)
    {
        public Clock Clock { get; } = clock;

        public sealed class Factory : PlaceholderFactory<Timer>;
    }

    public sealed class Countdown(Clock clock, int seconds)
    {
        public Clock Clock { get; } = clock;

        public int Seconds { get; } = seconds;

        public sealed class Factory : PlaceholderFactory<int, Countdown>;
    }

    [Fact]
    public void A_factory_makes_a_new_injected_object_on_each_create()
    {
        var container = new DiContainer();
        container.BindSingleton<Clock>();
        container.BindFactory<Timer, Timer.Factory>();
        container.Build();

        var factory = container.Resolve<Timer.Factory>();
        var first = factory.Create();
        // Asks through the base type; the factory is bound under both types as one shared object.
        var second = container.Resolve<PlaceholderFactory<Timer>>().Create();

        Assert.Same(factory, container.Resolve<PlaceholderFactory<Timer>>());
        Assert.NotSame(first, second);
        Assert.Same(container.Resolve<Clock>(), first.Clock);
        // Binding a factory does not bind its product, so Timer can be had only through Create.
        Assert.False(container.HasBinding<Timer>());
    }

    [Fact]
    public void A_factory_with_a_parameter_hands_it_to_the_constructor()
    {
        var container = new DiContainer();
        container.BindSingleton<Clock>();
        container.BindFactory<int, Countdown, Countdown.Factory>();
        container.Build();

        // The 3 fills the int parameter, and Clock still comes from the container.
        var countdown = container.Resolve<Countdown.Factory>().Create(3);

        Assert.Equal(3, countdown.Seconds);
        Assert.Same(container.Resolve<Clock>(), countdown.Clock);
    }

    [Fact]
    public void A_factory_in_a_child_container_makes_objects_from_the_child()
    {
        var parent = new DiContainer();
        parent.BindSingleton<Clock>();
        parent.Build();
        var child = new DiContainer(parent);
        // Both containers hold a Clock, so the result shows which one the factory used.
        var childClock = new Clock();
        child.BindInstance(childClock);
        child.BindFactory<Timer, Timer.Factory>();
        child.Build();

        Assert.Same(childClock, child.Resolve<Timer.Factory>().Create().Clock);
    }

    [Fact]
    public void A_factory_made_without_a_container_says_so()
    {
        // Creating it with new compiles, but no container is attached, so the failure comes at
        // Create.
        var error = Assert.Throws<InvalidOperationException>(() => new Timer.Factory().Create());

        Assert.Equal("FactoryTests.Timer.Factory was not made by a container; bind it with BindFactory.", error.Message);
    }
}
