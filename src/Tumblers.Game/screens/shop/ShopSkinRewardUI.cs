using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.Shop;

/// <summary>
/// The card of one timed skin reward slot: the skin on offer and an advert badge while it can be won, its
/// cooldown timer while not, or the coming-soon face when the slot has nothing to offer.
/// </summary>
public sealed class ShopSkinRewardUI : Component
{
    public GameObject? SoonObject;
    public GameObject? NormalObject;
    public GameObject? TimerObject;
    public Text? Timer;
    public GameObject? AdObject;
    public Text? Header;

    /// <summary>The skin's picture on the card (the menu character's look of it).</summary>
    public Image? SkinController;

    /// <summary>Paints the card's picture for a skin (the authored look of the catalogue).</summary>
    public Action<Image, string>? PaintSkin;

    private Button? _button;

    /// <summary>The skin the card offers; empty in the coming-soon state.</summary>
    public string SkinId { get; private set; } = string.Empty;

    public Button? Button => _button ??= GameObject.GetComponent<Button>();

    /// <summary>Shows slot skin <paramref name="idSkin"/>; <paramref name="isBuyReady"/> says whether it can be won now.</summary>
    public void Setting(string idSkin, string header, bool isBuyReady, Action onButton)
    {
        GameObject.SetActive(true);
        SoonObject?.SetActive(false);
        NormalObject?.SetActive(true);
        if (Header is not null)
        {
            Header.Value = header;
        }

        SkinId = idSkin;
        if (SkinController is not null)
        {
            PaintSkin?.Invoke(SkinController, idSkin);
        }

        if (Button is { } button)
        {
            button.Interactable = true;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(onButton);
        }

        AdObject?.SetActive(isBuyReady);
        TimerObject?.SetActive(!isBuyReady);
    }

    /// <summary>The coming-soon state: nothing to win, nothing to press.</summary>
    public void Setting()
    {
        GameObject.SetActive(true);
        SoonObject?.SetActive(true);
        NormalObject?.SetActive(false);
        SkinId = string.Empty;
        if (Button is { } button)
        {
            button.Interactable = false;
            button.OnClick.RemoveAllListeners();
        }
    }

    public void SetTimer(TimeSpan time)
    {
        if (Timer is not null)
        {
            Timer.Value = Tumblers.UI.Shop.ShopTime.Format(time);
        }
    }

    public void SetActive(bool isActive) => GameObject.SetActive(isActive);
}
