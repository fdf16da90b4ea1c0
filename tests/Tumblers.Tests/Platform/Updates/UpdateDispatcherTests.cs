/*
 * Pins down the order and membership rules of UpdateDispatcher, above all when listeners come and
 * go while a pass is running. The listeners at the bottom write their name and the kind of call
 * into the shared _calls list, which the tests compare as a whole, so a missing, extra or
 * misplaced call fails. Mover can also run an action inside its update, which is how a test
 * changes subscriptions or throws in the middle of a pass. The test framework creates a new
 * instance per test, so _calls and _updates start empty.
 */
using Tumblers.Platform.Logging;
using Tumblers.Platform.Updates;

namespace Tumblers.Tests.Platform.Updates;

public class UpdateDispatcherTests
{
    private readonly List<string> _calls = [];
    private readonly UpdateDispatcher _updates = new();

    [Fact]
    public void Each_kind_is_called_in_subscription_order()
    {
        var body = new Body("body", _calls);
        var camera = new Camera("camera", _calls);
        var mover = new Mover("mover", _calls);
        _updates.Subscribe(body);
        _updates.Subscribe(camera);
        _updates.Subscribe(mover);

        // A listener is called for the interfaces it implements: the body joins the fixed pass
        // alone, the camera the update and late passes, the mover the update and fixed passes.
        // That gives 3 listeners but counts of 2, 2 and 1.
        _updates.RunFixedUpdate(1f / 60f);
        _updates.RunUpdate(0.1f);
        _updates.RunLateUpdate(0.1f);

        Assert.Equal(["body.fixed", "mover.fixed", "camera.update", "mover.update", "camera.late"], _calls);
        Assert.Equal((3, 2, 2, 1), (_updates.Count, _updates.UpdateCount, _updates.FixedUpdateCount, _updates.LateUpdateCount));
    }

    [Fact]
    public void Subscribing_twice_or_unsubscribing_a_stranger_changes_nothing()
    {
        var first = new Mover("first", _calls);
        var second = new Mover("second", _calls);
        _updates.Subscribe(first);
        _updates.Subscribe(second);

        // A repeated subscription must neither call the listener twice nor move it behind the
        // second one.
        _updates.Subscribe(first);
        _updates.Unsubscribe(new Mover("stranger", _calls));
        _updates.RunUpdate(0f);

        Assert.Equal(["first.update", "second.update"], _calls);
        Assert.Equal(2, _updates.Count);
    }

    [Fact]
    public void Unsubscribing_between_passes_keeps_the_others_in_order()
    {
        var movers = new[] { new Mover("a", _calls), new Mover("b", _calls), new Mover("c", _calls) };
        foreach (var mover in movers)
        {
            _updates.Subscribe(mover);
        }

        // Taking out the middle listener shows that the gap is closed without reordering, in both
        // lists a Mover belongs to.
        _updates.Unsubscribe(movers[1]);
        _updates.RunUpdate(0f);
        _updates.RunFixedUpdate(0f);

        Assert.Equal(["a.update", "c.update", "a.fixed", "c.fixed"], _calls);
        Assert.False(_updates.IsSubscribed(movers[1]));
    }

    [Fact]
    public void A_listener_added_during_a_pass_is_first_called_on_the_next()
    {
        var late = new Mover("late", _calls);
        var spawner = new Mover("spawner", _calls) { OnUpdated = () => _updates.Subscribe(late) };
        _updates.Subscribe(spawner);

        _updates.RunUpdate(0f);
        // Copied, because _calls is cleared before the next pass.
        var firstPass = _calls.ToList();
        _calls.Clear();
        _updates.RunUpdate(0f);

        Assert.Equal(["spawner.update"], firstPass);
        Assert.Equal(["spawner.update", "late.update"], _calls);
    }

    [Fact]
    public void A_listener_removed_during_a_pass_is_not_called_later_in_it()
    {
        var victim = new Mover("victim", _calls);
        // The killer is subscribed first, so the victim is removed before its turn in the same
        // pass. The bystander behind it shows that the removal does not make the pass skip a
        // neighbour.
        var killer = new Mover("killer", _calls) { OnUpdated = () => _updates.Unsubscribe(victim) };
        var bystander = new Mover("bystander", _calls);
        _updates.Subscribe(killer);
        _updates.Subscribe(victim);
        _updates.Subscribe(bystander);

        _updates.RunUpdate(0f);
        _updates.RunUpdate(0f);

        Assert.Equal(["killer.update", "bystander.update", "killer.update", "bystander.update"], _calls);
        Assert.Equal(2, _updates.UpdateCount);
    }

