using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Static renderers that share a mesh, a material and a layer, drawn as one instanced call. Instance
/// matrices carry each renderer's "_Color" from its property block as a tint (white without one).
/// </summary>
internal sealed class StaticBatch(Mesh mesh, Material material, int layer)
{
    private static readonly int ColorId = Material.ColorId;

    public Mesh Mesh { get; } = mesh;

    public Material Material { get; } = material;

    public int Layer { get; } = layer;

    public List<MeshRenderer> Renderers { get; } = [];

    public List<Matrix4x4> Instances { get; } = [];

    public List<Bounds> WorldBounds { get; } = [];

    public void Add(MeshRenderer renderer)
    {
        renderer.Batch = this;
        renderer.BatchIndex = Renderers.Count;
        Renderers.Add(renderer);
        Instances.Add(default);
        WorldBounds.Add(default);
        Set(renderer.BatchIndex, renderer);
    }

    /// <summary>Takes the renderer's place and values into its instance, in place.</summary>
    public void Set(int index, MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorldMatrix;
        var tint = renderer.PropertyBlock is { } block && block.TryGetVector(ColorId, out var color) ? color : Vector4.One;
        var instance = world;
        instance.M14 = tint.X;
        instance.M24 = tint.Y;
        instance.M34 = tint.Z;
        instance.M44 = tint.W;
        Instances[index] = instance;
        WorldBounds[index] = Mesh.Bounds.Transformed(world);
    }
}
