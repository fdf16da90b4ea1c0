using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// The built-in lit shader. Per material or object: "_Color" (tint, white), "_MainTex" (texture, white
/// when none), "_MainTex_ST" (UV scale xy and offset zw, for atlas regions), and under the
/// "USE_COLOR_MASK" keyword "_ColorMask" (texture) with "_MaskColor", "_MaskColor2", "_MaskColor3".
/// Per view the renderer sets "_LightDir", "_LightColor", "_Ambient", "_FogColor", "_FogParams"
/// (start, end, on) and "_CameraPos"; custom shaders that declare those uniforms get them too.
/// </summary>
public static class DefaultShaders
{
    /// <summary>The vertex stage: world position, normal, UV and vertex colour, instanced or not.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCING
        in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCING
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 tint = vec4(1.0);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor * tint;
        }
        """;

    /// <summary>The fragment stage: Lambert plus ambient, optional colour mask, linear fog.</summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        uniform vec4 _FogColor;
        uniform vec3 _FogParams;
        uniform vec3 _CameraPos;
        #ifdef USE_COLOR_MASK
        uniform sampler2D _ColorMask;
        uniform vec4 _MaskColor;
        uniform vec4 _MaskColor2;
        uniform vec4 _MaskColor3;
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * _Color * fragColor;
        #ifdef USE_COLOR_MASK
            vec3 mask = texture(_ColorMask, fragTexCoord).rgb;
            float rest = clamp(1.0 - mask.r - mask.g - mask.b, 0.0, 1.0);
            albedo.rgb *= rest + mask.r * _MaskColor.rgb + mask.g * _MaskColor2.rgb + mask.b * _MaskColor3.rgb;
        #endif
            float facing = max(dot(normalize(fragNormal), -_LightDir), 0.0);
            vec3 lit = albedo.rgb * (_Ambient + _LightColor * facing);
            if (_FogParams.z > 0.5)
            {
                float distance = length(fragPosition - _CameraPos);
                float fog = clamp((distance - _FogParams.x) / max(_FogParams.y - _FogParams.x, 0.001), 0.0, 1.0);
                lit = mix(lit, _FogColor.rgb, fog);
            }
            finalColor = vec4(lit, albedo.a);
        }
        """;

    internal static Shader CreateLit() => new(
        "Tumblers/Lit",
        LitVertex,
        LitFragment,
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f)),
            ShaderProperty.Texture("_ColorMask"),
            ShaderProperty.Color("_MaskColor", Color.White),
            ShaderProperty.Color("_MaskColor2", Color.White),
            ShaderProperty.Color("_MaskColor3", Color.White),
        ]);
}
