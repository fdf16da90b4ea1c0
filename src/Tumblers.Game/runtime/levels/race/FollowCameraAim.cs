using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level;

/// <summary>
/// Turns the follow camera on its object to look down the course whenever a race places the player at its
/// start (and again at a restart): from the start point towards the finish line, so the runner is seen
/// from behind with the course ahead. Courses run whichever way their builder laid them; the camera's own
/// default looks along −Z. The player's look input turns it freely afterwards.
/// </summary>
public sealed class FollowCameraAim : Component
{
    [Inject] private EventManager _eventManager = null!;

    private readonly Action<PlayerCheckpointEvent> _onPlaced;
    private CameraController? _camera;

    public FollowCameraAim() => _onPlaced = OnPlaced;

    protected override void Awake() => _camera = GameObject.GetComponent<CameraController>();

    protected override void OnEnable() => _eventManager.Subscribe(_onPlaced);

    protected override void OnDisable() => _eventManager.Unsubscribe(_onPlaced);

    private void OnPlaced(PlayerCheckpointEvent placed)
    {
        if (_camera is null || placed.StartPoint is null || placed.EndPoint is null)
        {
            return;
        }

        var along = placed.EndPoint.Position - placed.StartPoint.Position;
        if ((along.X * along.X) + (along.Z * along.Z) < 1e-6f)
        {
            return;
        }

        // The camera's yaw is measured to the right of looking along −Z.
        _camera.yaw = MathF.Atan2(along.X, -along.Z) * 180f / MathF.PI;
        _camera.Snap();
    }
}
