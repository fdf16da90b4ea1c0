using System.Collections.Frozen;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;

namespace Tumblers.Level;

/// <summary>
/// The levels' pictures, rendered from the levels themselves by the content step (<c>--render-level-pictures
/// DIR</c>) and kept in the game as "{Course}.png" (content/levels/pictures). A level's preview
/// ("Preview{Course}") and icon ("Icon{Course}") are both its picture. A level picture that is missing is
/// reported once per game and its drawn tile stands in.
/// </summary>
public sealed class LevelPictureLibrary
{
    /// <summary>The line a missing level picture logs, once per game, with the picture's name.</summary>
    public const string MissingMessage = "Level picture {0} is missing; its drawn tile stands in";

    public const string ResourcePrefix = "Tumblers.content.levels.pictures.";

    private static readonly Lazy<FrozenDictionary<string, UiPicture>> Stored = new(ReadStored);

    private readonly IReadOnlyDictionary<string, UiPicture> _pictures;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public LevelPictureLibrary()
        : this(Stored.Value)
    {
    }

    /// <param name="pictures">The pictures by course name.</param>
    internal LevelPictureLibrary(IReadOnlyDictionary<string, UiPicture> pictures) => _pictures = pictures;

    /// <summary>The courses the game holds a picture of.</summary>
    public IEnumerable<string> Courses => _pictures.Keys;

    /// <summary>
    /// The picture named <paramref name="picture"/> ("Preview{Course}" or "Icon{Course}"), or null. Only level
    /// pictures are looked up; any other name (the result summary's place colours, none at all) is null quietly.
    /// </summary>
    public UiPicture? Find(string? picture)
    {
        if (CourseOf(picture) is not { } course)
        {
            return null;
        }

        if (_pictures.TryGetValue(course, out var found))
        {
            return found;
        }

        if (_reported.Add(course))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, MissingMessage, picture));
        }

        return null;
    }

    /// <summary>The course a level picture's name is of: "PreviewRollingHills" and "IconRollingHills" are of "RollingHills".</summary>
    public static string? CourseOf(string? picture)
    {
        if (picture is null)
        {
            return null;
        }

        if (picture.StartsWith("Preview", StringComparison.Ordinal) && picture.Length > 7)
        {
            return picture[7..];
        }

        return picture.StartsWith("Icon", StringComparison.Ordinal) && picture.Length > 4 ? picture[4..] : null;
    }

    private static FrozenDictionary<string, UiPicture> ReadStored()
    {
        var assembly = typeof(LevelPictureLibrary).Assembly;
        var pictures = new Dictionary<string, UiPicture>(StringComparer.Ordinal);
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(ResourcePrefix, StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var course = name[ResourcePrefix.Length..^4];
            if (UiPicture.FromPng(course, copy.ToArray()) is { } picture)
            {
                pictures[course] = picture;
            }
        }

        return pictures.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
