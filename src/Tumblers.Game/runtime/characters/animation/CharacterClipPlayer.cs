using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace GameWorld.Characters;

/// <summary>
/// Plays clips by name on the processor, for the few display figures (the menu character) that are not drawn
/// from the baked atlas. A <see cref="CharacterAnimator"/> in clip-player mode cross-fades it on each change.
/// </summary>
public abstract class CharacterClipPlayer : Component
{
    /// <summary>Blends to <paramref name="clip"/> at <paramref name="weight"/> over <paramref name="seconds"/>; an unknown name is ignored.</summary>
    public abstract void CrossFade(string clip, float weight, float seconds);

    /// <summary>The clip blended to last, or null before the first.</summary>
    public abstract string? Playing { get; }

    /// <summary>Poses <paramref name="figure"/> (the figure with more parts built in) from now on; a player that poses no mesh of its own ignores it.</summary>
    public virtual void Wear(Mesh figure)
    {
    }
}
