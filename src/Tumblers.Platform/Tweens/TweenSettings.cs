using Tumblers.Platform.Core;

namespace Tumblers.Platform.Tweens;

/// <summary>
/// Fluent setters for any tween; each returns the tween itself with its own type, so calls chain.
/// Set them in the frame the tween is created (a tween in a sequence takes its place from its delay and
/// loops as they are when it is added). Setting a callback again replaces the previous one.
/// </summary>
public static class TweenSettings
{
    /// <summary>Shapes progress with one of the built-in curves.</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Shapes progress with a curve from linear progress 0..1 to eased progress (0 and 1 stay exact).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (−1 for ever) of the given type.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(loops, -1);
        tween.Loops = loops == 0 ? 1 : loops;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start value is read after the wait.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Gives the tween an id for <see cref="TweenRunner.Kill"/> and <see cref="TweenRunner.IsTweening"/>.</summary>
    public static T SetId<T>(this T tween, string? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>
    /// True (the default): killed and dropped once complete. False: kept, complete, ready to
    /// <see cref="Tween.Restart"/>, until killed.
    /// </summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on the unscaled clock.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale)
        where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>Kills the tween at the first runner update that finds <paramref name="owner"/> dead.</summary>
    public static T SetLink<T>(this T tween, ILifetime owner)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(owner);
        tween.Link = owner;
        return tween;
    }

    /// <summary>Fires once, when the delay is over and before the first value is applied.</summary>
    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Fires after every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Fires at the end of every loop, the last one included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Fires when the last loop ends, before an auto-kill.</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Fires once when the tween is killed, by any means (auto-kill, id, owner, sequence).</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }
}
