using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Sunlight shining along its object's forward (−Z of its transform). The renderer lights with the first
/// enabled one it finds in the loaded scenes; without one, only the ambient colour lights the scene.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier on <see cref="Color"/>; 1 is full strength.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The world direction the light travels in (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}
