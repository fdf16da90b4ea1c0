using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Setting;

namespace Tumblers.UI;

/// <summary>Shows the frame-rate window <see cref="Counter"/> each time its window shows, exactly when the settings ask for it.</summary>
public sealed class FpsCounterSwitch : Component
{
    [Inject] private SettingManager _settingManager = null!;

    public GameObject? Counter;

    protected override void OnEnable() => Counter?.SetActive(_settingManager.IsFpsCounterOn);
}
