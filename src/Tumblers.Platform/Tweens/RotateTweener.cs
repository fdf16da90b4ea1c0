/*
 * Turns a rotation, reached through a getter and setter, towards a target given in Euler degrees.
 * Startup captures the current rotation and works out the end from it; Apply blends between the
 * two, so Startup must run first.
 */
using System.Numerics;
using Tumblers.Platform.Maths;

namespace Tumblers.Platform.Tweens;

/// <summary>A rotation tween that reads its target as Euler angles in degrees, in one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotateTweener : Tweener
{
    private readonly Func<Quaternion> _get;
    private readonly Action<Quaternion> _set;
    private readonly Vector3 _endEuler;
    private readonly RotateMode _mode;
    private Quaternion _start;
    private Quaternion _end;
    private Vector3 _startEuler;

    public RotateTweener(TweenRunner runner, Func<Quaternion> get, Action<Quaternion> set, Vector3 endEuler, float duration, RotateMode mode)
        : base(runner, duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        _get = get;
        _set = set;
        _endEuler = endEuler;
        _mode = mode;
    }

    protected override void Startup()
    {
        _start = Quaternion.Normalize(_get());
        // Only FastBeyond360 blends from these angles; the other modes work from the quaternion.
        _startEuler = Euler.FromQuaternion(_start);
        _end = _mode switch
        {
            RotateMode.Fast => Euler.ToQuaternion(_endEuler),
            RotateMode.FastBeyond360 => Euler.ToQuaternion(_endEuler),
            RotateMode.WorldAxisAdd => Quaternion.Normalize(Euler.ToQuaternion(_endEuler) * _start),
            _ => Quaternion.Normalize(_start * Euler.ToQuaternion(_endEuler)),
        };
    }

    protected override void Apply(float progress)
    {
        // Progress of 1 or more writes the precomputed end, so rounding in the blend cannot leave
        // the final pose slightly off.
        if (progress >= 1f)
        {
            _set(_end);
            return;
        }

        // Scaling the angles rather than the quaternion keeps whole turns: adding 720 on one axis
        // gives 180 degrees at progress 0.25, while a Slerp would see start and end as the same
        // orientation.
        var value = _mode switch
        {
            RotateMode.Fast => Quaternion.Slerp(_start, _end, progress),
            RotateMode.FastBeyond360 => Euler.ToQuaternion(Vector3.Lerp(_startEuler, _endEuler, progress)),
            RotateMode.WorldAxisAdd => Euler.ToQuaternion(_endEuler * progress) * _start,
            _ => _start * Euler.ToQuaternion(_endEuler * progress),
        };
        _set(Quaternion.Normalize(value));
    }
}
