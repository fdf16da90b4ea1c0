using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// The after-level scene, loaded afresh for every level. It stays an empty stage until the dropout show
/// and the session-win screen are built into it.
/// </summary>
public static class LevelFinishSceneBuilder
{
    public static void Build(Scene scene) => _ = new GameObject("LevelFinish", scene);
}
