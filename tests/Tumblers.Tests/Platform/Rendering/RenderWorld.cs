/*
 * Builds a one-scene world for rendering tests and puts a Renderer3D with a recording backend over
 * it. The constructor registers the scene, loads it, runs one frame and only then creates the
 * renderer, so the build callback can place cameras and parts but must not touch Renderer. Frame
 * advances the scene without drawing; tests call Renderer.Render themselves.
 */
using System.Numerics;
using Tumblers.Platform.Display;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Tumblers.Tests.Platform.Rendering;

/// <summary>A loaded scene with a renderer over it, and helpers to place cameras and parts.</summary>
internal sealed class RenderWorld
{
    public RenderWorld(Action<RenderWorld>? build = null)
    {
        Scenes.Register("Stage", scene =>
        {
            // Scene is set before the callback runs because Camera and Part create their objects
            // in it.
            Scene = scene;
            build?.Invoke(this);
        });
        Scenes.LoadSceneAsync("Stage");
        Frame();
        Renderer = new Renderer3D(Scenes, Screen) { Backend = Backend };
    }

    public SceneManager Scenes { get; } = new();

    public Screen Screen { get; } = new(1280, 720);

    public Scene Scene { get; private set; } = null!;

    public Renderer3D Renderer { get; }

    public RecordingRenderBackend Backend { get; } = new();

    public void Frame()
    {
        Scenes.Update(1f / 60f);
        Scenes.RunEndOfFrame();
    }

    public Camera Camera(string name, Vector3 position, Vector3 lookAt, float depth = 0f)
    {
        var camera = new GameObject(name, Scene).AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Parts are static unless told otherwise, which sends them down the instanced batch path.
    /// </summary>
    public MeshRenderer Part(string name, Mesh mesh, Material material, Vector3 position, bool isStatic = true)
    {
        var gameObject = new GameObject(name, Scene);
        gameObject.Transform.Position = position;
        var renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.IsStatic = isStatic;
        return renderer;
    }

    /// <summary>Draws <paramref name="frames"/> frames into the open window and reads the last one back from the screen.</summary>
    public Rl.Image Shoot(int frames)
    {
        // With zero frames this empty image is returned. The default backend only records, so real
        // pixels need a drawing backend on Renderer.
        Rl.Image shot = default;
        for (var frame = 0; frame < frames; frame++)
        {
            Raylib.BeginDrawing();
            Renderer.Render();
            // Flushes what raylib has queued, since geometry still in its batch would be missing
            // from the image read back below.
            Rlgl.DrawRenderBatchActive();
            if (frame == frames - 1)
            {
                shot = Raylib.LoadImageFromScreen();
            }

            Raylib.EndDrawing();
        }

        return shot;
    }
}
