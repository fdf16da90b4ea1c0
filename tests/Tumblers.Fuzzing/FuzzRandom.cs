namespace Tumblers.Fuzzing;

/// <summary>
/// SplitMix64: a tiny generator whose sequence depends only on its seed, so a case made on one machine and
/// runtime is the same case on every other (System.Random promises no such thing across versions).
/// </summary>
public sealed class FuzzRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>The seed of case <paramref name="caseIndex"/> of <paramref name="target"/> in a run seeded with <paramref name="runSeed"/>.</summary>
    public static ulong CaseSeed(int runSeed, string target, long caseIndex)
    {
        // FNV-1a of the name: string.GetHashCode changes from process to process.
        var hash = 14695981039346656037UL;
        foreach (var c in target)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return Mix(Mix((ulong)(uint)runSeed ^ hash) ^ (ulong)caseIndex);
    }

    public ulong NextUInt64()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>An integer in [0, <paramref name="maxExclusive"/>).</summary>
    public int Next(int maxExclusive) =>
        maxExclusive <= 1 ? 0 : (int)(NextUInt64() % (ulong)maxExclusive);

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>).</summary>
    public int Next(int min, int maxExclusive) => min + Next(maxExclusive - min);

    /// <summary>True with probability 1 / <paramref name="n"/>.</summary>
    public bool OneIn(int n) => Next(n) == 0;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    /// <summary>A length that is usually small and now and then large, up to <paramref name="max"/>.</summary>
    public int Length(int max)
    {
        var bound = Next(4) switch
        {
            0 => 4,
            1 => 32,
            2 => 512,
            _ => max,
        };
        return Next(1, Math.Min(bound, max) + 1);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
