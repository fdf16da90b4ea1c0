namespace Tumblers.UI;

/// <summary>The windows of the main scene, as the window service and its buttons name them.</summary>
public enum MainSceneWindows
{
    None = 0,
    MainMenu = 1,
    Shop = 2,
    Skins = 3,
    BattlePass = 4,
    Settings = 5,
    ConfirmationSkin = 6,
    Previous = 7,
}
