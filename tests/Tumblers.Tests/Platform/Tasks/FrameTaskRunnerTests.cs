/*
 * Checks how FrameTaskRunner steps iterator routines: when each kind of wait resumes, how tasks
 * stop, fail and restart, and that stepping does not allocate. Most tests start routines that
 * write to the shared step list, pass frames with RunFrames and compare the order of the entries.
 * A frame means moving the clock, then Update, then RunEndOfFrame, and tests that check a single
 * phase call these themselves. A routine takes its first step inside Start, so the counts hold one
 * step more than the frames run.
 */
using Tumblers.Tests.Support;
using System.Collections;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Tasks;

namespace Tumblers.Tests.Platform.Tasks;

public class FrameTaskRunnerTests
{
    private readonly GameClock _clock = new();
    private readonly FrameTaskRunner _runner;
    private readonly List<string> _steps = [];

    public FrameTaskRunnerTests()
    {
        _runner = new FrameTaskRunner(_clock);
        // Opens a frame of zero length, so tasks started before the first RunFrames belong to a
        // current frame without any time having passed.
        _clock.BeginFixedFrame(0f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_step_runs_at_start_and_each_next_frame_wait_takes_one_frame(bool yieldNull)
    {
        IEnumerator Routine()
        {
            _steps.Add("1");
            yield return yieldNull ? null : Wait.NextFrame;
            _steps.Add("2");
            yield return yieldNull ? null : Wait.NextFrame;
            _steps.Add("3");
        }

        var task = _runner.Start(Routine());
        var afterStart = _steps.Count;
        // This Update belongs to the frame in which the task was started, so it must not step the
        // task again; the wait is for the next frame and not for the next call.
        _runner.Update(_clock);
        var sameFrame = _steps.Count;
        RunFrames(2);

        Assert.Equal((1, 1), (afterStart, sameFrame));
        Assert.Equal(["1", "2", "3"], _steps);
        Assert.True(task.IsCompleted);
        Assert.Equal(0, _runner.Count);
    }

    /// <summary>
    /// With frames of 0.25 seconds, one second takes 4 frames. At half speed each frame counts for
    /// 0.125, which makes 8, while a real-time wait stays at 4. At a time scale of 0 the scaled
    /// wait never ends, hence -1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 4)]
    [InlineData(false, 0.5f, 8)]
    [InlineData(true, 0.5f, 4)]
    [InlineData(true, 0f, 4)]
    [InlineData(false, 0f, -1)]
    public void Timed_waits_follow_scaled_or_real_time(bool realtime, float timeScale, int expectedFrames)
    {
        _clock.TimeScale = timeScale;
        var task = _runner.Start(WaitOnce(realtime ? Wait.Realtime(1f) : Wait.Seconds(1f)));

        var frames = RunUntilDone(task, maximumFrames: 40, frameSeconds: 0.25f);

        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void A_runner_without_a_clock_counts_early_waits_from_its_first_update()
    {
        var clock = new GameClock();
        // With no clock at the start, the wait cannot know its beginning until the first Update.
        // That frame only sets the start, and two more of 0.25 seconds fill the half second, which
        // makes 3.
        var runner = new FrameTaskRunner();
        var task = runner.Start(WaitOnce(Wait.Seconds(0.5f)));

        var frames = 0;
        while (task.IsRunning && frames < 10)
        {
            clock.BeginFixedFrame(0.25f);
            runner.Update(clock);
            frames++;
        }

        Assert.Equal(3, frames);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_of_the_same_frame()
    {
        IEnumerator Routine()
        {
            _steps.Add("start");
            yield return Wait.EndOfFrame;
            _steps.Add("end of frame 1");
            yield return Wait.EndOfFrame;
            _steps.Add("end of frame 2");
        }

        _runner.Start(Routine());
        // Update alone leaves the routine waiting; only RunEndOfFrame resumes it. The second wait
        // is made during that pass and must hold until the end of the next frame, or all steps
        // would run at once.
        _runner.Update(_clock);
        var afterUpdate = _steps.Count;
        _runner.RunEndOfFrame();
        var afterFirstEnd = _steps.Count;
        RunFrames(1);

        Assert.Equal((1, 2), (afterUpdate, afterFirstEnd));
        Assert.Equal(["start", "end of frame 1", "end of frame 2"], _steps);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Condition_waits_are_checked_each_frame(bool until)
    {
        // Starts at the value that blocks: false for Until, true for While. The lambdas capture
        // the variable itself, so flipping it later releases either wait.
        var open = !until;
        var task = _runner.Start(WaitOnce(until ? Wait.Until(() => open) : Wait.While(() => open)));

        RunFrames(3);
        var stillWaiting = task.IsRunning;
        open = !open;
        RunFrames(1);

        Assert.True(stillWaiting);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void An_operation_is_waited_for_until_done()
    {
        var load = new FakeOperation();
        var task = _runner.Start(WaitOnce(load));

        RunFrames(3);
        var stillWaiting = task.IsRunning;
        // The flag is set between frames, and the task notices it on the very next one.
        load.IsDone = true;
        RunFrames(1);

        Assert.True(stillWaiting);
        Assert.True(task.IsCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_task_waiting_on_another_resumes_once_that_one_ends(bool stopInner)
    {
        FrameTask? inner = null;
        IEnumerator Outer()
        {
            inner = _runner.Start(WaitOnce(Wait.Seconds(1f)));
            // Yielding a task waits for its end, whether it completed or was stopped, so the outer
            // routine has to ask which of the two it was.
            yield return inner;
            _steps.Add(inner.IsCompleted ? "inner completed" : "inner stopped");
        }

        var outer = _runner.Start(Outer());
        // Two frames make half a second, so the inner wait of one second is still open when it may
        // be stopped. The four frames after that are enough for it to run out by itself.
        RunFrames(2, 0.25f);
        if (stopInner)
        {
            inner!.Stop();
        }

        RunFrames(4, 0.25f);

        Assert.True(outer.IsCompleted);
        Assert.Equal([stopInner ? "inner stopped" : "inner completed"], _steps);
    }

    [Fact]
    public void A_nested_routine_runs_in_place_and_the_outer_goes_on_as_it_finishes()
    {
        IEnumerator Inner()
        {
            _steps.Add("inner 1");
            yield return null;
            _steps.Add("inner 2");
        }

        IEnumerator Outer()
        {
            _steps.Add("outer 1");
            // Yielding an iterator instead of a task runs it as part of this one. Its first step
            // comes at once, and when it finishes the outer routine goes on in the same frame, so
            // "inner 2" and "outer 2" appear together.
            yield return Inner();
            _steps.Add("outer 2");
            yield return null;
            _steps.Add("outer 3");
        }

        _runner.Start(Outer());
        var afterStart = _steps.ToList();
        RunFrames(1);
        var afterFrame = _steps.ToList();
        RunFrames(1);

        Assert.Equal(["outer 1", "inner 1"], afterStart);
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], afterFrame);
        Assert.Equal("outer 3", _steps[^1]);
    }

    [Fact]
    public void A_task_stops_when_its_owner_dies_and_never_resumes()
    {
        var owner = new Owner();
        var task = _runner.Start(Forever("ticks"), owner);
        RunFrames(2);

        // The owner only changes a property and tells nobody, so the runner has to find out while
        // updating. The three ticks are one from Start and two from the frames before; the finally
        // block still runs.
        owner.IsAlive = false;
        RunFrames(3);

        Assert.True(task.IsStopped);
        Assert.Equal(["ticks", "ticks", "ticks", "ticks finally"], _steps);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_task_of_a_dead_owner_never_takes_a_step()
    {
        var task = _runner.Start(Forever("ticks"), new Owner { IsAlive = false });

        Assert.True(task.IsStopped);
        // The body was never entered, so its finally block leaves no entry either.
        Assert.Empty(_steps);
    }

    [Fact]
    public void Tasks_stop_by_tag_by_owner_or_all_together()
    {
        var owner = new Owner();
        var hudA = _runner.Start(Forever("hud"), tag: "hud");
        var hudB = _runner.Start(Forever("hud"), owner, tag: "hud");
        var owned = _runner.Start(Forever("owned"), owner);
        var other = _runner.Start(Forever("other"), tag: "music");

        // The tag takes both hud tasks, including the one that has an owner, which leaves only one
        // task to stop by owner. The "music" task is then the last for StopAll.
        var byTag = _runner.StopByTag("hud");
        var byOwner = _runner.StopOwnedBy(owner);
        var countBeforeAll = _runner.Count;
        var all = _runner.StopAll();

        Assert.Equal((2, 1, 1, 1), (byTag, byOwner, countBeforeAll, all));
        Assert.All([hudA, hudB, owned, other], t => Assert.True(t.IsStopped));
        Assert.Equal(0, _runner.StopByTag("hud"));
    }

    [Fact]
    public void A_throwing_task_is_logged_and_ends_alone()
    {
        using var capture = Log.Capture();
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("kaboom");
        }

        var broken = _runner.Start(Broken(), tag: "boom");
        var healthy = _runner.Start(Forever("healthy"));
        RunFrames(2);

        Assert.True(broken.IsFaulted);
        Assert.Equal("kaboom", broken.Fault?.Message);
        Assert.True(healthy.IsRunning);
        // One step at the start and one in each of the two frames: the failure of the task before
        // it costs the healthy one no step.
        Assert.Equal(3, _steps.Count(s => s == "healthy"));
        Assert.True(capture.Contains(LogLevel.Exception, "Frame task 'boom' threw: kaboom"));
    }

    [Theory]
    [InlineData("completed")]
    [InlineData("stopped")]
    [InlineData("faulted")]
    public void Ended_fires_once_however_the_task_ends(string ending)
    {
        using var capture = Log.Capture();
        IEnumerator Routine()
        {
            yield return null;
            if (ending == "faulted")
            {
                throw new InvalidOperationException("fault");
            }
        }

        var ended = 0;
        var task = _runner.Start(ending == "stopped" ? Forever("x") : Routine());
        task.Ended += t => ended++;
        if (ending == "stopped")
        {
            task.Stop();
            // A second stop has no effect; Ended must not fire again.
            task.Stop();
        }

        RunFrames(3);
        var lateHandlerCalls = 0;
        // A handler added after the end is called straight away, so a late subscriber cannot miss
        // it. The earlier handler is not called a second time.
        task.Ended += t => lateHandlerCalls++;

        Assert.Equal((1, 1), (ended, lateHandlerCalls));
        Assert.Equal(ending, task.IsCompleted ? "completed" : task.IsStopped ? "stopped" : task.IsFaulted ? "faulted" : "running");
        Assert.True(task.IsDone);
    }

    [Fact]
    public void A_task_started_from_a_step_takes_its_first_step_at_once_and_its_second_next_frame()
    {
        IEnumerator Child()
        {
            _steps.Add("child 1");
            yield return null;
            _steps.Add("child 2");
        }

        IEnumerator Parent()
        {
            yield return null;
            _steps.Add("parent");
            // The child's first step runs inside this call, before the parent goes on. Although it
            // joins the runner during an update, it must not be stepped again in that same pass.
            _runner.Start(Child());
            _steps.Add("parent after start");
        }

        _runner.Start(Parent());
        RunFrames(1);
        var firstFrame = _steps.ToList();
        RunFrames(1);

        Assert.Equal(["parent", "child 1", "parent after start"], firstFrame);
        Assert.Equal("child 2", _steps[^1]);
    }

    [Fact]
    public void A_task_stopped_by_an_earlier_one_in_the_same_frame_takes_no_step()
    {
        FrameTask? victim = null;
        IEnumerator Killer()
        {
            yield return null;
            victim!.Stop();
        }

        // The order matters: the killer is started first and so is stepped first. It touches the
        // victim only after its first yield, by which time the variable is set. The victim's
        // single entry comes from its own start.
        _runner.Start(Killer());
        victim = _runner.Start(Forever("victim"));
        RunFrames(2);

        Assert.Equal(["victim", "victim finally"], _steps);
    }

    [Fact]
    public void A_task_can_stop_itself_and_its_finally_blocks_run()
    {
        FrameTask? self = null;
        IEnumerator Routine()
        {
            try
            {
                yield return null;
                // Stopping from inside cannot cut the running step short: the code goes on to the
                // next yield, and only then is the routine ended and its finally block run. The
                // yield before it lets Start return, so the variable is set.
                self!.Stop();
                _steps.Add("after stop");
                yield return null;
                _steps.Add("never");
            }
            finally
            {
                _steps.Add("finally");
            }
        }

        self = _runner.Start(Routine());
        RunFrames(3);

        Assert.True(self.IsStopped);
        Assert.Equal(["after stop", "finally"], _steps);
    }

    [Fact]
    public void An_unknown_yield_is_warned_about_once_and_waits_a_frame()
    {
        using var capture = Log.Capture();
        IEnumerator Routine()
        {
            yield return 42;
            _steps.Add("1");
            yield return 7;
            _steps.Add("2");
        }

        _runner.Start(Routine());
        RunFrames(1);
        var afterOneFrame = _steps.Count;
        RunFrames(1);

        Assert.Equal(1, afterOneFrame);
        Assert.Equal(2, _steps.Count);
        // Both yields have the same type and give only one warning, so a routine that does this
        // every frame does not flood the log.
        Assert.Equal(
            ["A frame task yielded a System.Int32, which it cannot wait for; it resumes next frame."],
            capture.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Stepping_allocates_nothing_once_warm()
    {
        // These two waits are made once and shared by all fifty tasks, so the loop below creates
        // no objects of its own that would spoil the measurement.
        var pause = Wait.Seconds(0.5f);
        var ready = Wait.Until(() => true);
        IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                yield return Wait.NextFrame;
                yield return Wait.EndOfFrame;
                yield return pause;
                yield return ready;
            }
        }

        for (var i = 0; i < 50; i++)
        {
            _runner.Start(Routine());
        }

        // The frames before the measurement let the runner reach its working size. The 200
        // measured frames are about 3.3 seconds, long enough to pass through the half-second pause
        // several times.
        RunFrames(20);
        Assert.Equal(0, Allocations.Fewest(() => RunFrames(200)));
    }

    /// <summary>
    /// Ends as soon as its one wait is over, so the state of the task tells whether the wait still
    /// holds. It takes an object because instructions, operations and tasks can all be yielded.
    /// </summary>
    private static IEnumerator WaitOnce(object wait)
    {
        yield return wait;
    }

    [Fact]
    public void A_restarted_task_is_the_ended_one_run_anew_and_is_stepped_once_a_frame()
    {
        IEnumerator Steps(string name, int count, WaitInstruction? wait = null)
        {
            for (var i = 0; i < count; i++)
            {
                _steps.Add(name + i);
                yield return wait;
            }
        }

        // The first task ends in the second frame's pass, and a later task of that same pass restarts it,
        // while its old slot is still in the runner's list.
        FrameTask? again = null;
        // Waits two frames so that its third step falls in the pass in which the first task ends.
        // It is started after that task and is therefore stepped later in the same pass.
        IEnumerator Restarter(FrameTask ended)
        {
            yield return null;
            yield return null;
            again = _runner.Restart(ended, Steps("b", 3, Wait.EndOfFrame));
        }

        var endings = 0;
        var first = _runner.Start(Steps("a", 2));
        first.Ended += _ => endings++;
        _runner.Start(Steps("c", 1));
        _runner.Start(Restarter(first));
        RunFrames(2);
        var afterTwoFrames = string.Join(" ", _steps);
        // Handlers do not carry over to the new run. The first one counted the first ending and
        // this one counts the second, which makes 2; had the first been kept, the total would be
        // 3.
        first.Ended += _ => endings++;
        RunFrames(4);

        Assert.Same(first, again);
        Assert.True(first.IsCompleted);
        Assert.Equal(2, endings);
        // "b0" is the first step, taken inside Restart, and "b1" follows at the end of that same
        // frame because the routine waits for EndOfFrame. A second "b" step during the update
        // would mean that the old slot was stepped as well.
        Assert.Equal("a0 c0 a1 b0 b1", afterTwoFrames);
        Assert.Equal(["a0", "c0", "a1", "b0", "b1", "b2"], _steps);
        Assert.Equal(0, _runner.Count);

        // A task still running is left running, and the routine gets a task of its own.
        var running = _runner.Start(Forever("d"));
        Assert.NotSame(running, _runner.Restart(running, Steps("e", 1)));
        Assert.True(running.IsRunning);
    }

    [Fact]
    public void A_reserved_task_runs_nothing_until_a_restart_runs_its_routine_in_it()
    {
        // A reserved task looks like one that has already been stopped: it does not count as
        // running, and a handler added to it is called at once.
        var reserved = _runner.Reserve();
        var ended = 0;
        reserved.Ended += _ => ended++;
        RunFrames(1);

        Assert.True(reserved.IsStopped);
        Assert.Equal(1, ended);
        Assert.Equal(0, _runner.Count);

        // Restart puts the routine into the reserved object itself, so a reference taken
        // beforehand stays good. The first step runs at once, and two frames bring the entries to
        // three.
        Assert.Same(reserved, _runner.Restart(reserved, Forever("a")));
        RunFrames(2);
        Assert.Equal(1, _runner.Count);
        reserved.Stop();

        Assert.Equal(["a", "a", "a", "a finally"], _steps);
        Assert.Equal(0, _runner.Count);
    }

    /// <summary>
    /// Never ends by itself and writes its name at each step, so the number of entries is one for
    /// the start plus one per frame. The last entry shows that the runner disposed of the routine
    /// when it was stopped.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        try
        {
            while (true)
            {
                _steps.Add(name);
                yield return null;
            }
        }
        finally
        {
            _steps.Add($"{name} finally");
        }
    }

    /// <summary>
    /// Passes whole frames in the order the runner relies on: the clock first, so that waits see
    /// the new time, then the update, then the end-of-frame pass.
    /// </summary>
    private void RunFrames(int frames, float frameSeconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock.BeginFixedFrame(frameSeconds);
            _runner.Update(_clock);
            _runner.RunEndOfFrame();
        }
    }

    /// <summary>Frames until <paramref name="task"/> is done, or -1 if it is still running after the maximum.</summary>
    private int RunUntilDone(FrameTask task, int maximumFrames, float frameSeconds)
    {
        // Counting starts at 1 and leaves out the step taken in Start, so the result is the number
        // of full frames a wait lasted.
        for (var frame = 1; frame <= maximumFrames; frame++)
        {
            RunFrames(1, frameSeconds);
            if (task.IsDone)
            {
                return frame;
            }
        }

        return -1;
    }

    /// <summary>
    /// An owner whose life the test ends by hand, since IsAlive can be set while its tasks are
    /// running.
    /// </summary>
    private sealed class Owner : ILifetime
    {
        public bool IsAlive { get; set; } = true;
    }

    /// <summary>
    /// An operation that finishes only when the test says so; its progress jumps from 0 to 1 with
    /// no values between.
    /// </summary>
    private sealed class FakeOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }

        public float Progress => IsDone ? 1f : 0f;
    }
}
