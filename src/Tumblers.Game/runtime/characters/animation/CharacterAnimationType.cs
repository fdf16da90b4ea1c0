namespace GameWorld.Characters;

/// <summary>
/// The identity of an animation role (idle, run, jump, ...). Requests and clips are matched by this
/// object's reference, never by its name; the name only labels logs.
/// </summary>
public sealed class CharacterAnimationType
{
    public CharacterAnimationType(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The role's name, as the error for a missing clip prints it.</summary>
    public string Name { get; }

    public override string ToString() => Name;
}
