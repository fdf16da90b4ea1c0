using System.Numerics;

namespace Tumblers.Platform.Tweens;

/// <summary>
/// Creates and drives the game's tweens: one per engine, main thread only. A tween created during a frame
/// is first advanced by the next <see cref="Update"/>. Killing (by id, all, or a tween's own Kill) only marks
/// a tween; the runner drops it at the end of its update, so killing from callbacks or from a loop over
/// <see cref="GetPlayingTweens"/> is safe. Tweens inside a sequence are driven by it, not listed here.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = Vector3.Lerp;
    private static readonly Func<Vector4, Vector4, float, Vector4> LerpVector4 = Vector4.Lerp;
    private static readonly Func<Quaternion, Quaternion, float, Quaternion> SlerpQuaternion = Quaternion.Slerp;
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;

    private readonly List<Tween> _running = [];
    private readonly List<Tween> _created = [];

    /// <summary>Top-level tweens and sequences not yet killed, complete ones kept by SetAutoKill(false) included.</summary>
    public int Count
    {
        get
        {
            return CountAlive(_running) + CountAlive(_created);

            static int CountAlive(List<Tween> tweens)
            {
                var count = 0;
                foreach (var tween in tweens)
                {
                    if (tween.IsActive && tween.Parent is null)
                    {
                        count++;
                    }
                }

                return count;
            }
        }
    }

    /// <summary>
    /// Advances every playing tween once: by <paramref name="scaledDeltaTime"/> seconds, or by
    /// <paramref name="unscaledDeltaTime"/> for those set to ignore the time scale. Kills first the tweens
    /// whose linked owner has died. Allocates nothing in the steady state.
    /// </summary>
    public void Update(float scaledDeltaTime, float unscaledDeltaTime)
    {
        foreach (var tween in _created)
        {
            _running.Add(tween);
        }

        _created.Clear();

        // Tweens created by callbacks during this loop land in _created and wait for the next update.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _running[i];
            if (!tween.IsActive || tween.Parent is not null)
            {
                continue;
            }

            if (tween.Link is { IsAlive: false })
            {
                tween.Kill();
                continue;
            }

            if (tween.IsPlaying)
            {
                tween.Advance(tween.IgnoreTimeScale ? unscaledDeltaTime : scaledDeltaTime, callbacks: true);
            }
        }

        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var tween = _running[i];
            if (tween.IsActive && tween.Parent is null)
            {
                _running[kept++] = tween;
            }
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    /// <summary>Tweens a float from its value at start to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public Tweener To(Func<float> get, Action<float> set, float end, float duration) =>
        Add(new ValueTweener<float>(this, get, set, end, duration, LerpFloat));

    /// <summary>Tweens a Vector2 from its value at start to <paramref name="end"/>.</summary>
    public Tweener To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        Add(new ValueTweener<Vector2>(this, get, set, end, duration, LerpVector2));

    /// <summary>Tweens a Vector3 from its value at start to <paramref name="end"/>.</summary>
    public Tweener To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Add(new ValueTweener<Vector3>(this, get, set, end, duration, LerpVector3));

    /// <summary>Tweens a Vector4 from its value at start to <paramref name="end"/>.</summary>
    public Tweener To(Func<Vector4> get, Action<Vector4> set, Vector4 end, float duration) =>
        Add(new ValueTweener<Vector4>(this, get, set, end, duration, LerpVector4));

    /// <summary>Turns a rotation from its value at start to <paramref name="end"/> the shortest way (slerp).</summary>
    public Tweener To(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Add(new ValueTweener<Quaternion>(this, get, set, end, duration, SlerpQuaternion));

    /// <summary>Blends a colour from its value at start to <paramref name="end"/>; channels stay within 0..1 whatever the ease.</summary>
    public Tweener To(Func<Color> get, Action<Color> set, Color end, float duration) =>
        Add(new ValueTweener<Color>(this, get, set, end, duration, LerpColor));

    /// <summary>
    /// Turns a rotation towards Euler angles <paramref name="endEuler"/> in degrees (see <see cref="Maths.Euler"/>),
    /// read as <paramref name="mode"/> says.
    /// </summary>
    public Tweener Rotate(Func<Quaternion> get, Action<Quaternion> set, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Add(new RotateTweener(this, get, set, endEuler, duration, mode));

    /// <summary>
    /// Shakes a vector out towards start + <paramref name="punch"/> and back in <paramref name="vibrato"/> decaying
    /// swings, ending exactly on the start value. <paramref name="elasticity"/> (0..1) is how far the swings go back
    /// past the start: 0 never, 1 as far as forward.
    /// </summary>
    public Tweener Punch(Func<Vector3> get, Action<Vector3> set, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTweener(this, get, set, punch, duration, vibrato, elasticity));

    /// <summary>A new empty sequence; fill it in this frame.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>
    /// Kills the top-level tweens with id <paramref name="id"/> (completing them first, with callbacks, when
    /// <paramref name="complete"/>); returns how many.
    /// </summary>
    public int Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        return KillWhere(_running, id, complete) + KillWhere(_created, id, complete);
    }

    /// <summary>Kills every top-level tween; returns how many.</summary>
    public int KillAll(bool complete = false) =>
        KillWhere(_running, null, complete) + KillWhere(_created, null, complete);

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the top-level tweens that are alive, not paused and
    /// not complete. Allocates nothing once the list has room.
    /// </summary>
    public void GetPlayingTweens(List<Tween> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        AddPlaying(_running, into);
        AddPlaying(_created, into);
    }

    /// <summary>Whether a top-level tween with id <paramref name="id"/> is alive and not complete.</summary>
    public bool IsTweening(string id)
    {
        return Any(_running, id) || Any(_created, id);

        static bool Any(List<Tween> tweens, string id)
        {
            foreach (var tween in tweens)
            {
                if (tween.IsActive && !tween.IsComplete && tween.Parent is null && tween.Id == id)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private T Add<T>(T tween)
        where T : Tween
    {
        _created.Add(tween);
        return tween;
    }

    private static void AddPlaying(List<Tween> tweens, List<Tween> into)
    {
        foreach (var tween in tweens)
        {
            if (tween.IsPlaying && tween.Parent is null)
            {
                into.Add(tween);
            }
        }
    }

    private static int KillWhere(List<Tween> tweens, string? id, bool complete)
    {
        // Completing with callbacks may create tweens; those were not asked about, so the count is taken first.
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            if (tween.IsActive && tween.Parent is null && (id is null || tween.Id == id))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }
}
