using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// The atlas parts of a character's figure, which an atlas outfit or a costume placed beside the figure
/// dresses. Once awake, the parts' materials read the atlases prepared for their material's name.
/// </summary>
public sealed class FigureAtlas : Component
{
    public AtlasSkin? Body;

    public AtlasSkin? Face;

    /// <summary>Whether the parts read the shared atlases; a display figure wears whole menu textures instead.</summary>
    public bool ReadsAtlases = true;

    /// <summary>The hands and feet, which take the commonest colour of the body's region.</summary>
    public List<MeshRenderer> Limbs = [];

    // Figures built outside a game (tests of movement, benchmarks) have no catalogue and stay plain.
    [Inject(Optional = true)] private SkinsConfig? _skinsConfig = null;
    [Inject(Optional = true)] private SkinTextures? _textures = null;

    /// <summary>Dresses the figure's parts in a body and a face region, and its limbs to match the body.</summary>
    public void SetRegions(CharacterSkin? body, CharacterSkin? face)
    {
        if (body is not null)
        {
            Body?.SetSkin(body);
            TintLimbs(body);
        }

        if (face is not null)
        {
            Face?.SetSkin(face);
        }
    }

    /// <summary>Colours the limbs like the commonest colour of <paramref name="body"/>'s region, a shade darker.</summary>
    public void TintLimbs(CharacterSkin body)
    {
        if (Body?.MeshRenderer?.SharedMaterial?.MainTexture is not Texture2D { Format: TextureFormat.Rgba32 } atlas || !body.IsPacked)
        {
            return;
        }

        var counts = new Dictionary<uint, int>();
        var best = 0u;
        var bestCount = 0;
        for (var row = 0; row < 8; row++)
        {
            for (var column = 0; column < 16; column++)
            {
                var x = (int)((body.skinRect.X + (body.skinRect.Width * (column + 0.5f) / 16f)) * (atlas.Width - 1));
                var y = (int)((body.skinRect.Y + (body.skinRect.Height * (row + 0.5f) / 8f)) * (atlas.Height - 1));
                var texel = atlas.GetPixel(x, y).ToRgba32();
                var count = counts.GetValueOrDefault(texel) + 1;
                counts[texel] = count;
                if (count > bestCount)
                {
                    (best, bestCount) = (texel, count);
                }
            }
        }

        var color = Color.FromRgba((byte)(best >> 24), (byte)(best >> 16), (byte)(best >> 8));
        var limbs = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f);
        foreach (var limb in Limbs)
        {
            if (limb.SharedMaterial is { } material)
            {
                material.Color = limbs;
            }
        }
    }

    protected override void Awake()
    {
        if (!ReadsAtlases || _skinsConfig is null || _textures is null)
        {
            return;
        }

        foreach (var part in (ReadOnlySpan<AtlasSkin?>)[Body, Face])
        {
            if (part?.MeshRenderer?.SharedMaterial is not { } material)
            {
                continue;
            }

            foreach (var setting in _skinsConfig.SettingAtlasSkins)
            {
                if (setting.Material is { } skinMaterial && skinMaterial.Name == material.Name &&
                    _textures.Get(skinMaterial.GetTexture(setting.ShaderTextureParameterName)) is { } texture)
                {
                    material.SetTexture(setting.ShaderTextureParameterName, texture);
                    material.Color = Color.White;
                }
            }
        }
    }
}
