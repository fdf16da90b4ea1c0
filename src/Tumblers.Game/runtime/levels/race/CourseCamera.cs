using Tumblers.Character;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Level;

/// <summary>
/// A course's own camera: it shows the course when the course is opened with nobody to follow. In a round
/// the session's follow camera is already there; this one lends it the course's sky and stands down, so the
/// course is drawn once a frame, not once under the other camera's picture.
/// </summary>
public sealed class CourseCamera : Component
{
    [Inject] private SceneManager _scenes = null!;

    private readonly List<CameraController> _followers = [];

    protected override void Start() => HandOver();

    /// <summary>Gives the course's sky to a follow camera in the loaded scenes and switches this camera off; true when one was found.</summary>
    public bool HandOver()
    {
        var own = GameObject.GetComponent<Camera>();
        if (own is null)
        {
            return false;
        }

        _scenes.FindObjectsOfType(_followers);
        foreach (var follower in _followers)
        {
            if (follower.GameObject.GetComponent<Camera>() is not { } lens)
            {
                continue;
            }

            lens.ClearFlags = own.ClearFlags;
            lens.SkyTopColor = own.SkyTopColor;
            lens.SkyBottomColor = own.SkyBottomColor;
            own.Enabled = false;
            _followers.Clear();
            return true;
        }

        _followers.Clear();
        return false;
    }
}
