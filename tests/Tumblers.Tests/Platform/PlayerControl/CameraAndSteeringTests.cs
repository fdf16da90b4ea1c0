/*
 * Checks how look input, the wheel and the target move the follow camera, how stick input turns
 * into a ground direction, and how a button reports a press. The camera tests share FollowCamera,
 * which fixes the starting numbers their expected values are worked out from. Some call ApplyLook
 * or CameraRelative directly, while others set the engine's input frame and run frames so that it
 * is read.
 */
using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Platform.Hazards;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.PlayerControl;

public class CameraAndSteeringTests
{
    private static CameraController FollowCamera(HazardRig rig, Transform target)
    {
        // The object stays inactive until the fields are set, so code that runs on activation
        // finds the target and limits in place.
        var gameObject = rig.Inactive("Camera");
        gameObject.AddComponent<Camera>();
        var camera = gameObject.AddComponent<CameraController>();
        camera.target = target;
        camera.targetOffset = Vector3.Zero;
        camera.distance = 8f;
        camera.minDistance = 4f;
        camera.maxDistance = 12f;
        camera.pitch = 30f;
        camera.minPitch = -10f;
        camera.maxPitch = 60f;
        camera.rotationSensitivity = 2f;
        camera.rotateWhile = CameraController.RotateWhile.Always;
        gameObject.SetActive(true);
        return camera;
    }

    /// <summary>
    /// Pitch is 30 minus lookY times the sensitivity of 2, then clamped to -10 and 60. A lookY of
    /// 10 gives 10, -40 would give 110 and stops at 60, and 40 would give -50 and stops at -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(0f, -10f, 50f)]
    [InlineData(0f, -40f, 60f)]
    [InlineData(0f, 40f, -10f)]
    public void Look_input_tilts_the_camera_within_its_pitch_limits(float lookX, float lookY, float pitch)
    {
        var rig = new HazardRig();
        var camera = FollowCamera(rig, rig.Object("Target").Transform);
        camera.ApplyLook(new Vector2(lookX, lookY));
        Assert.Equal(pitch, camera.pitch, 3);
    }

    [Fact]
    public void Look_input_to_the_right_turns_the_camera_to_the_right()
    {
        var rig = new HazardRig();
        var camera = FollowCamera(rig, rig.Object("Target").Transform);
        camera.ApplyLook(new Vector2(45f, 0f));
        Assert.Equal(90f, camera.yaw, 3);
        var forward = Vector3.Transform(-Vector3.UnitZ, camera.Orbit);
        // The camera is still pitched 30° down, so X is about cos 30° = 0.87 and not 1, hence the
        // 0.8 threshold.
        Assert.True(forward.X > 0.8f, $"a camera turned right looks along +X, it looks along {forward}");
    }

    /// <summary>
    /// The wheel is subtracted from the distance of 8 and the result kept within 4 and 12: 2 gives
    /// 6, 10 would give -2 and stops at 4, and -10 would give 18 and stops at 12. Without the
    /// option it stays 8.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 6f)]
    [InlineData(true, 10f, 4f)]
    [InlineData(true, -10f, 12f)]
    [InlineData(false, 2f, 8f)]
    public void The_wheel_zooms_within_the_distance_limits_only_with_the_option(bool zoomByMouse, float wheel, float distance)
    {
        var rig = new HazardRig();
        var camera = FollowCamera(rig, rig.Object("Target").Transform);
        camera.zoomByMouse = zoomByMouse;
        rig.Engine.Input.Frame.ScrollDelta = wheel;
        rig.Frames(1);
        Assert.Equal(distance, camera.distance, 3);
    }

