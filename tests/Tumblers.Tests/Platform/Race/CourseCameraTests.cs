/*
 * Launches a round and renders it to show that the course scene's own camera stays out of the
 * picture while its sky reaches the follow camera. One explicit render after two frames fills the
 * statistics that the test reads.
 */
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Rendering;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

public sealed class CourseCameraTests
{
    [Fact]
    public void In_a_round_the_course_is_drawn_once_through_the_follow_camera_under_the_courses_sky()
    {
        var run = CourseRun.Started("WindmillWay", characters: 10, seed: 3);
        run.Game.Host.RunFrames(2);
        var renderer = run.Game.Engine.Renderer;
        renderer.Render();

        var cameras = new List<Camera>();
        run.Game.Engine.Scenes.FindObjectsOfType(cameras);
        // The course's camera is told apart by its CourseCamera component and the follow camera by
        // its name; each must occur exactly once.
        var course = Assert.Single(cameras, camera => camera.GameObject.GetComponent<CourseCamera>() is not null);
        var follow = Assert.Single(cameras, camera => camera.GameObject.Name == DevArenaBuilder.CameraName);

        Assert.False(course.Enabled);
        Assert.Equal(1, renderer.Stats.Cameras);
        Assert.Same(follow, renderer.MainCamera);
        Assert.Equal(Palettes.Sunset.SkyTop, follow.SkyTopColor);
        Assert.Equal(Palettes.Sunset.SkyBottom, follow.SkyBottomColor);
    }
}
