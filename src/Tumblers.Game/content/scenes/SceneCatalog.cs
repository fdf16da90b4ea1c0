using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The game's scenes in build order; each is built by code from its builder.</summary>
public static class SceneCatalog
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(TumblersGame.MainScene, MainSceneBuilder.Build);
        scenes.Register(DevArenaBuilder.SceneName, scene => DevArenaBuilder.Build(scene));
        scenes.Register(SandboxBuilder.SceneName, SandboxBuilder.Build);
    }
}
