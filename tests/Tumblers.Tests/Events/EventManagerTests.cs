/*
 * Checks the event bus by subscribing handlers, sending events and comparing what happened with
 * what was expected. Handlers write their names into one shared list, `_trace`, while a send runs,
 * so the list shows who was called, how often and in which order. `Record` and `Answer` build such
 * handlers, and `Listener` gives handlers whose object and method can be named again when
 * unsubscribing. Tests that expect a failing handler open `Log.Capture` before the send, because
 * the bus reports the failure to the log and not to the sender.
 */
using Tumblers.Event;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Events;

/// <summary>
/// xUnit builds a new instance of this class for each test and each theory row, so the bus and the
/// trace start empty and subscriptions cannot leak from one test into the next.
/// </summary>
public class EventManagerTests
{
    private readonly EventManager _bus = new();
    private readonly List<string> _trace = [];

    // A new closure on every call, so each result is a subscription of its own.
    private Action Record(string name) => () => _trace.Add(name);

    /// <summary>
    /// The name is written before the result is returned, so a handler that ends delivery still
    /// shows in the trace. Like `Record`, each call gives a separate subscription.
    /// </summary>
    private Func<bool> Answer(string name, bool result) => () =>
    {
        _trace.Add(name);
        return result;
    };

    [Fact]
    public void Initialize_logs_that_the_bus_is_ready()
    {
        using var logs = Log.Capture();
        _bus.Initialize();
        Assert.True(logs.Contains(LogLevel.Info, "Event manager initialized"));
    }

    /// <summary>
    /// The subscriptions are mixed on purpose: a bus that kept one list in order of subscription
    /// would start with post1. normal1 and normal3 name no group and must land in the same group as
    /// normal2, which names Normal.
    /// </summary>
    [Fact]
    public void Groups_are_delivered_pre_normal_post_each_in_subscription_order()
    {
        _bus.Subscribe<Ping>(Record("post1"), SubscribeTypeEnum.Post);
        _bus.Subscribe<Ping>(Record("normal1"));
        _bus.Subscribe<Ping>(Record("pre1"), SubscribeTypeEnum.Pre);
        _bus.Subscribe<Ping>(Record("normal2"), SubscribeTypeEnum.Normal);
        _bus.Subscribe<Ping>(Record("pre2"), SubscribeTypeEnum.Pre);
        _bus.Subscribe<Ping>(Record("post2"), SubscribeTypeEnum.Post);
        _bus.Subscribe<Ping>(Record("normal3"));

        _bus.Send<Ping>();

        Assert.Equal(["pre1", "pre2", "normal1", "normal2", "normal3", "post1", "post2"], _trace);
    }

    /// <summary>
    /// With Normal as the stopping group, Pre runs in full (ok, Pre1, Pre2), then Normal1, stop and
    /// Normal2 run, and Post1 and Post2 are left out. The false result therefore takes effect at
    /// the end of its group, not at the handler that gave it.
    /// </summary>
    [Theory]
    [InlineData(SubscribeTypeEnum.Pre, false, "ok,Pre1,stop,Pre2")]
    [InlineData(SubscribeTypeEnum.Pre, true, "ok,Pre1,stop,Pre2")]
    [InlineData(SubscribeTypeEnum.Normal, false, "ok,Pre1,Pre2,Normal1,stop,Normal2")]
    [InlineData(SubscribeTypeEnum.Normal, true, "ok,Pre1,Pre2,Normal1,stop,Normal2")]
    [InlineData(SubscribeTypeEnum.Post, false, "ok,Pre1,Pre2,Normal1,Normal2,Post1,stop,Post2")]
    public void A_false_result_lets_its_group_finish_and_ends_delivery_there(
        SubscribeTypeEnum stopIn, bool takesEvent, string expected)
    {
        // A handler that answers true comes first in every row, to show that only false ends
        // delivery and not the mere fact of returning a value.
        _bus.Subscribe<Ping>(Answer("ok", true), SubscribeTypeEnum.Pre);
        foreach (var group in new[] { SubscribeTypeEnum.Pre, SubscribeTypeEnum.Normal, SubscribeTypeEnum.Post })
        {
            _bus.Subscribe<Ping>(Record(group + "1"), group);
            if (group == stopIn)
            {
                var stop = Answer("stop", false);
                if (takesEvent)
                {
                    // Since `stop()` returns a bool, this lambda binds to the form that takes the
                    // event and gives a result, not to the one that returns nothing, so its false
                    // reaches the bus.
                    _bus.Subscribe<Ping>(ping => stop(), group);
                }
                else
                {
                    _bus.Subscribe<Ping>(stop, group);
                }
            }

            _bus.Subscribe<Ping>(Record(group + "2"), group);
        }

        _bus.Send<Ping>();

        Assert.Equal(expected, string.Join(",", _trace));
    }

