namespace Tumblers.Character;

/// <summary>The names a character's figure and the character shader agree on.</summary>
public static class FigureParts
{
    /// <summary>The body's atlas region, a vec4 (width, height, x, y) in the renderer's per-object values.</summary>
    public const string BodyAtlasParameter = "_BodyAtlas_ST";

    /// <summary>The face's atlas region, a vec4 (width, height, x, y) in the renderer's per-object values.</summary>
    public const string FaceAtlasParameter = "_FaceAtlas_ST";

    /// <summary>The body atlas texture on the shared character material.</summary>
    public const string BodyTextureParameter = "_MainTex";

    /// <summary>The face atlas texture on the shared character material.</summary>
    public const string FaceTextureParameter = "_FaceTex";

    /// <summary>The tint of the colour-mask path, a per-object colour.</summary>
    public const string MaskColorParameter = "_MaskColor";
}
