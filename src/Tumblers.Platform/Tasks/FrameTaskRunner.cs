using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;

namespace Tumblers.Platform.Tasks;

/// <summary>
/// Runs frame tasks: routines that yield to wait (see <see cref="Wait"/>) and are resumed by
/// <see cref="Update"/> once per frame after the game's updates, or by <see cref="RunEndOfFrame"/> after
/// drawing. Main thread only. Starting and stopping tasks from inside a task's step is safe. Stepping
/// allocates nothing itself; what a routine yields may.
/// </summary>
public sealed class FrameTaskRunner
{
    private readonly List<FrameTask> _tasks = [];
    private readonly HashSet<Type> _warnedTypes = [];
    private int _running;
    private int _passDepth;

    /// <summary>
    /// A runner that times its tasks' waits by <paramref name="clock"/>. Without one it learns the clock
    /// from the first <see cref="Update"/>, and waits begun before then count from that update.
    /// </summary>
    public FrameTaskRunner(GameClock? clock = null) => Clock = clock;

    /// <summary>Tasks still running.</summary>
    public int Count => _running;

    internal GameClock? Clock { get; private set; }

    /// <summary>The frame a wait begun now belongs to; before any clock, earlier than every frame.</summary>
    internal long CurrentFrame => Clock?.FrameCount ?? long.MinValue;

    /// <summary>
    /// Starts <paramref name="routine"/>: its first step runs now, up to its first yield, and later steps
    /// run on later frames. The task stops once <paramref name="owner"/> is no longer alive (at once if it
    /// is already dead). <paramref name="tag"/> names a group for <see cref="StopByTag"/>.
    /// </summary>
    public FrameTask Start(IEnumerator routine, ILifetime? owner = null, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new FrameTask(this, routine, owner, tag);
        _tasks.Add(task);
        task.Listed = true;
        return Begin(task);
    }

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="Start"/> does, reusing <paramref name="ended"/> when it
    /// is a task of this runner that has ended, so that work begun again and again (a character's dive) makes
    /// no new task each time. Whoever still holds <paramref name="ended"/> sees it running again, so pass
    /// only a task no one else keeps. A task still running, or null, gets a new task beside it.
    /// </summary>
    public FrameTask Restart(FrameTask? ended, IEnumerator routine, ILifetime? owner = null, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (ended is null || !ended.IsDone || !ended.BelongsTo(this))
        {
            return Start(routine, owner, tag);
        }

        ended.Rearm(routine, owner, tag);

        // An ended task keeps its slot until the pass it ended in is over; then it is let go.
        if (!ended.Listed)
        {
            _tasks.Add(ended);
            ended.Listed = true;
        }

        return Begin(ended);
    }

    /// <summary>
    /// A task of this runner that has ended without running anything, for <see cref="Restart"/> to reuse:
    /// work whose first start must not allocate (a character's first dive) makes its task beforehand.
    /// </summary>
    public FrameTask Reserve()
    {
        var task = new FrameTask(this, NoRoutine.Instance, null, null);
        _running++;
        task.Stop();
        return task;
    }

    private FrameTask Begin(FrameTask task)
    {
        _running++;
        if (task.IsOwnerDead)
        {
            task.Stop();
        }
        else
        {
            task.Step();
        }

        return task;
    }

    /// <summary>
    /// The frame's task update: stops the tasks whose owner died and steps every task whose wait is over,
    /// in start order. A task that begins a wait in frame N is stepped here no earlier than frame N + 1.
    /// </summary>
    public void Update(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Clock = clock;
        _passDepth++;
        try
        {
            // Tasks started during the pass have taken their first step already; they wait for the next.
            var end = _tasks.Count;
            for (var i = 0; i < end; i++)
            {
                var task = _tasks[i];
                if (!task.IsRunning)
                {
                    continue;
                }

                if (task.IsOwnerDead)
                {
                    task.Stop();
                }
                else if (task.IsDueAt(clock))
                {
                    task.Step();
                }
            }
        }
        finally
        {
            EndPass();
        }
    }

    /// <summary>
    /// Steps the tasks waiting for the end of the frame, after drawing. A task that waits for the end of
    /// the frame again from here is stepped at the next frame's end.
    /// </summary>
    public void RunEndOfFrame()
    {
        _passDepth++;
        try
        {
            var end = _tasks.Count;
            for (var i = 0; i < end; i++)
            {
                var task = _tasks[i];
                if (!task.IsRunning || !task.WaitsForEndOfFrame)
                {
                    continue;
                }

                if (task.IsOwnerDead)
                {
                    task.Stop();
                }
                else
                {
                    task.Step();
                }
            }
        }
        finally
        {
            EndPass();
        }
    }

    /// <summary>Stops every running task tagged <paramref name="tag"/> (ordinal match); returns how many.</summary>
    public int StopByTag(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var stopped = 0;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.IsRunning && string.Equals(task.Tag, tag, StringComparison.Ordinal))
            {
                task.Stop();
                stopped++;
            }
        }

        return stopped;
    }

    /// <summary>Stops every running task owned by <paramref name="owner"/>; returns how many.</summary>
    public int StopOwnedBy(ILifetime owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var stopped = 0;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.IsRunning && ReferenceEquals(task.Owner, owner))
            {
                task.Stop();
                stopped++;
            }
        }

        return stopped;
    }

    /// <summary>Stops every running task; returns how many.</summary>
    public int StopAll()
    {
        var stopped = 0;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.IsRunning)
            {
                task.Stop();
                stopped++;
            }
        }

        return stopped;
    }

    internal void OnTaskEnded() => _running--;

    internal void WarnUnsupported(Type type)
    {
        if (_warnedTypes.Add(type))
        {
            Log.Warning($"A frame task yielded a {type.FullName}, which it cannot wait for; it resumes next frame.");
        }
    }

    private void EndPass()
    {
        // Ended tasks keep their slot until the outermost pass is over, so no pass ever copies the list.
        if (--_passDepth > 0 || _running == _tasks.Count)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _tasks.Count; i++)
        {
            var task = _tasks[i];
            if (task.IsRunning)
            {
                _tasks[kept++] = task;
            }
            else
            {
                task.Listed = false;
            }
        }

        _tasks.RemoveRange(kept, _tasks.Count - kept);
    }

    /// <summary>The routine of a reserved task: it never runs, as a restart gives the task its own.</summary>
    private sealed class NoRoutine : IEnumerator
    {
        public static readonly NoRoutine Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }
}
