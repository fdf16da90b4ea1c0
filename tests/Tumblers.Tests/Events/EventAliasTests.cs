/*
 * Exercises the string aliases of EventManager: registering names for an event class, sending by
 * name with or without an object, and unregistering. Each test registers aliases on the bus, sends
 * by name, then checks the returned bool and what the subscribers recorded. xUnit builds a new
 * instance of the class for each test, so the bus and the trace start empty every time.
 */
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Events;

public class EventAliasTests
{
    private readonly EventManager _bus = new();
    private readonly List<string> _trace = [];

    [Fact]
    public void An_alias_sends_a_fresh_object_of_its_class_and_an_unknown_one_sends_nothing()
    {
        var received = new List<Ping>();
        _bus.Subscribe<Ping>(p => received.Add(p));
        // A subscriber alone is not enough: the name resolves to nothing until it is registered.
        Assert.False(_bus.Send("ping"));

        _bus.RegisterAlias(typeof(Ping), ["ping", "p"]);

        Assert.True(_bus.Send("ping"));
        Assert.True(_bus.Send("p"));
        Assert.False(_bus.Send("pong"));
        Assert.Equal(2, received.Count);
        Assert.NotSame(received[0], received[1]);
    }

    [Fact]
    public void An_object_sent_by_alias_must_be_of_the_aliased_class_or_derived_from_it()
    {
        var received = new List<BaseEvent>();
        _bus.Subscribe<BaseEvent>(e => received.Add(e));
        // Delivery goes by the alias's class, not the object's runtime type: the derived object
        // sent as "base" reaches the BaseEvent subscriber, while this one stays silent.
        _bus.Subscribe<DerivedEvent>(() => _trace.Add("derived"));
        _bus.RegisterAlias(typeof(BaseEvent), ["base"]);
        var plain = new BaseEvent();
        var derived = new DerivedEvent();

        Assert.True(_bus.Send("base", plain));
        Assert.True(_bus.Send("base", derived));
        Assert.False(_bus.Send("unknown", plain));
        var error = Assert.Throws<ArgumentException>(() => _bus.Send("base", new Ping()));

        Assert.Equal("Bad argument type", error.Message);
        Assert.Equal([plain, derived], received);
        Assert.Empty(_trace);
    }

    [Fact]
    public void A_taken_alias_is_logged_and_skipped_and_the_other_aliases_still_register()
    {
        _bus.Subscribe<Ping>(() => _trace.Add("ping"));
        _bus.Subscribe<Pong>(() => _trace.Add("pong"));
        using var logs = Log.Capture();

        _bus.RegisterAlias(typeof(Ping), ["a"]);
        // Ping already holds "a", so this call logs one error and still registers "b" for Pong.
        _bus.RegisterAlias(typeof(Pong), ["a", "b"]);
        _bus.Send("a");
        _bus.Send("b");

        Assert.Equal(["Already alias 'a' registered"], logs.Messages(LogLevel.Error));
        Assert.Equal(["ping", "pong"], _trace);
    }

    [Fact]
    public void Unregistering_counts_the_aliases_removed_whatever_class_they_name()
    {
        _bus.RegisterAlias(typeof(Ping), ["a", "b"]);
        _bus.RegisterAlias(typeof(Pong), ["c"]);

        // "a" and "c" count although "c" was registered for Pong; "missing" adds nothing, giving
        // 2.
        Assert.Equal(2, _bus.UnregisterAlias(typeof(Ping), ["a", "c", "missing"]));
        Assert.False(_bus.Send("a"));
        Assert.False(_bus.Send("c"));
        Assert.True(_bus.Send("b"));
    }
}
