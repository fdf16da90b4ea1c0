using Tumblers.Level;

namespace Tumblers.UI;

/// <summary>Opens the solo map over the menu and hides the top panel under it.</summary>
public sealed class SelectLevelBtn : baseBtnClickHelper
{
    public SelectMapPanel? selectMapPanel;
    public TopPanel? topPanel;

    protected override void _on_click()
    {
        selectMapPanel?.GameObject.SetActive(true);
        topPanel?.GameObject.SetActive(false);
    }
}
