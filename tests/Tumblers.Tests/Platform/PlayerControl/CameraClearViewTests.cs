using System.Numerics;
using Tumblers.Character;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Hazards;
using Tumblers.Tests.Platform.Hexes;
using Tumblers.Tests.Platform.Race;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.PlayerControl;

/// <summary>The follow camera keeps its player in view: in front of walls and floors, above a fall, behind it after a respawn.</summary>
public class CameraClearViewTests
{
    private const float Pitch = 20f;
    private const float Distance = 8f;

    private static readonly float Sin = MathF.Sin(Pitch * Euler.DegToRad);
    private static readonly float Cos = MathF.Cos(Pitch * Euler.DegToRad);

    private static CameraController FollowCamera(Scene scene, Transform target, float pitch = Pitch, float distance = Distance)
    {
        var gameObject = new GameObject("FollowCamera", scene);
        gameObject.SetActive(false);
        gameObject.AddComponent<Camera>();
        var camera = gameObject.AddComponent<CameraController>();
        camera.target = target;
        camera.distance = distance;
        camera.pitch = pitch;
        camera.followSpeed = 0f;
        gameObject.SetActive(true);
        return camera;
    }

    private static BoxCollider Box(HazardRig rig, string name, Vector3 centre, Vector3 size)
    {
        var box = rig.Object(name, centre).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Theory]
    // A wall across the view 3.8 m behind the player, and one 2 m behind: the camera comes in along its view
    // ray until the swept sphere (0.35 m) touches the wall's face.
    [InlineData(3.8f)]
    [InlineData(2f)]
    public void A_wall_between_the_player_and_the_camera_brings_the_camera_in_front_of_it_and_it_eases_back_out_once_gone(float wallFace)
    {
        var rig = new HazardRig();
        rig.Ground();
        var player = rig.Object("Player").Transform;
        var camera = FollowCamera(rig.Scene, player);
        var wall = Box(rig, "Wall", new Vector3(0f, 3f, wallFace + 0.2f), new Vector3(20f, 6f, 0.4f));
        rig.Frames(1);

        // The view ray from the head (1.5 m up) to the wanted spot (pivot 0.9 m up + 8 m back at 20°).
        var wantedZ = Distance * Cos;
        var share = (wallFace - 0.35f) / wantedZ;
        var close = Distance * share;
        Assert.True(camera.Obstructed);
        Assert.Equal(new Vector3(0f, 0.9f + (close * Sin), close * Cos), camera.Transform.Position, new Vector3Comparer(2e-3f));

        wall.GameObject.SetActive(false);
        rig.Seconds(1f);
        Assert.False(camera.Obstructed);
        // Back out at three per second: all but e^-3 of the way after a second.
        var out1 = Distance - ((Distance - close) * MathF.Exp(-3f));
        Assert.Equal(out1, camera.Transform.Position.Z / Cos, 1);
        rig.Seconds(3f);
        Assert.Equal(new Vector3(0f, 0.9f + (Distance * Sin), Distance * Cos), camera.Transform.Position, new Vector3Comparer(2e-2f));
    }

