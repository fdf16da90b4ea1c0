namespace Tumblers.Skins;

/// <summary>The skin catalogue and what the game prepares from it (authored; see content/).</summary>
public sealed class SkinsConfig
{
    public BodySkins BodySkins = new();

    public List<SettingAtlasSkin> SettingAtlasSkins = [];

    /// <summary>The baked animation atlases loaded before the first level.</summary>
    public List<IAnimationsAtlas> AnimationsAtlas = [];

    public List<TypeRaritySkinInfo> TypeRaritySkinInfos = [];

    /// <summary>The share of the bonus skin gained per finished session; the skin opens when the progress reaches 1.</summary>
    public float ProgressOpenSkin = 0.25f;
}
