namespace Tumblers.Level;

/// <summary>How many characters a level takes and how many of them go on.</summary>
public class SpecificLevelInfo
{
    public string IdLevel = string.Empty;

    /// <summary>How many characters qualify; also the place recorded for an eliminated player.</summary>
    public int CharactersPassing;

    /// <summary>The most characters the level takes.</summary>
    public int MaxChar;
}

/// <summary>A level allowed at one position of a series, with its quota there.</summary>
public sealed class SeriesLevelInfo : SpecificLevelInfo
{
    /// <summary>The 0-based position in a series.</summary>
    public int NumberQueue;
}
