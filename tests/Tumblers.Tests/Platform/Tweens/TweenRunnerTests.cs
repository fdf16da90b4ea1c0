/*
 * Checks the runner as the owner of all running tweens: killing by id, listing what plays, and
 * changes made while it updates. Tests add tweens, advance them with Step and look at Count, the
 * filled list or the tweened values. One test also checks that a settled workload allocates no
 * memory.
 */
using Tumblers.Tests.Support;
using Tumblers.Platform.Tweens;

namespace Tumblers.Tests.Platform.Tweens;

public class TweenRunnerTests
{
    private readonly TweenRunner _runner = new();
    private float _value;

    [Fact]
    public void Kill_by_id_kills_only_those_tweens_and_can_complete_them_first()
    {
        var completed = 0;
        _runner.To(() => _value, v => _value = v, 5f, 1f).SetId("Hexes.floor").OnComplete(() => completed++);
        // A sequence can share an id with a plain tween, and the kill below counts both.
        _runner.Sequence().AppendInterval(1f).SetId("Hexes.floor");
        var other = _runner.To(() => 0f, _ => { }, 1f, 1f).SetId("Menu");
        Step(0.1f);

        Assert.True(_runner.IsTweening("Hexes.floor"));
        Assert.Equal(2, _runner.Kill("Hexes.floor", complete: true));

        Assert.Equal(5f, _value);
        Assert.Equal(1, completed);
        Assert.False(_runner.IsTweening("Hexes.floor"));
        // Nothing with that id is left, so a second kill reports zero.
        Assert.Equal(0, _runner.Kill("Hexes.floor"));
        Assert.True(other.IsActive);
        Assert.Equal(1, _runner.Count);
    }

    [Fact]
    public void Playing_tweens_leave_out_paused_killed_and_kept_complete_ones()
    {
        var playing = _runner.To(() => 0f, _ => { }, 1f, 5f);
        _runner.To(() => 0f, _ => { }, 1f, 5f).Pause();
        _runner.To(() => 0f, _ => { }, 1f, 5f).Kill();
        var kept = _runner.To(() => 0f, _ => { }, 1f, 0.5f).SetAutoKill(false);
        var sequence = _runner.Sequence().Append(_runner.To(() => 0f, _ => { }, 1f, 5f));
        Step(1f);
        // Starts with a stale entry to show that GetPlayingTweens replaces the list's contents
        // rather than adding to them.
        var into = new List<Tween> { kept };

        _runner.GetPlayingTweens(into);

        Assert.Equal([playing, sequence], into);
        Assert.True(kept.IsComplete);
        // The playing, paused and kept tweens and the sequence remain. The killed one is gone, and
        // the one inside the sequence is not counted separately.
        Assert.Equal(4, _runner.Count);
    }

    [Fact]
    public void Killing_from_a_loop_over_the_playing_tweens_is_safe()
    {
        for (var i = 0; i < 4; i++)
        {
            _runner.To(() => 0f, _ => { }, 1f, 1f).SetId(i % 2 == 0 ? "Race/RollingHills/bar" : "Ui/button");
        }

        var into = new List<Tween>();
        _runner.GetPlayingTweens(into);
        foreach (var tween in into)
        {
            if (tween.Id!.Contains("RollingHills", StringComparison.Ordinal))
            {
                // The first match kills both tweens with that id, so the loop later meets one
                // already killed. The list is the caller's own copy, which a kill does not change.
                _runner.Kill(tween.Id);
            }
        }

        Step(0.1f);
        _runner.GetPlayingTweens(into);
        Assert.Equal(2, into.Count);
        Assert.All(into, t => Assert.Equal("Ui/button", t.Id));
    }

    [Fact]
    public void Tweens_created_inside_a_callback_wait_for_the_next_update()
    {
        var second = 0f;
        _runner.To(() => _value, v => _value = v, 1f, 0.5f)
            .OnComplete(() => _runner.To(() => second, v => second = v, 1f, 1f).SetEase(Ease.Linear));

        // The first tween ends halfway through this step; the leftover half second is not passed
        // on to the tween its callback creates.
        Step(1f);
        Assert.Equal(0f, second);
        Step(0.25f);

        Assert.Equal(0.25f, second, 4);
    }

    [Fact]
    public void Kill_all_from_inside_an_update_callback_stops_every_tween()
    {
        var other = 0f;
        _runner.To(() => _value, v => _value = v, 1f, 1f).OnUpdate(() => _runner.KillAll());
        _runner.To(() => other, v => other = v, 1f, 1f);

        Step(0.5f);
        Step(0.5f);

        // The first tween kills everything during its own update, before the second has moved, so
        // the second never gets a value.
        Assert.Equal(0f, other);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void Updating_allocates_nothing_in_the_steady_state()
    {
        var position = System.Numerics.Vector3.Zero;
        _runner.To(() => _value, v => _value = v, 1f, 100f).SetLoops(-1, LoopType.Yoyo);
        _runner.Sequence()
            .Append(_runner.To(() => position, v => position = v, System.Numerics.Vector3.One, 0.1f))
            .AppendCallback(() => { })
            .SetLoops(-1);
        var into = new List<Tween>(8);
        // Starts the tweens before measuring, so that one-time work is not counted.
        Step(0.05f);
        _runner.GetPlayingTweens(into);

        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // 500 frames are about 8.3 seconds, so the 0.1-second sequence loops and fires its
            // callback many times within the measurement.
            for (var i = 0; i < 500; i++)
            {
                Step(1f / 60f);
                _runner.GetPlayingTweens(into);
            }
        }));
    }

    private void Step(float seconds) => _runner.Update(seconds, seconds);
}
