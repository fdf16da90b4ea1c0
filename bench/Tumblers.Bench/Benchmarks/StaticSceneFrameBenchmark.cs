/*
 * Loads a scene made by Build and renders it first with no backend, which gives the draw counts
 * and the cost of the renderer's own decisions. If there is a display, it then opens a raylib
 * window, gives the same renderer a real backend and measures whole frames. The order matters: the
 * backend is created after the window opens and disposed before it closes.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Display;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Raylib = Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// A level's worth of static geometry (300 parts over four meshes and three materials) seen by one camera,
/// drawn in a 1280×720 window: the whole frame from clear to swap, and the renderer's own CPU share. Needs
/// an X display (Xvfb will do); without one it says so and measures only the headless decisions.
/// </summary>
internal sealed class StaticSceneFrameBenchmark : IBenchmark
{
    private const int Parts = 300;

    public string Name => "static-scene-frame";

    public string Description => "300 static parts and a camera drawn in a window (needs a display)";

    public void Run(BenchContext context)
    {
        var scenes = new SceneManager();
        var screen = new Screen(1280, 720);
        scenes.Register("Course", Build);
        scenes.LoadSceneAsync("Course");
        // No engine or host runs here, so one frame of the scene manager is turned by hand to
        // carry out the asynchronous load before anything is rendered.
        scenes.Update(0f);
        scenes.RunEndOfFrame();
        var renderer = new Renderer3D(scenes, screen);

        // One render fills Stats for the two reports below and keeps first-call costs out of the
        // measurements.
        renderer.Render();
        context.Report("draw-calls", renderer.Stats.DrawCalls, "calls");
        context.Report("triangles", renderer.Stats.Triangles, "triangles");
        context.Measure("headless-decisions", 200, renderer.Render);
        context.MeasureAllocations("headless-alloc", 200, renderer.Render);

        if (!Tumblers.Platform.Desktop.DisplayProbe.HasDisplay())
        {
            Console.WriteLine("static-scene-frame: no X display, so no window frames were measured (run under xvfb-run).");
            return;
        }

        Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // Zero lifts raylib's frame rate cap; with a target set, EndDrawing would wait and the
        // wait would be counted as frame time.
        Raylib.SetTargetFPS(0);
        Raylib.InitWindow(1280, 720, "static-scene-frame");
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window and takes the graphics context with it.
            using var backend = new RaylibRenderBackend();
            renderer.Backend = backend;
            void Frame()
            {
                Raylib.BeginDrawing();
                renderer.Render();
                Raylib.EndDrawing();
            }

            // Thirty unmeasured frames let first-use work in the backend and the JIT settle.
            for (var i = 0; i < 30; i++)
            {
                Frame();
            }

            context.Measure("frame", 10, Frame);
            context.MeasureAllocations("frame-alloc", 10, Frame);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Camera", scene).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 18f, 30f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -10f));
        var sun = new GameObject("Sun", scene).AddComponent<DirectionalLight>();
        sun.Transform.LookAt(new Vector3(-0.3f, -1f, -0.5f));

        Mesh[] meshes =
        [
            Primitives.Box(new Vector3(1.8f, 0.4f, 1.8f)),
            Primitives.HexagonPrism(1f, 0.5f),
            Primitives.RoundedBox(new Vector3(1.5f, 1f, 1.5f), 0.2f, 2),
            Primitives.Cylinder(0.4f, 2f, 12),
        ];
        Material[] materials =
        [
            new(Shader.DefaultLit, "Meadow") { Color = new Color(0.4f, 0.8f, 0.35f) },
            new(Shader.DefaultLit, "Candy") { Color = new Color(1f, 0.5f, 0.7f) },
            new(Shader.DefaultLit, "Sun") { Color = new Color(1f, 0.85f, 0.3f) },
        ];
        for (var i = 0; i < Parts; i++)
        {
            var part = new GameObject("Part" + i, scene);
            // Twenty columns and fifteen rows, 2 m apart. Part 45 is in column 5 of row 2, so it
            // stands at x -10, z -4.
            part.Transform.Position = new Vector3(((i % 20) - 10f) * 2f, 0f, -(i / 20) * 2f);
            var renderer = part.AddComponent<MeshRenderer>();
            // Four meshes and three materials share no common factor, so the two remainders run
            // through all 12 pairings, 25 parts to each.
            renderer.Mesh = meshes[i % meshes.Length];
            renderer.SharedMaterial = materials[i % materials.Length];
            renderer.IsStatic = true;
        }
    }
}
