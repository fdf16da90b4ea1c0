/*
 * Stands in for a real render backend and stores each request instead of drawing it. Calls keeps
 * one line of text per request in the order received, across all kinds, while the typed lists keep
 * the arguments for closer checks. Nothing here empties the lists, so they grow over successive
 * frames unless a test clears them.
 */
using System.Numerics;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;

namespace Tumblers.Tests.Platform.Rendering;

/// <summary>A backend that writes down what the renderer asked it to draw.</summary>
internal sealed class RecordingRenderBackend : IRenderBackend
{
    public List<string> Calls { get; } = [];

    public List<RenderView> Views { get; } = [];

    public List<(Mesh Mesh, Material Material, Matrix4x4[] Instances)> Instanced { get; } = [];

    /// <summary>
    /// The block is held by reference, so a change made to that same block after the draw shows up
    /// in the record too.
    /// </summary>
    public List<(Mesh Mesh, Material Material, MaterialPropertyBlock? Block)> Single { get; } = [];

    public List<BlobShadow> Shadows { get; } = [];

    /// <summary>
    /// The two arrays run in parallel: Properties[i] belongs to Instances[i], and is null where
    /// that instance has no values of its own.
    /// </summary>
    public List<(Mesh Mesh, Material Material, Matrix4x4[] Instances, MaterialPropertyBlock?[] Properties)> InstancedWithProperties { get; } = [];

    public void BeginFrame() => Calls.Add("BeginFrame");

    public void BeginView(in RenderView view)
    {
        Views.Add(view);
        Calls.Add("BeginView " + view.Camera.GameObject.Name);
    }

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld, MaterialPropertyBlock? properties)
    {
        Single.Add((mesh, material, properties));
        Calls.Add("DrawMesh " + material.Name);
    }

    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> instances)
    {
        // A span cannot be kept in a list and its memory may be reused by the caller, so the
        // matrices are copied.
        Instanced.Add((mesh, material, instances.ToArray()));
        Calls.Add($"DrawMeshInstanced {material.Name} x{instances.Length}");
    }

    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> localToWorld, ReadOnlySpan<MaterialPropertyBlock?> properties)
    {
        InstancedWithProperties.Add((mesh, material, localToWorld.ToArray(), properties.ToArray()));
        Calls.Add($"DrawMeshInstanced {material.Name} x{localToWorld.Length} with values");
    }

    /// <summary>
    /// Only the shadows and their number are recorded; the colour is dropped.
    /// </summary>
    public void DrawBlobShadows(ReadOnlySpan<BlobShadow> shadows, Color color)
    {
        Shadows.AddRange(shadows.ToArray());
        Calls.Add($"DrawBlobShadows x{shadows.Length}");
    }

    public List<OverlayMarkDraw> Marks { get; } = [];

    public void DrawOverlayMarks(ReadOnlySpan<OverlayMarkDraw> marks)
    {
        Marks.AddRange(marks.ToArray());
        Calls.Add($"DrawOverlayMarks x{marks.Length}");
    }

    public void EndView() => Calls.Add("EndView");

    public void EndFrame() => Calls.Add("EndFrame");
}
