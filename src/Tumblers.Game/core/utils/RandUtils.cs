using Tumblers.Platform.Logging;

namespace Tumblers.Utils;

/// <summary>
/// The game's shared random source. Seeding it (the --seed option) makes a whole run reproducible,
/// because every random choice of the game draws from here.
/// </summary>
public static class RandUtils
{
    // One source for the whole game; the lock only guards against tests and benchmarks that
    // touch it from several threads at once (the game itself draws on the main thread).
    private static readonly Lock _lock = new();
    private static Random _random = new();
    private static long _draws;

    /// <summary>How many numbers have been drawn since the last <see cref="Seed"/> (a trace of a run shows where two runs part).</summary>
    public static long Draws => Interlocked.Read(ref _draws);

    /// <summary>Restarts the shared source from <paramref name="seed"/>.</summary>
    public static void Seed(int seed)
    {
        lock (_lock)
        {
            _random = new Random(seed);
            _draws = 0;
        }
    }

    /// <summary>A uniform integer with min ≤ result &lt; max; min when max ≤ min (an error is logged when max &lt; min).</summary>
    public static int Range(int min, int max)
    {
        if (max < min)
        {
            Log.Error("RandUtils: min more max!!!");
            return min;
        }

        if (max == min)
        {
            return min;
        }

        lock (_lock)
        {
            _draws++;
            return _random.Next(min, max);
        }
    }

    /// <summary>A uniform float with min ≤ result &lt; max (min when max ≤ min).</summary>
    public static float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        lock (_lock)
        {
            _draws++;
            return min + (float)_random.NextDouble() * (max - min);
        }
    }

    /// <summary>A uniformly chosen element; null (default) with an error log for a null or empty list.</summary>
    public static T? GetRandomObject<T>(List<T>? values)
    {
        if (values is null || values.Count == 0)
        {
            Log.Error("List is null or empty!!!");
            return default;
        }

        return values.Count == 1 ? values[0] : values[Range(0, values.Count)];
    }
}
