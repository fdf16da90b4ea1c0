using Tumblers.Content;
using Tumblers.Event;
using Tumblers.Game;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Scenes;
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

    /// <summary>The second race of the first round.</summary>
    public const string Windmill = "4";

    /// <summary>The crown level, the small catalogue's only level on the map.</summary>
    public const string Crown = "2";

    /// <summary>
    /// Three rounds: two races first (the first-game level "3" among them), then hexes or party, then crown
    /// or hexes. Every level pays by place with no random extra. The kinds not built yet borrow the scenes
    /// of race courses, so a series loads real scenes all the way.
    /// </summary>
    public static LevelConfig SmallCatalogue(int countLevelInSession = 3) => new()
    {
        CommonLevelInfos =
        [
            Info(LevelManager.FirstGameLevel, TypeLevel.Race, "RollingHills"),
            Info(Windmill, TypeLevel.Race, "WindmillWay"),
            Info("8", TypeLevel.Hexes, "ConveyorCanyon"),
            Info("9", TypeLevel.Party, "BumperBridge"),
            Info(Crown, TypeLevel.Crown, "FruitFrenzy"),
            Info("1", TypeLevel.Hexes, "ConveyorCanyon"),
        ],
        LevelSeriesInfos =
        [
            Series(LevelManager.FirstGameLevel, 0, passing: 6, of: 10),
            Series(Windmill, 0, passing: 6, of: 12),
            Series("8", 1, passing: 3, of: 6),
            Series("9", 1, passing: 3, of: 6),
            Series(Crown, 2, passing: 1, of: 3),
            Series("1", 2, passing: 1, of: 3),
        ],
        LevelSoloInfos = [new SpecificLevelInfo { IdLevel = Crown, CharactersPassing = 4, MaxChar = 9 }],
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

    /// <summary>A game on <paramref name="levels"/> (the small catalogue by default), its random source seeded with <paramref name="seed"/>.</summary>
    public static TestGame Start(
        LevelConfig? levels = null, SkinsConfig? skins = null, MemoryKeyValueStore? store = null, Action<DiContainer>? deviceBindings = null,
        int? seed = null)
    {
        var settings = GameSettings.Create();
        settings.LevelConfig = levels ?? SmallCatalogue();
        if (skins is not null)
        {
            settings.SkinsConfig = skins;
        }

        return TestGame.Started(store, settings: settings, deviceBindings: deviceBindings, seed: seed);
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

    /// <summary>The first <typeparamref name="T"/> under the roots of the loaded scene <paramref name="scene"/>, shown or not.</summary>
    public static T FindInScene<T>(this TestGame game, string scene) where T : Component
    {
        var roots = new List<GameObject>();
        game.Engine.Scenes.GetSceneByName(scene)!.GetRootGameObjects(roots);
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException($"No {typeof(T).Name} in {scene}");
    }

    /// <summary>The scene of the level being played (its course), which the flow loads and unloads.</summary>
    public static string SceneOfCurrentLevel(this TestGame game) => game.Resolve<LevelManager>().GetCurLevelInfo()!.ScenePath;

    private static CommonLevelInfo Info(string id, TypeLevel type, string scene) => new()
    {
        IdLevel = id,
        NameForAnalytic = "Level" + id,
        ScenePath = scene,
        TypeLevel = type,
        Icon = "Icon" + id,
        TypeAwards = type == TypeLevel.Crown ? TypeAwards.WinLose : TypeAwards.Place,
    };

    private static SeriesLevelInfo Series(string id, int position, int passing, int of) =>
        new() { IdLevel = id, NumberQueue = position, CharactersPassing = passing, MaxChar = of };

    private static LevelReward Reward(int first, int last, int soft, int exp) =>
        new() { RangeLevel = new IntRange(first, last), BaseSoftReward = soft, RangeExtraSoftReward = new IntRange(0, 0), BPExp = exp };
}
