using Nox;

namespace Tumblers.UI;

/// <summary>
/// The top panel's back button: goes to the main menu, or back to the window before when a purchase
/// confirmation is open. It follows every window change from its injection on, shown or not.
/// </summary>
public sealed class TopPanelBackButton : baseBtnClickHelper
{
    private Action<OnWindowChanged>? _onWindowChanged;

    /// <summary>The window a click asks for.</summary>
    public MainSceneWindows Target { get; private set; } = MainSceneWindows.MainMenu;

    private void OnInject()
    {
        _onWindowChanged = OnWindowChanged;
        _event_manager.Subscribe(_onWindowChanged);
    }

    protected override void OnDestroy() => StopListening();

    protected override void _on_click()
    {
        if (!TXSDKManager.isFullShowTime)
        {
            _event_manager.Send(new ChangeWindow(Target));
        }
    }

    private void OnWindowChanged(OnWindowChanged data)
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }

        Target = data.Window?.Type == MainSceneWindows.ConfirmationSkin ? MainSceneWindows.Previous : MainSceneWindows.MainMenu;
    }

    private void StopListening()
    {
        if (_onWindowChanged is not null)
        {
            _event_manager.Unsubscribe(_onWindowChanged);
            _onWindowChanged = null;
        }
    }
}
