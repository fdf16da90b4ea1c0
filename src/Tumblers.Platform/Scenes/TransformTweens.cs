using System.Numerics;
using Tumblers.Platform.Tweens;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// Tweens of a transform's pose. Each is linked to the transform's object, so it dies with the object
/// instead of moving something already destroyed.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tweener Move(this TweenRunner tweens, Transform transform, Vector3 end, float duration) =>
        tweens.To(() => transform.Position, p => transform.Position = p, end, duration).SetLink(transform.GameObject);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static Tweener MoveLocal(this TweenRunner tweens, Transform transform, Vector3 end, float duration) =>
        tweens.To(() => transform.LocalPosition, p => transform.LocalPosition = p, end, duration).SetLink(transform.GameObject);

    /// <summary>Turns the world rotation towards <paramref name="endEuler"/> (degrees) the way <paramref name="mode"/> says.</summary>
    public static Tweener Rotate(this TweenRunner tweens, Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        tweens.Rotate(() => transform.Rotation, r => transform.Rotation = r, endEuler, duration, mode).SetLink(transform.GameObject);

    /// <summary>Turns the rotation relative to the parent towards <paramref name="endEuler"/> (degrees).</summary>
    public static Tweener RotateLocal(this TweenRunner tweens, Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        tweens.Rotate(() => transform.LocalRotation, r => transform.LocalRotation = r, endEuler, duration, mode).SetLink(transform.GameObject);

    /// <summary>Scales to <paramref name="end"/>.</summary>
    public static Tweener Scale(this TweenRunner tweens, Transform transform, Vector3 end, float duration) =>
        tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, end, duration).SetLink(transform.GameObject);

    /// <summary>A springy bump of the scale by <paramref name="punch"/> that settles back where it started.</summary>
    public static Tweener PunchScale(this TweenRunner tweens, Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        tweens.Punch(() => transform.LocalScale, s => transform.LocalScale = s, punch, duration, vibrato, elasticity).SetLink(transform.GameObject);
}
