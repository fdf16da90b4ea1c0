using System.Diagnostics;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Platform.Scenes;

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

        if (mapLevel is not null)
        {
            MeasurePhases(context, kind, game);
        }
    }

    /// <summary>
    /// The football's own per-frame work, each part timed on its own inside running frames: the teams' tactic (the
    /// destination hand-outs with it), the balls (the warp of their crowd agents), the bots' steering, and the score
    /// board. Each part runs once more before the frame that runs it anyway, on the positions that frame starts from,
    /// so it does the frame's work and the frame's own pass finds nothing new.
    /// </summary>
    private static void MeasurePhases(BenchContext context, string kind, RaceFrameBenchmark.RaceGame game)
    {
        const int Frames = 600;
        const float Step = 1f / 60f;
        var scenes = game.Engine.Scenes;
        var teams = Found<BotFootBallTeamGoals>(scenes);
        var balls = Found<BallNavigationObstacle>(scenes);
        var bots = Found<BotController>(scenes);
        var boards = Found<FootballScoreBoard>(scenes);
        var tactic = new double[Frames];
        var ball = new double[Frames];
        var steering = new double[Frames];
        var board = new double[Frames];
        var handOuts = teams.Sum(team => team.HandOuts);
        for (var frame = 0; frame < Frames; frame++)
        {
            tactic[frame] = Timed(() => teams.ForEach(team => team.OnUpdate(Step)));
            ball[frame] = Timed(() => balls.ForEach(b => b.OnUpdate(Step)));
            steering[frame] = Timed(() => bots.ForEach(bot => bot.OnUpdate(Step)));
            board[frame] = Timed(() => boards.ForEach(b => b.OnUpdate(Step)));
            game.Step();
        }

        context.Report($"{kind}-handouts", (double)(teams.Sum(team => team.HandOuts) - handOuts) / Frames, "per frame");
        context.ReportSamples($"{kind}-tactic", tactic, "us", $"{teams.Count} teams");
        context.ReportSamples($"{kind}-balls", ball, "us", $"{balls.Count} balls");
        context.ReportSamples($"{kind}-steering", steering, "us", $"{bots.Count} bots");
        context.ReportSamples($"{kind}-scoreboard", board, "us");
    }

    private static List<T> Found<T>(SceneManager scenes) where T : Component
    {
        var found = new List<T>();
        scenes.FindObjectsOfType(found);
        return found;
    }

    private static double Timed(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }
}
