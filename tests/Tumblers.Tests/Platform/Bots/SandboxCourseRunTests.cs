using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Navigation;
using Tumblers.Tests.Startup;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Bots;

public sealed class SandboxCourseRunTests
{
    private static (TestGame Game, SandboxLevel Level) Opened(int seed)
    {
        var game = TestGame.Started(sandbox: true, seed: seed);
        var levels = new List<SandboxLevel>();
        Assert.True(game.Host.RunUntil(() =>
        {
            game.Engine.Scenes.FindObjectsOfType(levels);
            return levels.Count == 1 && levels[0].IsRunning;
        }, maxFrames: 240));
        return (game, levels[0]);
    }

    private static List<BotController> Bots(TestGame game)
    {
        var bots = new List<BotController>();
        foreach (var entry in game.Resolve<CharactersManager>().GetActiveCharacters)
        {
            // Characters without a BotController are skipped, so the caller's count proves that
            // the bots really have one.
            if (!entry.IsPlayer && entry.Char.gameObject.GetComponent<BotController>() is { } bot)
            {
                bots.Add(bot);
            }
        }

        return bots;
    }

    // Seed 3's run of the crowd, pinned: who arrives and how many falls are put back repeat to the frame. The
    // four-in-five floor below stays as what the course must give whatever these become when the game changes.
    private const int CrowdSeed = 3;
    private const int PinnedArrivals = 57;
    private const int PinnedRespawns = 164;

    [Fact]
    public void Fifty_nine_bots_run_the_sandbox_course_and_at_least_80_percent_reach_the_goal_in_90_seconds()
    {
        var (game, level) = Opened(seed: CrowdSeed);
        var bots = Bots(game);
        Assert.Equal(59, bots.Count);
        var mesh = game.Resolve<NavMeshManager>().Mesh;
        Assert.NotNull(mesh);

        // The player stands still on the pad, so every arrival is a bot's.
        var lastOnMesh = new float[bots.Count];
        var worstOffMesh = 0f;
        var time = 0f;
        for (var frame = 0; frame < 90 * 60; frame++)
        {
            game.Host.Step();
            time += game.Host.FrameSeconds;
            for (var i = 0; i < bots.Count; i++)
            {
                // Stuck means standing somewhere the guides cannot reach; a bot in the air (jumping, thrown,
                // or falling to the drop volume) is on its way somewhere, and one past the goal line has
                // finished, even standing on the heads of the crowd that stopped there.
                var movement = bots[i].characterMovement;
                var position = bots[i].Transform.Position;
                if (movement is { IsGrounded: false } || position.Z < SandboxBuilder.GoalZ ||
                    mesh.SamplePosition(position, 2f, NavMesh.AllAreas, out _))
                {
                    lastOnMesh[i] = time;
                }

                worstOffMesh = MathF.Max(worstOffMesh, time - lastOnMesh[i]);
            }
        }

        Assert.True(level.Arrivals >= bots.Count * 0.8f, $"{level.Arrivals} of {bots.Count} bots reached the goal ({level.Respawns} falls put back)");
        Assert.True(worstOffMesh <= 5f, $"a bot was off the mesh for {worstOffMesh:0.0} s");
        Assert.Equal((PinnedArrivals, PinnedRespawns), (level.Arrivals, level.Respawns));
    }

    [Fact]
    public void A_bot_that_reaches_the_goal_stops_there_and_counts_once()
    {
        var (game, level) = Opened(seed: 1);
        var bot = Bots(game)[0];
        // The course runs towards negative Z, so GoalZ - 3 is already behind the line and the
        // arrival needs no running.
        bot.GameObject.GetComponent<CharacterBot>()!.SetPosition(new System.Numerics.Vector3(0f, 0.05f, SandboxBuilder.GoalZ - 3f));
        game.Host.RunSeconds(3f);

        // Three seconds past the line still give one arrival, so staying there does not count
        // again.
        Assert.Equal(1, level.Arrivals);
        Assert.False(bot.Enabled);
        Assert.Null(bot.navMeshAgent);
        Assert.InRange(bot.Transform.Position.Z, -85f, -76f);
    }
}
