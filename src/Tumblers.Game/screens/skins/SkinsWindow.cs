using System.Globalization;
using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Player;
using Tumblers.Shop;
using Tumblers.Skins;

namespace Tumblers.UI.Skin;

/// <summary>
/// The skins window: the body skins in four sections (owned, won in the shop, for sale, locked), the chosen
/// skin's name and rarity badge, and the ways to get it. Choosing a tile previews the skin on the menu
/// character; an owned skin is also equipped. Every rule lives in the skin, shop and player services.
/// </summary>
public sealed class SkinsWindow : Window
{
    public const string TEXT_FOR_BUY = "Window.Skin.BtnBuySkin";

    /// <summary>Names of the widgets that code presses, shared by the builder, the autoplay and the tests.</summary>
    public static class Names
    {
        public const string Window = "SkinsWindow";
        public const string ColorBodyTab = "BtnColorBody";
        public const string FaceTab = "BtnFace";
        public const string ShopOpen = "BtnSkinInShop";
        public const string BuySkin = "BtnBuySkin";
        public const string AdOpenSkin = "BtnAdOpenSkin";
        public const string HeaderText = "SkinHeader/Face/Name";
        public const string RarityText = "SkinHeader/Rarity/Label";
        public const string OpenContent = "OpenContent";
        public const string ShopContent = "ShopContent";
        public const string GetContent = "GetContent";
        public const string CloseContent = "CloseContent";

        /// <summary>The tile of <paramref name="skinId"/>, found by this name under its section.</summary>
        public static string Panel(string skinId) => "Skin_" + skinId;
    }

    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private ShopManager _shopManager = null!;
    [Inject] private PlayerManager _playerManager = null!;
    [Inject] private SceneManager _scenes = null!;

    public Text? HeaderText;

    /// <summary>The chosen skin's picture beside its name.</summary>
    public Image? HeaderIcon;
    public Image? RarityBack;
    public Text? RarityText;

    public GameObject? OpenHeader;
    public GameObject? HeaderContent;
    public List<SkinPanel> HeaderSkinPanels = [];
    public GameObject? ShopHeader;
    public GameObject? ShopContent;
    public List<SkinPanel> ShopSkinPanels = [];
    public GameObject? GetHeader;
    public GameObject? GetContent;
    public List<SkinPanel> GetSkinPanels = [];
    public GameObject? CloseHeader;
    public GameObject? CloseContent;
    public List<SkinPanel> CloseSkinPanels = [];

    public ContentSizeFitter? ContentSizeFitter;
    public Button? ColorBodyButton;
    public Button? FaceButton;
    public Color ActiveButtonImage = Color.White;
    public Color UnactiveButtonImage = Color.White;
    public Button? ShopOpenBtn;
    public Button? BuySkinBtn;
    public Text? BuySkinText;
    public Button? AdOpenSkinBtn;
    public GameObject? LockGet;
    public ConfirmSkinPanel? ConfirmSkinPanel;

    /// <summary>Plays over the menu character when a new skin becomes owned here.</summary>
    public Burst? NewSkinBurst;

    /// <summary>Paints a tile's or the header's picture of a skin.</summary>
    public Action<Image, string>? PaintSkinIcon;

    private readonly Action<NewSkinOpenedEvent> _onNewSkinOpened;
    private readonly SkinPanel.OnButtonClick _onChose;
    private SkinPanel? _activeSkinPanel;
    private string _curSkin = string.Empty;
    private SkinType _typeOpen;

    public SkinsWindow()
    {
        _onNewSkinOpened = OnNewSkinOpened;
        _onChose = ChoseSkin;
    }

    public override MainSceneWindows Type => MainSceneWindows.Skins;

    /// <summary>The term of a skin's shown name.</summary>
    public static string SkinNameLoc(string skinId) => "Skin." + skinId + ".Name";

    /// <summary>The skin chosen last (previewed, and equipped when owned); empty before any choice.</summary>
    public string CurSkin => _curSkin;

    /// <summary>The tile that shows the "in use" mark, if any.</summary>
    public SkinPanel? ActiveSkinPanel => _activeSkinPanel;

