/*
 * Enrols as the player, who displaces a full roster's first entry.
 */
namespace Tumblers.Character;

/// <summary>The player's character.</summary>
public sealed class CharacterPlayer : BaseCharacter
{
    private protected override void Enrol(CharactersManager roster) => roster.RegistrationPlayer(this);
}
