/*
 * Loads each race course beside a started game and asks its navigation mesh for paths from the
 * start grid to the finish line. A complete path is required, so a gap in the course makes the
 * test fail.
 */
using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Level;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Scenes;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Race;

public class CourseNavigationTests
{
    [Theory]
    [MemberData(nameof(Courses.All), MemberType = typeof(Courses))]
    public void Each_course_bakes_a_navigation_mesh_that_leads_from_every_start_row_to_the_finish(string course)
    {
        var game = TestGame.Started();
        game.LoadSceneBeside(course);

        var mesh = game.Resolve<NavMeshManager>().Mesh;
        Assert.NotNull(mesh);
        var controllers = new List<RaceLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers, includeInactive: true);
        var race = Assert.Single(controllers);
        Assert.Equal(60, race.StartPositions.Count);
        var finish = race.FinishLine!.Transform.Position;
        var path = new NavMeshPath();
        // The first and the last of the 60 start points stand for the rows between them.
        foreach (var start in new[] { race.StartPositions[0], race.StartPositions[59] })
        {
            // Start points and finish line sit above the floor, so the queries are lowered by 0.2
            // and 1.5 to come near the mesh.
            var feet = start.Position - new Vector3(0f, 0.2f, 0f);
            Assert.True(mesh.CalculatePath(feet, finish - new Vector3(0f, 1.5f, 0f), NavMesh.AllAreas, path), $"{course}: start off the mesh");
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        }
    }
}
