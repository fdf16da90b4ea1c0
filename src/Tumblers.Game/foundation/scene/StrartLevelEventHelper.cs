using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers;

/// <summary>
/// Starts a scene's gameplay the moment the scene is active, with no level controller and no countdown
/// (test arenas, showcase scenes).
/// </summary>
public sealed class StrartLevelEventHelper : Component
{
    [Inject] private EventManager _eventManager = null!;

    protected override void Start() => _eventManager.Send(new StartLevel());
}
