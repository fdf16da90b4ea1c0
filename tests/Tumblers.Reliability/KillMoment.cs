namespace Tumblers.Reliability;

/// <summary>When a cycle of the <see cref="KillTest"/> kills the game.</summary>
public enum KillMoment
{
    /// <summary>At a seeded random instant of the run.</summary>
    RandomInstant,

    /// <summary>After a seeded random time, the moment the store's temporary file next appears: inside a write.</summary>
    InsideWrite,
}
