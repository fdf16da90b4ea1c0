using Tumblers.Platform.Scenes;

/// <summary>Where on-demand singleton components are created; the game attaches its scene manager at start-up.</summary>
public static class SingletonAutoMono
{
    internal static SceneManager? Scenes { get; private set; }

    public static void Attach(SceneManager? scenes) => Scenes = scenes;
}
