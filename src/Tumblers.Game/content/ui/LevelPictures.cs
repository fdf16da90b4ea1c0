using Tumblers.Platform;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The level pictures, drawn from shapes until painted ones exist: a picture name ("PreviewRollingHills",
/// "IconRollingHills", "ResultBackFirst", ...) gives a tile colour and a short emblem. The same name always
/// draws the same picture, so the roulette's cycling and the result summary read at a glance.
/// </summary>
public static class LevelPictures
{
    private static readonly Color[] Tiles =
    [
        UiKit.Pink, UiKit.Blue, UiKit.Green, UiKit.Purple, UiKit.Yellow,
        Color.FromRgba(255, 140, 60), Color.FromRgba(60, 210, 200), Color.FromRgba(120, 200, 60),
    ];

    private static readonly Color Gold = Color.FromRgba(255, 200, 30);
    private static readonly Color Silver = Color.FromRgba(190, 200, 220);
    private static readonly Color Bronze = Color.FromRgba(220, 140, 80);
    private static readonly Color Lost = Color.FromRgba(230, 70, 80);

    /// <summary>The tile colour of <paramref name="picture"/>; grey for no picture.</summary>
    public static Color ColorOf(string? picture) => picture switch
    {
        null or "" => UiKit.Grey,
        "ResultBackFirst" or "First" => Gold,
        "ResultBackSecond" or "Second" => Silver,
        "ResultBackOther" or "Other" => Bronze,
        "ResultBackLose" or "LoseBack" or "ResultIconLose" or "LoseIcon" => Lost,
        _ => Tiles[StableIndex(LevelOf(picture), Tiles.Length)],
    };

    /// <summary>The emblem written on <paramref name="picture"/>: the level's initials, a cross for a loss.</summary>
    public static string EmblemOf(string? picture)
    {
        if (string.IsNullOrEmpty(picture))
        {
            return "?";
        }

        if (picture is "ResultIconLose" or "LoseIcon")
        {
            return "X";
        }

        var level = LevelOf(picture);
        Span<char> initials = stackalloc char[3];
        var count = 0;
        foreach (var c in level)
        {
            if (char.IsUpper(c) && count < initials.Length)
            {
                initials[count++] = c;
            }
        }

        return count > 0 ? new string(initials[..count]) : level[..Math.Min(2, level.Length)].ToUpperInvariant();
    }

    /// <summary>Paints <paramref name="picture"/> into a tile image and its emblem text.</summary>
    public static void Paint(Image? tile, Text? emblem, string? picture)
    {
        if (tile is not null)
        {
            tile.Color = ColorOf(picture);
        }

        if (emblem is not null)
        {
            emblem.Value = EmblemOf(picture);
        }
    }

    private static string LevelOf(string picture)
    {
        if (picture.StartsWith("Preview", StringComparison.Ordinal) && picture.Length > 7)
        {
            return picture[7..];
        }

        return picture.StartsWith("Icon", StringComparison.Ordinal) && picture.Length > 4 ? picture[4..] : picture;
    }

    // string.GetHashCode changes between runs; pictures must not.
    private static int StableIndex(string text, int count)
    {
        var hash = 17;
        foreach (var c in text)
        {
            hash = unchecked((hash * 31) + c);
        }

        return (int)((uint)hash % (uint)count);
    }
}
