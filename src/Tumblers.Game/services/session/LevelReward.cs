namespace Tumblers.Level;

/// <summary>What a passed level pays for a range of places.</summary>
public sealed class LevelReward
{
    /// <summary>The places (0 is first) this entry pays for, both ends included.</summary>
    public IntRange RangeLevel;

    public int BaseSoftReward;

    /// <summary>A random extra of soft money, X included and Y excluded.</summary>
    public IntRange RangeExtraSoftReward;

    /// <summary>Battle-pass experience paid with the soft money.</summary>
    public int BPExp;
}
