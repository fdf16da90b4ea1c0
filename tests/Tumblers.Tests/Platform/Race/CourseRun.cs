using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Tests.Startup;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Race;

/// <summary>
/// One course launched as a solo round of the real game for up to <c>characters</c> characters, with a quota
/// no crowd can fill, so every bot runs until the test stops; run from the moment the round starts.
/// </summary>
internal sealed class CourseRun
{
    private CourseRun(TestGame game, RaceLevelController race, List<BotController> bots)
    {
        Game = game;
        Race = race;
        Bots = bots;
    }

    public TestGame Game { get; }

    public RaceLevelController Race { get; }

    /// <summary>The bots that run; the player stands still on its start point.</summary>
    public List<BotController> Bots { get; }

    public static CourseRun Started(string course, int characters, int seed)
    {
        var settings = Tumblers.Content.GameSettings.Create();
        foreach (var solo in settings.LevelConfig.LevelSoloInfos)
        {
            solo.MaxChar = characters;
            solo.CharactersPassing = characters;
        }

        var game = TestGame.Started(settings: settings, level: course, seed: seed);
        var started = false;
        game.Resolve<EventManager>().Subscribe<StartLevel>(() => started = true);
        Assert.True(game.Host.RunUntil(() => started, maxFrames: 60 * 30), $"{course} did not start");
        Assert.Equal(GameManager.GameMode.SoloMap, game.Resolve<GameManager>().CurrentGameMode);
        Assert.Equal(course, game.Resolve<LevelManager>().GetCurLevelInfo()!.ScenePath);

        var controllers = new List<RaceLevelController>();
        game.Engine.Scenes.FindObjectsOfType(controllers);
        var race = Assert.Single(controllers);
        var bots = new List<BotController>();
        foreach (var entry in game.Resolve<CharactersManager>().GetActiveCharacters)
        {
            if (!entry.IsPlayer && entry.Char.gameObject.ActiveSelf && entry.Char.gameObject.GetComponent<BotController>() is { } bot)
            {
                bots.Add(bot);
            }
        }

        return new CourseRun(game, race, bots);
    }

    /// <summary>Hides every bot but the first, which runs the course alone.</summary>
    public BotController Alone()
    {
        for (var i = 1; i < Bots.Count; i++)
        {
            Bots[i].GameObject.SetActive(false);
        }

        Bots.RemoveRange(1, Bots.Count - 1);
        return Bots[0];
    }
}
