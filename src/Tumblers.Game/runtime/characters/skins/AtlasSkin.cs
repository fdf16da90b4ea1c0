using System.Numerics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// One part of a character drawn from a region of a shared skin atlas: setting a skin writes the region into
/// the renderer's per-object values, so every character wearing the atlas keeps one shared material.
/// </summary>
public sealed class AtlasSkin : Component
{
    public MeshRenderer? MeshRenderer;

    /// <summary>The shader's scale-and-offset vector of the atlas the part reads, such as "_BodyAtlas_ST".</summary>
    public string ShaderUVParameterName = string.Empty;

    // One block for every read-modify-write: the renderer copies the values it is given.
    private readonly MaterialPropertyBlock _block = new();

    /// <summary>The shader vector of a region: (width, height, x, y), the scale-and-offset form.</summary>
    public static Vector4 ScaleOffsetOf(CharacterSkin skin) =>
        new(skin.skinRect.Width, skin.skinRect.Height, skin.skinRect.X, skin.skinRect.Y);

    public void SetSkin(CharacterSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (MeshRenderer is null)
        {
            return;
        }

        WriteRegion(MeshRenderer, _block, ShaderUVParameterName, skin);
    }

    /// <summary>Sets one region on a renderer, keeping the renderer's other per-object values.</summary>
    internal static void WriteRegion(MeshRenderer renderer, MaterialPropertyBlock block, string parameterName, CharacterSkin skin)
    {
        renderer.GetPropertyBlock(block);
        block.SetVector(parameterName, ScaleOffsetOf(skin));
        renderer.SetPropertyBlock(block);
    }
}
