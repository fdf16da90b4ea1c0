using Tumblers.Platform;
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

        foreach (var skin in config.BodySkins.ObjectSkinDatas)
        {
            skin.PreviewImage = $"skins/previews/{skin.IdSkin}.png";
        }

        PackAtlases(config);
        config.AnimationsAtlas.Add(CharacterAtlas.Loader);
        return config;
    }

    // Every atlas skin has a body region and a face region; each kind shares one atlas and one material.
    private static void PackAtlases(SkinsConfig config)
    {
        var bodies = new SettingAtlasSkin { Material = new SkinMaterial("CharacterBody"), ShaderTextureParameterName = "_MainTex" };
        var faces = new SettingAtlasSkin { Material = new SkinMaterial("CharacterFace"), ShaderTextureParameterName = "_MainTex" };
        foreach (var skin in config.BodySkins.SkinDatas)
        {
            skin.PreviewImage = $"skins/previews/{skin.IdSkin}.png";
            skin.TextureForMenu = $"skins/menu/{skin.IdSkin}_body.png";
            skin.TextureFaceForMenu = $"skins/menu/{skin.IdSkin}_face.png";
            skin.CharacterSkin = new CharacterSkin();
            skin.CharacterSkinFace = new CharacterSkin();
            bodies.Skins.Add(skin.CharacterSkin);
            faces.Skins.Add(skin.CharacterSkinFace);
        }

        bodies.SkinAtlas = AtlasPacker.Grid("skins/atlas_bodies.png", bodies.Skins.Count);
        faces.SkinAtlas = AtlasPacker.Grid("skins/atlas_faces.png", faces.Skins.Count, atlasSize: 1024);
        config.SettingAtlasSkins.Add(bodies);
        config.SettingAtlasSkins.Add(faces);
    }
}
