using Tumblers.Level;

namespace Tumblers.Content;

/// <summary>
/// The levels of the game, the road of a series through them and what a session pays. A series is four
/// races that thin a crowd of 60 down to one winner: 60 → 32 → 16 → 6 → 1. Each level has a short numeric
/// id (the saves and the quests keep it); its course name names its scene, its pictures and its
/// "Level.&lt;course&gt;" terms. Levels of the other kinds join the rounds once they are built.
/// </summary>
public static class LevelCatalogue
{
    /// <summary>The gentle course every player's very first series opens on.</summary>
    public const string RollingHills = "3";

    public const string WindmillWay = "4";

    public const string ConveyorCanyon = "5";

    public const string BumperBridge = "6";

    public const string FruitFrenzy = "7";

    /// <summary>Characters in a series level, the player among them; every course has as many start points.</summary>
    public const int SeriesCrowd = 60;

    public static LevelConfig Create() => new()
    {
        CommonLevelInfos =
        [
            Level(RollingHills, "RollingHills", TypeLevel.Race),
            Level(WindmillWay, "WindmillWay", TypeLevel.Race),
            Level(ConveyorCanyon, "ConveyorCanyon", TypeLevel.Race),
            Level(BumperBridge, "BumperBridge", TypeLevel.Race),
            Level(FruitFrenzy, "FruitFrenzy", TypeLevel.RaceFruct, careful: true),
        ],
        CountLevelInSession = 4,
        MaxCountChar = SeriesCrowd,
        // Ids are single digits, so none holds another; the harder courses come later in a series.
        LevelSeriesInfos =
        [
            .. Round(0, passing: 32, of: SeriesCrowd, RollingHills, WindmillWay, ConveyorCanyon),
            .. Round(1, passing: 16, of: 32, WindmillWay, ConveyorCanyon, BumperBridge, FruitFrenzy),
            .. Round(2, passing: 6, of: 16, ConveyorCanyon, BumperBridge, FruitFrenzy, WindmillWay),
            .. Round(3, passing: 1, of: 6, BumperBridge, FruitFrenzy, ConveyorCanyon, WindmillWay),
        ],
        LevelSoloInfos =
        [
            Solo(RollingHills),
            Solo(WindmillWay),
            Solo(ConveyorCanyon),
            Solo(BumperBridge),
            Solo(FruitFrenzy),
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

    private static CommonLevelInfo Level(string id, string course, TypeLevel type, bool careful = false)
    {
        // The fruit course is a race with cannons: it shares the race's lines in the HUD.
        var kind = type == TypeLevel.RaceFruct ? TypeLevel.Race : type;
        return new CommonLevelInfo
        {
            IdLevel = id,
            NameForAnalytic = course,
            ScenePath = course,
            LevelName = $"Level.{course}.Name",
            DescRulse = $"Level.{course}.Rules",
            DescShortRulse = $"LevelType.{kind}.Short",
            TemplateCondition = $"LevelType.{kind}.Condition",
            Preview = $"Preview{course}",
            Icon = $"Icon{course}",
            TypeAwards = TypeAwards.Place,
            TypeLevel = type,
            CharactersSettings = new CharactersSettings
            {
                CarefulBots = careful,
                // Race courses run along +z.
                StartDirection = System.Numerics.Vector3.UnitZ,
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

    private static SpecificLevelInfo Solo(string id) => new() { IdLevel = id, CharactersPassing = SeriesCrowd / 2, MaxChar = SeriesCrowd };

    // Places count from 0; the extra is drawn from 0 up to, not including, extraUpTo.
    private static LevelReward Places(int first, int last, int soft, int extraUpTo, int exp) => new()
    {
        RangeLevel = new IntRange(first, last),
        BaseSoftReward = soft,
        RangeExtraSoftReward = new IntRange(0, extraUpTo),
        BPExp = exp,
    };
}
