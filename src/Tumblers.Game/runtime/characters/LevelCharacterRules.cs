/*
 * Reads the level manager's current round afresh on each call, so nothing here needs resetting
 * between rounds.
 */
using Tumblers.Level;
using Tumblers.Platform.Core;

namespace Tumblers.Character;

/// <summary>The current round's quota and knock-out lengths, for the roster and the movement.</summary>
public sealed class LevelCharacterRules : ICharacterLevelRules
{
    [Inject] private LevelManager _levelManager = null!;

    /// <summary>
    /// With 0, ExcludeCharacters spares no bots.
    /// </summary>
    public int CurrentCharactersPassing => _levelManager.CurrentRound?.Specific?.CharactersPassing ?? 0;

    public bool TryGetCurrentKnockouts(out float knockoutDuration, out float fallKnockoutDuration)
    {
        // Without settings both lengths become 0 and the result is false.
        var settings = _levelManager.CurrentRound?.Info?.CharactersSettings;
        knockoutDuration = settings?.KnockoutDuration ?? 0f;
        fallKnockoutDuration = settings?.FallKnockoutDuration ?? 0f;
        return settings is not null;
    }
}
