using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character.Bots;

/// <summary>
/// A jump volume on a course (a trigger collider on the same object): a bot that enters it on its feet jumps.
/// </summary>
public sealed class BotJumpCollider : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        // A bot that comes in already in the air keeps its jump: a second press would dive it, and a dive
        // drops it short, into the gap the volume stands before.
        if (other.GameObject.TryGetComponent<BotController>(out var bot) && !bot.characterMovement.IsInJump && !bot.characterMovement.IsDashing)
        {
            bot.Jump();
        }
    }
}
