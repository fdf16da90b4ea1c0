using Nox;
using Tumblers.Game;
using Tumblers.Platform.Core;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>The main menu: the big play button that starts a series, the way to every other window, and the menu music.</summary>
public sealed class MainMenuWindow : Window
{
    [Inject] private GameManager _gameManager = null!;

    public Button? PlayButton;

    private Action? _onPlay;

    public override MainSceneWindows Type => MainSceneWindows.MainMenu;

    protected override void Awake()
    {
        _onPlay = OnPlayButton;
        PlayButton?.OnClick.AddListener(_onPlay);
    }

    protected override void Start() => _eventManager.Send(new Game_PlayMusic("menu"));

    /// <summary>Starts a series of levels; ignored while a full-screen advert is showing.</summary>
    public void OnPlayButton()
    {
        if (TXSDKManager.isFullShowTime)
        {
            return;
        }

        _eventManager.Send(new Game_PlaySound("tap"));
        _gameManager.SetGameMode(GameManager.GameMode.Series);
        _gameManager.StartSession();
    }
}
