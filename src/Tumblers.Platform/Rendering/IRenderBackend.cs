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

    /// <summary>
    /// One mesh at <paramref name="localToWorld"/> (row vectors) with optional per-object values; a material with a
    /// positive <see cref="Material.OutlineWidth"/> draws its outline as well (so do instanced draws).
    /// </summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, MaterialPropertyBlock? properties);

    /// <summary>
    /// Many copies of a mesh. Each matrix is a local-to-world matrix (row vectors) whose otherwise unused
    /// column M14, M24, M34, M44 carries the instance's tint (r, g, b, a).
    /// </summary>
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> instances);

    /// <summary>
    /// Many moving copies of a mesh, each at its own local-to-world matrix (row vectors, spare column 0, 0, 0, 1)
    /// with its own per-object values (null: the material's). A window backend draws them in one instanced call:
    /// the model matrix arrives as <c>instanceTransform</c>, and the float, vector and colour properties of the
    /// shader, in declaration order, as the texels of row <c>gl_InstanceID</c> of the float texture
    /// <c>_InstanceData</c>. Without that support each copy is drawn on its own.
    /// </summary>
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> localToWorld, ReadOnlySpan<MaterialPropertyBlock?> properties)
    {
        for (var i = 0; i < localToWorld.Length; i++)
        {
            DrawMesh(mesh, material, localToWorld[i], properties[i]);
        }
    }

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
