using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Character;

/// <summary>
/// Dresses a level character once, when it is created: the subclass names the skins, each body skin's model
/// is placed under the character, and an atlas skin sets its regions. The colour mask tints the character
/// (a football side) over its skin.
/// </summary>
public class BaseCharacterSkinController : Component
{
    public string ShaderColorMaskParameterName = FigureParts.MaskColorParameter;

    [Inject] protected SkinsManager _skinsManager = null!;
    [Inject] private SceneManager _scenes = null!;

#pragma warning disable IDE1006 // the renderer list keeps the name the scene data uses
    protected List<MeshRenderer> _meshRenderers = [];
#pragma warning restore IDE1006

    private readonly MaterialPropertyBlock _block = new();

    /// <summary>The renderers the colour mask reaches: every active one under the character.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    protected override void Awake()
    {
        SettingSkins();
        FindRenderers();
        DisableColorMask();
    }

    /// <summary>Names the skins the character wears; the base wears nothing.</summary>
    public virtual void SettingSkins()
    {
    }

    public void SetSkins(List<string> skins)
    {
        ArgumentNullException.ThrowIfNull(skins);
        foreach (var id in skins)
        {
            var type = _skinsManager.GetSkinType(id);
            if (type == SkinType.Body)
            {
                SetBody(id);
            }
            else
            {
                Log.Error($"Skin {id} has type {type} isn't support!!!");
            }
        }
    }

    public void SetBody(string idSkinData)
    {
        if (_skinsManager.GetSkinData(idSkinData) is not ObjectSkinData data)
        {
            Log.Error("Skin data is null");
            return;
        }

        if (data.SkinObject is not { } template)
        {
            Log.Error($"Skin {idSkinData} has no model");
            return;
        }

        var instance = _scenes.Instantiate(template, Transform);
        FindRenderers();
        if (data is SkinData atlasSkin)
        {
            if (instance.GetComponentInChildren<AtlasSkinController>(includeInactive: true) is { } atlas)
            {
                atlas.SetSkin(atlasSkin);
            }
            else
            {
                Log.Error("AtlasController isn't find!!!");
            }
        }
    }

    /// <summary>Tints every renderer by <paramref name="color"/>; the keyword goes on their shared materials.</summary>
    public void EnableColorMask(Color color)
    {
        foreach (var renderer in _meshRenderers)
        {
            renderer.SharedMaterial?.EnableKeyword(Material.ColorMaskKeyword);
            renderer.GetPropertyBlock(_block);
            _block.SetColor(ShaderColorMaskParameterName, color);
            renderer.SetPropertyBlock(_block);
        }
    }

    /// <summary>Turns the tint off on the shared materials, and so on every object that uses them.</summary>
    public void DisableColorMask()
    {
        foreach (var renderer in _meshRenderers)
        {
            renderer.SharedMaterial?.DisableKeyword(Material.ColorMaskKeyword);
        }
    }

    private void FindRenderers()
    {
        _meshRenderers.Clear();
        GameObject.GetComponentsInChildren(_meshRenderers);
    }
}
