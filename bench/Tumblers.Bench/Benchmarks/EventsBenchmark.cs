/*
 * Subscribes ten listeners to one event type and times sends through that same bus, then times
 * adding and removing an eleventh handler. The ten stay subscribed throughout.
 */
using Tumblers.Event;
using Tumblers.Platform.Logging;

namespace Tumblers.Bench.Benchmarks;

/// <summary>Sends on the event bus with ten handlers, the size of a busy event such as a level start.</summary>
internal sealed class EventsBenchmark : IBenchmark
{
    public string Name => "events";

    public string Description => "event bus: a send to ten handlers, with and without a fresh event object";

    public void Run(BenchContext context)
    {
        var bus = new EventManager();
        var listeners = new Listener[10];
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i] = new Listener();
            bus.Subscribe<FinishLevel>(listeners[i].OnFinish);
        }

        // Built once outside the timed work, so the first two figures leave out the cost of
        // creating an event.
        var finish = new FinishLevel(true);
        context.Measure("send-10", 10_000, () => bus.Send(finish));
        context.MeasureAllocations("send-10-alloc", 10_000, () => bus.Send(finish));
        context.Measure("send-new-10", 10_000, () => bus.Send<FinishLevel>());
        context.Measure("send-unheard", 10_000, () => bus.Send(new LevelReady()));
        using var quiet = Log.Capture();
        context.Measure("subscribe-unsubscribe", 1_000, () =>
        {
            var extra = new Listener();
            bus.Subscribe<FinishLevel>(extra.OnFinish);
            // This method group makes a second delegate; it equals the subscribed one because
            // target and method match, so handlers don't pile up between runs.
            bus.Unsubscribe<FinishLevel>(extra.OnFinish);
        });
    }

    private sealed class Listener
    {
        public int Count;

        public void OnFinish(FinishLevel finish)
        {
            if (finish.IsWin)
            {
                Count++;
            }
        }
    }
}
