using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Reads and writes PNG images as <see cref="TextureFormat.Rgba32"/> textures, so content textures load the
/// same way headless and in a window. Reads 8-bit greyscale, RGB, RGBA and grey-alpha images without
/// interlacing (what content tools write); writes 8-bit RGBA. Any thread; the texture is the caller's.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>The image in <paramref name="png"/> as a new texture.</summary>
    /// <exception cref="InvalidDataException">Not a PNG this reader handles, or cut short.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG image.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        while (true)
        {
            if (at + 8 > png.Length)
            {
                throw new InvalidDataException("The PNG image is cut short.");
            }

            var length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            if (length < 0 || at + 12 + length > png.Length)
            {
                throw new InvalidDataException("The PNG image is cut short.");
            }

            var data = png.Slice(at + 8, length);
            at += 12 + length;
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                channels = (data[8], data[9], data[12]) switch
                {
                    (8, 0, 0) => 1,
                    (8, 2, 0) => 3,
                    (8, 4, 0) => 2,
                    (8, 6, 0) => 4,
                    _ => throw new InvalidDataException("Only 8-bit grey, RGB, RGBA and grey-alpha PNG images without interlacing are read."),
                };
            }
            else if (type == "IDAT")
            {
                compressed.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
        }

        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The PNG image has no header.");
        }

        var stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflate.ReadExactly(raw);
        }

        Unfilter(raw, stride, height, channels);
        var texture = new Texture2D(width, height);
        var texels = texture.Bytes;
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan((y * (stride + 1)) + 1, stride);
            for (var x = 0; x < width; x++)
            {
                var to = ((y * width) + x) * 4;
                var from = x * channels;
                switch (channels)
                {
                    case 1:
                        texels[to] = texels[to + 1] = texels[to + 2] = row[from];
                        texels[to + 3] = 255;
                        break;
                    case 2:
                        texels[to] = texels[to + 1] = texels[to + 2] = row[from];
                        texels[to + 3] = row[from + 1];
                        break;
                    case 3:
                        texels[to] = row[from];
                        texels[to + 1] = row[from + 1];
                        texels[to + 2] = row[from + 2];
                        texels[to + 3] = 255;
                        break;
                    default:
                        row.Slice(from, 4).CopyTo(texels[to..]);
                        break;
                }
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>An 8-bit RGBA PNG of <paramref name="texture"/>; the same texels always give the same bytes.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var texels = texture.Bytes;
        var stride = texture.Width * 4;

        // Each row is stored as its difference from the texel to the left ("sub" filter), which packs flat
        // colours and stripes well.
        var raw = new byte[(stride + 1) * texture.Height];
        for (var y = 0; y < texture.Height; y++)
        {
            var to = y * (stride + 1);
            raw[to] = 1;
            for (var i = 0; i < stride; i++)
            {
                var left = i >= 4 ? texels[(y * stride) + i - 4] : 0;
                raw[to + 1 + i] = (byte)(texels[(y * stride) + i] - left);
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var deflated = new MemoryStream())
        {
            using (var deflate = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                deflate.Write(raw);
            }

            WriteChunk(output, "IDAT", deflated.ToArray());
        }

        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Unfilter(byte[] raw, int stride, int height, int channels)
    {
        for (var y = 0; y < height; y++)
        {
            var start = y * (stride + 1);
            var filter = raw[start];
            var row = raw.AsSpan(start + 1, stride);
            var above = y > 0 ? raw.AsSpan(start - stride, stride) : default;
            for (var i = 0; i < stride; i++)
            {
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? above[i] : 0;
                int c = y > 0 && i >= channels ? above[i - channels] : 0;
                row[i] = filter switch
                {
                    0 => row[i],
                    1 => (byte)(row[i] + a),
                    2 => (byte)(row[i] + b),
                    3 => (byte)(row[i] + ((a + b) / 2)),
                    4 => (byte)(row[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc32(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc32(byte[] type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in (byte[][])[type, data])
        {
            foreach (var value in part)
            {
                crc ^= value;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
