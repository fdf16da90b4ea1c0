using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Triangle geometry held on the CPU: positions, normals, texture coordinates, optional vertex colours and
/// counter-clockwise triangle indices (seen from outside). A window backend uploads it the first time it is
/// drawn and again after it changed. At most 65,535 vertices (the GPU index format). Main thread only.
/// </summary>
public sealed class Mesh
{
    /// <summary>The largest vertex count one mesh can have.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private int[] _indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Per-vertex colours, or empty when the mesh has none (then vertices count as white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors is not null;

    /// <summary>Three indices per triangle, counter-clockwise seen from the side the normals face.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Changes whenever the data changes, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned GPU data for this mesh (null until drawn by a window backend).</summary>
    internal object? GpuData { get; set; }

    /// <summary>
    /// Replaces the whole geometry. Normals and UVs must match the positions in length, colours too when
    /// given; every index must name a vertex.
    /// </summary>
    /// <exception cref="ArgumentException">The arrays do not fit together.</exception>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{Name}' has {positions.Length} vertices; at most {MaxVertices} fit one mesh.", nameof(positions));
        }

        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
        {
            throw new ArgumentException($"Mesh '{Name}' needs as many normals, UVs and colours as positions ({positions.Length}).", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}' has {indices.Length} indices, not a whole number of triangles.", nameof(indices));
        }

        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{Name}' index {indices[i]} at {i} names no vertex.", nameof(indices));
            }
        }

        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _indices = indices;
        RecalculateBounds();
        Version++;
    }

    /// <summary>Gives every vertex a colour (or removes them with null); the geometry stays.</summary>
    public void SetColors(Color[]? colors)
    {
        if (colors is not null && colors.Length != _positions.Length)
        {
            throw new ArgumentException($"Mesh '{Name}' needs {_positions.Length} colours.", nameof(colors));
        }

        _colors = colors;
        Version++;
    }

    private void RecalculateBounds()
    {
        if (_positions.Length == 0)
        {
            Bounds = default;
            return;
        }

        var min = _positions[0];
        var max = min;
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }
}
