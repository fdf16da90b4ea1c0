using System.Globalization;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>The game's scenes in build order; each is built by code from its builder, a level's from its registry entry.</summary>
public static class SceneCatalog
{
    public const string NoSceneMessage = "Level {0} has no scene '{1}'!!!";

    /// <summary>
    /// Registers the fixed scenes, then the scene of every level of <paramref name="levels"/>; a level whose
    /// scene no builder makes is reported, and the flow cannot open it. <paramref name="rosterLimit"/> tells
    /// "DevArena", when it is built, how many of its characters the roster will take.
    /// </summary>
    public static void Register(SceneManager scenes, LevelConfig levels, Func<int>? rosterLimit = null)
    {
        scenes.Register(StartScreenBuilder.SceneName, StartScreenBuilder.Build);
        scenes.Register(TumblersGame.MainScene, MainSceneBuilder.Build);
        scenes.Register(GameManager.LOADING_SCENE, LoadingSceneBuilder.Build);
        scenes.Register(GameManager.SCENE_CHAR, scene => DevArenaBuilder.Build(scene, enrolled: rosterLimit?.Invoke()));
        scenes.Register(GameManager.LEVEL_FINISH_SCENE, LevelFinishSceneBuilder.Build);
        foreach (var level in levels.CommonLevelInfos)
        {
            if (string.IsNullOrEmpty(level.ScenePath) || scenes.BuildIndexOf(level.ScenePath) >= 0)
            {
                continue;
            }

            if (LevelRegistry.SceneBuilderOf(level.ScenePath) is { } build)
            {
                scenes.Register(level.ScenePath, build);
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, NoSceneMessage, level.IdLevel, level.ScenePath));
            }
        }

        // Last, so the levels keep their build order; only --sandbox opens it.
        scenes.Register(SandboxBuilder.SceneName, SandboxBuilder.Build);
    }
}
