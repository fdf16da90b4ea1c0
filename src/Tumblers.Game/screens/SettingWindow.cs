using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Setting;

namespace Tumblers.UI;

/// <summary>
/// The settings window: music and sound switches, the interface language, the picture quality and
/// anti-aliasing, the frame-rate window and the privacy-policy link.
/// The settings themselves live in <see cref="SettingManager"/>; the window shows and changes them. The
/// language list offers only the languages whose names the list's font can draw.
/// </summary>
public sealed class SettingWindow : Window
{
    public const string ON_LOC = "On";
    public const string OFF_LOC = "Off";

    private const string LanguageTerm = "Settings.Language";

    public const string QualityTerm = "Settings.Quality";
    public const string AntiAliasingTerm = "Settings.AntiAliasing";

    /// <summary>The quality button's texts, by <see cref="GraphicsQuality"/>.</summary>
    public const string QualityLowTerm = "Settings.Quality.Low";
    public const string QualityHighTerm = "Settings.Quality.High";

    /// <summary>Each language's name in that language ("Русский"), as its own column holds it.</summary>
    public const string LanguageNameTerm = "Language.Name";

    [Inject] private SettingManager _settingManager = null!;
    [Inject] private OnlineSettings _onlineSettings = null!;
    [Inject] private Tumblers.Platform.Web.IWebPageOpener _browser = null!;
    [Inject(Optional = true)] private UiSystem? _ui = null;

    public Button? MusicButton;
    public Text? MusicText;
    public Button? SoundButton;
    public Text? SoundText;
    public Button? UrlButton;
    public Button? FpsButton;
    public Text? FpsText;
    public Button? QualityButton;
    public Text? QualityText;
    public Button? AntiAliasingButton;
    public Text? AntiAliasingText;
    public Dropdown? LanguageDropdown;

    /// <summary>
    /// The agreement and policy kept in the game, shown by the privacy link when no web address is configured. It lies
    /// over the whole menu, top panel included, so the back key closes it before anything else.
    /// </summary>
    public GameObject? PolicyPanel;

    private readonly List<string> _langs = [];
    private readonly Action _onLocalize;

    public SettingWindow() => _onLocalize = RefreshSwitchTexts;

    public override MainSceneWindows Type => MainSceneWindows.Settings;

    /// <summary>The language codes the list shows, in its order.</summary>
    public IReadOnlyList<string> Languages => _langs;

    protected override void Awake()
    {
        MusicButton?.OnClick.AddListener(OnMusicButton);
        SoundButton?.OnClick.AddListener(OnSoundButton);
        UrlButton?.OnClick.AddListener(Url);
        FpsButton?.OnClick.AddListener(OnFpsButton);
        QualityButton?.OnClick.AddListener(OnQualityButton);
        AntiAliasingButton?.OnClick.AddListener(OnAntiAliasingButton);
        if (LanguageDropdown is not null)
        {
            LanguageDropdown.OnValueChanged.RemoveAllListeners();
            LanguageDropdown.OnValueChanged.AddListener(OnChangeLanguage);

            // Opening the list clicks like any button.
            LanguageDropdown.Shown.AddListener(() => _eventManager.Send(new Game_PlaySound("tap")));
        }
    }

    protected override void OnEnable() => _eventManager.Subscribe<LocalizationUpdateEvent>(_onLocalize);

    protected override void OnDisable() => _eventManager.Unsubscribe<LocalizationUpdateEvent>(_onLocalize);

    public override void Open()
    {
        base.Open();
        RefreshSwitchTexts();
        RefreshLanguages();
        PolicyPanel?.SetActive(false);
    }

    public override void Close()
    {
        PolicyPanel?.SetActive(false);
        base.Close();
    }

