namespace Tumblers.Platform.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter
{
    /// <summary>The nearest texel (exact reads, for data textures).</summary>
    Point,
    Bilinear,

    /// <summary>Bilinear between mip levels, made at upload: for patterns tiled over surfaces seen from afar or at a slant.</summary>
    Trilinear,
}

/// <summary>What a texture shows outside 0..1.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}

/// <summary>An image a shader can read: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>. Sizes in texels.</summary>
public abstract class Texture
{
    private TextureFilter _filter = TextureFilter.Bilinear;
    private TextureWrap _wrap = TextureWrap.Repeat;

    protected Texture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter
    {
        get => _filter;
        set
        {
            _filter = value;
            Version++;
        }
    }

    public TextureWrap Wrap
    {
        get => _wrap;
        set
        {
            _wrap = value;
            Version++;
        }
    }

    /// <summary>Changes whenever the texels or sampling change, so a backend knows to upload again.</summary>
    public int Version { get; protected set; }

    /// <summary>Backend-owned GPU data (null until a window backend used it).</summary>
    internal object? GpuData { get; set; }
}
