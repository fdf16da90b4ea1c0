using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// One level of the game as the registry holds it: its id, its kind, the course name that names its
/// scene, pictures and "Level.&lt;course&gt;" terms, the builder of its scene, the rounds of a series it may
/// be played in, and its quota alone on the map. The catalogue's rows, the scene list and the map card
/// all follow from it.
/// </summary>
public sealed record LevelEntry
{
    /// <summary>The short id the saves and the quests keep.</summary>
    public required string Id { get; init; }

    /// <summary>The course name: the level's scene, its pictures ("Preview&lt;course&gt;") and its terms.</summary>
    public required string Course { get; init; }

    public required TypeLevel Kind { get; init; }

    /// <summary>Builds the level's scene (registered under <see cref="Course"/>).</summary>
    public required Action<Scene> Build { get; init; }

    /// <summary>The rounds of a series this level may be played in, each with its quota.</summary>
    public IReadOnlyList<SeriesRound> Rounds { get; init; } = [];

    /// <summary>The quota alone on the map; a level without one has no card on the map.</summary>
    public LevelQuota? Solo { get; init; }

    /// <summary>Bots keep clear of risks on this level.</summary>
    public bool CarefulBots { get; init; }

    /// <summary>The facing the characters start with (race courses run along +z).</summary>
    public Vector3 StartDirection { get; init; } = Vector3.UnitZ;

    public TypeAwards Awards { get; init; } = TypeAwards.Place;

    /// <summary>Where the camera of the level's picture stands and what it looks at, set by the designer.</summary>
    public LevelPictureView PictureView { get; init; } = LevelPictureView.Race;

    /// <summary>The level's row of the catalogue.</summary>
    public CommonLevelInfo Info()
    {
        // The fruit course is a race with cannons: it shares the race's lines in the HUD.
        var hudKind = Kind == TypeLevel.RaceFruct ? TypeLevel.Race : Kind;
        return new CommonLevelInfo
        {
            IdLevel = Id,
            NameForAnalytic = Course,
            ScenePath = Course,
            LevelName = $"Level.{Course}.Name",
            DescRulse = $"Level.{Course}.Rules",
            DescShortRulse = $"LevelType.{hudKind}.Short",
            TemplateCondition = $"LevelType.{hudKind}.Condition",
            Preview = $"Preview{Course}",
            Icon = $"Icon{Course}",
            TypeAwards = Awards,
            TypeLevel = Kind,
            CharactersSettings = new CharactersSettings { CarefulBots = CarefulBots, StartDirection = StartDirection },
        };
    }
}

/// <summary>
/// The view a level's picture is rendered from (<c>--render-level-pictures</c>): the camera at <paramref name="Eye"/>
/// looking at <paramref name="Target"/>, world metres.
/// </summary>
public sealed record LevelPictureView(Vector3 Eye, Vector3 Target)
{
    /// <summary>From above and behind the start of a course that runs along +z, down the first stretches.</summary>
    public static readonly LevelPictureView Race = new(new Vector3(0f, 22f, -18f), new Vector3(0f, 0f, 34f));

    /// <summary>From high over the edge of an arena round the origin, its whole floor in sight.</summary>
    public static readonly LevelPictureView Arena = new(new Vector3(0f, 21f, 29f), new Vector3(0f, 0f, 1f));
}

/// <summary>How many characters a level takes (<paramref name="Of"/>) and how many of them go on.</summary>
public sealed record LevelQuota(int Passing, int Of);

/// <summary>A round of a series: its 0-based position and its quota, the same for every level played in it.</summary>
public sealed record SeriesRound(int Position, int Passing, int Of);
