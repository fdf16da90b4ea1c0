using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles, then makes a <see cref="Mesh"/>. Triangles wind counter-clockwise as
/// seen from the side their normals face. Used by <see cref="Primitives"/> and for merged static geometry.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<Color> _colors = [];
    private readonly List<int> _indices = [];
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex and gives its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    /// <summary>Adds a coloured vertex; the mesh then carries colours (white for uncoloured vertices).</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        var index = AddVertex(position, normal, uv);
        _colors[index] = color;
        _hasColors = true;
        return index;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over four vertices given counter-clockwise.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// A flat quad from four corners given counter-clockwise seen from the front, with its own normal and
    /// UVs (0,0), (1,0), (1,1), (0,1) from the first corner on.
    /// </summary>
    public void AddFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var normal = Vector3.Normalize(Vector3.Cross(b - a, d - a));
        var i = AddVertex(a, normal, new Vector2(0f, 0f));
        AddVertex(b, normal, new Vector2(1f, 0f));
        AddVertex(c, normal, new Vector2(1f, 1f));
        AddVertex(d, normal, new Vector2(0f, 1f));
        AddQuad(i, i + 1, i + 2, i + 3);
    }

    /// <summary>Adds <paramref name="mesh"/> moved by <paramref name="matrix"/> (row vectors), normals turned with it.</summary>
    public void AddMesh(Mesh mesh, in Matrix4x4 matrix, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        var first = _positions.Count;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        for (var i = 0; i < positions.Length; i++)
        {
            var normal = Vector3.TransformNormal(normals[i], normalMatrix);
            normal = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normals[i];
            var color = colors.IsEmpty ? Color.White : colors[i];
            if (tint is { } t)
            {
                color = new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
            }

            if (colors.IsEmpty && tint is null)
            {
                AddVertex(Vector3.Transform(positions[i], matrix), normal, uvs[i]);
            }
            else
            {
                AddVertex(Vector3.Transform(positions[i], matrix), normal, uvs[i], color);
            }
        }

        foreach (var index in mesh.Indices)
        {
            _indices.Add(first + index);
        }
    }

    /// <summary>Makes a mesh of everything added so far; the builder can go on or be cleared.</summary>
    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. _positions], [.. _normals], [.. _uvs], [.. _indices], _hasColors ? [.. _colors] : null);
        return mesh;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _hasColors = false;
    }
}