    [Fact]
    public void The_camera_follows_its_target_at_its_distance_and_pitch()
    {
        var rig = new HazardRig();
        var target = rig.Object("Target", new Vector3(3f, 1f, -5f)).Transform;
        var camera = FollowCamera(rig, target);
        // With a follow speed of 0 the camera reaches its spot within one frame, so exact
        // positions can be compared after a single step.
        camera.followSpeed = 0f;
        rig.Frames(1);
        // At 30° and distance 8 the offset is 4 up and about 6.93 back along +Z, which puts the
        // camera near (3, 5, 1.93).
        var expected = target.Position + new Vector3(0f, 8f * MathF.Sin(30f * Euler.DegToRad), 8f * MathF.Cos(30f * Euler.DegToRad));
        Assert.Equal(expected, camera.Transform.Position, new Vector3Comparer(1e-3f));

        target.Position += new Vector3(0f, 0f, -10f);
        rig.Frames(1);
        Assert.Equal(expected + new Vector3(0f, 0f, -10f), camera.Transform.Position, new Vector3Comparer(1e-3f));
        var look = Vector3.Normalize(target.Position - camera.Transform.Position);
        Assert.Equal(look, camera.Transform.Forward, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Without_rotation_allowed_the_mouse_leaves_the_camera_alone_until_the_right_button_is_held()
    {
        var rig = new HazardRig();
        var input = rig.Object("Input").AddComponent<InputPlayer>();
        var camera = FollowCamera(rig, rig.Object("Target").Transform);
        camera.input = input;
        camera.rotateWhile = CameraController.RotateWhile.ButtonHeld;
        var frame = rig.Engine.Input.Frame;
        // The first frame gives the pointer a position to measure the next move from.
        frame.PointerPosition = new Vector2(100f, 100f);
        rig.Frames(1);
        frame.PointerPosition = new Vector2(150f, 100f);
        rig.Frames(1);
        Assert.Equal(0f, camera.yaw);

        frame.SecondaryHeld = true;
        frame.PointerPosition = new Vector2(200f, 100f);
        rig.Frames(1);
        // Only the last 50 pixels count, times the sensitivity of 2. Had the earlier move without
        // the button been stored up, the yaw would be double.
        Assert.Equal(50f * InputPlayer.LookPerPixel * 2f, camera.yaw, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0f)]
    public void Pushing_the_stick_runs_along_the_ground_the_way_the_camera_looks(float yaw, float x, float y, float wx, float wy, float wz)
    {
        // A camera pitched 40° down, turned right by yaw.
        var rotation = Euler.ToQuaternion(new Vector3(-40f, -yaw, 0f));
        // The direction is flattened without losing length: a full push gives length 1 although
        // the camera looks 40° down, where plain flattening would leave about 0.77. A half push
        // stays 0.5, so the stick's strength survives.
        var wish = PlayerController.CameraRelative(new Vector2(x, y), rotation);
        Assert.Equal(new Vector3(wx, wy, wz), wish, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void The_jump_button_reads_clicked_for_one_frame_however_long_it_is_held()
    {
        var rig = new HazardRig();
        var canvas = new GameObject("Canvas", rig.Scene);
        canvas.AddComponent<Tumblers.Platform.Ui.Canvas>();
        var buttonObject = new GameObject("Jump", canvas.Transform);
        buttonObject.AddComponent<Tumblers.Platform.Ui.RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
        buttonObject.AddComponent<Tumblers.Platform.Ui.Image>();
        var button = buttonObject.AddComponent<FP_Button>();
        // A frame runs with the pointer up first, so the press below is a change from released to
        // held over a button already in place.
        rig.Frames(1);

        rig.Engine.Input.Frame.PointerPosition = new Vector2(640f, 360f);
        rig.Engine.Input.Frame.PointerHeld = true;
        // Sums the frames in which clicked reads true while the pointer stays down for 20. A flag
        // that followed the hold would count many, and a missed press would count 0.
        var clickedFrames = 0;
        for (var frame = 0; frame < 20; frame++)
        {
            rig.Frames(1);
            clickedFrames += button.clicked ? 1 : 0;
        }

        Assert.Equal(1, clickedFrames);
    }
}
