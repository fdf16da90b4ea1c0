/*
 * Touches tiles and sends bots onto them by calling their collision and trigger handlers directly,
 * then steps the game to see what follows. The crumble tests depend on HexRig turning seconds into
 * whole frames at 60 a second. The steering tests put a real bot body on a single floor of three
 * rings and read back its destination. The random source is shared through GameRandom.Current, so
 * tests that need a certain mix of choices seed it first.
 */
using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Platform;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Hexes;

/// <summary>The tiles of a hexagon floor: their crumble, their restart and how they send bots on.</summary>
public sealed class HexagonTests
{
    /// <summary>
    /// RunSeconds rounds to whole frames: 0.5 s is 30, 0.49 s is 29 and 0.01 s is 1. The tile is
    /// therefore still there after 59 frames and gone after 60, and the second touch has not
    /// restarted its time.
    /// </summary>
    [Fact]
    public void A_tile_touched_at_once_and_again_half_a_second_later_vanishes_one_second_after_the_first_touch()
    {
        var rig = new HexRig(characters: 4, passing: 2);
        rig.LoadAndStart();
        var tile = rig.Centre;

        HexRig.Touch(tile);
        Assert.False(tile.IsActive);
        rig.RunSeconds(0.5f);
        HexRig.Touch(tile);
        rig.RunSeconds(0.49f);
        Assert.True(tile.GameObject.ActiveSelf);

        rig.RunSeconds(0.01f);
        Assert.False(tile.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The flash and the dip take the same time for each crumble length, while the darkening is
    /// spread over the whole of it.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(16f)]
    public void A_touched_tile_flashes_white_and_dips_at_once_then_darkens_in_its_own_colour_and_trembles_before_it_goes(float crumbleSeconds)
    {
        var rig = new HexRig(characters: 4, passing: 2);
        rig.LoadAndStart();
        var tile = rig.Centre;
        // The length is set before the touch, which is what starts the crumble.
        tile.deactivateTime = crumbleSeconds;
        // The colour is read before the touch, because the flash replaces it with white.
        var own = tile.CurrentColor;
        var mesh = tile.mesh!.Transform;

        HexRig.Touch(tile);
        // A fifth of a second: white, and at the bottom of the dip, however long the tile lasts.
        rig.RunSeconds(0.2f);
        Assert.Equal(1f, tile.CurrentColor.R, 2);
        Assert.Equal(1f, tile.CurrentColor.B, 2);
        Assert.Equal(-0.15f, mesh.LocalPosition.Y, 2);

        // Half a second: back in its own colour (a little darker already) and a little below its rest.
        rig.RunSeconds(0.3f);
        // Brightness falls in a straight line to one half over the crumble. Half a second in, the
        // share is 1 - 0.25 / 1 = 0.75 for a one second tile and about 0.97 for eight seconds.
        var share = 1f - (0.5f * 0.5f / crumbleSeconds);
        Assert.Equal(own.R * share, tile.CurrentColor.R, 2);
        Assert.Equal(own.G * share, tile.CurrentColor.G, 2);
        Assert.Equal(-0.05f, mesh.LocalPosition.Y, 3);
        // There is no sideways movement yet, since the trembling comes later.
        Assert.Equal(0f, mesh.LocalPosition.X);

        // Just before it goes: about half as bright as it was, still its own hue, and shaking on the spot.
        rig.RunSeconds(crumbleSeconds - 0.5f - (4f / 60f));
        Assert.True(tile.GameObject.ActiveSelf);
        // Four frames before the end, a one second tile has a share of 1 - 0.5 * 0.933, about
        // 0.53.
        share = 1f - (0.5f * (crumbleSeconds - (4f / 60f)) / crumbleSeconds);
        Assert.Equal(own.R * share, tile.CurrentColor.R, 2);
        Assert.Equal(own.B * share, tile.CurrentColor.B, 2);
        var shaken = new Vector2(mesh.LocalPosition.X, mesh.LocalPosition.Z).Length();
        // The lower bound shows that the tile is shaking, and the upper one that it stays within 9
        // cm of its place.
        Assert.InRange(shaken, 0.001f, 0.09f);
        Assert.Equal(-0.05f, mesh.LocalPosition.Y, 3);
    }

    [Fact]
    public void Touches_before_the_start_and_after_the_finish_leave_a_tile_whole()
    {
        var rig = new HexRig(characters: 4, passing: 2);
        rig.Load();
        // The floors are complete after 3.1 s, but StartGame has not been called, so the touch
        // comes before the round.
        rig.RunSeconds(3.1f);
        var tile = rig.Centre;
        HexRig.Touch(tile);
        Assert.True(tile.IsActive);

        rig.Controller.StartGame();
        // The player's fall finishes the level, so the next touch comes after the end.
        rig.Fall(rig.Player);
        HexRig.Touch(tile);
        // This is longer than the one second crumble, so a tile that had reacted would be gone by
        // now.
        rig.RunSeconds(1.5f);
        Assert.True(tile.IsActive);
        Assert.True(tile.GameObject.ActiveSelf);
    }

    [Fact]
    public void Tiles_set_to_crumble_on_start_go_as_the_round_starts_and_a_restart_brings_every_tile_back_whole()
    {
        var rig = new HexRig(characters: 4, passing: 2);
        rig.Load();
        rig.RunSeconds(3.1f);
        var edge = rig.Controller.Tiles.First(tile => tile.GameObject.Name == "Hex3_0");
        // The flag is set on a tile already spawned, which works because it is acted on when
        // StartGame is called.
        edge.destroyOnStart = true;
        var colour = edge.CurrentColor;

        rig.Controller.StartGame();
        Assert.False(edge.IsActive);
        rig.RunSeconds(1.1f);
        Assert.False(edge.GameObject.ActiveSelf);

        // A tile restarted in place (a scene tile) is whole again with its own colour and rest.
        rig.Resolve<EventManager>().Send(new Event.RestartLevelEvent());
        // No frame is run after the event is sent, so the tile has to be restored while the event
        // is being handled.
        Assert.True(edge.GameObject.ActiveSelf);
        Assert.True(edge.IsActive);
        Assert.Equal(colour, edge.CurrentColor);
        Assert.Equal(Vector3.Zero, edge.mesh!.Transform.LocalPosition);
    }

    [Fact]
    public void The_builder_gives_each_tile_the_six_tiles_around_it_to_step_to_and_the_twelve_beyond_them_to_jump_to()
    {
        var rig = new HexRig(characters: 4, passing: 2, rings: 3, layers: 1);
        rig.Load();
        var centre = rig.Centre;
        Assert.Equal(6, centre._step_pathes.Count);
        Assert.Equal(12, centre._jump_pathes.Count);
        // Hexagons that share an edge have centres the square root of three times their radius
        // apart.
        Assert.All(centre._step_pathes, tile => Assert.Equal(MathF.Sqrt(3f) * Tumblers.Content.HexArenaBuilder.DefaultTileRadius, Vector3.Distance(tile.Transform.Position, centre.Transform.Position), 3));
        var corner = rig.Controller.Tiles.First(tile => tile.GameObject.Name == "Hex3_0");
        // A corner of the outermost ring has only three tiles around it, and the missing ones are
        // left out of the list.
        Assert.Equal(3, corner._step_pathes.Count);
        // Spawned tiles point at their own layer's tiles, not at the template's.
        Assert.All(centre._step_pathes, tile => Assert.Same(rig.Controller.Hexes[0], tile.Transform.Parent!.GameObject));
    }

    [Fact]
    public void A_bot_arriving_on_a_tile_whose_neighbours_have_all_vanished_keeps_its_destination()
    {
        var rig = new HexRig(characters: 4, passing: 2, rings: 3, layers: 1);
        rig.LoadAndStart();
        var centre = rig.Centre;
        // Step and jump tiles are both hidden, so neither kind of move has a target left.
        foreach (var tile in centre._step_pathes.Concat(centre._jump_pathes))
        {
            tile.GameObject.SetActive(false);
        }

        var (bot, body) = Bot(rig, centre.Transform.Position);
        // The point is far from the centre tile, so a new destination could not be mistaken for
        // it.
        var kept = new Vector3(40f, 0f, 40f);
        bot.Destination = kept;

        centre.triggerHelper!.OnTriggerEnter(body);
        centre.triggerHelper!.OnTriggerEnter(body);

        Assert.Equal(kept, bot.Destination);
    }

    [Fact]
    public void A_bot_walks_to_the_solid_step_tile_ahead_of_it_or_heads_for_the_jump_tile_ahead_of_it()
    {
        var rig = new HexRig(characters: 4, passing: 2, rings: 3, layers: 1);
        rig.LoadAndStart();
        var centre = rig.Centre;
        var (bot, body) = Bot(rig, centre.Transform.Position);
        // Facing a little to the left of +x: the step tile (1, 0) and the jump tile (2, 0) lie nearest its facing.
        bot.Transform.Forward = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        var tiles = rig.Controller.Tiles;
        var random = GameRandom.Current;
        // A fixed seed makes the six arrivals repeatable, and both kinds of move must turn up
        // among them.
        random.Seed(3);
        var walks = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            centre.triggerHelper!.OnTriggerEnter(body);
            // The destination is snapped onto the walkable mesh: the tile it lies on is the one chosen.
            var chosen = tiles.MinBy(tile => Flat(tile.Transform.Position - bot.Destination))!.GameObject.Name;
            Assert.Contains(chosen, new[] { "Hex1_0", "Hex2_0" });
            // True stands for a walk to the neighbouring tile and false for a jump to the one
            // beyond it.
            walks.Add(chosen == "Hex1_0");
        }

        Assert.Contains(true, walks);
        Assert.Contains(false, walks);
    }

    [Fact]
    public void A_tile_ignores_a_body_that_is_not_a_bot_and_draws_nothing_for_it()
    {
        var rig = new HexRig(characters: 4, passing: 2);
        rig.LoadAndStart();
        // An extra draw would shift each later random choice in a seeded game, so the number of
        // draws must stay the same for a body that is not a bot.
        var draws = GameRandom.Current.Draws;

        rig.Centre.triggerHelper!.OnTriggerEnter(rig.Player.Body);

        Assert.Equal(draws, GameRandom.Current.Draws);
    }

    [Fact]
    public void Tiles_send_a_bot_on_without_allocating_even_on_the_first_arrival_at_each_tile()
    {
        var rig = new HexRig(characters: 4, passing: 2, rings: 3, layers: 1);
        rig.LoadAndStart();
        var centre = rig.Centre;
        var (bot, body) = Bot(rig, centre.Transform.Position);
        bot.Transform.Forward = Vector3.Normalize(new Vector3(1f, 0f, 0.3f));
        GameRandom.Current.Seed(3);
        // The centre warms the code and the walkable mesh's search on both kinds of draw.
        for (var i = 0; i < 8; i++)
        {
            centre.triggerHelper!.OnTriggerEnter(body);
        }

        // The array is built before measuring, so the query's own allocations are not counted.
        var others = rig.Controller.Tiles.Where(tile => tile != centre && tile.triggerHelper is not null).ToArray();
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var tile in others)
        {
            tile.triggerHelper!.OnTriggerEnter(body);
            tile.triggerHelper!.OnTriggerEnter(body);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Three rings hold 1 + 6 + 12 + 18 = 37 tiles, 36 without the centre. The check keeps the
        // test from passing on an almost empty loop.
        Assert.True(others.Length > 30);
    }

    /// <summary>
    /// Height is ignored and the distance stays squared, which is enough to find the nearest tile.
    /// </summary>
    private static float Flat(Vector3 offset) => (offset.X * offset.X) + (offset.Z * offset.Z);

    /// <summary>A kinematic bot body, standing at <paramref name="at"/>.</summary>
    private static (BotController Bot, Collider Body) Bot(HexRig rig, Vector3 at)
    {
        var scene = rig.Game.Engine.Scenes.GetSceneByName(HexRig.SceneName)!;
        var gameObject = new GameObject("SteeredBot", scene);
        // The object stays inactive until its position and components are in place, so the bot
        // does not start half built.
        gameObject.SetActive(false);
        gameObject.Transform.Position = at + new Vector3(0f, 0.3f, 0f);
        var body = gameObject.AddComponent<CapsuleCollider>();
        gameObject.AddComponent<Rigidbody>().IsKinematic = true;
        gameObject.AddComponent<Tumblers.Character.CharacterMovement>();
        var bot = gameObject.AddComponent<BotController>();
        gameObject.SetActive(true);
        return (bot, body);
    }
}
