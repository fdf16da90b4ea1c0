using System.Diagnostics;
using Tumblers.Content;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Rendering;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// What the animated crowd costs to draw: frames of a 60-character race in a 1280×720 window with the
/// characters drawn, then the same race with their renderers off; the draw calls and triangles of a frame
/// with them; and the animation atlas's decode time and the memory it takes.
/// </summary>
internal sealed class CrowdFrameBenchmark : IBenchmark
{
    public string Name => "crowd-frame";

    public string Description => "a window frame of a 60-character race with the animated characters drawn and hidden, and the animation atlas's load";

    public void Run(BenchContext context)
    {
        MeasureAtlas(context);
        if (!DisplayProbe.HasDisplay())
        {
            Console.WriteLine("crowd-frame: no X display, so no window frames were measured (run under xvfb-run).");
            return;
        }

        using var race = RaceFrameBenchmark.RaceGame.Start(window: true);
        race.Engine.Clock.TargetFrameRate = -1;
        var renderers = new List<MeshRenderer>();
        race.Engine.Scenes.FindObjectsOfType(renderers);
        renderers.RemoveAll(r => r.SharedMaterial?.Name != CharacterShader.MaterialName);
        context.Report("figures", renderers.Count, "renderers");

        for (var i = 0; i < 60; i++)
        {
            race.Step();
        }

        // Taken in turn, so drift in the race (the crowd spreading out) hits both alike.
        for (var round = 0; round < 2; round++)
        {
            Show(renderers, true);
            context.Measure("characters", 5, race.Step);
            if (round == 0)
            {
                var stats = race.Engine.Renderer.Stats;
                context.Report("draw-calls", stats.DrawCalls, "calls");
                context.Report("triangles", stats.Triangles, "triangles");
                context.Report("figure-triangles", CharacterBuilder.TriangleCount, "triangles");
                context.Report("figure-vertices", FigureRig.Figure.VertexCount, "vertices");
            }

            Show(renderers, false);
            context.Measure("hidden", 5, race.Step);
            if (round == 0)
            {
                var stats = race.Engine.Renderer.Stats;
                context.Report("hidden-draw-calls", stats.DrawCalls, "calls");
                context.Report("hidden-triangles", stats.Triangles, "triangles");
            }
        }

        Show(renderers, true);
    }

    private static void MeasureAtlas(BenchContext context)
    {
        var samples = new double[9];
        long bytes = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            var atlas = CharacterAtlas.Create(CharacterShader.CreateMaterial());
            atlas.Load();
            samples[i] = watch.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        context.ReportSamples("atlas-load", samples, "ms");
        context.Report("atlas-memory", bytes / (1024.0 * 1024.0), "MB", "managed bytes a load allocates; the GPU copy is the same size again");
        context.Report("atlas-stored", CharacterAtlas.StoredBytes.Length / 1024.0, "KB");
    }

    private static void Show(List<MeshRenderer> renderers, bool shown)
    {
        foreach (var renderer in renderers)
        {
            renderer.Enabled = shown;
        }
    }
}
