using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The VIP offer's details: what membership costs and gives, and the button that takes it. Closing it, by
/// any means, brings the VIP pop-up back in its new state.
/// </summary>
public sealed class VipDetailsPopup : Component
{
    public const string PriceTerm = "Vip.DetailsPrise";
    public const string RulesTerm = "Vip.Rules";

    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Popup = "VipDetailsPopup";
        public const string Buy = "BtnVipBuy";
        public const string Close = "BtnVipDetailsClose";
    }

    [Inject] private EventManager _eventManager = null!;
    [Inject] private VipManager _vipManager = null!;

    public Text? priceText;
    public Text? rulseText;
    public Button? buyBtn;
    public List<Button> closeBtns = [];

    private Action? _onOpen;
    private Action<ChangeWindow>? _onChangeWindow;

    private void OnInject()
    {
        _onOpen = Open;
        _eventManager.Subscribe<OpenVipDetailsPopUp>(_onOpen);
        _onChangeWindow = _ => Close();
        buyBtn?.OnClick.AddListener(() => _vipManager.TryBuyVip(Close));
        foreach (var close in closeBtns)
        {
            close.OnClick.AddListener(Close);
        }

        GameObject.SetActive(false);
    }

    protected override void OnEnable() => _eventManager.Subscribe(_onChangeWindow!);

    protected override void OnDisable() => _eventManager.Unsubscribe(_onChangeWindow!);

    protected override void OnDestroy()
    {
        if (_onOpen is not null)
        {
            _eventManager.Unsubscribe<OpenVipDetailsPopUp>(_onOpen);
            _onOpen = null;
        }
    }

    public void Open()
    {
        if (!IsAlive)
        {
            OnDestroy();
            return;
        }

        GameObject.SetActive(true);
        if (priceText is not null)
        {
            priceText.Value = LocalizationWrapper.GetLoc(PriceTerm);
        }

        if (rulseText is not null)
        {
            rulseText.Value = LocalizationWrapper.GetLoc(RulesTerm, VipManager.DailyRewardSoftMoney);
        }
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(false);
        _eventManager.Send(new OpenVipRewardPopUp());
    }
}
