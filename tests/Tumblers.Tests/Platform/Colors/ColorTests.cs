/*
 * Pins the colour type's text, byte and packed forms against each other. Packed values hold red in
 * the highest byte and alpha in the lowest, so #FF8000 with its implied full alpha becomes
 * 0xFF8000FF.
 */
using Tumblers.Platform;

namespace Tumblers.Tests.Platform.Colors;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 0xFF8000FFu)]
    [InlineData("#ff800080", 0xFF800080u)]
    [InlineData("#00000000", 0x00000000u)]
    public void Hex_text_packs_back_to_the_same_digits(string hex, uint packed)
    {
        Assert.Equal(packed, Color.FromHex(hex).ToRgba32());
    }

    /// <summary>
    /// Covers a missing hash, wrong lengths (four and seven digits), a non-hex letter, leading
    /// space and empty text; the input is not trimmed first.
    /// </summary>
    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    [InlineData("#FF8000F")]
    [InlineData(" #FF8000")]
    [InlineData("")]
    public void Bad_hex_text_is_refused(string hex)
    {
        var error = Assert.Throws<ArgumentException>(() => Color.FromHex(hex));

        Assert.StartsWith($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.", error.Message);
    }

    [Fact]
    public void Bytes_map_to_the_unit_range()
    {
        // Each byte is divided by 255, so 51 gives 0.2, and the omitted alpha counts as 1.
        var color = Color.FromRgba(255, 0, 51);

        Assert.Equal(new Color(1f, 0f, 0.2f, 1f), color);
        Assert.Equal(Color.White, Color.FromHex("#FFFFFF"));
        Assert.NotEqual(Color.Black, Color.Clear);
    }

    [Fact]
    public void Lerp_blends_every_channel_and_clamps_its_fraction()
    {
        var from = new Color(0f, 0.5f, 1f, 0f);
        var to = new Color(1f, 0.5f, 0f, 1f);

        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.25f), Color.Lerp(from, to, 0.25f));
        Assert.Equal(to, Color.Lerp(from, to, 1.7f));
        Assert.Equal(from, Color.Lerp(from, to, -0.3f));
    }

    [Fact]
    public void Packing_clamps_out_of_range_channels_and_with_alpha_keeps_the_rest()
    {
        Assert.Equal(0xFF0000FFu, new Color(2f, -1f, 0f).ToRgba32());
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Color.Red.WithAlpha(0.5f));
        // Half alpha is 127.5 of 255 and must round up to 128, which prints as 80.
        Assert.Equal("#FF000080", Color.Red.WithAlpha(0.5f).ToString());
    }
}
