using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;

namespace GameWorld.Characters;

/// <summary>
/// A priority stack of animation requests on one character renderer. Several requesters (the movement, the
/// animator itself) ask for roles at priorities; the stack is kept in ascending priority and its last entry
/// plays. A new request joins below the requests of equal priority; repeating a request moves it above
/// them. Requests live until withdrawn. A withdrawn request, and one reserved ahead of play, waits to be asked
/// for again, so a character's first hit or fall of a round makes nothing new. Times are the scaled game clock.
/// Main thread only.
/// </summary>
public sealed class CharacterAnimator : Component
{
    /// <summary>How an applied request is played.</summary>
    public enum AnimatorType
    {
        /// <summary>Baked vertex texture playback, driven by the renderer's per-object parameters.</summary>
        TextureSlice = 0,

        /// <summary>The engine's clip player, cross-faded by clip name.</summary>
        ClipAnimation = 1,
    }

    /// <summary>Seconds the clip-player mode takes to cross-fade to a new clip.</summary>
    public const float CrossFadeSeconds = 0.2f;

    public AnimatorType animatorType = AnimatorType.TextureSlice;

    /// <summary>The clips this character can play; the first is the base animation that always sits at the bottom.</summary>
    public List<CharacterAnimation> animations = [];

    private static readonly int VertexOffsetId = Shader.PropertyToId("_VertexOffset");
    private static readonly int AnimationFramesId = Shader.PropertyToId("_AnimationFrames");
    private static readonly int BlendStartId = Shader.PropertyToId("_BlendStart");
    private static readonly int DtId = Shader.PropertyToId("_DT");
    private static readonly int LengthId = Shader.PropertyToId("_Length");

    [Inject(Optional = true)] private GameClock? _clock = null;

    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer? _meshRenderer;
    private CharacterClipPlayer? _animationComponent;

    private readonly List<AnimationData> _animationDatas = [];
    private readonly List<AnimationData> _spareRequests = [];
    private AnimationData? _currentAnimation;
    private float _currentAnimationStartTime;
    private bool _wasEnabledOnce;

    /// <summary>The request now applied, or null before the first.</summary>
    public AnimationData? CurrentAnimation => _currentAnimation;

    /// <summary>Game time (seconds) when <see cref="CurrentAnimation"/> was applied.</summary>
    public float CurrentAnimationStartTime => _currentAnimationStartTime;

    /// <summary>The request stack in ascending priority; the last entry is the one that plays.</summary>
    public IReadOnlyList<AnimationData> AnimationDatas => _animationDatas;

    /// <summary>
    /// Asks for <paramref name="animationType"/> on behalf of <paramref name="setter"/> at <paramref name="priority"/>.
    /// A negative <paramref name="duration"/> means the clip's own length. A type this character has no clip for
    /// is logged as an error and ignored.
    /// </summary>
    public void SetAnimation(object setter, CharacterAnimationType animationType, float priority, float duration = -1f)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(animationType);
        var animation = FindAnimation(animationType);
        if (animation is null)
        {
            Log.Error("Couldn't find " + animationType.Name + " animation on " + GameObject.Name);
            return;
        }

        var index = IndexOf(setter, animation);
        if (index >= 0)
        {
            var data = _animationDatas[index];
            _animationDatas.RemoveAt(index);
            data.priority = priority;
            _animationDatas.Insert(FirstIndex(priority, orEqual: false), data);
            Apply(_animationDatas[^1], checkActive: true);
            return;
        }

        var request = TakeSpare(setter, animation) ?? new AnimationData(setter, animation, priority, duration);
        request.priority = priority;
        request.duration = duration;
        var at = FirstIndex(priority, orEqual: true);
        if (at < _animationDatas.Count)
        {
            _animationDatas.Insert(at, request);
            return;
        }

