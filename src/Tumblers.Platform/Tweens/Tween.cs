using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Tweens;

/// <summary>
/// Something animated over time by a <see cref="TweenRunner"/>: a value tween (<see cref="Tweener"/>) or a
/// <see cref="Sequence"/> of them. Main thread only. Configure it with the fluent setters in
/// <see cref="TweenSettings"/> in the frame it is created; it starts on the runner's next update.
/// </summary>
/// <remarks>
/// Its timeline is the delay, then <see cref="Loops"/> loops of <see cref="Duration"/> seconds each.
/// Callbacks fire on the main thread from inside <see cref="TweenRunner.Update"/> (or the call that
/// moved the tween): OnStart once when the delay is over, OnUpdate after every step, OnStepComplete at
/// the end of each loop, OnComplete at the end of the last, OnKill when killed. An exception thrown
/// by a callback is logged and does not stop the runner.
/// </remarks>
public abstract class Tween
{
    // Steps of 1/60 s add up to a hair short of a loop's end; within this the end counts as reached.
    private const float EndTolerance = 1e-5f;

    private float _delayElapsed;
    private int _loopIndex;
    private float _loopTime;
    private bool _started;
    private bool _freshLoop = true;
    private bool _paused;
    private bool _killed;
    private bool _complete;

    // Bumped whenever something from outside (a callback, usually) restarts, completes or kills the
    // tween, so a step in progress notices that its local picture of the timeline is stale.
    private int _generation;

    internal Tween(TweenRunner runner) => Runner = runner;

    internal TweenRunner Runner { get; }

    /// <summary>The sequence this tween was added to; null for a tween the runner drives itself.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>The id given with SetId, used by <see cref="TweenRunner.Kill"/>; null when none.</summary>
    public string? Id { get; internal set; }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; −1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>A custom curve from linear progress 0..1 to eased progress; overrides <see cref="Ease"/> when set.</summary>
    public Func<float, float>? CustomEase { get; internal set; }

    /// <summary>Whether the tween is killed and dropped once complete (the default), or kept to be restarted.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Whether the tween runs on the unscaled clock, so it keeps moving while the game is paused or slowed.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>The owner whose death kills this tween, checked at the start of every runner update.</summary>
    public ILifetime? Link { get; internal set; }

    internal Action? StartCallback { get; set; }
    internal Action? UpdateCallback { get; set; }
    internal Action? StepCompleteCallback { get; set; }
    internal Action? CompleteCallback { get; set; }
    internal Action? KillCallback { get; set; }

    /// <summary>False once the tween is killed; a killed tween never moves again.</summary>
    public bool IsActive => !_killed;

    /// <summary>Alive, not paused and not yet complete.</summary>
    public bool IsPlaying => !_killed && !_paused && !_complete;

    /// <summary>Whether the tween has played its last loop (it stays complete until restarted).</summary>
    public bool IsComplete => _complete;

    /// <summary>Seconds played after the delay, counting every loop played so far.</summary>
    public float Elapsed => (_loopIndex * LoopDuration) + _loopTime;

    internal bool HasStarted => _started;

    internal bool HasBegun => _started || _delayElapsed > 0f;

    /// <summary>Seconds of one loop.</summary>
    protected abstract float LoopDuration { get; }

    /// <summary>Loops as played: a tween inside a sequence cannot loop for ever, so it loops once.</summary>
    internal int EffectiveLoops => Loops < 0 && Parent is not null ? 1 : Loops;

    /// <summary>The delay plus every loop, in seconds, as a parent sequence places it.</summary>
    internal float FullDuration => Delay + (LoopDuration * Math.Max(EffectiveLoops, 1));

    /// <summary>Where the tween is on its timeline, delay included.</summary>
    internal float Position => _delayElapsed + (_loopIndex * LoopDuration) + _loopTime;

    internal int GenerationForChecks => _generation;

    private Tween Root
    {
        get
        {
            var tween = this;
            while (tween.Parent is not null)
            {
                tween = tween.Parent;
            }

            return tween;
        }
    }

    /// <summary>
    /// Seconds of one loop, or of every loop when <paramref name="includeLoops"/> (infinity for endless
    /// loops). The delay is not counted.
    /// </summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
        {
            return LoopDuration;
        }