    public void OnMusicButton()
    {
        _settingManager.IsMusicOn = !_settingManager.IsMusicOn;
        RefreshSwitchTexts();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    public void OnSoundButton()
    {
        _settingManager.IsSoundOn = !_settingManager.IsSoundOn;
        RefreshSwitchTexts();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    /// <summary>Switches the main menu's frame-rate window on or off.</summary>
    public void OnFpsButton()
    {
        _settingManager.IsFpsCounterOn = !_settingManager.IsFpsCounterOn;
        RefreshSwitchTexts();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    /// <summary>Switches the picture between its full look and the cheaper one without outlines.</summary>
    public void OnQualityButton()
    {
        _settingManager.Quality = _settingManager.Quality == GraphicsQuality.High ? GraphicsQuality.Low : GraphicsQuality.High;
        RefreshSwitchTexts();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    /// <summary>Switches multisampling on or off for the next start of the window.</summary>
    public void OnAntiAliasingButton()
    {
        _settingManager.IsAntiAliasingOn = !_settingManager.IsAntiAliasingOn;
        RefreshSwitchTexts();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    public void OnChangeLanguage(int index)
    {
        if ((uint)index < (uint)_langs.Count)
        {
            _settingManager.LanguageCode = _langs[index];
        }

        _eventManager.Send(new Game_PlaySound("tap"));
    }

    /// <summary>
    /// Opens the publisher's privacy-policy page in the browser when its address is a web address, else shows the
    /// agreement and policy the game keeps itself.
    /// </summary>
    public void Url()
    {
        var url = _onlineSettings.PrivacyPolicyUrl;
        if (SystemBrowser.IsWebAddress(url))
        {
            _browser.Open(url);
            return;
        }

        if (!string.IsNullOrEmpty(url))
        {
            Log.Warning($"The privacy policy address is not a web address, not opened: {url}");
        }

        PolicyPanel?.SetActive(true);
    }

    /// <summary>Closes the agreement and policy page, back to the settings.</summary>
    public void ClosePolicy() => PolicyPanel?.SetActive(false);

    private void RefreshSwitchTexts()
    {
        if (MusicText is not null)
        {
            MusicText.Value = LocalizationWrapper.GetLoc(_settingManager.IsMusicOn ? ON_LOC : OFF_LOC);
        }

        if (SoundText is not null)
        {
            SoundText.Value = LocalizationWrapper.GetLoc(_settingManager.IsSoundOn ? ON_LOC : OFF_LOC);
        }

        if (QualityText is not null)
        {
            QualityText.Value = LocalizationWrapper.GetLoc(_settingManager.Quality == GraphicsQuality.High ? QualityHighTerm : QualityLowTerm);
        }

        if (AntiAliasingText is not null)
        {
            AntiAliasingText.Value = LocalizationWrapper.GetLoc(_settingManager.IsAntiAliasingOn ? ON_LOC : OFF_LOC);
        }

        if (FpsText is not null)
        {
            FpsText.Value = LocalizationWrapper.GetLoc(_settingManager.IsFpsCounterOn ? ON_LOC : OFF_LOC);
        }
    }

    /// <summary>The language's name and a few of the window's own texts in it: what choosing it would show.</summary>
    private static string SampleOf(string code, string name)
    {
        var table = LocalizationWrapper.Table;
        return string.Concat(name, table.Lookup(ON_LOC, code).Text, table.Lookup(OFF_LOC, code).Text, table.Lookup(LanguageTerm, code).Text);
    }

    /// <summary>The language's own name for itself; the term table's column name when the table has none.</summary>
    public static string NativeNameOf(string code)
    {
        var own = LocalizationWrapper.Table.Lookup(LanguageNameTerm, code);
        return own.Found && own.Text.Length > 0 ? own.Text : LocalizationWrapper.GetLanguageFromCode(code);
    }

    private void RefreshLanguages()
    {
        if (LanguageDropdown is null)
        {
            return;
        }

        var options = LanguageDropdown.Options;
        options.Clear();
        _langs.Clear();
        foreach (var code in LocalizationWrapper.GetLanguageCodes())
        {
            var name = NativeNameOf(code);
            if (_ui is null || _ui.CanDraw(SampleOf(code, name), LanguageDropdown.ItemFont))
            {
                _langs.Add(code);
                options.Add(name);
            }
        }

        var selected = _langs.IndexOf(_settingManager.LanguageCode);
        if (selected >= 0)
        {
            LanguageDropdown.SetValueWithoutNotify(selected);
        }

        LanguageDropdown.RefreshShownValue();
    }
}
