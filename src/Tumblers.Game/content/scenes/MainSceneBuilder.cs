using Tumblers.Game;
using Tumblers.Platform.Scenes;
using Tumblers.Utils;

namespace Tumblers.Content;

/// <summary>The menu scene: what sits around the menu windows.</summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        new GameObject("OrientationMonitor", scene).AddComponent<MonitoringOrientation>();

        var startGameLoad = new GameObject("StartGameLoad", scene);
        var curtain = new GameObject("Curtain", scene);
        curtain.Transform.SetParent(startGameLoad.Transform);
        startGameLoad.AddComponent<StartGameLoad>().Curtain = curtain;
    }
}
