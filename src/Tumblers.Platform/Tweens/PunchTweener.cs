using System.Numerics;

namespace Tumblers.Platform.Tweens;

/// <summary>
/// A decaying oscillation around the start value: out towards start + punch, back past the start (as far
/// as the elasticity allows), and so on, shrinking to nothing so it ends exactly on the start value.
/// </summary>
internal sealed class PunchTweener : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _start;

    public PunchTweener(TweenRunner runner, Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _punch = punch;
        _vibrato = Math.Max(vibrato, 1);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override void Startup() => _start = _get();

    protected override void Apply(float progress)
    {
        if (progress >= 1f || progress <= 0f)
        {
            _set(_start);
            return;
        }

        // Vibrato swings in all, alternating sides; those back past the start are scaled by the elasticity.
        var swing = MathF.Sin(progress * _vibrato * MathF.PI);
        if (swing < 0f)
        {
            swing *= _elasticity;
        }

        _set(_start + (_punch * (swing * (1f - progress))));
    }
}
