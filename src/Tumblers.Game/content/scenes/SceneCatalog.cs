using System.Globalization;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The game's scenes in build order; each is built by code from its builder.</summary>
public static class SceneCatalog
{
    public const string NoSceneMessage = "Level {0} has no scene '{1}'!!!";

    /// <summary>The race courses by scene name (a level's <see cref="CommonLevelInfo.ScenePath"/>).</summary>
    public static readonly IReadOnlyDictionary<string, Action<Scene>> Courses = new Dictionary<string, Action<Scene>>
    {
        ["RollingHills"] = RollingHills.Build,
        ["WindmillWay"] = WindmillWay.Build,
        ["ConveyorCanyon"] = ConveyorCanyon.Build,
        ["BumperBridge"] = BumperBridge.Build,
        ["FruitFrenzy"] = FruitFrenzy.Build,
    };

    /// <summary>
    /// Registers the fixed scenes, then the scene of every level of <paramref name="levels"/>; a level whose
    /// scene no builder makes is reported, and the flow cannot open it.
    /// </summary>
    public static void Register(SceneManager scenes, LevelConfig levels)
    {
        scenes.Register(StartScreenBuilder.SceneName, StartScreenBuilder.Build);
        scenes.Register(TumblersGame.MainScene, MainSceneBuilder.Build);
        scenes.Register(GameManager.LOADING_SCENE, LoadingSceneBuilder.Build);
        scenes.Register(GameManager.SCENE_CHAR, scene => DevArenaBuilder.Build(scene));
        scenes.Register(GameManager.LEVEL_FINISH_SCENE, LevelFinishSceneBuilder.Build);
        foreach (var level in levels.CommonLevelInfos)
        {
            if (string.IsNullOrEmpty(level.ScenePath) || scenes.BuildIndexOf(level.ScenePath) >= 0)
            {
                continue;
            }

            if (Courses.TryGetValue(level.ScenePath, out var build))
            {
                scenes.Register(level.ScenePath, build);
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, NoSceneMessage, level.IdLevel, level.ScenePath));
            }
        }
    }
}
