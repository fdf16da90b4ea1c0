/*
 * Resolves command-line words to benchmarks by exact name and runs them one after another in the
 * order given, each with a fresh context writing to standard output. An unknown name is reported
 * and skipped, and shows up only in the final exit code.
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
    new CrowdFrameBenchmark(),
    new HexFrameBenchmark(),
    new FootballFrameBenchmark(),
    new PartyFrameBenchmark(),
    new CrownFrameBenchmark(),
    new AutoplayBenchmark(),
    new FuzzBenchmark(),
    new SoakBenchmark(),
    new KillBenchmark(),
    new ThaiTextBenchmark(),
    new RawButtonsBenchmark(),
];

// Only the first word is checked; a bare call lists too but exits with 2, while an explicit --list
// exits with 0.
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
// Each name may be followed by its own arguments (`fuzz 100000`): the words up to the next name.
for (var index = 0; index < args.Length; index++)
{
    var name = args[index];
    var chosen = Array.Find(benchmarks, b => b.Name == name);
    if (chosen is null)
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Run with no arguments to list them.");
        failed = true;
        continue;
    }

    var arguments = new List<string>();
    // With `fuzz 100000 soak 5`, fuzz takes 100000 and stops at soak, which the outer loop picks
    // up next.
    while (index + 1 < args.Length && !Array.Exists(benchmarks, b => b.Name == args[index + 1]))
    {
        arguments.Add(args[++index]);
    }

    chosen.Run(new BenchContext(chosen.Name, Console.Out) { Arguments = arguments });
}

return failed ? 2 : 0;
