using System.Globalization;
using Tumblers.Economy;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.UI;

/// <summary>
/// The purchase confirmation inside the skins window: the skin's soft-money price and either a buy
/// button or, when the wallet is short, only the need-more-money line. The shop service does the buying.
/// </summary>
public sealed class ConfirmSkinPanel : Component
{
    public const string NeedMoreMoneyLoc = "Window.Confirmation.NeedMoreMoney";
    public const string BuyLoc = "Window.Confirmation.Buy";
    public const string ConfirmPurchaseLoc = "Window.Confirmation.ConfirmPurchase";

    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Panel = "ConfirmSkinPanel";
        public const string Buy = "BtnConfirmBuy";
        public const string Cancel = "BtnConfirmCancel";
        public const string ToShop = "BtnConfirmToShop";
        public const string Veil = "Veil";
        public const string Desc = "Desc";
        public const string Count = "Price/Count";
    }

    [Inject] private SpriteSetting _spriteSetting = null!;
    [Inject] private ShopManager _shopManager = null!;
    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private EconomyManager _economyManager = null!;

    public List<Button> CancelButtons = [];
    public Button? BuyButton;

    /// <summary>Shown instead of the buy button when the wallet is short: takes the player to the coin offers.</summary>
    public Button? ShopButton;
    public Text? BuyButtonText;
    public Text? DescText;
    public Image? Icon;
    public Text? CountText;

    private string _skinId = string.Empty;

    /// <summary>The sprite the price shows (the soft-money icon's id in the sprite table), once a skin was offered.</summary>
    public string? IconSprite { get; private set; }

    protected override void Awake()
    {
        foreach (var cancel in CancelButtons)
        {
            cancel.OnClick.AddListener(OnCancel);
        }

        BuyButton?.OnClick.AddListener(() => OnBuySkin(_skinId));
        ShopButton?.OnClick.AddListener(OnOpenShop);
    }

    /// <summary>Offers skin <paramref name="idSkin"/> for <paramref name="typePayment"/>; only soft money is sold.</summary>
    public void Open(string idSkin, TypePayment typePayment)
    {
        if (_skinsManager.IsSkinOpen(idSkin))
        {
            return;
        }

        if (typePayment == TypePayment.SoftMoney && _shopManager.IsSkinForBuy(idSkin))
        {
            OpenSkinForBuy(idSkin);
        }
    }

    public void OpenSkinForBuy(string idSkin)
    {
        if (_skinsManager.GetSkinData(idSkin) is not { } skin)
        {
            return;
        }

        IconSprite = _spriteSetting.GetSoftSprite(SpriteSetting.MainSoftId);
        var price = _shopManager.GetPriceSkin(idSkin).GetSoftPrize(skin.RaritySkin);
        if (CountText is not null)
        {
            CountText.Value = price.ToString(CultureInfo.InvariantCulture);
        }

        _skinId = idSkin;
        var affordable = _economyManager.SoftMoney >= price;
        BuyButton?.GameObject.SetActive(affordable);
        ShopButton?.GameObject.SetActive(!affordable);
        if (DescText is not null)
        {
            DescText.Value = LocalizationWrapper.GetLoc(affordable ? ConfirmPurchaseLoc : NeedMoreMoneyLoc);
        }

        if (affordable && BuyButtonText is not null)
        {
            BuyButtonText.Value = LocalizationWrapper.GetLoc(BuyLoc);
        }

        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    public void OnBuySkin(string skinId)
    {
        _shopManager.BuySkin(skinId);
        _eventManager.Send(new Game_PlaySound("purchase"));
    }

    public void OnOpenShop() => _eventManager.Send(new ChangeWindow(MainSceneWindows.Shop, param: 1));

    public void OnCancel()
    {
        Close();
        _eventManager.Send(new Game_PlaySound("btn_close"));
    }
}
