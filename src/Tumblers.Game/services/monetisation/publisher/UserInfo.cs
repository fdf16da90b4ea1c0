using System.Collections;
using System.Globalization;
using Tumblers;
using Tumblers.Platform.Core;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;
using Tumblers.Platform.Web;

namespace Nox;

/// <summary>
/// The publisher's start screen: the health notice at launch, the user agreement with its privacy link,
/// the permission request and the loading bar, while the scene at build index 1 loads underneath with
/// its activation held. A player who accepted the agreement on an earlier launch ("FirstPlay" not 0) goes
/// straight from the notice to the loading bar. The screen runs before the game's services exist; its
/// collaborators are the engine's facilities and the publisher's bridge. Main thread only.
/// </summary>
public sealed class UserInfo : Component, IUpdatable
{
    /// <summary>The stored integer that is 1 once the player accepted the agreement.</summary>
    public const string FirstPlayKey = "FirstPlay";

    /// <summary>What the loading bar's label starts with, before the percentage.</summary>
    public const string LoadingLabelPrefix = "加载：";

    /// <summary>Shown instead of <see cref="LoadingLabelPrefix"/> where the fonts have no glyphs for it.</summary>
    public const string LoadingTerm = "StartScreen.Loading";

    /// <summary>How long the health notice stays at launch, in seconds.</summary>
    public const float NoticeSeconds = 1.5f;

    /// <summary>How long after the agreement the permission request comes up, in seconds.</summary>
    public const float PermissionDelaySeconds = 0.5f;

    // A held load reports at most 0.9, so the bar counts shown progress against that.
    private const float HeldLoadProgress = 0.9f;
    private const float DoneShare = 0.995f;

    private static readonly string[] LoadingLabels = new string[101];

    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SceneManager _scenes = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private TXSDKManager _sdk = null!;
    [Inject] private IWebPageOpener _browser = null!;
    [Inject] private OnlineSettings _online = null!;
    [Inject] private MainSceneGate _gate = null!;
    [Inject] private Engine _engine = null!;
    [Inject(Optional = true)] private UiSystem? _ui = null;

    private string[] _shownLabels = LoadingLabels;
    private int _shownPercent = -1;
    private bool _accepted;
    private bool _loadingBegun;

    /// <summary>The user agreement and privacy panel.</summary>
    public GameObject? UserPanel { get; set; }

    /// <summary>The logo backdrop behind the panels.</summary>
    public GameObject? LogoPanel { get; set; }

    /// <summary>The health notice shown at launch.</summary>
    public GameObject? jiankangImage { get; set; }

    /// <summary>The permission request panel.</summary>
    public GameObject? Permissions { get; set; }

    /// <summary>The privacy text inside the agreement panel.</summary>
    public GameObject? privacyPanel { get; set; }

    /// <summary>The privacy link; shown only when a web address is configured for it.</summary>
    public GameObject? PrivacyLink { get; set; }

    /// <summary>The agreement and policy kept in the game, shown by the privacy link when no web address is configured.</summary>
    public GameObject? PolicyPanel { get; set; }

    public Slider? slider { get; set; }

    /// <summary>The loading bar's object.</summary>
    public GameObject? sliderObj { get; set; }

    /// <summary>The loading bar's label.</summary>
    public Text? sliderText { get; set; }

    /// <summary>The load of the next scene, held until the bar is full; null before the screen starts.</summary>
    public SceneOperation? async { get; private set; }

    /// <summary>The progress the bar shows, 0 to 0.9, easing towards the load's own progress.</summary>
    public float curentNum { get; private set; }

    /// <summary>The loading bar runs.</summary>
    public bool StartLoad { get; private set; }

    /// <summary>The bar's label as the screen words it: "加载：" and the percentage.</summary>
    public string LoadingLabel { get; private set; } = string.Empty;

    /// <summary>The label for a shown progress of <paramref name="shown"/> (0 to 0.9); 100% from 0.995 of 0.9 on.</summary>
    public static string LoadingLabelFor(float shown) => LabelOf(LoadingLabels, LoadingLabelPrefix, PercentOf(shown));

    /// <summary>The agree button: the agreement card goes and the permission request follows half a second later.</summary>
    public void UserAccect()
    {
        if (_accepted)
        {
            return;
        }

        _accepted = true;
        LogoPanel?.SetActive(true);
        privacyPanel?.SetActive(false);
        _tasks.Start(AskPermission(), this, "start screen");
    }

