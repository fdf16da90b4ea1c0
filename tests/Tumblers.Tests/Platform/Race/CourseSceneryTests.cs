/*
 * Loads each course and checks that its scenery has enough parts and that none reaches into the
 * space around the track. The space is one box derived from the finish line's collider and the
 * last start point, and each renderer under the scenery root is tested against it.
 */
using System.Numerics;
using Tumblers.Content;
using Tumblers.Level;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

public sealed class CourseSceneryTests
{
    /// <summary>Metres beside each edge of the course that the scenery leaves open for the characters and the camera behind them.</summary>
    private const float Clearance = 5f;

    [Theory]
    [MemberData(nameof(Courses.All), MemberType = typeof(Courses))]
    public void Each_course_has_landmarks_and_none_stands_in_the_air_around_the_course(string course)
    {
        var game = TestGame.Started();
        game.LoadSceneBeside(course);

        var controllers = new List<RaceLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers, includeInactive: true);
        var race = Assert.Single(controllers);
        var line = race.FinishLine!.Transform.Position;
        // The finish line's collider serves as the measure of the course's width. With a width of
        // 20 the box runs from X = -15 to X = 15, which takes the course to be centred on X = 0.
        var width = race.FinishLine.GameObject.GetComponent<BoxCollider>()!.Size.X;
        var start = race.StartPositions[^1].Position;
        // From the course's lowest floor up into the sky, from behind the start to past the finish platform.
        var corridor = Bounds.FromMinMax(
            new Vector3(-(width * 0.5f) - Clearance, MathF.Min(start.Y, line.Y - 1.5f) - 2f, start.Z - 10f),
            new Vector3((width * 0.5f) + Clearance, 1000f, line.Z + 15f));

        var renderers = new List<MeshRenderer>();
        game.Engine.Scenes.FindObjectsOfType(renderers, includeInactive: true);
        var landmarks = 0;
        foreach (var renderer in renderers)
        {
            if (!UnderScenery(renderer.Transform))
            {
                continue;
            }

            landmarks++;
            // The test uses the renderer's world bounds, so a part whose pivot is outside still
            // fails if its box overlaps the corridor.
            Assert.False(renderer.WorldBounds.Intersects(corridor), $"{course}: '{renderer.GameObject.Name}' at {renderer.Transform.Position} stands beside or over the course");
        }

        Assert.True(landmarks >= 10, $"{course} has only {landmarks} landmark parts");
    }

    /// <summary>
    /// Walks up from the parent until it meets the scenery root or runs out of ancestors. Parts may
    /// be nested at any depth, but a renderer on the root object itself does not count.
    /// </summary>
    private static bool UnderScenery(Transform transform)
    {
        for (var at = transform.Parent; at is not null; at = at.Parent)
        {
            if (at.GameObject.Name == CourseScenery.RootName)
            {
                return true;
            }
        }

        return false;
    }
}