    [Fact]
    public void A_moving_body_between_the_player_and_the_camera_is_looked_through()
    {
        var rig = new HazardRig();
        rig.Ground();
        var player = rig.Object("Player").Transform;
        var camera = FollowCamera(rig.Scene, player);
        var pusher = Box(rig, "Pusher", new Vector3(0f, 3f, 4f), new Vector3(20f, 6f, 0.4f));
        pusher.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        rig.Frames(2);

        Assert.False(camera.Obstructed);
        Assert.Equal(new Vector3(0f, 0.9f + (Distance * Sin), Distance * Cos), camera.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void On_a_lower_hexagon_floor_the_camera_stays_under_the_floor_above()
    {
        var rig = new HexRig(characters: 2, passing: 1, rings: 3, layers: 2);
        var scene = rig.Game.Engine.Scenes.GetSceneByName(HexRig.SceneName)!;
        var camera = FollowCamera(scene, rig.Player.Transform, pitch: 26f, distance: 8.5f);
        rig.LoadAndStart();
        // On the lower floor's middle tile, under the whole top floor (its underside 0.5 m below 0).
        var feet = new Vector3(0f, -Tumblers.Content.HexArenaBuilder.LayerSpacing + HexLevelController.StartLift, 0f);
        rig.Player.SetPosition(feet);
        rig.RunSeconds(0.5f);

        Assert.True(camera.Obstructed);
        // Wanted: 8.5 m back at 26° from the pivot, 3.7 m up, inside the floor above. The sphere swept from the
        // head touches the underside when its centre is 0.35 m below it.
        var sin = MathF.Sin(26f * Euler.DegToRad);
        var cos = MathF.Cos(26f * Euler.DegToRad);
        var headY = feet.Y + 1.5f;
        var wantedY = feet.Y + 0.9f + (8.5f * sin);
        var close = 8.5f * ((-0.5f - 0.35f - headY) / (wantedY - headY));
        Assert.Equal(new Vector3(0f, feet.Y + 0.9f + (close * sin), close * cos), camera.Transform.Position, new Vector3Comparer(2e-3f));
        Assert.True(camera.Transform.Position.Y < -0.5f - 0.3f);
    }

    [Fact]
    public void A_player_dropping_off_the_course_is_watched_from_where_the_camera_was_and_not_from_under_the_course()
    {
        var rig = new HazardRig();
        rig.Ground(width: 10f);
        var player = rig.Object("Player").Transform;
        var camera = FollowCamera(rig.Scene, player);
        rig.Frames(1);
        Assert.Equal(0f, camera.GroundHeight, 3);

        // Still followed 1.2 m down (a step off a ledge), held once its head has gone below the ground's level.
        player.Position = new Vector3(0f, -1.2f, 0f);
        rig.Frames(1);
        var held = new Vector3(0f, -1.2f + 0.9f + (Distance * Sin), Distance * Cos);
        Assert.Equal(held, camera.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.False(camera.WatchingFall);

        player.Position = new Vector3(0f, -12f, 0f);
        rig.Frames(1);
        Assert.True(camera.WatchingFall);
        Assert.Equal(held, camera.Transform.Position, new Vector3Comparer(1e-3f));
        // It looks down at the falling player: down, not up at the course from below.
        var look = Vector3.Normalize(player.Position + camera.targetOffset - held);
        Assert.Equal(look, camera.Transform.Forward, new Vector3Comparer(1e-3f));
        Assert.True(held.Y > 0f);
    }

    [Fact]
    public void A_player_dropping_through_a_hole_in_the_last_hexagon_floor_is_watched_from_above_the_floor()
    {
        var rig = new HexRig(characters: 2, passing: 1, rings: 3, layers: 1);
        var scene = rig.Game.Engine.Scenes.GetSceneByName(HexRig.SceneName)!;
        var camera = FollowCamera(scene, rig.Player.Transform, pitch: 26f, distance: 8.5f);
        rig.LoadAndStart();
        rig.Player.SetPosition(new Vector3(0f, HexLevelController.StartLift, 0f));
        rig.RunSeconds(0.5f);
        rig.Controller.Tiles.First(tile => tile.GameObject.Name == "Hex0_0").GameObject.SetActive(false);

        // Down through the hole near its edge on the camera's side, at a quarter of a metre a frame, to 12 m
        // below the floor's top (at 0): the view ray from the head meets the next tile's underside on the way.
        var lowest = float.MaxValue;
        for (var feet = 0f; feet > -12f; feet -= 0.25f)
        {
            rig.Player.SetPosition(new Vector3(0f, feet, 1.2f));
            rig.Game.Host.Step();
            lowest = MathF.Min(lowest, camera.Transform.Position.Y);
        }

        Assert.True(camera.WatchingFall);
        Assert.True(lowest > 1f, $"the camera went down to {lowest:0.00} m, under the floor");
        Assert.True(camera.Transform.Forward.Y < -0.5f, $"it looks down at the falling player, along {camera.Transform.Forward}");
    }

    [Fact]
    public void After_a_fall_sends_the_player_back_to_a_checkpoint_the_camera_starts_again_behind_it()
    {
        var rig = new HazardRig();
        rig.Ground(width: 60f);
        var player = RaceRig.StandIn.Create(rig.Scene, "Player");
        var camera = FollowCamera(rig.Scene, player.Transform);
        camera.followSpeed = 10f;
        // The player turned the camera round to look back along +Z while it ran along +X.
        camera.yaw = 180f;
        player.SetDirection(Vector3.UnitX);
        rig.Frames(2);

        player.SetPosition(new Vector3(0f, -12f, 0f));
        rig.Frames(1);
        Assert.True(camera.WatchingFall);

        // The drop volume puts it back on a respawn point, facing where it faced.
        rig.Events.Send(new CharacterDropEvent(player));
        player.SetPosition(new Vector3(20f, 0f, 10f));
        rig.Frames(1);

        Assert.Equal(90f, camera.yaw, 3);
        Assert.False(camera.WatchingFall);
        // Behind it along −X, at its distance and pitch, at once (no easing from where it watched the fall).
        Assert.Equal(new Vector3(20f - (Distance * Cos), 0.9f + (Distance * Sin), 10f), camera.Transform.Position, new Vector3Comparer(1e-3f));
    }
}
