using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Xunit.Abstractions;

namespace Tumblers.Tests.Platform.Race;

/// <summary>
/// Each course opened as a launched solo round and run by the bots: one bot alone, then a full crowd. A run's
/// game seconds are a property of the course, not a speed measurement. Seeded runs repeat to the frame, so
/// each course's outcome is pinned exactly; the four-in-five floor stays as what the course must give whatever
/// its pinned values become when the game changes.
/// </summary>
public sealed class CourseRunTests(ITestOutputHelper output)
{
    private const int RaceSeconds = 150;
    private const int Seed = 5;

    /// <summary>Per course, for seed 5: the frame after the start at which a lone bot crosses the line, and how many of 59 bots cross within 150 s.</summary>
    private static readonly Dictionary<string, (int LoneBotFrames, int CrowdFinishers)> Pinned = new(StringComparer.Ordinal)
    {
        ["RollingHills"] = (4319, 59),
        ["WindmillWay"] = (4451, 59),
        ["ConveyorCanyon"] = (3579, 59),
        ["BumperBridge"] = (5560, 59),
        ["FruitFrenzy"] = (4312, 59),
    };

    private static (int LoneBotFrames, int CrowdFinishers) PinnedFor(string course, string measured) =>
        Pinned.TryGetValue(course, out var pinned) ? pinned : throw new Xunit.Sdk.XunitException($"{course} has no pinned outcome yet; this run gave {measured}");

    [Theory]
    [MemberData(nameof(Courses.All), MemberType = typeof(Courses))]
    public void A_launched_course_starts_by_itself_and_a_lone_bot_reaches_the_line_within_150_seconds(string course)
    {
        var run = CourseRun.Started(course, characters: 30, seed: Seed);
        var runner = run.Alone();

        var start = run.Game.Engine.Clock.Time;
        var startFrame = run.Game.Engine.Clock.FrameCount;
        Assert.True(run.Game.Host.RunUntil(() => run.Race.FinishCharacters.Count > 0, maxFrames: 60 * RaceSeconds), $"the bot did not finish {course}");
        var seconds = run.Game.Engine.Clock.Time - start;
        var frames = (int)(run.Game.Engine.Clock.FrameCount - startFrame);
        output.WriteLine($"{course}: a lone bot crossed the line after {seconds:0.0} s");
        Log.Info($"{course}: a lone bot crossed the line after {seconds:0.0} s");
        Assert.Same(runner.GameObject, run.Race.FinishCharacters[0].gameObject);
        Assert.Equal(PinnedFor(course, $"a lone bot in {frames} frames").LoneBotFrames, frames);
    }

    [Theory]
    [MemberData(nameof(Courses.All), MemberType = typeof(Courses))]
    public void Four_in_five_of_a_crowd_of_59_bots_reach_the_line_within_150_seconds(string course)
    {
        // A quota of the whole crowd: the round goes on until the test has seen everybody run.
        var run = CourseRun.Started(course, characters: 60, seed: Seed);
        Assert.Equal(59, run.Bots.Count);

        run.Game.Host.RunSeconds(RaceSeconds);

        var finished = run.Race.FinishCharacters.Count;
        output.WriteLine($"{course}: {finished} of {run.Bots.Count} bots crossed the line within {RaceSeconds} s");
        Assert.True(finished >= run.Bots.Count * 0.8f, $"{course}: only {finished} of {run.Bots.Count} bots crossed the line within {RaceSeconds} s");
        Assert.Equal(PinnedFor(course, $"{finished} finishers").CrowdFinishers, finished);
    }
}
