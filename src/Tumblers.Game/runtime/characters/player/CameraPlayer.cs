using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.UI;

/// <summary>
/// The gameplay camera's switch through a level: on at a level load, the on-screen controls shown once the
/// level is ready, both off when the level completes. The desktop renderer has no screen effect to gate.
/// </summary>
public sealed class CameraPlayer : Component
{
    /// <summary>The object holding the joystick and the jump button.</summary>
    public GameObject? PlayerControlUI;

    private Camera? _camera;
    private Action? _onLoad;
    private Action? _onReady;
    private Action? _onComplete;

    [Inject] private EventManager _eventManager = null!;

    protected override void Awake()
    {
        _camera = GameObject.GetComponent<Camera>();
        _onLoad = () => SetCamera(true);
        _onReady = () => PlayerControlUI?.SetActive(true);
        _onComplete = () =>
        {
            SetCamera(false);
            PlayerControlUI?.SetActive(false);
        };
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe<LevelLoad>(_onLoad!);
        _eventManager.Subscribe<LevelReady>(_onReady!);
        _eventManager.Subscribe<CompleteLevelEvent>(_onComplete!);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<LevelLoad>(_onLoad!);
        _eventManager.Unsubscribe<LevelReady>(_onReady!);
        _eventManager.Unsubscribe<CompleteLevelEvent>(_onComplete!);
    }

    private void SetCamera(bool on)
    {
        if (_camera is not null)
        {
            _camera.Enabled = on;
        }
    }
}