        return EffectiveLoops < 0 ? float.PositiveInfinity : LoopDuration * EffectiveLoops;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause() => _paused = true;

    /// <summary>Lets a paused tween carry on.</summary>
    public void Play() => _paused = false;

    /// <summary>
    /// Puts the tween back to the start of its delay with its start values applied, and plays it. OnStart
    /// does not fire again. Useful for tweens kept with SetAutoKill(false); a killed tween stays killed.
    /// </summary>
    public void Restart()
    {
        if (_killed)
        {
            return;
        }

        _generation++;
        if (_started)
        {
            MoveBackwardTo(0f, callbacks: false);
        }

        _delayElapsed = 0f;
        _loopIndex = 0;
        _loopTime = 0f;
        _complete = false;
        _freshLoop = true;
        _paused = false;
    }

    /// <summary>
    /// Jumps to the end (the end of the current loop when the loops are endless), applying the end values of
    /// every nested tween. The callbacks on the way (the sequence's own, OnStepComplete, OnComplete) fire only
    /// when <paramref name="withCallbacks"/>. Then an auto-killed tween is killed. Does nothing to a nested tween:
    /// complete its sequence instead.
    /// </summary>
    public void Complete(bool withCallbacks = false)
    {
        if (_killed || _complete || Parent is not null)
        {
            return;
        }

        _generation++;
        Advance(float.PositiveInfinity, withCallbacks, stopAtLoopEnd: Loops < 0);
    }

    /// <summary>
    /// Kills the tween: it never moves again and the runner drops it. With <paramref name="complete"/> it
    /// first jumps to its end with callbacks (see <see cref="Complete"/>). OnKill fires once; calling again,
    /// or from inside the tween's own callbacks, is safe.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete)
        {
            Complete(withCallbacks: true);
            if (_killed)
            {
                return;
            }
        }

