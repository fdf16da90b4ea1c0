namespace Tumblers.Showcase;

/// <summary>A screen a developer can ask for at launch, shown over a made-up session without playing it.</summary>
public enum ShowcaseScreen
{
    /// <summary>The level roulette of a series that has just started.</summary>
    Roulette,

    /// <summary>The result window of a won series.</summary>
    ResultWin,

    /// <summary>The result window of a series lost in its last level.</summary>
    ResultLose,

    /// <summary>The session-win screen of the level-finish scene, which then hands over to the result window.</summary>
    SessionWin,

    /// <summary>The solo map of the main menu, opened as its map button opens it.</summary>
    Map,

    /// <summary>The skins window's purchase confirmation for the commonest skin for sale, with the wallet as it stands.</summary>
    SkinPurchase,
}
