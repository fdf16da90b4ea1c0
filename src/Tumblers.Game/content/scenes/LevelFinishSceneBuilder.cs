using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// The after-level scene, loaded afresh for every level. It holds the dropout show; the session-win screen joins it.
/// </summary>
public static class LevelFinishSceneBuilder
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("LevelFinish", scene);
        DropoutShowBuilder.Build(scene);
    }
}
