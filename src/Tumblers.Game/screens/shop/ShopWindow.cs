/*
 * Fills the shop's strip of cards from the shop, product, sprite and wallet services and passes
 * presses back to them. Opening lays out the three groups in turn: free soft money, skin rewards,
 * then soft-money offers. While the window is enabled, events repaint the first two groups without
 * reopening it. The free-soft countdown is the exception: its subscription lasts only while the
 * cooldown runs. Pressing a skin card goes to the shop if a rewarded advert is ready, otherwise to
 * the not-available panel.
 */
using System.Globalization;
using Tumblers.Ad;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Save;
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.UI.Shop;

/// <summary>
/// The shop window, one horizontal strip of cards: the free soft money with its cooldown, the timed skin
/// rewards won by a rewarded advert, and the soft-money offers at the far end. Opening it with the boxed
/// integer 1 scrolls to those offers. Every rule lives in the shop, advert and wallet services.
/// </summary>
public sealed class ShopWindow : Window
{
    public const string MONEY_LOC_KEY = "Window.Shop.MoneyBonus";

    /// <summary>Written when the offers outnumber their buttons; the extra offers are left out.</summary>
    public const string MoreOffersThanButtonsMessage = "Money Offers more buttons!!!";

    /// <summary>The open argument that scrolls to the soft-money offers.</summary>
    public const int MoneyOffersParam = 1;

    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Window = "ShopWindow";
        public const string Content = "ShopStrip";
        public const string FreeSoft = "BtnFreeSoft";
        public const string FreeSoftText = "BtnFreeSoft/Face/Label";
        public const string FreeSoftTimer = "FreeSoftTimer";
        public const string FreeSoftTimerText = "FreeSoftTimer/Time/Text";
        public const string NotAvailable = "NotAvaliblePanel";
        public const string NotAvailableClose = "BtnNotAvalibleClose";

        /// <summary>The card of timed skin reward slot <paramref name="index"/>.</summary>
        public static string SkinReward(int index) => "SkinReward" + index.ToString(CultureInfo.InvariantCulture);

