using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Storage;
using Tumblers.Player;
using Tumblers.Skins;
using Tumblers.Tests.Startup;

namespace Tumblers.Tests.Platform.Flow;

/// <summary>
/// The real game with a small level catalogue, and the steps a level scene and the dropout show would
/// take: a level that only reports its set-up, the player's place and its end.
/// </summary>
internal static class FlowGame
{
    public const int AddicationSoft = 25;

    /// <summary>
    /// Three rounds: two races first (the first-game level among them), then hexes or party, then crown
    /// or hexes. Every level pays by place with no random extra.
    /// </summary>
    /// <summary>
    /// The small catalogue with its races swapped for stand-in stages that end by themselves, for tests
    /// of a level's life that need no crowd on a real course. Such a session is never a first game.
    /// </summary>
    public static LevelConfig StageCatalogue(int countLevelInSession = 3)
    {
        var levels = SmallCatalogue(countLevelInSession);
        foreach (var info in levels.CommonLevelInfos)
        {
            if (info.TypeLevel == TypeLevel.Race)
            {
                info.IdLevel = info.ScenePath = info.NameForAnalytic = "Stage" + info.IdLevel;
            }
        }

        foreach (var series in levels.LevelSeriesInfos)
        {
            if (series.NumberQueue == 0)
            {
                series.IdLevel = "Stage" + series.IdLevel;
            }
        }

        return levels;
    }

    public static LevelConfig SmallCatalogue(int countLevelInSession = 3) => new()
    {
        CommonLevelInfos =
        [
            Info(LevelManager.FirstGameLevel, TypeLevel.Race),
            Info("WindmillWay", TypeLevel.Race),
            Info("CrumbleCourt", TypeLevel.Hexes),
            Info("PartyPlaza", TypeLevel.Party),
            Info("CrownCastle", TypeLevel.Crown),
            Info("HoneycombHeights", TypeLevel.Hexes),
        ],
        LevelSeriesInfos =
        [
            Series(LevelManager.FirstGameLevel, 0, passing: 6, of: 10),
            Series("WindmillWay", 0, passing: 6, of: 12),
            Series("CrumbleCourt", 1, passing: 3, of: 6),
            Series("PartyPlaza", 1, passing: 3, of: 6),
            Series("CrownCastle", 2, passing: 1, of: 3),
            Series("HoneycombHeights", 2, passing: 1, of: 3),
        ],
        LevelSoloInfos = [new SpecificLevelInfo { IdLevel = "CrownCastle", CharactersPassing = 4, MaxChar = 9 }],
        CountLevelInSession = countLevelInSession,
        MaxCountChar = 12,
        LevelRewards =
        [
            Reward(0, 0, soft: 50, exp: 5),
            Reward(1, 1, soft: 30, exp: 4),
            Reward(2, 9, soft: 10, exp: 2),
        ],
        IconBackPlaces = ["First", "Second", "Other"],
        LoseBack = "LoseBack",
        LoseIcon = "LoseIcon",
        ModifierReward = 2,
        CountAddicationSoft = AddicationSoft,
    };

    /// <summary>A game on <paramref name="levels"/> (the small catalogue by default).</summary>
    public static TestGame Start(
        LevelConfig? levels = null, SkinsConfig? skins = null, MemoryKeyValueStore? store = null, Action<DiContainer>? deviceBindings = null)
    {
        var settings = GameSettings.Create();
        settings.LevelConfig = levels ?? SmallCatalogue();
        if (skins is not null)
        {
            settings.SkinsConfig = skins;
        }

        return TestGame.Started(store, settings: settings, deviceBindings: deviceBindings);
    }

    /// <summary>Waits until the loading screen has gone and the level is showing.</summary>
    public static void WaitForLevel(this TestGame game)
    {
        var flow = game.Resolve<GameManager>();
        Assert.True(game.Host.RunUntil(
            () => flow.IsLevelLoad && !game.Engine.Scenes.IsSceneLoaded(GameManager.LOADING_SCENE), maxFrames: 60 * 20));
    }

    /// <summary>
    /// Plays the showing level to its end as its scene and the dropout show would: set-up done, the
    /// player's place recorded, the level complete, then on to the flow.
    /// </summary>
    public static void PlayLevel(this TestGame game, int place, bool qualified)
    {
        game.WaitForLevel();
        var flow = game.Resolve<GameManager>();
        flow.IsLevelLoadComplete = true;
        game.Host.Step();
        game.Resolve<PlayerManager>().SetPlace(place);
        game.Resolve<EventManager>().Send(new CompleteLevelEvent(qualified));
        if (qualified)
        {
            flow.WinLevel();
        }
        else
        {
            flow.LoseLevel();
        }
    }

    /// <summary>Records the places the session's levels were settled with, as the roster does at each level's end.</summary>
    public static void Place(this TestGame game, int place) => game.Resolve<PlayerManager>().SetPlace(place);

    private static CommonLevelInfo Info(string id, TypeLevel type) => new()
    {
        IdLevel = id,
        NameForAnalytic = id,
        ScenePath = id,
        TypeLevel = type,
        Icon = "Icon" + id,
        TypeAwards = type == TypeLevel.Crown ? TypeAwards.WinLose : TypeAwards.Place,
    };

    private static SeriesLevelInfo Series(string id, int position, int passing, int of) =>
        new() { IdLevel = id, NumberQueue = position, CharactersPassing = passing, MaxChar = of };

    private static LevelReward Reward(int first, int last, int soft, int exp) =>
        new() { RangeLevel = new IntRange(first, last), BaseSoftReward = soft, RangeExtraSoftReward = new IntRange(0, 0), BPExp = exp };
}
