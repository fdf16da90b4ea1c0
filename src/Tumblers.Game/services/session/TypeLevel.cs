namespace Tumblers.Level;

/// <summary>The kind of a level; a series holds at most one level of each kind.</summary>
public enum TypeLevel
{
    None = 0,
    Race = 1,
    Football = 2,
    Hexes = 3,
    RaceFruct = 4,
    Party = 5,
    Crown = 6,
}
