using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens added to it leave the runner's own list
/// and are driven by the sequence (their delays count inside it); build it in the frame it is created,
/// before it plays. However large a step, every callback crossed fires in timeline order and every loop
/// crossed is played. An empty sequence completes on its first update. Eases linearly unless told otherwise.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Placement> _children = [];
    private readonly List<TimedCallback> _callbacks = [];
    private float _duration;
    private float _lastAddedAt;
    private bool _prepared;

    // Every moment something can happen on the timeline (a callback, a nested tween starting, looping or
    // ending), sorted; a step stops at each one it crosses so events fire in order.
    private float[] _stops = [];

    internal Sequence(TweenRunner runner)
        : base(runner)
    {
        Ease = Ease.Linear;
    }

    protected override float LoopDuration => _duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> starting together with the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAddedAt, tween);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything already there later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckCanAdd(tween);
        Shift(tween.FullDuration);
        return Insert(0f, tween);
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="atTime"/> seconds into the timeline.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckCanAdd(tween);
        ArgumentOutOfRangeException.ThrowIfNegative(atTime);
        if (tween.Loops < 0)
        {
            Log.Warning($"Tween '{tween.Id ?? tween.GetType().Name}' loops for ever; inside a sequence it plays one loop.");
        }

        tween.Parent = this;
        _children.Add(new Placement(atTime, tween));
        _lastAddedAt = atTime;
        _duration = MathF.Max(_duration, atTime + tween.FullDuration);
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckCanChange();
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        _lastAddedAt = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckCanChange();
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Shift(seconds);
        _lastAddedAt = 0f;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> together with the start of the last thing added.</summary>
    public Sequence JoinCallback(Action callback) => InsertCallback(_lastAddedAt, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline crosses <paramref name="atTime"/> seconds, in either direction.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckCanChange();
        ArgumentNullException.ThrowIfNull(callback);
        ArgumentOutOfRangeException.ThrowIfNegative(atTime);
        _callbacks.Add(new TimedCallback(atTime, callback));
        _lastAddedAt = atTime;
        _duration = MathF.Max(_duration, atTime);
        return this;
    }

    protected override void Startup() => Prepare();

    internal override void OnKilled()
    {
        foreach (var child in _children)
        {
            child.Tween.Kill();
        }
    }

    internal override void Render(float from, float to, bool backward, bool callbacks, bool includeFrom)
    {
        Prepare();
        if (_duration > 0f && (CustomEase is not null || Ease != Ease.Linear))
        {
            from = _duration * Shape(from / _duration);
            to = _duration * Shape(to / _duration);
        }

        if (to > from || (to == from && includeFrom))
        {
            PlayForward(from, to, callbacks, includeFrom);
        }
        else if (to < from)
        {
            PlayBackward(from, to, callbacks);
        }
    }

    /// <summary>Adds this sequence's stops, seen from a parent that placed it at <paramref name="offset"/>.</summary>
    internal void CollectStops(List<float> into, float offset)
    {
        Prepare();
        var loops = Math.Max(EffectiveLoops, 1);
        var start = offset + Delay;
        var shaped = CustomEase is not null || Ease != Ease.Linear;
        for (var loop = 0; loop < loops; loop++)
        {
            var loopStart = start + (loop * _duration);
            into.Add(offset);
            into.Add(loopStart);
            if (shaped)
            {
                continue;
            }

            var mirrored = LoopType == LoopType.Yoyo && (loop & 1) == 1;
            foreach (var stop in _stops)
            {
                into.Add(loopStart + (mirrored ? _duration - stop : stop));
            }
        }

        into.Add(start + (loops * _duration));
    }

    private void PlayForward(float from, float to, bool callbacks, bool includeFrom)
    {
        var root = RootForChecks(out var generation);
        foreach (var stop in _stops)
        {
            if (stop < from || (stop == from && !includeFrom))
            {
                continue;
            }

            if (stop > to)
            {
                break;
            }

            MoveChildren(stop, callbacks, forward: true);
            if (IsKilled)
            {
                return;
            }

            if (callbacks)
            {
                for (var i = 0; i < _callbacks.Count; i++)
                {
                    if (_callbacks[i].Time == stop && FireAndCheck(_callbacks[i].Action, root, generation))
                    {
                        return;
                    }
                }
            }
        }

        MoveChildren(to, callbacks, forward: true);
    }

    private void PlayBackward(float from, float to, bool callbacks)
    {
        var root = RootForChecks(out var generation);
        for (var s = _stops.Length - 1; s >= 0; s--)
        {
            var stop = _stops[s];
            if (stop >= from)
            {
                continue;
            }

            if (stop < to)
            {
                break;
            }

            MoveChildren(stop, callbacks, forward: false);
            if (IsKilled)
            {
                return;
            }

            if (callbacks)
            {
                for (var i = _callbacks.Count - 1; i >= 0; i--)
                {
                    if (_callbacks[i].Time == stop && FireAndCheck(_callbacks[i].Action, root, generation))
                    {
                        return;
                    }
                }
            }
        }

        MoveChildren(to, callbacks, forward: false);
    }

    private void MoveChildren(float time, bool callbacks, bool forward)
    {
        // Forward, earlier tweens move first so a later one on the same value starts from where they ended;
        // backward, the later ones unwind first for the same reason.
        var count = _children.Count;
        for (var n = 0; n < count; n++)
        {
            var child = _children[forward ? n : count - 1 - n];
            if (forward)
            {
                if (time >= child.Start)
                {
                    child.Tween.MoveTo(time - child.Start, callbacks, mayStart: true);
                }
            }
            else if (child.Tween.HasBegun)
            {
                child.Tween.MoveTo(time - child.Start, callbacks, mayStart: false);
            }

            if (IsKilled)
            {
                return;
            }
        }
    }

    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }

        _prepared = true;

        // A stable sort: tweens placed at the same moment keep the order they were added in.
        var ordered = new List<Placement>(_children.Count);
        for (var i = 0; i < _children.Count; i++)
        {
            var at = 0;
            while (at < ordered.Count && ordered[at].Start <= _children[i].Start)
            {
                at++;
            }

            ordered.Insert(at, _children[i]);
        }

        _children.Clear();
        _children.AddRange(ordered);

        var stops = new List<float> { 0f, _duration };
        foreach (var callback in _callbacks)
        {
            stops.Add(callback.Time);
        }

        foreach (var child in _children)
        {
            AddStopsOf(child, stops);
        }

        stops.Sort();
        var unique = new List<float>(stops.Count);
        foreach (var stop in stops)
        {
            if (stop <= _duration && (unique.Count == 0 || unique[^1] != stop))
            {
                unique.Add(stop);
            }
        }

        _stops = [.. unique];
    }

    private static void AddStopsOf(Placement child, List<float> stops)
    {
        var tween = child.Tween;
        if (tween is Sequence nested)
        {
            nested.CollectStops(stops, child.Start);
            return;
        }

        var start = child.Start + tween.Delay;
        stops.Add(child.Start);
        stops.Add(start);
        var loops = Math.Max(tween.EffectiveLoops, 1);
        var length = tween.Duration(includeLoops: false);
        for (var loop = 1; loop <= loops; loop++)
        {
            stops.Add(start + (loop * length));
        }
    }

    private float Shape(float linear) =>
        linear <= 0f ? 0f : linear >= 1f ? 1f : CustomEase?.Invoke(linear) ?? EaseCurves.Evaluate(Ease, linear);

    private Tween RootForChecks(out int generation)
    {
        Tween root = this;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        generation = root.GenerationForChecks;
        return root;
    }

    private void Shift(float seconds)
    {
        CheckCanChange();
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i] = _children[i] with { Start = _children[i].Start + seconds };
        }

        for (var i = 0; i < _callbacks.Count; i++)
        {
            _callbacks[i] = _callbacks[i] with { Time = _callbacks[i].Time + seconds };
        }

        _duration += seconds;
    }

    private void CheckCanChange()
    {
        if (HasBegun || _prepared)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        }

        if (IsKilled)
        {
            throw new InvalidOperationException("A killed sequence cannot change.");
        }
    }

    private void CheckCanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckCanChange();
        if (tween.Parent is not null)
        {
            throw new InvalidOperationException("The tween is already in a sequence.");
        }

        if (tween.HasBegun || tween.IsKilled)
        {
            throw new InvalidOperationException("Only a tween that has not started yet can join a sequence.");
        }

        for (Tween? up = this; up is not null; up = up.Parent)
        {
            if (ReferenceEquals(up, tween))
            {
                throw new InvalidOperationException("A sequence cannot contain itself.");
            }
        }

        if (!ReferenceEquals(tween.Runner, Runner))
        {
            throw new InvalidOperationException("The tween belongs to another runner.");
        }
    }

    private readonly record struct Placement(float Start, Tween Tween);

    private readonly record struct TimedCallback(float Time, Action Action);
}
