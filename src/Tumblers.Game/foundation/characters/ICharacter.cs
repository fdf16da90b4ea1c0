using System.Numerics;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character;

/// <summary>A character of the session, player or bot. Main thread only.</summary>
public interface ICharacter
{
    /// <summary>The character's root object: compared with colliders, searched for its other components, parent of its sounds.</summary>
    GameObject gameObject { get; }

    /// <summary>The character's body; null until the character has first become active.</summary>
    Rigidbody? Rigidbody { get; }

    /// <summary>Teleports the character so its feet stand at <paramref name="position"/> (world metres) and stops its body.</summary>
    void SetPosition(Vector3 position);

    /// <summary>Shows or hides the whole character: a hidden one neither moves, collides nor is drawn.</summary>
    void SetActive(bool isActive);

    /// <summary>Turns the character so its forward axis points along <paramref name="direction"/>.</summary>
    void SetDirection(Vector3 direction);
}
