using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>The result window's panel of soft money earned in the session: an icon and a count.</summary>
public sealed class RewardPanel : Component
{
    public Image? Icon;
    public Text? CountText;

    public void UpdateCount(string text)
    {
        if (CountText is not null)
        {
            CountText.Value = text;
        }
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);
}
