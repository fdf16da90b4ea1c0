using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Race;

public sealed class RaceLevelControllerTests
{
    [Fact]
    public void The_player_crossing_first_ends_the_race_at_once_as_a_win_and_the_caption_counts_one_of_ten()
    {
        var rig = new RaceRig(characters: 12, startPositions: 12, passing: 10);
        var finishes = new List<bool>();
        // Collects one entry for each FinishLevel event, so the later comparison with a single
        // true checks both the outcome and that the event was sent exactly once.
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.Load();
        Assert.Equal("Qualified\n0/10", rig.Controller.ConditionCaption);

        rig.Cross(rig.Player);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.True(rig.Controller.IsPlayerWin);
        Assert.Equal([true], finishes);
        Assert.Equal("Qualified\n1/10", rig.Controller.ConditionCaption);
        Assert.Same(rig.Player, Assert.Single(rig.Controller.FinishCharacters));
    }

    [Fact]
    public void Bots_crossing_under_the_quota_count_in_the_caption_without_allocating()
    {
        var rig = new RaceRig(characters: 12, startPositions: 12, passing: 10);
        rig.Load();
        var bots = rig.Bots.ToList();
        // The first crossing happens before the measurement, so one-time costs on this path are
        // not charged to the eight crossings that follow.
        rig.Cross(bots[0]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Indices 1 to 8 add eight finishers to the one already in, which makes nine and stays one
        // below the quota of ten. Calling TryFinishPlayer directly measures the controller alone,
        // without the finish line's collider handling.
        for (var i = 1; i < 9; i++)
        {
            rig.Controller.TryFinishPlayer(bots[i]);
        }

        // The total is taken before the caption is read, so whatever reading or comparing the text
        // costs stays outside the zero-allocation check.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal("Qualified\n9/10", rig.Controller.ConditionCaption);
        Assert.False(rig.Controller.IsGameFinish);
    }

    [Fact]
    public void Ten_bots_crossing_before_the_player_fill_a_quota_of_ten_and_eliminate_the_player()
    {
        var rig = new RaceRig(characters: 12, startPositions: 12, passing: 10);
        var finishes = new List<bool>();
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.Load();
        var bots = rig.Bots.ToList();
        // Nine crossings leave the race open at 9/10, which pins the end to the tenth finisher and
        // not to one earlier.
        for (var i = 0; i < 9; i++)
        {
            rig.Cross(bots[i]);
        }

        Assert.False(rig.Controller.IsGameFinish);
        rig.Cross(bots[9]);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.False(rig.Controller.IsPlayerWin);
        Assert.Equal([false], finishes);
        // The comparison is by position, so FinishCharacters has to keep the order in which the
        // bots crossed.
        Assert.Equal(bots.Take(10), rig.Controller.FinishCharacters);
        Assert.Equal("Qualified\n10/10", rig.Controller.ConditionCaption);

        // The line is closed: the player and the last bot crossing late change nothing.
        rig.Cross(rig.Player);
        // Twelve characters less the player give eleven bots, so index 10 is the only bot that has
        // not crossed yet.
        rig.Cross(bots[10]);
        Assert.Equal(10, rig.Controller.PlayerFinishes);
        Assert.DoesNotContain(rig.Player, rig.Controller.FinishCharacters);
        Assert.Single(finishes);
    }

    [Fact]
    public void A_character_crossing_twice_counts_once()
    {
        // With a quota of three, three crossings by the same bot would end the race if each one
        // counted, so the open race below proves the repeats are dropped.
        var rig = new RaceRig(characters: 4, startPositions: 4, passing: 3);
        rig.Load();
        var bot = rig.Bots.First();
        rig.Cross(bot);
        rig.Cross(bot);
        rig.Cross(bot);
        Assert.Equal(1, rig.Controller.PlayerFinishes);
        Assert.False(rig.Controller.IsGameFinish);
        Assert.Equal("Qualified\n1/3", rig.Controller.ConditionCaption);
    }

    [Fact]
    public void The_finish_line_ignores_everything_before_the_level_is_set_up_and_anything_not_tagged_as_a_character()
    {
        var rig = new RaceRig(characters: 3, startPositions: 3, passing: 2);
        // A player crossing ends a running race at once, which makes it the strongest probe here:
        // if the line already counted before Load, IsGameFinish would be true.
        rig.Cross(rig.Player);
        Assert.False(rig.Controller.IsGameFinish);

        rig.Load();
        var untagged = rig.Bots.First();
        // The tag is changed on the child that carries the collider, since that is the object the
        // finish line is handed; the root with the character component is left alone.
        untagged.Body.GameObject.Tag = "Untagged";
        rig.Cross(untagged);
        Assert.Equal(0, rig.Controller.PlayerFinishes);

        // A tagged collider that belongs to no character is not a finisher either.
        var stray = new Tumblers.Platform.Scenes.GameObject("Ball", rig.Controller.GameObject.Scene!) { Tag = FinishLine.CharacterTag };
        rig.Finish.OnTriggerEnter(stray.AddComponent<Tumblers.Platform.Physics.SphereCollider>());
        Assert.Equal(0, rig.Controller.PlayerFinishes);
    }

    [Fact]
    public void Set_up_puts_each_character_on_its_start_point_facing_the_course_and_tells_the_progress_bar_the_player_run()
    {
        var rig = new RaceRig(characters: 5, startPositions: 8);
        PlayerCheckpointEvent? run = null;
        // The subscription has to come before Load, because the event is sent during set-up and
        // would otherwise be missed.
        rig.Resolve<EventManager>().Subscribe<PlayerCheckpointEvent>(e => run = e);
        rig.Load();

        var active = rig.Resolve<CharactersManager>().GetActiveCharacters;
        var direction = rig.Resolve<LevelManager>().GetCurLevelInfo()!.CharactersSettings.StartDirection;
        for (var i = 0; i < active.Count; i++)
        {
            var character = (RaceRig.StandIn)active[i].Char;
            Assert.True(character.GameObject.ActiveSelf);
            Assert.Equal(rig.Controller.StartPositions[i].Position, character.Transform.Position);
            // The direction is normalised because Forward is a unit vector, and a small tolerance
            // absorbs the rounding of going through a rotation.
            Assert.True(Vector3.Distance(Vector3.Normalize(direction), character.Transform.Forward) < 1e-4f);
            if (active[i].IsPlayer)
            {
                Assert.NotNull(run);
                Assert.Same(rig.Player.Transform, run!.Player);
                Assert.Same(rig.Controller.StartPositions[i], run.StartPoint);
                Assert.Same(rig.Finish.Transform, run.EndPoint);
            }
        }

        // Ten is the rig's default quota; it is kept as configured even though only five
        // characters take part.
        Assert.Equal(10, rig.Controller.MaxPlayerPass);
        Assert.True(rig.Resolve<Tumblers.Game.GameManager>().IsLevelLoadComplete);
    }

    /// <summary>
    /// The draw number does not reach the rig. It repeats the test because the hidden bots are
    /// picked at random, and it names the failing run in the message.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void More_characters_than_start_points_is_reported_and_random_bots_never_the_player_are_hidden(int draw)
    {
        // Capturing starts before the rig is built, so errors logged during set-up are caught.
        using var capture = Log.Capture();
        var rig = new RaceRig(characters: 12, startPositions: 7);
        rig.Load();

        Assert.True(capture.Contains(LogLevel.Error, "More characters than the map (RollingHills)"));
        Assert.True(rig.Player.GameObject.ActiveSelf, $"draw {draw}: the player was hidden");
        // Seven start points for twelve characters means five bots are hidden and six stay beside
        // the player.
        Assert.Equal(7, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        // Only the objects are hidden; the roster keeps everybody.
        Assert.Equal(12, rig.Resolve<CharactersManager>().GetActiveCharacters.Count);
    }

    /// <summary>
    /// A limit of 5 leaves the player and four bots out of ten characters; a limit of 1 leaves the
    /// player alone, the tightest case for the rule that the player stays.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    [InlineData(1, 3)]
    public void A_level_admitting_fewer_characters_than_are_active_hides_random_bots_but_never_the_player(int maxChar, int draw)
    {
        using var capture = Log.Capture();
        var rig = new RaceRig(characters: 10, startPositions: 10, maxChar: maxChar);
        rig.Load();

        Assert.True(rig.Player.GameObject.ActiveSelf, $"draw {draw}: the player was hidden");
        Assert.Equal(maxChar, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        // There are as many start points as characters, so hiding bots because of the level's own
        // limit must not be reported as a shortage of places.
        Assert.DoesNotContain(capture.Messages(LogLevel.Error), m => m.StartsWith("More characters", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case has no start points with room for 60, the second has six start points but
    /// admits 0. Both limits come to zero, yet one character, the player, remains and loading still
    /// completes.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(6, 0)]
    public void A_level_that_offers_no_start_point_or_admits_nobody_keeps_just_the_player(int startPositions, int maxChar)
    {
        var rig = new RaceRig(characters: 6, startPositions: startPositions, maxChar: maxChar);
        rig.Load();

        Assert.True(rig.Player.GameObject.ActiveSelf);
        Assert.Equal(1, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        Assert.True(rig.Resolve<Tumblers.Game.GameManager>().IsLevelLoadComplete);
    }

    [Fact]
    public void A_restart_sets_the_race_up_afresh_and_its_line_counts_again()
    {
        var rig = new RaceRig(characters: 6, startPositions: 6, passing: 2);
        rig.Load();
        var bots = rig.Bots.ToList();
        rig.Cross(bots[0]);
        rig.Cross(bots[1]);
        Assert.True(rig.Controller.IsGameFinish);

        // No host step follows, so the restart has to be handled while Send runs for the checks
        // below to hold.
        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        Assert.Equal(0, rig.Controller.PlayerFinishes);
        Assert.Empty(rig.Controller.FinishCharacters);
        Assert.Equal("Qualified\n0/2", rig.Controller.ConditionCaption);
        Assert.All(rig.Characters, c => Assert.True(c.GameObject.ActiveSelf));

        rig.Controller.StartGame();
        // The same bot finished in the previous round, so counting it again shows that the list of
        // finishers was emptied along with the counter.
        rig.Cross(bots[0]);
        Assert.Equal(1, rig.Controller.PlayerFinishes);
        Assert.False(rig.Controller.IsGameFinish);
    }
}
