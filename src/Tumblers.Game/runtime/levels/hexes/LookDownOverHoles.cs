using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level;

/// <summary>
/// Part of a hexagon arena: while the arena is loaded, the follow cameras tilt down over holes in its floors,
/// so a player standing at a hole sees the floor below. Switched on for the follow cameras in the loaded
/// scenes at each level load, and off again when the arena goes.
/// </summary>
public sealed class LookDownOverHoles : Component
{
    [Inject] private EventManager _eventManager = null!;
    [Inject] private SceneManager _scenes = null!;

    private readonly Action _onLoad;
    private readonly List<CameraController> _cameras = [];

    public LookDownOverHoles() => _onLoad = SwitchOn;

    /// <summary>The follow cameras looking over holes for this arena.</summary>
    public IReadOnlyList<CameraController> Cameras => _cameras;

    protected override void OnEnable() => _eventManager.Subscribe<LevelLoad>(_onLoad);

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<LevelLoad>(_onLoad);
        foreach (var camera in _cameras)
        {
            camera.lookOverDrops = false;
        }

        _cameras.Clear();
    }

    private void SwitchOn()
    {
        _scenes.FindObjectsOfType(_cameras);
        foreach (var camera in _cameras)
        {
            camera.lookOverDrops = true;
        }
    }
}
