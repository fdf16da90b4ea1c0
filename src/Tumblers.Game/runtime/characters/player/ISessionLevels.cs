namespace Tumblers.Character;

/// <summary>What the player's marker needs to know of the session: the level catalogue provides it.</summary>
public interface ISessionLevels
{
    /// <summary>Whether the current level is the session's last.</summary>
    bool IsLastLevel { get; }
}
