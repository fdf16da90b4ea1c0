/*
 * Dresses one renderer from a list of atlas regions and can tint it through the shader's colour
 * mask. Awake fills in the regions from the atlas, applies a random one, switches the mask on or
 * off and only then raises _isInit, which the tasks started by TrySetSkin poll frame by frame.
 * Region and tint are per-object values written through the one _block, while the atlas texture
 * and the mask keyword go on the shared material and so reach everything that uses it.
 */
using System.Collections;
using Tumblers.Platform;
using Tumblers.Platform.Core;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Skins;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>
/// A decorative character that dresses itself from an atlas: at start-up it picks a random region and tint
/// (unless told not to); a region asked for before start-up is applied once start-up is done.
/// </summary>
public sealed class CharacterSkinController : Component
{
#pragma warning disable IDE1006 // field names follow the scene data
    public int skinid;

    public List<CharacterSkin> skins = [];

    public MeshRenderer? meshRenderer;

    public AtlasPacker? skinAtlas;

    public string shaderTextureParameterName = FigureParts.BodyTextureParameter;

    public string shaderUVParameterName = FigureParts.BodyAtlasParameter;

    public string shaderColorMaskParameterName = FigureParts.MaskColorParameter;

    public bool setRandom = true;

    public bool randomColorMask = true;

    private bool _isInit;
#pragma warning restore IDE1006

    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject] private SkinTextures _textures = null!;

    private readonly MaterialPropertyBlock _block = new();

    public bool IsInit => _isInit;

    protected override void Awake()
    {
        // The first skin alone decides whether the list still needs its regions.
        if (skins.Count > 0 && !skins[0].IsPacked && skinAtlas is { } atlas)
        {
            if (meshRenderer?.SharedMaterial is { } material)
            {
                material.SetTexture(shaderTextureParameterName, _textures.Get(atlas.Atlas));
            }

            // Regions pair with skins by index and stop at the shorter list: 3 rects for 5 skins
            // fill skins 0 to 2 and leave the other two as they were.
            for (var i = 0; i < atlas.rects.Length && i < skins.Count; i++)
            {
                skins[i].skinRect = atlas.rects[i];
            }
        }

        if (setRandom && RandUtils.GetRandomLook(skins) is { } skin)
        {
            SetSkin(skin);
        }

        if (randomColorMask)
        {
            EnableColorMask(RandomColor());
        }
        else
        {
            DisableColorMask();
        }

        // Raised last, so a region waiting in SetSkinOnceReady lands after the random pick and
        // replaces it.
        _isInit = true;
    }

    public void SetSkin(CharacterSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        if (meshRenderer is not null)
        {
            AtlasSkin.WriteRegion(meshRenderer, _block, shaderUVParameterName, skin);
        }
    }

    /// <summary>Applies <paramref name="skin"/> now when start-up is done, else on the first frame after it.</summary>
    public void TrySetSkin(CharacterSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        _tasks.Start(SetSkinOnceReady(skin), owner: this);
    }

    /// <summary>Applies the region at <see cref="skinid"/>.</summary>
    public void SetSk()
    {
        // An index outside the list is ignored.
        if (skinid >= 0 && skinid < skins.Count)
        {
            SetSkin(skins[skinid]);
        }
    }

    public void EnableColorMask(Color color)
    {
        if (meshRenderer is null)
        {
            return;
        }

        meshRenderer.SharedMaterial?.EnableKeyword(Material.ColorMaskKeyword);
        // Reading the renderer's values first keeps the region SetSkin wrote, since setting the
        // block hands back the whole set.
        meshRenderer.GetPropertyBlock(_block);
        _block.SetColor(shaderColorMaskParameterName, color);
        meshRenderer.SetPropertyBlock(_block);
    }

    public void DisableColorMask() => meshRenderer?.SharedMaterial?.DisableKeyword(Material.ColorMaskKeyword);

    // Hue, saturation and value each drawn from 0..1, full opacity.
    private static Color RandomColor()
    {
        var hue = RandUtils.LookRange(0f, 1f);
        var saturation = RandUtils.LookRange(0f, 1f);
        var value = RandUtils.LookRange(0f, 1f);
        return FromHsv(hue, saturation, value);
    }

    internal static Color FromHsv(float hue, float saturation, float value)
    {
        // Each channel is a clamped ramp around the hue circle; saturation then blends it in from
        // white and value scales it. Hue 1/3, saturation 0.5 and value 0.8 give ramps 0, 1, 0 and
        // the colour (0.4, 0.8, 0.4).
        var r = Math.Clamp(MathF.Abs((hue * 6f) - 3f) - 1f, 0f, 1f);
        var g = Math.Clamp(2f - MathF.Abs((hue * 6f) - 2f), 0f, 1f);
        var b = Math.Clamp(2f - MathF.Abs((hue * 6f) - 4f), 0f, 1f);
        return new Color(
            value * (1f - saturation + (saturation * r)),
            value * (1f - saturation + (saturation * g)),
            value * (1f - saturation + (saturation * b)));
    }

    private IEnumerator SetSkinOnceReady(CharacterSkin skin)
    {
        while (!_isInit)
        {
            yield return null;
        }

        SetSkin(skin);
    }
}
