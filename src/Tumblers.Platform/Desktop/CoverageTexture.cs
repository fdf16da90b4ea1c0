using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// Textures of glyph coverage: one byte a texel, sampled as white with the coverage as alpha, so a font atlas
/// takes half the memory raylib's grey-and-alpha atlas does (the software renderer keeps every texel of every
/// mip level). Needs an open window. Where the driver cannot remap channels the texture falls back to raylib's
/// grey-and-alpha format, drawn the same way.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureSwizzleRgba = 0x8E46;
    private const int GlRed = 0x1903;
    private const int GlOne = 1;

    /// <summary>A trilinear, mipmapped texture holding <paramref name="coverage"/> (width × height bytes, rows top down).</summary>
    public static Texture2D Create(ReadOnlySpan<byte> coverage, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(coverage.Length, width * height);
        Texture2D texture;
        var setParameter = TexParameteriv();
        if (setParameter is not null)
        {
            fixed (byte* data = coverage)
            {
                texture = LoadTexture(data, width, height, PixelFormat.UncompressedGrayscale);
            }

            // raylib gives a grey texture opaque alpha; coverage belongs in alpha, under white.
            var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
            Rlgl.EnableTexture(texture.Id);
            setParameter(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            Rlgl.DisableTexture();
        }
        else
        {
            var greyAlpha = GreyAlpha(coverage, width * height);
            fixed (byte* data = greyAlpha)
            {
                texture = LoadTexture(data, width, height, PixelFormat.UncompressedGrayAlpha);
            }
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Replaces the whole of a texture made by <see cref="Create"/>, mipmaps included.</summary>
    public static void Update(ref Texture2D texture, ReadOnlySpan<byte> coverage)
    {
        var count = texture.Width * texture.Height;
        ArgumentOutOfRangeException.ThrowIfLessThan(coverage.Length, count);
        if (texture.Format == PixelFormat.UncompressedGrayscale)
        {
            fixed (byte* data = coverage)
            {
                Raylib.UpdateTexture(texture, data);
            }
        }
        else
        {
            fixed (byte* data = GreyAlpha(coverage, count))
            {
                Raylib.UpdateTexture(texture, data);
            }
        }

        Raylib.GenTextureMipmaps(ref texture);
    }

    /// <summary>
    /// A raylib font from glyphs loaded with <c>LoadFontData</c>: packs them as raylib's own loader does and keeps
    /// the atlas as coverage. The font owns <paramref name="glyphs"/>; UnloadFont frees it all.
    /// </summary>
    public static Font FontOf(GlyphInfo* glyphs, int glyphCount, int baseSize)
    {
        const int padding = 4;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, glyphCount, baseSize, padding, 0);
        var count = atlas.Width * atlas.Height;
        var coverage = new byte[count];
        var greyAlpha = new ReadOnlySpan<byte>(atlas.Data, count * 2);
        for (var i = 0; i < count; i++)
        {
            coverage[i] = greyAlpha[(i * 2) + 1];
        }

        var texture = Create(coverage, atlas.Width, atlas.Height);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = baseSize, GlyphCount = glyphCount, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    private static Texture2D LoadTexture(byte* data, int width, int height, PixelFormat format) => new()
    {
        Id = Rlgl.LoadTexture(data, width, height, format, 1),
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = format,
    };

    private static byte[] GreyAlpha(ReadOnlySpan<byte> coverage, int count)
    {
        var pixels = new byte[count * 2];
        for (var i = 0; i < count; i++)
        {
            pixels[i * 2] = 255;
            pixels[(i * 2) + 1] = coverage[i];
        }

        return pixels;
    }

    // glTexParameteriv is part of OpenGL 1.0: Windows' and macOS's GL libraries export it by name; on Linux it
    // comes, as raylib's own entry points do, from GLX's address lookup, valid for any context of the process.
    // The libraries are already loaded for the window, so the handles taken here only add a reference.
    private static delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var name = OperatingSystem.IsWindows() ? "opengl32.dll" : "/System/Library/Frameworks/OpenGL.framework/OpenGL";
            return NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteriv", out var export)
                ? (delegate* unmanaged<int, int, int*, void>)export
                : null;
        }

        foreach (var name in (string[])["libGLX.so.0", "libGL.so.1"])
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var lookup))
            {
                var symbol = "glTexParameteriv"u8;
                fixed (byte* text = symbol)
                {
                    var address = ((delegate* unmanaged<byte*, nint>)lookup)(text);
                    if (address != 0)
                    {
                        return (delegate* unmanaged<int, int, int*, void>)address;
                    }
                }
            }
        }

        return null;
    }
}
