using Tumblers.Level;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// Every level of the game, one entry each. A series is four rounds of different kinds that thin a crowd of 60 down to one
/// winner: 60 → 32 → 16 → 6 → 1; the harder levels come later in a series. Every round offers levels of at least
/// four kinds, so whatever the earlier rounds drew, a later one always has a kind left; the final's levels each
/// leave a single winner (the first across, the last standing, the one crown). A new level is its content file
/// (the builder of its scene) and one entry here.
/// </summary>
public static class LevelRegistry
{
    /// <summary>Characters in a series level, the player among them; every course has as many start points.</summary>
    public const int SeriesCrowd = 60;

    public static readonly SeriesRound Opening = new(0, Passing: 32, Of: SeriesCrowd);
    public static readonly SeriesRound Second = new(1, Passing: 16, Of: 32);
    public static readonly SeriesRound Third = new(2, Passing: 6, Of: 16);
    public static readonly SeriesRound Final = new(3, Passing: 1, Of: 6);

    /// <summary>Half of a full crowd goes on from a level played alone.</summary>
    public static readonly LevelQuota Solo = new(SeriesCrowd / 2, SeriesCrowd);

    /// <summary>Alone on the map ten of a full crowd carry a crown and go on.</summary>
    public static readonly LevelQuota CrownAlone = new(10, SeriesCrowd);

    /// <summary>The rounds in series order.</summary>
    public static readonly IReadOnlyList<SeriesRound> Rounds = [Opening, Second, Third, Final];

    // No id holds another: the races have single digits, the crown arenas 1x, the football pitches 2x, the hexagon
    // floors 8x, the party arenas 9x.
    public static readonly IReadOnlyList<LevelEntry> Levels =
    [
        Race(LevelCatalogue.RollingHills, nameof(RollingHills), RollingHills.Build, Opening),
        Race(LevelCatalogue.WindmillWay, nameof(WindmillWay), WindmillWay.Build, Opening, Second, Third, Final),
        Race(LevelCatalogue.ConveyorCanyon, nameof(ConveyorCanyon), ConveyorCanyon.Build, Opening, Second, Third, Final),
        Race(LevelCatalogue.BumperBridge, nameof(BumperBridge), BumperBridge.Build, Second, Third, Final),
        Race(LevelCatalogue.FruitFrenzy, nameof(FruitFrenzy), FruitFrenzy.Build, Opening, Second, Third, Final) with
        {
            Kind = TypeLevel.RaceFruct,
            CarefulBots = true,
        },
        Hexes(LevelCatalogue.HoneycombHeights, nameof(HoneycombHeights), HoneycombHeights.Build, Opening, Second, Third, Final) with
        {
            PictureView = new(new(0f, 70f, 120f), new(0f, -6f, 0f)),
        },
        Hexes(LevelCatalogue.CrumbleRings, nameof(CrumbleRings), CrumbleRings.Build, Second, Third) with
        {
            PictureView = new(new(0f, 40f, 70f), new(0f, -3f, 0f)),
        },
        Party(LevelCatalogue.PartyPlaza, nameof(PartyPlaza), PartyPlaza.Build, Opening, Second, Third),
        Party(LevelCatalogue.TumbleTerrace, nameof(TumbleTerrace), TumbleTerrace.Build, Second, Third, Final),
        Crown(LevelCatalogue.CrownCourt, nameof(CrownCourt), CrownCourt.Build, Third, Final),
        Crown(LevelCatalogue.CrownKeep, nameof(CrownKeep), CrownKeep.Build, Third, Final),
        Football(LevelCatalogue.MeadowCup, nameof(MeadowCup), MeadowCup.Build, Second),
        Football(LevelCatalogue.SunsetStadium, nameof(SunsetStadium), SunsetStadium.Build, Opening, Second),
    ];

    /// <summary>The builder of the level scene named <paramref name="scene"/>, or null when no level has it.</summary>
    public static Action<Scene>? SceneBuilderOf(string scene)
    {
        foreach (var level in Levels)
        {
            if (level.Course == scene)
            {
                return level.Build;
            }
        }

        return null;
    }

    private static LevelEntry Hexes(string id, string course, Action<Scene> build, params SeriesRound[] rounds) =>
        Race(id, course, build, rounds) with { Kind = TypeLevel.Hexes, PictureView = LevelPictureView.Arena };

    private static LevelEntry Party(string id, string course, Action<Scene> build, params SeriesRound[] rounds) =>
        Race(id, course, build, rounds) with { Kind = TypeLevel.Party, PictureView = LevelPictureView.Arena };

    // A crown round qualifies its crown carriers: the arena plays as many crowns as the round's quota, so its
    // rounds are the late, small ones. The crowd starts facing −z, the way the follow camera looks.
    private static LevelEntry Crown(string id, string course, Action<Scene> build, params SeriesRound[] rounds) =>
        Race(id, course, build, rounds) with
        {
            Kind = TypeLevel.Crown,
            Solo = CrownAlone,
            StartDirection = -System.Numerics.Vector3.UnitZ,
            PictureView = LevelPictureView.Arena,
        };

    // The left team starts facing along the pitch (+x); the right team faces the other way.
    private static LevelEntry Football(string id, string course, Action<Scene> build, params SeriesRound[] rounds) =>
        Race(id, course, build, rounds) with { Kind = TypeLevel.Football, StartDirection = System.Numerics.Vector3.UnitX, PictureView = LevelPictureView.Arena };

    private static LevelEntry Race(string id, string course, Action<Scene> build, params SeriesRound[] rounds) => new()
    {
        Id = id,
        Course = course,
        Kind = TypeLevel.Race,
        Build = build,
        Rounds = rounds,
        Solo = Solo,
    };
}
