namespace Tumblers.Skins;

/// <summary>One skin texture atlas: the region records that read it, its material and the packed atlas.</summary>
public sealed class SettingAtlasSkin
{
    /// <summary>The region records, in the order the atlas was packed.</summary>
    public List<CharacterSkin> Skins = [];

    public SkinMaterial? Material;

    public AtlasPacker? SkinAtlas;

    /// <summary>The shader parameter the atlas texture is set under.</summary>
    public string ShaderTextureParameterName = "_MainTex";
}
