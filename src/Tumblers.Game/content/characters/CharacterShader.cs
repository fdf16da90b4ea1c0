using System.Numerics;
using GameWorld.Characters;
using Tumblers.Platform;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Rendering;

namespace Tumblers.Content;

/// <summary>
/// The character shader: plays baked clips from the animation atlas in the vertex stage and dresses the figure
/// from a body atlas and a face atlas. One material per game is shared by every figure; what differs per figure
/// (its clip, its skin regions, its tint) goes in the renderer's per-object values.
/// </summary>
/// <remarks>
/// Per object: "_VertexOffset", "_AnimationFrames", "_BlendStart", "_DT", "_Length" (written by the animator
/// when a clip changes), "_BodyAtlas_ST" and "_FaceAtlas_ST" (width, height, x, y of the skin's regions),
/// "_Color" (the body tint) and "_MaskColor" (under the "USE_COLOR_MASK" keyword, a team colour that paints the
/// body, shaded by the skin's brightness, as far as its alpha says; clear, so painting nothing, when unset). Per material:
/// "_PosTex" (the animation atlas, set by the atlas when it loads), "_NormalOffset" (columns from a vertex's
/// position to its normal in the atlas), "_MainTex" (body atlas) and "_FaceTex" (face atlas), plain white
/// until a skin atlas is set. Global: "_GTime", the game time the animator's start times are read on.
/// Without baked frames (an empty frame range) a vertex stays where the mesh puts it, which is how the menu
/// figure's processor-posed mesh draws.
/// </remarks>
public static class CharacterShader
{
    public const string PositionTextureName = "_PosTex";
    public const string NormalOffsetName = "_NormalOffset";
    public const string VertexOffsetName = "_VertexOffset";
    public const string AnimationFramesName = "_AnimationFrames";
    public const string BlendStartName = "_BlendStart";
    public const string DtName = "_DT";
    public const string LengthName = "_Length";
    public const string TimeName = "_GTime";
    public const string BodyAtlasName = "_BodyAtlas_ST";
    public const string FaceAtlasName = "_FaceAtlas_ST";
    public const string MaskColorName = "_MaskColor";
    public const string FaceTextureName = "_FaceTex";
    public const string MaterialName = "Character";

    /// <summary>Seconds a clip change blends from the previous clip's pose.</summary>
    public const float BlendSeconds = 0.15f;

    private static readonly Lazy<Shader> Program = new(Create);

    /// <summary>The region covering a whole texture: (width, height, x, y).</summary>
    public static readonly Vector4 WholeTexture = new(1f, 1f, 0f, 0f);

    public static Shader Shader => Program.Value;

    /// <summary>
    /// The game's one character material (kept on the running engine), or a fresh one outside a game. The
    /// body and face atlases stay unset, so they sample plain white and the vertex colours show.
    /// </summary>
    public static Material SharedMaterial() => Shared().Material;

    /// <summary>The game's animation atlas, which feeds <see cref="SharedMaterial"/> when it loads.</summary>
    public static AnimationsAtlas SharedAtlas() => Shared().Atlas;

    public static Material CreateMaterial() => new(Shader, MaterialName) { EnableInstancing = true };

    private static CharacterLook Shared()
    {
        if (EngineScope.Current is { } engine)
        {
            return engine.Slots.GetOrAdd(CharacterLook.Create);
        }

        return CharacterLook.Create();
    }

    private sealed record CharacterLook(Material Material, AnimationsAtlas Atlas)
    {
        public static CharacterLook Create()
        {
            var material = CreateMaterial();
            return new CharacterLook(material, CharacterAtlas.Create(material));
        }
    }

    /// <summary>
    /// The vertex stage. The per-object values are uniforms for a single draw; drawn instanced, each is a texel of
    /// the instance's row of "_InstanceData", in the order of the shader's properties (filled in below).
    /// </summary>
    public const string VertexTemplate = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform sampler2D _PosTex;
        uniform float _GTime;
        #ifdef INSTANCING
        in mat4 instanceTransform;
        uniform sampler2D _InstanceData;
        // PER_INSTANCE_DECLARATIONS
        #else
        // PER_OBJECT_UNIFORMS
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragFace;
        out vec4 fragMask;
        // FIGURE_FRAME

        // The row a clip shows at this time: looping clips wrap through the repeated first frame,
        // one-shot clips hold their last frame.
        float rowOf(float first, float end, float start, float seconds, float loop, float rows)
        {
            float t = max(_GTime - start, 0.0) / max(seconds, 0.0001);
            float along = loop > 0.0 ? fract(t) : min(t, 1.0);
            float row = mix(first, end, along) * rows;
            return loop > 0.0 ? row : min(row, end * rows - 1.0);
        }

        vec3 positionAt(int column, float row)
        {
            int r = int(floor(row));
            return mix(texelFetch(_PosTex, ivec2(column, r), 0).xyz, texelFetch(_PosTex, ivec2(column, r + 1), 0).xyz, row - float(r));
        }

