namespace Tumblers.UI;

/// <summary>A window button that hides itself while the window it opens is the open one.</summary>
public class SettingOpenWindowBtn : OpenWindowBtn
{
    protected override void OnWindowsChanged(OnWindowChanged data) =>
        GameObject.SetActive(data.Window is null || data.Window.Type != windowType);
}
