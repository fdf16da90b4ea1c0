using System.Globalization;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The strip over the menu windows: the wallet's soft money, and a header with the open window's
/// localised name (hidden on the main menu). Follows window changes, the wallet and the language while
/// enabled.
/// </summary>
public sealed class TopPanel : Component
{
    [Inject] private EventManager _eventManager = null!;
    [Inject] private EconomyManager _economyManager = null!;
    [Inject] private WindowManager.Settings _windowsSettings = null!;

    /// <summary>The header's object: hidden on the main menu (authored).</summary>
    public GameObject? Header;

    public Text? HeaderText;

    public Text? SoftMoneyText;

    private readonly Action<OnWindowChanged> _onWindowChanged;
    private readonly Action _onSoftMoney;
    private readonly Action _onLocalize;
    private string _headerKey = string.Empty;

    public TopPanel()
    {
        _onWindowChanged = OnWindowChanged;
        _onSoftMoney = RefreshSoftMoney;
        _onLocalize = RefreshHeader;
    }

    /// <summary>The localisation key of the header now shown.</summary>
    public string HeaderKey => _headerKey;

    /// <summary>Sets the header's key from outside and shows its text.</summary>
    public void SetHeader(string? headerKey)
    {
        _headerKey = headerKey ?? string.Empty;
        RefreshHeader();
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe(_onWindowChanged);
        _eventManager.Subscribe<SoftMoneyUpdateEvent>(_onSoftMoney);
        _eventManager.Subscribe<LocalizationUpdateEvent>(_onLocalize);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe(_onWindowChanged);
        _eventManager.Unsubscribe<SoftMoneyUpdateEvent>(_onSoftMoney);
        _eventManager.Unsubscribe<LocalizationUpdateEvent>(_onLocalize);
    }

    protected override void Start() => RefreshSoftMoney();

    private void OnWindowChanged(OnWindowChanged data)
    {
        var type = data.Window?.Type ?? MainSceneWindows.None;
        Header?.SetActive(type != MainSceneWindows.MainMenu);
        var key = string.Empty;
        foreach (var entry in _windowsSettings.WindowsNames)
        {
            if (entry.Type == type)
            {
                key = entry.Name;
                break;
            }
        }

        SetHeader(key);
    }

    private void RefreshSoftMoney()
    {
        if (SoftMoneyText?.GameObject.GetComponent<RollingCounter>() is { } counter)
        {
            counter.Show(_economyManager.SoftMoney);
        }
        else if (SoftMoneyText is not null)
        {
            SoftMoneyText.Value = _economyManager.SoftMoney.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RefreshHeader()
    {
        if (HeaderText is not null)
        {
            HeaderText.Value = _headerKey.Length == 0 ? _headerKey : LocalizationWrapper.GetLoc(_headerKey);
        }
    }
}
