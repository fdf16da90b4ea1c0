using Tumblers.Ad;
using Tumblers.BattlePass;
using Tumblers.Platform.Core;

namespace Tumblers;

/// <summary>
/// The authored configuration records, each bound into the container under its own type so services
/// and scene objects can have it injected. The records themselves are content (see content/).
/// </summary>
public sealed class GameSettingsInstaller
{
    public ProjectInstaller.Settings Main = new();

    public BattlePassConfig BattlePassConfig = new();

    public SoundsManager.Settings SoundsManagerSettings = new();

    public AdConfig AdConfig = new();

    public void InstallBindings(DiContainer container)
    {
        container.BindInstance(Main);
        container.BindInstance(BattlePassConfig);
        container.BindInstance(SoundsManagerSettings);
        container.BindInstance(AdConfig);
    }
}
