/*
 * Turns the animator's current clip into movement of a figure's model and its four limbs, with no
 * baked animation data. Each update picks a target pose from the clip's type and the time, eases
 * the pose held from the last update towards it, then writes the result to the transforms. Rig
 * must hand over the animator and limbs before the first update, since nothing checks them for
 * null. Offsets are relative to the rest positions, which the figure's builder also uses to place
 * the limbs. Forward is −Z.
 */
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

namespace Tumblers.Content;

/// <summary>
/// Shows the animator's current clip as a simple procedural pose (squash, lean, bob, swinging hands and
/// feet), eased towards each clip's pose so changes blend. Stands in until baked playback draws characters.
/// </summary>
public sealed class CharacterPose : Component, IUpdatable
{
    /// <summary>
    /// Rate of easing per second. At 60 updates a second each one closes about 23% of the remaining
    /// distance (14 / 60); an update of 1/14 s or longer lands on the target at once.
    /// </summary>
    private const float Blend = 14f;
    private const float Tau = MathF.PI * 2f;

    [Inject] private UpdateDispatcher _updates = null!;
    /// <summary>
    /// Without a clock, time stays at 0, so the cyclic poses hold still while easing between clips
    /// still runs on the update's delta.
    /// </summary>
    [Inject(Optional = true)] private GameClock? _clock = null;

    private CharacterAnimator _animator = null!;
    private Transform _leftHand = null!;
    private Transform _rightHand = null!;
    private Transform _leftFoot = null!;
    private Transform _rightFoot = null!;
    /// <summary>
    /// Kept while the component is disabled, so on re-enabling the figure eases on from the pose it
    /// last showed.
    /// </summary>
    private Pose _current = Pose.Rest;

    /// <summary>Where a hand rests, side −1 for left and +1 for right, in the model's space.</summary>
    public static Vector3 HandRest(float side) => new(side * 0.5f, -0.12f, 0f);

    /// <summary>Where a foot rests, side −1 for left and +1 for right, in the model's space.</summary>
    public static Vector3 FootRest(float side) => new(side * 0.17f, -0.74f, -0.06f);

    internal void Rig(CharacterAnimator animator, Transform leftHand, Transform rightHand, Transform leftFoot, Transform rightFoot)
    {
        _animator = animator;
        _leftHand = leftHand;
        _rightHand = rightHand;
        _leftFoot = leftFoot;
        _rightFoot = rightFoot;
    }

