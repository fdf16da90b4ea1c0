using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// The loading screen that covers every scene swap. For now it holds only its cover; the controller that
/// chooses between the level roulette and the result window comes with those screens.
/// </summary>
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene) => _ = new GameObject("LoadingCover", scene);
}
