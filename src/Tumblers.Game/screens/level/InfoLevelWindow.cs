using System.Collections;
using Nox;
using Tumblers.Ad;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The level's rules window, shown when the level scene comes up and again after a restart: the level's
/// name, picture and rules, a start button offered two seconds after the level is placed, a skip for a
/// rewarded advert (not on the session's last level) and a way back to the menu behind a confirmation.
/// </summary>
public sealed class InfoLevelWindow : Component
{
    /// <summary>The advert placement of the skip.</summary>
    public const string SkipLevelPlacement = "skip_level";

    /// <summary>Seconds between the level being placed and the start button showing.</summary>
    public const float StartButtonDelay = 2f;

    public Button? HomeButton;
    public Button? CloseButton;
    public Button? AdSkinButton;
    public Button? ConfirmHomeButton;
    public Button? ConfirmCancelButton;
    public GameObject? ConfirmPanel;
    public LocalizedText? NameText;
    public LocalizedText? DescText;
    public Image? IconLevel;

    /// <summary>The emblem on the level's picture; the header names the level.</summary>
    public Text? IconEmblem;

    [Inject] private LevelManager _levelManager = null!;
    [Inject] private GameManager _gameManager = null!;
    [Inject] private EventManager _eventManager = null!;
    [Inject] private AdManager _adManager = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject(Optional = true)] private TXSDKManager? _sdkBridge = null;
    [Inject(Optional = true)] private LevelPictureLibrary? _pictures = null;

    private readonly Action _onRestart;
    private bool _isButtonTap;
    private FrameTask? _buttonTask;
    private int _skipRequest;

    public InfoLevelWindow() => _onRestart = OnRestartLevel;

    /// <summary>The preview picture's name of the level shown.</summary>
    public string? PreviewName { get; private set; }

    /// <summary>Fills the window with the current level and shows it, the start and skip buttons hidden.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        CloseButton?.GameObject.SetActive(false);
        AdSkinButton?.GameObject.SetActive(false);
        var level = _levelManager.CurrentRound?.Info;
        if (NameText is not null)
        {
            NameText.Term = level?.LevelName ?? string.Empty;
        }

        if (DescText is not null)
        {
            DescText.Term = level?.DescRulse ?? string.Empty;
        }

        PreviewName = level?.Preview;
        LevelPictures.Paint(IconLevel, IconEmblem, PreviewName, named: false, _pictures);
        ConfirmPanel?.SetActive(false);
    }

    /// <summary>Offers the skip only on a level that is not the session's last and while an advert is ready.</summary>
    public void TryActivateSkipAdButton() =>
        AdSkinButton?.GameObject.SetActive(_levelManager.CurrentRound is { IsLast: false } && _adManager.IsRewardReady);

    protected override void Awake()
    {
        _eventManager.Subscribe<RestartLevelEvent>(_onRestart);
        CloseButton?.OnClick.AddListener(OnCloseButton);
        AdSkinButton?.OnClick.AddListener(OnSkipButton);
        HomeButton?.OnClick.AddListener(OnHomeButton);
        ConfirmHomeButton?.OnClick.AddListener(OnConfirmHome);
        ConfirmCancelButton?.OnClick.AddListener(() => ConfirmPanel?.SetActive(false));
    }

    protected override void Start()
    {
        Open();
        StartButtonTask();
    }

    protected override void OnEnable() => _isButtonTap = false;

    protected override void OnDestroy()
    {
        _eventManager.Unsubscribe<RestartLevelEvent>(_onRestart);
        _buttonTask?.Stop();
    }

    private void OnRestartLevel()
    {
        Open();
        StartButtonTask();
    }

    private void StartButtonTask()
    {
        _buttonTask?.Stop();
        _buttonTask = _tasks.Start(ButtonTask(), this);
    }

    private IEnumerator ButtonTask()
    {
        if (HomeButton is not null)
        {
            HomeButton.Interactable = false;
        }

        while (!_gameManager.IsLevelLoadComplete)
        {
            yield return null;
        }

        yield return Wait.Seconds(StartButtonDelay);
        if (HomeButton is not null)
        {
            HomeButton.Interactable = true;
        }

        CloseButton?.GameObject.SetActive(true);
        TryActivateSkipAdButton();
        _isButtonTap = false;
    }

    private void OnCloseButton()
    {
        if (_isButtonTap)
        {
            return;
        }

        _isButtonTap = true;
        GameObject.SetActive(false);
        _gameManager.InfoWindowShow();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    private void OnHomeButton()
    {
        if (_isButtonTap)
        {
            return;
        }

        ConfirmPanel?.SetActive(true);
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    private void OnConfirmHome()
    {
        if (_isButtonTap)
        {
            return;
        }

        _isButtonTap = true;
        _eventManager.Send(new Game_PlaySound("tap"));
        _gameManager.Leave();
    }

    private void OnSkipButton()
    {
        if (_isButtonTap)
        {
            return;
        }

        _isButtonTap = true;
        _eventManager.Send(new Game_PlaySound("tap"));
        var request = ++_skipRequest;
        void Skip()
        {
            // The advert service and the bridge both report the one advert; the level is skipped once.
            if (request == _skipRequest)
            {
                _skipRequest++;
                _gameManager.TrySkipLevel();
            }
        }

        _adManager.TryShowReward(SkipLevelPlacement, _ => Skip(), _ => _isButtonTap = false);
        _sdkBridge?.ShowReward(string.Empty, Skip);
    }
}
