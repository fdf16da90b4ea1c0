using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;

namespace Tumblers.Platform.Tasks;

/// <summary>
/// A routine run a step at a time by a <see cref="FrameTaskRunner"/>, on the main thread. It ends once:
/// by running to its end (<see cref="IsCompleted"/>), by being stopped (<see cref="IsStopped"/>, also when
/// its owner dies) or by throwing (<see cref="IsFaulted"/>). Another task can yield it to wait for its end.
/// </summary>
public sealed class FrameTask : IAsyncOperation
{
    // Game time is summed from float frame times, so a wait of 0.1 s after ten 0.01 s frames may come out
    // a hair short; a microsecond of slack keeps that from costing a whole frame.
    private const double TimeSlack = 1e-6;

    private readonly FrameTaskRunner _runner;
    private IEnumerator _routine;
    private Stack<IEnumerator>? _callers;
    private State _state;
    private bool _stepping;
    private Action<FrameTask>? _ended;

    private WaitKind _wait;
    private long _waitFrame;
    private float _waitSeconds;
    private double _resumeAt;
    private Func<bool>? _condition;
    private IAsyncOperation? _operation;

    internal FrameTask(FrameTaskRunner runner, IEnumerator routine, ILifetime? owner, string? tag)
    {
        _runner = runner;
        _routine = routine;
        Owner = owner;
        Tag = tag;
    }

    private enum State
    {
        Running,
        Completed,
        Stopped,
        Faulted,
    }

    /// <summary>
    /// Raised once when the task ends, however it ends, on the main thread. A handler added after the end
    /// is called at once.
    /// </summary>
    public event Action<FrameTask>? Ended
    {
        add
        {
            if (_state == State.Running)
            {
                _ended += value;
            }
            else if (value is not null)
            {
                RaiseEnded(value);
            }
        }

        remove => _ended -= value;
    }

    /// <summary>The tag given at start, for <see cref="FrameTaskRunner.StopByTag"/>.</summary>
    public string? Tag { get; private set; }

    /// <summary>The lifetime the task dies with, if any.</summary>
    public ILifetime? Owner { get; private set; }

    /// <summary>True until the task ends.</summary>
    public bool IsRunning => _state == State.Running;

    /// <summary>True once the routine has run to its end.</summary>
    public bool IsCompleted => _state == State.Completed;

    /// <summary>True once the task was stopped, by <see cref="Stop"/>, by its runner or by its owner dying.</summary>
    public bool IsStopped => _state == State.Stopped;

    /// <summary>True once the routine threw; the exception is in <see cref="Fault"/>.</summary>
    public bool IsFaulted => _state == State.Faulted;

    /// <summary>What the routine threw, if it did.</summary>
    public Exception? Fault { get; private set; }

    /// <summary>True once the task has ended, however it ended.</summary>
    public bool IsDone => _state != State.Running;

    /// <summary>0 while running, 1 once ended.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>
    /// Stops the task: it takes no more steps, its routine is disposed (running its <c>finally</c> blocks)
    /// and <see cref="Ended"/> is raised. Safe from inside any task's step, this one's included; does
    /// nothing once the task has ended.
    /// </summary>
    public void Stop()
    {
        if (_state == State.Running)
        {
            End(State.Stopped, null);
        }
    }

    internal bool WaitsForEndOfFrame => _wait == WaitKind.EndOfFrame;

    /// <summary>Whether the runner's list holds this task (an ended one stays there until the pass is over).</summary>
    internal bool Listed { get; set; }

    internal bool BelongsTo(FrameTaskRunner runner) => ReferenceEquals(_runner, runner);

    /// <summary>Makes an ended task a new one for <paramref name="routine"/>, not yet stepped.</summary>
    internal void Rearm(IEnumerator routine, ILifetime? owner, string? tag)
    {
        _routine = routine;
        _callers?.Clear();
        Owner = owner;
        Tag = tag;
        Fault = null;
        _state = State.Running;
        _wait = WaitKind.NextFrame;
        _waitFrame = 0;
        _waitSeconds = 0f;
        _resumeAt = 0d;
        _condition = null;
        _operation = null;
    }

    internal bool IsOwnerDead => Owner is { IsAlive: false };

