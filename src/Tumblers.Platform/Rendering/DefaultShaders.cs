using System.Numerics;

namespace Tumblers.Platform.Rendering;

/// <summary>
/// The built-in lit shader. Per material or object: "_Color" (tint, white), "_MainTex" (texture, white
/// when none), "_MainTex_ST" (UV scale xy and offset zw, for atlas regions), and under the
/// "USE_COLOR_MASK" keyword "_ColorMask" (texture) with "_MaskColor", "_MaskColor2", "_MaskColor3". Under
/// "USE_WORLD_UV" the texture is laid over the world in metres ("_MainTex_ST" xy: repeats per metre) instead
/// of the mesh's UVs, so tiled patterns match across pieces of any size. A positive "_OutlineWidth" (metres,
/// along the mesh's normals) draws the mesh a second time as an outline in "_OutlineColor".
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
        uniform float _OutlineWidth;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
        #ifdef USE_OUTLINE
            // The hull: the mesh blown out along its normals, drawn inside out behind the mesh itself.
            vec3 position = vertexPosition + vertexNormal * _OutlineWidth;
        #else
            vec3 position = vertexPosition;
        #endif
        #ifdef INSTANCING
            mat4 model = instanceTransform;
            vec4 tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(position, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 tint = vec4(1.0);
            vec4 world = matModel * vec4(position, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(position, 1.0);
        #endif
            fragPosition = world.xyz;
        #ifdef USE_WORLD_UV
            // Patterns laid in metres over the world: tops take x and z, sides run along them and up.
            vec2 planar = abs(fragNormal.y) > 0.5 ? world.xz : vec2(world.x + world.z, world.y);
            fragTexCoord = planar * _MainTex_ST.xy + _MainTex_ST.zw;
        #else
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
        #endif
            fragColor = vertexColor * tint;
        }
        """;

    /// <summary>The fragment stage: a soft two-tone light ramp plus ambient and a rim light, optional colour mask, linear fog.</summary>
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
        uniform vec4 _OutlineColor;
        #ifdef USE_COLOR_MASK
        uniform sampler2D _ColorMask;
        uniform vec4 _MaskColor;
        uniform vec4 _MaskColor2;
        uniform vec4 _MaskColor3;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef USE_OUTLINE
            vec3 lit = _OutlineColor.rgb;
            float alpha = 1.0;
        #else
            vec4 albedo = texture(texture0, fragTexCoord) * _Color * fragColor;
        #ifdef USE_COLOR_MASK
            vec3 mask = texture(_ColorMask, fragTexCoord).rgb;
            float rest = clamp(1.0 - mask.r - mask.g - mask.b, 0.0, 1.0);
            albedo.rgb *= rest + mask.r * _MaskColor.rgb + mask.g * _MaskColor2.rgb + mask.b * _MaskColor3.rgb;
        #endif
            vec3 normal = normalize(fragNormal);
            float facing = dot(normal, -_LightDir);
            // A soft toon ramp: sunlit faces one even tone, shaded ones another, a short blend between.
            float ramp = mix(0.18, 0.56, smoothstep(-0.05, 0.3, facing));
            vec3 lit = albedo.rgb * (_Ambient + _LightColor * ramp);
            // A rim of light on edges turned away from the camera lifts shapes off what is behind them.
            float edge = 1.0 - max(dot(normal, normalize(_CameraPos - fragPosition)), 0.0);
            lit += (albedo.rgb * 0.5 + 0.5) * _LightColor * (edge * edge * edge * 0.18);
            float alpha = albedo.a;
        #endif
            if (_FogParams.z > 0.5)
            {
                float distance = length(fragPosition - _CameraPos);
                float fog = clamp((distance - _FogParams.x) / max(_FogParams.y - _FogParams.x, 0.001), 0.0, 1.0);
                lit = mix(lit, _FogColor.rgb, fog);
            }
            finalColor = vec4(lit, alpha);
        }
        """;

    /// <summary>
    /// The sky behind a view, one quad over the whole target drawn after the world on the far plane (so only
    /// pixels the world left empty run it): the gradient, a glow round the sun, clouds on a layer high above
    /// and the hills on the horizon, each found from the ray through the pixel.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            // On the far plane, so the depth test keeps the sky only where nothing was drawn.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>The sky's fragment stage (see <see cref="SkyVertex"/>).</summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 _SkyResolution;
        uniform vec3 _SkyForward;
        uniform vec3 _SkyRight;
        uniform vec3 _SkyUp;
        uniform vec3 _SkySun;
        uniform vec4 _SkyTop;
        uniform vec4 _SkyBottom;
        uniform vec4 _SkyHills;
        out vec4 finalColor;
        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / _SkyResolution * 2.0 - 1.0;
            vec3 ray = normalize(_SkyForward + ndc.x * _SkyRight + ndc.y * _SkyUp);
            float up = ray.y;
            vec3 colour = mix(_SkyBottom.rgb, _SkyTop.rgb, smoothstep(0.0, 0.55, up));
            float sun = max(dot(ray, -_SkySun), 0.0);
            colour += vec3(1.0, 0.96, 0.85) * (pow(sun, 48.0) * 0.5 + pow(sun, 6.0) * 0.12);
            if (up > 0.0)
            {
                // Clouds on a layer overhead: far ones crowd towards the horizon and fade into its haze.
                vec2 layer = ray.xz / (up + 0.1) * 1.4;
                float cloud = noise(layer) * 0.62 + noise(layer * 2.7 + 5.3) * 0.38;
                float cover = smoothstep(0.5, 0.7, cloud) * smoothstep(0.0, 0.22, up);
                vec3 puff = mix(vec3(1.0), _SkyBottom.rgb, 0.25 * smoothstep(0.55, 0.85, cloud));
                colour = mix(colour, puff, cover * 0.92);
            }
            if (_SkyHills.a > 0.0)
            {
                // Whole turns of the sines only, so the ranges meet themselves behind the camera.
                float around = atan(ray.z, ray.x);
                float far = 0.075 + 0.03 * sin(around * 3.0 + 1.3) + 0.018 * sin(around * 7.0 + 0.4) + 0.007 * sin(around * 19.0 + 2.0);
                float near = 0.03 + 0.022 * sin(around * 5.0 + 2.7) + 0.012 * sin(around * 11.0 + 1.1) + 0.005 * sin(around * 23.0);
                colour = mix(colour, mix(_SkyHills.rgb, _SkyBottom.rgb, 0.6), smoothstep(far + 0.003, far - 0.003, up));
                colour = mix(colour, mix(_SkyHills.rgb, _SkyBottom.rgb, 0.25), smoothstep(near + 0.003, near - 0.003, up));
            }
            finalColor = vec4(colour, 1.0);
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
            ShaderProperty.Float(Material.OutlineWidthName),
            ShaderProperty.Color("_OutlineColor", new Color(0.14f, 0.11f, 0.2f)),
        ]);
}
