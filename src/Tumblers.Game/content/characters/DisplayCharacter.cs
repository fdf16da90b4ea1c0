using System.Numerics;
using Tumblers.Character;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Content;

/// <summary>
/// A character for show (behind the menu, on the results screen, in a reward panel): the atlas figure, which
/// wears an atlas skin's whole menu textures, and one figure in costume per model skin, switched by a
/// <see cref="CharacterSkinsMenuController"/> on <paramref name="parent"/>.
/// </summary>
public static class DisplayCharacter
{
    public static CharacterSkinsMenuController Build(Transform parent, float scale)
    {
        // The switcher wakes once it is whole, however live the scene it is built in.
        var wasActive = parent.GameObject.ActiveSelf;
        parent.GameObject.SetActive(false);
        var atlasSkins = new GameObject("AtlasSkins", parent);
        var (figure, body, face) = Figure(atlasSkins.Transform, scale);
        var objSkins = new GameObject("ObjSkins", parent);
        var switcher = parent.GameObject.AddComponent<CharacterSkinsMenuController>();
        switcher.AtlasSkins = atlasSkins;
        switcher.ObjSkins = objSkins;
        switcher.BodyAtlasSkin = body;
        switcher.FaceAtlasSkin = face;
        _ = figure;

        foreach (var skin in SkinCatalogue.ModelSkinIds())
        {
            var holder = new GameObject(skin, objSkins.Transform);
            var (model, modelBody, modelFace) = Figure(holder.Transform, scale);
            Costumes.Build(skin, new(), new(), model.Transform);

            switcher.CharSkins.Add(new CharSkin
            {
                IdSkin = skin,
                SkinObjs = [holder],
                TextureForMenu = SkinCatalogue.MenuBodyTexture(skin),
                TextureFaceForMenu = SkinCatalogue.MenuFaceTexture(skin),
                BodyRenderer = modelBody,
                FaceRenderer = modelFace,
            });
        }

        parent.GameObject.SetActive(wasActive);
        return switcher;
    }

    /// <summary>The animators of every figure under <paramref name="root"/>.</summary>
    public static List<GameWorld.Characters.CharacterAnimator> Animators(GameObject root)
    {
        var animators = new List<GameWorld.Characters.CharacterAnimator>();
        root.GetComponentsInChildren(animators, includeInactive: true);
        return animators;
    }

    private static (GameObject Figure, MeshRenderer Body, MeshRenderer Face) Figure(Transform parent, float scale)
    {
        var figure = CharacterBuilder.AddFigure(parent, CharacterBuilder.BodyColors[0], GameWorld.Characters.CharacterAnimator.AnimatorType.ClipAnimation);
        figure.Transform.LocalScale = new Vector3(scale, scale, scale);
        figure.Transform.LocalPosition *= scale;
        var atlas = figure.GetComponent<FigureAtlas>()!;
        atlas.ReadsAtlases = false;
        var renderer = atlas.Body!.MeshRenderer!;
        // A material of its own, so its whole menu textures dress this figure alone.
        renderer.SharedMaterial = new Material(renderer.SharedMaterial!);
        return (figure, renderer, atlas.Face!.MeshRenderer!);
    }
}
