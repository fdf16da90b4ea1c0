/*
 * Builds the reference course's navigation mesh, adds its links, and passes that one mesh on to
 * the query and crowd measurements. The timed bakes make meshes of their own and discard them, so
 * they never touch the shared one. Query inputs come from a seeded generator and crowd starts from
 * a fixed grid, so runs face the same work. The reference values are constants printed beside the
 * measured ones; nothing is compared or asserted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tumblers.Platform.Navigation;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// Navigation on the reference course: baking it (one mesh and 4.8 m tiles), 10,000 random path queries
/// (two nearest-point searches, the search and the corners each) and a crowd of 60 agents running 150 m down
/// the course with and without avoidance. Each figure is followed by the reference library's on this course.
/// </summary>
internal sealed class NavBenchmark : IBenchmark
{
    /// <summary>
    /// Also the runs per sample of the query measurements, so that one sample covers the whole set
    /// of pairs.
    /// </summary>
    private const int Pairs = 10_000;
    private const int CrowdSize = 60;

    public string Name => "nav";

    public string Description => "navigation mesh bake, path queries and a crowd of 60 agents on the reference course";

    public void Run(BenchContext context)
    {
        var source = ReferenceCourse.Build();
        var mesh = NavMeshBuilder.Build(source, ReferenceCourse.Settings);
        ReferenceCourse.AddLinks(mesh);
        context.Report("polygons", mesh.PolygonCount, "count");
        context.Report("polygons.reference", 343, "count");

        // Time works in microseconds, so the 1e-3 scale turns 61,800 us into 61.8 ms, the unit
        // printed here.
        context.ReportSamples("build", Time(11, () => NavMeshBuilder.Build(source, ReferenceCourse.Settings), 1e-3), "ms");
        context.Report("build.reference", 61.8, "ms");
        var tiled = ReferenceCourse.Settings with { TileSize = 4.8f };
        // This extra tiled bake is only for its polygon count, and stays outside the timing.
        context.Report("build-tiled.polygons", NavMeshBuilder.Build(source, tiled).PolygonCount, "count");
        context.ReportSamples("build-tiled", Time(5, () => NavMeshBuilder.Build(source, tiled), 1e-3), "ms");
        context.Report("build-tiled.reference", 79.0, "ms");

        MeasureQueries(context, mesh);
        MeasureCrowd(context, mesh, avoidance: true, "crowd", new ReferenceCrowd(323, 363, CrossedFirstGap: 49));
        MeasureCrowd(context, mesh, avoidance: false, "crowd-no-avoidance", new ReferenceCrowd(198, 198, CrossedFirstGap: 60));
    }

    private static void MeasureQueries(BenchContext context, NavMesh mesh)
    {
        // The fixed seed makes the pairs repeatable. The probes further down continue the same
        // sequence, so drawing more or fewer points here changes them too.
        var random = new Random(ReferenceCourse.Seed + 1);
        var from = new Vector3[Pairs];
        var to = new Vector3[Pairs];
        for (var i = 0; i < Pairs; i++)
        {
            from[i] = RandomPoint(random);
            to[i] = RandomPoint(random);
        }

        var path = new NavMeshPath();
        var next = 0;
        // Walks the pairs in order and wraps from 9,999 to 0. Since a sample makes exactly Pairs
        // calls, each sample starts at pair 0 and times the same mix of short, long and
        // unreachable queries; another run count would make the samples unequal.
        void Query()
        {
            mesh.CalculatePath(from[next], to[next], NavMesh.AllAreas, path);
            next = next + 1 == Pairs ? 0 : next + 1;
        }

        context.Measure("query", Pairs, Query);
        context.Report("query.reference", 16.8, "us");
        context.MeasureAllocations("query-alloc", Pairs, Query);

        // Per-query times, split by whether the goal is reachable.
        var reachable = new List<double>();
        var unreachable = new List<double>();
        var all = new double[Pairs];
        for (var i = 0; i < Pairs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            mesh.CalculatePath(from[i], to[i], NavMesh.AllAreas, path);
            // The single path object is refilled by each query, so its status has to be read
            // before the next one. Any status other than Complete counts as unreachable.
            all[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            (path.Status == NavMeshPathStatus.Complete ? reachable : unreachable).Add(all[i]);
        }

        // Sorts the array in place, so from here on an index no longer matches its pair; the two
        // lists were filled before that.
        context.ReportSamples("query-each", all, "us");
        context.Report("query-each.reference-p95", 35.5, "us");
        context.Report("query-reachable", Mean(reachable), "us");
        context.Report("query-reachable.reference", 13.1, "us");
        context.Report("query-unreachable", Mean(unreachable), "us");
        context.Report("query-unreachable.reference", 24.5, "us");
        context.Report("query-unreachable-share", (double)unreachable.Count / Pairs, "ratio");

        var probes = new Vector3[1024];
        for (var i = 0; i < probes.Length; i++)
        {
            probes[i] = RandomPoint(random);
        }

        var probe = 0;
        context.Measure("nearest", probes.Length, () =>
        {
            mesh.SamplePosition(probes[probe], 2f, NavMesh.AllAreas, out _);
            // The mask wraps the index only because the length is a power of two: (1023 + 1) &
            // 1023 is 0. A length such as 1000 would skip probes.
            probe = (probe + 1) & (probes.Length - 1);
        });
        context.Report("nearest.reference", 1.0, "us");
    }

    private static void MeasureCrowd(BenchContext context, NavMesh mesh, bool avoidance, string figure, ReferenceCrowd reference)
    {
        var crowd = new NavCrowd(mesh) { AvoidanceEnabled = avoidance };
        var settings = new NavMeshAgentSettings { Speed = 5f, Acceleration = 8f, Radius = 0.35f, Height = 1.8f, AngularSpeed = 720f };
        for (var i = 0; i < CrowdSize; i++)
        {
            // Twelve agents to a row, 1.5 m apart, the row number coming from integer division.
            // Agent 0 starts at x -8.5, z 3 and agent 59 at x 8, z 9.
            var start = new Vector3(-8.5f + (1.5f * (i % 12)), 0f, 3f + (1.5f * (i / 12)));
            var agent = crowd.AddAgent(start, settings);
            agent.SetDestination(start + new Vector3(0f, 0f, 150f));
        }

        // 20 s of running, every update timed on its own.
        var updates = new double[1200];
        for (var i = 0; i < updates.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            crowd.Update(1f / 60f);
            updates[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // The times stand beside the work done in them: a crowd stuck at a gap updates faster.
        var done = CrowdProgress.Of(crowd);
        var work = done.Describe() + " reference " + reference.Describe();
        // Reported separately because ReportSamples prints only the median and the 95th
        // percentile.
        context.Report(figure + ".mean", Mean(updates), "us", work);
        context.ReportSamples(figure, updates, "us", work);
        context.Report(figure + ".reference", reference.Mean, "us");
        context.Report(figure + ".reference-p95", reference.P95, "us");
        context.Report(figure + ".crossed-first-gap", done.CrossedFirstGap, "agents");
        context.Report(figure + ".crossed-first-gap.reference", reference.CrossedFirstGap, "agents");
        context.Report(figure + ".crossed-second-gap", done.CrossedSecondGap, "agents");
        context.Report(figure + ".arrived", done.Arrived, "agents");

        // Each update's own allocations, so nothing the loop around them does is counted.
        long allocated = 0;
        // These 60 updates also move the crowd on by one second of simulated time, which the
        // run-on loop below allows for in its start index.
        for (var i = 0; i < 60; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            crowd.Update(1f / 60f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        context.Report(figure + "-alloc", allocated / 60.0, "bytes");

        // Run on, untimed, to 60 s: long enough for every agent that can to finish the course.
        for (var i = updates.Length + 60; i < 3600; i++)
        {
            // Starts at 1200 + 60 = 1260 and ends at 3600, so 2,340 updates complete the 60 s at
            // 60 per second.
            crowd.Update(1f / 60f);
        }

        var end = CrowdProgress.Of(crowd);
        context.Report(figure + ".after-60s.arrived", end.Arrived, "agents", end.Describe());
    }

    /// <summary>Where a crowd has got to on the course: how many agents are past each gap and at their goals.</summary>
    private readonly record struct CrowdProgress(int CrossedFirstGap, int CrossedSecondGap, int Arrived, int Agents)
    {
        public static CrowdProgress Of(NavCrowd crowd)
        {
            var first = 0;
            var second = 0;
            var arrived = 0;
            foreach (var agent in crowd.Agents)
            {
                var at = agent.NextPosition;
                // An agent counts only once it is more than 0.5 m beyond the gap's far edge, so
                // one standing on the edge is left out.
                first += at.Z > ReferenceCourse.Gaps[0].To + 0.5f ? 1 : 0;
                second += at.Z > ReferenceCourse.Gaps[1].To + 0.5f ? 1 : 0;
                var goal = agent.Destination;
                // Height is ignored and each axis is tested alone: 0.5 m off in x and 0.8 m in z
                // has arrived, exactly 1 m off in either has not.
                arrived += MathF.Abs(goal.X - at.X) < 1f && MathF.Abs(goal.Z - at.Z) < 1f ? 1 : 0;
            }

            return new CrowdProgress(first, second, arrived, crowd.Agents.Count);
        }

        public string Describe() => string.Create(CultureInfo.InvariantCulture, $"crossed-first-gap {CrossedFirstGap}/{Agents} crossed-second-gap {CrossedSecondGap}/{Agents} arrived {Arrived}/{Agents}");
    }

    /// <summary>The reference library's figures for one crowd run on this course.</summary>
    private readonly record struct ReferenceCrowd(double Mean, double P95, int CrossedFirstGap)
    {
        public string Describe() => string.Create(CultureInfo.InvariantCulture, $"crossed-first-gap {CrossedFirstGap}/{CrowdSize}");
    }

    /// <summary>
    /// Covers x from -10 to 10 and z from 0 to 200 at height 0, drawing x before z.
    /// </summary>
    private static Vector3 RandomPoint(Random random) => new(-10f + (20f * random.NextSingle()), 0f, 200f * random.NextSingle());

    /// <summary>
    /// Runs the work once untimed first, so 11 runs mean 12 calls and the first call's one-off
    /// costs stay out of the samples.
    /// </summary>
    private static double[] Time(int runs, Action work, double scale)
    {
        work();
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds * scale;
        }

        return times;
    }

    private static double Mean(IReadOnlyList<double> values)
    {
        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }

        // An empty list gives 0 instead of the NaN of 0.0 / 0, as when no query turns out
        // unreachable.
        return values.Count == 0 ? 0 : sum / values.Count;
    }
}
