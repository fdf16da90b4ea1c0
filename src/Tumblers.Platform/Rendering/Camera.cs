using System.Numerics;
using Tumblers.Platform.Maths;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Rendering;

/// <summary>What a camera paints before drawing its view.</summary>
public enum CameraClearFlags
{
    /// <summary>
    /// A sky seen through the lens: a vertical gradient from <see cref="Camera.SkyBottomColor"/> at the horizon up to
    /// <see cref="Camera.SkyTopColor"/>, soft clouds, a glow round the sun and, when
    /// <see cref="Camera.SkyHillsColor"/> is opaque, two ranges of distant hills on the horizon. One draw.
    /// </summary>
    Sky,

    /// <summary><see cref="Camera.BackgroundColor"/> everywhere (transparent black suits a UI preview).</summary>
    SolidColor,

    /// <summary>Keeps the colours under it and clears depth only, to draw over another camera.</summary>
    DepthOnly,

    /// <summary>Keeps colours and depth.</summary>
    Nothing,
}

/// <summary>
/// A perspective view from its object's transform (looking along −Z, up +Y; the transform's scale is
/// ignored). The <see cref="Renderer3D"/> draws every enabled camera of the loaded scenes each frame in
/// order of <see cref="Depth"/>, onto the screen or into <see cref="TargetTexture"/>. Screen points are
/// in pixels from the top-left corner, y down, like the UI and the pointer.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private Vector2 _pixelSize = new(1280f, 720f);

    /// <summary>The vertical field of view in degrees, kept within 1..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Distance to the near clipping plane in world units.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance to the far clipping plane in world units.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;

    public Color BackgroundColor { get; set; } = Color.FromRgba(49, 77, 121);

    public Color SkyTopColor { get; set; } = Color.FromRgba(74, 150, 230);

    public Color SkyBottomColor { get; set; } = Color.FromRgba(190, 225, 250);

    /// <summary>The colour of the near hills on a sky's horizon (the far range fades into the haze); alpha 0: no hills.</summary>
    public Color SkyHillsColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Drawing order: lower depths draw first, so a higher one paints over them.</summary>
    public float Depth { get; set; }

    /// <summary>Layers (bits of <see cref="GameObject.Layer"/>) this camera draws; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Where the camera draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// The size in pixels of what the camera draws into. The renderer sets it each frame from the screen or
    /// the target texture; set it yourself to project before the first frame.
    /// </summary>
    public Vector2 PixelSize
    {
        get => _pixelSize;
        set => _pixelSize = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    /// <summary>Width over height.</summary>
    public float Aspect => _pixelSize.X / _pixelSize.Y;

    /// <summary>Whether this camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to camera space (row vectors): the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space (row vectors, depth 0 at the near plane and 1 at the far one).</summary>
    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * (MathF.PI / 180f), Aspect, NearClipPlane, MathF.Max(FarClipPlane, NearClipPlane * 1.001f));

    /// <summary>World to clip space.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top left, z its distance in front of the
    /// camera in world units (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var depth = clip.W;
        if (MathF.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }

        var ndcX = clip.X / clip.W;
        var ndcY = clip.Y / clip.W;
        return new Vector3((ndcX * 0.5f + 0.5f) * _pixelSize.X, (0.5f - (ndcY * 0.5f)) * _pixelSize.Y, depth);
    }

    /// <summary>
    /// The ray from the camera through a screen point (pixels from the top left), starting on the near plane.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndcX = (2f * screen.X / _pixelSize.X) - 1f;
        var ndcY = 1f - (2f * screen.Y / _pixelSize.Y);
        Matrix4x4.Invert(ViewProjectionMatrix, out var inverse);
        var near = Unproject(new Vector4(ndcX, ndcY, 0f, 1f), inverse);
        var far = Unproject(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        return new Ray(near, far - near);
    }

    private static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inverse)
    {
        var p = Vector4.Transform(ndc, inverse);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
