using Tumblers.Reliability;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// The built game killed with SIGKILL N times while its headless autoplay plays (at seeded random instants and
/// inside store writes, alternately), restarted each time on the same data directory: the cycles in which saved
/// progress went back past the last completed write (lost) and those in which the store was damaged or unreadable
/// (corrupted). A cycle that finds either is told on standard error, and its data directory is copied aside.
/// </summary>
internal sealed class KillBenchmark : IBenchmark
{
    private const int Seed = 1;

    public string Name => "kill";

    public string Description => "the built game killed with SIGKILL N times (default 20) as it plays, restarted each time: saves lost or corrupted";

    public void Run(BenchContext context)
    {
        var cycles = context.CountArgument(20);
        var directory = Directory.CreateTempSubdirectory("tumblers-kill-").FullName;
        var kept = false;
        var test = new KillTest(Path.Combine(directory, "data"), Seed)
        {
            // A headless session pays out some 7 s after the start: about half the runs see one, a few two.
            ShortestRunSeconds = 1,
            LongestRunSeconds = 12,
            CycleEnded = cycle =>
            {
                if (cycle.Lost.Length == 0 && cycle.Corrupted.Length == 0)
                {
                    if ((cycle.Index + 1) % 25 == 0)
                    {
                        Console.Error.WriteLine(cycle);
                    }

                    return;
                }

                var copy = Path.Combine(directory, $"after-cycle-{cycle.Index}");
                CopyDirectory(Path.Combine(directory, "data"), copy);
                kept = true;
                Console.Error.WriteLine($"{cycle} (files left copied to {copy})");
            },
        };

        var outcome = test.Run(cycles);

        context.Report("cycles", outcome.Cycles.Count, "cycles");
        context.Report("lost", outcome.Lost, "cycles");
        context.Report("corrupted", outcome.Corrupted, "cycles");
        context.Report("inside-writes", outcome.KilledInsideWrites, "cycles");
        context.Report("exited", outcome.ExitedByThemselves, "cycles");
        context.Report("soft-money", outcome.Final.SoftMoney, "coins");
        context.Report("sessions", outcome.Final.Sessions, "sessions");
        foreach (var error in outcome.Cycles.SelectMany(c => c.Errors).Select(WithoutTime).Distinct())
        {
            Console.Error.WriteLine("kill: the game logged " + error);
        }

        if (kept)
        {
            Console.Error.WriteLine($"kill: the data directories of the failing cycles are kept in {directory}");
        }
        else
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    // "2027-01-01T21:51:27.032Z [Error] text" without its time, so repeats of one error read as one.
    private static string WithoutTime(string line) => line.IndexOf(" [", StringComparison.Ordinal) is var at and >= 0 ? line[(at + 1)..] : line;

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }
}
