/*
 * Checks how the animator ranks requests and which one plays. The constructor wakes an animator
 * with four clips; tests then add and withdraw requests, each known by its requester and role and
 * ranked by priority. AnimationDatas lists them from lowest to top, and the top one is
 * CurrentAnimation as long as the animator is enabled.
 */
using GameWorld.Characters;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Characters;

public class CharacterAnimatorTests : IDisposable
{
    private static readonly CharacterAnimationType Base = new("Base");
    private static readonly CharacterAnimationType Idle = new("Idle");
    private static readonly CharacterAnimationType Run = new("Run");
    private static readonly CharacterAnimationType Pose = new("Pose");

    private readonly CharacterRig _rig = new();
    private readonly object _movement = new();
    private readonly CharacterAnimator _animator;

    public CharacterAnimatorTests()
    {
        // The model wakes only after its clips are assigned, because waking already requests the
        // base clip.
        var model = new GameObject("Model", _rig.Scene);
        model.SetActive(false);
        _animator = model.AddComponent<CharacterAnimator>();
        _animator.animations = [new(Base, "base"), new(Idle, "idle"), new(Run, "run"), new(Pose, "pose")];
        model.SetActive(true);
    }

    private CharacterAnimationType? Playing => _animator.CurrentAnimation?.animation.type;

    [Fact]
    public void The_base_clip_plays_once_the_animator_is_active()
    {
        Assert.Equal(Base, Playing);
        // The animator is itself the requester of the base, at priority 0, so requests with a
        // higher priority cover it.
        Assert.Same(_animator, _animator.CurrentAnimation!.setter);
    }

    /// <summary>
    /// Run first slips in under Idle, giving Base, Run, Idle, and Idle goes on playing. Asking for
    /// Run again moves it past its equal, giving Base, Idle, Run.
    /// </summary>
    [Fact]
    public void A_new_request_joins_below_its_equals_and_repeating_it_brings_it_to_the_top()
    {
        _animator.SetAnimation(_movement, Idle, 1f);
        _animator.SetAnimation(_movement, Run, 1f);
        Assert.Equal(Idle, Playing);

        _animator.SetAnimation(_movement, Run, 1f);
        Assert.Equal(Run, Playing);
        Assert.Equal(["Base@0", "Idle@1", "Run@1"], _animator.AnimationDatas.Select(d => d.ToString()));
    }

    [Fact]
    public void A_higher_priority_plays_over_everything_until_withdrawn()
    {
        _animator.SetAnimation(_movement, Idle, 1f);
        _animator.SetAnimation(_movement, Pose, 2f);
        _animator.SetAnimation(_movement, Run, 1f);
        // The repeat lifts Run above Idle unseen while Pose plays, which is why Run and not Idle
        // appears once Pose is withdrawn.
        _animator.SetAnimation(_movement, Run, 1f);
        Assert.Equal(Pose, Playing);

        _animator.RemoveAnimation(_movement, Pose);
        Assert.Equal(Run, Playing);
    }

    [Fact]
    public void Requests_reserved_ahead_or_withdrawn_before_are_made_again_without_allocating()
    {
        _animator.ReserveRequests(_movement, [Idle, Run, Pose, null]);
        // A second requester goes through setting and removing first, so that one-time costs of
        // those calls fall before the measurement.
        var warmUp = new object();
        _animator.ReserveRequests(warmUp, [Idle, Pose]);
        _animator.SetAnimation(warmUp, Idle, 1f);
        _animator.SetAnimation(warmUp, Pose, 3f);
        _animator.RemoveAnimation(warmUp, Pose);
        _animator.RemoveAnimation(warmUp, Idle);

        // The counter covers this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _animator.SetAnimation(_movement, Idle, 1f);
        _animator.SetAnimation(_movement, Pose, 2f, duration: 0.5f);
        _animator.SetAnimation(_movement, Run, 1f);
        _animator.RemoveAnimation(_movement, Pose);
        _animator.SetAnimation(_movement, Pose, 2f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(Pose, Playing);
        // The withdrawn Pose had a duration of 0.5; asked for again without one, it must show the
        // default -1 and not the old value.
        Assert.Equal(-1f, _animator.CurrentAnimation!.duration);
        Assert.Equal(["Base@0", "Run@1", "Idle@1", "Pose@2"], _animator.AnimationDatas.Select(d => d.ToString()));
    }

    [Fact]
    public void Repeating_the_current_top_changes_nothing_visible()
    {
        _animator.SetAnimation(_movement, Idle, 1f);
        var current = _animator.CurrentAnimation;
        _rig.Seconds(0.5f);

        _animator.SetAnimation(_movement, Idle, 1f);

        Assert.Same(current, _animator.CurrentAnimation);
        // Half a second has passed, so a restarted clip would show 0.5 here.
        Assert.Equal(0f, _animator.CurrentAnimationStartTime);
    }

    [Fact]
    public void Requests_of_different_requesters_are_kept_apart()
    {
        var other = new object();
        _animator.SetAnimation(_movement, Idle, 1f);
        _animator.SetAnimation(other, Run, 1f);
        _animator.SetAnimation(other, Run, 1f);

        // This requester never asked for Run, so the removal must leave the other's request
        // playing.
        _animator.RemoveAnimation(_movement, Run);
        Assert.Equal(Run, Playing);
        _animator.RemoveAnimation(other, Run);
        Assert.Equal(Idle, Playing);
    }

    [Fact]
    public void A_role_without_a_clip_is_logged_and_ignored()
    {
        using var capture = Log.Capture();
        var missing = new CharacterAnimationType("Cartwheel");

        // At priority 5 the request would play over the base if it were accepted; the list must
        // still hold the base alone.
        _animator.SetAnimation(_movement, missing, 5f);
        _animator.RemoveAnimation(_movement, missing);

        Assert.True(capture.Contains(LogLevel.Error, "Couldn't find Cartwheel animation on Model"));
        Assert.Equal(Base, Playing);
        Assert.Single(_animator.AnimationDatas);
    }

    [Fact]
    public void Re_enabling_the_animator_applies_its_top_request_again()
    {
        _animator.SetAnimation(_movement, Idle, 1f);
        _rig.Seconds(0.5f);
        _animator.Enabled = false;
        // While disabled, the animator records the request but goes on reporting Idle; enabling it
        // applies the new top.
        _animator.SetAnimation(_movement, Run, 3f);
        Assert.Equal(Idle, Playing);

        _animator.Enabled = true;

        Assert.Equal(Run, Playing);
        // Run starts at the clock's present time, half a second in, and does not inherit Idle's
        // start at 0.
        Assert.Equal(_rig.Now, _animator.CurrentAnimationStartTime);
    }

    public void Dispose() => _rig.Dispose();
}
