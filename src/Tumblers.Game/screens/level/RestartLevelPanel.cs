using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Ui;

namespace Tumblers.UI;

/// <summary>
/// The restart offer after an elimination: watch an advert to play the level again, or decline and let
/// the level end. Presses are ignored while an advert is showing and after a decline.
/// </summary>
public sealed class RestartLevelPanel : Component
{
    public Button? CloseButton;
    public Button? ApplyButton;
    public GameObject? ApplyIcon;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private LevelManager _levelManager = null!;

    private readonly Action _onClose;
    private readonly Action _onApply;
    private readonly Action _onAdFailed;
    private bool _isShowAd;
    private bool _isClose;
    private Action? _closeAction;

    public RestartLevelPanel()
    {
        _onClose = Close;
        _onApply = OnApplyButton;
        _onAdFailed = () => _isShowAd = false;
    }

    /// <summary>Shows the offer; <paramref name="closeAction"/> runs once if the player declines.</summary>
    public void Open(Action closeAction)
    {
        GameObject.SetActive(true);
        _closeAction = closeAction;
        if (CloseButton is not null)
        {
            CloseButton.OnClick.RemoveListener(_onClose);
            CloseButton.OnClick.AddListener(_onClose);
        }

        if (ApplyButton is not null)
        {
            ApplyButton.OnClick.RemoveListener(_onApply);
            ApplyButton.OnClick.AddListener(_onApply);
        }

        ApplyIcon?.SetActive(true);
        _isShowAd = false;
        _isClose = false;
    }

    private void Close()
    {
        _eventManager.Send(new Game_PlaySound("tap"));
        if (_isShowAd || _isClose)
        {
            return;
        }

        _isClose = true;
        _closeAction?.Invoke();
    }

    private void OnApplyButton()
    {
        _eventManager.Send(new Game_PlaySound("tap"));
        if (_isShowAd || _isClose)
        {
            return;
        }

        _isShowAd = true;
        _levelManager.RestartLevel(_onAdFailed);
    }
}
