using Tumblers.Character;
using Tumblers.Platform;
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
    [Inject(Optional = true)] private RenderSettings? _renderSettings = null;

    private readonly List<CameraController> _followers = [];

    /// <summary>The course's fog colour, set in the scene's render settings as the course starts; null leaves the fog as it is.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Where the course's fog begins and where it hides everything, in metres from the camera.</summary>
    public float FogStart { get; set; } = 40f;

    public float FogEnd { get; set; } = 150f;

    protected override void Start()
    {
        if (FogColor is { } fog && _renderSettings is not null)
        {
            _renderSettings.FogColor = fog;
            _renderSettings.FogStart = FogStart;
            _renderSettings.FogEnd = FogEnd;
        }

        HandOver();
    }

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
            lens.SkyHillsColor = own.SkyHillsColor;
            own.Enabled = false;
            _followers.Clear();
            return true;
        }

        _followers.Clear();
        return false;
    }
}
