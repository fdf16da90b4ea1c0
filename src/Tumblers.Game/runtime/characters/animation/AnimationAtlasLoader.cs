using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;

namespace GameWorld.Characters;

/// <summary>
/// Loads an animation atlas for scenes that run without the skin service's start-up (tools, a level launched
/// alone). The first loader of a game stays across scene loads and loads its atlas; any later one removes itself.
/// </summary>
public sealed class AnimationAtlasLoader : Component
{
    public AnimationsAtlas? atlas;

    /// <summary>The running game's loader, or null before one woke.</summary>
    public static AnimationAtlasLoader? Instance => EngineScope.Current?.Slots.Get<AnimationAtlasLoader>() is { IsAlive: true } loader ? loader : null;

    protected override void Awake()
    {
        if (EngineScope.Current is not { } engine)
        {
            return;
        }

        if (engine.Slots.Get<AnimationAtlasLoader>() is { IsAlive: true } other && other != this)
        {
            GameObject.Destroy();
            return;
        }

        engine.Slots.Set(this);
        engine.Scenes.DontDestroyOnLoad(GameObject);
        atlas?.Load();
    }
}
