using Tumblers.Ad;

namespace Tumblers.Content;

/// <summary>The authored configuration the game runs with.</summary>
public static class GameSettings
{
    public static GameSettingsInstaller Create() => new()
    {
        Main = new ProjectInstaller.Settings(),
        SpriteSetting = ShopOffers.Sprites(),
        BattlePassConfig = BattlePassSeasons.Create(),
        LevelConfig = LevelCatalogue.Create(),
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
    };
}
