using System.Numerics;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Football;

public sealed class FootballLevelControllerTests
{
    [Fact]
    public void Nine_characters_split_four_left_and_five_right_on_their_own_start_points_facing_each_other()
    {
        // Nine doesn't halve evenly: the left team gets four and the odd one goes right. Five
        // start points a side leave room for the larger team, so nobody is surplus.
        var rig = new FootballRig(characters: 9, startsPerSide: 5);
        rig.Load();
        var roster = rig.Roster();

        Assert.Equal(roster.Take(4), rig.Left.Team);
        Assert.Equal(roster.Skip(4), rig.Right.Team);
        for (var i = 0; i < 4; i++)
        {
            AssertOn(roster[i], rig.Controller.StartPositionsLeft[i].Position);
            // The left team looks along positive X and the right team along negative X, towards
            // each other.
            AssertNear(Vector3.UnitX, roster[i].Transform.Forward);
        }

        for (var i = 0; i < 5; i++)
        {
            AssertOn(roster[4 + i], rig.Controller.StartPositionsRight[i].Position);
            AssertNear(-Vector3.UnitX, roster[4 + i].Transform.Forward);
        }
    }

    [Fact]
    public void More_characters_than_start_points_logs_the_map_and_hides_the_surplus_bots()
    {
        // The capture has to be open before Load, since the error is logged while the characters
        // are placed.
        using var log = Log.Capture();
        var rig = new FootballRig(characters: 9, startsPerSide: 3);
        rig.Load();

        Assert.Contains("More characters than the map (MeadowCup)", log.Messages(LogLevel.Error));
        // Two sides of three points hold six, so three of the nine are hidden.
        Assert.Equal(6, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        // The player must keep a place; the surplus is taken from the bots.
        Assert.True(rig.Player.GameObject.ActiveSelf);
        Assert.Equal((3, 3), (rig.Left.Team.Count, rig.Right.Team.Count));
    }

    [Theory]
    [InlineData(120, "00:00")]
    [InlineData(0, "02:00")]
    [InlineData(59, "01:01")]
    public void The_clock_caption_is_two_digit_minutes_and_seconds(int elapsed, string caption)
    {
        // ClockCaption takes the seconds left, not those elapsed: 59 gone of 120 leaves 61, which
        // reads 01:01.
        Assert.Equal(caption, FootballLevelController.ClockCaption(120 - elapsed));
    }

    [Fact]
    public void The_clock_shows_two_minutes_at_placement_counts_down_once_a_second_and_decides_the_match_at_zero()
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2);
        rig.Load();
        Assert.Equal("02:00", rig.Controller.Condition);
        rig.Start();
        // One goal keeps the match from being level. At 0:0 the time-out would lead to sudden
        // death, and the finish checked below would not come.
        rig.Goal(1);

        // The runs stop just beside the ticks: 0.95 seconds is before the first, 1.05 after it,
        // 119.05 leaves one second and 120.05 is past the end.
        rig.RunSeconds(0.95f);
        Assert.Equal("02:00", rig.Controller.Condition);
        rig.RunSeconds(0.1f);
        Assert.Equal("01:59", rig.Controller.Condition);
        rig.RunSeconds(118f);
        Assert.Equal("00:01", rig.Controller.Condition);
        Assert.False(rig.Controller.IsGameFinish);
        rig.RunSeconds(1f);

