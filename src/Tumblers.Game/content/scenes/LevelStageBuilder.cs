using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// The stage of a level whose course is not built yet: a flat floor under the characters' start, named
/// after the level. A level type's own builder replaces it when that kind of level is made.
/// </summary>
public static class LevelStageBuilder
{
    public static Action<Scene> For(CommonLevelInfo level) => scene =>
    {
        var root = new GameObject(level.IdLevel, scene);
        var floor = new GameObject("Floor", scene);
        floor.Transform.SetParent(root.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var controller = new GameObject("LevelController", scene).AddComponent<StageLevelController>();
        controller.LevelUI = LevelHudBuilder.Build(scene);
    };
}
