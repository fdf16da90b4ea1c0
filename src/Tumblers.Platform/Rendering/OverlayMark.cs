using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Rendering;

/// <summary>The shape of an <see cref="OverlayMark"/>.</summary>
public enum OverlayShape
{
    /// <summary>A ring lying flat, centred on the object, <see cref="OverlayMark.Size"/> its outer radius.</summary>
    Ring,

    /// <summary>A chevron pointing down, standing upright and turned to the camera, its tip at the object; <see cref="OverlayMark.Size"/> is its width.</summary>
    Chevron,
}

/// <summary>
/// A flat mark drawn after the world with no depth test, so it shows through whatever stands in front of it
/// (a crowd, a wall): a ring or a chevron at the object's position, in one colour. All the marks a camera
/// sees go to the backend as one batch after its world; the object's rotation and scale are not used.
/// </summary>
public sealed class OverlayMark : Component
{
    public OverlayShape Shape;

    /// <summary>The ring's outer radius, or the chevron's width, in metres.</summary>
    public float Size = 1f;

    public Color Color = Color.White;
}

/// <summary>One mark as the renderer hands it to the backend: its shape, its world position, its size (metres) and colour.</summary>
public readonly record struct OverlayMarkDraw(OverlayShape Shape, Vector3 Position, float Size, Color Color);
