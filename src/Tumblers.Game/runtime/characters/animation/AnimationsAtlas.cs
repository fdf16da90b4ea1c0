using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Tasks;
using Tumblers.Skins;

namespace GameWorld.Characters;

/// <summary>
/// One square float atlas holding several baked animation textures, stored as encoded image bytes
/// (<see cref="atlasBin"/>) and decoded when loaded. Positions fill the left half, normals the same places in
/// the right half, so a material finds a vertex's normal <see cref="NormalOffset"/> columns to the right.
/// Loading sets the atlas as "_PosTex" (and the offset as "_NormalOffset") on every material in
/// <see cref="materials"/>. Main thread only.
/// </summary>
public sealed class AnimationsAtlas : IAnimationsAtlas
{
    public const string PositionTextureName = "_PosTex";
    public const string NormalOffsetName = "_NormalOffset";
    public const int DefaultAtlasSize = 4096;

    private const uint Magic = 0x54414254; // "TBAT" read little-endian
    private const int HeaderBytes = 12;

    public List<Material> materials = [];

    /// <summary>Edge length of the square atlas in texels.</summary>
    public int atlasSize = DefaultAtlasSize;

    /// <summary>The decoded atlas, once loaded.</summary>
    public Texture2D? atlas;

    /// <summary>The atlas as encoded bytes: a small header, then the float texels compressed losslessly.</summary>
    public byte[]? atlasBin;

    /// <summary>Sample a render-target copy instead of the texture (chips that filter float textures badly); not needed on the desktop.</summary>
    public bool useRenderTexture;

    /// <summary>Columns between a vertex's position and its normal.</summary>
    public int NormalOffset => atlasSize / 2;

    /// <summary>
    /// Places <paramref name="textures"/> side by side from the top-left corner, positions in the left half and
    /// normals in the right, sets each clip's atlas fields, and encodes the result into <see cref="atlasBin"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException">The textures do not fit the atlas.</exception>
    public void Pack(IReadOnlyList<BakeTexture> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        var packed = new Texture2D(atlasSize, atlasSize, TextureFormat.RgbaFloat);
        var x = 0;
        foreach (var baked in textures)
        {
            var width = baked.texture.Width;
            if (x + width > NormalOffset || baked.height > atlasSize)
            {
                throw new InvalidOperationException($"Baked textures of {x + width} columns and {baked.height} rows do not fit an atlas of {atlasSize}.");
            }

            Copy(baked.texture, packed, x, 0);
            Copy(baked.normals, packed, x + NormalOffset, 0);
            baked.atlasRect = new AtlasRect(x, 0, width, baked.height);
            var scale = baked.height / (float)atlasSize;
            foreach (var animation in baked.animations)
            {
                ref var slice = ref animation.slice;
                slice.atlasStartFrame = slice.startFrame * scale;
                slice.atlasEndFrame = slice.endFrame * scale;
                slice.atlasVertexOffset = x;
            }

            x += width;
        }

        packed.Apply();
        atlas = packed;
        atlasBin = Encode(packed);
    }

    /// <summary>Decodes the atlas and gives it to the materials at once. Does nothing without <see cref="atlasBin"/>.</summary>
    public void Load()
    {
        var steps = LoadAsync();
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>A frame task that loads the atlas over five frames: make room, decode, hand it to the materials.</summary>
    public IEnumerator LoadAsync()
    {
        if (atlasBin is null)
        {
            yield break;
        }

        var size = SizeOf(atlasBin);
        if (size != atlasSize)
        {
            Log.Error($"Animation atlas bytes hold a {size}-texel atlas, not {atlasSize}; the characters stay unanimated.");
            yield break;
        }

        var texture = new Texture2D(atlasSize, atlasSize, TextureFormat.RgbaFloat);
        yield return Wait.NextFrame;

        if (!TryDecodeInto(atlasBin, texture))
        {
            Log.Error("Animation atlas bytes are damaged; the characters stay unanimated.");
            yield break;
        }

        texture.Apply();
        yield return Wait.NextFrame;

        atlas = texture;
        foreach (var material in materials)
        {
            material.SetTexture(PositionTextureName, texture);
            material.SetFloat(NormalOffsetName, NormalOffset);
        }

        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
    }

    /// <summary>The lossless encoding: header ("TBAT", size, size), then each texel's bytes split into planes and compressed.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var floats = texture.Floats;
        var planes = new byte[floats.Length * 4];
        var count = floats.Length;
        for (var i = 0; i < count; i++)
        {
            var bits = BitConverter.SingleToUInt32Bits(floats[i]);
            planes[i] = (byte)bits;
            planes[count + i] = (byte)(bits >> 8);
            planes[(2 * count) + i] = (byte)(bits >> 16);
            planes[(3 * count) + i] = (byte)(bits >> 24);
        }

        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], texture.Height);
        output.Write(header);
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zlib.Write(planes);
        }

        return output.ToArray();
    }

    /// <summary>The square atlas size the bytes hold, or 0 when they are not an atlas.</summary>
    public static int SizeOf(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic)
        {
            return 0;
        }

        var width = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        return width == height && width > 0 && width <= 16384 ? width : 0;
    }

    /// <summary>Decodes <paramref name="bytes"/> into <paramref name="texture"/> (of the size they hold); false when they are damaged.</summary>
    public static bool TryDecodeInto(byte[] bytes, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentNullException.ThrowIfNull(texture);
        var size = SizeOf(bytes);
        if (size == 0 || texture.Width != size || texture.Height != size)
        {
            return false;
        }

        var floats = texture.Floats;
        var count = floats.Length;
        var planes = new byte[count * 4];
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(bytes, HeaderBytes, bytes.Length - HeaderBytes), CompressionMode.Decompress);
            var read = 0;
            while (read < planes.Length)
            {
                var n = zlib.Read(planes, read, planes.Length - read);
                if (n == 0)
                {
                    return false;
                }

                read += n;
            }
        }
        catch (InvalidDataException)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            var bits = planes[i] | ((uint)planes[count + i] << 8) | ((uint)planes[(2 * count) + i] << 16) | ((uint)planes[(3 * count) + i] << 24);
            floats[i] = BitConverter.UInt32BitsToSingle(bits);
        }

        return true;
    }

    private static void Copy(Texture2D from, Texture2D to, int x, int y)
    {
        var source = from.Floats;
        var target = to.Floats;
        var rowFloats = from.Width * 4;
        for (var row = 0; row < from.Height; row++)
        {
            source.Slice(row * rowFloats, rowFloats).CopyTo(target[((((y + row) * to.Width) + x) * 4)..]);
        }
    }

    /// <summary>Where a baked texture lies inside the atlas, in texels.</summary>
    public readonly record struct AtlasRect(int X, int Y, int Width, int Height);

    /// <summary>One baked texture packed into the atlas (authoring data).</summary>
    public sealed class BakeTexture
    {
        public BakeTexture(int vertices, int height, Texture2D texture, Texture2D normals, List<CharacterAnimation> animations)
        {
            this.vertices = vertices;
            this.height = height;
            this.texture = texture;
            this.normals = normals;
            this.animations = animations;
        }

        /// <summary>The model's vertex count (the columns in use).</summary>
        public int vertices;

        public int height;
        public Texture2D texture;
        public Texture2D normals;
        public List<CharacterAnimation> animations;
        public Material? material;
        public AtlasRect atlasRect;
    }
}
