using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character.Bots;

/// <summary>A jump volume on a course (a trigger collider on the same object): a bot that enters it jumps.</summary>
public sealed class BotJumpCollider : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.TryGetComponent<BotController>(out var bot))
        {
            bot.Jump();
        }
    }
}