        Assert.Equal("00:00", rig.Controller.Condition);
        Assert.True(rig.Controller.IsGameFinish);
        Assert.False(rig.Controller.IsClockRunning);
    }

    /// <summary>A goal in a team's goal (0 left, 1 right) is conceded by that team.</summary>
    [Theory]
    [InlineData(new[] { 0, 0, 1 }, 1)]
    [InlineData(new[] { 1, 1, 0 }, 0)]
    [InlineData(new[] { 1, 0, 0, 1, 1 }, 0)]
    [InlineData(new[] { 0 }, 1)]
    public void At_time_out_the_team_that_conceded_fewer_goes_on_as_a_whole(int[] goalsInto, int winningSide)
    {
        var rig = new FootballRig(characters: 6, startsPerSide: 3, gameTime: 5);
        // Collecting the events in a list lets one comparison check both the outcome and that the
        // finish was announced once.
        var finishes = new List<bool>();
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.Load();
        var hud = new RecordingLevelHud();
        rig.Controller.LevelUI = hud;
        rig.Start();
        // The numbers name the goal that was entered. For 1, 0, 0, 1, 1 the left team concedes two
        // and the right three, so the left team, side 0, goes on.
        foreach (var side in goalsInto)
        {
            rig.Goal(side);
        }

        rig.RunSeconds(5.1f);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.False(rig.Controller.IsSuddenDeath);
        var winners = rig.Controller.goals[winningSide].Team;
        var playerGoesOn = winners.Contains(rig.Player);
        Assert.Equal([playerGoesOn], finishes);
        // The player's team going on is celebrated; the other team's player is not.
        Assert.Equal(playerGoesOn ? 1 : 0, hud.Celebrations);
        // The whole winning team finishes, whether or not the player belongs to it.
        Assert.Equal(winners, rig.Controller.FinishCharacters);
        Assert.Equal(3, winners.Count);
        Assert.False(rig.Left.IsGame || rig.Right.IsGame);
    }

    [Fact]
    public void A_draw_at_time_out_goes_to_sudden_death_and_the_next_goal_decides_for_the_team_that_scored_it()
    {
        using var log = Log.Capture();
        var rig = new FootballRig(characters: 6, startsPerSide: 3, gameTime: 5);
        rig.Load();
        rig.Start();
        // One goal into either side makes it 1:1 when the five seconds run out.
        rig.Goal(0);
        rig.Goal(1);

        rig.RunSeconds(6f);

        Assert.False(rig.Controller.IsGameFinish);
        Assert.True(rig.Controller.IsSuddenDeath);
        Assert.Equal("Sudden death: the next goal wins!", rig.Controller.Condition);
        Assert.Contains("Football match goes to sudden death at 1:1", log.Messages(LogLevel.Info));

        // Sudden death has no time limit of its own here: twenty more seconds without a goal
        // decide nothing.
        rig.RunSeconds(20f);
        Assert.False(rig.Controller.IsGameFinish);
        // The ball enters the right team's goal, so the left team scores and goes on.
        rig.Goal(1);

        Assert.True(rig.Controller.IsGameFinish);
        Assert.Equal(rig.Left.Team.Contains(rig.Player), rig.Controller.IsPlayerWin);
        Assert.Equal(rig.Left.Team, rig.Controller.FinishCharacters);
        // The score is written with the left team's goals first, which are those the right team
        // conceded: 2:1.
        Assert.Contains("Football match over at 2:1", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Goals_count_only_while_the_match_runs_but_every_ball_in_counts_on_the_goal_label()
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2, gameTime: 3);
        var sounds = new List<object?>();
        rig.Resolve<EventManager>().Subscribe<Game_PlaySound>(e => sounds.Add(e.Name));
        rig.Load();
        // The match hasn't started, so the team's count stays at zero although the zone has
        // already registered the ball.
        rig.Goal(0);
        Assert.Equal(0, rig.Left.GoalsToMeCount);

        rig.Start();
        rig.Goal(0);
        Assert.Equal(1, rig.Left.GoalsToMeCount);

        rig.RunSeconds(3.1f);
        Assert.True(rig.Controller.IsGameFinish);
        rig.Goal(0);

        Assert.Equal(1, rig.Left.GoalsToMeCount);
        // Three balls went in, but the sound belongs to the one that counted.
        Assert.Equal(1, sounds.Count(name => Equals(name, "goal_sound")));
        // The zone counts the balls before the start, during the match and after its end, so its
        // label reads 3 while the team has conceded 1.
        Assert.Equal(3, rig.Zones[0].Goals);
        Assert.Equal("3", rig.Zones[0].text!.Value);
    }

    [Fact]
    public void After_a_restart_one_ball_in_a_goal_counts_one_goal_and_the_match_starts_afresh()
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2, gameTime: 3);
        rig.Load();
        rig.Start();
        rig.Goal(0);
        rig.RunSeconds(3.1f);
        Assert.True(rig.Controller.IsGameFinish);
        var first = rig.Roster()[0];
        // Moved well off its start point, so that finding it there after the restart proves it was
        // put back.
        first.SetPosition(new Vector3(7f, 0f, 7f));

        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        // The restarted state is read one frame after the event.
        rig.Game.Host.Step();
        Assert.Equal("00:03", rig.Controller.Condition);
        Assert.Equal("0", rig.Zones[0].text!.Value);
        AssertOn(first, rig.Controller.StartPositionsLeft[0].Position);
        Assert.Equal(0, rig.Left.GoalsToMeCount);
        rig.Start();
        rig.Goal(0);

        // A goal handler subscribed a second time by the restart would make this 2.
        Assert.Equal(1, rig.Left.GoalsToMeCount);
        Assert.Equal("1", rig.Zones[0].text!.Value);
        Assert.Equal((2, 2), (rig.Left.Team.Count, rig.Right.Team.Count));
    }

    [Fact]
    public void A_goal_puts_the_banner_up_and_rains_confetti_in_the_scorers_colour_for_two_seconds()
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2);
        rig.Load();
        rig.Start();
        Assert.False(rig.Board.IsCelebrating);
        Assert.False(rig.Board.IsConfettiFalling);

        // The ball goes into the left goal, so the banner and the confetti must take the right
        // team's colour.
        rig.Goal(0);

        Assert.True(rig.Board.IsCelebrating);
        Assert.True(rig.Board.IsConfettiFalling);
        Assert.Equal(FootballRig.RightColor, rig.Board.GoalBannerFill!.Color);
        // Single fails unless there is exactly one piece of scorer confetti, and returns it for
        // the colour check.
        Assert.Equal(FootballRig.RightColor, Assert.Single(rig.Board.ScorerConfetti).Color);
        // Checked at 1.9 and at 2.1 seconds, either side of the two that the celebration lasts.
        rig.RunSeconds(1.9f);
        Assert.True(rig.Board.IsCelebrating);
        Assert.True(rig.Board.IsConfettiFalling);
        rig.RunSeconds(0.2f);
        Assert.False(rig.Board.IsCelebrating);
        Assert.False(rig.Board.IsConfettiFalling);
        Assert.Equal(1, rig.Board.Celebrations);
    }

    [Fact]
    public void Something_other_than_a_ball_in_a_goal_is_put_on_the_centre_spot_and_counts_nothing()
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2);
        rig.Load();
        rig.Start();
        var crate = new Tumblers.Platform.Scenes.GameObject("Crate", rig.Game.Engine.Scenes.GetSceneByName(FootballRig.SceneName)!);
        crate.Transform.Position = new Vector3(-30f, 0.5f, 0f);
        var box = crate.AddComponent<Tumblers.Platform.Physics.BoxCollider>();
        var goals = 0;
        rig.Zones[0].OnGoal += () => goals++;

        // The trigger is called directly, without waiting for the physics to report a contact.
        // First comes a loose crate, then a character's body, and both must be moved away without
        // a goal.
        rig.Zones[0].OnTriggerEnter(box);
        rig.Zones[0].OnTriggerEnter(rig.Characters[1].Body);

        AssertNear(new Vector3(0f, 2f, 50f), crate.Transform.Position);
        AssertNear(new Vector3(0f, 2f, 50f), rig.Characters[1].Transform.Position);
        Assert.Equal(0, goals);
        Assert.Equal(0, rig.Left.GoalsToMeCount);
        Assert.Equal(0, rig.Zones[0].Goals);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Members_wear_their_team_colour_even_over_a_shared_material_until_the_level_completes_or_is_skipped(bool skipped)
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2);
        rig.Load();
        var roster = rig.Roster();
        // The roster lists the left team first, so four characters give two left colours and then
        // two right ones.
        Assert.Equal([FootballRig.LeftColor, FootballRig.LeftColor, FootballRig.RightColor, FootballRig.RightColor], roster.Select(c => c.BodyColor));

        EndLevel(rig, skipped);

        Assert.All(rig.Characters, c => Assert.Equal(FootballRig.OwnColor, c.BodyColor));
        // One distinct shared material means that the tint has left nobody with a material of
        // their own.
        Assert.Single(rig.Characters.Select(c => c.BodyRenderer.SharedMaterial).Distinct());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skinned_member_is_tinted_by_its_colour_mask_and_its_own_colour_in_the_team_colour_until_the_level_completes_or_is_skipped(bool skipped)
    {
        var rig = new FootballRig(characters: 4, startsPerSide: 2, skinned: true);
        rig.Load();
        var roster = rig.Roster();
        // The elements are nullable to match MaskColor, which is null on a character without a
        // tint.
        Tumblers.Platform.Color?[] sides = [FootballRig.LeftColor, FootballRig.LeftColor, FootballRig.RightColor, FootballRig.RightColor];
        Assert.Equal(sides, roster.Select(c => c.MaskColor));
        Assert.Equal(sides, roster.Select(c => c.ObjectColor));
        // On a skinned character the tint lies in the mask and object colours, and the body colour
        // keeps its own value.
        Assert.All(rig.Characters, c => Assert.Equal(FootballRig.OwnColor, c.BodyColor));

        EndLevel(rig, skipped);

        // The two tints are undone differently: the mask goes back to null, the object colour to
        // the character's own.
        Assert.All(rig.Characters, c => Assert.Null(c.MaskColor));
        Assert.All(rig.Characters, c => Assert.Equal(FootballRig.OwnColor, c.ObjectColor));
    }

    [Fact]
    public void The_ball_stays_put_until_the_start_rests_on_the_spot_after_a_goal_and_goes_back_to_its_place_on_a_restart()
    {
        var rig = new FootballRig(characters: 2, startsPerSide: 1);
        rig.Load();
        var body = rig.Ball.GameObject.GetComponent<Tumblers.Platform.Physics.Rigidbody>()!;
        // A kinematic body isn't moved by forces, which keeps the ball still before the start.
        Assert.True(body.IsKinematic);

        rig.Start();
        Assert.True(rig.Ball.IsInPlay);
        rig.Goal(1);
        Assert.False(rig.Ball.IsInPlay);
        // After a goal the ball is put at height 2 on the centre spot, whereas the restart below
        // puts it at its own place, at height 0.5.
        AssertNear(new Vector3(0f, 2f, 50f), rig.Ball.Transform.Position);
        // The ball rests for spotPause seconds, and the extra tenth carries the run past the end
        // of that pause.
        rig.RunSeconds(rig.Ball.spotPause + 0.1f);
        Assert.True(rig.Ball.IsInPlay);

        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        rig.Game.Host.Step();
        Assert.True(body.IsKinematic);
        AssertNear(new Vector3(0f, 0.5f, 50f), rig.Ball.Transform.Position);
    }

    /// <summary>
    /// Ends the level by one of two events, since the team colours must come off whether it was
    /// completed or skipped.
    /// </summary>
    private static void EndLevel(FootballRig rig, bool skipped)
    {
        var events = rig.Resolve<EventManager>();
        if (skipped)
        {
            events.Send(new SkipLevelEvent());
        }
        else
        {
            events.Send(new CompleteLevelEvent(true));
        }
    }

    /// <summary>
    /// Characters are placed StartLift above their start point, so the lift is added before
    /// comparing.
    /// </summary>
    private static void AssertOn(FootballRig.StandIn character, Vector3 start) =>
        AssertNear(start + new Vector3(0f, FootballLevelController.StartLift, 0f), character.Transform.Position);

    /// <summary>
    /// Positions are compared by distance with a tolerance of a thousandth, because computed floats
    /// need not match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
