/*
 * Checks how HexLevelController counts falls, decides the result, spawns its floors and starts
 * over, on the small arenas of HexRig. A fall is not simulated: the rig calls the fall-out
 * volume's trigger with a character's collider, so each count is exact and takes effect at once.
 * Tests of the rules call LoadAndStart first, while tests of the set-up call Load alone and step
 * through the seconds themselves.
 */
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Hexes;

public sealed class HexLevelControllerTests
{
    [Fact]
    public void Bots_falling_under_the_quota_count_in_the_caption_without_allocating()
    {
        var rig = new HexRig(characters: 20, passing: 10);
        rig.LoadAndStart();
        var bots = rig.Bots.ToList();
        // One fall happens before measuring, so first-call costs stay out of the count. The bots
        // are already in a list, so enumerating them adds nothing either.
        rig.Fall(bots[0]);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Eight more falls make nine, one short of the 20 - 10 = 10 that end the level.
        for (var i = 1; i < 9; i++)
        {
            rig.Fall(bots[i]);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal("Fallen\n9/10", rig.Controller.ConditionCaption);
        Assert.False(rig.Controller.IsGameFinish);
    }

    [Fact]
    public void The_tenth_fallen_bot_of_twenty_with_a_quota_of_ten_qualifies_the_player_and_ends_the_level()
    {
        var rig = new HexRig(characters: 20, passing: 10);
        var finishes = new List<bool>();
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.LoadAndStart();
        // The recording display is attached after the start, so it sees only what the round itself
        // triggers.
        var hud = new RecordingLevelHud();
        rig.Controller.LevelUI = hud;
        Assert.Equal("Fallen\n0/10", rig.Controller.ConditionCaption);
        var bots = rig.Bots.ToList();
        for (var i = 0; i < 9; i++)
        {
            rig.Fall(bots[i]);
        }

        Assert.False(rig.Controller.IsGameFinish);
        Assert.Equal("Fallen\n9/10", rig.Controller.ConditionCaption);
        rig.Fall(bots[9]);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.True(rig.Controller.IsPlayerWin);
        Assert.Equal([true], finishes);
        Assert.Equal(1, hud.Celebrations);
        Assert.Equal("Fallen\n10/10", rig.Controller.ConditionCaption);
        // Ten bots are still standing as well, but the player alone is listed as a finisher.
        Assert.Same(rig.Player, Assert.Single(rig.Controller.FinishCharacters));

        // The level is over: later falls, the player's too, change nothing.
        rig.Fall(bots[10]);
        rig.Fall(rig.Player);
        // Twelve falls were reported, yet the count stays at the ten that ended the level.
        Assert.Equal(10, rig.Controller.PlayerDrops);
        Assert.Single(finishes);
    }

    /// <summary>
    /// The number of falls allowed is the crowd less the quota and does not go below zero: 10 - 10
    /// = 0, and 10 - 30 also gives 0. The first fall then ends the level, which is why the caption
    /// reads 1/0.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(10, 30)]
    public void A_quota_as_large_as_the_crowd_ends_the_level_at_the_first_fallen_bot_with_the_player_qualified(int characters, int passing)
    {
        var rig = new HexRig(characters, passing);
        rig.LoadAndStart();
        Assert.Equal(0, rig.Controller.MaxPlayerDrop);

        rig.Fall(rig.Bots.First());

        Assert.True(rig.Controller.IsGameFinish);
        Assert.True(rig.Controller.IsPlayerWin);
        Assert.Equal("Fallen\n1/0", rig.Controller.ConditionCaption);
    }

    [Fact]
    public void The_player_falling_first_counts_as_a_fall_and_ends_the_level_with_the_player_out()
    {
        var rig = new HexRig(characters: 20, passing: 10);
        var finishes = new List<bool>();
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.LoadAndStart();
        var hud = new RecordingLevelHud();
        rig.Controller.LevelUI = hud;

        rig.Fall(rig.Player);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.False(rig.Controller.IsPlayerWin);
        Assert.Equal([false], finishes);
        Assert.Equal(0, hud.Celebrations);
        // One of the ten allowed falls is used, so it is the player's own fall that ends the level
        // and not the count.
        Assert.Equal("Fallen\n1/10", rig.Controller.ConditionCaption);
        Assert.Empty(rig.Controller.FinishCharacters);
    }

    [Fact]
    public void A_character_reported_twice_by_the_fall_out_volume_counts_once()
    {
        var rig = new HexRig(characters: 20, passing: 10);
        rig.LoadAndStart();
        var bot = rig.Bots.First();

        rig.Fall(bot);
        rig.Fall(bot);
        rig.Controller.fallCollider!.OnTriggerEnter(rig.Bots.First().Body);

        Assert.Equal(1, rig.Controller.PlayerDrops);
        Assert.Equal("Fallen\n1/10", rig.Controller.ConditionCaption);
        Assert.False(rig.Controller.IsGameFinish);
    }

    [Fact]
    public void Nobody_falling_never_ends_the_level()
    {
        var rig = new HexRig(characters: 6, passing: 3, rings: 2, layers: 1);
        rig.LoadAndStart();
        rig.RunSeconds(20f);
        Assert.False(rig.Controller.IsGameFinish);
    }

    [Fact]
    public void Three_layers_appear_one_a_second_and_the_level_is_ready_about_three_seconds_after_its_set_up()
    {
        var rig = new HexRig(characters: 10, passing: 5);
        var gameManager = rig.Resolve<GameManager>();
        // The flag is cleared by hand so that finding it set later can only be the work of this
        // load.
        gameManager.IsLevelLoadComplete = false;
        rig.Load();
        // The first floor appears during the load, the second and third follow at about 1 s and 2
        // s, and the level is ready at about 3 s. The checks at 2.9 s and 3.1 s bracket that last
        // moment.
        Assert.Single(rig.Controller.Hexes);

        rig.RunSeconds(1f);
        Assert.Equal(2, rig.Controller.Hexes.Count);
        rig.RunSeconds(1.9f);
        Assert.Equal(3, rig.Controller.Hexes.Count);
        Assert.False(gameManager.IsLevelLoadComplete);

        rig.RunSeconds(0.2f);
        Assert.True(gameManager.IsLevelLoadComplete);
        Assert.Equal(3, rig.Controller.Hexes.Count);
    }

    [Fact]
    public void The_set_up_places_the_characters_a_quarter_metre_above_their_start_points_on_the_top_floor()
    {
        var rig = new HexRig(characters: 10, passing: 5);
        rig.Load();
        var starts = rig.Controller.startPositions.Take(10).Select(start => start.Position + new System.Numerics.Vector3(0f, 0.25f, 0f)).ToList();
        foreach (var character in rig.Characters)
        {
            // The distance allows for rounding only, a tenth of a millimetre. Each character must
            // stand at some start point, but two sharing one would not be noticed here.
            Assert.Contains(starts, start => System.Numerics.Vector3.Distance(start, character.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Fewer_start_points_than_characters_is_reported_and_random_bots_never_the_player_are_hidden_until_they_fit()
    {
        // Capturing starts before the rig is built, so errors logged while loading are kept.
        using var log = Log.Capture();
        // One ring round the centre: seven tiles, seven start points, for twelve characters.
        var rig = new HexRig(characters: 12, passing: 3, rings: 1, layers: 1);
        rig.Load();

        Assert.True(log.Contains(LogLevel.Error, "More characters than the map (HoneycombHeights)"));
        // Twelve characters on seven start points leave five hidden.
        Assert.Equal(7, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        Assert.True(rig.Player.GameObject.ActiveSelf);
        // The allowance is worked out from the visible crowd: 7 - 3 = 4, not 12 - 3 = 9.
        Assert.Equal(4, rig.Controller.MaxPlayerDrop);
    }

    [Fact]
    public void A_restart_destroys_the_floors_and_builds_them_anew_with_the_counts_back_at_zero()
    {
        var rig = new HexRig(characters: 20, passing: 10);
        rig.LoadAndStart();
        // The old floors are copied to a list of the test's own, so they can still be examined
        // once the controller has replaced them.
        var before = rig.Controller.Hexes.ToList();
        rig.Fall(rig.Player);
        Assert.True(rig.Controller.IsGameFinish);

        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        // The new floors need about three seconds to appear, as on the first load.
        rig.RunSeconds(3.2f);

        Assert.Equal(3, rig.Controller.Hexes.Count);
        Assert.All(before, layer => Assert.False(layer.IsAlive));
        Assert.All(rig.Controller.Tiles, tile => Assert.True(tile.IsActive));
        Assert.Equal("Fallen\n0/10", rig.Controller.ConditionCaption);
        rig.Controller.StartGame();
        rig.Fall(rig.Player);
        // The same player counts again, so the record of who has fallen must be cleared along with
        // the number.
        Assert.Equal(1, rig.Controller.PlayerDrops);
    }
}
