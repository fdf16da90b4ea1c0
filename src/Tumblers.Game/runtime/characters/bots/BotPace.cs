using Tumblers.Platform.Scenes;

namespace Tumblers.Character.Bots;

/// <summary>
/// How fast a bot runs compared with the player's full stick. A crowd that all runs at the top speed
/// arrives as one block and leaves a player nothing to win by running well; bots of a few paces spread
/// out along a course as real players would.
/// </summary>
public sealed class BotPace : Component
{
    /// <summary>The share of the authored top speed this bot runs at, in (0, 1].</summary>
    public float SpeedFactor = 1f;

    protected override void Start()
    {
        // The movement takes its authored tuning when it wakes; the pace scales the result once.
        if (GameObject.GetComponent<CharacterMovement>() is { } movement)
        {
            movement.maxSpeed *= Math.Clamp(SpeedFactor, 0.05f, 1f);
        }
    }
}
