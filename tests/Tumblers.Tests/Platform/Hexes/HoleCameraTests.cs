using System.Numerics;
using Tumblers.Character;
using Tumblers.Level;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Hazards;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Hexes;

public class HoleCameraTests
{
    private const float Pitch = 26f;

    private static CameraController FollowCamera(Scene scene, Transform target, float yaw)
    {
        var gameObject = new GameObject("FollowCamera", scene);
        gameObject.SetActive(false);
        gameObject.AddComponent<Camera>();
        var camera = gameObject.AddComponent<CameraController>();
        camera.target = target;
        camera.distance = 8.5f;
        camera.pitch = Pitch;
        camera.yaw = yaw;
        gameObject.SetActive(true);
        return camera;
    }

    /// <summary>A round on the rig's arena with the player on the top floor's middle tile and the camera behind it.</summary>
    private static (HexRig Rig, CameraController Camera) RoundWithCamera(float yaw)
    {
        var rig = new HexRig(characters: 2, passing: 1, rings: 3);
        var scene = rig.Game.Engine.Scenes.GetSceneByName(HexRig.SceneName)!;
        var camera = FollowCamera(scene, rig.Player.Transform, yaw);
        rig.LoadAndStart();
        // The player holds still where it stands.
        rig.Player.SetPosition(new Vector3(0f, HexLevelController.StartLift, 0f));
        return (rig, camera);
    }

    private static Hexagon TopTile(HexRig rig, string name) => rig.Controller.Tiles.First(tile => tile.GameObject.Name == name);

    [Theory]
    // The hole under the player, whichever way the camera looks.
    [InlineData("Hex0_0", 0f)]
    [InlineData("Hex0_0", 180f)]
    // The tile just ahead of the player along the camera's look (yaw 0 looks along −Z, 90 along +X).
    [InlineData("Hex0_-1", 0f)]
    [InlineData("Hex1_0", 90f)]
    public void On_a_hexagon_floor_the_camera_tilts_down_over_a_hole_within_a_second_and_back_once_the_tile_returns(string tile, float yaw)
    {
        var (rig, camera) = RoundWithCamera(yaw);
        rig.RunSeconds(0.5f);
        Assert.True(camera.lookOverDrops);
        Assert.False(camera.OverDrop);
        Assert.Equal(Pitch, camera.CurrentPitch);

        var hole = TopTile(rig, tile);
        hole.GameObject.SetActive(false);
        rig.RunSeconds(1f);
        Assert.True(camera.OverDrop);
        // Thirty degrees eased in at four per second: all but e^-4 of them after a second.
        Assert.InRange(camera.CurrentPitch, Pitch + 29f, Pitch + 30f);
        Assert.Equal(Pitch, camera.pitch);
        var look = Vector3.Transform(-Vector3.UnitZ, camera.Transform.Rotation);
        Assert.True(look.Y < -0.8f, $"over a hole the camera looks steeply down, it looks along {look}");
        Assert.True(camera.Transform.Position.Y - rig.Player.Transform.Position.Y > 6.5f,
            $"the tilted camera rises over the player, it is at {camera.Transform.Position}");

        hole.GameObject.SetActive(true);
        rig.RunSeconds(1f);
        Assert.False(camera.OverDrop);
        Assert.InRange(camera.CurrentPitch, Pitch, Pitch + 1f);
        rig.RunSeconds(1f);
        Assert.Equal(Pitch, camera.CurrentPitch);
    }

    [Theory]
    // Behind the player, beside it, and two tiles ahead: none is under it or just ahead.
    [InlineData("Hex0_-1", 180f)]
    [InlineData("Hex1_0", 0f)]
    [InlineData("Hex0_-2", 0f)]
    public void A_hole_behind_beside_or_further_ahead_of_the_player_leaves_the_camera_as_it_is(string tile, float yaw)
    {
        var (rig, camera) = RoundWithCamera(yaw);
        TopTile(rig, tile).GameObject.SetActive(false);
        rig.RunSeconds(1f);
        Assert.False(camera.OverDrop);
        Assert.Equal(Pitch, camera.CurrentPitch);
    }

    [Fact]
    public void Probing_for_holes_and_easing_over_them_allocates_nothing_per_frame()
    {
        var (rig, camera) = RoundWithCamera(yaw: 0f);
        var hole = TopTile(rig, "Hex0_-1");
        hole.GameObject.SetActive(false);
        rig.RunSeconds(0.2f);

        // Half a second of frames each way: tilting in over the hole, then easing back over whole floor.
        void Frames()
        {
            for (var i = 0; i < 30; i++)
            {
                camera.OnLateUpdate(1f / 60f);
            }
        }

        Assert.Equal(0, Allocations.Fewest(Frames));
        Assert.True(camera.OverDrop);
        hole.GameObject.SetActive(true);
        rig.Game.Host.Step();
        Assert.Equal(0, Allocations.Fewest(Frames));
        Assert.False(camera.OverDrop);
    }

    [Fact]
    public void A_hexagon_arena_switches_the_session_camera_to_look_over_holes_as_its_level_loads_and_back_when_it_unloads()
    {
        var rig = new HexRig(characters: 2, passing: 1, rings: 3);
        var scenes = rig.Game.Engine.Scenes;
        var camera = FollowCamera(scenes.PersistentScene, rig.Player.Transform, yaw: 0f);
        Assert.False(camera.lookOverDrops);

        rig.Load();
        Assert.True(camera.lookOverDrops);

        scenes.UnloadSceneAsync(HexRig.SceneName);
        Assert.True(rig.Game.Host.RunUntil(() => !scenes.IsSceneLoaded(HexRig.SceneName), maxFrames: 30));
        Assert.False(camera.lookOverDrops);
    }

    [Fact]
    public void Away_from_a_hexagon_arena_the_camera_keeps_its_pitch_over_a_drop()
    {
        var rig = new HazardRig();
        var target = rig.Object("Player", new Vector3(0f, 10f, 0f));
        var camera = FollowCamera(rig.Scene, target.Transform, yaw: 0f);
        rig.Host.RunFrames(60);
        Assert.False(camera.lookOverDrops);
        Assert.False(camera.OverDrop);
        Assert.Equal(Pitch, camera.CurrentPitch);

        // The same camera asked to look over drops has nothing under its target here.
        camera.lookOverDrops = true;
        rig.Host.RunFrames(60);
        Assert.True(camera.OverDrop);
        Assert.InRange(camera.CurrentPitch, Pitch + 29f, Pitch + 30f);
    }
}
