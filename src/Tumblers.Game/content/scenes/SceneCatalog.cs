using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The game's scenes in build order; each is built by code from its builder.</summary>
public static class SceneCatalog
{
    /// <summary>The race courses by level id; other levels keep their stand-in stage until built.</summary>
    public static readonly IReadOnlyDictionary<string, Action<Scene>> Courses = new Dictionary<string, Action<Scene>>
    {
        ["RollingHills"] = RollingHills.Build,
        ["WindmillWay"] = WindmillWay.Build,
        ["ConveyorCanyon"] = ConveyorCanyon.Build,
        ["BumperBridge"] = BumperBridge.Build,
        ["FruitFrenzy"] = FruitFrenzy.Build,
    };

    /// <summary>Registers the fixed scenes, then one scene per level of <paramref name="levels"/>.</summary>
    public static void Register(SceneManager scenes, LevelConfig levels)
    {
        scenes.Register(StartScreenBuilder.SceneName, StartScreenBuilder.Build);
        scenes.Register(TumblersGame.MainScene, MainSceneBuilder.Build);
        scenes.Register(GameManager.LOADING_SCENE, LoadingSceneBuilder.Build);
        scenes.Register(GameManager.SCENE_CHAR, scene => DevArenaBuilder.Build(scene));
        scenes.Register(GameManager.LEVEL_FINISH_SCENE, LevelFinishSceneBuilder.Build);
        foreach (var level in levels.CommonLevelInfos)
        {
            if (!string.IsNullOrEmpty(level.ScenePath) && scenes.BuildIndexOf(level.ScenePath) < 0)
            {
                scenes.Register(level.ScenePath, Courses.GetValueOrDefault(level.IdLevel) ?? LevelStageBuilder.For(level));
            }
        }

        // Last, so the levels keep their build order; only --sandbox opens it.
        scenes.Register(SandboxBuilder.SceneName, SandboxBuilder.Build);
    }
}
