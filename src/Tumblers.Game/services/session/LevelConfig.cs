namespace Tumblers.Level;

/// <summary>
/// The level catalogue (authored; see content/levels): every level, which may come at which position of a
/// series and with which quota, the quotas of single levels, and what a session pays.
/// </summary>
public sealed class LevelConfig
{
    public List<CommonLevelInfo> CommonLevelInfos = [];

    /// <summary>The levels allowed at each position of a series; a level may have an entry per position.</summary>
    public List<SeriesLevelInfo> LevelSeriesInfos = [];

    /// <summary>The quota of each level played alone.</summary>
    public List<SpecificLevelInfo> LevelSoloInfos = [];

    public int CountLevelInSession;

    /// <summary>Term shown when the player qualifies.</summary>
    public string WinMsg = "Qualified!";

    /// <summary>Term shown when the player is eliminated.</summary>
    public string LoseMsg = "Eliminated!";

    /// <summary>Characters in a series level.</summary>
    public int MaxCountChar;

    /// <summary>The payment of a passed level by the player's place; the first matching entry pays.</summary>
    public List<LevelReward> LevelRewards = [];

    /// <summary>Result backgrounds: first place, second place, any other place; the last is the fallback.</summary>
    public List<string?> IconBackPlaces = [];

    /// <summary>Background of the level the session was lost in.</summary>
    public string? LoseBack;

    /// <summary>Icon of the level the session was lost in.</summary>
    public string? LoseIcon;

    /// <summary>The doubling advert pays this many times the soft money the levels paid, in all.</summary>
    public int ModifierReward;

    /// <summary>Soft money paid at a session's end when no bonus skin can progress.</summary>
    public int CountAddicationSoft;

    /// <summary>Restarts allowed per level.</summary>
    public int CountRestartLevel = 2;
}
