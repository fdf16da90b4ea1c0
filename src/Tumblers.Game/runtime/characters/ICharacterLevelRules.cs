namespace Tumblers.Character;

/// <summary>
/// What the roster and the movement need to know of the level being played; the level catalogue
/// (<c>LevelManager</c>) provides it. Main thread only.
/// </summary>
public interface ICharacterLevelRules
{
    /// <summary>
    /// How many characters go on from the current level in the current game mode (its
    /// <c>CharactersPassing</c>); 0 when no level is current.
    /// </summary>
    int CurrentCharactersPassing { get; }

    /// <summary>
    /// The knock-out lengths in seconds of the current level's characters settings, after a hard contact or
    /// stun and after a contact while tipped over; false (and the values untouched) when no level is current.
    /// </summary>
    bool TryGetCurrentKnockouts(out float knockoutDuration, out float fallKnockoutDuration);
}
