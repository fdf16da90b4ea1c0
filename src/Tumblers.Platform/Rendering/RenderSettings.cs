namespace Tumblers.Platform.Rendering;

/// <summary>Scene-wide look: ambient light, distance fog and blob shadows. One per <see cref="Renderer3D"/>; main thread only.</summary>
public sealed class RenderSettings
{
    /// <summary>Light reaching every surface whatever way it faces.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.52f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Distance from the camera, in world units, where fog begins.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Distance from the camera, in world units, where fog hides everything.</summary>
    public float FogEnd { get; set; } = 150f;

    /// <summary>The colour at a blob shadow's centre; its alpha is how dark the shadow is.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.45f);

    /// <summary>How far below an object, in world units, ground still catches its shadow (fading with height).</summary>
    public float ShadowMaxDistance { get; set; } = 8f;

    /// <summary>Shadow radius as a multiple of the object's half-width.</summary>
    public float ShadowSizeScale { get; set; } = 1.1f;

    /// <summary>
    /// Whether outlined materials draw their outline: a second, inside-out draw of the mesh that costs its
    /// triangles again. Off draws each mesh once, unoutlined.
    /// </summary>
    public bool Outlines { get; set; } = true;
}