    /// <summary>
    /// The four subscriptions cover a handler with and without the event, each with and without a
    /// result. `Ping` does not override Equals, so comparing `received` with the sent object is a
    /// comparison by reference.
    /// </summary>
    [Fact]
    public void Every_subscription_form_receives_the_sent_object()
    {
        var ping = new Ping { Value = 7 };
        var received = new List<Ping>();
        _bus.Subscribe<Ping>(Record("action"));
        _bus.Subscribe<Ping>(p => received.Add(p));
        _bus.Subscribe<Ping>(Answer("func", true));
        _bus.Subscribe<Ping>(p =>
        {
            received.Add(p);
            return true;
        });

        _bus.Send(ping);

        Assert.Equal(["action", "func"], _trace);
        Assert.Equal([ping, ping], received);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sending_without_an_object_builds_a_fresh_one_per_send_shared_by_its_handlers(bool byType)
    {
        var received = new List<Ping>();
        _bus.Subscribe<Ping>(p => received.Add(p));
        _bus.Subscribe<Ping>(p =>
        {
            received.Add(p);
            return true;
        });

        // Two handlers and two sends give four entries: 0 and 1 come from the first send, 2 and 3
        // from the second. Each pair must be one object, and the pairs must differ.
        for (var i = 0; i < 2; i++)
        {
            if (byType)
            {
                _bus.Send(typeof(Ping));
            }
            else
            {
                _bus.Send<Ping>();
            }
        }

        Assert.Equal(4, received.Count);
        Assert.Same(received[0], received[1]);
        Assert.Same(received[2], received[3]);
        Assert.NotSame(received[0], received[2]);
    }

    /// <summary>
    /// The key is the class named in the call, not the class of the object. The first send infers
    /// `DerivedEvent`; the other two name `BaseEvent` while carrying a `DerivedEvent`, so they
    /// reach only the base handler.
    /// </summary>
    [Fact]
    public void The_class_sent_as_decides_who_hears_never_a_base_class_handler()
    {
        _bus.Subscribe<BaseEvent>(Record("base"));
        _bus.Subscribe<DerivedEvent>(Record("derived"));

        _bus.Send(new DerivedEvent());
        _bus.Send<BaseEvent>(new DerivedEvent());
        _bus.Send(typeof(BaseEvent), new DerivedEvent());

        Assert.Equal(["derived", "base", "base"], _trace);
    }

    /// <summary>
    /// The send by run-time type cannot be checked by the compiler. The `Pong` fails only for the
    /// handler that takes a `Ping`, which logs one InvalidCastException; the handler without a
    /// parameter needs no cast and runs in all three sends.
    /// </summary>
    [Fact]
    public void A_run_time_send_passes_null_through_and_an_object_of_another_class_fails_only_where_it_is_cast()
    {
        var received = new List<Ping?>();
        _bus.Subscribe<Ping>(p => received.Add(p));
        _bus.Subscribe<Ping>(Record("plain"));
        var ping = new Ping();
        using var logs = Log.Capture();

        _bus.Send(typeof(Ping), ping);
        _bus.Send(typeof(Ping), null);
        _bus.Send(typeof(Ping), new Pong());

        Assert.Equal([ping, null], received);
        Assert.Equal(["plain", "plain", "plain"], _trace);
        var failure = Assert.Single(logs.Entries);
        Assert.Equal(LogLevel.Exception, failure.Level);
        Assert.IsType<InvalidCastException>(failure.Exception);
    }

    [Fact]
    public void Sending_a_class_nobody_subscribed_does_nothing()
    {
        _bus.Subscribe<Pong>(Record("pong"));
        using var logs = Log.Capture();

        _bus.Send<Ping>();
        _bus.Send(new Ping());
        _bus.Send(typeof(Ping));

        Assert.Empty(_trace);
        Assert.Empty(logs.Entries);
        Assert.False(_bus.HasHandlers(typeof(Ping)));
    }

    /// <summary>
    /// The failing handler comes first in Normal, so both a later handler of its own group and one
    /// of the next group have to run after it. An exception does not count as a false result.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_still_run_in_every_group()
    {
        var boom = new InvalidOperationException("boom");
        void Fail() => throw boom;
        _bus.Subscribe<Ping>(Fail);
        _bus.Subscribe<Ping>(Record("B"));
        _bus.Subscribe<Ping>(Record("post"), SubscribeTypeEnum.Post);
        using var logs = Log.Capture();

        _bus.Send<Ping>();

        Assert.Equal(["B", "post"], _trace);
        var failure = Assert.Single(logs.Entries);
        Assert.Equal(LogLevel.Exception, failure.Level);
        Assert.Same(boom, failure.Exception);
    }

    /// <summary>
    /// The second attempt names another group and is refused all the same, so the group is not part
    /// of what makes a subscription unique. The single "a" at the end shows that the refused call
    /// left nothing behind.
    /// </summary>
    [Fact]
    public void Subscribing_the_same_callable_twice_is_refused_and_the_first_subscription_stays()
    {
        var listener = new Listener("a", _trace);
        _bus.Subscribe<Ping>(listener.Handle);

        var error = Assert.Throws<ArgumentException>(() => _bus.Subscribe<Ping>(listener.Handle, SubscribeTypeEnum.Post));
        Assert.Equal("Already subscription Listener.Handle", error.Message);

        Action quiet = () => { };
        _bus.Subscribe<Ping>(quiet);
        var lambdaError = Assert.Throws<ArgumentException>(() => _bus.Subscribe<Ping>(quiet));
        // A lambda has no name in the source, so only the start of the message is compared.
        Assert.StartsWith("Already subscription EventManagerTests.<", lambdaError.Message);

        _bus.Send<Ping>();
        Assert.Equal(["a"], _trace);
    }

    /// <summary>
    /// Two subscriptions are the same only if object, method and event class all match. The loop
    /// variable is new in each round, so the two lambdas share their code but hold different
    /// objects, and both are accepted.
    /// </summary>
    [Fact]
    public void A_subscription_is_one_method_on_one_object_for_one_class()
    {
        var a = new Listener("a", _trace);
        var b = new Listener("b", _trace);
        _bus.Subscribe<Ping>(a.Handle);
        _bus.Subscribe<Ping>(b.Handle);
        _bus.Subscribe<Pong>(a.Handle);
        foreach (var name in new[] { "x", "y" })
        {
            _bus.Subscribe<Ping>(() => _trace.Add(name));
        }

        _bus.Send<Ping>();
        Assert.Equal(["a", "b", "x", "y"], _trace);

        // Subscribers unsubscribe with a callable built afresh from the same object and method.
        Assert.True(_bus.Unsubscribe<Ping>(new Action(a.Handle)));
        // Without clearing, the names of the first send would stand before the new ones. The "a"
        // that follows comes from `Pong`, whose subscription outlives the one removed from `Ping`.
        _trace.Clear();
        _bus.Send<Ping>();
        _bus.Send<Pong>();
        Assert.Equal(["b", "x", "y", "a"], _trace);
    }

    /// <summary>
    /// Removing something that is not there gives false and logs nothing, whether the class has no
    /// handlers, the callable belongs to another class or it was already removed. `HasHandlers`
    /// stays true until the last of the four forms is gone.
    /// </summary>
    [Fact]
    public void Unsubscribe_reports_whether_it_removed_something_and_an_emptied_class_leaves_the_map()
    {
        var a = new Listener("a", _trace);
        Func<bool> func = () => true;
        Func<Ping, bool> funcOfPing = _ => true;
        using var logs = Log.Capture();

        Assert.False(_bus.Unsubscribe<Ping>(a.Handle));
        _bus.Subscribe<Ping>(a.HandlePing);
        _bus.Subscribe<Ping>(a.Handle);
        _bus.Subscribe<Ping>(func);
        _bus.Subscribe<Ping>(funcOfPing);

        Assert.False(_bus.Unsubscribe<Pong>(a.Handle));
        Assert.True(_bus.Unsubscribe<Ping>(a.Handle));
        Assert.False(_bus.Unsubscribe<Ping>(a.Handle));
        Assert.True(_bus.Unsubscribe(typeof(Ping), func));
        Assert.True(_bus.Unsubscribe<Ping>(funcOfPing));
        Assert.True(_bus.HasHandlers(typeof(Ping)));
        Assert.True(_bus.Unsubscribe<Ping>(a.HandlePing));
        Assert.False(_bus.HasHandlers(typeof(Ping)));
        Assert.False(_bus.Unsubscribe<Ping>(a.HandlePing));
        Assert.Empty(logs.Entries);
    }

    /// <summary>
    /// The "end" entry shows that removal during the call does not cut the handler short. The
    /// second send finds no handlers and adds nothing to the trace.
    /// </summary>
    [Fact]
    public void A_handler_that_unsubscribes_itself_completes_and_hears_nothing_more()
    {
        void Once()
        {
            _trace.Add("start");
            _bus.Unsubscribe<Ping>(Once);
            _trace.Add("end");
        }

        _bus.Subscribe<Ping>(Once);

        _bus.Send<Ping>();
        Assert.False(_bus.HasHandlers(typeof(Ping)));
        _bus.Send<Ping>();

        Assert.Equal(["start", "end"], _trace);
    }

    /// <summary>
    /// Even numbers go to Post and odd ones to Pre. After h2 and h1 leave, Pre holds h3 and h5 and
    /// Post holds h0 and h4, which gives the expected order h3, h5, h0, h4.
    /// </summary>
    [Fact]
    public void Subscribers_leaving_between_sends_allocate_nothing_and_the_rest_keep_their_order()
    {
        var handlers = new Action[6];
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i] = Record("h" + i);
        }

