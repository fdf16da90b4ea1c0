using Tumblers.Level;

namespace Tumblers.Content;

/// <summary>
/// The level catalogue as the services read it, filled from <see cref="LevelRegistry"/> (one entry per
/// level), and what a session pays. Each level has a short numeric id (the saves and the quests keep it).
/// </summary>
public static class LevelCatalogue
{
    /// <summary>The gentle course every player's very first series opens on.</summary>
    public const string RollingHills = "3";

    public const string WindmillWay = "4";

    public const string ConveyorCanyon = "5";

    public const string BumperBridge = "6";

    public const string FruitFrenzy = "7";

    /// <summary>Three stacked hexagon floors.</summary>
    public const string HoneycombHeights = "80";

    /// <summary>Two hexagon floors whose outer rings crumble at the start.</summary>
    public const string CrumbleRings = "81";

    // Party arenas have two-digit ids of their own, so no id holds another.
    public const string PartyPlaza = "90";

    public const string TumbleTerrace = "91";

    // Crown arenas have ids of their own in the tens, so no id holds another.

    /// <summary>An open floor.</summary>
    public const string CrownCourt = "10";

    /// <summary>A floor with a tower and terraces, ramps up to each.</summary>
    public const string CrownKeep = "11";
    /// <summary>A football pitch with two balls.</summary>
    public const string MeadowCup = "20";

    /// <summary>A football pitch with one ball.</summary>
    public const string SunsetStadium = "21";

    /// <summary>Characters in a series level, the player among them; every course has as many start points.</summary>
    public const int SeriesCrowd = LevelRegistry.SeriesCrowd;

    public static LevelConfig Create() => Create(LevelRegistry.Levels, LevelRegistry.Rounds.Count);

    /// <summary>
    /// The catalogue of <paramref name="levels"/>: their rows in registry order, the series rows round by
    /// round (in registry order within a round), and a map row for each level with a solo quota.
    /// </summary>
    public static LevelConfig Create(IReadOnlyList<LevelEntry> levels, int countLevelInSession)
    {
        var config = new LevelConfig
        {
            CountLevelInSession = countLevelInSession,
            MaxCountChar = SeriesCrowd,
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

        foreach (var level in levels)
        {
            config.CommonLevelInfos.Add(level.Info());
            if (level.Solo is { } solo)
            {
                config.LevelSoloInfos.Add(new SpecificLevelInfo { IdLevel = level.Id, CharactersPassing = solo.Passing, MaxChar = solo.Of });
            }
        }

        for (var position = 0; position < countLevelInSession; position++)
        {
            foreach (var level in levels)
            {
                foreach (var round in level.Rounds)
                {
                    if (round.Position == position)
                    {
                        config.LevelSeriesInfos.Add(new SeriesLevelInfo
                        {
                            IdLevel = level.Id, NumberQueue = position, CharactersPassing = round.Passing, MaxChar = round.Of,
                        });
                    }
                }
            }
        }

        return config;
    }

    // Places count from 0; the extra is drawn from 0 up to, not including, extraUpTo.
    private static LevelReward Places(int first, int last, int soft, int extraUpTo, int exp) => new()
    {
        RangeLevel = new IntRange(first, last),
        BaseSoftReward = soft,
        RangeExtraSoftReward = new IntRange(0, extraUpTo),
        BPExp = exp,
    };
}
