namespace Tumblers.Content;

/// <summary>The authored configuration the game runs with.</summary>
public static class GameSettings
{
    public static GameSettingsInstaller Create() => new()
    {
        Main = new ProjectInstaller.Settings(),
        BattlePassConfig = BattlePassSeasons.Create(),
    };
}
