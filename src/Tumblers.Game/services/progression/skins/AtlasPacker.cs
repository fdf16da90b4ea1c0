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
    /// Packs <paramref name="count"/> equal square regions row by row into the smallest square grid that
    /// holds them; the authoring step for atlases whose skins all have the same size.
    /// </summary>
    public static AtlasPacker Grid(string atlas, int count, int atlasSize = 2048)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count)));
        var size = 1f / columns;
        var rects = new RectangleF[count];
        for (var i = 0; i < count; i++)
        {
            rects[i] = new RectangleF(i % columns * size, i / columns * size, size, size);
        }

        return new AtlasPacker { atlas = atlas, atlasSize = atlasSize, rects = rects };
    }
}
