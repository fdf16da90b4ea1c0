using Tumblers.Character;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level;

/// <summary>
/// The finish volume of a race (a trigger collider on the same object): every character collider tagged
/// "Player" that enters it is handed to the race's controller. It ignores everything until
/// <see cref="Setting"/> gives it one.
/// </summary>
public sealed class FinishLine : Component, ITriggerEnterHandler
{
    public const string CharacterTag = "Player";

    private RaceLevelController? _levelController;

    /// <summary>Hands the race's controller to the finish line.</summary>
    public void Setting(RaceLevelController levelController) => _levelController = levelController;

    public void OnTriggerEnter(Collider other)
    {
        if (_levelController is null || other.GameObject.Tag != CharacterTag)
        {
            return;
        }

        if (other.GameObject.GetComponentInParent<ICharacter>() is { } character)
        {
            _levelController.TryFinishPlayer(character);
        }
    }
}
