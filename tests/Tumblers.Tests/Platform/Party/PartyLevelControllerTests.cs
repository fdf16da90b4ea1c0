/*
 * Checks the rules of a party round by driving a real level controller through a rig: who counts
 * as fallen, when the round ends, and how obstacles are spawned and pooled. Each test builds its
 * own rig, so no state passes between tests. The order is set up, Load, then Start: spawn curves
 * and way points are changed before Load, because loading already makes the obstacle pool from
 * them. After that, tests drop characters or run the host for a time, and read the outcome from
 * the controller, the FinishLevel events and the recording HUD. Frame figures count 60 frames to
 * the second.
 */
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Party;

public sealed class PartyLevelControllerTests
{
    /// <summary>
    /// The quota shown is characters less those passing, 12 - 2 = 10, so eight falls in all leave
    /// the round open and every measured fall takes the ordinary counting path.
    /// </summary>
    [Fact]
    public void Bots_falling_under_the_quota_count_in_a_caption_read_without_allocating()
    {
        var rig = new PartyRig(characters: 12, startPositions: 12, passing: 2);
        rig.Load();
        rig.Start();
        // The list is built before measuring, which keeps enumeration out of the measured loop and
        // lets an index name the same bot throughout.
        var bots = rig.Bots.ToList();
        // The first two falls take the code and the scene's own lists of hidden objects to their working size.
        rig.Drop(bots[0]);
        rig.Drop(bots[1]);

        // The caption is read after each fall, as the level's bar shows it.
        var captions = new string[6];
        // The counter covers this thread only and counts every allocation since it began, so the
        // captions array has to exist before this reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Bots 2 to 7 are the third to eighth to fall, and their captions land in slots 0 to 5.
        for (var i = 2; i < 8; i++)
        {
            rig.Drop(bots[i]);
            captions[i - 2] = rig.Controller.ConditionCaption;
        }

        // Read before any assertion, since the assertions and the expected array allocate memory
        // themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal(["Fallen\n3/10", "Fallen\n4/10", "Fallen\n5/10", "Fallen\n6/10", "Fallen\n7/10", "Fallen\n8/10"], captions);
        Assert.False(rig.Controller.IsGameFinish);
    }

