using Tumblers.Level;

namespace Tumblers.UI;

/// <summary>Closes the solo map and brings the top panel back.</summary>
public sealed class SelectLevelBackBtn : baseBtnClickHelper
{
    public SelectMapPanel? selectMapPanel;
    public TopPanel? topPanel;

    protected override void _on_click()
    {
        selectMapPanel?.GameObject.SetActive(false);
        topPanel?.GameObject.SetActive(true);
    }
}
