using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Player;
using Tumblers.Skins;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>
/// The skin switcher of a display character (the menu character, the results screen's, a reward panel's):
/// a model skin shows its own model, an atlas skin the atlas figure wearing the skin's whole menu textures.
/// </summary>
public sealed class CharacterSkinsMenuController : Component
{
    public List<CharSkin> CharSkins = [];

    /// <summary>The object holding every model skin.</summary>
    public GameObject? ObjSkins;

    /// <summary>The object holding the atlas figure.</summary>
    public GameObject? AtlasSkins;

    public MeshRenderer? FaceAtlasSkin;

    public MeshRenderer? BodyAtlasSkin;

    public bool IsStartCurSkin = true;

    [Inject] private SkinsManager _skinsManager = null!;
    [Inject] private PlayerManager _playerManager = null!;
    [Inject] private SkinTextures _textures = null!;

#pragma warning disable IDE1006 // the shown model keeps the name the scene data uses
    private CharSkin? _curCharSkin;
#pragma warning restore IDE1006

    /// <summary>The skin shown last, or null before any.</summary>
    public string? ShownSkinId { get; private set; }

    protected override void Awake()
    {
        foreach (var skin in CharSkins)
        {
            foreach (var part in skin.SkinObjs)
            {
                part.SetActive(false);
            }

            Wear(skin.BodyRenderer, skin.TextureForMenu, FigureParts.BodyTextureParameter);
            Wear(skin.FaceRenderer, skin.TextureFaceForMenu, FigureParts.FaceTextureParameter);
        }

        if (IsStartCurSkin)
        {
            SetActiveSkin();
        }
    }

    /// <summary>Shows the skins the player has equipped, in order.</summary>
    public void SetActiveSkin()
    {
        foreach (var id in _playerManager.PlayerSkins)
        {
            SetSkin(id);
        }
    }

    public void SetSkin(string skinId)
    {
        var type = _skinsManager.GetSkinType(skinId);
        if (type == SkinType.Body)
        {
            SetBodySkin(skinId);
        }
        else
        {
            Log.Error($"CharacterSkinsMenuController: Unknown type {type} skin!!!");
        }
    }

    public void SetBodySkin(string? skinId)
    {
        if (string.IsNullOrEmpty(skinId))
        {
            Log.Error("Skin id is empty or null!!!");
            return;
        }

        foreach (var skin in CharSkins)
        {
            if (skin.IdSkin == skinId)
            {
                SetObjSkin(skin);
                return;
            }
        }

        SetAtlasSkin(skinId);
    }

    public void SetObjSkin(CharSkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ObjSkins?.SetActive(true);
        AtlasSkins?.SetActive(false);
        if (_curCharSkin is not null)
        {
            foreach (var part in _curCharSkin.SkinObjs)
            {
                part.SetActive(false);
            }
        }

        _curCharSkin = skin;
        foreach (var part in skin.SkinObjs)
        {
            part.SetActive(true);
        }

        ShownSkinId = skin.IdSkin;
    }

    public void SetAtlasSkin(string skinId)
    {
        if (_skinsManager.GetSkinData<SkinData>(skinId) is not { } data)
        {
            Log.Error("Skin for menu don't find!!!");
            return;
        }

        ObjSkins?.SetActive(false);
        AtlasSkins?.SetActive(true);
        Wear(FaceAtlasSkin, data.TextureFaceForMenu, FigureParts.FaceTextureParameter);
        Wear(BodyAtlasSkin, data.TextureForMenu, FigureParts.BodyTextureParameter);
        ShownSkinId = skinId;
    }

    /// <summary>Shows a model skin drawn at random; nothing without model skins.</summary>
    public void SetRandomSkin()
    {
        if (CharSkins.Count > 0 && RandUtils.GetRandomLook(CharSkins) is { } skin)
        {
            SetSkin(skin.IdSkin);
        }
    }

    // The display figure's own material takes the whole texture; the figure's tint comes off.
    private void Wear(MeshRenderer? renderer, string? texture, string parameter)
    {
        if (renderer?.SharedMaterial is not { } material || _textures.Get(texture) is not { } image)
        {
            return;
        }

        material.SetTexture(parameter, image);
        renderer.GameObject.GetComponentInParent<FigureAtlas>(includeInactive: true)?.Untint();
    }
}