    /// <summary>The permission button: the SDK asks for its permissions and the loading bar starts.</summary>
    public void PermissionsButton()
    {
        if (_loadingBegun)
        {
            return;
        }

        _sdk.Permissions();
        BeginLoading();
    }

    /// <summary>
    /// The privacy link: opens the publisher's privacy policy in the browser when its address is a web address,
    /// else shows the agreement and policy the game keeps itself.
    /// </summary>
    public void OpenUrl()
    {
        var url = _online.PrivacyPolicyUrl;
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

    /// <summary>Closes the agreement and policy page.</summary>
    public void ClosePolicy() => PolicyPanel?.SetActive(false);

    /// <summary>The decline button: the game ends.</summary>
    public void Quit() => _engine.Quit();

    public void LoadScene(string NAME) => _scenes.LoadSceneAsync(NAME);

    public void OnUpdate(float deltaTime)
    {
        if (!StartLoad || async is null)
        {
            return;
        }

        curentNum += (async.Progress - curentNum) * Math.Clamp(deltaTime, 0f, 1f);
        var percent = PercentOf(curentNum);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            LoadingLabel = LabelOf(LoadingLabels, LoadingLabelPrefix, percent);
            if (sliderText is not null)
            {
                sliderText.Value = LabelOf(_shownLabels, LoadingPrefixShown(), percent);
            }
        }

        if (percent < 100)
        {
            slider?.SetValueWithoutNotify(curentNum);
            return;
        }

        slider?.SetValueWithoutNotify(1f);
        StartLoad = false;
        _updates.Unsubscribe(this);
        _gate.Open(async);
    }

    protected override void Start() => _tasks.Start(Launch(), this, "start screen");

    protected override void OnEnable()
    {
        if (StartLoad)
        {
            _updates.Subscribe(this);
        }
    }

    protected override void OnDisable() => _updates.Unsubscribe(this);

    private IEnumerator Launch()
    {
        async = _scenes.LoadSceneAsync(_scenes.SceneNameAt(1));
        async.AllowSceneActivation = false;
        yield return Wait.Seconds(NoticeSeconds);
        jiankangImage?.SetActive(false);
        PrivacyLink?.SetActive(true);
        if (_store.GetInt(FirstPlayKey) != 0)
        {
            UserPanel?.SetActive(false);
            LogoPanel?.SetActive(true);
            _sdk.Login();
            BeginLoading();
            yield break;
        }

        UserPanel?.SetActive(true);
        LogoPanel?.SetActive(true);
        if (_gate.Unattended)
        {
            UserAccect();
        }
    }

    private IEnumerator AskPermission()
    {
        yield return Wait.Seconds(PermissionDelaySeconds);
        Permissions?.SetActive(true);

        // Nobody read the agreement in an unattended run, so it is not kept as accepted.
        if (_gate.Unattended)
        {
            PermissionsButton();
            yield break;
        }

        _store.SetInt(FirstPlayKey, 1);
        _store.Save();
    }

    private void BeginLoading()
    {
        _loadingBegun = true;
        UserPanel?.SetActive(false);
        Permissions?.SetActive(false);
        sliderObj?.SetActive(true);
        var drawable = sliderText is null || _ui is null || _ui.CanDraw(LoadingLabelPrefix, sliderText.Font);
        _shownLabels = drawable ? LoadingLabels : new string[101];
        StartLoad = true;
        _updates.Subscribe(this);
    }

    private string LoadingPrefixShown() =>
        ReferenceEquals(_shownLabels, LoadingLabels) ? LoadingLabelPrefix : LocalizationWrapper.GetLoc(LoadingTerm) + " ";

    private static int PercentOf(float shown)
    {
        var share = Math.Max(0f, shown) / HeldLoadProgress;
        if (share >= DoneShare)
        {
            return 100;
        }

        // A hair above the exact share, so 0.45 of 0.9 reads 50 and not 49 after float rounding.
        return Math.Min(99, (int)MathF.Floor(share * 100f + 1e-3f));
    }

    // Labels are made once per percentage, so the bar does not build a string every frame.
    private static string LabelOf(string[] labels, string prefix, int percent) =>
        labels[percent] ??= prefix + percent.ToString(CultureInfo.InvariantCulture) + "%";
}