        _killed = true;
        _generation++;
        OnKilled();
        Fire(KillCallback);
    }

    /// <summary>Called once when the delay is over, before the first value is applied.</summary>
    protected abstract void Startup();

    /// <summary>
    /// Shows the tween at <paramref name="to"/> seconds of its loop timeline, moving there from <paramref name="from"/>.
    /// <paramref name="backward"/> is set when the tween is being rewound or played backwards by a parent.
    /// <paramref name="includeFrom"/> is set when the move begins a loop, so something exactly at
    /// <paramref name="from"/> counts as crossed.
    /// </summary>
    internal abstract void Render(float from, float to, bool backward, bool callbacks, bool includeFrom);

    /// <summary>Kills what the tween drives (a sequence's nested tweens).</summary>
    internal virtual void OnKilled()
    {
    }

    internal bool IsKilled => _killed;

    internal bool IsPaused => _paused;

    /// <summary>Runs the action as one of this tween's callbacks; returns whether the tween's step must stop.</summary>
    internal bool FireAndCheck(Action? action, Tween root, int generation)
    {
        Fire(action);
        return _killed || root._generation != generation;
    }

    /// <summary>Moves the tween forward by <paramref name="seconds"/> along its own timeline.</summary>
    internal void Advance(float seconds, bool callbacks, bool stopAtLoopEnd = false)
    {
        if (_killed || _complete)
        {
            return;
        }

        var root = Root;
        var generation = root._generation;
        seconds = MathF.Max(seconds, 0f);
        if (_delayElapsed < Delay)
        {
            var wait = Delay - _delayElapsed;
            if (seconds < wait - EndTolerance)
            {
                _delayElapsed += seconds;
                return;
            }

            _delayElapsed = Delay;
            seconds = MathF.Max(seconds - wait, 0f);
        }

        if (!_started)
        {
            _started = true;
            _freshLoop = true;
            Startup();
            if (callbacks && FireAndCheck(StartCallback, root, generation))
            {
                return;
            }
        }

        var length = LoopDuration;
        while (true)
        {
            var left = length - _loopTime;
            if (!stopAtLoopEnd && seconds < left - EndTolerance)
            {
                var from = _loopTime;
                _loopTime += seconds;
                MoveWithinLoop(from, _loopTime, backward: false, callbacks);
                if (IsStale(root, generation))
                {
                    return;
                }

                if (callbacks)
                {
                    Fire(UpdateCallback);
                }

                return;
            }

            seconds = MathF.Max(seconds - left, 0f);
            var start = _loopTime;
            _loopTime = length;
            MoveWithinLoop(start, length, backward: false, callbacks);
            if (IsStale(root, generation))
            {
                return;
            }

            var loops = EffectiveLoops;
            if (stopAtLoopEnd || (loops >= 0 && _loopIndex + 1 >= loops))
            {
                _complete = true;
                if (callbacks && (FireAndCheck(UpdateCallback, root, generation)
                    || FireAndCheck(StepCompleteCallback, root, generation)
                    || FireAndCheck(CompleteCallback, root, generation)))
                {
                    return;
                }

                if (AutoKill && Parent is null)
                {
                    Kill();
                }

                return;
            }

            if (callbacks && FireAndCheck(StepCompleteCallback, root, generation))
            {
                return;
            }

            _loopIndex++;
            _loopTime = 0f;
            if (LoopType == LoopType.Restart)
            {
                Render(length, 0f, backward: true, callbacks: false, includeFrom: false);
                _freshLoop = true;
            }

            // An endless loop of no length would spin for ever; one loop per step is plenty.
            if (length <= 0f)
            {
                if (callbacks)
                {
                    Fire(UpdateCallback);
                }

                return;
            }
        }
    }

    /// <summary>
    /// Moves a nested tween to <paramref name="target"/> seconds of its timeline (delay included), forward or
    /// back, as its sequence plays. A tween is started only by a forward move (<paramref name="mayStart"/>).
    /// </summary>
    internal void MoveTo(float target, bool callbacks, bool mayStart)
    {
        if (_killed)
        {
            return;
        }

        target = MathF.Max(target, 0f);
        var full = FullDuration;
        if (target >= full - EndTolerance)
        {
            target = full;
        }

        var position = Position;
        if (target > position || (mayStart && !_started && target >= Delay))
        {
            Advance(target - position, callbacks);
        }
        else if (target < position)
        {
            MoveBackwardTo(target, callbacks);
        }
    }

    private void MoveBackwardTo(float target, bool callbacks)
    {
        _complete = false;
        var length = LoopDuration;
        var targetLoop = 0;
        var targetTime = 0f;
        if (target > Delay && length > 0f)
        {
            var played = target - Delay;
            targetLoop = (int)MathF.Floor(played / length);
            targetTime = played - (targetLoop * length);
            var loops = Math.Max(EffectiveLoops, 1);
            if (targetLoop >= loops)
            {
                targetLoop = loops - 1;
                targetTime = length;
            }
        }

        if (_started)
        {
            while (_loopIndex > targetLoop)
            {
                MoveWithinLoop(_loopTime, 0f, backward: true, callbacks);
                _loopIndex--;
                if (LoopType == LoopType.Restart)
                {
                    // The loop before this one ended at the end of the timeline, not at its start.
                    Render(0f, length, backward: false, callbacks: false, includeFrom: false);
                }

                _loopTime = length;
            }

            MoveWithinLoop(_loopTime, targetTime, backward: true, callbacks);
            _loopTime = targetTime;
        }

        _delayElapsed = MathF.Min(target, Delay);

        // A silent rewind to the very start makes the next forward pass a fresh one; playing backwards
        // over the start (a yoyo) has already crossed it.
        if (target <= 0f && !callbacks)
        {
            _freshLoop = true;
        }
    }

    private void MoveWithinLoop(float from, float to, bool backward, bool callbacks)
    {
        var includeFrom = _freshLoop && !backward;
        if (!backward)
        {
            _freshLoop = false;
        }

        if (LoopType == LoopType.Yoyo && (_loopIndex & 1) == 1)
        {
            var length = LoopDuration;
            Render(length - from, length - to, !backward, callbacks, includeFrom: false);
        }
        else
        {
            Render(from, to, backward, callbacks, includeFrom);
        }
    }

    private bool IsStale(Tween root, int generation) => _killed || root._generation != generation;

    private void Fire(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"A callback of tween '{Id ?? GetType().Name}' failed: {ex.Message}");
        }
    }
}
