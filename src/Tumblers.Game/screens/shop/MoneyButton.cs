using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI.Shop;

/// <summary>A soft-money offer's card in the shop: its icon, how many coins it gives, what it costs, and its button.</summary>
public sealed class MoneyButton : Component
{
    public Image? Icon;
    public Text? CountText;
    public Text? CostText;

    private Button? _button;

    /// <summary>The sprite id the card shows, as the sprite table names it.</summary>
    public string? IconSprite { get; private set; }

    public Button? Button => _button ??= GameObject.GetComponent<Button>();

    /// <summary>Fills the card and takes every action off its button.</summary>
    public void Setting(string? icon, string count, string cost)
    {
        IconSprite = icon;
        if (CountText is not null)
        {
            CountText.Value = count;
        }

        if (CostText is not null)
        {
            CostText.Value = cost;
        }

        Button?.OnClick.RemoveAllListeners();
    }

    /// <summary>Makes <paramref name="action"/> the button's one action.</summary>
    public void SettingButtonClick(Action action)
    {
        Button?.OnClick.RemoveAllListeners();
        Button?.OnClick.AddListener(action);
    }
}
