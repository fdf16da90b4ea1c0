namespace Tumblers.Level;

/// <summary>How a passed level's result background is chosen.</summary>
public enum TypeAwards
{
    /// <summary>By the player's place in the level.</summary>
    Place = 0,

    /// <summary>One background whatever the place.</summary>
    WinLose = 1,
}
