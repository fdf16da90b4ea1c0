/*
 * Gathers the game's authored records, most built by the catalogue classes and a few written
 * inline, into one GameSettingsInstaller. TumblersGame calls it when its caller passes no
 * settings, then registers scenes from the level record and later binds each record into the
 * project-wide container.
 */
using Tumblers.Ad;
using Tumblers.UI;

namespace Tumblers.Content;

/// <summary>The authored configuration the game runs with.</summary>
public static class GameSettings
{
    /// <summary>
    /// Runs before any container exists, so nothing here can be injected. A record left out is
    /// still bound, as the installer's default instance, so the omission raises no error here.
    /// TimeUpdateSoftReward comes to 86400, one day in seconds. MainMenu has no entry in
    /// WindowsNames.
    /// </summary>
    public static GameSettingsInstaller Create() => new()
    {
        Main = new ProjectInstaller.Settings
        {
            SelectMapUnitTemplate = MapPanelBuilder.UnitTemplate(),
            BPRewardPopupTemplate = BattlePassWindowBuilder.RewardPopupTemplate(),
        },
        SpriteSetting = ShopOffers.Sprites(),
        BattlePassConfig = BattlePassSeasons.Create(),
        LevelConfig = LevelCatalogue.Create(),
        CharacterMovementSettings = CharacterAnimations.Movement(),
        SoundsManagerSettings = SoundSettings.Create(),
        SkinsConfig = SkinCatalogue.Create(),
        ProductConfig = ShopOffers.Create(),
        AdConfig = new AdConfig
        {
            CountSoftRewardAd = 500,
            TimeUpdateSoftReward = 24 * 60 * 60,
            Cooldown = 30,
        },
        DailyQuestsConfig = DailyQuestPool.Create(),
        WindowsSettings = new WindowManager.Settings
        {
            MainWindow = MainSceneWindows.MainMenu,
            WindowsNames =
            [
                new WindowsTypeLables { Type = MainSceneWindows.Shop, Name = "Window.Header.Shop" },
                new WindowsTypeLables { Type = MainSceneWindows.Skins, Name = "Window.Header.Skins" },
                new WindowsTypeLables { Type = MainSceneWindows.BattlePass, Name = "Window.Header.BattlePass" },
                new WindowsTypeLables { Type = MainSceneWindows.Settings, Name = "Window.Header.Settings" },
                new WindowsTypeLables { Type = MainSceneWindows.None, Name = "Window.Header.ComingSoon" },
            ],
        },
    };
}
