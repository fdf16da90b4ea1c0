using System.Numerics;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Tests.Startup;
using Xunit.Abstractions;

namespace Tumblers.Tests.Platform.Football;

/// <summary>The football pitches launched as solo rounds of the real game, played by their bots from the kick-off.</summary>
public sealed class FootballPitchRunTests(ITestOutputHelper output)
{
    private const int Seed = 5;

    /// <summary>Per pitch, for seed 5 and 20 characters: the goals of the left and the right team when the match was decided, and the frame after the start it ended on.</summary>
    private static readonly Dictionary<string, (int Left, int Right, int Frames)> Pinned = new(StringComparer.Ordinal)
    {
        ["MeadowCup"] = (2, 1, 7609),
        ["SunsetStadium"] = (2, 1, 14763),
    };

    public static TheoryData<string> Pitches { get; } =
        [.. LevelCatalogue.Create().CommonLevelInfos.Where(level => level.TypeLevel == TypeLevel.Football).Select(level => level.ScenePath)];

    [Theory]
    [MemberData(nameof(Pitches))]
    public void A_launched_pitch_plays_its_match_to_a_seeded_score_with_every_bot_attacking_or_falling_back(string pitch)
    {
        var game = Launched(pitch, characters: 20, out var football);
        var balls = new List<BallNavigationObstacle>();
        game.Engine.Scenes.FindObjectsOfType(balls);
        var hits = 0;
        game.Resolve<EventManager>().Subscribe<Game_PlaySound>(e =>
        {
            if (Equals(e.Name, "ball_hit") && balls.Exists(ball => ball.GameObject == e.Parrent))
            {
                hits++;
            }
        });
        var startFrame = game.Engine.Clock.FrameCount;
        game.Host.RunFrames(60 * 3);

        Assert.Equal((10, 10), (football.goals[0].Team.Count, football.goals[1].Team.Count));
        foreach (var team in football.goals)
        {
            Assert.NotEmpty(team.Bots);
            for (var i = 0; i < team.Bots.Count; i++)
            {
                var bot = team.Bots[i];
                var ball = (i % 2 == 0 ? team.ball : team.ball2)!.Transform.Position;
                var goalSide = MathF.Abs(team.Transform.Position.X - bot.Transform.Position.X) <= MathF.Abs(team.Transform.Position.X - ball.X) - team.ballOffset;
                Assert.Equal(goalSide ? BotFootBallTeamGoals.AttackPriority : BotFootBallTeamGoals.FallBackPriority, bot.navMeshAgent!.AvoidancePriority);
            }
        }

        foreach (var ball in balls)
        {
            // The ball stands in the crowd where it lies, as wide as it is.
            var agent = ball.navMeshAgent!;
            Assert.Equal(ball.Radius, agent.Radius);
            Assert.Equal(BallNavigationObstacle.ObstaclePriority, agent.AvoidancePriority);
            var lies = ball.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(lies.X, lies.Z), new Vector2(agent.NextPosition.X, agent.NextPosition.Z)) < 0.2f, $"the ball's agent is at {agent.NextPosition}, the ball at {lies}");
        }

        Assert.True(game.Host.RunUntil(() => football.IsGameFinish, maxFrames: 60 * 300), $"{pitch} did not end");
        var frames = (int)(game.Engine.Clock.FrameCount - startFrame);
        var score = (football.goals[1].GoalsToMeCount, football.goals[0].GoalsToMeCount, frames);
        output.WriteLine($"{pitch}: {score}, kicks {string.Join(",", balls.Select(b => b.Kicks))}, dives {football.goals[0].Dives},{football.goals[1].Dives}, player went on: {football.IsPlayerWin}");
        Assert.Equal(Pinned[pitch], score);
        Assert.True(balls.Sum(b => b.Kicks) > 0);
        // Every kick is a contact, and so are the bounces off the turf, the boards and the nets.
        Assert.True(hits > balls.Sum(b => b.Kicks), $"{hits} ball sounds for {balls.Sum(b => b.Kicks)} kicks");
    }

    private static TestGame Launched(string pitch, int characters, out FootballLevelController football)
    {
        var settings = GameSettings.Create();
        foreach (var solo in settings.LevelConfig.LevelSoloInfos)
        {
            solo.MaxChar = characters;
            solo.CharactersPassing = characters / 2;
        }

        var game = TestGame.Started(settings: settings, level: pitch, seed: Seed);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{pitch} did not start");
        var controllers = new List<FootballLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        football = Assert.Single(controllers);
        return game;
    }
}