    /// <summary>
    /// Twelve characters with six passing allow 12 - 6 = 6 falls. The test stops at five to show
    /// the round still open, then lets the sixth close it.
    /// </summary>
    [Fact]
    public void With_twelve_characters_and_a_quota_of_six_the_sixth_fallen_bot_ends_the_round_with_the_player_qualified()
    {
        var rig = new PartyRig(characters: 12, startPositions: 12, passing: 6);
        var finishes = new List<bool>();
        // Subscribed before Load so that no finish is missed. Collecting the results in a list
        // also shows how many were sent, not just the last one.
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.Load();
        var hud = new RecordingLevelHud();
        rig.Controller.LevelUI = hud;
        rig.Start();
        Assert.Equal("Fallen\n0/6", rig.Controller.ConditionCaption);

        var bots = rig.Bots.ToList();
        for (var i = 0; i < 5; i++)
        {
            rig.Drop(bots[i]);
            Assert.False(bots[i].GameObject.ActiveSelf, $"fallen bot {i} is still shown");
        }

        Assert.False(rig.Controller.IsGameFinish);
        Assert.Equal("Fallen\n5/6", rig.Controller.ConditionCaption);

        rig.Drop(bots[5]);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.True(rig.Controller.IsPlayerWin);
        // A single entry proves both the win and that the finish was sent exactly once.
        Assert.Equal([true], finishes);
        Assert.Equal(1, hud.Celebrations);
        // Five bots are still standing beside the player, yet only the player is entered as a
        // finisher.
        Assert.Same(rig.Player, Assert.Single(rig.Controller.FinishCharacters));
        Assert.False(bots[5].GameObject.ActiveSelf);
        Assert.False(rig.Controller.IsSpawning);
        Assert.True(rig.Player.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_player_falling_first_ends_the_round_as_an_elimination_and_stops_the_spawning()
    {
        var rig = new PartyRig(characters: 12, startPositions: 12, passing: 6);
        var finishes = new List<bool>();
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.Load();
        var hud = new RecordingLevelHud();
        rig.Controller.LevelUI = hud;
        rig.Start();
        Assert.True(rig.Controller.IsSpawning);

        rig.Drop(rig.Player);
        // Taken right after the fall. Ten seconds is long enough for a spawner still running to
        // raise the count.
        var spawned = rig.Controller.SpawnCount;
        rig.Game.Host.RunSeconds(10f);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.False(rig.Controller.IsPlayerWin);
        Assert.Equal([false], finishes);
        Assert.Equal(0, hud.Celebrations);
        Assert.Empty(rig.Controller.FinishCharacters);
        // The player's own fall is counted too, and it ends the round at 1 of 6, well before the
        // quota is full.
        Assert.Equal("Fallen\n1/6", rig.Controller.ConditionCaption);
        Assert.False(rig.Controller.IsSpawning);
        Assert.Equal(spawned, rig.Controller.SpawnCount);
        Assert.False(rig.Player.GameObject.ActiveSelf);

        // Nobody counts once the round is over.
        rig.Drop(rig.Bots.First());
        Assert.Equal("Fallen\n1/6", rig.Controller.ConditionCaption);
    }

    [Fact]
    public void A_character_reported_twice_counts_once()
    {
        var rig = new PartyRig(characters: 12, startPositions: 12, passing: 6);
        rig.Load();
        rig.Start();
        var bot = rig.Bots.First();

        rig.Drop(bot);
        // A fall hides the bot, so it is shown again before the second drop. The count therefore
        // has to rest on who has already fallen, not on the bot being hidden.
        bot.GameObject.SetActive(true);
        rig.Drop(bot);

        Assert.Equal(1, rig.Controller.PlayerDrops);
        Assert.Equal("Fallen\n1/6", rig.Controller.ConditionCaption);
    }

    /// <summary>
    /// The falls needed are characters less passing, held at zero: 12 - 6 = 6 and 12 - 12 = 0,
    /// while 12 - 20 gives 0 rather than -8.
    /// </summary>
    [Theory]
    [InlineData(12, 6, 6)]
    [InlineData(12, 12, 0)]
    [InlineData(12, 20, 0)]
    [InlineData(2, 1, 1)]
    public void The_player_qualifies_once_all_but_the_quota_have_fallen(int characters, int passing, int falls)
    {
        var rig = new PartyRig(characters, startPositions: 12, passing);
        rig.Load();

        Assert.Equal(falls, rig.Controller.MaxPlayerDrop);
    }

    [Fact]
    public void More_characters_than_start_points_logs_the_map_and_hides_the_surplus_bots()
    {
        // Capture has to begin before Load, which is when the error is written.
        using var log = Log.Capture();
        var rig = new PartyRig(characters: 12, startPositions: 8, passing: 4);
        rig.Load();

        Assert.Contains("More characters than the map (PartyPlaza)", log.Messages(LogLevel.Error));
        Assert.Equal(8, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        Assert.True(rig.Player.GameObject.ActiveSelf);
        // The quota counts the characters that play: eight, of which four go on.
        Assert.Equal(4, rig.Controller.MaxPlayerDrop);
    }

    /// <summary>
    /// The curve's keys are pairs of seconds and tenfold pause: 30 at the start means 3 s between
    /// spawns, and 10 from 60 s on means 1 s.
    /// </summary>
    [Fact]
    public void The_spawn_pause_follows_the_curve_a_tenth_of_its_value_at_the_time_since_the_start()
    {
        var rig = new PartyRig(characters: 4, startPositions: 4, passing: 1);
        rig.Controller.spawnTimeDifficly = new SpawnCurve((0f, 30f), (60f, 10f));
        rig.Load();
        var spawnFrames = new List<long>();
        var seen = 0;
        var startFrame = rig.Game.Engine.Clock.FrameCount;
        rig.Start();
        // The condition doubles as a probe that notes the frame whenever the spawn count has
        // changed. Stopping just past 63 s leaves room for the three spawns after the first minute
        // that are compared below; 70 s is only the upper limit.
        rig.Game.Host.RunUntil(() =>
        {
            if (rig.Controller.SpawnCount != seen)
            {
                seen = rig.Controller.SpawnCount;
                spawnFrames.Add(rig.Game.Engine.Clock.FrameCount - startFrame);
            }

            return rig.Controller.LevelTime > 63f;
        }, maxFrames: 60 * 70);

        // The first spawn comes with the start (seen on the first frame), the second 3 s (180 frames) later.
        Assert.Equal(1, spawnFrames[0]);
        Assert.Equal(180, spawnFrames[1]);
        // From one minute on the curve gives 10: a second between spawns.
        var afterMinute = spawnFrames.FindIndex(frame => frame > 60 * 60);
        Assert.Equal(60, spawnFrames[afterMinute + 1] - spawnFrames[afterMinute]);
        Assert.Equal(60, spawnFrames[afterMinute + 2] - spawnFrames[afterMinute + 1]);
    }

    /// <summary>
    /// The trip takes 0.5 s and the single curve key holds the pause at 1 s. At 0.9 s the obstacle
    /// is back in the pool, and by 1.1 s the second spawn has taken it out again.
    /// </summary>
    [Fact]
    public void An_obstacle_back_in_its_pool_is_reused_before_a_new_one_is_made()
    {
        // A path of 1 m at 2 m/s: each obstacle is back in its pool long before the next spawn.
        var rig = new PartyRig(characters: 4, startPositions: 4, passing: 1, pathLength: 1f);
        rig.Controller.spawnTimeDifficly = new SpawnCurve((0f, 10f));
        rig.Load();
        rig.Start();
        var first = Assert.Single(rig.Obstacles());

        rig.Game.Host.RunSeconds(0.9f);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Same(first, Assert.Single(rig.Controller.PooledOf(0)));

        rig.Game.Host.RunSeconds(0.2f);
        Assert.Equal(2, rig.Controller.SpawnCount);
        Assert.Same(first, Assert.Single(rig.Obstacles()));
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Empty(rig.Controller.PooledOf(0));
        Assert.Equal(1, rig.Controller.ObstaclesMade);
    }

    /// <summary>
    /// The most out at once is the whole number of pauses in one trip, plus one. In the last case 4
    /// m takes 2 s, so spawns at 0, 0.5, 1, 1.5 and 2 s make five.
    /// </summary>
    [Theory]
    // 5 m at 2 m/s, a spawn a second: three out at once. 1 m: one. 4 m with a spawn every half second: five.
    [InlineData(5f, 10f, 3)]
    [InlineData(1f, 10f, 1)]
    [InlineData(4f, 5f, 5)]
    public void A_loading_party_level_makes_as_many_obstacles_as_can_be_out_at_once_and_none_while_it_runs(float pathLength, float tenfoldPause, int most)
    {
        var rig = new PartyRig(characters: 4, startPositions: 4, passing: 1, pathLength: pathLength);
        // The pause starts three times as long and shrinks to its shortest at 5 s. Sizing the pool
        // by the opening pause would make too few: a 2.5 s trip with a 3 s pause needs only one
        // obstacle, not three.
        rig.Controller.spawnTimeDifficly = new SpawnCurve((0f, tenfoldPause * 3f), (5f, tenfoldPause));
        rig.Load();

        Assert.Equal(most, rig.Controller.MostOutAtOnce(0));
        Assert.Equal(most, rig.Controller.ObstaclesMade);
        Assert.Equal(most, rig.Controller.PooledOf(0).Count);
        Assert.All(rig.Obstacles(), made => Assert.False(made.GameObject.ActiveSelf));

        rig.Start();
        rig.Game.Host.RunSeconds(15f);
        // More than twice as many spawns as obstacles shows that the pool was really reused during
        // the run.
        Assert.True(rig.Controller.SpawnCount > 2 * most);
        Assert.Equal(most, rig.Controller.ObstaclesMade);
    }

    [Fact]
    public void The_pool_grows_to_the_most_obstacles_out_at_once()
    {
        // A path of 5 m at 2 m/s takes 2.5 s; with a spawn every second three are out at once.
        var rig = new PartyRig(characters: 4, startPositions: 4, passing: 1, pathLength: 5f);
        rig.Controller.spawnTimeDifficly = new SpawnCurve((0f, 10f));
        rig.Load();
        rig.Start();

        rig.Game.Host.RunSeconds(12f);

        // Spawns at 0, 1, 2 and so on up to 12 s make thirteen, all served by three obstacles.
        Assert.Equal(13, rig.Controller.SpawnCount);
        Assert.Equal(3, rig.Controller.ObstaclesMade);
        Assert.Equal(3, rig.Obstacles().Count);
    }

    [Fact]
    public void An_obstacle_travels_at_its_speed_turns_towards_each_point_and_goes_to_the_pool_of_its_kind()
    {
        var rig = new PartyRig(characters: 4, startPositions: 4, passing: 1, pathLength: 4f, kinds: 2, seed: 1);
        // A value of 1000 means a pause of 100 s, so only the first obstacle travels during this
        // test.
        rig.Controller.spawnTimeDifficly = new SpawnCurve((0f, 1000f));
        rig.Controller.wayPoints[1].Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2f);
        rig.Load();
        rig.Start();
        var obstacle = Assert.Single(rig.Obstacles(), made => made.IsTravelling);
        // With two kinds, numbered 0 and 1, subtracting the type from 1 gives the other kind
        // whichever one the seed picked.
        var otherKind = Assert.Single(rig.Controller.PooledOf(1 - obstacle.Type));

        rig.Game.Host.RunSeconds(1f);

        // 2 m of 4 along +x, and 50 of 90 degrees turned.
        Assert.Equal(102f, obstacle.Transform.Position.X, 1);
        // W is the cosine of half the turn, so 50 degrees gives about 0.906, and twice its
        // arccosine gives the angle back. The absolute value is needed because a quaternion and
        // its negative are the same rotation. Turning in step with the distance would give only 45
        // degrees at the halfway point.
        var turned = 2f * MathF.Acos(MathF.Abs(obstacle.Transform.Rotation.W)) * 180f / MathF.PI;
        Assert.Equal(50f, turned, 0);
        Assert.Equal(1, obstacle.WayPointNum);

        // This brings the total to 2.1 s, just past the 2 s that 4 m takes at 2 m/s.
        rig.Game.Host.RunSeconds(1.1f);

        Assert.False(obstacle.IsTravelling);
        Assert.Same(obstacle, Assert.Single(rig.Controller.PooledOf(obstacle.Type)));
        // The other kind's one, made as the level loaded, still waits in its own pool.
        Assert.Same(otherKind, Assert.Single(rig.Controller.PooledOf(1 - obstacle.Type)));
    }

    /// <summary>
    /// Both a bot and the player fall first, so the restart has to clear the count, the finished
    /// state and the hidden characters together.
    /// </summary>
    [Fact]
    public void A_restart_places_everybody_again_and_counts_afresh_with_the_clock_running_from_the_restart()
    {
        var rig = new PartyRig(characters: 12, startPositions: 12, passing: 6);
        rig.Load();
        rig.Start();
        var bot = rig.Bots.First();
        rig.Drop(bot);
        rig.Drop(rig.Player);
        rig.Game.Host.RunSeconds(1f);
        Assert.True(rig.Controller.IsGameFinish);

        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        Assert.Equal(0f, rig.Controller.LevelTime);
        Assert.Equal("Fallen\n0/6", rig.Controller.ConditionCaption);
        Assert.True(rig.Player.GameObject.ActiveSelf);
        Assert.True(bot.GameObject.ActiveSelf);
        // Read after the restart, so the check below holds whether or not restarting resets the
        // spawn count.
        var spawned = rig.Controller.SpawnCount;

        // The clock runs from the restart; the obstacles wait for the next start.
        rig.Game.Host.RunSeconds(2f);
        Assert.Equal(2f, rig.Controller.LevelTime, 1);
        Assert.False(rig.Controller.IsSpawning);
        Assert.Equal(spawned, rig.Controller.SpawnCount);

        // The same bot falling again counts in the new run, once.
        rig.Controller.StartGame();
        rig.Game.Host.Step();
        rig.Drop(bot);
        rig.Drop(bot);
        Assert.Equal(1, rig.Controller.PlayerDrops);
        Assert.True(rig.Controller.IsSpawning);
        Assert.False(rig.Controller.IsGameFinish);
    }

    /// <summary>
    /// Nobody has fallen when the restart comes, so it meets a round still open, unlike the restart
    /// after a finish. One fall in the new round must then count as one.
    /// </summary>
    [Fact]
    public void A_restart_before_the_round_ended_keeps_one_listener_on_the_fall_out_volume()
    {
        var rig = new PartyRig(characters: 12, startPositions: 12, passing: 6);
        rig.Load();
        rig.Start();

        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        rig.Start();
        rig.Drop(rig.Bots.First());

        Assert.Equal(1, rig.Controller.PlayerDrops);
    }
}
