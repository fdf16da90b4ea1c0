using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>What kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Float,
    Vector,
    Color,
    Texture,
}

/// <summary>
/// A uniform a shader declares, with the value it takes when neither the material nor the object's
/// property block sets it. Floats use <c>Default.X</c> and are read as <c>uniform float</c>; vectors and
/// colours (r, g, b, a) as <c>uniform vec4</c>; textures as <c>sampler2D</c> (a property named "_MainTex" is
/// the sampler <c>texture0</c>).
/// </summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default)
{
    /// <summary>The id <see cref="Shader.PropertyToId"/> gives <see cref="Name"/>.</summary>
    public int Id { get; } = Shader.PropertyToId(Name);

    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, ShaderValues.ToVector(value));

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture, Vector4.Zero);
}