        // A worn part has no baked frames: it rides on the bean, whose pose is the one affine map that takes
        // the bean's four frame vertices from rest to where the clip puts them.
        void ride(int offset, float row, out vec3 position, out vec3 normal)
        {
            vec3 origin = positionAt(offset + FRAME.x, row);
            mat3 posed = mat3(positionAt(offset + FRAME.y, row) - origin, positionAt(offset + FRAME.z, row) - origin, positionAt(offset + FRAME.w, row) - origin);
            mat3 pose = posed * FRAME_INVERSE;
            position = origin + pose * (vertexPosition - FRAME_ORIGIN);
            normal = transpose(inverse(pose)) * vertexNormal;
        }

        void fetch(int column, float row, out vec3 position, out vec3 normal)
        {
            if (gl_VertexID >= FIGURE_VERTICES)
            {
                ride(column - gl_VertexID, row, position, normal);
                return;
            }

            int r = int(floor(row));
            float k = row - float(r);
            int n = column + int(_NormalOffset);
            position = mix(texelFetch(_PosTex, ivec2(column, r), 0).xyz, texelFetch(_PosTex, ivec2(column, r + 1), 0).xyz, k);
            normal = mix(texelFetch(_PosTex, ivec2(n, r), 0).xyz, texelFetch(_PosTex, ivec2(n, r + 1), 0).xyz, k);
        }

