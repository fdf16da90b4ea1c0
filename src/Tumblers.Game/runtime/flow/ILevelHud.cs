namespace Tumblers.Level;

/// <summary>
/// What a level controller shows on its level's HUD (the level HUD window implements it): the start
/// countdown, the mode and condition captions, the finish message and the restart offer.
/// </summary>
public interface ILevelHud
{
    /// <summary>Runs the start countdown and calls <paramref name="callback"/> at its end.</summary>
    void ShowStartMsg(Action callback);

    /// <summary>Sets the mode caption's term.</summary>
    void SettingLocation(string nameLocation);

    /// <summary>Sets the condition caption's text.</summary>
    void UpdateСondition(string str);

    /// <summary>Shows the finish message of term <paramref name="msg"/>.</summary>
    void FinishMsg(string msg);

    /// <summary>Celebrates the player going through: a burst of confetti over the level.</summary>
    void Celebrate()
    {
    }

    /// <summary>Opens the restart offer; <paramref name="fihishCallback"/> runs when the player declines it.</summary>
    void ShowResurrection(Action fihishCallback);
}
