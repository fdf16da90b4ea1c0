using Tumblers.Content;

namespace Tumblers.Bench.Benchmarks;

/// <summary>
/// One frame of a football match in the real game with 60 characters on Sunset Stadium (the player on a bot's
/// guide), headless and single-threaded, beside one frame of a race measured the same way in the same run, so
/// the two compare on one machine state. Each is measured on a second round of its kind, after a first one has
/// warmed the code.
/// </summary>
internal sealed class FootballFrameBenchmark : IBenchmark
{
    private const int WarmupFrames = 1800;

    public string Name => "football-frame";

    public string Description => "a frame of a 60-character football match beside a race frame: headless single-threaded, with allocations";

    public void Run(BenchContext context)
    {
        Measure(context, "race", null);
        Measure(context, "football", LevelCatalogue.SunsetStadium);
        Measure(context, "football2", LevelCatalogue.MeadowCup);
    }

    private static void Measure(BenchContext context, string kind, string? mapLevel)
    {
        using (var warm = RaceFrameBenchmark.RaceGame.Start(window: false, mapLevel))
        {
            warm.SingleThreaded();
            warm.Play(WarmupFrames);
        }

        using var game = RaceFrameBenchmark.RaceGame.Start(window: false, mapLevel);
        game.SingleThreaded();
        context.Measure($"{kind}-frame", 10, game.Step);
        context.MeasureAllocations($"{kind}-alloc", 10, game.Step);
        context.Report($"{kind}-characters", game.Running, "characters");

        // Where a frame goes: the physics step, the updates (bots, crowd, balls), the fixed updates (movement) and the UI, each on its own.
        var engine = game.Engine;
        context.Measure($"{kind}-physics", 10, () => engine.Physics.Step(1f / 60f));
        context.Measure($"{kind}-updates", 10, () => engine.Updates.RunUpdate(1f / 60f));
        context.Measure($"{kind}-fixed", 10, () => engine.Updates.RunFixedUpdate(1f / 60f));
        context.Measure($"{kind}-ui", 10, () =>
        {
            engine.Ui.Update(engine.Input, 1f / 60f);
            engine.UiDrawList.Clear();
            engine.Ui.Paint(engine.UiDrawList);
        });
    }
}
