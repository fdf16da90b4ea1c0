using Tumblers.Character;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level.Checkpoint;

/// <summary>
/// A checkpoint volume (a trigger collider on the same object): a character whose own collider enters it
/// has passed it. It ignores everything until its <see cref="CheckpointController"/> has bound it.
/// </summary>
public sealed class Checkpoint : Component, ITriggerEnterHandler
{
    private CheckpointController? _checkpointController;
    private bool _isInit;

    /// <summary>Whether a controller has bound this checkpoint.</summary>
    public bool IsInit => _isInit;

    /// <summary>Binds the checkpoint to <paramref name="controller"/>; from now on passes are reported to it.</summary>
    public void Init(CheckpointController controller)
    {
        _checkpointController = controller;
        _isInit = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_isInit && other.GameObject.TryGetComponent<ICharacter>(out var character))
        {
            _checkpointController!.BestandenCheckpoint(character, this);
        }
    }
}
