/*
 * Drives a TweenRunner by hand, with no real clock, and checks the values, callbacks and lifetime
 * of the tweens it runs. A test creates a tween through a getter and a setter, mostly over the
 * shared _value field, then advances time with Step or Run and compares the result with a
 * hand-worked number. Most tweens use linear easing so that the expected value is a plain fraction
 * of the way from start to end. A tween does nothing between updates, so a step has to come before
 * a check on progress.
 */
using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Tweens;

namespace Tumblers.Tests.Platform.Tweens;

public class TweenerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the runner starts empty and
    /// _value starts at 0 without any clean-up.
    /// </summary>
    private readonly TweenRunner _runner = new();
    private float _value;

    /// <summary>
    /// The start value is read on the first update, not when the tween is created: _value is 2 at
    /// creation but 4 at the first step, so a quarter of the way is 4 + 3.3 × 0.25 = 4.825.
    /// </summary>
    [Fact]
    public void A_value_tween_starts_on_the_next_update_and_lands_exactly_on_its_end()
    {
        _value = 2f;
        var tween = _runner.To(() => _value, v => _value = v, 7.3f, 1f).SetEase(Ease.Linear);
        _value = 4f;

        Step(0.25f);
        Assert.Equal(4f + (3.3f * 0.25f), _value, 4);

        // Sixty more frames bring the total to about 1.25 s, past the 1 s duration. The end is
        // compared without a tolerance, so it must be written as given and not left to
        // interpolation.
        Run(60, 1f / 60f);
        Assert.Equal(7.3f, _value);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _runner.Count);
    }

    /// <summary>
    /// Time left over when the delay runs out counts towards the tween. The steps add up to 1.0 s;
    /// 0.5 s goes to the delay and the other half takes the value from 5 to 7.5.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_after_the_delay()
    {
        var started = 0;
        _runner.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);

        Step(0.4f);
        _value = 5f;
        Assert.Equal(0, started);

        Step(0.6f);
        Assert.Equal(1, started);
        Assert.Equal(5f + (5f * 0.5f), _value, 4);
    }

    /// <summary>
    /// One step covers the whole time, so loops must be crossed inside a single update. With 1 s
    /// loops, 1.25 s is a quarter into the second loop: 2.5 after a restart, 7.5 when running back.
    /// Yoyo at 2 s has just returned to 0, and after its third, forward loop it rests at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 2.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3f, 10f)]
    [InlineData(LoopType.Restart, 3f, 10f)]
    public void Loops_restart_or_run_back_and_forth(LoopType type, float seconds, float expected)
    {
        _runner.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);

        Step(seconds);

        Assert.Equal(expected, _value, 4);
    }

    /// <summary>
    /// 10.25 s over 0.5 s loops is 20.5 loops: the step callback fires 20 times, and the
    /// twenty-first loop runs forward again and is half done at 5.
    /// </summary>
    [Fact]
    public void Endless_loops_run_every_loop_a_big_step_crosses()
    {
        var steps = 0;
        var tween = _runner.To(() => _value, v => _value = v, 10f, 0.5f).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);

        Step(10.25f);

        Assert.Equal(20, steps);
        Assert.Equal(5f, _value, 4);
        Assert.True(tween.IsPlaying);
        Assert.True(float.IsPositiveInfinity(tween.Duration()));
    }

    /// <summary>
    /// Two yoyo loops end where they began, so completing gives 0 and not the target 3. The flag
    /// governs OnComplete alone; OnKill fires in both cases because a completed tween is killed by
    /// default.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Complete_jumps_to_the_end_and_fires_on_complete_only_with_callbacks(bool withCallbacks, int completions)
    {
        var completed = 0;
        var killed = 0;
        var tween = _runner.To(() => _value, v => _value = v, 3f, 2f).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => completed++).OnKill(() => killed++);
        Step(0.1f);

        tween.Complete(withCallbacks);

        Assert.Equal(0f, _value);
        Assert.Equal(completions, completed);
        Assert.Equal(1, killed);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Endless loops have no final end to jump to, so the current loop's end, 3, is used. With
    /// auto-kill off the tween is complete and still active.
    /// </summary>
    [Fact]
    public void Complete_on_endless_loops_stops_at_the_end_of_the_current_loop()
    {
        var tween = _runner.To(() => _value, v => _value = v, 3f, 1f).SetLoops(-1).SetAutoKill(false);
        Step(0.5f);

        tween.Complete();

        Assert.Equal(3f, _value);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void Kill_from_inside_its_own_callback_stops_the_tween_and_fires_on_kill_once()
    {
        var kills = 0;
        // The variable needs a value before the lambda captures it. The lambda only runs during an
        // update, by which time the tween has been assigned.
        Tweener? tween = null;
        tween = _runner.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                // Steps of 0.1 s add 1 each, so the condition first holds at 5, and the remaining
                // frames must not move the value. The second Kill checks that OnKill is not fired
                // again.
                if (_value > 4f)
                {
                    tween!.Kill();
                    tween.Kill();
                }
            })
            .OnKill(() => kills++);

        Run(10, 0.1f);

        Assert.Equal(5f, _value, 4);
        Assert.Equal(1, kills);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_tween_kept_after_completing_can_be_restarted_from_its_start_values()
    {
        var starts = 0;
        var tween = _runner.To(() => _value, v => _value = v, 4f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnStart(() => starts++);
        Step(2f);
        Step(1f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.Equal(1, _runner.Count);

        // Restart writes the start value back at once, before any update. It does not count as a
        // new start, so OnStart stays at one call.
        tween.Restart();
        Assert.Equal(0f, _value);
        Step(0.5f);

        Assert.Equal(2f, _value, 4);
        Assert.Equal(1, starts);
        tween.Kill();
        // A zero-length update gives the runner the chance to drop the killed tween without
        // advancing time.
        Step(0f);
        Assert.Equal(0, _runner.Count);
    }

    /// <summary>
    /// Paused time is not made up later: 0.25 s, a pause of 0.5 s and another 0.25 s give 0.5 s
    /// elapsed and the value 2.
    /// </summary>
    [Fact]
    public void Paused_tweens_hold_still_until_played()
    {
        var tween = _runner.To(() => _value, v => _value = v, 4f, 1f).SetEase(Ease.Linear);
        Step(0.25f);
        tween.Pause();
        Step(0.5f);
        Assert.Equal(1f, _value, 4);

        tween.Play();
        Step(0.25f);
        Assert.Equal(2f, _value, 4);
        Assert.Equal(0.5f, tween.Elapsed, 4);
    }

    [Fact]
    public void Tweens_set_to_ignore_the_time_scale_run_on_the_unscaled_clock()
    {
        var scaled = 0f;
        _runner.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        _runner.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);

        // Calls Update directly because Step passes the same time to both clocks, which would hide
        // the difference between them.
        _runner.Update(scaledDeltaTime: 0f, unscaledDeltaTime: 0.5f);

        Assert.Equal(0.5f, _value, 4);
        Assert.Equal(0f, scaled);
    }

    [Fact]
    public void A_linked_tween_dies_with_its_owner()
    {
        var owner = new Owner();
        var killed = false;
        var tween = _runner.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetLink(owner).OnKill(() => killed = true);
        Step(0.5f);

        owner.IsAlive = false;
        // The owner is already dead when this step runs, so the tween is killed without writing
        // again; the value stays at 0.5 instead of reaching 0.75.
        Step(0.25f);

        Assert.True(killed);
        Assert.False(tween.IsActive);
        Assert.Equal(0.5f, _value, 4);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_tween_carries_on()
    {
        using var capture = Log.Capture();
        _runner.To(() => _value, v => _value = v, 1f, 1f).SetId("wobble").OnStart(() => throw new InvalidOperationException("boom"));

        Step(2f);

        Assert.True(capture.Contains(LogLevel.Exception, "A callback of tween 'wobble' failed: boom"));
        Assert.Equal(1f, _value);
    }

    /// <summary>
    /// Twenty frames last about 0.33 s, just past the 0.3 s duration. OutBack overshoots before it
    /// settles, yet the end colour must match exactly.
    /// </summary>
    [Fact]
    public void Vector_and_colour_tweens_reach_their_ends()
    {
        var position = Vector3.Zero;
        var tint = Tumblers.Platform.Color.Black;
        _runner.To(() => position, v => position = v, new Vector3(1f, 2f, 3f), 0.3f);
        _runner.To(() => tint, v => tint = v, Tumblers.Platform.Color.Orange, 0.3f).SetEase(Ease.OutBack);

        Run(20, 1f / 60f);

        Assert.Equal(new Vector3(1f, 2f, 3f), position);
        Assert.Equal(Tumblers.Platform.Color.Orange, tint);
    }

    /// <summary>
    /// Forty frames outlast the 0.5 s punch, so the final check sees the value at rest. Only X is
    /// sampled, as the punch is equal on all three axes.
    /// </summary>
    [Theory]
    [InlineData(10, 1f)]
    [InlineData(3, 0f)]
    [InlineData(7, 0.5f)]
    public void A_punch_swings_around_the_start_and_returns_exactly_to_it(int vibrato, float elasticity)
    {
        var scale = Vector3.One;
        var lowest = 1f;
        var highest = 1f;
        _runner.Punch(() => scale, v => scale = v, new Vector3(0.3f), 0.5f, vibrato, elasticity)
            .OnUpdate(() =>
            {
                lowest = MathF.Min(lowest, scale.X);
                highest = MathF.Max(highest, scale.X);
            });

        Run(40, 1f / 60f);

        Assert.Equal(Vector3.One, scale);
        Assert.True(highest > 1.1f, $"highest {highest}");
        // Zero elasticity must keep the swing at or above the start; any other elasticity used
        // here must dip below it at least once.
        Assert.Equal(elasticity == 0f, lowest >= 1f);
    }

    private void Step(float seconds) => _runner.Update(seconds, seconds);

    private void Run(int frames, float seconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    private sealed class Owner : ILifetime
    {
        public bool IsAlive { get; set; } = true;
    }
}
