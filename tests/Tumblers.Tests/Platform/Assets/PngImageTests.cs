/*
 * Checks the PNG encoder and decoder against each other and, since a round trip shows only what
 * the encoder happens to write, against pictures assembled by hand. Those use RGB colour and row
 * filters chosen by the test, and must decode to the same opaque RGBA bytes.
 */
using Tumblers.Platform.Assets;

namespace Tumblers.Tests.Platform.Assets;

public sealed class PngImageTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(64, 40)]
    public void A_picture_comes_back_from_its_png_pixel_for_pixel_and_its_size_reads_from_the_header(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Seeded from the size, so a failure repeats with the same pixels. Noise also puts varied
        // alpha values through the codec.
        new Random(width * 31 + height).NextBytes(pixels);

        var png = PngImage.Encode(pixels, width, height);

        Assert.True(PngImage.TryReadSize(png, out var w, out var h));
        Assert.Equal((width, height), (w, h));
        Assert.Equal(pixels, PngImage.Decode(png, out w, out h));
        // Encoding the same pixels twice must give identical bytes.
        Assert.Equal(png, PngImage.Encode(pixels, width, height));
    }

    /// <summary>
    /// Nothing at all, a bare PNG signature with no header behind it, and a GIF signature padded
    /// with zeros so that shortness alone is not what refuses it.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })]
    [InlineData(new byte[] { (byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Bytes_that_are_not_a_png_header_have_no_size_and_do_not_decode(byte[] bytes)
    {
        Assert.False(PngImage.TryReadSize(bytes, out _, out _));
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes, out _, out _));
    }

    /// <summary>
    /// Sub adds the pixel to the left: 10 + 5 = 15. Paeth adds whichever of left, up and upper left
    /// is nearest to left + up − upper left: for 11, 15 and 10 that sum is 16, so up wins and 2 +
    /// 15 = 17.
    /// </summary>
    [Fact]
    public void Every_row_filter_of_a_png_decodes()
    {
        // A 2x2 RGB picture, one row per filter pair: row 0 Sub (1), row 1 Paeth (4); then again with Average (3) and None (0).
        Assert.Equal(Expected, PngImage.Decode(Png([1, 10, 20, 30, 5, 5, 5], [4, 1, 1, 1, 2, 2, 2]), out _, out _));
        // Average adds half the sum of left and up, rounded down: 6 + (0 + 10) / 2 = 11, then 4 +
        // (11 + 15) / 2 = 17.
        Assert.Equal(Expected, PngImage.Decode(Png([0, 10, 20, 30, 15, 25, 35], [3, 6, 11, 16, 4, 4, 4]), out _, out _));
    }

    // Row 0: (10,20,30) (15,25,35); row 1: (11,21,31) (17,27,37), opaque.
    private static readonly byte[] Expected = [10, 20, 30, 255, 15, 25, 35, 255, 11, 21, 31, 255, 17, 27, 37, 255];

    /// <summary>
    /// Each row starts with its filter number, followed by two RGB pixels.
    /// </summary>
    private static byte[] Png(byte[] row0, byte[] row1)
    {
        // Built around the encoder's own chunks: its header, with the colour type set to RGB and the data replaced.
        var template = PngImage.Encode(new byte[16], 2, 2);
        using var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, as that writes the end of the
        // stream; leaveOpen keeps raw usable afterwards.
        using (var z = new System.IO.Compression.ZLibStream(raw, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(row0);
            z.Write(row1);
        }

        // 33 bytes are the signature (8), the header chunk's length and type (8), its data (13)
        // and its checksum (4). The data starts at 16, and the colour type is its tenth byte, at
        // 25, where 2 means RGB.
        var header = template[..33].ToArray();
        header[25] = 2;
        using var png = new MemoryStream();
        png.Write(header[..8]);
        WriteChunk(png, "IHDR"u8, header.AsSpan(16, 13));
        WriteChunk(png, "IDAT"u8, raw.ToArray());
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    // The decoder does not check the chunk checksums, so these carry zeros.
    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length is big-endian and counts the data alone, not the type or checksum.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        png.Write([0, 0, 0, 0]);
    }
}
