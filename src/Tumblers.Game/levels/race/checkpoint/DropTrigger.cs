using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level.Checkpoint;

/// <summary>
/// The drop volume under a race course (a trigger collider on the same object): a character that falls into
/// it is announced with <see cref="CharacterDropEvent"/>, a cannon's fruit with <see cref="FruitDropEvent"/>.
/// </summary>
public sealed class DropTrigger : Component, ITriggerEnterHandler
{
    [Inject] private EventManager _eventManager = null!;

    public void OnTriggerEnter(Collider other)
    {
        var entering = other.GameObject;
        if (entering.TryGetComponent<ICharacter>(out var character))
        {
            _eventManager.Send(new CharacterDropEvent(character));
        }

        if (entering.TryGetComponent<CannonFruit>(out var fruit))
        {
            _eventManager.Send(new FruitDropEvent(fruit));
        }
    }
}
