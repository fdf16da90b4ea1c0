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

    // Characters fall in all the time; the volume fills in one notice of each kind per fall instead of
    // making a new one. Handlers read it while it is sent, and it is emptied again afterwards.
    private readonly CharacterDropEvent _characterDrop = new();
    private readonly FruitDropEvent _fruitDrop = new();

    public void OnTriggerEnter(Collider other)
    {
        var entering = other.GameObject;
        if (entering.TryGetComponent<ICharacter>(out var character))
        {
            _characterDrop.Character = character;
            try
            {
                _eventManager.Send(_characterDrop);
            }
            finally
            {
                _characterDrop.Character = null;
            }
        }

        if (entering.TryGetComponent<CannonFruit>(out var fruit))
        {
            _fruitDrop.Fruit = fruit;
            try
            {
                _eventManager.Send(_fruitDrop);
            }
            finally
            {
                _fruitDrop.Fruit = null;
            }
        }
    }
}
