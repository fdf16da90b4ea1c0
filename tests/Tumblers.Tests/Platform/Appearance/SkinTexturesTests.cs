/*
 * Checks the skin images from both ends: the PNG codec that stores them, the painter that makes
 * them and the lookup that serves the shipped copies. Shipped textures are compared byte for byte
 * with what the skin tool paints now, so a change to the painter or to a look fails here until the
 * tool is run again.
 */
using Tumblers.Content;
using Tumblers.DevTools.Skins;
using Tumblers.Platform;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Skins;

namespace Tumblers.Tests.Platform.Appearance;

public class SkinTexturesTests
{
    [Fact]
    public void A_png_written_and_read_back_gives_the_same_texels()
    {
        // Width and height differ, and each channel follows its own formula, so swapped axes,
        // swapped channels or a lost alpha would change the bytes.
        var texture = new Texture2D(5, 3);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 5; x++)
            {
                texture.SetPixel(x, y, Color.FromRgba((byte)(x * 50), (byte)(y * 90), (byte)(255 - (x * 20)), (byte)(200 + x)));
            }
        }

        var read = PngCodec.Decode(PngCodec.Encode(texture));

        Assert.Equal((5, 3), (read.Width, read.Height));
        Assert.Equal(texture.Bytes.ToArray(), read.Bytes.ToArray());
    }

    /// <summary>
    /// The first input lacks the PNG signature. The second has all eight signature bytes but ends
    /// two bytes into the first chunk's length.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "Not a PNG image.")]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 }, "The PNG image is cut short.")]
    public void A_file_that_is_not_a_whole_png_is_refused_with_its_reason(byte[] bytes, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bytes));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_shipped_skin_textures_are_what_the_skin_tool_paints_now()
    {
        var textures = new SkinTextures();
        var painted = 0;
        foreach (var (asset, image) in SkinAtlasTool.Paint())
        {
            var shipped = textures.Get(asset);
            Assert.True(shipped is not null, $"{asset} is not shipped; run the skin tool");
            Assert.True(image.Bytes.SequenceEqual(shipped.Bytes), $"{asset} differs from what the skin tool paints; run it again");
            painted++;
        }

        // Two images per atlas skin, plus two more. The count also keeps the loop from passing
        // because Paint returned little or nothing.
        Assert.Equal(2 + (SkinCatalogue.AtlasOrder(SkinCatalogue.Create()).Count() * 2), painted);
    }

    [Fact]
    public void Every_catalogue_skin_has_a_body_band_and_a_face_unlike_any_other()
    {
        var looks = SkinCatalogue.AtlasOrder(SkinCatalogue.Create()).Select(s => SkinLooks.Of(s.IdSkin)).ToList();
        Assert.DoesNotContain(null, looks);

        // Hex strings compare by content, whereas Distinct on byte arrays would compare references
        // and find each one unique.
        var bodies = looks.Select(l => Convert.ToHexString(SkinAtlasPainter.PaintBody(l!, 64, 32).Bytes)).ToList();
        var faces = looks.Select(l => Convert.ToHexString(SkinAtlasPainter.PaintFace(l!, 32).Bytes)).ToList();
        Assert.Equal(looks.Count, bodies.Distinct().Count());
        Assert.Equal(looks.Count, faces.Distinct().Count());
    }

    [Fact]
    public void A_texture_the_game_lacks_is_logged_and_read_as_none()
    {
        using var log = Log.Capture();

        Assert.Null(new SkinTextures().Get("skins/missing.png"));
        Assert.Equal(["Skin texture skins/missing.png isn't in the game"], log.Messages(LogLevel.Warning));
    }
}
