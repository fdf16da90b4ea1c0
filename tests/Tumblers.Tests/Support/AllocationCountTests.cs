namespace Tumblers.Tests.Support;

public class AllocationCountTests
{
    // The allocation tests run beside classes that allocate a great deal; what those start in the
    // collector must not show in the count of a thread that allocates nothing.
    [Fact]
    public void Work_that_allocates_nothing_counts_no_bytes_while_other_threads_allocate_and_collect()
    {
        using var stop = new CancellationTokenSource();
        var churners = new List<Thread>();
        for (var i = 0; i < 6; i++)
        {
            var churner = new Thread(() =>
            {
                var kept = new List<byte[]>();
                while (!stop.IsCancellationRequested)
                {
                    kept.Add(new byte[1000]);
                    if (kept.Count > 2000)
                    {
                        kept.Clear();
                    }
                }
            })
            {
                IsBackground = true,
            };
            churner.Start();
            churners.Add(churner);
        }

        var reused = new List<int>(1000);
        var counted = new List<long>();
        for (var round = 0; round < 200; round++)
        {
            // A small allocation before each round leaves the thread's buffer part used, as a warm-up does.
            var warm = new int[(round % 7) + 1];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200_000; i++)
            {
                reused.Add(i + warm.Length);
                if (reused.Count == reused.Capacity)
                {
                    reused.Clear();
                }
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                counted.Add(bytes);
            }
        }

        stop.Cancel();
        churners.ForEach(churner => churner.Join());
        Assert.Empty(counted);
    }
}
