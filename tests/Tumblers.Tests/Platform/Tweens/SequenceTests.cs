/*
 * Checks how sequences lay tweens, intervals, callbacks and other sequences on one timeline and
 * play them as a unit. Tests build a sequence from the shared runner, advance it with Step and
 * compare the _a and _b fields or the order of names in _events. Tweens are created through the
 * runner first and then handed to the sequence, which drives them from then on. Looping,
 * completion, restart and killing are covered as well.
 */
using Tumblers.Platform.Tweens;

namespace Tumblers.Tests.Platform.Tweens;

public class SequenceTests
{
    private readonly TweenRunner _runner = new();
    private readonly List<string> _events = [];
    private float _a;
    private float _b;

    [Fact]
    public void Append_join_insert_and_intervals_place_tweens_on_one_timeline()
    {
        // The first tween runs from 0 to 1 with the joined one beside it until 0.5. The interval
        // ends at 1.5 and the last append at 2.5. The inserted tween waits out its delay inside
        // the sequence, so it moves from 1 to 2.
        var sequence = _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .Join(Linear(() => _b, v => _b = v, 2f, 0.5f))
            .AppendInterval(0.5f)
            .Append(Linear(() => _a, v => _a = v, 3f, 1f))
            .Insert(0.75f, Linear(() => _b, v => _b = v, 4f, 1f).SetDelay(0.25f));

        Assert.Equal(2.5f, sequence.Duration());
        // The four tweens no longer count on their own; the runner holds only the sequence.
        Assert.Equal(1, _runner.Count);

        Step(0.5f);
        Assert.Equal((0.5f, 2f), (_a, _b));
        Step(0.5f);
        Assert.Equal(1f, _a, 4);
        Assert.Equal(2f, _b, 4);
        Step(1f);
        // At time 2 the second tween on _a is halfway from 1 to 3, and the inserted one has just
        // reached 4.
        Assert.Equal(2f, _a, 4);
        Assert.Equal(4f, _b, 4);
        Step(0.5f);
        Assert.Equal(3f, _a);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_later_tween_on_the_same_value_starts_where_the_earlier_one_ended()
    {
        _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 10f, 1f))
            .Append(Linear(() => _a, v => _a = v, 20f, 1f));

        Step(1.5f);

