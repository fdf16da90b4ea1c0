using System.Numerics;

namespace Tumblers.Level;

/// <summary>How the characters behave in one level.</summary>
public sealed class CharactersSettings
{
    /// <summary>Bots avoid risky moves.</summary>
    public bool CarefulBots;

    /// <summary>Seconds a character stays knocked out after a hit.</summary>
    public float KnockoutDuration = 0.5f;

    /// <summary>Seconds a character stays knocked out after a fall.</summary>
    public float FallKnockoutDuration = 0.3f;

    /// <summary>The direction the characters face at the start (a unit vector).</summary>
    public Vector3 StartDirection = Vector3.UnitX;
}
