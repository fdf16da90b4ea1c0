using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>The texel layout of a <see cref="Texture2D"/>.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a texel: red, green, blue, alpha.</summary>
    Rgba32,

    /// <summary>Four 32-bit floats a texel, read back exactly (baked animation, other data).</summary>
    RgbaFloat,
}

/// <summary>
/// A texture made on the CPU: texels are changed with the setters and sent to the GPU by <see cref="Apply"/>
/// (the next draw uploads them). Row 0 is the top of the image; UV (0, 0) is its top-left texel.
/// </summary>
public sealed class Texture2D : Texture
{
    private const string TexelsLetGo = "The texture's texels were let go once it went to the GPU; it can no longer be read or changed.";

    private byte[]? _bytes;
    private float[]? _floats;
    private bool _releasesTexelsOnUpload;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.Rgba32)
        : base(width, height)
    {
        Format = format;
        if (format == TextureFormat.RgbaFloat)
        {
            _floats = new float[width * height * 4];
            Filter = TextureFilter.Point;
            Wrap = TextureWrap.Clamp;
        }
        else
        {
            _bytes = new byte[width * height * 4];
        }
    }

    public TextureFormat Format { get; }

    /// <summary>
    /// False once a texture applied with <c>makeNoLongerReadable</c> has gone to the GPU: its texels are let go
    /// and it can be drawn but no longer read or changed. Without a GPU (headless runs) it stays readable.
    /// </summary>
    public bool IsReadable => _bytes is not null || _floats is not null;

    /// <summary>The texels of an <see cref="TextureFormat.Rgba32"/> texture, row by row from the top.</summary>
    public Span<byte> Bytes => _bytes ?? throw NoTexels("byte");

    /// <summary>The texels of an <see cref="TextureFormat.RgbaFloat"/> texture, row by row from the top.</summary>
    public Span<float> Floats => _floats ?? throw NoTexels("float");

    /// <summary>A texture of one colour everywhere.</summary>
    public static Texture2D Filled(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        return texture;
    }

    public void SetPixel(int x, int y, Color color)
    {
        EnsureReadable();
        var i = IndexOf(x, y);
        if (_floats is not null)
        {
            _floats[i] = color.R;
            _floats[i + 1] = color.G;
            _floats[i + 2] = color.B;
            _floats[i + 3] = color.A;
            return;
        }

        var packed = color.ToRgba32();
        _bytes![i] = (byte)(packed >> 24);
        _bytes[i + 1] = (byte)(packed >> 16);
        _bytes[i + 2] = (byte)(packed >> 8);
        _bytes[i + 3] = (byte)packed;
    }

    public Color GetPixel(int x, int y)
    {
        EnsureReadable();
        var i = IndexOf(x, y);
        return _floats is not null
            ? new Color(_floats[i], _floats[i + 1], _floats[i + 2], _floats[i + 3])
            : Color.FromRgba(_bytes![i], _bytes[i + 1], _bytes[i + 2], _bytes[i + 3]);
    }

    /// <summary>Writes four floats at a texel of a float texture.</summary>
    public void SetTexel(int x, int y, Vector4 value)
    {
        var i = IndexOf(x, y);
        var floats = Floats;
        floats[i] = value.X;
        floats[i + 1] = value.Y;
        floats[i + 2] = value.Z;
        floats[i + 3] = value.W;
    }

    /// <summary>Marks the texels changed; the GPU copy follows at the next draw that uses the texture.</summary>
    public void Apply() => Apply(makeNoLongerReadable: false);

    /// <summary>
    /// Marks the texels changed; with <paramref name="makeNoLongerReadable"/> the texture's memory copy is let go
    /// once the GPU has the texels, for a texture nothing reads again (an atlas the shaders alone sample).
    /// </summary>
    public void Apply(bool makeNoLongerReadable)
    {
        EnsureReadable();
        _releasesTexelsOnUpload = makeNoLongerReadable;
        Version++;
    }

    /// <summary>Called by a renderer once the GPU holds the texels: lets them go when the texture asked for it.</summary>
    internal void OnUploaded()
    {
        if (_releasesTexelsOnUpload)
        {
            _bytes = null;
            _floats = null;
        }
    }

    private void EnsureReadable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException(TexelsLetGo);
        }
    }

    private InvalidOperationException NoTexels(string kind) =>
        new(IsReadable ? $"A {Format} texture has no {kind} texels." : TexelsLetGo);

    private int IndexOf(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        return ((y * Width) + x) * 4;
    }
}
