using System.Collections.Concurrent;
using Tumblers.Level;
using Tumblers.Platform;
using System.Numerics;
using Tumblers.Platform.Ui;

namespace Tumblers.Content;

/// <summary>
/// The level pictures: a level's rendered picture where the game holds one (<see cref="LevelPictureLibrary"/>),
/// else a tile drawn from shapes. A picture name ("PreviewRollingHills", "IconRollingHills", "ResultBackFirst",
/// ...) gives the drawn tile's colour and a short emblem; the same name always draws the same tile, so the
/// roulette's cycling and the result summary read at a glance either way.
/// </summary>
public static class LevelPictures
{
    private static readonly Color[] Tiles =
    [
        UiKit.Pink, UiKit.Blue, UiKit.Green, UiKit.Purple, UiKit.Yellow,
        Color.FromRgba(255, 140, 60), Color.FromRgba(60, 210, 200), Color.FromRgba(120, 200, 60),
    ];

    // Terms made from level ids, the same for every game; games on several threads may add at once.
    private static readonly ConcurrentDictionary<string, string> NameTerms = new(StringComparer.Ordinal);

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

    /// <summary>Whether <paramref name="picture"/> is the icon of a lost level, a cross on red.</summary>
    public static bool IsLoss(string? picture) => picture is "ResultIconLose" or "LoseIcon";

    /// <summary>The emblem written on <paramref name="picture"/>: the level's initials, a cross for a loss.</summary>
    public static string EmblemOf(string? picture)
    {
        if (string.IsNullOrEmpty(picture))
        {
            return "?";
        }

        if (IsLoss(picture))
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

    /// <summary>
    /// The words written on <paramref name="picture"/>: a level's own name in the current language, so levels
    /// that share initials read apart; the emblem where the level has no name (or for the result pictures).
    /// </summary>
    public static string CaptionOf(string? picture)
    {
        if (string.IsNullOrEmpty(picture) || IsLoss(picture))
        {
            return EmblemOf(picture);
        }

        var name = LocalizationWrapper.GetLoc(NameTermOf(LevelOf(picture)));
        return name.Length == 0 || name == LocalizationWrapper.MissingText ? EmblemOf(picture) : name;
    }

    /// <summary>The level-name term of a level id, as the catalogue names it.</summary>
    public static string NameTermOf(string level)
    {
        // The roulette asks again for every picture it scrolls in; the term is made once per level.
        if (!NameTerms.TryGetValue(level, out var term))
        {
            term = NameTerms.GetOrAdd(level, $"Level.{level}.Name");
        }

        return term;
    }

    /// <summary>
    /// Paints <paramref name="picture"/> into a tile image and its text: the level's rendered picture from
    /// <paramref name="library"/> when it holds one, else the drawn tile with its landscape; across it the
    /// level's name, or where a caption beside the picture already names the level (<paramref name="named"/>
    /// false) only the drawn tile's emblem, and nothing on a rendered picture.
    /// </summary>
    public static void Paint(Image? tile, Text? emblem, string? picture, bool named = true, LevelPictureLibrary? library = null)
    {
        var rendered = library?.Find(picture);
        if (tile is not null)
        {
            tile.Picture = rendered;
            tile.Color = rendered is null ? ColorOf(picture) : Color.White;
            foreach (var part in SceneryParts)
            {
                tile.Transform.Find(part)?.GameObject.SetActive(rendered is null);
            }
        }

        if (emblem is not null)
        {
            emblem.Value = named ? CaptionOf(picture) : rendered is null ? EmblemOf(picture) : string.Empty;
        }
    }

    /// <summary>The drawn landscape's parts, laid under a tile's text by <see cref="Scenery"/>.</summary>
    private static readonly string[] SceneryParts = ["Ground", "Hill", "CloudA", "CloudB"];

    /// <summary>
    /// The landscape every picture shares, drawn under its text in <paramref name="picture"/>: a ground band
    /// and two clouds in light and shade, so they suit whatever colour the picture is painted.
    /// </summary>
    public static void Scenery(RectTransform picture, float radius)
    {
        var ground = UiKit.Element("Ground", picture.Transform);
        ground.AnchorMin = new Vector2(0f, 0.68f);
        ground.AnchorMax = new Vector2(1f, 1f);
        ground.SizeDelta = Vector2.Zero;
        UiKit.Fill(ground, Color.FromRgba(20, 10, 60, 46), radius);
        var hill = UiKit.Element("Hill", picture.Transform);
        hill.AnchorMin = new Vector2(0.52f, 0.56f);
        hill.AnchorMax = new Vector2(1f, 1f);
        hill.SizeDelta = Vector2.Zero;
        UiKit.Fill(hill, Color.FromRgba(20, 10, 60, 30), radius * 2f);
        Cloud(picture, "CloudA", new Vector2(0.2f, 0.2f), 0.22f);
        Cloud(picture, "CloudB", new Vector2(0.8f, 0.16f), 0.16f);
    }

    private static void Cloud(RectTransform picture, string name, Vector2 at, float width)
    {
        var cloud = UiKit.Element(name, picture.Transform);
        cloud.AnchorMin = at - new Vector2(width * 0.5f, width * 0.22f);
        cloud.AnchorMax = at + new Vector2(width * 0.5f, width * 0.22f);
        cloud.SizeDelta = Vector2.Zero;
        UiKit.Fill(cloud, Color.FromRgba(255, 255, 255, 70), 999f);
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
