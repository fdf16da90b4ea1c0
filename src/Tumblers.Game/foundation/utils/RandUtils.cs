namespace Tumblers.Utils;

/// <summary>
/// The random functions of the game, drawing from the current game's <see cref="GameRandom"/> (seeded by
/// the game's seed, the --seed option). Called where no game is running they throw, rather than draw from
/// a source some other game shares.
/// </summary>
public static class RandUtils
{
    /// <summary>Restarts the current game's source from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => GameRandom.Current.Seed(seed);

    /// <summary>A uniform integer with min ≤ result &lt; max; min when max ≤ min (an error is logged when max &lt; min).</summary>
    public static int Range(int min, int max) => GameRandom.Current.Range(min, max);

    /// <summary>A uniform float with min ≤ result &lt; max (min when max ≤ min).</summary>
    public static float Range(float min, float max) => GameRandom.Current.Range(min, max);

    /// <summary>How many numbers the current game has drawn since its source was last seeded (a trace of a run shows where two runs part).</summary>
    public static long Draws => GameRandom.Current.Draws;

    /// <summary>A uniformly chosen element; null (default) with an error log for a null or empty list.</summary>
    public static T? GetRandomObject<T>(List<T>? values) => GameRandom.Current.GetRandomObject(values);

    /// <summary>An element chosen for looks only (a skin, an idle clip), from a stream that leaves play's draws alone.</summary>
    public static T? GetRandomLook<T>(List<T>? values) => GameRandom.Current.GetRandomLook(values);

    public static float LookRange(float min, float max) => GameRandom.Current.LookRange(min, max);

    public static int LookRange(int min, int max) => GameRandom.Current.LookRange(min, max);
}
