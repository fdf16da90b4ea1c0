using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Platform.Core;
using Tumblers.Platform.Input;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;
using Tumblers.Setting;

namespace Tumblers.UI;

/// <summary>
/// The pause window of a level: the back key (when nothing on screen takes it), P or the gamepad's start
/// button stop the game clock while the level is placed and its HUD shows; the window offers resume, the
/// music and sound switches, and leaving the level (the rules window's leave: back to the menu, the session
/// lost). The back key on the open window resumes.
/// </summary>
public sealed class PauseWindow : Component, IUpdatable
{
    public const string MusicLoc = "Settings.Music";
    public const string SoundLoc = "Settings.Sound";

    public Button? ResumeButton;
    public Button? MusicButton;
    public Text? MusicText;
    public Button? SoundButton;
    public Text? SoundText;
    public Button? LeaveButton;

    /// <summary>The window's panel, hidden while the game runs (this object stays active to hear the keys).</summary>
    public GameObject? Panel;

    /// <summary>The HUD the pause belongs to: no pause while it is hidden (the level is over).</summary>
    public GameObject? Hud;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private GameManager _gameManager = null!;
    [Inject] private SettingManager _settingManager = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private InputState _input = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject(Optional = true)] private UiSystem? _ui = null;

    private readonly Action _onBack;
    private float _scaleBefore = 1f;

    public PauseWindow()
    {
        _onBack = OnBack;
    }

    /// <summary>Whether the game is paused by this window.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Stops the game clock and shows the window; nothing when the level cannot pause now.</summary>
    public void Pause()
    {
        if (IsPaused || !CanPause())
        {
            return;
        }

        IsPaused = true;
        _scaleBefore = _clock.TimeScale;
        _clock.TimeScale = 0f;
        Panel?.SetActive(true);
        Refresh();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    /// <summary>Hides the window and lets the game clock run again.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        _clock.TimeScale = _scaleBefore;
        Panel?.SetActive(false);
    }

    public void OnUpdate(float deltaTime)
    {
        if (_input.GetKeyDown(Key.P) || _input.GetKeyDown(Key.PadStart))
        {
            if (IsPaused)
            {
                Resume();
            }
            else
            {
                Pause();
            }
        }
        else if (IsPaused && !CanPause())
        {
            Resume();
        }
    }

    protected override void Awake()
    {
        Panel?.SetActive(false);
        ResumeButton?.OnClick.AddListener(Resume);
        MusicButton?.OnClick.AddListener(OnMusicButton);
        SoundButton?.OnClick.AddListener(OnSoundButton);
        LeaveButton?.OnClick.AddListener(OnLeaveButton);
    }

    protected override void OnEnable()
    {
        _updates.Subscribe(this);
        if (_ui is not null)
        {
            _ui.BackUnhandled += _onBack;
        }
    }

    protected override void OnDisable()
    {
        _updates.Unsubscribe(this);
        if (_ui is not null)
        {
            _ui.BackUnhandled -= _onBack;
        }

        // A level unloaded while paused must not leave the next scene frozen.
        Resume();
    }

    private bool CanPause() => _gameManager.IsLevelLoadComplete && Hud is { ActiveInHierarchy: true };

    private void OnBack() => Pause();

    private void OnMusicButton()
    {
        _settingManager.IsMusicOn = !_settingManager.IsMusicOn;
        Refresh();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    private void OnSoundButton()
    {
        _settingManager.IsSoundOn = !_settingManager.IsSoundOn;
        Refresh();
        _eventManager.Send(new Game_PlaySound("tap"));
    }

    private void OnLeaveButton()
    {
        _eventManager.Send(new Game_PlaySound("tap"));
        Resume();
        _gameManager.Leave();
    }

    private void Refresh()
    {
        if (MusicText is not null)
        {
            MusicText.Value = LocalizationWrapper.GetLoc(MusicLoc) + ": " + LocalizationWrapper.GetLoc(_settingManager.IsMusicOn ? SettingWindow.ON_LOC : SettingWindow.OFF_LOC);
        }

        if (SoundText is not null)
        {
            SoundText.Value = LocalizationWrapper.GetLoc(SoundLoc) + ": " + LocalizationWrapper.GetLoc(_settingManager.IsSoundOn ? SettingWindow.ON_LOC : SettingWindow.OFF_LOC);
        }
    }
}
