using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level.Checkpoint;

/// <summary>
/// A drop volume below a course: a character that falls in is announced with
/// <see cref="CharacterDropEvent"/> (the checkpoints put it back), a cannon's fruit with
/// <see cref="FruitDropEvent"/> (its cannon takes it back). Put it on an object with a trigger collider.
/// </summary>
public sealed class DropTrigger : Component, ITriggerEnterHandler
{
    [Inject] private EventManager _eventManager = null!;

    public void OnTriggerEnter(Collider other)
    {
        // Only what sits on the entering collider's own object counts: a character's root carries its capsule.
        if (other.GameObject.GetComponent<ICharacter>() is { } character)
        {
            _eventManager.Send(new CharacterDropEvent(character));
        }

        if (other.GameObject.GetComponent<CannonFruit>() is { } fruit)
        {
            _eventManager.Send(new FruitDropEvent(fruit));
        }
    }
}
