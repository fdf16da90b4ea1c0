using Nox;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>The main menu: the big play button, the way to every other window, and the menu music.</summary>
public sealed class MainMenuWindow : Window
{
    /// <summary>The window the play button shows until a session can be started from the menu.</summary>
    public const MainSceneWindows PlayTarget = MainSceneWindows.None;

    public Button? PlayButton;

    private Action? _onPlay;

    public override MainSceneWindows Type => MainSceneWindows.MainMenu;

    protected override void Awake()
    {
        _onPlay = OnPlayButton;
        PlayButton?.OnClick.AddListener(_onPlay);
    }

    protected override void Start() => _eventManager.Send(new Game_PlayMusic("menu"));

    public void OnPlayButton()
    {
        if (TXSDKManager.isFullShowTime)
        {
            return;
        }

        _eventManager.Send(new Game_PlaySound("tap"));

        // Sessions are not playable from the menu yet: the play button says so instead of starting one.
        _eventManager.Send(new ChangeWindow(PlayTarget));
    }
}
