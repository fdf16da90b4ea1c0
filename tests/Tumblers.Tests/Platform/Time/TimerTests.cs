/*
 * Checks the countdown timer against the rig's trusted clock, with frames stepped by the headless
 * host instead of real waiting. NewTimer creates a timer through the rig's factory and routes its
 * callbacks into _updates and _completions; a test starts it with an absolute end time, runs
 * frames and looks at both. Some tests replace a callback to restart the timer from inside it.
 */
namespace Tumblers.Tests.Platform.Time;

public sealed class TimerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the rig, the list and the counter
    /// start fresh. The first frame has run, so the services are initialised before a timer reads
    /// the clock.
    /// </summary>
    private readonly TimeRig _rig = new TimeRig().Started();
    private readonly List<float> _updates = [];
    private int _completions;

    public void Dispose() => _rig.Dispose();

    private TimeUtils.Timer NewTimer()
    {
        var timer = _rig.Timers.Create();
        timer.OnUpdateTime = _updates.Add;
        timer.OnComplite = () => _completions++;
        return timer;
    }

    [Fact]
    public void A_countdown_reports_a_falling_time_every_frame_and_completes_once_at_zero()
    {
        var timer = NewTimer();

        timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(90));
        _rig.Host.RunSeconds(89.9f);

        Assert.Equal(0, _completions);
        Assert.True(timer.IsRunning);
        // At 60 frames a second this is 5394 updates, give or take one. The first comes a frame
        // after the start, so it reads 90 - 1/60, about 89.983.
        Assert.Equal(89.9f * 60, _updates.Count, 1f);
        Assert.True(_updates.SequenceEqual(_updates.OrderByDescending(t => t)));
        Assert.InRange(_updates[0], 89.98f, 89.99f);

        _rig.Host.RunSeconds(1f);

        Assert.Equal(1, _completions);
        Assert.False(timer.IsRunning);
        // The last update is the one that reaches zero or goes below it, and there is just one
        // such update.
        Assert.True(_updates[^1] <= 0f);
        Assert.True(_updates[^2] > 0f);
    }

    /// <summary>
    /// Unlike a countdown that runs out, an end already passed gives no update at all. Completion
    /// still waits for the next frame, so StartTimer returns before the callback runs. The last
    /// case lies over 300 years back.
    /// </summary>
    [Theory]
    [InlineData(-5.0)]
    [InlineData(0.0)]
    [InlineData(-1e10)]
    public void An_end_already_passed_completes_once_a_frame_later_without_an_update(double secondsAhead)
    {
        var timer = NewTimer();

        timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(secondsAhead));

        Assert.Equal(0, _completions);
        Assert.True(timer.IsRunning);
        _rig.Host.Step();
        Assert.Equal(1, _completions);
        Assert.False(timer.IsRunning);
        _rig.Host.RunFrames(10);
        Assert.Equal(1, _completions);
        Assert.Empty(_updates);
    }

    [Fact]
    public void A_completion_that_starts_the_timer_again_at_a_passed_end_waits_a_frame_each_time()
    {
        var timer = NewTimer();
        var past = _rig.Time.GetDateTime.AddHours(-1);
        // Counts how deeply completions are nested: a callback entered from within another would
        // raise deepest to 2.
        var depth = 0;
        var deepest = 0;
        timer.OnComplite = () =>
        {
            _completions++;
            depth++;
            deepest = Math.Max(deepest, depth);

            // Bounded, so that a timer that completes inside StartTimer fails here instead of overflowing.
            if (_completions < 50)
            {
                timer.StartTimer(past);
            }

            depth--;
        };

        timer.StartTimer(past);
        Assert.Equal(0, _completions);
        _rig.Host.RunFrames(3);

        Assert.Equal(3, _completions);
        Assert.Equal(1, deepest);
        // The third completion has started the timer once more, so it is waiting for a fourth
        // frame.
        Assert.True(timer.IsRunning);
        Assert.Empty(_updates);
    }

    [Fact]
    public void Starting_again_replaces_the_running_countdown()
    {
        var timer = NewTimer();
        timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(10));
        _rig.Host.RunSeconds(1f);
        _updates.Clear();

        timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(2));
        _rig.Host.RunFrames(60);

        // A first countdown still alive would double this to 120. The count has to show it, since
        // the old end, 10 seconds after the start, is never reached in this test.
        Assert.Equal(60, _updates.Count);
        Assert.InRange(_updates[^1], 0.98f, 1.01f);
        _rig.Host.RunSeconds(2f);
        Assert.Equal(1, _completions);
    }

    [Fact]
    public void A_timer_restarted_from_its_own_callbacks_keeps_one_countdown()
    {
        var timer = NewTimer();
        var restarts = 0;
        timer.OnComplite = () =>
        {
            _completions++;
            if (restarts++ == 0)
            {
                timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(1));
            }
        };
        timer.OnUpdateTime = remaining =>
        {
            _updates.Add(remaining);
            // The list only grows, so this restart happens once.
            if (_updates.Count == 30)
            {
                timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(0.5));
            }
        };

        timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(10));
        _rig.Host.RunSeconds(3f);

        Assert.Equal(2, _completions);
        // 30 updates of the first countdown, 30 of the half-second one and 60 of the one-second
        // one started by the first completion. These take about two of the three seconds, and the
        // second completion starts nothing.
        Assert.InRange(_updates.Count, 30 + 30 + 60 - 2, 30 + 30 + 60 + 2);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void A_stopped_timer_never_completes()
    {
        var timer = NewTimer();
        timer.StartTimer(_rig.Time.GetDateTime.AddSeconds(1));
        _rig.Host.RunFrames(10);

        timer.StopTimer();
        // Runs well past the end one second after the start, so a countdown that was still alive
        // would show.
        _rig.Host.RunSeconds(2f);

        Assert.Equal(10, _updates.Count);
        Assert.Equal(0, _completions);
    }
}
