using System.Drawing;

namespace Tumblers.Skins;

/// <summary>
/// A texture atlas packed when the content was authored: one normalised region per packed skin, in the
/// order of the skin list that was packed. At run time it is only read.
/// </summary>
public sealed class AtlasPacker
{
    /// <summary>The texture's edge length in pixels.</summary>
    public int atlasSize = 2048;

    public RectangleF[] rects = [];

    /// <summary>The packed texture (an asset name).</summary>
    public string? atlas;

    public string? Atlas => atlas;

    /// <summary>
    /// Packs <paramref name="count"/> equal regions <paramref name="cellAspect"/> times as wide as high row by
    /// row into the fewest columns that hold them; the authoring step for atlases whose skins all have the
    /// same size.
    /// </summary>
    public static AtlasPacker Grid(string atlas, int count, int atlasSize = 2048, int cellAspect = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellAspect);
        var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count / (double)cellAspect)));
        var width = 1f / columns;
        var height = width / cellAspect;
        var rects = new RectangleF[count];
        for (var i = 0; i < count; i++)
        {
            rects[i] = new RectangleF(i % columns * width, i / columns * height, width, height);
        }

        return new AtlasPacker { atlas = atlas, atlasSize = atlasSize, rects = rects };
    }
}