        void main()
        {
        #ifdef INSTANCING
            // PER_INSTANCE_READS
        #endif
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            // Until the atlas loads, "_PosTex" is the plain 1x1 default and the figure stands at rest.
            ivec2 atlasSize = textureSize(_PosTex, 0);
            if (_AnimationFrames.z != _AnimationFrames.w && atlasSize.x > 1)
            {
                float rows = float(atlasSize.y);
                int column = int(_VertexOffset) + gl_VertexID;
                fetch(column, rowOf(_AnimationFrames.z, _AnimationFrames.w, _DT.y, _Length.y, _DT.w, rows), position, normal);
                float blend = clamp((_GTime - _BlendStart) / 0.15, 0.0, 1.0);
                if (blend < 1.0 && _AnimationFrames.x != _AnimationFrames.y)
                {
                    vec3 fromPosition;
                    vec3 fromNormal;
                    fetch(column, rowOf(_AnimationFrames.x, _AnimationFrames.y, _DT.x, _Length.x, _DT.z, rows), fromPosition, fromNormal);
                    position = mix(fromPosition, position, blend);
                    normal = mix(fromNormal, normal, blend);
                }
            }

        #ifdef INSTANCING
            mat4 model = instanceTransform;
            model[0][3] = 0.0; model[1][3] = 0.0; model[2][3] = 0.0; model[3][3] = 1.0;
            vec4 world = model * vec4(position, 1.0);
            fragNormal = normalize(transpose(inverse(mat3(model))) * normal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(position, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            gl_Position = mvp * vec4(position, 1.0);
        #endif
            fragPosition = world.xyz;
            // Vertex colour alpha names the region: 1 the body band, 0 the face, 0.5 a worn part in its own colour.
            bool face = vertexColor.a < 0.25;
            bool own = !face && vertexColor.a < 0.75;
            vec4 region = face ? _FaceAtlas_ST : _BodyAtlas_ST;
            fragTexCoord = vertexTexCoord * region.xy + region.zw;
            fragFace = own ? 2.0 : face ? 1.0 : 0.0;
            fragColor = vec4(vertexColor.rgb * (face || own ? vec3(1.0) : _Color.rgb), 1.0);
            fragMask = face || own ? vec4(1.0) : _MaskColor;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragFace;
        in vec4 fragMask;
        uniform sampler2D texture0;
        uniform sampler2D _FaceTex;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        uniform vec4 _FogColor;
        uniform vec3 _FogParams;
        uniform vec3 _CameraPos;
        out vec4 finalColor;
        void main()
        {
            vec4 skin = fragFace > 1.5 ? vec4(1.0) : fragFace > 0.5 ? texture(_FaceTex, fragTexCoord) : texture(texture0, fragTexCoord);
            vec3 albedo = skin.rgb * fragColor.rgb;
        #ifdef USE_COLOR_MASK
            // A team colour paints the body whatever the skin: the colour shaded by the skin's own brightness,
            // lifted so a black skin still shows its side and a pattern stays as a faint shade of the colour.
            // Multiplying instead would leave a black skin black. The mask's alpha is how far it paints; the face
            // and the worn parts keep their own colours.
            float brightness = dot(albedo, vec3(0.299, 0.587, 0.114));
            albedo = mix(albedo, fragMask.rgb * mix(0.62, 1.1, brightness), fragFace > 0.5 ? 0.0 : fragMask.a);
        #endif
            vec3 normal = normalize(fragNormal);
            float facing = dot(normal, -_LightDir);
            // The world's toon light: sunlit faces one even tone, shaded ones another, a short blend between.
            float ramp = mix(0.18, 0.56, smoothstep(-0.05, 0.3, facing));
            vec3 lit = albedo * (_Ambient + _LightColor * ramp);
            // The world's rim of light on edges turning away from the camera.
            float toCamera = max(dot(normal, normalize(_CameraPos - fragPosition)), 0.0);
            float edge = 1.0 - toCamera;
            lit += (albedo * 0.5 + 0.5) * _LightColor * (edge * edge * edge * 0.18);
            // An outline for free: where the surface turns edge-on the figure darkens to a deep shade of its
            // own colour, which rings the silhouette, the eyes and the costume parts without a second pass.
            float ink = 1.0 - smoothstep(0.2, 0.36, toCamera);
            // Only a faint line round the eyes: a full one would ring every painted eye like spectacles.
            float inkStrength = fragFace > 0.5 && fragFace < 1.5 ? 0.3 : 0.9;
            lit = mix(lit, albedo * 0.22, ink * inkStrength);
            if (_FogParams.z > 0.5)
            {
                float distance = length(fragPosition - _CameraPos);
                float fog = clamp((distance - _FogParams.x) / max(_FogParams.y - _FogParams.x, 0.001), 0.0, 1.0);
                lit = mix(lit, _FogColor.rgb, fog);
            }
            finalColor = vec4(lit, 1.0);
        }
        """;

    private static Shader Create()
    {
        var properties = Properties();
        return new Shader("Tumblers/Character", VertexFor(properties), Fragment, properties);
    }

    /// <summary>The vertex source with the per-object values declared, as uniforms and as per-instance reads.</summary>
    public static string VertexFor(IReadOnlyList<ShaderProperty> properties)
    {
        var uniforms = new System.Text.StringBuilder();
        var declarations = new System.Text.StringBuilder();
        var reads = new System.Text.StringBuilder();
        var column = 0;
        foreach (var property in properties)
        {
            if (property.Type == ShaderPropertyType.Texture)
            {
                continue;
            }

            var isFloat = property.Type == ShaderPropertyType.Float;
            var type = isFloat ? "float" : "vec4";
            uniforms.Append("uniform ").Append(type).Append(' ').Append(property.Name).Append(";\n");
            declarations.Append(type).Append(' ').Append(property.Name).Append(";\n");
            reads.Append(property.Name).Append(" = texelFetch(_InstanceData, ivec2(").Append(column).Append(", gl_InstanceID), 0)").Append(isFloat ? ".x" : string.Empty).Append(";\n");
            column++;
        }

        return VertexTemplate
            .Replace("// FIGURE_FRAME", FigureFrame(), StringComparison.Ordinal)
            .Replace("// PER_OBJECT_UNIFORMS", uniforms.ToString(), StringComparison.Ordinal)
            .Replace("// PER_INSTANCE_DECLARATIONS", declarations.ToString(), StringComparison.Ordinal)
            .Replace("// PER_INSTANCE_READS", reads.ToString(), StringComparison.Ordinal);
    }

    // The figure's own vertex count (worn parts come after it) and the bean's frame at rest, as constants.
    private static string FigureFrame()
    {
        var rig = FigureRig.Figure;
        var rest = rig.Mesh.Positions;
        var frame = rig.BodyFrame;
        var origin = rest[frame[0]];
        var (x, y, z) = (rest[frame[1]] - origin, rest[frame[2]] - origin, rest[frame[3]] - origin);
        // The axes x, y, z as rows: the inverse is then the GLSL inverse transposed, so its rows are the GLSL columns.
        var axes = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        Matrix4x4.Invert(axes, out var inverse);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        string F(float value) => value.ToString("R", culture);
        return $"""
            const int FIGURE_VERTICES = {rig.VertexCount};
            const ivec4 FRAME = ivec4({frame[0]}, {frame[1]}, {frame[2]}, {frame[3]});
            const vec3 FRAME_ORIGIN = vec3({F(origin.X)}, {F(origin.Y)}, {F(origin.Z)});
            const mat3 FRAME_INVERSE = mat3({F(inverse.M11)}, {F(inverse.M12)}, {F(inverse.M13)}, {F(inverse.M21)}, {F(inverse.M22)}, {F(inverse.M23)}, {F(inverse.M31)}, {F(inverse.M32)}, {F(inverse.M33)});
            """;
    }

    private static List<ShaderProperty> Properties() =>
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Texture(FaceTextureName),
            ShaderProperty.Texture(PositionTextureName),
            ShaderProperty.Float(NormalOffsetName),
            ShaderProperty.Vector(BodyAtlasName, WholeTexture),
            ShaderProperty.Vector(FaceAtlasName, WholeTexture),
            ShaderProperty.Color(MaskColorName, Color.Clear),
            ShaderProperty.Float(VertexOffsetName),
            ShaderProperty.Vector(AnimationFramesName, Vector4.Zero),
            ShaderProperty.Float(BlendStartName),
            ShaderProperty.Vector(DtName, Vector4.Zero),
            ShaderProperty.Vector(LengthName, Vector4.Zero),
        ];
}
