namespace Tumblers.Character.Bots;

/// <summary>What the bots need to know of the level being played; the level catalogue provides it. Main thread only.</summary>
public interface IBotLevelRules
{
    /// <summary>The current level's <c>CharactersSettings.CarefulBots</c>; false when no level is current.</summary>
    bool CurrentCarefulBots { get; }
}
