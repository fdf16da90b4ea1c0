using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.UI;

/// <summary>
/// Shows its object only while one of the windows <see cref="TypeWindowOpens"/> is open: hidden from its
/// injection on, then shown or hidden at every window change. It listens while hidden, so it never
/// misses the change that should show it.
/// </summary>
public sealed class ShowObjHelper : Component
{
    [Inject] private EventManager _eventManager = null!;

    /// <summary>The windows its object is shown with (authored).</summary>
    public List<MainSceneWindows> TypeWindowOpens = [];

    private Action<OnWindowChanged>? _onWindowChanged;

    private void OnInject()
    {
        _onWindowChanged = OnWindowChanged;
        _eventManager.Subscribe(_onWindowChanged);
        GameObject.SetActive(false);
    }

    protected override void OnDestroy() => StopListening();

    private void OnWindowChanged(OnWindowChanged data)
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }

        GameObject.SetActive(data.Window is not null && TypeWindowOpens.Contains(data.Window.Type));
    }

    private void StopListening()
    {
        if (_onWindowChanged is not null)
        {
            _eventManager.Unsubscribe(_onWindowChanged);
            _onWindowChanged = null;
        }
    }
}
