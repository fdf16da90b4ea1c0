/*
 * Turns 8-bit PNG files into RGBA pixel arrays and back, all in memory. Decoding checks the
 * header, gathers the compressed chunks, inflates them, then undoes each row's filter and widens
 * its pixels to four bytes. Encoding runs the other way: it filters and deflates the rows, then
 * wraps them in chunks that each carry a checksum. The only shared state is two static tables that
 * are read and not changed after they are built, so calls don't depend on one another.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tumblers.Platform.Assets;

/// <summary>
/// Reads and writes PNG files of 8-bit colour without interlacing (the form the game's own content step
/// writes): RGBA, RGB, grey and grey with alpha. Pixels come out as RGBA rows from the top. Other PNGs are
/// refused with <see cref="InvalidDataException"/>.
/// </summary>
public static class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>The width and height a PNG's header gives, without decoding it; false for anything that is not a PNG header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        // Both sizes stay 0 whenever the result is false. The 24 bytes needed are the signature
        // (8), the chunk's length and type (4 each), and the width and height (4 each).
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        // Compared while still unsigned, so a huge value can't turn negative and slip through. The
        // limit also keeps Decode's sizes within an int: 16384 x 16384 x 4 is 1,073,741,824.
        if (w == 0 || h == 0 || w > 16384 || h > 16384)
        {
            return false;
        }

        width = (int)w;
        height = (int)h;
        return true;
    }

    /// <summary>Decodes <paramref name="png"/> into RGBA bytes, rows from the top.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> png, out int width, out int height)
    {
        if (!TryReadSize(png, out width, out height))
        {
            // A PNG's signature with too little behind it is a file cut short, not some other kind of file.
            throw new InvalidDataException(png.Length >= 8 && png[..8].SequenceEqual(Signature) && png.Length < 24
                ? "The PNG image is cut short."
                : "Not a PNG image.");
        }

        var bitDepth = png[24];
        var colourType = png[25];
        var interlace = png[28];
        // Channels per pixel for each colour type; 0 marks a type that is refused, such as palette
        // images (3). At 8 bits a channel this is also the bytes per pixel that Unfilter steps
        // back by.
        var channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (bitDepth != 8 || channels == 0 || interlace != 0)
        {
            throw new InvalidDataException($"PNG of colour type {colourType}, depth {bitDepth}, interlace {interlace} is not read.");
        }

        // The IDAT chunks are pieces of one zlib stream that may be cut anywhere, so they are
        // joined before inflating.
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.Slice(at, 4));
            // A length of 0x80000000 or more becomes negative in the cast, which the first test
            // catches.
            if (length < 0 || at + 12 + length > png.Length)
            {
                throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            }

            var type = png.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                compressed.Write(png.Slice(at + 8, length));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }

            // The 12 covers length, type and checksum around the data: a 13-byte IHDR at 8 puts
            // the next chunk at 33.
            at += 12 + length;
        }

        var stride = width * channels;
        // Every row has one filter byte before its pixels. A 3x2 RGB image has a stride of 9 and
        // inflates to (9 + 1) * 2 = 20 bytes, its second row starting at 10.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflate.ReadExactly(raw);
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first one.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(row);
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                var i = x * channels;
                switch (channels)
                {
                    case 1:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                        rgba[o + 3] = 255;
                        break;
                    case 2:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                        rgba[o + 3] = row[i + 1];
                        break;
                    case 3:
                        rgba[o] = row[i];
                        rgba[o + 1] = row[i + 1];
                        rgba[o + 2] = row[i + 2];
                        rgba[o + 3] = 255;
                        break;
                    default:
                        rgba[o] = row[i];
                        rgba[o + 1] = row[i + 1];
                        rgba[o + 2] = row[i + 2];
                        rgba[o + 3] = row[i + 3];
                        break;
                }
            }

            (previous, row) = (row, previous);
        }

        return rgba;
    }

    /// <summary>Encodes RGBA bytes (rows from the top) as an RGBA PNG; the same pixels always give the same bytes.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width}x{height} RGBA takes {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        using var filtered = new MemoryStream();
        // The block must close before the bytes are taken, since disposing the deflater writes out
        // the last of the stream.
        using (var deflate = new ZLibStream(filtered, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var stride = width * 4;
            var line = new byte[stride + 1];
            for (var y = 0; y < height; y++)
            {
                // The "up" filter: each byte as its difference from the one above, which shrinks smooth pictures.
                line[0] = 2;
                for (var i = 0; i < stride; i++)
                {
                    var above = y == 0 ? 0 : rgba[((y - 1) * stride) + i];
                    // The cast keeps the difference modulo 256: 5 below 250 gives -245, stored as
                    // 11, and decoding adds 250 + 11 = 261, which wraps back to 5.
                    line[i + 1] = (byte)(rgba[(y * stride) + i] - above);
                }

                deflate.Write(line);
            }
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        // Depth 8 and colour type 6 (RGBA), then zero for compression, filter method and
        // interlace, a form Decode accepts.
        header[8] = 8;
        header[9] = 6;
        header[10] = header[11] = header[12] = 0;
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, filtered.ToArray());
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>
    /// Restores the row in place from left to right, because left must be an already restored byte.
    /// The previous row must be restored too. Neighbours before the first pixel count as 0.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous, int bpp)
    {
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int up = previous[i];
            int upLeft = i >= bpp ? previous[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + ((left + up) >> 1)),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new InvalidDataException($"PNG row filter {filter} is unknown."),
            };
        }
    }

    /// <summary>
    /// Picks whichever neighbour lies closest to left + up - upLeft, ties going to left, then up.
    /// For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and up (20) wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        // The checksum covers type and data but not the length, so the running value is carried
        // from one to the other; the inversion comes only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Entry n is the effect of shifting byte n through the CRC-32 bit by bit, so Crc can take a
    /// whole byte per lookup. For 128, seven shifts leave 1 and the eighth gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
