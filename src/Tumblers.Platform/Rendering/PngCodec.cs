using Tumblers.Platform.Assets;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Reads and writes PNG images as <see cref="TextureFormat.Rgba32"/> textures, so content textures load the
/// same way headless and in a window: <see cref="PngImage"/>'s pixels in a texture. Any thread; the texture is
/// the caller's.
/// </summary>
public static class PngCodec
{
    /// <summary>The image in <paramref name="png"/> as a new texture.</summary>
    /// <exception cref="InvalidDataException">Not a PNG this reader handles, or cut short.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> png)
    {
        var rgba = PngImage.Decode(png, out var width, out var height);
        var texture = new Texture2D(width, height);
        rgba.CopyTo(texture.Bytes);
        texture.Apply();
        return texture;
    }

    /// <summary>An 8-bit RGBA PNG of <paramref name="texture"/>; the same texels always give the same bytes.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return PngImage.Encode(texture.Bytes, texture.Width, texture.Height);
    }
}
