using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;

namespace Tumblers.Utils;

/// <summary>
/// The random source of one game: every random choice of the game draws from it, so a game seeded the
/// same way makes the same choices. <see cref="RandUtils"/> reaches the current game's source. Main thread
/// of its game only.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    // Looks (which skin a bot wears, a display character's idle clip) draw from a stream of their own,
    // seeded with the game's, so dressing a crowd never changes how a seeded round plays.
    private Random _looks;

    /// <summary>How many numbers have been drawn since the source was made or last seeded.</summary>
    public long Draws { get; private set; }

    /// <param name="seed">Where the draws start; null for a source seeded from the system.</param>
    public GameRandom(int? seed = null)
    {
        _random = seed is { } value ? new Random(value) : new Random();
        _looks = seed is { } same ? new Random(LooksSeed(same)) : new Random();
    }

    /// <summary>
    /// The source of the game whose engine is current here; an engine that was given none (a test's bare
    /// engine) gets its own, seeded from the system, on first use.
    /// </summary>
    /// <exception cref="InvalidOperationException">No game's engine is current here.</exception>
    public static GameRandom Current
    {
        get
        {
            var slots = EngineScope.Require("The game's random source").Slots;
            var random = slots.Get<GameRandom>();
            if (random is null)
            {
                random = new GameRandom();
                slots.Set(random);
            }

            return random;
        }
    }

    /// <summary>Restarts the draws from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        _random = new Random(seed);
        _looks = new Random(LooksSeed(seed));
        Draws = 0;
    }

    /// <summary>A uniformly chosen element from the looks' stream (not counted in <see cref="Draws"/>); default for a null or empty list.</summary>
    public T? GetRandomLook<T>(List<T>? values) =>
        values is null || values.Count == 0 ? default : values[_looks.Next(0, values.Count)];

    /// <summary>A uniform float with min ≤ result &lt; max from the looks' stream.</summary>
    public float LookRange(float min, float max) => max <= min ? min : min + ((float)_looks.NextDouble() * (max - min));

    /// <summary>A uniform integer with min ≤ result &lt; max from the looks' stream (min when max ≤ min).</summary>
    public int LookRange(int min, int max) => max <= min ? min : _looks.Next(min, max);

    private static int LooksSeed(int seed) => unchecked((seed * 486187739) + 0x2545F491);

    /// <summary>A uniform integer with min ≤ result &lt; max; min when max ≤ min (an error is logged when max &lt; min).</summary>
    public int Range(int min, int max)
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

        Draws++;
        return _random.Next(min, max);
    }

    /// <summary>A uniform float with min ≤ result &lt; max (min when max ≤ min).</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        Draws++;
        return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>A uniformly chosen element; null (default) with an error log for a null or empty list.</summary>
    public T? GetRandomObject<T>(List<T>? values)
    {
        if (values is null || values.Count == 0)
        {
            Log.Error("List is null or empty!!!");
            return default;
        }

        return values.Count == 1 ? values[0] : values[Range(0, values.Count)];
    }
}
