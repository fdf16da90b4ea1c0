using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;

namespace Tumblers.UI;

/// <summary>
/// Keeps the menu scene's camera off while a session's result window is still over it, and switches it
/// on once that window has closed. Without a result window the camera is on from the start.
/// </summary>
public sealed class CameraMainSceneActivator : Component
{
    [Inject] private FrameTaskRunner _tasks = null!;

    /// <summary>Whether the result window has closed (the game flow answers it); true when there is none.</summary>
    public Func<bool> IsResultClose { get; set; } = static () => true;

    protected override void Start()
    {
        var camera = GameObject.GetComponent<Camera>();
        if (camera is null)
        {
            return;
        }

        camera.Enabled = IsResultClose();
        if (!camera.Enabled)
        {
            _tasks.Start(EnableWhenResultCloses(camera), this, "main camera");
        }
    }

    private IEnumerator EnableWhenResultCloses(Camera camera)
    {
        yield return Wait.While(() => !IsResultClose());
        camera.Enabled = true;
    }
}
