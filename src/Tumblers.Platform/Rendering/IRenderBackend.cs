using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Puts the <see cref="Renderer3D"/>'s decisions on a GPU. Called on the main thread inside the host's
/// drawing, in this order each frame: <see cref="BeginFrame"/>, then per camera <see cref="BeginView"/>,
/// the draws, <see cref="EndView"/>; finally <see cref="EndFrame"/>.
/// </summary>
public interface IRenderBackend
{
    void BeginFrame();

    void BeginView(in RenderView view);

    /// <summary>One mesh at <paramref name="localToWorld"/> (row vectors) with optional per-object values.</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, MaterialPropertyBlock? properties);

    /// <summary>
    /// Many copies of a mesh. Each matrix is a local-to-world matrix (row vectors) whose otherwise unused
    /// column M14, M24, M34, M44 carries the instance's tint (r, g, b, a).
    /// </summary>
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> instances);

    /// <summary>All blob shadows of the view as one batch, <paramref name="color"/> at their centres.</summary>
    void DrawBlobShadows(ReadOnlySpan<BlobShadow> shadows, Color color);

    /// <summary>
    /// The view's overlay marks, after its world and shadows, as one batch with no depth test and no depth
    /// writes: they show through everything. A backend without overlays draws nothing.
    /// </summary>
    void DrawOverlayMarks(ReadOnlySpan<OverlayMarkDraw> marks)
    {
    }

    void EndView();

    void EndFrame();
}
