using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Tests.Startup;
using Xunit.Abstractions;

namespace Tumblers.Tests.Platform.Party;

/// <summary>The party arenas launched as solo rounds of the real game, played by their bots from the start.</summary>
public sealed class PartyArenaRunTests(ITestOutputHelper output)
{
    private const int Seed = 5;

    /// <summary>Per arena, for seed 5, 12 characters and a quota of 6: the frame after the start at which the round ends, and whether the player went on.</summary>
    private static readonly Dictionary<string, (int Frames, bool PlayerWent)> Pinned = new(StringComparer.Ordinal)
    {
        ["PartyPlaza"] = (4570, true),
        ["TumbleTerrace"] = (2611, true),
    };

    public static TheoryData<string> Arenas { get; } =
        [.. LevelCatalogue.Create().CommonLevelInfos.Where(level => level.TypeLevel == TypeLevel.Party).Select(level => level.ScenePath)];

    [Theory]
    [MemberData(nameof(Arenas))]
    public void A_launched_arena_plays_out_to_its_seeded_end_with_every_faller_gone(string arena)
    {
        var settings = GameSettings.Create();
        foreach (var solo in settings.LevelConfig.LevelSoloInfos)
        {
            solo.MaxChar = 12;
            solo.CharactersPassing = 6;
        }

        var game = TestGame.Started(settings: settings, level: arena, seed: Seed);
        var started = false;
        var finishes = new List<bool>();
        var events = game.Resolve<EventManager>();
        events.Subscribe<StartLevel>(() => started = true);
        events.Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{arena} did not start");
        var controllers = new List<PartyLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        var party = Assert.Single(controllers);
        Assert.Equal("Fallen\n0/6", party.ConditionCaption);
        var startFrame = game.Engine.Clock.FrameCount;

        Assert.True(game.Host.RunUntil(() => party.IsGameFinish, maxFrames: 60 * 300), $"{arena} did not end");
        var frames = (int)(game.Engine.Clock.FrameCount - startFrame);
        output.WriteLine($"{arena}: ended after {frames} frames, {party.PlayerDrops} fallen, player went on: {party.IsPlayerWin}");

        Assert.Equal(Pinned[arena], (frames, party.IsPlayerWin));
        Assert.Equal([party.IsPlayerWin], finishes);
        // Every obstacle that could be out at once was made as the arena loaded; none was made while it ran.
        Assert.Equal(Enumerable.Range(0, party.obstacleTemplates.Count).Sum(party.MostOutAtOnce), party.ObstaclesMade);
        var shown = game.Resolve<CharactersManager>().GetActiveCharacters.Count(entry => entry.Char.gameObject.ActiveSelf);
        // Twelve played; each faller vanished as it fell.
        Assert.Equal(12 - party.PlayerDrops, shown);
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void An_obstacle_throws_a_character_it_meets_up_into_the_air(string arena)
    {
        var game = Launched(arena, characters: 2, passing: 1, out var party);
        // The player: nobody steers it, so it stays where it is put (a bot would walk off to its start point).
        var player = party.Player!;
        var obstacle = Assert.Single(party.Obstacles, made => made.IsTravelling);
        var gateEnd = party.wayPoints[1].Position;

        // Stand the player on the path just past the gate, the moment the first obstacle comes through.
        Assert.True(game.Host.RunUntil(() => System.Numerics.Vector3.Distance(obstacle.Transform.Position, gateEnd) < 2.5f, maxFrames: 60 * 10));
        var leg = System.Numerics.Vector3.Normalize(party.wayPoints[2].Position - gateEnd);
        player.SetPosition(gateEnd + (leg * 0.5f));
        game.Host.Step();
        var standing = player.gameObject.Transform.Position.Y;
        var peak = standing;
        game.Host.RunUntil(() =>
        {
            peak = MathF.Max(peak, player.gameObject.Transform.Position.Y);
            return false;
        }, maxFrames: 90);

        // Thrown, not nudged: high into the air.
        var rise = peak - standing;
        output.WriteLine($"{arena}: the player was thrown {rise:0.00} m up");
        Assert.True(rise > 0.8f, $"{arena}: the player rose only {rise:0.00} m");
    }

    private static TestGame Launched(string arena, int characters, int passing, out PartyLevelController party)
    {
        var settings = GameSettings.Create();
        foreach (var solo in settings.LevelConfig.LevelSoloInfos)
        {
            solo.MaxChar = characters;
            solo.CharactersPassing = passing;
        }

        var game = TestGame.Started(settings: settings, level: arena, seed: Seed);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{arena} did not start");
        var controllers = new List<PartyLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        party = Assert.Single(controllers);
        return game;
    }
}
