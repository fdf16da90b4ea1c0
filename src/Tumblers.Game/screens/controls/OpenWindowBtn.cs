using Nox;

namespace Tumblers.UI;

/// <summary>
/// A button that asks for window <see cref="windowType"/>, unless a full-screen advert is showing. From
/// its first activation until it is destroyed it hears every window change through <see cref="OnWindowsChanged"/>.
/// </summary>
public class OpenWindowBtn : baseBtnClickHelper
{
    /// <summary>The window the button opens (authored).</summary>
    public MainSceneWindows windowType;

    private Action<OnWindowChanged>? _onWindowChanged;

    // Awake rather than Start: a window opened in the frame the menu activates must not go unheard.
    protected override void Awake()
    {
        base.Awake();
        _onWindowChanged = OnWindowsChanged;
        _event_manager.Subscribe(_onWindowChanged);
    }

    protected override void OnDestroy()
    {
        if (_onWindowChanged is not null)
        {
            _event_manager.Unsubscribe(_onWindowChanged);
        }
    }

    protected override void _on_click()
    {
        if (!TXSDKManager.isFullShowTime)
        {
            _event_manager.Send(new ChangeWindow(windowType));
        }
    }

    protected virtual void OnWindowsChanged(OnWindowChanged data)
    {
    }
}
