using Tumblers.Platform.Assets;

namespace Tumblers.Platform.Ui;

/// <summary>
/// A picture for UI images, kept as the PNG file it came from. Its size is read from the file's header at once;
/// its pixels are decoded only when a window first paints it (each window keeps its own texture of it), so a run without a window never decodes (nor
/// needs a GPU for) any picture.
/// </summary>
public sealed class UiPicture
{
    private readonly byte[] _png;

    private UiPicture(string name, byte[] png, int width, int height)
    {
        Name = name;
        _png = png;
        Width = width;
        Height = height;
    }

    /// <summary>What the picture is called (its file name), for logs.</summary>
    public string Name { get; }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>A picture over the PNG bytes <paramref name="png"/>, or null when they do not start as a PNG.</summary>
    public static UiPicture? FromPng(string name, byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        return PngImage.TryReadSize(png, out var width, out var height) ? new UiPicture(name, png, width, height) : null;
    }

    /// <summary>The pixels as RGBA rows from the top (decoded on each call).</summary>
    public byte[] DecodePixels() => PngImage.Decode(_png, out _, out _);
}
