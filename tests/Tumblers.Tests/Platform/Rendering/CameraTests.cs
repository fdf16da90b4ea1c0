/*
 * Checks that the camera's two conversions, world to screen and screen to ray, agree with each
 * other and with known angles and distances. Each test places a camera through Eye and works with
 * a 1280 by 720 view.
 */
using System.Numerics;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is taken out of the world's build callback. Its pixel size is set by hand, which
    /// puts the screen centre at (640, 360).
    /// </summary>
    private static Camera Eye(Vector3 position, Vector3 lookAt)
    {
        Camera camera = null!;
        _ = new RenderWorld(w => camera = w.Camera("Eye", position, lookAt));
        camera.PixelSize = new Vector2(1280f, 720f);
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 1.5f, -4f)]
    [InlineData(-6f, -2f, 8f)]
    public void A_world_point_projected_to_the_screen_lies_on_the_ray_back_through_that_pixel(float x, float y, float z)
    {
        var camera = Eye(new Vector3(2f, 6f, 18f), Vector3.Zero);
        var point = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(point);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // Projects the point onto the ray and measures how far off it lies. The distance counts
        // from the ray's origin, which is not the camera's position.
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), point) < 1e-3f);
        // The screen Z is depth along the forward axis, not straight-line distance to the point.
        Assert.Equal(Vector3.Dot(point - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void The_screen_centre_looks_straight_ahead_and_y_grows_downwards()
    {
        var camera = Eye(new Vector3(0f, 0f, 10f), Vector3.Zero);

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var above = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(above.Y < centre.Y);
        Assert.Equal(-1f, ray.Direction.Z, 4);
        // The ray begins on the near plane, so its origin lies that much closer than the eye at Z
        // = 10.
        Assert.Equal(10f - camera.NearClipPlane, ray.Origin.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_a_negative_depth()
    {
        var camera = Eye(new Vector3(0f, 0f, 10f), Vector3.Zero);

        // The eye at Z = 10 looks towards zero, so a point at 20 is 10 behind it.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, 20f)).Z < 0f);
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_above_forward()
    {
        var camera = Eye(Vector3.Zero, new Vector3(0f, 0f, -1f));
        // The field of view is the vertical angle: 90 degrees puts pixel row 0 at 45 above
        // forward.
        camera.FieldOfView = 90f;

        var top = camera.ScreenPointToRay(new Vector2(640f, 0f)).Direction;

        Assert.Equal(45f, MathF.Atan2(top.Y, -top.Z) * 180f / MathF.PI, 2);
    }
}
