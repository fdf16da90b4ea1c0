namespace Tumblers.Platform.Tweens;

/// <summary>
/// A tween that drives one value through a getter and a setter. It reads the start value through the
/// getter when it starts (after its delay) and writes through the setter on every step; the last step
/// writes the end value exactly. Eases with <see cref="Ease.OutQuad"/> unless told otherwise.
/// </summary>
public abstract class Tweener : Tween
{
    private readonly float _duration;

    internal Tweener(TweenRunner runner, float duration)
        : base(runner)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        _duration = duration;
        Ease = Ease.OutQuad;
    }

    protected override float LoopDuration => _duration;

    /// <summary>Writes the value for eased progress <paramref name="progress"/> (0 at the start value, 1 at the end).</summary>
    protected abstract void Apply(float progress);

    internal override void Render(float from, float to, bool backward, bool callbacks, bool includeFrom)
    {
        float linear;
        if (_duration > 0f)
        {
            linear = Math.Clamp(to / _duration, 0f, 1f);
        }
        else
        {
            linear = backward ? 0f : 1f;
        }

        Apply(linear >= 1f ? 1f : linear <= 0f ? 0f : CustomEase?.Invoke(linear) ?? EaseCurves.Evaluate(Ease, linear));
    }
}