        _animationDatas.Add(request);
        Apply(request, checkActive: true);
    }

    /// <summary>Withdraws <paramref name="setter"/>'s request for <paramref name="animationType"/>; one that is not on the stack is ignored.</summary>
    public void RemoveAnimation(object setter, CharacterAnimationType animationType)
    {
        var animation = FindAnimation(animationType);
        if (animation is null)
        {
            return;
        }

        var index = IndexOf(setter, animation);
        if (index < 0)
        {
            return;
        }

        var withdrawn = _animationDatas[index];
        _animationDatas.RemoveAt(index);
        if (_animationDatas.Count > 0)
        {
            Apply(_animationDatas[^1], checkActive: true);
        }

        // The request still shown (the stack ran empty) stays what CurrentAnimation is; it is not handed out again.
        if (!ReferenceEquals(withdrawn, _currentAnimation))
        {
            _spareRequests.Add(withdrawn);
        }
    }

    /// <summary>
    /// Makes ahead of play the requests <paramref name="setter"/> may make for <paramref name="animationTypes"/>
    /// (the ones with no clip here are skipped), and room on the stack for all of them.
    /// </summary>
    public void ReserveRequests(object setter, ReadOnlySpan<CharacterAnimationType?> animationTypes)
    {
        ArgumentNullException.ThrowIfNull(setter);
        foreach (var type in animationTypes)
        {
            if (FindAnimation(type) is { } animation && IndexOf(setter, animation) < 0 && !HasSpare(setter, animation))
            {
                _spareRequests.Add(new AnimationData(setter, animation, 0f, -1f));
            }
        }

        _animationDatas.EnsureCapacity(_animationDatas.Count + _spareRequests.Count);
    }

    protected override void OnEnable()
    {
        if (!_wasEnabledOnce)
        {
            _wasEnabledOnce = true;
            if (animations.Count > 0)
            {
                // Requested twice so the base sits above any equal-priority request made before activation.
                var baseType = animations[0].type;
                SetAnimation(this, baseType, 0f);
                _currentAnimation = null;
                SetAnimation(this, baseType, 0f);
            }
        }

        if (_animationDatas.Count > 0)
        {
            _currentAnimation = null;
            Apply(_animationDatas[^1], checkActive: false);
        }
    }

    private void Apply(AnimationData request, bool checkActive)
    {
        if ((checkActive && !IsActiveAndEnabled) || ReferenceEquals(request, _currentAnimation))
        {
            return;
        }

        var now = _clock is null ? 0f : (float)_clock.Time;
        LookUp();
        if (animatorType == AnimatorType.TextureSlice)
        {
            if (_meshRenderer is not null)
            {
                SetTextureSlice(_meshRenderer, request, now);
            }
        }
        else
        {
            _animationComponent?.CrossFade(request.animation.clip, 1f, CrossFadeSeconds);
        }

        _currentAnimation = request;
        _currentAnimationStartTime = now;
    }

    /// <summary>The renderer the baked playback writes to, or null when the object has none.</summary>
    public MeshRenderer? meshRenderer
    {
        get
        {
            LookUp();
            return _meshRenderer;
        }
    }

    // Looked up again until found: a figure may add its renderer or clip player after the animator woke.
    private void LookUp()
    {
        _meshRenderer ??= GameObject.GetComponent<MeshRenderer>();
        _animationComponent ??= GameObject.GetComponent<CharacterClipPlayer>();
    }

    // One write of the per-object values per clip change; the vertex shader does the stepping and blending.
    private void SetTextureSlice(MeshRenderer renderer, AnimationData request, float now)
    {
        var slice = request.animation.slice;
        var (first, end) = slice.PlayedRange;
        renderer.GetPropertyBlock(_block);
        var frames = _block.GetVector(AnimationFramesId);
        var dt = _block.GetVector(DtId);
        var length = _block.GetVector(LengthId);
        var seconds = request.duration < 0f ? slice.duration : request.duration;
        _block.SetFloat(VertexOffsetId, slice.atlasVertexOffset);
        _block.SetVector(AnimationFramesId, new System.Numerics.Vector4(frames.Z, frames.W, first, end));
        _block.SetFloat(BlendStartId, now);
        _block.SetVector(DtId, new System.Numerics.Vector4(dt.Y, now, dt.W, slice.loop ? 1f : -1f));
        _block.SetVector(LengthId, new System.Numerics.Vector4(length.Y, seconds, length.Z, length.W));
        renderer.SetPropertyBlock(_block);
    }

    private CharacterAnimation? FindAnimation(CharacterAnimationType? animationType)
    {
        for (var i = 0; i < animations.Count; i++)
        {
            if (ReferenceEquals(animations[i].type, animationType))
            {
                return animations[i];
            }
        }

        return null;
    }

    private AnimationData? TakeSpare(object setter, CharacterAnimation animation)
    {
        for (var i = 0; i < _spareRequests.Count; i++)
        {
            var spare = _spareRequests[i];
            if (ReferenceEquals(spare.setter, setter) && ReferenceEquals(spare.animation, animation))
            {
                _spareRequests[i] = _spareRequests[^1];
                _spareRequests.RemoveAt(_spareRequests.Count - 1);
                return spare;
            }
        }

        return null;
    }

    private bool HasSpare(object setter, CharacterAnimation animation)
    {
        foreach (var spare in _spareRequests)
        {
            if (ReferenceEquals(spare.setter, setter) && ReferenceEquals(spare.animation, animation))
            {
                return true;
            }
        }

        return false;
    }

    private int IndexOf(object setter, CharacterAnimation animation)
    {
        for (var i = 0; i < _animationDatas.Count; i++)
        {
            var data = _animationDatas[i];
            if (ReferenceEquals(data.setter, setter) && ReferenceEquals(data.animation, animation))
            {
                return i;
            }
        }

        return -1;
    }

    private int FirstIndex(float priority, bool orEqual)
    {
        for (var i = 0; i < _animationDatas.Count; i++)
        {
            var other = _animationDatas[i].priority;
            if (orEqual ? other >= priority : other > priority)
            {
                return i;
            }
        }

        return _animationDatas.Count;
    }

    /// <summary>One request on the stack.</summary>
    public sealed class AnimationData
    {
        internal AnimationData(object setter, CharacterAnimation animation, float priority, float duration)
        {
            this.setter = setter;
            this.animation = animation;
            this.priority = priority;
            this.duration = duration;
        }

        public object setter { get; }

        public CharacterAnimation animation { get; }

        public float priority { get; internal set; }

        /// <summary>Seconds to play; negative means the clip's own duration.</summary>
        public float duration { get; internal set; }

        public override string ToString() => $"{animation.type.Name}@{priority}";
    }
}