        void Once() => _bus.Unsubscribe<Ping>(Once);
        // The event and the handlers are made once, outside the measured stretch, so that their
        // own allocations are not counted against the bus.
        var ping = new Ping();
        long allocated = 0;

        // The second pass runs on warm code and on the storage the first one grew.
        for (var pass = 0; pass < 2; pass++)
        {
            _trace.Clear();
            for (var i = 0; i < handlers.Length; i++)
            {
                _bus.Subscribe<Ping>(handlers[i], i % 2 == 0 ? SubscribeTypeEnum.Post : SubscribeTypeEnum.Pre);
            }

            // A change in the middle of a send, which has to leave that send's handlers alone, comes first.
            _bus.Subscribe<Ping>(Once);
            _bus.Send(ping);
            // Clearing a list keeps its capacity, so the four names written while measuring fit
            // into storage that the six of the send before already needed.
            _trace.Clear();

            var before = GC.GetAllocatedBytesForCurrentThread();
            _bus.Unsubscribe<Ping>(handlers[2]);
            _bus.Unsubscribe<Ping>(handlers[1]);
            _bus.Send(ping);
            _bus.Unsubscribe<Ping>(handlers[0]);
            _bus.Unsubscribe<Ping>(handlers[3]);
            _bus.Unsubscribe<Ping>(handlers[4]);
            _bus.Unsubscribe<Ping>(handlers[5]);

            // The value is overwritten in each pass, so only the second one is judged. Every
            // handler has left by now, which also lets the next pass subscribe the same callables
            // without being refused as duplicates.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0L, allocated);
        Assert.Equal(["h3", "h5", "h0", "h4"], _trace);
        Assert.False(_bus.HasHandlers(typeof(Ping)));
    }

