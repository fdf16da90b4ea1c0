using System.Numerics;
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
    /// The target as a UI texture. GPU targets are stored bottom row first, so show it with
    /// <see cref="UiSourceRect"/> as the source rectangle.
    /// </summary>
    public UiTexture UiTexture { get; internal set; }

    /// <summary>The source rectangle (x, y, width, height in 0..1) that shows the target upright.</summary>
    public static Vector4 UiSourceRect => new(0f, 1f, 1f, -1f);

    /// <summary>Set when the target was drawn into this frame or before.</summary>
    public bool HasContent { get; internal set; }
}
