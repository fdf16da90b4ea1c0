using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Logging;
using Tumblers.Tests.Startup;
using Tumblers.Utils;
using Xunit.Abstractions;

namespace Tumblers.Tests.Platform.Race;

/// <summary>Each course opened as a launched solo round, and run by one bot alone to the line.</summary>
[Collection(TestGame.Collection)]
public sealed class CourseRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("RollingHills")]
    [InlineData("ConveyorCanyon")]
    [InlineData("BumperBridge")]
    [InlineData("FruitFrenzy")]
    public void A_launched_course_starts_by_itself_and_a_lone_bot_reaches_the_line(string course)
    {
        var game = TestGame.Started(level: course);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{course} did not start");
        Assert.Equal(GameManager.GameMode.SoloMap, game.Resolve<GameManager>().CurrentGameMode);
        Assert.Equal(course, game.Resolve<LevelManager>().GetCurLevelInfo()!.ScenePath);

        var controllers = new List<RaceLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        var race = Assert.Single(controllers);
        BotController? runner = null;
        foreach (var entry in game.Resolve<CharactersManager>().GetActiveCharacters)
        {
            if (!entry.IsPlayer && runner is null && entry.Char.gameObject.ActiveSelf)
            {
                runner = entry.Char.gameObject.GetComponent<BotController>();
            }
            else if (!entry.IsPlayer)
            {
                entry.Char.SetActive(false);
            }
        }

        Assert.NotNull(runner);
        var start = game.Engine.Clock.Time;
        Assert.True(game.Host.RunUntil(() => race.FinishCharacters.Count > 0, maxFrames: 60 * 150), $"the bot did not finish {course}");
        var seconds = game.Engine.Clock.Time - start;
        output.WriteLine($"{course}: a lone bot crossed the line after {seconds:0.0} s");
        Log.Info($"{course}: a lone bot crossed the line after {seconds:0.0} s");
        Assert.Same(runner!.GameObject, race.FinishCharacters[0].gameObject);
    }
}
