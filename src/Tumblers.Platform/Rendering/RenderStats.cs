namespace Tumblers.Platform.Rendering;

/// <summary>
/// What the last <see cref="Renderer3D.Render"/> submitted, summed over its cameras. Counted the same with
/// or without a window, so tests and benchmarks can read them headless.
/// </summary>
public sealed class RenderStats
{
    /// <summary>Mesh draws, instanced batches and shadow batches sent to the GPU.</summary>
    public int DrawCalls { get; internal set; }

    public long Triangles { get; internal set; }

    /// <summary>Static renderers drawn through instanced batches.</summary>
    public int Instances { get; internal set; }

    /// <summary>Renderers drawn (static and dynamic).</summary>
    public int VisibleRenderers { get; internal set; }

    /// <summary>Renderers skipped for lying outside a camera's view.</summary>
    public int CulledRenderers { get; internal set; }

    public int BlobShadows { get; internal set; }

    /// <summary>Overlay marks drawn, over all cameras.</summary>
    public int OverlayMarks { get; internal set; }

    public int Cameras { get; internal set; }

    /// <summary>The groups static renderers form (mesh, material, layer).</summary>
    public int StaticBatches { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
        Instances = 0;
        VisibleRenderers = 0;
        CulledRenderers = 0;
        BlobShadows = 0;
        OverlayMarks = 0;
        Cameras = 0;
        StaticBatches = 0;
    }

    public override string ToString() =>
        $"{DrawCalls} draws, {Triangles} triangles, {Instances} instances, {VisibleRenderers} visible, {CulledRenderers} culled, {BlobShadows} shadows, {Cameras} cameras";
}
