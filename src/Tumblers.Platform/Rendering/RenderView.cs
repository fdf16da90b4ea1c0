using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>Everything a backend needs to draw one camera's view: target, matrices, clearing, light and fog.</summary>
public readonly struct RenderView
{
    public Camera Camera { get; init; }

    /// <summary>The target, or null for the screen.</summary>
    public RenderTexture? Target { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>World to camera (row vectors).</summary>
    public Matrix4x4 View { get; init; }

    /// <summary>Camera to clip (row vectors).</summary>
    public Matrix4x4 Projection { get; init; }

    public Vector3 Position { get; init; }

    public Vector3 Forward { get; init; }

    public Vector3 Up { get; init; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; init; }

    public float Near { get; init; }

    public float Far { get; init; }

    public CameraClearFlags ClearFlags { get; init; }

    public Color Background { get; init; }

    public Color SkyTop { get; init; }

    public Color SkyBottom { get; init; }

    public Color SkyHills { get; init; }

    /// <summary>The direction light travels (unit length).</summary>
    public Vector3 LightDirection { get; init; }

    /// <summary>Light colour times intensity (black without a light).</summary>
    public Vector3 LightColor { get; init; }

    public Color Ambient { get; init; }

    public bool FogEnabled { get; init; }

    public Color FogColor { get; init; }

    public float FogStart { get; init; }

    public float FogEnd { get; init; }

    /// <summary>Whether outlined materials draw their outline pass in this view.</summary>
    public bool Outlines { get; init; }
}
