using GameWorld.Characters;

namespace Tumblers.Character;

/// <summary>Display characters play clips by name, the way a trigger starts a clip: the clip of that name plays over the others.</summary>
public static class AnimatorTriggers
{
    /// <summary>Plays <paramref name="name"/> for <paramref name="setter"/> on <paramref name="animator"/> in place of <paramref name="previous"/>.</summary>
    public static void Fire(CharacterAnimator animator, object setter, string name, string? previous)
    {
        ArgumentNullException.ThrowIfNull(animator);
        if (previous is not null && ClipOf(animator, previous) is { } old)
        {
            animator.RemoveAnimation(setter, old);
        }

        if (ClipOf(animator, name) is { } clip)
        {
            animator.SetAnimation(setter, clip, priority: 1f);
        }
    }

    private static CharacterAnimationType? ClipOf(CharacterAnimator animator, string name)
    {
        foreach (var animation in animator.animations)
        {
            if (animation.type.Name == name)
            {
                return animation.type;
            }
        }

        return null;
    }
}
