using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Rendering;

public sealed class ProceduralTexturesTests
{
    public static TheoryData<Func<Texture2D>, int, byte[]> Rows => new()
    {
        // Two dark bands at half strength, each as wide as the light gap before it.
        { () => ProceduralTextures.Stripes(8, stripes: 2, shade: 0.5f), 4, [255, 255, 128, 128, 255, 255, 128, 128] },
        // Two squares a side: the top row is light then dark, the bottom row dark then light.
        { () => ProceduralTextures.Checkers(8, cells: 2, shade: 1f), 1, [255, 255, 255, 255, 0, 0, 0, 0] },
        { () => ProceduralTextures.Checkers(8, cells: 2, shade: 1f), 6, [0, 0, 0, 0, 255, 255, 255, 255] },
        // One dot in the middle of the only cell, a quarter of the cell wide each way from its centre; its edge is soft.
        { () => ProceduralTextures.Dots(8, dots: 1, radius: 0.25f, shade: 1f), 4, [255, 255, 3, 0, 0, 3, 255, 255] },
        { () => ProceduralTextures.Dots(8, dots: 1, radius: 0.25f, shade: 1f), 0, [255, 255, 255, 255, 255, 255, 255, 255] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_pattern_lays_its_shapes_along_a_row_of_texels(Func<Texture2D> make, int y, byte[] row)
    {
        var texture = make();

        Assert.Equal(row, Enumerable.Range(0, texture.Width).Select(x => Grey(texture, x, y)).ToArray());
        Assert.Equal((TextureWrap.Repeat, TextureFilter.Trilinear), (texture.Wrap, texture.Filter));
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_stays_within_its_shade_and_has_no_seam_where_it_tiles()
    {
        var first = ProceduralTextures.Noise(32, cells: 4, shade: 0.4f, seed: 11);
        var again = ProceduralTextures.Noise(32, cells: 4, shade: 0.4f, seed: 11);
        var other = ProceduralTextures.Noise(32, cells: 4, shade: 0.4f, seed: 12);

        Assert.Equal(first.Bytes.ToArray(), again.Bytes.ToArray());
        Assert.NotEqual(first.Bytes.ToArray(), other.Bytes.ToArray());
        var greys = Enumerable.Range(0, 32 * 32).Select(i => Grey(first, i % 32, i / 32)).ToArray();
        Assert.All(greys, grey => Assert.InRange(grey, 153, 255));

        // Across the wrap (last column to first, last row to first) it steps no more than between any neighbours inside.
        var inside = 0;
        var seam = 0;
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 31; b++)
            {
                inside = Math.Max(inside, Math.Abs(Grey(first, b, a) - Grey(first, b + 1, a)));
                inside = Math.Max(inside, Math.Abs(Grey(first, a, b) - Grey(first, a, b + 1)));
            }

            seam = Math.Max(seam, Math.Abs(Grey(first, 31, a) - Grey(first, 0, a)));
            seam = Math.Max(seam, Math.Abs(Grey(first, a, 31) - Grey(first, a, 0)));
        }

        Assert.InRange(seam, 0, inside);
        Assert.InRange(greys.Max() - greys.Min(), 20, 102);
    }

    private static byte Grey(Texture2D texture, int x, int y)
    {
        var at = ((y * texture.Width) + x) * 4;
        var bytes = texture.Bytes;
        Assert.Equal(bytes[at], bytes[at + 1]);
        Assert.Equal(bytes[at], bytes[at + 2]);
        Assert.Equal(255, bytes[at + 3]);
        return bytes[at];
    }
}
