using Tumblers.Level;
using Tumblers.Platform.Core;

namespace Tumblers.Character;

/// <summary>The current level's quota and knock-out lengths, read from the level catalogue for the roster and the movement.</summary>
public sealed class LevelCharacterRules : ICharacterLevelRules
{
    [Inject] private LevelManager _levelManager = null!;

    public int CurrentCharactersPassing => _levelManager.GetCurSpecificLevelInfo()?.CharactersPassing ?? 0;

    public bool TryGetCurrentKnockouts(out float knockoutDuration, out float fallKnockoutDuration)
    {
        var settings = _levelManager.GetCurLevelInfo()?.CharactersSettings;
        knockoutDuration = settings?.KnockoutDuration ?? 0f;
        fallKnockoutDuration = settings?.FallKnockoutDuration ?? 0f;
        return settings is not null;
    }
}
