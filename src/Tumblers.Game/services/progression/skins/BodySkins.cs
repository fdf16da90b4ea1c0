namespace Tumblers.Skins;

/// <summary>The body skins of the catalogue; its order is every model skin, then every atlas skin.</summary>
public sealed class BodySkins
{
    public List<ObjectSkinData> ObjectSkinDatas = [];

    public List<SkinData> SkinDatas = [];
}
