namespace Tumblers.Bench;

/// <summary>One named measurement. <see cref="Run"/> warms up, then reports its figures through the context.</summary>
internal interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(BenchContext context);
}