    public void OnUpdate(float deltaTime)
    {
        var now = _clock is null ? 0f : (float)_clock.Time;
        var playing = _animator.CurrentAnimation;
        var target = playing is null ? Pose.Rest : PoseOf(playing.animation.type, now - _animator.CurrentAnimationStartTime, now);
        // The cap at 1 keeps a long frame from overshooting the target, because Lerp itself does
        // not clamp.
        _current = Pose.Lerp(_current, target, MathF.Min(1f, Blend * deltaTime));
        Apply(_current);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    /// <summary>
    /// Builds the target from rest, so a clip sets only what it changes and an unlisted type stands
    /// at rest. Cycles run on the shared time rather than the clip's start, so figures in the same
    /// clip move in step; only the landing and hit reactions use the time since the clip began.
    /// </summary>
    private static Pose PoseOf(CharacterAnimationType type, float since, float now)
    {
        var pose = Pose.Rest;
        if (type == CharacterAnimations.Idle)
        {
            var breath = MathF.Sin(now * Tau * 0.6f);
            pose.Squash = 1f + (0.03f * breath);
            pose.HandLift = 0.03f * breath;
        }
        else if (type == CharacterAnimations.Walk || type == CharacterAnimations.Run)
        {
            var run = type == CharacterAnimations.Run;
            var phase = MathF.Sin(now * Tau * (run ? 3f : 2f));
            // The absolute value lifts the body twice per swing cycle, once for each step.
            pose.Bob = (run ? 0.08f : 0.04f) * MathF.Abs(phase);
            pose.Lean = run ? 14f : 6f;
            pose.Swing = (run ? 0.26f : 0.14f) * phase;
        }
        else if (type == CharacterAnimations.JumpStart)
        {
            pose.Squash = 1.14f;
            pose.HandLift = 0.45f;
        }
        else if (type == CharacterAnimations.JumpLoop)
        {
            pose.Squash = 1.06f;
            pose.HandLift = 0.55f + (0.05f * MathF.Sin(now * Tau * 2f));
            pose.FootTuck = 0.12f;
        }
        else if (type == CharacterAnimations.JumpEnd || type == CharacterAnimations.Hit)
        {
            // A squash that springs back over the clip.
            var spring = MathF.Max(0f, 1f - (since / 0.3f));
            pose.Squash = 1f - (0.2f * spring);
            pose.HandLift = type == CharacterAnimations.Hit ? 0.35f * spring : -0.05f * spring;
            pose.Wobble = type == CharacterAnimations.Hit ? 10f * spring * MathF.Sin(since * Tau * 4f) : 0f;
        }
        else if (type == CharacterAnimations.Dive)
        {
            pose.Reach = 0.45f;
            pose.FootTuck = -0.1f;
            pose.Squash = 1.08f;
        }
        else if (type == CharacterAnimations.Fallen)
        {
            var flail = MathF.Sin(now * Tau * 1.5f);
            pose.Spread = 0.18f;
            pose.HandLift = 0.2f + (0.1f * flail);
            pose.Swing = 0.1f * flail;
        }
        else if (type == CharacterAnimations.Wave)
        {
            pose.RightWave = 1f;
            pose.Wobble = 4f * MathF.Sin(now * Tau * 1.6f);
        }
        else if (type == CharacterAnimations.Stretch)
        {
            // Maps the sine from −1..1 to 0..1, so the hands never drop below their rest height.
            var reach = 0.5f + (0.5f * MathF.Sin(now * Tau * 0.4f));
            pose.HandLift = 0.7f * reach;
            pose.Squash = 1f + (0.06f * reach);
        }
        else if (type == CharacterAnimations.Hop)
        {
            var hop = MathF.Abs(MathF.Sin(now * Tau * 1.4f));
            pose.Bob = 0.14f * hop;
            pose.Squash = 1f + (0.06f * hop);
            pose.HandLift = 0.2f * hop;
        }

        return pose;
    }

    private void Apply(in Pose pose)
    {
        var squash = pose.Squash;
        // Width shrinks as height grows, so wide × wide × squash stays 1: a landing squash of 0.8
        // gives a width of about 1.12. The floor of 0.5 bounds the widening and avoids dividing by
        // zero.
        var wide = 1f / MathF.Sqrt(MathF.Max(0.5f, squash));
        Transform.LocalScale = new Vector3(wide, squash, wide);
        Transform.LocalPosition = new Vector3(0f, CharacterBuilder.CentreAboveFeet + pose.Bob, 0f);
        // Lean and wobble are in degrees. The minus sign tips the head towards −Z, the side the
        // face is on.
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, -pose.Lean * MathF.PI / 180f, pose.Wobble * MathF.PI / 180f);

        var wave = pose.RightWave * MathF.Sin(_clock is null ? 0f : (float)_clock.Time * Tau * 2.5f);
        // Each hand swings against the foot on its own side, and the left limbs against the right,
        // as in a walking stride. Reach is subtracted from both hands, which sends them forward
        // together.
        _leftHand.LocalPosition = HandRest(-1f) + new Vector3(-pose.Spread, pose.HandLift, pose.Swing - pose.Reach);
        _rightHand.LocalPosition = HandRest(1f) + new Vector3(pose.Spread + (0.12f * wave), pose.HandLift + (0.75f * pose.RightWave), -pose.Swing - pose.Reach);
        _leftFoot.LocalPosition = FootRest(-1f) + new Vector3(-pose.Spread * 0.5f, pose.FootTuck, -pose.Swing);
        _rightFoot.LocalPosition = FootRest(1f) + new Vector3(pose.Spread * 0.5f, pose.FootTuck, pose.Swing);
    }

    private struct Pose
    {
        public float Squash;
        public float Bob;
        public float Lean;
        public float Wobble;
        public float Swing;
        public float HandLift;
        public float Reach;
        public float Spread;
        public float FootTuck;
        public float RightWave;

        /// <summary>
        /// Squash is a multiplier, so a default Pose would flatten the figure to no height; start
        /// from this one instead.
        /// </summary>
        public static Pose Rest => new() { Squash = 1f };

        /// <summary>
        /// A field added to Pose must be blended here too, or it stays at 0 whatever the clip asks
        /// for.
        /// </summary>
        public static Pose Lerp(in Pose a, in Pose b, float t) => new()
        {
            Squash = a.Squash + ((b.Squash - a.Squash) * t),
            Bob = a.Bob + ((b.Bob - a.Bob) * t),
            Lean = a.Lean + ((b.Lean - a.Lean) * t),
            Wobble = a.Wobble + ((b.Wobble - a.Wobble) * t),
            Swing = a.Swing + ((b.Swing - a.Swing) * t),
            HandLift = a.HandLift + ((b.HandLift - a.HandLift) * t),
            Reach = a.Reach + ((b.Reach - a.Reach) * t),
            Spread = a.Spread + ((b.Spread - a.Spread) * t),
            FootTuck = a.FootTuck + ((b.FootTuck - a.FootTuck) * t),
            RightWave = a.RightWave + ((b.RightWave - a.RightWave) * t),
        };
    }
}
