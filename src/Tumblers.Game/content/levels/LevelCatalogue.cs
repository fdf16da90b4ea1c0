using Tumblers.Level;

namespace Tumblers.Content;

/// <summary>
/// The levels of the game, the road of a series through them and what a session pays. A series is four
/// rounds that narrow the crowd of 30 down to one winner: a race to open, then a round of another kind,
/// then a survival round, then the final. Each level's id names its scene and its "Level.&lt;id&gt;" terms.
/// </summary>
public static class LevelCatalogue
{
    public static LevelConfig Create() => new()
    {
        CommonLevelInfos =
        [
            Level("RollingHills", TypeLevel.Race),
            Level("WindmillWay", TypeLevel.Race),
            Level("ConveyorCanyon", TypeLevel.Race),
            Level("BumperBridge", TypeLevel.Race),
            Level("FruitFrenzy", TypeLevel.RaceFruct, careful: true),
            Level("CrumbleCourt", TypeLevel.Hexes),
            Level("HoneycombHeights", TypeLevel.Hexes),
            Level("BallBrawl", TypeLevel.Football, awards: TypeAwards.WinLose),
            Level("CrownCastle", TypeLevel.Crown, knockout: 0.8f),
            Level("PartyPlaza", TypeLevel.Party),
        ],
        CountLevelInSession = 4,
        MaxCountChar = 30,
        LevelSeriesInfos =
        [
            .. Round(0, passing: 20, of: 30, "RollingHills", "WindmillWay", "ConveyorCanyon", "BumperBridge"),
            .. Round(1, passing: 12, of: 20, "FruitFrenzy", "PartyPlaza", "BumperBridge", "WindmillWay"),
            .. Round(2, passing: 6, of: 12, "CrumbleCourt", "BallBrawl", "CrownCastle"),
            .. Round(3, passing: 1, of: 6, "HoneycombHeights", "CrownCastle", "PartyPlaza"),
        ],
        LevelSoloInfos =
        [
            Solo("RollingHills", passing: 15),
            Solo("WindmillWay", passing: 15),
            Solo("ConveyorCanyon", passing: 15),
            Solo("BumperBridge", passing: 15),
            Solo("FruitFrenzy", passing: 15),
            Solo("CrumbleCourt", passing: 10),
            Solo("HoneycombHeights", passing: 10),
            Solo("BallBrawl", passing: 15),
            Solo("CrownCastle", passing: 10),
            Solo("PartyPlaza", passing: 10),
        ],
        LevelRewards =
        [
            Places(0, 0, soft: 60, extraUpTo: 20, exp: 20),
            Places(1, 1, soft: 45, extraUpTo: 15, exp: 15),
            Places(2, 4, soft: 30, extraUpTo: 10, exp: 10),
            Places(5, 11, soft: 20, extraUpTo: 5, exp: 6),
            Places(12, 59, soft: 10, extraUpTo: 0, exp: 3),
        ],
        IconBackPlaces = ["ResultBackFirst", "ResultBackSecond", "ResultBackOther"],
        LoseBack = "ResultBackLose",
        LoseIcon = "ResultIconLose",
        ModifierReward = 2,
        CountAddicationSoft = 100,
        CountRestartLevel = 2,
    };

    private static CommonLevelInfo Level(
        string id, TypeLevel type, TypeAwards awards = TypeAwards.Place, bool careful = false, float knockout = 0.5f)
    {
        // The fruit course is a race with cannons: it shares the race's lines in the HUD.
        var kind = type == TypeLevel.RaceFruct ? TypeLevel.Race : type;
        return new CommonLevelInfo
        {
            IdLevel = id,
            NameForAnalytic = id,
            ScenePath = id,
            LevelName = $"Level.{id}.Name",
            DescRulse = $"Level.{id}.Rules",
            DescShortRulse = $"LevelType.{kind}.Short",
            TemplateCondition = $"LevelType.{kind}.Condition",
            Preview = $"Preview{id}",
            Icon = $"Icon{id}",
            TypeAwards = awards,
            TypeLevel = type,
            CharactersSettings = new CharactersSettings
            {
                CarefulBots = careful,
                KnockoutDuration = knockout,
                // Race courses run along +z.
                StartDirection = kind == TypeLevel.Race ? System.Numerics.Vector3.UnitZ : System.Numerics.Vector3.UnitX,
            },
        };
    }

    private static IEnumerable<SeriesLevelInfo> Round(int position, int passing, int of, params string[] ids)
    {
        foreach (var id in ids)
        {
            yield return new SeriesLevelInfo { IdLevel = id, NumberQueue = position, CharactersPassing = passing, MaxChar = of };
        }
    }

    private static SpecificLevelInfo Solo(string id, int passing) => new() { IdLevel = id, CharactersPassing = passing, MaxChar = 30 };

    // Places count from 0; the extra is drawn from 0 up to, not including, extraUpTo.
    private static LevelReward Places(int first, int last, int soft, int extraUpTo, int exp) => new()
    {
        RangeLevel = new IntRange(first, last),
        BaseSoftReward = soft,
        RangeExtraSoftReward = new IntRange(0, extraUpTo),
        BPExp = exp,
    };
}
