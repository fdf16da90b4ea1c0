using System.Globalization;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The VIP pop-up, in one of three states: a member's daily reward to collect, a member's countdown to
/// the next one (its button cannot be pressed), or the offer to become a member, which opens the details.
/// </summary>
public sealed class BuyVipPopup : Component
{
    public const string GetRewardTerm = "Vip.GetReward";
    public const string NextRewardTerm = "Vip.NextReward";
    public const string SubscribeTerm = "Vip.Subscribe";

    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Popup = "BuyVipPopup";
        public const string MenuButton = "BtnVip";
        public const string Buy = "BtnVipAction";
        public const string Text = "BuyVipPopup/Card/Face/Text";
        public const string Close = "BtnVipClose";
    }

    [Inject] private EventManager _eventManager = null!;
    [Inject] private VipManager _vipManager = null!;

    public Button? buyBtn;
    public List<Button> closeBtns = [];
    public Text? price;

    /// <summary>Flies the daily coins to the wallet when they are collected (optional).</summary>
    public RewardFlight? CoinFlight;

    private Action? _onOpen;
    private Action<ChangeWindow>? _onChangeWindow;

    private void OnInject()
    {
        _onOpen = Open;
        _eventManager.Subscribe<OpenVipRewardPopUp>(_onOpen);
        _onChangeWindow = _ => Hide();
        foreach (var close in closeBtns)
        {
            close.OnClick.AddListener(Hide);
        }

        GameObject.SetActive(false);
    }

    protected override void OnEnable() => _eventManager.Subscribe(_onChangeWindow!);

    protected override void OnDisable() => _eventManager.Unsubscribe(_onChangeWindow!);

    protected override void OnDestroy() => StopListening();

    public void Open()
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }

        GameObject.SetActive(true);
        if (buyBtn is null || price is null)
        {
            return;
        }

        if (_vipManager.IsBoughtVip && _vipManager.CanGetDailyReward)
        {
            price.Value = LocalizationWrapper.GetLoc(GetRewardTerm);
            Offer(() =>
            {
                _eventManager.Send(new VipRevardRecived());
                CoinFlight?.Fly(buyBtn.RectTransform);
            });
        }
        else if (_vipManager.IsBoughtVip)
        {
            var wait = _vipManager.TimeBeforeReward;
            price.Value = string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(NextRewardTerm),
                wait.ToString(@"hh\:mm", CultureInfo.InvariantCulture));
            buyBtn.Interactable = false;
        }
        else
        {
            price.Value = LocalizationWrapper.GetLoc(SubscribeTerm);
            Offer(() => _eventManager.Send(new OpenVipDetailsPopUp()));
        }
    }

    private void Offer(Action action)
    {
        buyBtn!.Interactable = true;
        buyBtn.OnClick.RemoveAllListeners();
        // The listeners are replaced at every opening, the click's sound with them.
        buyBtn.OnClick.AddListener(() =>
        {
            _eventManager.Send(new Game_PlaySound("tap"));
            action();
            Hide();
        });
    }

    private void Hide() => GameObject.SetActive(false);

    private void StopListening()
    {
        if (_onOpen is not null)
        {
            _eventManager.Unsubscribe<OpenVipRewardPopUp>(_onOpen);
            _onOpen = null;
        }
    }
}
