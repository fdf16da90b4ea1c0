using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Draws a mesh (its own <see cref="Mesh"/>, else the <see cref="MeshFilter"/>'s) with a shared material
/// where its object is, while enabled and active in a loaded scene. Static renderers are grouped by mesh,
/// material and layer and drawn instanced. Moving one, or changing its values (a tint), updates its instance
/// in place; switching one on or off, or changing its mesh, material or layer, regroups them all.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;
    private Material? _material;
    private MaterialPropertyBlock? _block;
    private bool _isStatic;

    /// <summary>The mesh drawn; falls back to a <see cref="MeshFilter"/> on the same object.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? GameObject.GetComponent<MeshFilter>()?.Mesh;
        set
        {
            _mesh = value;
            StateVersion++;
        }
    }

    /// <summary>The material, shared with every renderer that uses it; nothing is drawn without one.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            StateVersion++;
        }
    }

    /// <summary>Whether a soft round shadow lies on the ground below the object.</summary>
    public bool CastBlobShadow { get; set; }

    /// <summary>Part of the level that never moves: batched with its likes and drawn instanced.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            _isStatic = value;
            StateVersion++;
        }
    }

    /// <summary>The mesh's bounds in world space, or a point at the object without a mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            var matrix = Transform.LocalToWorldMatrix;
            return mesh is null ? new Bounds(matrix.Translation, default) : mesh.Bounds.Transformed(matrix);
        }
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies the block's values onto this renderer (null or an empty block removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
        }
        else
        {
            _block ??= new MaterialPropertyBlock();
            _block.CopyFrom(block);
        }

        // Values are per instance: a batch takes them in place, without regrouping.
        ValuesVersion++;
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's per-object values (empties it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_block is null)
        {
            into.Clear();
        }
        else
        {
            into.CopyFrom(_block);
        }
    }

    internal MaterialPropertyBlock? PropertyBlock => HasPropertyBlock ? _block : null;

    /// <summary>Goes up when anything that decides batching changes (mesh, material, static flag).</summary>
    internal int StateVersion { get; private set; }

    /// <summary>Goes up when the per-object values change.</summary>
    internal int ValuesVersion { get; private set; }

    internal int BatchedValuesVersion { get; set; } = -1;

    /// <summary>The static batch this renderer is drawn in, and its instance there.</summary>
    internal StaticBatch? Batch { get; set; }

    internal int BatchIndex { get; set; }

    internal int BatchedStateVersion { get; set; } = -1;

    internal long BatchedTransformVersion { get; set; } = -1;

    internal int BatchedLayer { get; set; }
}
