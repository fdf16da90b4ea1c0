/*
 * Tests the rules of a crown round on CrownRig, which builds a small arena with a chosen number of
 * characters, crowns, qualifying places and start points. A test subscribes to events, calls Load,
 * which hands the crowns to the first of the roster, then Start, which sets the clock going, and
 * steps frames. Crowns change hands either through StandBeside and a frame, or by calling Touch
 * directly. The player's place in the roster is not assumed, so expectations about it are worked
 * out from who holds a crown.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Crown;

public sealed class CrownLevelControllerTests
{
    private const string Holds = "You have a crown: keep it!";
    private const string Chases = "Touch a carrier to take a crown!";

    [Fact]
    public void Three_crowns_among_twenty_start_on_the_first_three_and_their_carriers_at_time_out_go_on_in_crown_order()
    {
        var rig = new CrownRig(characters: 20, crowns: 3, passing: 3);
        var finishes = new List<bool>();
        rig.Resolve<EventManager>().Subscribe<FinishLevel>(e => finishes.Add(e.IsWin));
        rig.Load();
        var hud = new RecordingLevelHud();
        rig.Controller.LevelUI = hud;
        var roster = rig.Roster;

        Assert.Equal(roster.Take(3), rig.Crowns.Select(crown => crown.Owner));
        Assert.All(rig.Crowns, crown => Assert.Equal(crown.Owner!.gameObject.Transform.Position + CrownSolo.HeadOffset, crown.Transform.Position));
        // Three lines: the time left, the number of crowns in play, and a hint that depends on
        // whether the player holds one.
        Assert.Equal("02:00\nCrown holders: 3\n" + (rig.Controller.PlayerHoldsCrown ? Holds : Chases), rig.Controller.ConditionCaption);

        rig.Start();
        // Crown 0 goes to the eighth character: the finish list follows the crowns, not who held them first.
        CrownRig.StandBeside(roster[7], roster[0]);
        rig.Game.Host.Step();
        Assert.Same(roster[7], rig.Crowns[0].Owner);
        // Sent far away, because a former owner left beside its crown would take it back as soon
        // as the cool-down ended.
        roster[0].SetPosition(new Vector3(-50f, 0f, 0f));

        // With the one frame above, about 119.92 of the 120 seconds are gone here, and about
        // 120.12 after the next run, so the end falls between the two checks.
        rig.RunSeconds(119.9f);
        Assert.False(rig.Controller.IsGameFinish);
        rig.RunSeconds(0.2f);
        Assert.True(rig.Controller.IsGameFinish);
        List<ICharacter> carriers = [roster[7], roster[1], roster[2]];
        Assert.Equal(carriers, rig.Controller.FinishCharacters);
        Assert.Equal(carriers.Contains(rig.Player), rig.Controller.IsPlayerWin);
        // Exactly one FinishLevel is sent, and it carries the same result as the controller.
        Assert.Equal([rig.Controller.IsPlayerWin], finishes);
        Assert.Equal(rig.Controller.IsPlayerWin ? 1 : 0, hud.Celebrations);
        Assert.Equal("00:00\nCrown holders: 3\n" + (rig.Controller.IsPlayerWin ? Holds : Chases), rig.Controller.ConditionCaption);

        // The crowns stay on their carriers' heads for two seconds, then go.
        rig.RunSeconds(1.8f);
        Assert.All(rig.Crowns, crown => Assert.True(crown.GameObject.ActiveSelf));
        rig.RunSeconds(0.3f);
        Assert.All(rig.Crowns, crown => Assert.False(crown.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_touch_during_the_three_second_cool_down_does_nothing_and_the_first_after_it_takes_the_crown_with_a_stun_of_two_units()
    {
        var rig = new CrownRig(characters: 8, crowns: 1, passing: 1);
        var stuns = new List<(Vector3 Position, float Radius)>();
        rig.Resolve<EventManager>().Subscribe<StunCharacters>(e => stuns.Add((e.Position, e.Radius)));
        rig.Load();
        rig.Start();
        var roster = rig.Roster;
        var crown = rig.Crowns[0];
        var (first, second) = (roster[3], roster[4]);

        CrownRig.StandBeside(first, roster[0]);
        rig.Game.Host.Step();
        Assert.Same(first, crown.Owner);
        // The stun is centred on the crown after it has moved, so above the head of the new
        // carrier.
        Assert.Equal([(crown.Transform.Position, CrownSolo.StunRadius)], stuns);
        Assert.True(crown.IsFxShowing);
        // The one who lost it walks off; only the second comes to touch.
        roster[0].SetPosition(new Vector3(-50f, 0f, 0f));
        var clock = rig.Game.Engine.Clock;
        var changedAt = clock.Time;

        // One second into the cool-down the second character is already touching the carrier, yet
        // neither the owner nor the number of stuns changes.
        rig.RunSeconds(1f);
        CrownRig.StandBeside(second, first);
        rig.Game.Host.Step();
        Assert.Same(first, crown.Owner);
        Assert.Single(stuns);

        // Standing beside the carrier all along, the second takes it the first frame the cool-down is over.
        Assert.True(rig.Game.Host.RunUntil(() => !ReferenceEquals(crown.Owner, first), maxFrames: 180));
        Assert.Same(second, crown.Owner);
        // The change may not come early, and may be late by a frame and a half at most: 1.5 / 60
        // is 0.025 seconds, which allows for the clock moving in whole frames.
        Assert.InRange(clock.Time - changedAt, CrownSolo.CoolDown, CrownSolo.CoolDown + (1.5 / 60));
        Assert.Equal(2, stuns.Count);
        Assert.Equal((second.Transform.Position + CrownSolo.HeadOffset, CrownSolo.StunRadius), stuns[1]);
        // Counts hand-overs only; receiving the crown at Load is not one of them.
        Assert.Equal(2, crown.Changes);
    }

    /// <summary>
    /// Who touches crown 0. DuringCoolDown and Free use the same character without a crown, so only
    /// the state of the crown separates them.
    /// </summary>
    public enum Toucher
    {
        Carrier,
        CarrierOfAnotherCrown,
        DuringCoolDown,
        Free,
    }

    [Theory]
    [InlineData(Toucher.Carrier, false)]
    [InlineData(Toucher.CarrierOfAnotherCrown, false)]
    [InlineData(Toucher.DuringCoolDown, false)]
    [InlineData(Toucher.Free, true)]
    public void Nobody_carries_two_crowns_and_a_carrier_or_a_cooling_crown_changes_nothing(Toucher toucher, bool takes)
    {
        var rig = new CrownRig(characters: 6, crowns: 2, passing: 2);
        var stuns = 0;
        rig.Resolve<EventManager>().Subscribe<StunCharacters>(() => stuns++);
        rig.Load();
        rig.Start();
        var roster = rig.Roster;
        var crown = rig.Crowns[0];
        if (toucher == Toucher.DuringCoolDown)
        {
            // A first touch right after the start succeeds and begins the cool-down. Its own stun
            // is then cleared from the count, so that only the touch under test is measured.
            Assert.True(crown.Touch(roster[5]));
            stuns = 0;
        }

        // Read after the preparing touch: in the cool-down case the owner to be kept is character
        // 5, no longer the first of the roster.
        var owner = crown.Owner;
        var by = toucher switch
        {
            Toucher.Carrier => owner!,
            Toucher.CarrierOfAnotherCrown => rig.Crowns[1].Owner!,
            _ => roster[3],
        };

        Assert.Equal(takes, crown.Touch(by));
        Assert.Same(takes ? by : owner, crown.Owner);
        Assert.Equal(takes ? 1 : 0, stuns);
        // The other crown must stay where it was, even when its carrier is the one who touches.
        Assert.Same(roster[1], rig.Crowns[1].Owner);
    }

    [Fact]
    public void A_carrier_that_falls_comes_back_on_a_random_start_point_with_its_crown()
    {
        // The seed fixes which start point is drawn, so the exact position can be compared below.
        var rig = new CrownRig(characters: 10, crowns: 2, passing: 2, seed: 3);
        rig.Load();
        rig.Start();
        var carrier = rig.Roster[1];
        carrier.SetPosition(new Vector3(5f, -9f, 5f));

        // Sent by hand in place of a real fall. The carrier is moved inside Send, as the position
        // is checked without stepping a frame.
        rig.Resolve<EventManager>().Send(new CharacterDropEvent(carrier));

        // Seeded: start point 0 (the carrier started on point 1).
        Assert.Equal(new Vector3(0f, CrownSoloLevelController.StartLift, 0f), carrier.Transform.Position);
        Assert.Same(carrier, rig.Crowns[1].Owner);
        // The crown is a child of its carrier's transform, so it travels with the carrier and
        // needs no placing of its own.
        Assert.Same(carrier.Transform, rig.Crowns[1].Transform.Parent);
        Assert.Equal(carrier.Transform.Position + CrownSolo.HeadOffset, rig.Crowns[1].Transform.Position);
    }

    [Fact]
    public void While_the_player_carries_a_crown_every_bot_without_one_runs_at_the_player_else_at_the_nearest_carrier()
    {
        var rig = new CrownRig(characters: 6, crowns: 2, passing: 2);
        rig.Load();
        rig.Start();
        var controller = rig.Controller;
        // When the player is not among the two first owners, it takes crown 0 by a direct touch,
        // so it holds a crown either way before the bots choose their targets.
        if (!controller.PlayerHoldsCrown)
        {
            Assert.True(rig.Crowns[0].Touch(rig.Player));
        }

        rig.Game.Host.Step();
        var playersCrown = controller.CrownOf(rig.Player)!;
        var otherCrown = rig.Crowns.Single(crown => crown != playersCrown);
        var carrierBot = (CrownRig.StandIn)otherCrown.Owner!;
        // Six characters less the player and the carrying bot leave four chasers; the checks below
        // need at least three.
        var chasers = rig.Characters.Where(c => c != rig.Player && c != carrierBot).ToList();
        Assert.All(chasers, chaser => Assert.Equal(rig.Player.Transform.Position, chaser.Bot!.Destination));
        // The carrying bot runs for one of its crown's spots.
        Assert.Contains(carrierBot.Bot!.Destination, rig.Spots.Select(spot => spot.Position));

        // The player loses its crown to a bot: each other bot heads for the carrier nearest it.
        rig.RunSeconds(CrownSolo.CoolDown);
        var taker = chasers[^1];
        Assert.True(playersCrown.Touch(taker));
        // The carriers stand at x = 100 and x = -100. The chaser at 90 is 10 units from the first
        // and 190 from the second, and the one at -90 is the mirror image, so each has one clear
        // nearest carrier.
        carrierBot.SetPosition(new Vector3(100f, 0f, 0f));
        taker.SetPosition(new Vector3(-100f, 0f, 0f));
        chasers[0].SetPosition(new Vector3(90f, 0f, 0f));
        chasers[1].SetPosition(new Vector3(-90f, 0f, 0f));
        rig.Game.Host.Step();

        Assert.Equal(carrierBot.Transform.Position, chasers[0].Bot!.Destination);
        Assert.Equal(taker.Transform.Position, chasers[1].Bot!.Destination);
        Assert.Contains(taker.Bot!.Destination, rig.Spots.Select(spot => spot.Position));
    }

    /// <summary>
    /// The crowns in play are the smallest of the three numbers: 10 crowns, 6 places and 20
    /// characters give 6, while 3 crowns and 3 places among 2 characters give 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 20, 3)]
    [InlineData(10, 6, 20, 6)]
    [InlineData(3, 10, 20, 3)]
    [InlineData(3, 3, 2, 2)]
    [InlineData(10, 1, 6, 1)]
    public void A_round_plays_as_many_crowns_as_its_quota_within_the_arenas_crowns_and_its_characters(int crowns, int passing, int characters, int inPlay)
    {
        var rig = new CrownRig(characters, crowns, passing);
        rig.Load();

        Assert.Equal(inPlay, rig.Controller.CrownsInPlay);
        // Crowns beyond that number are switched off, and it is the first ones in the list that
        // are played.
        Assert.Equal(inPlay, rig.Crowns.Count(crown => crown.GameObject.ActiveSelf));
        Assert.Equal(rig.Roster.Take(inPlay), rig.Crowns.Take(inPlay).Select(crown => crown.Owner));
    }

    [Fact]
    public void More_characters_than_start_points_logs_the_map_and_the_crowns_go_to_the_characters_that_play()
    {
        using var log = Log.Capture();
        var rig = new CrownRig(characters: 12, crowns: 3, passing: 3, startPositions: 8);
        rig.Load();

        Assert.Contains("More characters than the map (CrownCourt)", log.Messages(LogLevel.Error));
        // Twelve characters on eight start points leave four switched off. The crowns must skip
        // those, or they would sit on characters that take no part.
        Assert.Equal(8, rig.Characters.Count(c => c.GameObject.ActiveSelf));
        Assert.All(rig.Crowns, crown => Assert.True(crown.Owner!.gameObject.ActiveSelf));
    }

    [Fact]
    public void A_restart_puts_the_crowns_back_on_the_first_characters_and_the_clock_back_and_a_skip_takes_them_off()
    {
        var rig = new CrownRig(characters: 6, crowns: 2, passing: 2);
        rig.Load();
        rig.Start();
        var roster = rig.Roster;
        // Moves a crown and raises its count of changes, so that the restart has something to
        // undo.
        Assert.True(rig.Crowns[0].Touch(roster[4]));
        rig.RunSeconds(10f);
        Assert.Equal(110, rig.Controller.RemainingSeconds);

        rig.Resolve<EventManager>().Send(new RestartLevelEvent());
        // The restart is checked only after a frame has run, unlike the skip below, which takes
        // effect within Send.
        rig.Game.Host.Step();
        Assert.Equal(roster.Take(2), rig.Crowns.Select(crown => crown.Owner));
        Assert.Equal(120, rig.Controller.RemainingSeconds);
        Assert.Equal(0, rig.Crowns[0].Changes);
        // The clock is full again but stands still until Start is called once more.
        rig.RunSeconds(5f);
        Assert.Equal(120, rig.Controller.RemainingSeconds);

        rig.Start();
        rig.RunSeconds(2.5f);
        // 117.5 seconds are left, and the half second shows as a whole one: 118, not 117.
        Assert.Equal(118, rig.Controller.RemainingSeconds);
        rig.Resolve<EventManager>().Send(new SkipLevelEvent());
        Assert.All(rig.Crowns, crown => Assert.False(crown.GameObject.ActiveSelf));
        rig.RunSeconds(3f);
        // Three more seconds pass without the clock moving, so a skip stops the round as well as
        // removing its crowns.
        Assert.Equal(118, rig.Controller.RemainingSeconds);
    }
}