        // The second tween reads its start when its turn comes, so it is halfway from 10 to 20,
        // not from 0.
        Assert.Equal(15f, _a, 4);
    }

    [Fact]
    public void One_big_step_fires_every_crossed_callback_in_timeline_order()
    {
        // Lasts one second and is inserted at 0.25 below, so its end callback falls at 1.25,
        // between those at 1 and 1.5.
        var inner = _runner.Sequence()
            .AppendCallback(() => _events.Add("inner start"))
            .AppendInterval(1f)
            .AppendCallback(() => _events.Add("inner end"));
        _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f).OnComplete(() => _events.Add("tween done")))
            .AppendCallback(() => _events.Add("after tween"))
            .InsertCallback(1.5f, () => _events.Add("1.5"))
            .Insert(0.25f, inner)
            .InsertCallback(0f, () => _events.Add("0"))
            .AppendInterval(1f)
            .OnComplete(() => _events.Add("complete"));

        Step(10f);

        // Timeline position decides, not the order of adding: "0" is added late but fires first.
        // At time 1 the tween's own completion comes before the callback appended after it.
        Assert.Equal(["0", "inner start", "tween done", "after tween", "inner end", "1.5", "complete"], _events);
    }

    [Fact]
    public void Looping_sequences_replay_their_callbacks_every_loop_crossed()
    {
        var sequence = _runner.Sequence()
            .AppendCallback(() => _events.Add("start"))
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .AppendCallback(() => _events.Add("end"))
            .SetLoops(3);

        // Crosses two whole one-second loops and half of the third, so the third has started but
        // not ended.
        Step(2.5f);

        Assert.Equal(["start", "end", "start", "end", "start"], _events);
        Assert.Equal(0.5f, _a, 4);
        Step(1f);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Yoyo_sequences_play_backwards_and_cross_their_callbacks_in_reverse()
    {
        _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .InsertCallback(0.5f, () => _events.Add("middle"))
            .Append(Linear(() => _b, v => _b = v, 1f, 1f))
            .SetLoops(-1, LoopType.Yoyo);

        // A pass lasts 2 seconds. Time 2.75 is 0.75 into the backward pass, at timeline position
        // 1.25, where _a is finished and _b is at a quarter.
        Step(2.75f);

        Assert.Equal(["middle"], _events);
        Assert.Equal(1f, _a);
        Assert.Equal(0.25f, _b, 4);

        // Reaches 4.25: the callback is crossed backwards at 3.5, and the third pass is forward
        // again at 0.25, before its next crossing at 4.5.
        Step(1.5f);
        Assert.Equal(0.25f, _a, 4);
        Assert.Equal(0f, _b);
        Assert.Equal(["middle", "middle"], _events);
    }

    [Fact]
    public void Nested_sequences_are_driven_by_their_parent_with_their_delay_inside_it()
    {
        // The delay counts towards the length: the inner sequence fills 0 to 1.5 of its parent,
        // with _a moving from 0.5 on, and _b follows from 1.5 to 2.5.
        var inner = _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 2f, 1f))
            .SetDelay(0.5f);
        var outer = _runner.Sequence().Append(inner).Append(Linear(() => _b, v => _b = v, 1f, 1f));
        var playing = new List<Tween>();

        _runner.GetPlayingTweens(playing);
        Assert.Equal([outer], playing);
        Step(1f);
        Assert.Equal(1f, _a, 4);
        Step(1f);
        Assert.Equal(2f, _a);
        Assert.Equal(0.5f, _b, 4);
        Assert.Equal(1, _runner.Count);
    }

    [Fact]
    public void An_empty_sequence_completes_on_its_first_update()
    {
        var sequence = _runner.Sequence().OnComplete(() => _events.Add("complete"));

        // Even a step of zero is enough, as there is no duration to wait for.
        Step(0f);

        Assert.Equal(["complete"], _events);
        Assert.False(sequence.IsActive);
    }

    /// <summary>
    /// The end values are applied either way. Without callbacks both the inner callback and
    /// OnComplete stay silent, but OnKill still fires.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "kill" })]
    [InlineData(true, new[] { "cb", "complete", "kill" })]
    public void Completing_a_sequence_applies_every_end_value(bool withCallbacks, string[] expected)
    {
        var sequence = _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .AppendCallback(() => _events.Add("cb"))
            .Append(Linear(() => _b, v => _b = v, 3f, 1f))
            .OnComplete(() => _events.Add("complete"))
            .OnKill(() => _events.Add("kill"));

        sequence.Complete(withCallbacks);

        Assert.Equal((1f, 3f), (_a, _b));
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void A_kept_sequence_restarts_with_its_tweens_back_at_their_start_values()
    {
        var sequence = _runner.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .Append(Linear(() => _a, v => _a = v, 5f, 1f))
            .SetAutoKill(false);
        Step(3f);
        Assert.Equal(5f, _a);
        Assert.True(sequence.IsComplete);

        sequence.Restart();
        // The rewind happens inside Restart, before any update, and goes back to the value from
        // before the first tween.
        Assert.Equal(0f, _a);
        Step(1.5f);

        // The replay is halfway through the second tween, from 1 to 5.
        Assert.Equal(3f, _a, 4);
    }

    [Fact]
    public void Killing_a_sequence_from_its_own_callback_stops_the_rest()
    {
        // Declared before it is built because the callback that kills it captures the variable.
        Sequence? sequence = null;
        sequence = _runner.Sequence()
            .AppendCallback(() => _events.Add("first"))
            .AppendCallback(() => sequence!.Kill())
            .AppendInterval(1f)
            .AppendCallback(() => _events.Add("never"))
            .OnKill(() => _events.Add("kill"));

        Step(5f);

        // The kill takes effect within the running step, so the later callback and the rest of the
        // 5 seconds are dropped.
        Assert.Equal(["first", "kill"], _events);
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void A_tween_that_already_started_cannot_join_a_sequence()
    {
        var tween = Linear(() => _a, v => _a = v, 1f, 1f);
        // One update is enough to start the tween, since the runner drives it until a sequence
        // takes it over.
        Step(0.1f);

        var error = Assert.Throws<InvalidOperationException>(() => _runner.Sequence().Append(tween));

        Assert.Equal("Only a tween that has not started yet can join a sequence.", error.Message);
    }

    [Fact]
    public void Prepend_moves_everything_later()
    {
        // Each prepend goes to the very front, so the interval comes first, the tween runs from
        // 0.5 to 1.5 and the callback moves from 0 to 1.5.
        _runner.Sequence()
            .AppendCallback(() => _events.Add($"cb at a={_a}"))
            .Prepend(Linear(() => _a, v => _a = v, 2f, 1f))
            .PrependInterval(0.5f);

        Step(1f);
        Assert.Equal(1f, _a, 4);
        Assert.Empty(_events);
        Step(0.5f);
        // The callback sees the tween's end value, since the tween is brought to its end before
        // the callback at the same time fires.
        Assert.Equal(["cb at a=2"], _events);
    }

    /// <summary>
    /// Linear easing keeps the expected values in proportion to time.
    /// </summary>
    private Tweener Linear(Func<float> get, Action<float> set, float end, float duration) =>
        _runner.To(get, set, end, duration).SetEase(Ease.Linear);

    private void Step(float seconds) => _runner.Update(seconds, seconds);
}
