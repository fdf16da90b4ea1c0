using Tumblers.Platform.Ui;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// A colour-and-depth target a <see cref="Camera"/> draws into (its <see cref="Camera.TargetTexture"/>),
/// readable by shaders and shown by UI images through <see cref="UiTexture"/>. The window backend creates
/// the GPU target the first time a camera draws into it; until then, and in headless runs, the UI texture
/// is the invalid default.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
        : base(width, height)
    {
        Wrap = TextureWrap.Clamp;
    }

    /// <summary>
    /// The target as a UI texture for raw images. The window's painter knows it for a render target and
    /// shows it upright with the ordinary source rectangle (0, 0, 1, 1).
    /// </summary>
    public UiTexture UiTexture { get; internal set; }

    /// <summary>Set when the target was drawn into this frame or before.</summary>
    public bool HasContent { get; internal set; }

    /// <summary>Waiting for the pixels of the next draw into the target (see <see cref="RequestPixels"/>).</summary>
    internal Action<byte[]>? PixelsRequest { get; private set; }

    /// <summary>
    /// Asks for the pixels of the next draw into the target: <paramref name="onPixels"/> gets them as RGBA rows
    /// from the top, on the main thread, right after that draw. A window backend answers; a run without a window
    /// never draws, so never calls back. A later request replaces one not yet answered.
    /// </summary>
    public void RequestPixels(Action<byte[]> onPixels)
    {
        ArgumentNullException.ThrowIfNull(onPixels);
        PixelsRequest = onPixels;
    }

    internal void AnswerPixels(byte[] pixels)
    {
        var request = PixelsRequest;
        PixelsRequest = null;
        request?.Invoke(pixels);
    }
}
