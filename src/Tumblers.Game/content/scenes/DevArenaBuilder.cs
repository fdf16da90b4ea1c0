using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The characters' scene, loaded once per session; it holds the session's crowd.</summary>
public static class DevArenaBuilder
{
    public static void Build(Scene scene) => _ = new GameObject("Characters", scene);
}