        /// <summary>The card of soft-money offer <paramref name="index"/>.</summary>
        public static string Money(int index) => "MoneyOffer" + index.ToString(CultureInfo.InvariantCulture);
    }

    [Inject] private ShopManager _shopManager = null!;
    [Inject] private ProductConfig _productConfig = null!;
    [Inject] private SpriteSetting _spriteSetting = null!;
    [Inject] private AdManager _adManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private SaveManager _saveManager = null!;

    public GameObject? NotAvaliblePanel;
    public Button? FreeSoftButton;
    public Text? FreeSoftText;
    public GameObject? FreeSoftTimerObj;
    public Text? FreeSoftTimerText;
    public ScrollRect? Content;
    /// <summary>
    /// Filled by position: offer i goes on button i, so the list's order is the order of offers on
    /// screen.
    /// </summary>
    public List<MoneyButton> SoftMoneyRealButtons = [];
    /// <summary>
    /// A card's position is its slot index, the same index used for the shop's reward list and for
    /// the index in timer events.
    /// </summary>
    public List<ShopSkinRewardUI> SkinRewardUIs = [];

    /// <summary>Flies coins from the free-soft button to the wallet when they are collected.</summary>
    public RewardFlight? CoinFlight;

    /// <summary>
    /// The handlers are kept in fields so that subscribing and unsubscribing pass the same
    /// delegate. The two plain Action ones carry no event type, which is why their calls name it
    /// explicitly.
    /// </summary>
    private readonly Action<FreeSoftTimeUpdateEvent> _onFreeSoftTime;
    private readonly Action<ShopSkinRewardTimeUpdateEvent> _onSkinRewardTime;
    private readonly Action _onSkinRewardUpdate;
    private readonly Action _onDateTimeSetting;
    /// <summary>
    /// Mirrors whether the free-soft handler is subscribed; only ListenToFreeSoftTime writes it, so
    /// the two stay in step.
    /// </summary>
    private bool _listensToFreeSoftTime;

    public ShopWindow()
    {
        _onFreeSoftTime = OnFreeSoftTimeUpdate;
        _onSkinRewardTime = OnShopSkinRewardTimeUpdate;
        _onSkinRewardUpdate = OnShopSkinRewardUpdate;
        _onDateTimeSetting = OnDateTimeSetting;
    }

    public override MainSceneWindows Type => MainSceneWindows.Shop;

    protected override void Awake()
    {
        // Hooked once here, not in Open, which runs repeatedly and would stack a further listener
        // each time.
        FreeSoftButton?.OnClick.AddListener(OnFreeSoftButton);
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe(_onSkinRewardTime);
        _eventManager.Subscribe<ShopSkinRewardUpdateEvent>(_onSkinRewardUpdate);
        _eventManager.Subscribe<DateTimeSettingEvent>(_onDateTimeSetting);
    }

    protected override void OnDisable()
    {
        // The countdown is subscribed on demand, not in OnEnable, so it has to be dropped here as
        // well; the call does nothing when it was not running.
        ListenToFreeSoftTime(false);
        _eventManager.Unsubscribe(_onSkinRewardTime);
        _eventManager.Unsubscribe<ShopSkinRewardUpdateEvent>(_onSkinRewardUpdate);
        _eventManager.Unsubscribe<DateTimeSettingEvent>(_onDateTimeSetting);
    }

    public override void Open()
    {
        base.Open();
        SettingFreeSoft();
        SettingSkinReward();

        // Laid out at every open, so that the offers' words follow a language chosen since.
        SettingMoney();
        // Each open starts at the strip's near end, whatever position the player left it in.
        if (Content is not null)
        {
            Content.HorizontalNormalizedPosition = 0f;
        }
    }

    public override void Open(object param)
    {
        Open();
        // Has to follow Open(), which resets the scroll to 0. Only a boxed int equal to 1 matches;
        // any other value or type leaves the strip at its start.
        if (param is int and MoneyOffersParam && Content is not null)
        {
            Content.HorizontalNormalizedPosition = 1f;
        }
    }

    /// <summary>
    /// Shows either the button or the timer, never both, and listens to the countdown only in the
    /// timer state. Safe to repeat, since the listening switch ignores a request for the state it
    /// is already in.
    /// </summary>
    public void SettingFreeSoft()
    {
        var ready = _shopManager.IsFreeSoftReady;
        FreeSoftButton?.GameObject.SetActive(ready);
        FreeSoftTimerObj?.SetActive(!ready);
        if (!ready)
        {
            ListenToFreeSoftTime(true);
            return;
        }

        if (FreeSoftText is not null)
        {
            FreeSoftText.Value = "+" + _shopManager.CountFreeSoft.ToString(CultureInfo.InvariantCulture);
        }

        ListenToFreeSoftTime(false);
    }

    public void OnFreeSoftTimeUpdate(FreeSoftTimeUpdateEvent e)
    {
        if (FreeSoftTimerText is not null)
        {
            FreeSoftTimerText.Value = ShopTime.Format(e.Time);
        }

        // At zero the shop is asked again instead of assuming readiness: if it reports ready, the
        // button returns and this subscription ends; if not, the timer stays and keeps listening.
        if (e.Time <= TimeSpan.Zero)
        {
            SettingFreeSoft();
        }
    }

    public void OnDateTimeSetting() => SettingFreeSoft();

    public void OnFreeSoftButton()
    {
        // The balance is compared around the call to learn whether coins arrived: 200 then 250
        // flies them, 200 then 200 does not. The card is repainted in both cases.
        var before = _economyManager.SoftMoney;
        _shopManager.TryGetFreeSoft();
        if (_economyManager.SoftMoney > before && FreeSoftButton is not null)
        {
            CoinFlight?.Fly(FreeSoftButton.RectTransform);
        }

        SettingFreeSoft();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    public void SettingSkinReward()
    {
        var rewards = _shopManager.GetRewardSkins;
        // With 2 rewards and 3 cards, cards 0 and 1 are filled and card 2 takes the coming-soon
        // state; rewards beyond the cards are not shown.
        var shown = Math.Min(rewards.Count, SkinRewardUIs.Count);
        for (var j = 0; j < shown; j++)
        {
            // A for loop shares one j among its lambdas, so without this copy each card would
            // report the final value of j when pressed.
            var index = j;
            var id = rewards[j].SkinId ?? string.Empty;
            SkinRewardUIs[j].Setting(id, LocalizationWrapper.GetLoc("Skin." + id + ".Name"), rewards[j].IsReady, () => OnClickSkinReward(index));
        }

        for (var j = shown; j < SkinRewardUIs.Count; j++)
        {
            SkinRewardUIs[j].Setting();
        }
    }

    public void OnClickSkinReward(int index)
    {
        var rewards = _shopManager.GetRewardSkins;
        // The list is read afresh because the index was captured at layout time. A cooling card
        // stays pressable, so the readiness test is what makes its press do nothing, not even a
        // sound.
        if (index < 0 || index >= rewards.Count || !rewards[index].IsReady)
        {
            return;
        }

        _eventManager.Send(new Game_PlaySound("tap"));
        if (_adManager.IsRewardReady)
        {
            _shopManager.TryShowRewardSkin(index);
        }
        else
        {
            NotAvaliblePanel?.SetActive(true);
        }
    }

    public void OnShopSkinRewardUpdate() => SettingSkinReward();

    public void OnShopSkinRewardTimeUpdate(ShopSkinRewardTimeUpdateEvent e)
    {
        // Only the timer's text changes here; switching between the ready and cooling faces comes
        // with the reward update event.
        if (e.Index >= 0 && e.Index < SkinRewardUIs.Count)
        {
            SkinRewardUIs[e.Index].SetTimer(e.Time);
        }
    }

    /// <summary>Lays the soft-money offers out on their buttons; offers beyond the buttons are logged and left out.</summary>
    public void SettingMoney()
    {
        var products = _productConfig.SoftMoneyRealProducts;
        var count = products.Count;
        // With 5 offers and 4 buttons the error is logged and the count drops to 4, which keeps
        // the indexing below within the button list.
        if (SoftMoneyRealButtons.Count < count)
        {
            Log.Error(MoreOffersThanButtonsMessage);
            count = SoftMoneyRealButtons.Count;
        }

        for (var i = 0; i < count; i++)
        {
            var product = products[i];
            var button = SoftMoneyRealButtons[i];
            // An earlier layout with fewer offers may have hidden this button.
            button.GameObject.SetActive(true);
            var icon = _spriteSetting.GetSoftSprite(product.IdIcon ?? string.Empty);
            if (product.TypePayment == TypePayment.Real)
            {
                // A bonus of 0 shows the base count alone; otherwise the localized pattern
                // receives the base as argument 0 and the bonus as argument 1.
                var label = product.BonusCount > 0
                    ? string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(MONEY_LOC_KEY), product.BaseCount, product.BonusCount)
                    : product.BaseCount.ToString(CultureInfo.InvariantCulture);
                button.Setting(icon, label, "$" + product.Cost.ToString("0.00", CultureInfo.InvariantCulture));
                var grant = product.BaseCount + product.BonusCount;
                button.SettingButtonClick(() =>
                {
                    _eventManager.Send(new Game_PlaySound("tap"));
                    _economyManager.AddSoftMoney(grant);
                    _saveManager.Save();
                    if (button.Button is { } pressed)
                    {
                        CoinFlight?.Fly(pressed.RectTransform);
                    }
                });
            }
            else
            {
                button.Setting(icon, product.BaseCount.ToString(CultureInfo.InvariantCulture), product.Cost.ToString(CultureInfo.InvariantCulture));
            }
        }

        // With 3 offers and 4 buttons, button 3 is hidden.
        for (var i = count; i < SoftMoneyRealButtons.Count; i++)
        {
            SoftMoneyRealButtons[i].GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Turns the countdown subscription on or off, ignoring repeats, so that several calls with
    /// true still leave a single subscription for one call with false to end.
    /// </summary>
    private void ListenToFreeSoftTime(bool listen)
    {
        if (listen == _listensToFreeSoftTime)
        {
            return;
        }

        _listensToFreeSoftTime = listen;
        if (listen)
        {
            _eventManager.Subscribe(_onFreeSoftTime);
        }
        else
        {
            _eventManager.Unsubscribe(_onFreeSoftTime);
        }
    }
}
