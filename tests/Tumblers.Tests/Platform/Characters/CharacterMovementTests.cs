/*
 * Drives characters through a stepped physics world and checks how they run, jump, dive, get
 * knocked out and get up again. A test makes a CharacterRig, takes a character from it, sets a
 * wish or calls Jump, Stun or OnContact, then advances frames or seconds and reads the body, the
 * playing clip and the recorded sounds. Changes made straight to the body need a frame or two
 * before the character's own state reflects them. Level events sent through the rig decide whether
 * a character is parked or active, and the rig sends none for one made with start: false.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Characters;

public class CharacterMovementTests
{
    /// <summary>
    /// The rows bracket the thresholds: turning begins somewhere between 0.02 and 0.05, walking
    /// between 0.05 and 0.2. The last wish has length 5 and must be cut to (0.6, 0, 0.8), hence a
    /// share of 1.
    /// </summary>
    public static TheoryData<Vector3, float, string, bool> Wishes => new()
    {
        // wish, expected ground speed as a share of maxSpeed, clip, turns towards the wish
        { new Vector3(0.2f, 0f, 0f), 0.2f, "Walk", true },
        { new Vector3(0.05f, 0f, 0f), 0.05f, "Idle", true },
        { new Vector3(0.02f, 0f, 0f), 0.02f, "Idle", false },
        { new Vector3(3f, 0f, 4f), 1f, "Run", true },
    };

    [Theory]
    [MemberData(nameof(Wishes))]
    public void A_wish_is_capped_at_full_speed_picks_its_clip_by_length_and_turns_only_past_a_dead_zone(
        Vector3 wish, float speedShare, string clip, bool turns)
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        var facingBefore = hero.Transform.Forward;

        hero.moveDirection = wish;
        // Long enough for speed, turn and clip to settle, since the checks below are for the
        // steady state.
        rig.Seconds(1.5f);

        var velocity = CharacterRig.Flat(hero.Rigidbody.Velocity);
        var expected = (wish.LengthSquared() > 1f ? Vector3.Normalize(wish) : wish) * hero.maxSpeed;
        // The tolerance is 2% of the expected speed plus a fixed 0.05, so the slowest wishes still
        // get a workable margin.
        Assert.InRange(Vector3.Distance(velocity, expected), 0f, 0.05f + (0.02f * hero.maxSpeed * speedShare));
        Assert.Equal(clip, CharacterRig.Playing(hero)?.Name);
        var facing = Vector3.Normalize(CharacterRig.Flat(hero.Transform.Forward));
        var towardsWish = Vector3.Normalize(CharacterRig.Flat(wish));
        // A dot product of 0.98 allows about 11 degrees off the wish; 0.999 allows under 3 degrees
        // of drift from the old facing.
        Assert.True(turns ? Vector3.Dot(facing, towardsWish) > 0.98f : Vector3.Dot(facing, facingBefore) > 0.999f,
            $"facing {facing}");
    }

    /// <summary>
    /// Both impulses play the hit; the knock-out threshold lies between 5 and 9 per unit of mass.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(9f, true)]
    public void A_contact_above_the_hit_threshold_plays_the_hit_and_only_a_harder_one_knocks_out(float impulsePerMass, bool knocksOut)
    {
        using var rig = new CharacterRig(knockoutDuration: 0.5f);
        var hero = rig.Character();
        // Drops whatever was recorded while the character was set up, because the whole list is
        // compared below, order included.
        rig.Sounds.Clear();

        hero.OnContact(impulsePerMass);

        Assert.Equal(["voice", "bodyFall"], rig.Sounds);
        Assert.Contains(CharacterRig.AnimatorOf(hero).AnimationDatas, d => d.animation.type == CharacterAnimations.Hit);
        // An end time of 0 means never knocked out, so the softer contact must leave the field
        // untouched.
        Assert.Equal(knocksOut ? rig.Now + 0.5f : 0f, hero.KnockoutEndTime, 4);
    }

    [Fact]
    public void A_fall_onto_the_floor_is_a_real_contact_that_knocks_out()
    {
        using var rig = new CharacterRig();
        // A drop of 4.4 m under normal gravity lands at √(2 * 9.81 * 4.4), about 9.3 m/s, after a
        // little under a second.
        var hero = rig.Character(new Vector3(0f, 4.4f, 0f));
        // Without this check a character knocked out from the start would end the wait below at
        // once and pass without falling.
        Assert.Equal(0f, hero.KnockoutEndTime);

        rig.Host.RunUntil(() => hero.KnockoutEndTime > 0f, maxFrames: 120);

        Assert.True(hero.KnockoutEndTime > 0f, "landing at about 9 m/s knocks out");
        Assert.Contains("bodyFall", rig.Sounds);
    }

    // Flung at 16 m/s the body is past ContinuousSpeed and sweeps for the wall; running into it at full
    // speed only plays the hit.
    [Theory]
    [InlineData(16f, true)]
    [InlineData(6f, false)]
    public void A_character_hitting_a_wall_fast_is_knocked_out_and_one_running_into_it_only_reels(float speed, bool knocksOut)
    {
        using var rig = new CharacterRig(knockoutDuration: 0.5f, fallKnockoutDuration: 0.2f);
        var wall = new GameObject("Wall", rig.Scene);
        wall.Transform.Position = new Vector3(4f, 1.5f, 0f);
        // One metre thick and centred on x = 4, so the face the character meets is at x = 3.5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 6f);
        var hero = rig.Character();
        rig.Sounds.Clear();

        // The wish keeps pushing towards the wall, while the velocity set next supplies the speed
        // of the impact.
        hero.moveDirection = Vector3.UnitX;
        hero.Rigidbody.Velocity = new Vector3(speed, 0f, 0f);
        rig.Host.RunUntil(() => rig.Sounds.Contains("bodyFall"), maxFrames: 120);
        // Read once the frame with the hit is over, so the hit itself may be slightly earlier.
        // That is why the knock-out's end is accepted from 0.45 to 0.5 s after it.
        var hitAt = rig.Now;

        Assert.Contains("bodyFall", rig.Sounds);
        // A centre beyond 3.5 would mean the body had passed into the wall; one below 2.5, that it
        // had bounced back before the check.
        Assert.InRange(hero.Transform.Position.X, 2.5f, 3.5f);
        if (knocksOut)
        {
            Assert.InRange(hero.KnockoutEndTime, hitAt + 0.45f, hitAt + 0.5f);
        }
        else
        {
            // The bound of 0.25 s leaves room for the short fall knock-out of 0.2 s but rules out
            // the full 0.5 s one.
            Assert.True(hero.KnockoutEndTime < hitAt + 0.25f, $"knocked out until {hero.KnockoutEndTime} after a hit at {hitAt}");
        }
    }

    [Fact]
    public void Two_knock_outs_never_shorten_each_other()
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        hero.knockoutDuration = 2f;
        hero.OnContact(9f);
        var longOne = hero.KnockoutEndTime;

        rig.Seconds(0.5f);
        // Half a second in, a fresh 0.5 s knock-out would end 1 s after the first hit, before the
        // running one's 2 s. The later end has to win, for a contact and for a stun alike.
        hero.knockoutDuration = 0.5f;
        hero.OnContact(9f);
        hero.Stun();

        Assert.Equal(longOne, hero.KnockoutEndTime);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Refusal
    {
        KnockedOut,
        TippedOver,
        NoGround,
    }

    /// <summary>
    /// Each case breaks one condition for jumping and then expects no jump state and no jump sound.
    /// </summary>
    [Theory]
    [InlineData(Refusal.KnockedOut)]
    [InlineData(Refusal.TippedOver)]
    [InlineData(Refusal.NoGround)]
    public void A_jump_is_refused_while_knocked_out_tipped_over_or_off_the_ground(Refusal refusal)
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        switch (refusal)
        {
            case Refusal.KnockedOut:
                hero.Stun();
                break;
            case Refusal.TippedOver:
                hero.Rigidbody.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                // The tilt is written straight to the body; a frame has to pass before the
                // character is asked to jump from it.
                rig.Frames(1);
                break;
            case Refusal.NoGround:
                hero.GameObject.GetComponent<CharacterPlayer>()!.SetPosition(new Vector3(0f, 30f, 0f));
                // Gives the ground probe time to run at the new height, so the jump is not judged
                // by the floor found before the move.
                rig.Frames(2);
                break;
        }

        rig.Sounds.Clear();
        hero.Jump();

        Assert.False(hero.IsInJump);
        Assert.DoesNotContain("jump", rig.Sounds);
    }

    [Fact]
    public void A_second_press_in_the_air_dives_forward_and_a_press_during_the_dive_does_nothing()
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        hero.dashSpeed = 5f;
        hero.Jump();
        Assert.True(hero.IsInJump);
        // Filters the list first, so other sounds are tolerated but a second jump sound is not.
        Assert.Equal(["jump"], rig.Sounds.FindAll(s => s == "jump"));

        // Pressed again with no time passed, the jump does not become a dive; 0.15 s later the
        // same press does.
        hero.Jump();
        Assert.False(hero.IsDashing);

        rig.Seconds(0.15f);
        // Taken before the press, so the expected direction does not depend on what the dive does
        // to the body's rotation.
        var forward = Vector3.Normalize(hero.Transform.Forward);
        hero.Jump();
        Assert.True(hero.IsDashing);
        Assert.False(hero.IsInJump);
        // The dive replaces the velocity instead of adding to it: nothing of the jump's rise may
        // remain beyond a thousandth.
        Assert.InRange(Vector3.Distance(hero.Rigidbody.Velocity, forward * 5f), 0f, 1e-3f);

        // A dive sets this end time too, so finding it unchanged shows that the third press did
        // not start another dive.
        var deadline = hero.KnockoutEndTime;
        rig.Frames(2);
        hero.Jump();
        Assert.Equal(deadline, hero.KnockoutEndTime);
        Assert.True(hero.IsDashing);
    }

    [Fact]
    public void A_dive_ends_early_on_ground_and_the_torque_rights_the_character_before_it_steers()
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        // After 0.2 s at 5 m/s upwards the character is about 0.8 m up. A level dive from there
        // lands in roughly 0.4 s, well before the 1 s dive time runs out.
        hero.jumpVelocity = new Vector3(0f, 5f, 0f);
        hero.dashSpeed = 3f;
        hero.dashKnockoutDuration = 1f;
        hero.Jump();
        rig.Seconds(0.2f);
        hero.Jump();
        var diveEnd = hero.KnockoutEndTime;
        Assert.True(hero.IsDashing);

        Assert.True(rig.Host.RunUntil(() => !hero.IsDashing, maxFrames: 120));
        Assert.True(rig.Now < diveEnd - 0.3f, "the ground ends the dive before its second is up");
        Assert.False(hero.IsStanding, "a belly flop lands tilted");

        // Both conditions are needed: an upright character that is still knocked out would not
        // follow the wish given next.
        Assert.True(rig.Host.RunUntil(() => hero.IsStanding && !hero.IsKnockedOut, maxFrames: 6 * 60), "righted");
        hero.moveDirection = Vector3.UnitX;
        rig.Seconds(1f);
        Assert.True(hero.Rigidbody.Velocity.X > 0.8f * hero.maxSpeed);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(150f)]
    [InlineData(180f)]
    public void A_character_laid_on_its_side_or_its_head_gets_up_within_five_seconds(float tipDegrees)
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        var body = hero.Rigidbody;
        // Resting on the floor: the capsule's lowest point just above it, whichever way it lies.
        var tip = tipDegrees * MathF.PI / 180f;
        // The lowest point is 0.42 below the capsule's centre when it lies flat and 0.82 when it
        // is on its head; at 150 degrees it is 0.42 + 0.4 * 0.87, about 0.77.
        var centreHeight = 0.42f + (0.4f * MathF.Abs(MathF.Cos(tip)));
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tip);
        // The body's position is at the feet, so the tilted distance from feet to centre is taken
        // off. On its head the cosine is -1 and the feet end up above the centre.
        body.Position = new Vector3(0f, centreHeight - (CharacterBuilder.CentreAboveFeet * MathF.Cos(tip)), 0f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        rig.Frames(2);
        // Confirms that the character really is down; otherwise the wait below could succeed on
        // its first check.
        Assert.False(hero.IsStanding);

        Assert.True(rig.Host.RunUntil(() => hero.IsStanding && !hero.IsKnockedOut, maxFrames: 5 * 60),
            $"still down, up is {hero.GameObject.Transform.Up}");
    }

    [Fact]
    public void With_the_game_paused_characters_neither_steer_nor_change_clip()
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        hero.moveDirection = Vector3.UnitX;
        rig.Seconds(1f);
        var velocity = hero.Rigidbody.Velocity;

        rig.Engine.Clock.TimeScale = 0f;
        // Without the pause this would brake the character and bring back the idle clip, so
        // unchanged speed and clip show that the wish was not acted on.
        hero.moveDirection = Vector3.Zero;
        rig.Seconds(0.5f);

        Assert.Equal(velocity, hero.Rigidbody.Velocity);
        Assert.Equal(CharacterAnimations.Run, CharacterRig.Playing(hero));
    }

    /// <summary>
    /// The floor itself stays put and merely reports a velocity through Belt, so sideways motion
    /// has to come from the character reading its ground.
    /// </summary>
    [Fact]
    public void A_moving_platform_carries_a_standing_character_and_drifts_a_knocked_out_one()
    {
        using var rig = new CharacterRig();
        rig.Floor.AddComponent<Belt>().Velocity = new Vector3(0f, 0f, 2f);
        var hero = rig.Character();

        hero.moveDirection = Vector3.UnitX;
        rig.Seconds(1f);
        Assert.True(hero.OnMovedPlatform);
        // Running speed is relative to the ground: the belt's 2 m/s along z is added to full speed
        // along x.
        Assert.InRange(Vector3.Distance(CharacterRig.Flat(hero.Rigidbody.Velocity), new Vector3(hero.maxSpeed, 0f, 2f)), 0f, 0.1f);

        // Ten seconds outlast the second measured here, so the character cannot start steering
        // again in between.
        hero.knockoutDuration = 10f;
        hero.Stun();
        rig.Seconds(1f);
        Assert.InRange(Vector3.Distance(CharacterRig.Flat(hero.Rigidbody.Velocity), new Vector3(0f, 0f, 2f)), 0f, 0.3f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void A_stun_reaches_a_character_at_exactly_its_radius_and_not_beyond(float beyond, bool stunned)
    {
        using var rig = new CharacterRig();
        var hero = rig.Character();
        var position = hero.Transform.Position;
        var centre = position + new Vector3(2f, 0f, 0f);
        // Measured with Distance rather than written as 2, so rounding cannot decide the case at
        // the exact edge. The second case shrinks the radius by a centimetre, which leaves the
        // character just outside.
        var radius = Vector3.Distance(position, centre) - beyond;

        rig.Events.Send(new StunCharacters(centre, radius));

        Assert.Equal(stunned, hero.IsKnockedOut);
    }

    [Fact]
    public void Stuns_count_only_while_a_level_runs()
    {
        using var rig = new CharacterRig();
        var hero = rig.Character(start: false);
        // The stun is centred on the character itself, so distance cannot be why it has no effect.
        rig.Events.Send(new StunCharacters(hero.Transform.Position, 2f));
        Assert.False(hero.IsKnockedOut);

        rig.Events.Send(new StartLevel());
        // Started and then finished: a level having run earlier is not enough for a stun to count.
        rig.Events.Send(new FinishLevel(true));
        rig.Events.Send(new StunCharacters(hero.Transform.Position, 2f));
        Assert.False(hero.IsKnockedOut);
    }

    [Fact]
    public void A_level_start_takes_the_levels_knock_out_lengths_and_a_restart_parks_the_body_with_a_new_start_pose()
    {
        using var rig = new CharacterRig(knockoutDuration: 1.25f, fallKnockoutDuration: 0.75f);
        var hero = rig.Character(start: false);
        Assert.True(hero.Rigidbody.IsKinematic);
        Assert.Contains(hero.StartAnim!, hero.idleStartAnimations);
        Assert.Equal(hero.StartAnim, CharacterRig.Playing(hero));

        rig.Events.Send(new StartLevel());
        rig.Frames(2);
        Assert.False(hero.Rigidbody.IsKinematic);
        // The rig was given these two lengths, and the character must hold them once the level has
        // started.
        Assert.Equal((1.25f, 0.75f), (hero.knockoutDuration, hero.fallKnockoutDuration));
        Assert.Equal(CharacterAnimations.Idle, CharacterRig.Playing(hero));

        rig.Events.Send(new RestartLevelEvent());
        // Checked without stepping a frame, so the restart has to take effect while the event is
        // being sent.
        Assert.True(hero.Rigidbody.IsKinematic);
        Assert.Contains(hero.StartAnim!, hero.idleStartAnimations);
        Assert.Equal(hero.StartAnim, CharacterRig.Playing(hero));
        // The idle clip requested by the character has to leave the animator's list, not just lose
        // to the start pose.
        Assert.DoesNotContain(CharacterRig.AnimatorOf(hero).AnimationDatas,
            d => d.setter == hero && d.animation.type == CharacterAnimations.Idle);
    }

    [Fact]
    public void The_ground_probe_finds_the_floor_under_a_standing_character_and_nothing_under_a_falling_one()
    {
        using var rig = new CharacterRig();
        var standing = rig.Character(name: "Standing");
        // High enough to be far from the floor, and 5 m to the side so that the other character is
        // not beneath it.
        var falling = rig.Character(new Vector3(5f, 40f, 0f), isPlayer: false, name: "Falling");

        Assert.True(standing.IsGrounded);
        Assert.Same(rig.Floor, standing.SpherecastHitInfo.Collider!.GameObject);
        Assert.False(falling.IsGrounded);
        Assert.Equal(2, rig.System.Characters.Count);
    }

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> HeadLandings => new()
    {
        // name, where the bot drops from (above the player's feet), the bot's wish, the player's wish, whether the
        // bot steers at the player's axis instead, every frame, as a bot chasing the player does
        { "centred and still", new Vector3(0f, 1.9f, 0f), Vector3.Zero, Vector3.Zero, false },
        { "a little off and steering back at the player", new Vector3(0.15f, 1.9f, 0.05f), Vector3.Zero, Vector3.Zero, true },
        { "centred, following the running player", new Vector3(0f, 1.9f, 0f), Vector3.UnitZ, Vector3.UnitZ, false },
        { "from high up, centred", new Vector3(0f, 4f, 0f), Vector3.Zero, Vector3.Zero, false },
    };

    [Theory]
    [MemberData(nameof(HeadLandings))]
    public void A_bot_landing_on_the_players_head_slides_off_to_the_floor_beside_it_within_a_second(
        string landing, Vector3 drop, Vector3 botWish, Vector3 playerWish, bool chases)
    {
        using var rig = new CharacterRig();
        var player = rig.Character(name: "Player");
        // Held back until both characters exist, so one StartLevel releases them together.
        var bot = rig.Character(player.Transform.Position + drop, isPlayer: false, start: false, name: "Bot");
        rig.Events.Send(new StartLevel());
        void Steer()
        {
            player.moveDirection = playerWish;
            // The factor of 10 makes the chase a full-speed wish unless the bot is within 0.1 m of
            // the axis: the starting offset of about 0.16 m gives a length near 1.6, which is
            // capped.
            bot.moveDirection = chases ? CharacterRig.Flat(player.Transform.Position - bot.Transform.Position) * 10f : botWish;
        }

        Steer();
        // From the first frame the bot's feet find the player's head, it has a second to be on the floor.
        bool On(GameObject ground) => bot.IsGrounded && bot.SpherecastHitInfo.Collider!.GameObject == ground;
        // Stays -1 until the bot's ground probe first reports the player, then holds the frame of
        // that landing.
        var landed = -1;
        var frame = 0;
        // Ends when the bot is on the floor, when more than 60 frames have passed since the
        // landing, or after 180 frames. Landing in frame 30 gives the bot up to frame 90; leaving
        // the loop at 91 fails the check below.
        for (; frame < 180 && (landed < 0 || frame - landed <= 60) && !(On(rig.Floor) && bot.Transform.Position.Y < 0.05f); frame++)
        {
            if (landed < 0 && On(player.GameObject))
            {
                landed = frame;
            }

            rig.Frames(1);
            Steer();
        }

        // Has to come first, because the frame count in the next check means nothing while landed
        // is -1.
        Assert.True(landed >= 0, $"{landing}: the bot never landed on the player's head");
        Assert.True(frame - landed <= 60, $"{landing}: a second after landing the bot stands on {bot.SpherecastHitInfo.Collider?.GameObject.Name ?? "nothing"} at {bot.Transform.Position}, the player at {player.Transform.Position}");
        var apart = CharacterRig.Flat(bot.Transform.Position - player.Transform.Position).Length();
        // Two upright capsules that touch are two radii apart; asking for 1.5 leaves some slack
        // but still rejects a bot that overlaps the player.
        Assert.True(apart > CharacterBuilder.CapsuleRadius * 1.5f, $"{landing}: the bot is on the floor {apart} m from the player's axis");
        Assert.True(player.IsStanding, $"{landing}: the player was knocked over");
    }

    /// <summary>
    /// Ground that reports the same velocity at every point, like a conveyor: it carries without
    /// moving or turning its collider.
    /// </summary>
    private sealed class Belt : Tumblers.Platform.Scenes.Component, IPlatform
    {
        public Vector3 Velocity { get; set; }

        public Vector3 GetPointVelocity(Vector3 point) => Velocity;
    }
}
