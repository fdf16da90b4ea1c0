namespace Tumblers.Tests.Support;

/// <summary>Measures what steady-state work allocates on the calling thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes any of a few runs of <paramref name="work"/> allocates. The runtime itself now and
    /// then allocates on a busy machine (tiering a method up, for one), so a run may show a stray few bytes;
    /// an allocation the work really makes shows in every run.
    /// </summary>
    public static long Fewest(Action work, int attempts = 3)
    {
        var fewest = long.MaxValue;
        for (var attempt = 0; attempt < attempts && fewest > 0; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