    /// <summary>Whether the frame's task update should step this task now. A throwing condition faults the task.</summary>
    internal bool IsDueAt(GameClock clock)
    {
        if (_waitFrame >= clock.FrameCount)
        {
            return false;
        }

        try
        {
            switch (_wait)
            {
                case WaitKind.NextFrame:
                    return true;
                case WaitKind.ScaledSeconds:
                    return HasReached(clock.Time);
                case WaitKind.RealSeconds:
                    return HasReached(clock.UnscaledTime);
                case WaitKind.Until:
                    return _condition!();
                case WaitKind.While:
                    return !_condition!();
                case WaitKind.Operation:
                    return _operation!.IsDone;
                default:
                    return false;
            }
        }
        catch (Exception ex)
        {
            Fail(ex);
            return false;
        }
    }

    /// <summary>Runs the routine up to its next wait, stepping into nested routines in place.</summary>
    internal void Step()
    {
        _stepping = true;
        try
        {
            while (_state == State.Running)
            {
                var moved = _routine.MoveNext();
                if (_state != State.Running)
                {
                    break;
                }

                if (!moved)
                {
                    if (_callers is { Count: > 0 })
                    {
                        DisposeQuietly(_routine);
                        _routine = _callers.Pop();
                        continue;
                    }

                    End(State.Completed, null);
                    break;
                }

                var yielded = _routine.Current;
                if (yielded is IEnumerator nested)
                {
                    (_callers ??= new Stack<IEnumerator>()).Push(_routine);
                    _routine = nested;
                    continue;
                }

                WaitFor(yielded);
                break;
            }
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
        finally
        {
            _stepping = false;
            if (_state != State.Running)
            {
                DisposeRoutines();
            }
        }
    }

    private void WaitFor(object? yielded)
    {
        _waitFrame = _runner.CurrentFrame;
        _condition = null;
        _operation = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                break;
            case WaitInstruction instruction:
                _wait = instruction.Kind;
                _waitSeconds = instruction.Seconds;
                _condition = instruction.Condition;
                _resumeAt = double.NaN;
                break;
            case IAsyncOperation operation:
                _wait = WaitKind.Operation;
                _operation = operation;
                break;
            default:
                _runner.WarnUnsupported(yielded.GetType());
                _wait = WaitKind.NextFrame;
                break;
        }

        if (_wait is WaitKind.ScaledSeconds or WaitKind.RealSeconds && _runner.Clock is { } clock)
        {
            _resumeAt = StartOfWait(clock) + _waitSeconds;
        }
    }

    private bool HasReached(double now)
    {
        // A task started before its runner saw a clock counts its wait from the first task update.
        if (double.IsNaN(_resumeAt))
        {
            _resumeAt = now + _waitSeconds;
        }

        return now + TimeSlack >= _resumeAt;
    }

    private double StartOfWait(GameClock clock) => _wait == WaitKind.ScaledSeconds ? clock.Time : clock.UnscaledTime;

    private void Fail(Exception ex)
    {
        Log.Exception(ex, $"{Describe()} threw: {ex.Message}");
        if (_state == State.Running)
        {
            End(State.Faulted, ex);
        }
    }

    private void End(State state, Exception? fault)
    {
        _state = state;
        Fault = fault;
        _condition = null;
        _operation = null;
        _runner.OnTaskEnded();

        // A routine cannot be disposed while it is running; the step disposes it once MoveNext returns.
        if (!_stepping)
        {
            DisposeRoutines();
        }

        var handlers = _ended;
        _ended = null;
        if (handlers is not null)
        {
            RaiseEnded(handlers);
        }
    }

    private void RaiseEnded(Action<FrameTask> handlers)
    {
        try
        {
            handlers(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{Describe()} has an Ended handler that threw: {ex.Message}");
        }
    }

    private void DisposeRoutines()
    {
        DisposeQuietly(_routine);
        while (_callers is { Count: > 0 })
        {
            DisposeQuietly(_callers.Pop());
        }
    }

    private void DisposeQuietly(IEnumerator routine)
    {
        try
        {
            (routine as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{Describe()} threw while being disposed: {ex.Message}");
        }
    }

    private string Describe() => Tag is null ? "A frame task" : $"Frame task '{Tag}'";
}
