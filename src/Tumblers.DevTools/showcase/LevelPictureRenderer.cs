using System.Collections;
using System.Numerics;
using Tumblers.Content;
using Tumblers.Game;
using Tumblers.Platform.Assets;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;

namespace Tumblers.Showcase;

/// <summary>
/// The content step that renders the levels' pictures: each level's scene is built alone, a camera stands at
/// the view its registry entry sets once the level has been set up (with no characters), draws it into a render target, and the pixels go to "{Course}.png" in the
/// directory given (copied over content/levels/pictures and committed; the game reads them from there). Needs a
/// window: a run without one draws nothing.
/// </summary>
public static class LevelPictureRenderer
{
    /// <summary>The pictures' size in pixels, the shape of the map's cards and the roulette's tiles.</summary>
    public const int Width = 512;
    public const int Height = 320;

    /// <summary>Frames a freshly built level runs before it is photographed: the hexagon floors rise in over the first seconds, and the hazards get going.</summary>
    private const int SettleFrames = 240;

    public static IEnumerator Render(Engine engine, string directory, Func<bool> servicesReady)
    {
        yield return Wait.Until(servicesReady);
        Directory.CreateDirectory(directory);
        var scenes = engine.Scenes;
        if (scenes.IsSceneLoaded(TumblersGame.MainScene))
        {
            // The menu's own figures stand near the origin, where the levels are.
            yield return scenes.UnloadSceneAsync(TumblersGame.MainScene);
        }

        foreach (var level in LevelRegistry.Levels)
        {
            var load = scenes.LoadSceneAsync(level.Course);
            yield return load;
            if (load.Failed || scenes.GetSceneByName(level.Course) is not { } scene)
            {
                Log.Error($"Level {level.Course} did not build; it has no picture");
                continue;
            }

            scenes.SetActiveScene(scene);
            // Set up as a load would set it up, with nobody to place: the hexagon floors are spawned by it.
            var controllers = new List<Tumblers.Level.BaseLevelController>(1);
            scenes.FindObjectsOfType(controllers);
            foreach (var controller in controllers)
            {
                controller.Init();
            }

            for (var frame = 0; frame < SettleFrames; frame++)
            {
                yield return Wait.NextFrame;
            }

            var target = new RenderTexture(Width, Height);
            var cameraObject = new GameObject("LevelPictureCamera", scene);
            cameraObject.Transform.Position = level.PictureView.Eye;
            cameraObject.Transform.LookAt(level.PictureView.Target, Vector3.UnitY);
            var camera = cameraObject.AddComponent<Camera>();
            camera.TargetTexture = target;
            camera.FieldOfView = 55f;
            camera.FarClipPlane = 400f;
            byte[]? pixels = null;
            target.RequestPixels(answer => pixels = answer);
            yield return Wait.Until(() => pixels is not null);
            var path = Path.Combine(directory, level.Course + ".png");
            File.WriteAllBytes(path, PngImage.Encode(pixels!, Width, Height));
            Log.Info($"Level picture {level.Course} written to {path}");
            yield return scenes.UnloadSceneAsync(level.Course);
        }

        engine.Quit();
    }
}
