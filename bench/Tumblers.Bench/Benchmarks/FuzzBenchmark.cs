using Tumblers.Fuzzing;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// The seeded fuzz cases of every parser and loader, N per target (the argument; 1000 without one), the
/// targets side by side on all cores. Prints the cases and failures of each target, and the first failing
/// input of each kind of failure on stderr, so a failure can be replayed from its seed and case index.
/// </summary>
internal sealed class FuzzBenchmark : IBenchmark
{
    /// <summary>The run's seed: the same cases every time, so two runs compare.</summary>
    public const int Seed = 20261222;

    public string Name => "fuzz";

    public string Description => "N seeded mutated inputs per parser and loader (fuzz N); counts the failures";

    public void Run(BenchContext context)
    {
        var cases = context.CountArgument(1000);
        var runner = new FuzzRunner(Seed);
        var outcomes = new FuzzOutcome[FuzzTargets.All.Count];
        // Each target runs on a worker of its own; the logs are captured per case, so they never mix.
        Parallel.For(0, outcomes.Length, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
            index => outcomes[index] = runner.Run(FuzzTargets.All[index], cases));

        foreach (var outcome in outcomes)
        {
            context.Report($"{outcome.Target}.cases", outcome.Cases, "count");
            context.Report($"{outcome.Target}.failures", outcome.FailureCount, "count");
            foreach (var failure in outcome.Failures)
            {
                Console.Error.WriteLine(failure);
            }
        }
    }
}
