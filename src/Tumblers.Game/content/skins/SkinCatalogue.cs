using Tumblers.Character;
using Tumblers.Platform;
using Tumblers.Platform.Scenes;
using Tumblers.Skins;

namespace Tumblers.Content;

/// <summary>
/// The body skins. Model skins are whole models of their own; atlas skins are regions of the shared
/// body and face atlases, packed in the order they are listed here.
/// </summary>
public static class SkinCatalogue
{
    public static SkinsConfig Create()
    {
        var config = new SkinsConfig
        {
            ProgressOpenSkin = 0.25f,
            BodySkins = new BodySkins
            {
                ObjectSkinDatas =
                [
                    new ObjectSkinData { IdSkin = "Dino", RaritySkin = TypeRaritySkin.Legendary },
                    new ObjectSkinData { IdSkin = "Astronaut", RaritySkin = TypeRaritySkin.Legendary },
                    new ObjectSkinData { IdSkin = "Mermaid", RaritySkin = TypeRaritySkin.Legendary },
                    new ObjectSkinData { IdSkin = "Superhero", RaritySkin = TypeRaritySkin.Premium },
                    new ObjectSkinData { IdSkin = "Unicorn", RaritySkin = TypeRaritySkin.Premium },
                    new ObjectSkinData { IdSkin = "Dragon", RaritySkin = TypeRaritySkin.Premium },
                ],
                SkinDatas =
                [
                    new SkinData { IdSkin = "DefaultBodyColor", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Banana", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Tomato", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Watermelon", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Cactus", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Bee", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Frog", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Penguin", RaritySkin = TypeRaritySkin.Common },
                    new SkinData { IdSkin = "Panda", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Tiger", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Chef", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Clown", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Snowman", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Pumpkin", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Cowboy", RaritySkin = TypeRaritySkin.Rare },
                    new SkinData { IdSkin = "Pirate", RaritySkin = TypeRaritySkin.Epic },
                    new SkinData { IdSkin = "Ninja", RaritySkin = TypeRaritySkin.Epic },
                    new SkinData { IdSkin = "Knight", RaritySkin = TypeRaritySkin.Epic },
                    new SkinData { IdSkin = "Viking", RaritySkin = TypeRaritySkin.Epic },
                    new SkinData { IdSkin = "Robot", RaritySkin = TypeRaritySkin.Epic },
                    new SkinData { IdSkin = "Zombie", RaritySkin = TypeRaritySkin.Epic },
                    new SkinData { IdSkin = "Ghost", RaritySkin = TypeRaritySkin.Legendary },
                    new SkinData { IdSkin = "Wizard", RaritySkin = TypeRaritySkin.Legendary },
                    new SkinData { IdSkin = "GoldenStar", RaritySkin = TypeRaritySkin.Premium },
                ],
            },
            TypeRaritySkinInfos =
            [
                new TypeRaritySkinInfo { TypeRaritySkin = TypeRaritySkin.Common, Name = "Rarity.Common", Color = Color.FromRgba(158, 170, 184) },
                new TypeRaritySkinInfo { TypeRaritySkin = TypeRaritySkin.Rare, Name = "Rarity.Rare", Color = Color.FromRgba(66, 146, 245) },
                new TypeRaritySkinInfo { TypeRaritySkin = TypeRaritySkin.Epic, Name = "Rarity.Epic", Color = Color.FromRgba(170, 84, 240) },
                new TypeRaritySkinInfo { TypeRaritySkin = TypeRaritySkin.Legendary, Name = "Rarity.Legendary", Color = Color.FromRgba(255, 166, 0) },
                new TypeRaritySkinInfo { TypeRaritySkin = TypeRaritySkin.Premium, Name = "Rarity.Premium", Color = Color.FromRgba(255, 72, 120) },
            ],
        };

        PackAtlases(config);
        config.AnimationsAtlas.Add(CharacterAtlas.Loader);
        return config;
    }

    public const string BodyAtlas = "skins/atlas_bodies.png";
    public const string FaceAtlas = "skins/atlas_faces.png";

    /// <summary>The atlases' edge lengths in texels: body regions are 256 × 128, face regions 128 × 128.</summary>
    public const int BodyAtlasSize = 1024;
    public const int FaceAtlasSize = 768;

    /// <summary>The menu texture names of a skin: its whole body band and its whole face.</summary>
    public static string MenuBodyTexture(string idSkin) => $"skins/menu/{idSkin}_body.png";

    public static string MenuFaceTexture(string idSkin) => $"skins/menu/{idSkin}_face.png";

    /// <summary>The ids of the model skins, in catalogue order.</summary>
    public static List<string> ModelSkinIds() => Create().BodySkins.ObjectSkinDatas.Select(s => s.IdSkin).ToList();

    /// <summary>Every skin in the order its regions are packed: model skins, then atlas skins.</summary>
    public static IEnumerable<BaseSkinData> AtlasOrder(SkinsConfig config) =>
        config.BodySkins.ObjectSkinDatas.Concat<BaseSkinData>(config.BodySkins.SkinDatas);

    // Every skin has a body region (a band twice as wide as high that wraps the body) and a face region;
    // each kind shares one atlas and one material. A model skin's costume carries its regions; an atlas
    // skin wears one outfit shared by all, which sets its regions on the figure.
    private static void PackAtlases(SkinsConfig config)
    {
        var bodies = new SettingAtlasSkin { Material = new SkinMaterial("CharacterBody"), ShaderTextureParameterName = FigureParts.BodyTextureParameter };
        var faces = new SettingAtlasSkin { Material = new SkinMaterial("CharacterFace"), ShaderTextureParameterName = FigureParts.FaceTextureParameter };
        var outfit = GameObject.CreateTemplate("AtlasOutfit");
        outfit.AddComponent<AtlasSkinController>();
        foreach (var skin in AtlasOrder(config))
        {
            skin.PreviewImage = $"skins/previews/{skin.IdSkin}.png";
            var body = new CharacterSkin();
            var face = new CharacterSkin();
            bodies.Skins.Add(body);
            faces.Skins.Add(face);
            if (skin is SkinData atlasSkin)
            {
                atlasSkin.TextureForMenu = MenuBodyTexture(skin.IdSkin);
                atlasSkin.TextureFaceForMenu = MenuFaceTexture(skin.IdSkin);
                atlasSkin.CharacterSkin = body;
                atlasSkin.CharacterSkinFace = face;
                atlasSkin.SkinObject = outfit;
            }
            else if (skin is ObjectSkinData modelSkin)
            {
                modelSkin.SkinObject = Costumes.Build(skin.IdSkin, body, face);
            }
        }

        bodies.SkinAtlas = AtlasPacker.Grid(BodyAtlas, bodies.Skins.Count, BodyAtlasSize, cellAspect: 2);
        faces.SkinAtlas = AtlasPacker.Grid(FaceAtlas, faces.Skins.Count, FaceAtlasSize);
        config.SettingAtlasSkins.Add(bodies);
        config.SettingAtlasSkins.Add(faces);
    }
}
