/*
 * Drives a bot and its guide, a nav mesh agent that runs ahead of the body, on a real engine loop
 * of 1/60 s frames. Most tests lay out a floor with one bot, start the level, let some frames
 * pass, then move the guide or set a destination and compare guide, body and movement wish. The
 * guide exists only while a level runs and the bot has been close enough to the mesh, so tests
 * that read it start the level first. Setters and events act at once, while triggers, jumps and
 * steering need frames to run.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Bots;

public sealed class BotControllerTests
{
    /// <summary>A 20 m square floor with its top at y = 0, baked, and one bot standing at the origin.</summary>
    private static (BotArena Arena, BotController Bot) FloorWithBot(Action<BotController>? setUp = null, Action<BoxCollider>? floor = null)
    {
        // Filled in by the build callback, which runs while the arena loads its scene, so it is
        // set before the tuple is returned.
        BotController bot = null!;
        var arena = BotKit.Arena((_, scene) =>
        {
            var ground = BotArena.Block(scene, 0f, 0f, 20f, 20f);
            // Runs before the navigation component is added, so whatever it puts on or around the
            // floor is already there for the mesh.
            floor?.Invoke(ground);
            new GameObject("Navigation", scene).AddComponent<LevelNavMesh>();
            bot = BotKit.Bot(scene, Vector3.Zero);
            // Runs before the level starts, so a changed agent template is in place when the guide
            // is made from it.
            setUp?.Invoke(bot);
        });
        return (arena, bot);
    }

    /// <summary>
    /// The row at y = 4.9 lies just within 5 units above the floor. The last row is 6 above it and
    /// 6 past the edge at z = 10, about 8.5 units away.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f, true)]
    [InlineData(0f, 4.9f, 0f, true)]
    [InlineData(16f, 0f, 0f, true)]
    [InlineData(16.2f, 0f, 0f, false)]
    [InlineData(0f, 6f, 16f, false)]
    public void A_destination_near_the_mesh_snaps_onto_it_and_one_farther_than_5_units_stays(float x, float y, float z, bool snaps)
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        var wanted = new Vector3(x, y, z);
        bot.Destination = wanted;
        if (snaps)
        {
            // The tolerance lets the baked surface lie slightly off the top of the box.
            Assert.Equal(0f, bot.Destination.Y, 0.15f);
            Assert.True(Vector3.Distance(wanted, bot.Destination) <= 5f);
        }
        else
        {
            Assert.Equal(wanted, bot.Destination);
        }
    }

    [Fact]
    public void A_guide_that_cannot_take_the_destination_is_put_just_ahead_of_the_bot()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        BotKit.Start(arena);
        var agent = bot.navMeshAgent!;
        // Puts the guide far from the bot first, so that finding it just ahead can only be the
        // work of the destination setter. No frame runs in between.
        agent.Warp(new Vector3(6f, 0f, 6f));
        // This is 30 units past the edge of the floor, too far to snap onto the mesh.
        bot.Destination = new Vector3(0f, 0f, 40f);
        var ahead = bot.Transform.Position + bot.Transform.Forward;
        // Height is dropped from the expected point, since the guide is on the mesh whatever the
        // height of the bot's transform.
        Assert.True(Vector3.Distance(new Vector3(ahead.X, 0f, ahead.Z), agent.NextPosition) < 0.2f);
    }

    [Fact]
    public void The_same_waypoint_volume_keeps_the_destination_and_a_new_one_retargets_to_its_nearest_point()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        var first = BotKit.Cloud(arena.Scene, new Vector3(0f, 0f, -6f), new Vector3(3f, 0f, -6f));
        var second = BotKit.Cloud(arena.Scene, new Vector3(4f, 0f, 5f), new Vector3(-4f, 0f, 5f), new Vector3(1f, 0f, -3f));

        bot.PointsCloud = first;
        Assert.Equal(new Vector3(0f, 0f, -6f), bot.Destination, new VectorNear(0.2f));
        // A destination that is no point of the volume makes the difference visible: setting the
        // same volume again must leave it alone.
        bot.Destination = new Vector3(5f, 0f, 5f);
        bot.PointsCloud = first;
        Assert.Equal(new Vector3(5f, 0f, 5f), bot.Destination, new VectorNear(0.2f));
        // The third point is about 3.2 from the bot at the origin and the other two about 6.4.
        // Measured from the old destination (5, 0, 5), the first would win, so the distance is
        // taken from the bot.
        bot.PointsCloud = second;
        Assert.Same(second, bot.PointsCloud);
        Assert.Equal(new Vector3(1f, 0f, -3f), bot.Destination, new VectorNear(0.2f));
    }

    [Fact]
    public void A_volume_ties_go_to_the_earlier_point_and_an_empty_one_gives_the_origin()
    {
        var (arena, _) = FloorWithBot();
        using var __ = arena;
        var tie = BotKit.Cloud(arena.Scene, new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f));
        Assert.Equal(new Vector3(2f, 0f, 0f), tie.NearestPoint(Vector3.Zero));
        // A volume without points returns the origin instead of throwing, so a caller cannot tell
        // it from a real point at the origin.
        Assert.Equal(Vector3.Zero, BotKit.Cloud(arena.Scene).NearestPoint(new Vector3(3f, 0f, 3f)));
    }

    [Fact]
    public void Waypoint_volumes_take_their_markers_and_bots_that_enter_them_head_for_them()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        BotKit.Start(arena);
        var marker = new GameObject("Marker", arena.Scene);
        marker.Transform.Position = new Vector3(-6f, 0f, -6f);
        var volume = new GameObject("Cloud", arena.Scene);
        // Kept inactive until its markers are assigned, so the waypoint component does not come
        // alive without them.
        volume.SetActive(false);
        volume.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        // Centred at y = 1 and 2 high, the box reaches from the floor to y = 2 around the bot,
        // which is therefore inside without having to walk.
        trigger.Size = new Vector3(3f, 2f, 3f);
        trigger.IsTrigger = true;
        var cloud = volume.AddComponent<BotPointsCloud>();
        cloud.pointsTransforms = [marker.Transform];
        volume.SetActive(true);
        arena.Host.RunFrames(3);

        Assert.Same(cloud, bot.PointsCloud);
        Assert.Equal(new Vector3(-6f, 0f, -6f), bot.Destination, new VectorNear(0.2f));
    }

    [Fact]
    public void A_jump_volume_makes_a_bot_jump()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        BotKit.Start(arena);
        arena.Host.RunFrames(30);
        var volume = new GameObject("Jump", arena.Scene);
        // Placed around the bot only after half a second on the floor, so a jump seen three frames
        // later comes from the volume.
        volume.Transform.Position = new Vector3(0f, 1f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 2f, 3f);
        trigger.IsTrigger = true;
        volume.AddComponent<BotJumpCollider>();
        arena.Host.RunFrames(3);

        Assert.True(bot.characterMovement.IsInJump);
    }

    /// <summary>
    /// Root 2 is about 1.41, so 1.2 is within the limit and 1.5 beyond it.
    /// </summary>
    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(1.5f, true)]
    public void A_guide_beyond_root_2_units_is_pulled_back_and_the_bot_jumps(float gap, bool resyncs)
    {
        // At 0.5 units per second the guide moves less than 0.01 in a frame, so the gap set below
        // is still nearly the same when the bot checks it.
        var (arena, bot) = FloorWithBot(b => b.agentTemplate = b.agentTemplate with { Speed = 0.5f, Acceleration = 0.5f });
        using var _ = arena;
        BotKit.Start(arena);
        arena.Host.RunFrames(30);
        var agent = bot.navMeshAgent!;
        var feet = BotKit.Feet(bot);
        // The target lies 3 units beyond the guide on the same line, so the guide has no reason to
        // turn back and close the gap by itself.
        bot.Destination = feet + new Vector3(gap + 3f, 0f, 0f);
        agent.Warp(feet + new Vector3(gap, 0f, 0f));
        arena.Host.Step();

        Assert.Equal(resyncs, bot.characterMovement.IsInJump);
        var distance = Vector3.Distance(agent.NextPosition, BotKit.Feet(bot));
        // After a pull-back the guide is almost at the feet; otherwise nearly all of the 1.2 gap
        // must remain after one frame.
        Assert.True(resyncs ? distance < 0.3f : distance > 1.1f, $"guide {distance} m from the bot");
    }

    [Fact]
    public void On_a_moving_platform_the_guide_is_pulled_back_without_a_jump()
    {
        // The floor itself becomes the platform. It never moves, so the gap comes only from the
        // warp below.
        var (arena, bot) = FloorWithBot(floor: ground => ground.GameObject.AddComponent<StillPlatform>());
        using var _ = arena;
        BotKit.Start(arena);
        arena.Host.RunFrames(30);
        var agent = bot.navMeshAgent!;
        // Checks the precondition: unless the bot counts as on a platform, the missing jump would
        // prove nothing.
        Assert.True(bot.characterMovement.OnMovedPlatform);
        var feet = BotKit.Feet(bot);
        bot.Destination = feet + new Vector3(5f, 0f, 0f);
        // The same gap of 1.5 that makes a bot on plain ground jump.
        agent.Warp(feet + new Vector3(1.5f, 0f, 0f));
        arena.Host.Step();

        Assert.False(bot.characterMovement.IsInJump);
        Assert.True(Vector3.Distance(agent.NextPosition, BotKit.Feet(bot)) < 0.3f);
    }

    [Fact]
    public void For_the_first_quarter_second_of_a_jump_the_bot_follows_its_guide_at_half_strength_then_goes_straight()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        BotKit.Start(arena);
        arena.Host.RunFrames(30);
        bot.Destination = new Vector3(8f, 0f, 0f);
        // Gives the guide time to pick up speed, so that half of its velocity is not simply zero.
        arena.Host.RunFrames(20);
        bot.Jump();
        // 6 frames are 0.1 s, inside the first quarter second. The 12 further frames below bring
        // it to 0.3 s, past the switch.
        arena.Host.RunFrames(6);
        Assert.True(bot.characterMovement.IsInJump);
        Assert.Equal(bot.navMeshAgent!.DesiredVelocity * 0.5f, bot.characterMovement.moveDirection, new VectorNear(1e-4f));

        arena.Host.RunFrames(12);
        var forward = bot.Transform.Forward;
        // The expected wish is the facing direction laid flat and brought to length 1, with no
        // part of the guide's velocity in it.
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        Assert.True(bot.characterMovement.IsInJump);
        Assert.Equal(flat, bot.characterMovement.moveDirection, new VectorNear(1e-4f));
    }

    [Fact]
    public void At_an_off_mesh_link_start_an_upright_bot_jumps_and_dives_once_falling()
    {
        const float fromStart = 0.4f;
        BotController bot = null!;
        // Declared before the arena, so it is disposed after it and also catches what is logged
        // while the scene loads.
        using var capture = Log.Capture();
        using var arena = BotKit.Arena((_, scene) =>
        {
            BotArena.Block(scene, 0f, 0f, 10f, 10f);
            // The blocks cover z from -5 to 5 and from 9 to 19. The gap of 4 between them is
            // bridged only by the link from 4.5 to 9.5.
            BotArena.Block(scene, 0f, 14f, 10f, 10f);
            var level = new GameObject("Navigation", scene).AddComponent<LevelNavMesh>();
            level.OffMeshLinks.Add(new OffMeshLinkDefinition(new Vector3(0f, 0f, 4.5f), new Vector3(0f, 0f, 9.5f), Bidirectional: false));
            bot = BotKit.Bot(scene, new Vector3(0f, 0f, 4.5f - fromStart));
            // The guide waits on the link, so only the link start decides.
            bot.agentTemplate = bot.agentTemplate with { AutoTraverseOffMeshLink = false };
        });
        // Lies on the far block, so the path has to lead over the link.
        bot.Destination = new Vector3(0f, 0f, 15f);
        BotKit.Start(arena);
        arena.Host.RunUntil(() => bot.navMeshAgent is { IsOnOffMeshLink: true } || bot.characterMovement.IsInJump, maxFrames: 60);
        // The wait may end as soon as the guide is on the link, so the bot gets one more frame to
        // respond.
        arena.Host.Step();

        Assert.True(bot.navMeshAgent!.IsOnOffMeshLink);
        Assert.True(bot.characterMovement.IsInJump);
        // The guide stays on the link for many frames, so a count of exactly one shows that the
        // jump is not triggered again in each of them.
        Assert.Equal(1, capture.Messages(LogLevel.Debug).Count(m => m == "Offmesh jump"));

        // Stops at the first frame of falling, which is too early for the dive; the dash has to
        // follow later in the same jump.
        arena.Host.RunUntil(() => bot.rb!.Velocity.Y < 0f, maxFrames: 600);
        Assert.False(bot.characterMovement.IsDashing);
        Assert.True(bot.characterMovement.IsInJump);
        Assert.Equal(1, capture.Messages(LogLevel.Debug).Count(m => m == "Offmesh jump"));

        Assert.True(arena.Host.RunUntil(() => bot.characterMovement.IsDashing, maxFrames: 120));
        Assert.True(bot.rb!.Velocity.Y < -0.5f || bot.characterMovement.IsDashing);
    }

    [Fact]
    public void A_careful_bot_heads_for_the_next_corner_of_its_own_path()
    {
        // The wall spans z from -4 to 4 at x = 3, between the bot and its target at x = 6. The
        // floor reaches to 10 on both sides, so a path around either end exists.
        var (arena, bot) = FloorWithBot(floor: ground => BotArena.Block(ground.GameObject.Scene!, 3f, 0f, 1f, 8f, top: 2f, height: 2f, name: "Wall"));
        using var _ = arena;
        BotKit.Start(arena);
        arena.Host.RunFrames(20);
        bot.carefulBot = true;
        bot.Destination = new Vector3(6f, 0f, 0f);
        arena.Host.RunFrames(2);

        var path = new NavMeshPath();
        var feet = BotKit.Feet(bot);
        // Repeats the path query from the bot's feet to get a reference. Its corner 0 is the
        // start, so corner 1 is the first point to head for.
        Assert.True(arena.Resolve<NavMeshManager>().Mesh!.CalculatePath(feet, bot.Destination, NavMesh.AllAreas, path));
        var wish = bot.characterMovement.moveDirection;
        var corner = path.Corners[1] - feet;
        // Around the wall, not through it: the wish leans as far sideways as the path's first leg.
        Assert.True(MathF.Abs(wish.Z) > 1f, $"wish {wish}");
        // Both ends of the wall are equally far, so the side is taken from the path instead of
        // being fixed in the test.
        Assert.Equal(MathF.Sign(corner.Z), MathF.Sign(wish.Z));
    }

    [Fact]
    public void At_the_level_finish_the_guide_is_destroyed_and_the_bot_stops()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        BotKit.Start(arena);
        bot.Destination = new Vector3(8f, 0f, 8f);
        arena.Host.RunFrames(30);
        Assert.NotEqual(Vector3.Zero, bot.characterMovement.moveDirection);
        // Kept before the finish, because the bot drops its reference to the guide and the object
        // could not be checked afterwards.
        var guide = bot.navMeshAgent!.Transform!.GameObject;

        arena.Resolve<EventManager>().Send(new FinishLevel());
        // No frame has run since the event was sent, so the clean-up must happen during Send
        // itself.
        Assert.Null(bot.navMeshAgent);
        Assert.False(guide.IsAlive);
        Assert.Equal(Vector3.Zero, bot.characterMovement.moveDirection);
        Assert.Empty(arena.Resolve<NavMeshManager>().Crowd!.Agents);
        // Further frames show that the bot's own update does not set a new direction after the
        // finish.
        arena.Host.RunFrames(5);
        Assert.Equal(Vector3.Zero, bot.characterMovement.moveDirection);
    }

    [Fact]
    public void A_bot_far_from_the_mesh_waits_for_it_and_a_finish_while_waiting_spawns_nothing()
    {
        var (arena, bot) = FloorWithBot();
        using var _ = arena;
        // Without this, gravity would pull the bot down from y = 8 into reach of the mesh while
        // the test waits.
        bot.rb!.IsKinematic = true;
        bot.GameObject.Transform.Position = new Vector3(0f, 8f, 0f);
        var events = arena.Resolve<EventManager>();
        events.Send(new StartLevel());
        // Set again after the start event, so the body is kinematic during the waiting frames
        // whatever the start did to it.
        bot.rb.IsKinematic = true;
        arena.Host.RunFrames(10);
        Assert.Null(bot.navMeshAgent);

        // Body and transform are moved together so that they agree on the height. At 3 units the
        // mesh is in reach, and the guide appears without a second start event.
        bot.rb.Position = new Vector3(0f, 3f, 0f);
        bot.GameObject.Transform.Position = new Vector3(0f, 3f, 0f);
        arena.Host.RunFrames(2);
        Assert.NotNull(bot.navMeshAgent);

        events.Send(new FinishLevel());
        bot.GameObject.Transform.Position = new Vector3(0f, 8f, 0f);
        events.Send(new StartLevel());
        // Ends the level while the bot still waits at y = 8. Back on the floor it would qualify
        // for a guide, so a null agent shows that the wait was cancelled.
        events.Send(new FinishLevel());
        bot.GameObject.Transform.Position = Vector3.Zero;
        arena.Host.RunFrames(5);
        Assert.Null(bot.navMeshAgent);
    }

    /// <summary>A platform standing still: bots on it count as on a moving platform.</summary>
    private sealed class StillPlatform : Component, IPlatform
    {
        /// <summary>
        /// Zero at every point, so the platform adds no motion and only its presence under the bot
        /// counts.
        /// </summary>
        public Vector3 GetPointVelocity(Vector3 point) => Vector3.Zero;
    }
}
