using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Character;

/// <summary>A model skin a display character can show: the objects that make it up and the menu textures its figure wears.</summary>
public sealed class CharSkin
{
    public string IdSkin = string.Empty;

    public List<GameObject> SkinObjs = [];

    /// <summary>The whole body and face textures of the model's figure (asset names), and the renderers they go on.</summary>
    public string? TextureForMenu;

    public string? TextureFaceForMenu;

    public MeshRenderer? BodyRenderer;

    public MeshRenderer? FaceRenderer;
}