    protected override void Awake()
    {
        ColorBodyButton?.OnClick.AddListener(OpenBodySkin);
        FaceButton?.OnClick.RemoveAllListeners();
        ShopOpenBtn?.OnClick.AddListener(OnButtonBuy);
        BuySkinBtn?.OnClick.AddListener(OnShopSkin);
        AdOpenSkinBtn?.OnClick.AddListener(OnAdOpenSkin);
    }

    protected override void OnEnable()
    {
        _typeOpen = SkinType.None;
        _eventManager.Subscribe(_onNewSkinOpened);
    }

    protected override void OnDisable() => _eventManager.Unsubscribe(_onNewSkinOpened);

    public override void Open()
    {
        base.Open();
        Open(string.Empty);
    }

    public override void Open(object param)
    {
        if (param is string idActiveSkin)
        {
            base.Open();
            Open(idActiveSkin);
        }
        else
        {
            Open();
        }
    }

    public void Open(string idActiveSkin)
    {
        ConfirmSkinPanel?.Close();
        OpenBodySkin(idActiveSkin);
        BuySkinBtn?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Leaving the window takes the menu character back to the equipped skin: a locked skin previewed here
    /// is not the player's.
    /// </summary>
    public override void Close()
    {
        if (GameObject.ActiveSelf && _curSkin.Length > 0)
        {
            _eventManager.Send(new ChangePlayerSkinEvent(_playerManager.GetSkinId(SkinType.Body)));
        }

        _curSkin = string.Empty;
        base.Close();
    }

    public void OpenBodySkin() => OpenBodySkin(string.Empty);

    public void OpenBodySkin(string idActiveSkin)
    {
        if (_typeOpen == SkinType.Body)
        {
            return;
        }

        _eventManager.Send(new Game_PlaySound("tap"));
        SetTabImage(ColorBodyButton, UnactiveButtonImage);
        SetTabImage(FaceButton, UnactiveButtonImage);
        ShopOpenBtn?.GameObject.SetActive(false);
        SetTabImage(ColorBodyButton, ActiveButtonImage);
        LayOut(_skinsManager.BodySkins, idActiveSkin);
        _typeOpen = SkinType.Body;
        AdOpenSkinBtn?.GameObject.SetActive(_skinsManager.IsExistRandomSkin);
    }

    /// <summary>Previews the tile's skin; an owned skin is also marked and equipped.</summary>
    public void ChoseSkin(SkinPanel? panel)
    {
        if (panel is null)
        {
            return;
        }

        var id = panel.SkinId;
        SetHeader(id);
        _eventManager.Send(new ChangePlayerSkinEvent(id));
        _eventManager.Send(new Game_PlaySound("tap"));
        var isOpen = _skinsManager.IsSkinOpen(id);
        ShopOpenBtn?.GameObject.SetActive(_shopManager.IsRewardShopSkin(id) && !isOpen);
        var forBuy = _shopManager.IsSkinForBuy(id);
        BuySkinBtn?.GameObject.SetActive(forBuy);
        if (BuySkinText is not null)
        {
            BuySkinText.Value = string.Format(CultureInfo.InvariantCulture, LocalizationWrapper.GetLoc(TEXT_FOR_BUY), _shopManager.GetPriceSoftSkin(id));
        }

        _curSkin = id;
        if (isOpen)
        {
            _activeSkinPanel?.SetInUse(false);
            panel.SetInUse(true);
            _activeSkinPanel = panel;
            _playerManager.SetSkin(id);
        }
    }

    public void SetHeader(string id)
    {
        if (_skinsManager.GetSkinData(id) is not { } skin)
        {
            return;
        }

        if (HeaderText is not null)
        {
            HeaderText.Value = LocalizationWrapper.GetLoc(SkinNameLoc(id));
        }

        if (HeaderIcon is not null)
        {
            PaintSkinIcon?.Invoke(HeaderIcon, id);
        }

        var rarity = _skinsManager.GetTypeRaritySkinInfo(skin.RaritySkin);
        if (RarityBack is not null)
        {
            RarityBack.Color = rarity.Color;
        }

        if (RarityText is not null)
        {
            RarityText.Value = LocalizationWrapper.GetLoc(rarity.Name ?? string.Empty);
        }
    }

    /// <summary>The get-in-shop button: opens the shop at its skin rewards for a skin the shop gives away.</summary>
    public void OnButtonBuy()
    {
        if (_curSkin.Length == 0 || _skinsManager.IsSkinOpen(_curSkin))
        {
            return;
        }

        _eventManager.Send(new ChangeWindow(MainSceneWindows.Shop, param: 0));
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    public void OnShopSkin() => ConfirmSkinPanel?.Open(_curSkin, TypePayment.SoftMoney);

    public void OnAdOpenSkin() => _skinsManager.TryOpenAdSkin();

    /// <summary>A skin became owned while the window is up: the player wears it, with a burst, and the sections follow.</summary>
    public void OnNewSkinOpened(NewSkinOpenedEvent e)
    {
        var id = e.IdSkin ?? string.Empty;
        if (_skinsManager.IsSkinOpen(id))
        {
            _playerManager.SetSkin(id);
            _eventManager.Send(new ChangePlayerSkinEvent(id));
            NewSkinBurst?.Play();
        }

        _typeOpen = SkinType.None;
        Open(id);
        SetHeader(id);
        _curSkin = id;
    }

    private static void SetTabImage(Button? tab, Color color)
    {
        if (tab?.TargetGraphic is { } face)
        {
            face.Color = color;
        }
    }

    private void LayOut(List<BaseSkinData> skins, string idActiveSkin)
    {
        _activeSkinPanel = null;
        var owned = new List<BaseSkinData>();
        var shop = new List<BaseSkinData>();
        var forSale = new List<BaseSkinData>();
        var locked = new List<BaseSkinData>();
        foreach (var skin in skins)
        {
            var id = skin.IdSkin;
            var isOpen = _skinsManager.IsSkinOpen(id);
            var isShop = !isOpen && _shopManager.IsRewardShopSkin(id);
            var isForBuy = _shopManager.IsSkinForBuy(id);
            if (isOpen && _skinsManager.ExistsSkin(id))
            {
                owned.Add(skin);
            }

            if (isShop)
            {
                shop.Add(skin);
            }

            if (isForBuy)
            {
                forSale.Add(skin);
            }

            // A skin only the random advert can give stays out of every section until it is owned.
            if (!isOpen && _skinsManager.ExistsSkin(id) && !isShop && !isForBuy && !_skinsManager.IsSkinForRandomOpen(skin))
            {
                locked.Add(skin);
            }
        }

        FillSection(OpenHeader, HeaderContent, HeaderSkinPanels, owned, idActiveSkin);
        FillSection(ShopHeader, ShopContent, ShopSkinPanels, shop, idActiveSkin);
        FillSection(GetHeader, GetContent, GetSkinPanels, forSale, idActiveSkin);
        FillSection(CloseHeader, CloseContent, CloseSkinPanels, locked, idActiveSkin);

        // Turning the fitter off and on makes the list measure its new sections at the next layout.
        if (ContentSizeFitter is not null)
        {
            ContentSizeFitter.Enabled = false;
            ContentSizeFitter.Enabled = true;
        }
    }

    private void FillSection(GameObject? header, GameObject? content, List<SkinPanel> panels, List<BaseSkinData> skins, string idActiveSkin)
    {
        header?.SetActive(skins.Count > 0);
        content?.SetActive(skins.Count > 0);
        if (panels.Count == 0)
        {
            return;
        }

        skins.Sort();
        while (panels.Count < skins.Count)
        {
            var first = panels[0];
            var clone = _scenes.Instantiate(first.GameObject, first.Transform.Parent);
            panels.Add(clone.GetComponent<SkinPanel>()!);
        }

        foreach (var panel in panels)
        {
            panel.GameObject.SetActive(false);
        }

        for (var i = 0; i < skins.Count; i++)
        {
            var id = skins[i].IdSkin;
            var panel = panels[i];
            panel.GameObject.SetActive(true);
            panel.GameObject.Name = Names.Panel(id);
            if (panel.SkinIcon is not null)
            {
                PaintSkinIcon?.Invoke(panel.SkinIcon, id);
            }

            var isOpen = _skinsManager.IsSkinOpen(id);
            panel.Setting(id, isOpen, _onChose);
            var inUse = idActiveSkin.Length == 0 ? _playerManager.IsSkinActive(id) : idActiveSkin == id;
            panel.SetInUse(inUse);
            if (inUse)
            {
                _activeSkinPanel = panel;
                SetHeader(id);
            }
        }
    }
}