    [Fact]
    public void A_listener_can_unsubscribe_itself_and_come_back_at_the_end()
    {
        var first = new Mover("first", _calls);
        var second = new Mover("second", _calls);
        // Assigned after construction because the action refers to the listener itself. Coming
        // back counts as a new subscription: no second call in this pass, and last place from the
        // next one.
        first.OnUpdated = () =>
        {
            _updates.Unsubscribe(first);
            _updates.Subscribe(first);
        };
        _updates.Subscribe(first);
        _updates.Subscribe(second);

        _updates.RunUpdate(0f);
        // Without this the listener would move itself again during the second pass.
        first.OnUpdated = null;
        _updates.RunUpdate(0f);

        Assert.Equal(["first.update", "second.update", "second.update", "first.update"], _calls);
    }

    [Fact]
    public void Many_listeners_added_during_a_pass_leave_the_removals_of_that_pass_intact()
    {
        var victim = new Mover("victim", _calls);
        var spawned = Enumerable.Range(0, 40).Select(i => new Mover($"spawned{i}", _calls)).ToArray();
        var spawner = new Mover("spawner", _calls);
        // The forty additions come before the removal inside one callback, so the removal has to
        // hold even after the set of listeners has grown.
        spawner.OnUpdated = () =>
        {
            foreach (var mover in spawned)
            {
                _updates.Subscribe(mover);
            }

            _updates.Unsubscribe(victim);
        };
        _updates.Subscribe(spawner);
        _updates.Subscribe(victim);

        _updates.RunUpdate(0f);

        Assert.Equal(["spawner.update"], _calls);
        // The spawner and the 40 spawned movers remain: 1 + 40 = 41. None of the new ones ran in
        // this pass.
        Assert.Equal(41, _updates.UpdateCount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_pass_goes_on()
    {
        // Capturing starts before the pass, so the logged exception can be looked up afterwards.
        using var capture = Log.Capture();
        var broken = new Mover("broken", _calls) { OnUpdated = () => throw new InvalidOperationException("no legs") };
        _updates.Subscribe(broken);
        _updates.Subscribe(new Mover("after", _calls));

        _updates.RunUpdate(0f);

        // The broken listener still appears because Mover records its call before it runs the
        // action that throws.
        Assert.Equal(["broken.update", "after.update"], _calls);
        Assert.True(capture.Contains(LogLevel.Exception, "Mover.OnUpdate threw: no legs"));
    }

    [Fact]
    public void Passes_allocate_nothing_once_warm()
    {
        // Counter is used here because a Mover builds a string and grows a list on each call,
        // which would spoil the measurement.
        var movers = Enumerable.Range(0, 100).Select(i => new Counter()).ToArray();
        foreach (var mover in movers)
        {
            _updates.Subscribe(mover);
        }

        // One removal before the warm-up frame lets any tidying it causes happen outside the
        // measured part.
        _updates.Unsubscribe(movers[50]);
        RunFrame();
        // Counts this thread alone, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            RunFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up frame and 100 measured ones, three calls each: 101 * 3 = 303. This also
        // proves that the passes really ran.
        Assert.Equal(101 * 3, movers[0].Calls);
    }

    private void RunFrame()
    {
        _updates.RunFixedUpdate(1f / 60f);
        _updates.RunUpdate(1f / 60f);
        _updates.RunLateUpdate(1f / 60f);
    }

    private sealed class Body(string name, List<string> calls) : IFixedUpdatable
    {
        public void OnFixedUpdate(float fixedDeltaTime) => calls.Add($"{name}.fixed");
    }

    private sealed class Camera(string name, List<string> calls) : IUpdatable, ILateUpdatable
    {
        public void OnUpdate(float deltaTime) => calls.Add($"{name}.update");

        public void OnLateUpdate(float deltaTime) => calls.Add($"{name}.late");
    }

    private sealed class Mover(string name, List<string> calls) : IUpdatable, IFixedUpdatable
    {
        /// <summary>
        /// Runs at the end of each update call but not in the fixed pass; null means the mover just
        /// records.
        /// </summary>
        public Action? OnUpdated { get; set; }

        public void OnUpdate(float deltaTime)
        {
            calls.Add($"{name}.update");
            OnUpdated?.Invoke();
        }

        public void OnFixedUpdate(float fixedDeltaTime) => calls.Add($"{name}.fixed");
    }

    private sealed class Counter : IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public int Calls { get; private set; }

        public void OnUpdate(float deltaTime) => Calls++;

        public void OnFixedUpdate(float fixedDeltaTime) => Calls++;

        public void OnLateUpdate(float deltaTime) => Calls++;
    }
}
