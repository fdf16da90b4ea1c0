namespace Tumblers.Skins;

/// <summary>
/// A skin drawn as regions of a shared texture atlas, so that many characters wearing different skins can
/// share one material.
/// </summary>
public class SkinData : ObjectSkinData
{
    /// <summary>The body's region of the atlas.</summary>
    public CharacterSkin? CharacterSkin;

    /// <summary>The face's region of the atlas.</summary>
    public CharacterSkin? CharacterSkinFace;

    /// <summary>The whole body texture the menu character wears (an asset name).</summary>
    public string? TextureForMenu;

    /// <summary>The whole face texture the menu character wears (an asset name).</summary>
    public string? TextureFaceForMenu;
}
