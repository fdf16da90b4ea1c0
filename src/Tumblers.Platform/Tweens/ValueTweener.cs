namespace Tumblers.Platform.Tweens;

/// <summary>A tweener from the value it finds at start to a fixed end, blended by a shared interpolation.</summary>
internal sealed class ValueTweener<T> : Tweener
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _end;
    private readonly Func<T, T, float, T> _interpolate;
    private T _start = default!;

    public ValueTweener(TweenRunner runner, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> interpolate)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _end = end;
        _interpolate = interpolate;
    }

    protected override void Startup() => _start = _get();

    protected override void Apply(float progress) =>
        _set(progress >= 1f ? _end : progress == 0f ? _start : _interpolate(_start, _end, progress));
}
