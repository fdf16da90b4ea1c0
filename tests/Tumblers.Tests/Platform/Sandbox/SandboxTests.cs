/*
 * Plays the sandbox level in a headless-style test game and checks the start line-up, bot paces,
 * respawning, player control and the moving obstacles. Each test begins with Opened, which starts
 * the game, waits for the level to run and switches bot steering off. A test then places a
 * character or holds a key, steps the host for a set time and compares positions. The course runs
 * towards negative Z, so a smaller Z means further on.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Input;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Sandbox;

public class SandboxTests
{
    /// <summary>
    /// Steps up to 120 frames until exactly one level is running and the main scene is gone. The
    /// list is filled by the condition itself, so its last fill supplies the level that is
    /// returned. The optional seed makes the game's random draws repeatable.
    /// </summary>
    private static (TestGame Game, SandboxLevel Level) Opened(int? seed = null)
    {
        var game = TestGame.Started(sandbox: true, seed: seed);
        var levels = new List<SandboxLevel>();
        Assert.True(game.Host.RunUntil(() =>
        {
            game.Engine.Scenes.FindObjectsOfType(levels);
            return levels.Count == 1 && levels[0].IsRunning && !game.Engine.Scenes.IsSceneLoaded(TumblersGame.MainScene);
        }, maxFrames: 120));

        // These tests look at the course and the characters, not at the bots' run: the bots stand still.
        foreach (var entry in game.Resolve<CharactersManager>().GetActiveCharacters)
        {
            // Characters without a BotController are passed over, and only steering is disabled,
            // so the bots can still fall, be carried and be knocked over.
            if (entry.Char.gameObject.GetComponent<BotController>() is { } steering)
            {
                steering.Enabled = false;
            }
        }

        return (game, levels[0]);
    }

    /// <summary>
    /// The index counts bots alone, in roster order, with the player left out; one beyond the last
    /// bot throws.
    /// </summary>
    private static CharactersManager.Character Bot(TestGame game, int index)
    {
        var bots = game.Resolve<CharactersManager>().GetActiveCharacters.FindAll(entry => !entry.IsPlayer);
        return bots[index];
    }

    [Fact]
    public void The_sandbox_opens_with_sixty_characters_on_the_start_pad_and_the_player_in_front_of_the_camera()
    {
        // Capturing begins before the game starts, so exceptions logged during startup fail the
        // last check as well.
        using var capture = Log.Capture();
        var (game, level) = Opened();
        game.Host.RunSeconds(2f);

        var roster = game.Resolve<CharactersManager>();
        Assert.Equal(60, roster.GetActiveCharacters.Count);
        var player = roster.Player!.Char.gameObject.Transform.Position;
        Assert.True(Vector3.Distance(level.StartSpots[0], player) < 0.3f, $"the player stands at {player}");
        Assert.All(roster.GetActiveCharacters, entry => Assert.InRange(entry.Char.gameObject.Transform.Position.Y, -0.2f, 0.3f));
        Assert.True(game.Engine.Scenes.IsSceneLoaded(DevArenaBuilder.SceneName));
        Assert.DoesNotContain(capture.Entries, entry => entry.Level == LogLevel.Exception);
    }

    [Fact]
    public void Bots_run_at_paces_spread_below_the_players_top_speed()
    {
        var (game, _) = Opened();
        var roster = game.Resolve<CharactersManager>();
        var top = roster.Player!.Char.gameObject.GetComponent<CharacterMovement>()!.maxSpeed;

        var paces = new SortedSet<float>();
        foreach (var entry in roster.GetActiveCharacters)
        {
            if (!entry.IsPlayer)
            {
                // The set keeps each distinct pace once. Rounding to three decimals stops float
                // noise from splitting one pace in two: 0.7500001 and 0.75 both become 0.75.
                paces.Add(MathF.Round(entry.Char.gameObject.GetComponent<CharacterMovement>()!.maxSpeed / top, 3));
            }
        }

        Assert.Equal(10, paces.Count);
        Assert.Equal(DevArenaBuilder.SlowestBotPace, paces.Min, 3);
        Assert.Equal(DevArenaBuilder.FastestBotPace, paces.Max, 3);
    }

    [Fact]
    public void A_character_that_falls_before_the_first_checkpoint_is_put_back_on_a_start_spot()
    {
        // The start spot is drawn from the game's random source, so the run is seeded: every spot is taken,
        // and the faller slips off the head it lands on towards the course, where a row ahead stops it
        // within a metre of a spot and the empty space in front of the last row does not.
        var (game, level) = Opened(seed: 1);
        var bot = Bot(game, 5).Char;
        // Beside the course and below the floor, at a Z that lies before the first checkpoint, so
        // the respawn has to choose a start spot.
        bot.SetPosition(new Vector3(30f, -5f, -3f));
        Assert.True(game.Host.RunUntil(() => level.Respawns == 1, maxFrames: 120));
        game.Host.RunSeconds(2f);

        var position = bot.gameObject.Transform.Position;
        // Height is zeroed on both sides, so this measures only the distance across the pad; the
        // height has its own check below.
        var nearest = level.StartSpots.Min(spot => Vector3.Distance(new Vector3(spot.X, 0f, spot.Z), new Vector3(position.X, 0f, position.Z)));
        Assert.True(nearest < 1f, $"the bot should be back on the pad, it is at {position}");

        // Back on the pad: nobody stays on a head.
        Assert.InRange(position.Y, -0.2f, 1.8f);
        // Still one after two more seconds, so the bot did not drop off the pad again.
        Assert.Equal(1, level.Respawns);
    }

    /// <summary>
    /// At -30 the character is past the checkpoint at -22.5 but short of the one at -34.5. At -50
    /// and -90 it has passed -34.5, and no later checkpoint takes over.
    /// </summary>
    [Theory]
    [InlineData(-30f, -22.5f)]
    [InlineData(-50f, -34.5f)]
    [InlineData(-90f, -34.5f)]
    public void A_character_that_falls_further_on_comes_back_at_the_last_checkpoint_it_passed(float fellAtZ, float checkpointZ)
    {
        var (_, level) = Opened();

        var spot = level.RespawnSpotFor(new Vector3(0f, -5f, fellAtZ));

        Assert.Equal(checkpointZ, spot.Z);
        Assert.InRange(spot.X, -level.CheckpointSpread, level.CheckpointSpread);
    }

    [Fact]
    public void Holding_back_runs_the_player_towards_the_follow_camera()
    {
        var (game, _) = Opened();
        var player = game.Resolve<CharactersManager>().Player!.Char.gameObject.Transform;
        game.Host.RunSeconds(0.5f);
        var start = player.Position;
        // The key stays in KeysDown until it is cleared, so it counts as held for all of the 0.6
        // seconds. Moving 1.2 units in that time takes an average of 2 units a second.
        game.Engine.Input.Frame.KeysDown.Add(Key.S);
        game.Host.RunSeconds(0.6f);
        game.Engine.Input.Frame.KeysDown.Clear();

        var run = player.Position - start;
        Assert.True(run.Z > 1.2f && MathF.Abs(run.X) < 0.5f, $"the player should run along +Z, it moved {run}");
    }

    [Fact]
    public void A_bot_on_the_conveyor_belt_is_carried_at_a_sixtieth_of_the_belt_velocity()
    {
        var (game, _) = Opened();
        var bot = Bot(game, 0).Char;
        bot.SetPosition(new Vector3(0f, 0.05f, -58f));
        game.Host.RunSeconds(0.5f);
        var start = bot.gameObject.Transform.Position;
        game.Host.RunSeconds(1f);
        var carried = bot.gameObject.Transform.Position - start;
        // A sixtieth of the belt velocity moves the bot 2.2 to 2.8 units in one second, which
        // corresponds to a belt velocity between 132 and 168.
        Assert.InRange(carried.Z, 2.2f, 2.8f);
        Assert.True(bot.gameObject.GetComponent<CharacterMovement>()!.OnMovedPlatform);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(6f, true)]
    public void The_rotating_bar_pushes_a_character_near_its_post_and_knocks_one_at_its_end_over_who_gets_up_again(float reach, bool knockedOver)
    {
        var (game, _) = Opened();
        var bot = Bot(game, 0).Char;
        var movement = bot.gameObject.GetComponent<CharacterMovement>()!;
        var start = new Vector3(reach, 0.05f, -14f);
        bot.SetPosition(start);
        // Minus one means not yet seen. Each time is written once, and getting up is looked for
        // only after a knock has been recorded.
        var knockedAt = -1f;
        var upAgainAt = -1f;
        var time = 0f;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            game.Host.Step();
            time += game.Host.FrameSeconds;
            var up = bot.gameObject.Transform.Up;
            // Up.Y is the cosine of the tilt: below 0.5 the body leans more than 60 degrees, and
            // above 0.95 it is within about 18 degrees of upright.
            if (knockedAt < 0f && up.Y < 0.5f)
            {
                knockedAt = time;
            }
            else if (knockedAt >= 0f && upAgainAt < 0f && movement is { IsKnockedOut: false, IsStanding: true } && up.Y > 0.95f)
            {
                upAgainAt = time;
            }
        }

        Assert.True(Vector3.Distance(start, bot.gameObject.Transform.Position) > 2f, "the bar went past without touching");
        Assert.Equal(knockedOver, knockedAt >= 0f);
        if (knockedOver)
        {
            // If the bot never got up, upAgainAt is still -1 and the difference is negative, so
            // the range check fails as well.
            Assert.InRange(upAgainAt - knockedAt, 0.5f, 5f);
        }
    }
}
