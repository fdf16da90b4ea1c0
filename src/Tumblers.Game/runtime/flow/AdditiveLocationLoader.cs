using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;

namespace Tumblers.Game;

/// <summary>
/// Pulls a second scene (the scenery of a level, say) in beside its own when it first becomes active, and
/// makes that scene the active one a frame after it has loaded. It goes around the game flow, which
/// neither knows nor unloads the scene.
/// </summary>
public sealed class AdditiveLocationLoader : Component
{
    [Inject] private SceneManager _scenes = null!;
    [Inject] private FrameTaskRunner _tasks = null!;

    /// <summary>The scene to load (authored).</summary>
    public string levelToLoad = string.Empty;

    protected override void Start() => _tasks.Start(LoadLocation(), owner: this);

    private IEnumerator LoadLocation()
    {
        var load = _scenes.LoadSceneAsync(levelToLoad);
        yield return load;
        if (load.Failed || load.Scene is not { } scene)
        {
            yield break;
        }

        yield return Wait.NextFrame;
        _scenes.SetActiveScene(scene);
    }
}
