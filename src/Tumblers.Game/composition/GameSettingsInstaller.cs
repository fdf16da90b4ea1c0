using Tumblers.Ad;
using Tumblers.BattlePass;
using Tumblers.Character;
using Tumblers.DailyQuests;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.UI;

namespace Tumblers;

/// <summary>
/// The authored configuration records, each bound into the container under its own type so services
/// and scene objects can have it injected. The records themselves are content (see content/).
/// </summary>
public sealed class GameSettingsInstaller
{
    public ProjectInstaller.Settings Main = new();

    public SpriteSetting SpriteSetting = new();

    public BattlePassConfig BattlePassConfig = new();

    public LevelConfig LevelConfig = new();

    public CharacterMovement.Settings CharacterMovementSettings = new();

    public SoundsManager.Settings SoundsManagerSettings = new();

    public SkinsConfig SkinsConfig = new();

    public ProductConfig ProductConfig = new();

    public AdConfig AdConfig = new();

    public DailyQuestsConfig DailyQuestsConfig = new();

    public WindowManager.Settings WindowsSettings = new();

    public void InstallBindings(DiContainer container)
    {
        container.BindInstance(Main);
        container.BindInstance(SpriteSetting);
        container.BindInstance(BattlePassConfig);
        container.BindInstance(LevelConfig);
        container.BindInstance(CharacterMovementSettings);
        container.BindInstance(SoundsManagerSettings);
        container.BindInstance(SkinsConfig);
        container.BindInstance(ProductConfig);
        container.BindInstance(AdConfig);
        container.BindInstance(DailyQuestsConfig);
        container.BindInstance(WindowsSettings);
    }
}
