using Tumblers.Game;

namespace Tumblers.Level;

/// <summary>
/// One level as the session plays it: the level, its catalogue records, where it stands in the session
/// and the game mode. The session makes a new one for every level it takes and keeps it through restarts,
/// so whatever was handed a round reads the same records until the next level.
/// </summary>
/// <param name="LevelId">The level's id.</param>
/// <param name="Info">The level's catalogue row; null for an id the catalogue does not hold.</param>
/// <param name="Specific">The level's quota and size in this mode and position; null when it has none.</param>
/// <param name="Index">The 0-based position in the session (the levels passed before it).</param>
/// <param name="Count">The levels in the session: the series length, or 1 for a level from the map.</param>
/// <param name="Mode">What the session plays.</param>
public sealed record Round(string LevelId, CommonLevelInfo? Info, SpecificLevelInfo? Specific, int Index, int Count, GameManager.GameMode Mode)
{
    /// <summary>The session's last level: winning it wins the session, and it cannot be skipped.</summary>
    public bool IsLast => Index + 1 == Count;

    /// <summary>The level's scene; empty when the catalogue does not hold the level.</summary>
    public string SceneName => Info?.ScenePath ?? string.Empty;
}
