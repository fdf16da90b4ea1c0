using System.Diagnostics;
using Tumblers.Content;
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Rendering;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// What the animated crowd costs to draw: frames of a 60-character race in a 1280×720 window with the
/// characters drawn, then the same race with their renderers off; the draw calls and triangles of a frame
/// with them; the extra cost of the whole crowd in team colours; and the animation atlas's decode time and the
/// memory it takes.
/// </summary>
internal sealed class CrowdFrameBenchmark : IBenchmark
{
    private const int Pairs = 41;
    private const int FramesPerTurn = 4;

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

        Show(renderers, true);
        race.Step();
        var stats = race.Engine.Renderer.Stats;
        context.Report("draw-calls", stats.DrawCalls, "calls");
        context.Report("triangles", stats.Triangles, "triangles");
        context.Report("instances", stats.Instances, "instances");
        context.Report("figure-triangles", CharacterBuilder.TriangleCount, "triangles");
        context.Report("figure-vertices", FigureRig.Figure.VertexCount, "vertices");
        Show(renderers, false);
        race.Step();
        context.Report("hidden-draw-calls", stats.DrawCalls, "calls");
        context.Report("hidden-triangles", stats.Triangles, "triangles");

        // Shown and hidden in close turns, so that the race moving on and the machine's load hit both alike;
        // the cost is the median of the paired differences.
        var shown = new double[Pairs];
        var hidden = new double[Pairs];
        var cost = new double[Pairs];
        for (var pair = 0; pair < Pairs; pair++)
        {
            Show(renderers, true);
            shown[pair] = FrameMicroseconds(race);
            Show(renderers, false);
            hidden[pair] = FrameMicroseconds(race);
            cost[pair] = shown[pair] - hidden[pair];
        }

        Show(renderers, true);
        context.ReportSamples("characters", shown, "us");
        context.ReportSamples("hidden", hidden, "us");
        context.ReportSamples("characters-cost", cost, "us", "paired difference, characters drawn minus hidden");
        MeasureTeamPaint(context, race, renderers);
    }

    // Every figure in one of two team colours, as in a football match, against the same crowd unpainted.
    private static void MeasureTeamPaint(BenchContext context, RaceFrameBenchmark.RaceGame race, List<MeshRenderer> renderers)
    {
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].GetPropertyBlock(block);
            block.SetColor(CharacterShader.MaskColorName, i % 2 == 0 ? Tumblers.Platform.Color.FromRgba(240, 60, 70) : Tumblers.Platform.Color.FromRgba(50, 120, 245));
            renderers[i].SetPropertyBlock(block);
        }

        var material = renderers[0].SharedMaterial!;
        var cost = new double[Pairs];
        for (var pair = 0; pair < Pairs; pair++)
        {
            material.EnableKeyword(Material.ColorMaskKeyword);
            var painted = FrameMicroseconds(race);
            material.DisableKeyword(Material.ColorMaskKeyword);
            cost[pair] = painted - FrameMicroseconds(race);
        }

        context.ReportSamples("team-paint-cost", cost, "us", "paired difference, every figure in a team colour minus none");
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

    private static double FrameMicroseconds(RaceFrameBenchmark.RaceGame race)
    {
        // The first frame after a switch pays for it; the next ones are what a frame costs.
        race.Step();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < FramesPerTurn; i++)
        {
            race.Step();
        }

        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / FramesPerTurn;
    }

    private static void Show(List<MeshRenderer> renderers, bool shown)
    {
        foreach (var renderer in renderers)
        {
            renderer.Enabled = shown;
        }
    }
}