    /// <summary>
    /// In the first send "late" is still heard although it was just removed, and "added" is not,
    /// although it joined. The second send shows both changes: "added" runs first because it is in
    /// Pre.
    /// </summary>
    [Fact]
    public void A_send_in_progress_keeps_the_handlers_it_started_with()
    {
        var late = new Listener("late", _trace);
        var added = new Listener("added", _trace);
        var changed = false;
        _bus.Subscribe<Ping>(() =>
        {
            _trace.Add("first");
            // The flag limits the change to the first send; otherwise the second would try to
            // remove "late" and add "added" again.
            if (!changed)
            {
                changed = true;
                Assert.True(_bus.Unsubscribe<Ping>(late.Handle));
                _bus.Subscribe<Ping>(added.Handle, SubscribeTypeEnum.Pre);
            }
        });
        _bus.Subscribe<Ping>(late.Handle);

        _bus.Send<Ping>();
        _bus.Send<Ping>();

        Assert.Equal(["first", "late", "added", "first"], _trace);
    }

    /// <summary>
    /// Sending is a plain nested call and not a queue: both inner handlers run between the start
    /// and the end of the outer handler that sent the event.
    /// </summary>
    [Fact]
    public void A_nested_send_is_delivered_completely_before_the_outer_one_goes_on()
    {
        _bus.Subscribe<Ping>(() =>
        {
            _trace.Add("outer-a-start");
            _bus.Send<Pong>();
            _trace.Add("outer-a-end");
        });
        _bus.Subscribe<Ping>(Record("outer-b"));
        _bus.Subscribe<Pong>(Record("inner-1"));
        _bus.Subscribe<Pong>(Record("inner-2"));

        _bus.Send<Ping>();

        Assert.Equal(["outer-a-start", "inner-1", "inner-2", "outer-a-end", "outer-b"], _trace);
    }

    /// <summary>
    /// The outer send holds a and b. Handler a adds c and sends value 1, and that inner send sees
    /// a, b and c, giving a1, b1, c. The outer send then goes on with b0 and never reaches c.
    /// </summary>
    [Fact]
    public void A_nested_send_of_the_same_class_takes_its_own_snapshot()
    {
        _bus.Subscribe<Ping>(ping =>
        {
            _trace.Add("a" + ping.Value);
            // Only value 0 sends again, which keeps the handler from calling itself without end.
            if (ping.Value == 0)
            {
                _bus.Subscribe<Ping>(Record("c"));
                _bus.Send(new Ping { Value = 1 });
            }
        });
        _bus.Subscribe<Ping>(ping => _trace.Add("b" + ping.Value));

        _bus.Send(new Ping());

        Assert.Equal(["a0", "a1", "b1", "c", "b0"], _trace);
    }
}
