/*
 * Checks that one atlas loader survives when a game starts two. The helper wakes a loader on each
 * of two objects in turn and two frames run. The first must then be the shared instance, living in
 * the persistent scene with its texture on the material, and the second's object must be gone with
 * its atlas never built.
 */
using GameWorld.Characters;
using Tumblers.Content;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Characters;

public class AnimationAtlasLoaderTests : IDisposable
{
    private readonly CharacterRig _rig = new();

    [Fact]
    public void The_first_loader_of_a_game_stays_and_loads_its_atlas_and_a_later_one_removes_itself()
    {
        var material = CharacterShader.CreateMaterial();
        var first = Loader("First", CharacterAtlas.Create(material));
        var second = Loader("Second", CharacterAtlas.Create(CharacterShader.CreateMaterial()));
        _rig.Frames(2);

        Assert.Same(first, AnimationAtlasLoader.Instance);
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene!.Name);
        Assert.IsType<Texture2D>(material.GetTexture(AnimationsAtlas.PositionTextureName));
        Assert.False(second.GameObject.IsAlive);
        Assert.Null(second.atlas!.atlas);
    }

    public void Dispose() => _rig.Dispose();

    private AnimationAtlasLoader Loader(string name, AnimationsAtlas atlas)
    {
        var holder = new GameObject(name, _rig.Scene);
        // The object sleeps until its atlas is assigned, so waking already finds the atlas.
        holder.SetActive(false);
        var loader = holder.AddComponent<AnimationAtlasLoader>();
        loader.atlas = atlas;
        holder.SetActive(true);
        return loader;
    }
}
