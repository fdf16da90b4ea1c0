using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Rendering;

namespace Tumblers.Content;

/// <summary>
/// The lit shader reading a figure part's atlas region: the body band from "_MainTex" at "_BodyAtlas_ST"
/// (the band's top row at the head), the face from "_FaceTex" at "_FaceAtlas_ST". Used by the figure until
/// the character shader draws both parts in one.
/// </summary>
public static class FigureShaders
{
    private static readonly Lazy<Shader> BodyShader = new(() => Derive(
        "Tumblers/FigureBody", FigureParts.BodyAtlasParameter, "vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y)", texture: null));

    private static readonly Lazy<Shader> FaceShader = new(() => Derive(
        "Tumblers/FigureFace", FigureParts.FaceAtlasParameter, "vertexTexCoord", FigureParts.FaceTextureParameter));

    public static Shader Body => BodyShader.Value;

    public static Shader Face => FaceShader.Value;

    private static Shader Derive(string name, string region, string uv, string? texture)
    {
        var lit = Shader.DefaultLit;
        var vertex = lit.VertexSource
            .Replace("uniform vec4 _MainTex_ST;", $"uniform vec4 {region};", StringComparison.Ordinal)
            .Replace("fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;", $"fragTexCoord = {uv} * {region}.xy + {region}.zw;", StringComparison.Ordinal);
        var fragment = lit.FragmentSource;
        var properties = new List<ShaderProperty>();
        foreach (var property in lit.Properties)
        {
            properties.Add(property.Name == "_MainTex_ST" ? ShaderProperty.Vector(region, new Vector4(1f, 1f, 0f, 0f)) : property);
        }

        if (texture is not null)
        {
            fragment = fragment
                .Replace("uniform sampler2D texture0;", $"uniform sampler2D texture0;\nuniform sampler2D {texture};", StringComparison.Ordinal)
                .Replace("texture(texture0, fragTexCoord)", $"texture({texture}, fragTexCoord)", StringComparison.Ordinal);
            properties.Add(ShaderProperty.Texture(texture));
        }

        return new Shader(name, vertex, fragment, properties);
    }
}
