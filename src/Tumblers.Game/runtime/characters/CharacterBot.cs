/*
 * Enrols as a bot, which a full roster hides and leaves out.
 */
namespace Tumblers.Character;

/// <summary>A bot's character.</summary>
public sealed class CharacterBot : BaseCharacter
{
    private protected override void Enrol(CharactersManager roster) => roster.RegistrationBot(this);
}
