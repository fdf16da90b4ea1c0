using Tumblers.Character;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level;

/// <summary>
/// The sandbox's goal (a trigger collider on the same object over the goal pad): every character that enters
/// it is handed to <see cref="Level"/>, which stops the bots there.
/// </summary>
public sealed class SandboxGoal : Component, ITriggerEnterHandler
{
    /// <summary>The level told of arrivals; nothing is told while it is null.</summary>
    public SandboxLevel? Level;

    public void OnTriggerEnter(Collider other)
    {
        if (Level is not null && other.GameObject.GetComponentInParent<ICharacter>() is { } character)
        {
            Level.ReachGoal(character);
        }
    }
}
