using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// The atlas parts of a character's figure, which an atlas outfit or a costume placed beside the figure
/// dresses. Once awake, the figure's material reads the prepared skin atlases.
/// </summary>
public sealed class FigureAtlas : Component
{
    public AtlasSkin? Body;

    public AtlasSkin? Face;

    /// <summary>Whether the parts read the shared atlases; a display figure wears whole menu textures instead.</summary>
    public bool ReadsAtlases = true;

    // Figures built outside a game (tests of movement, benchmarks) have no catalogue and stay plain.
    [Inject(Optional = true)] private SkinsConfig? _skinsConfig = null;
    [Inject(Optional = true)] private SkinTextures? _textures = null;

    private readonly MaterialPropertyBlock _block = new();

    /// <summary>Dresses the figure's parts in a body and a face region.</summary>
    public void SetRegions(CharacterSkin? body, CharacterSkin? face)
    {
        if (body is not null)
        {
            Body?.SetSkin(body);
            Untint();
        }

        if (face is not null)
        {
            Face?.SetSkin(face);
        }
    }

    /// <summary>
    /// Puts the figure in <paramref name="figure"/>, a figure mesh with more parts built in; a figure whose
    /// clip player poses its own copy of the mesh hands it to the player.
    /// </summary>
    public void Wear(Mesh figure)
    {
        if (GameObject.GetComponent<GameWorld.Characters.CharacterClipPlayer>() is { } player)
        {
            player.Wear(figure);
        }
        else if (Body?.MeshRenderer is { } renderer)
        {
            renderer.Mesh = figure;
        }
    }

    /// <summary>Takes the figure's plain body tint off, so a skin's texture shows in its own colours.</summary>
    public void Untint()
    {
        if (Body?.MeshRenderer is not { } renderer)
        {
            return;
        }

        renderer.GetPropertyBlock(_block);
        _block.SetColor(Material.ColorId, Color.White);
        renderer.SetPropertyBlock(_block);
    }

    protected override void Awake()
    {
        if (!ReadsAtlases || _skinsConfig is null || _textures is null || Body?.MeshRenderer?.SharedMaterial is not { } material)
        {
            return;
        }

        // The atlases go on the one material every figure shares, under the parameter each atlas names.
        foreach (var setting in _skinsConfig.SettingAtlasSkins)
        {
            var parameter = setting.ShaderTextureParameterName;
            if (setting.Material?.GetTexture(parameter) is { } name && material.GetTexture(parameter) is null &&
                _textures.Get(name) is { } texture)
            {
                material.SetTexture(parameter, texture);
            }
        }
    }
}
