/*
 * Runs the benchmarks named on the command line, in the order given, and writes their figures to
 * standard output. With no arguments, or a list switch first, it prints the names instead.
 */
using Tumblers.Bench;
using Tumblers.Bench.Benchmarks;

IBenchmark[] benchmarks =
[
    new EventsBenchmark(),
    new SaveTickBenchmark(),
    new KeyValueStoreBenchmark(),
    new EngineFrameBenchmark(),
    new StaticSceneFrameBenchmark(),
    new PhysicsStepBenchmark(),
    new NavBenchmark(),
    new StartupBenchmark(),
    new MenuFrameBenchmark(),
    new CharactersFrameBenchmark(),
    new SandboxFrameBenchmark(),
    new RaceFrameBenchmark(),
    new AutoplayBenchmark(),
];

// Running with no name counts as a usage error and exits with 2; asking for the list exits with 0.
if (args.Length == 0 || args[0] is "--list" or "-l")
{
    Console.WriteLine("Benchmarks (dotnet run --project bench/Tumblers.Bench -c Release -- NAME):");
    foreach (var benchmark in benchmarks)
    {
        Console.WriteLine($"  {benchmark.Name,-12} {benchmark.Description}");
    }

    return args.Length == 0 ? 2 : 0;
}

var failed = false;
foreach (var name in args)
{
    // Names must match exactly, case included. An unknown one is reported and skipped, and the
    // rest still run.
    var chosen = Array.Find(benchmarks, b => b.Name == name);
    if (chosen is null)
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Run with no arguments to list them.");
        failed = true;
        continue;
    }

    chosen.Run(new BenchContext(chosen.Name, Console.Out));
}

return failed ? 2 : 0;
