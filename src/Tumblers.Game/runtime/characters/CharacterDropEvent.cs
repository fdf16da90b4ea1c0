using Tumblers.Character;

namespace Tumblers.Event;

/// <summary>A character fell into a drop volume.</summary>
public sealed class CharacterDropEvent : IEventSignal
{
    public ICharacter? Character;

    public CharacterDropEvent()
    {
    }

    public CharacterDropEvent(ICharacter character) => Character = character;
}
