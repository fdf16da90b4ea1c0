using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Per-object values that override the shared material's for one renderer (colours, floats, vectors),
/// so objects share a material and still differ. A renderer copies a block when it is set
/// (<see cref="MeshRenderer.SetPropertyBlock"/>); reuse one block to fill many renderers. Main thread only.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderValues Values { get; } = new();

    /// <summary>True when the block holds no value.</summary>
    public bool IsEmpty => Values.Count == 0;

    public void SetFloat(string name, float value) => Values.Set(Shader.PropertyToId(name), new Vector4(value, 0f, 0f, 0f));

    public void SetFloat(int id, float value) => Values.Set(id, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(string name, Color value) => Values.Set(Shader.PropertyToId(name), ShaderValues.ToVector(value));

    public void SetColor(int id, Color value) => Values.Set(id, ShaderValues.ToVector(value));

    public void SetVector(string name, Vector4 value) => Values.Set(Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value) => Values.Set(id, value);

    /// <summary>The value, or 0 when the block does not hold it.</summary>
    public float GetFloat(string name) => GetVector(Shader.PropertyToId(name)).X;

    public Color GetColor(string name) => ShaderValues.ToColor(GetVector(Shader.PropertyToId(name)));

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id) => Values.TryGet(id, out var value) ? value : Vector4.Zero;

    public bool HasProperty(string name) => Values.TryGet(Shader.PropertyToId(name), out _);

    public bool TryGetVector(int id, out Vector4 value) => Values.TryGet(id, out value);

    public void Clear() => Values.Clear();

    internal void CopyFrom(MaterialPropertyBlock other) => Values.CopyFrom(other.Values);
}
