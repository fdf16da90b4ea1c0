using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;

namespace Tumblers;

/// <summary>Keeps its object alive when the scene that held it is unloaded.</summary>
public sealed class DontDestroyOnLoad : Component
{
    [Inject] private SceneManager _sceneManager = null!;

    protected override void Awake() => _sceneManager.DontDestroyOnLoad(GameObject);
}
