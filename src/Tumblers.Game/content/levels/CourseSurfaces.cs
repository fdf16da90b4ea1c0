using System.Numerics;
using Tumblers.Level;
using Tumblers.Platform;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>A pattern laid over a surface in metres, so it lines up across pieces of any size.</summary>
public enum SurfacePattern
{
    Plain,

    /// <summary>Bands two metres apart, running along the course.</summary>
    Stripes,

    /// <summary>Squares two metres a side.</summary>
    Checkers,

    /// <summary>Round dots a metre and a half apart.</summary>
    Dots,

    /// <summary>Soft mottling, for rock, sand and grass.</summary>
    Noise,

    /// <summary>Broad slow ripples, for water far below.</summary>
    Waves,
}

/// <summary>
/// The shared materials of one course or arena, one per colour and pattern (so the renderer batches whatever
/// shares both), with each pattern's small grey texture made once when the level is built.
/// </summary>
internal sealed class CourseSurfaces
{
    private readonly Dictionary<(Color, SurfacePattern), Material> _materials = [];
    private readonly Dictionary<SurfacePattern, Texture2D> _textures = [];
    private readonly Dictionary<Color, Material> _hazards = [];

    /// <summary>How wide a hazard's dark outline is, in metres: enough to pick it out of a crowd at the far end of a course.</summary>
    public const float HazardOutline = 0.05f;

    /// <summary>The material of a colour under a pattern; the pattern only darkens the colour a little.</summary>
    public Material Of(Color color, SurfacePattern pattern = SurfacePattern.Plain)
    {
        if (_materials.TryGetValue((color, pattern), out var material))
        {
            return material;
        }

        material = new Material(Shader.DefaultLit, "Course") { Color = color };
        if (pattern != SurfacePattern.Plain)
        {
            material.MainTexture = TextureOf(pattern);
            material.EnableKeyword(Material.WorldUvKeyword);
            var repeats = RepeatsPerMetre(pattern);
            material.SetVector("_MainTex_ST", new Vector4(repeats, repeats, 0f, 0f));
        }

        _materials[(color, pattern)] = material;
        return material;
    }

    /// <summary>The material of a hazard in a colour: plain, with a dark outline, so what can knock a runner off stands out.</summary>
    public Material Hazard(Color color)
    {
        if (!_hazards.TryGetValue(color, out var material))
        {
            material = new Material(Shader.DefaultLit, "Hazard") { Color = color, OutlineWidth = HazardOutline };
            _hazards[color] = material;
        }

        return material;
    }

    /// <summary>
    /// Gives a level's camera the palette's sky and horizon, and its handover the palette's fog, which closes
    /// in on the far water so that a fall reads as a long way down.
    /// </summary>
    public static void Sky(Camera lens, CourseCamera handover, CoursePalette palette)
    {
        lens.ClearFlags = CameraClearFlags.Sky;
        lens.SkyTopColor = palette.SkyTop;
        lens.SkyBottomColor = palette.SkyBottom;
        lens.SkyHillsColor = palette.Hills;
        handover.FogColor = palette.SkyBottom;
        handover.FogStart = 45f;
        handover.FogEnd = 220f;
    }

    private Texture2D TextureOf(SurfacePattern pattern)
    {
        if (!_textures.TryGetValue(pattern, out var texture))
        {
            texture = pattern switch
            {
                SurfacePattern.Stripes => ProceduralTextures.Stripes(64, stripes: 2, shade: 0.1f),
                SurfacePattern.Checkers => ProceduralTextures.Checkers(64, cells: 2, shade: 0.1f),
                SurfacePattern.Dots => ProceduralTextures.Dots(64, dots: 2, radius: 0.22f, shade: 0.14f),
                SurfacePattern.Noise => ProceduralTextures.Noise(64, cells: 4, shade: 0.22f, seed: 3),
                _ => ProceduralTextures.Noise(64, cells: 4, shade: 0.4f, seed: 5),
            };
            _textures[pattern] = texture;
        }

        return texture;
    }

    // How often a pattern's texture repeats per metre: each tile holds two stripes, two squares or two dots a side.
    private static float RepeatsPerMetre(SurfacePattern pattern) => pattern switch
    {
        SurfacePattern.Stripes => 0.25f,
        SurfacePattern.Checkers => 0.25f,
        SurfacePattern.Dots => 0.33f,
        SurfacePattern.Noise => 0.08f,
        _ => 0.025f,
    };
}
