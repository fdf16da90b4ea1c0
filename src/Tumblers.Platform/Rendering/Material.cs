using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// A shader with its values: colour, textures, floats, vectors and enabled keywords. Renderers share
/// materials; a change here shows on every renderer that uses it (per-object differences go in a
/// <see cref="MaterialPropertyBlock"/>). Static renderers are batched by mesh and material. Main thread only.
/// </summary>
public sealed class Material
{
    /// <summary>The keyword of the colour-mask path: a mask texture's red, green and blue channels tint
    /// their regions by "_MaskColor", "_MaskColor2" and "_MaskColor3".</summary>
    public const string ColorMaskKeyword = "USE_COLOR_MASK";

    /// <summary>The keyword that lays "_MainTex" over the world in metres instead of the mesh's UVs.</summary>
    public const string WorldUvKeyword = "USE_WORLD_UV";

    /// <summary>
    /// The property whose positive value (in metres) outlines whatever the material draws: a second draw of the
    /// mesh, blown out along its normals and inside out, in "_OutlineColor". Meant for the few things a player
    /// must pick out at once (hazards); it costs the mesh's triangles again.
    /// </summary>
    public const string OutlineWidthName = "_OutlineWidth";

    public static readonly int ColorId = Shader.PropertyToId("_Color");
    public static readonly int OutlineWidthId = Shader.PropertyToId(OutlineWidthName);
    public static readonly int MainTextureId = Shader.PropertyToId("_MainTex");

    private readonly ShaderValues _values = new();
    private readonly List<(int Id, Texture? Texture)> _textures = [];
    private readonly List<string> _keywords = [];
    private Shader _shader;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = name;
    }

    /// <summary>A copy with its own values (shader, colour, textures and keywords as they are now).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        _values.CopyFrom(source._values);
        _textures.AddRange(source._textures);
        _keywords.AddRange(source._keywords);
        KeywordKey = source.KeywordKey;
        EnableInstancing = source.EnableInstancing;
    }

    /// <summary>
    /// Moving renderers that share this material and a mesh are drawn together in one instanced call per
    /// camera, their per-object values handed to the shader per instance (see
    /// <see cref="IRenderBackend.DrawMeshInstanced(Mesh, Material, ReadOnlySpan{System.Numerics.Matrix4x4}, ReadOnlySpan{MaterialPropertyBlock})"/>).
    /// The shader must read them that way under <c>INSTANCING</c>.
    /// </summary>
    public bool EnableInstancing { get; set; }

    public string Name { get; set; }

    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shader = value;
            Version++;
        }
    }

    /// <summary>The "_Color" tint; white when never set.</summary>
    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The "_MainTex" texture; none draws as plain white.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTextureId);
        set => SetTexture(MainTextureId, value);
    }

    /// <summary>The width of the outline drawn round the material's meshes, in metres; 0 (the default) draws none.</summary>
    public float OutlineWidth
    {
        get => GetVector(OutlineWidthId).X;
        set => SetFloat(OutlineWidthId, value);
    }

    /// <summary>The enabled keywords in the order they were enabled.</summary>
    public IReadOnlyList<string> Keywords => _keywords;

    /// <summary>The enabled keywords sorted and joined: the shader variant this material needs.</summary>
    internal string KeywordKey { get; private set; } = string.Empty;

    /// <summary>Changes whenever anything on the material changes.</summary>
    public int Version { get; private set; }

    internal ShaderValues Values => _values;

    internal List<(int Id, Texture? Texture)> Textures => _textures;

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToId(name), value);

    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0f, 0f, 0f));

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToId(name), value);

    public void SetColor(int id, Color value) => SetVector(id, ShaderValues.ToVector(value));

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value)
    {
        _values.Set(id, value);
        Version++;
    }

    public float GetFloat(string name) => GetVector(Shader.PropertyToId(name)).X;

    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));

    public Color GetColor(int id) => ShaderValues.ToColor(GetVector(id));

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));

    /// <summary>The material's value, else the shader's declared default, else zero.</summary>
    public Vector4 GetVector(int id)
    {
        if (_values.TryGet(id, out var value))
        {
            return value;
        }

        var properties = _shader.Properties;
        for (var i = 0; i < properties.Count; i++)
        {
            if (properties[i].Id == id)
            {
                return properties[i].Default;
            }
        }

        return Vector4.Zero;
    }

    public void SetTexture(string name, Texture? texture) => SetTexture(Shader.PropertyToId(name), texture);

    public void SetTexture(int id, Texture? texture)
    {
        for (var i = 0; i < _textures.Count; i++)
        {
            if (_textures[i].Id == id)
            {
                _textures[i] = (id, texture);
                Version++;
                return;
            }
        }

        _textures.Add((id, texture));
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));

    public Texture? GetTexture(int id)
    {
        foreach (var (textureId, texture) in _textures)
        {
            if (textureId == id)
            {
                return texture;
            }
        }

        return null;
    }

    /// <summary>Whether the material or its shader has a property of that name.</summary>
    public bool HasProperty(string name)
    {
        var id = Shader.PropertyToId(name);
        if (_values.TryGet(id, out _) || GetTexture(id) is not null)
        {
            return true;
        }

        foreach (var property in _shader.Properties)
        {
            if (property.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Turns a keyword on; the shader is compiled with it defined. Enabling twice does nothing more.</summary>
    public void EnableKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(keyword);
        if (!_keywords.Contains(keyword))
        {
            _keywords.Add(keyword);
            KeywordsChanged();
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
        {
            KeywordsChanged();
        }
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public override string ToString() => Name;

    private void KeywordsChanged()
    {
        var sorted = _keywords.ToArray();
        Array.Sort(sorted, StringComparer.Ordinal);
        KeywordKey = string.Join(' ', sorted);
        Version++;
    }
}
