using System.Collections;
using System.Numerics;
using GameWorld.Characters;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;
using Tumblers.Utils;

namespace Tumblers.Character;

/// <summary>
/// Moves one character's upright capsule: a controller writes <see cref="moveDirection"/> every frame and may
/// call <see cref="Jump"/>; this turns them into velocity, facing, jumps, dives, knock-outs and animation
/// requests. Falling over is the capsule really tipping in the simulation; a righting torque stands it up
/// again while it lies on the ground. Knock-outs are one deadline on the scaled game clock before which the
/// character does not steer. Sits on the character's root next to its <see cref="Rigidbody"/>,
/// <see cref="CapsuleCollider"/> and <see cref="CharacterPlayer"/> or <see cref="CharacterBot"/>. Main thread only.
/// </summary>
public sealed class CharacterMovement : Component, IUpdatable, ICollisionEnterHandler
{
    /// <summary>Beyond this tilt from world up a character counts as fallen over.</summary>
    public const float StandingAngle = 30f;

    /// <summary>How fast velocity, facing and dive pitch approach their targets, per second.</summary>
    public const float Responsiveness = 12f;

    public const float StunForce = 100f;
    public const float StunUpwardsModifier = 1f;
    public const float TippedVelocityKept = 0.7f;

    /// <summary>
    /// Horizontal speed, metres per second, at which a character whose feet are on another character slips
    /// off it, away from its axis: nobody stands on a head.
    /// </summary>
    public const float SlipOffSpeed = 3f;

    // The pull to upright of a character lying on its head, as for one lying on its side: the usual pull
    // fades there to nothing.
    private const float UpsideDownPull = 1f;

    private static readonly float CosStandingAngle = MathF.Cos(StandingAngle * MathF.PI / 180f);

    /// <summary>Ground speed at full input, metres per second.</summary>
    public float maxSpeed = 6f;

    /// <summary>Speed of a dive, metres per second.</summary>
    public float dashSpeed = 1f;

    /// <summary>Look-ahead factor of the righting torque.</summary>
    public float stability = 0.3f;

    /// <summary>Strength of the righting torque (applied squared).</summary>
    public float stabilitySpeed = 2f;

    /// <summary>Impulse per unit mass (m/s) above which a contact knocks the character out.</summary>
    public float knockoutThreshold = 8f;

    /// <summary>Seconds of knock-out after a hard contact or a stun; replaced at each level start.</summary>
    public float knockoutDuration = 0.5f;

    /// <summary>Seconds of knock-out after a contact while tipped over; replaced at each level start.</summary>
    public float fallKnockoutDuration = 0.2f;

    /// <summary>Seconds without steering right after a jump.</summary>
    public float jumpKnockoutDuration = 0.1f;

    /// <summary>Seconds a dive lasts.</summary>
    public float dashKnockoutDuration = 0.3f;

    /// <summary>Impulse per unit mass (m/s) above which a contact plays the hit reaction.</summary>
    public float hitParticleSpawnTreshold = 3f;

    /// <summary>Velocity added by a jump, metres per second, mass ignored.</summary>
    public Vector3 jumpVelocity = new(0f, 20f, 0f);

    public CharacterAnimationType[] idleStartAnimations = [];
    public CharacterAnimationType? idleAnimation;
    public CharacterAnimationType? walkAnimation;
    public CharacterAnimationType? runAnimation;
    public CharacterAnimationType? jumpStartAnimation;
    public CharacterAnimationType? jumpLoopAnimation;
    public CharacterAnimationType? jumpEndAnimation;
    public CharacterAnimationType? deshAnimation;
    public CharacterAnimationType? hitAnimation;
    public CharacterAnimationType? fallenAnimation;

    /// <summary>The cheer of a character that went through; it plays over everything else until the next level loads.</summary>
    public CharacterAnimationType? winAnimation;

    /// <summary>The cheer's priority: above the start-line poses (2) and every movement clip (1).</summary>
    public const float CheerPriority = 3f;

    /// <summary>
    /// The wish direction in world space, written by the controller every frame; only x and z steer, and a
    /// length of 1 or more means full speed.
    /// </summary>
    public Vector3 moveDirection;

    [Inject] private EventManager _event_manager = null!;
    [Inject] private CharacterMovementSystem _movement_system = null!;
    [Inject] private GameClock _clock = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject(Optional = true)] private ICharacterLevelRules? _level_manager = null;
    [Inject(Optional = true)] private Settings? _settings = null;

    // Made with the character: the frame a dive begins (and knocks the diver out for a moment) allocates
    // nothing, the character's first dive included.
    private DiveRoutine _dive = null!;
    private FrameTask _diveTask = null!;

    private CapsuleCollider _capsuleCollider = null!;
    private Rigidbody _rb = null!;
    private Transform _cachedTransform = null!;
    private CharacterAnimator[] _characterAnimators = [];
    private RaycastHit _spherecastHitInfo;
    private IPlatform? _platform;
    private float _knockoutEndTime;
    private bool _isStanding = true;
    private bool _isGrounded;
    private bool _isInJump;
    private bool _isDashing;
    private bool _on_moved_platform;
    private bool _is_player;
    private bool _stunSubscribed;
    private CharacterAnimationType? _startAnim;

    // The requests never change for a character, so each is made once and sent again and again.
    private Game_PlaySound _jumpSound = null!;
    private Game_PlaySound _voiceSound = null!;
    private Game_PlaySound _fallSound = null!;

    public bool IsInJump => _isInJump;

    public bool IsDashing => _isDashing;

    /// <summary>The last ground probe hit something (a jump clears it until the next probe).</summary>
    public bool IsGrounded
    {
        get => _isGrounded;
        set => _isGrounded = value;
    }

    /// <summary>The character's up axis is within <see cref="StandingAngle"/> of world up (as of the last update).</summary>
    public bool IsStanding => _isStanding;

    /// <summary>The character stands on a surface that carries it.</summary>
    public bool OnMovedPlatform => _on_moved_platform;

    /// <summary>Game time (seconds) before which the character does not steer.</summary>
    public float KnockoutEndTime => _knockoutEndTime;

    /// <summary>The character is knocked out now.</summary>
    public bool IsKnockedOut => Now < _knockoutEndTime;

    /// <summary>The last ground probe's hit (a default hit, zero normal, for a miss).</summary>
    public RaycastHit SpherecastHitInfo => _spherecastHitInfo;

    /// <summary>The moving surface last found under the character.</summary>
    public IPlatform? Platform => _platform;

    /// <summary>All animators under the character, as found at the last level load.</summary>
    public IReadOnlyList<CharacterAnimator> CharacterAnimators => _characterAnimators;

    /// <summary>The idle-start pose chosen at the last level load.</summary>
    public CharacterAnimationType? StartAnim => _startAnim;

    public CapsuleCollider CapsuleCollider => _capsuleCollider;

    public Rigidbody Rigidbody => _rb;

    internal bool IsPlayer => _is_player;

    private float Now => (float)_clock.Time;

    /// <summary>A jump request; while already in a jump (after the short lock-out) it dives instead.</summary>
    public void Jump()
    {
        var now = Now;
        if (now < _knockoutEndTime)
        {
            return;
        }

        if (_isInJump || _isDashing)
        {
            // Only a character still on its feet in a jump dives; other presses in the air do nothing, and
            // start no task (bots press again every frame they fall).
            if (_isInJump && _isStanding)
            {
                // One dive at a time: a dive still steering from an earlier jump gives way to this one.
                _diveTask.Stop();
                _diveTask = _tasks.Restart(_diveTask, _dive.Begin(), this);
            }

            return;
        }

        if (!_isStanding || !_isGrounded)
        {
            return;
        }

        _knockoutEndTime = now + jumpKnockoutDuration;
        _rb.AddForce(jumpVelocity, ForceMode.VelocityChange);
        SetAnimation(jumpStartAnimation, 1f);
        _isGrounded = false;
        _isInJump = true;
        _event_manager.Send(_jumpSound);
    }

    /// <summary>Knocks the character out for at least <see cref="knockoutDuration"/> from now.</summary>
    public void Stun() => _knockoutEndTime = MathF.Max(_knockoutEndTime, Now + knockoutDuration);

    /// <summary>Asks every animator of the character for <paramref name="animationType"/> on this movement's behalf.</summary>
    public void SetAnimation(CharacterAnimationType? animationType, float priority)
    {
        if (animationType is null)
        {
            return;
        }

        for (var i = 0; i < _characterAnimators.Length; i++)
        {
            _characterAnimators[i].SetAnimation(this, animationType, priority);
        }
    }

    /// <summary>Starts the win cheer, which lasts until the next level loads (or a restart).</summary>
    public void Cheer() => SetAnimation(winAnimation, CheerPriority);

    /// <summary>Withdraws this movement's request for <paramref name="animationType"/> from every animator.</summary>
    public void RemoveAnimation(CharacterAnimationType? animationType)
    {
        if (animationType is null)
        {
            return;
        }

        for (var i = 0; i < _characterAnimators.Length; i++)
        {
            _characterAnimators[i].RemoveAnimation(this, animationType);
        }
    }

    /// <summary>Withdraws every request this movement can have made.</summary>
    public void ResetAllAnim()
    {
        foreach (var animation in idleStartAnimations)
        {
            RemoveAnimation(animation);
        }

        RemoveAnimation(idleAnimation);
        RemoveAnimation(walkAnimation);
        RemoveAnimation(runAnimation);
        RemoveAnimation(jumpStartAnimation);
        RemoveAnimation(jumpLoopAnimation);
        RemoveAnimation(deshAnimation);
        RemoveAnimation(jumpEndAnimation);
        RemoveAnimation(hitAnimation);
        RemoveAnimation(fallenAnimation);
        RemoveAnimation(winAnimation);
    }

    public void OnUpdate(float deltaTime)
    {
        if (deltaTime == 0f)
        {
            return;
        }

        _isStanding = IsUpright();
        var maxDelta = Responsiveness * deltaTime;
        if (Now < _knockoutEndTime)
        {
            if (_isGrounded)
            {
                _platform = PlatformUnder();
                if (_platform is not null)
                {
                    _rb.Velocity = MoveTowards(_rb.Velocity, _platform.GetPointVelocity(_cachedTransform.Position), maxDelta);
                }

                SlipOffCharacterUnder();
            }

            return;
        }

        var wish = moveDirection;
        if (wish.LengthSquared() > 1f)
        {
            wish = Vector3.Normalize(wish);
        }

        if (_isInJump && _isStanding)
        {
            SetAnimation(jumpLoopAnimation, 1f);
        }

        if (_isGrounded && _isStanding)
        {
            var velocity = _rb.Velocity;
            var target = new Vector3(wish.X * maxSpeed, velocity.Y, wish.Z * maxSpeed);
            _platform = PlatformUnder();
            _on_moved_platform = _platform is not null;
            if (_platform is not null)
            {
                target += _platform.GetPointVelocity(_cachedTransform.Position);
            }

            _rb.Velocity = MoveTowards(velocity, target, maxDelta);
            _rb.AngularVelocity = Vector3.Zero;
            SlipOffCharacterUnder();
            SolveYStability();
            Face(wish, deltaTime);

            var amount = wish.Length();
            SetAnimation(amount < 0.1f ? idleAnimation : amount < 0.3f ? walkAnimation : runAnimation, 1f);
            return;
        }

        if (_isGrounded)
        {
            SlipOffCharacterUnder();
            SolveYStability();
        }

        if (!_isStanding && !_isDashing)
        {
            SetAnimation(fallenAnimation, 1f);
        }
    }

    public void OnCollisionEnter(Collision collision) => OnContact(collision.Impulse.Length() / _rb.Mass);

    /// <summary>A contact began that changed the body's speed by <paramref name="impulsePerMass"/> m/s.</summary>
    internal void OnContact(float impulsePerMass)
    {
        var now = Now;
        if (impulsePerMass > knockoutThreshold)
        {
            _knockoutEndTime = MathF.Max(_knockoutEndTime, now + knockoutDuration);
        }

        if (impulsePerMass > hitParticleSpawnTreshold)
        {
            _event_manager.Send(_voiceSound);
            _event_manager.Send(_fallSound);
            SetAnimation(hitAnimation, 1f);
        }

        if (IsUpright())
        {
            if (_isInJump && _isGrounded)
            {
                _isInJump = false;
                SetAnimation(jumpEndAnimation, 1f);
            }
        }
        else
        {
            _knockoutEndTime = MathF.Max(_knockoutEndTime, now + fallKnockoutDuration);
            _rb.Velocity = Vector3.Lerp(_rb.Velocity, Vector3.Zero, 1f - TippedVelocityKept);
        }
    }

    /// <summary>Stores this frame's ground probe; a miss has a zero normal.</summary>
    internal void SetProbeResult(in RaycastHit hit)
    {
        _spherecastHitInfo = hit;
        _isGrounded = hit.Normal != Vector3.Zero;
    }

    protected override void Awake()
    {
        if (_settings is not null)
        {
            _settings.ApplyTo(this);
        }

        _capsuleCollider = GameObject.GetComponent<CapsuleCollider>()
                           ?? throw new InvalidOperationException($"'{GameObject.Name}' moves as a character but has no capsule collider.");
        _rb = GameObject.GetComponent<Rigidbody>()
              ?? throw new InvalidOperationException($"'{GameObject.Name}' moves as a character but has no rigid body.");
        _rb.IsKinematic = true;
        _cachedTransform = Transform;
        _dive = new DiveRoutine(this);
        _diveTask = _tasks.Reserve();

        _event_manager.Subscribe<StartLevel>(OnStartLevel);
        _event_manager.Subscribe<FinishLevel>(OnFinishLevel);
        _event_manager.Subscribe<LevelLoad>(OnLevelLoad);
        _event_manager.Subscribe<RestartLevelEvent>(OnLevelLoad);
        _is_player = GameObject.GetComponent<CharacterPlayer>() is not null;
        _jumpSound = SoundRequest("jump");
        _voiceSound = SoundRequest("voice");
        _fallSound = SoundRequest("bodyFall");
        _movement_system.AddCharacter(this);
    }

    protected override void OnEnable() => _updates.Subscribe(this);

    protected override void OnDisable() => _updates.Unsubscribe(this);

    protected override void OnDestroy()
    {
        _event_manager.Unsubscribe<StartLevel>(OnStartLevel);
        _event_manager.Unsubscribe<FinishLevel>(OnFinishLevel);
        _event_manager.Unsubscribe<LevelLoad>(OnLevelLoad);
        _event_manager.Unsubscribe<RestartLevelEvent>(OnLevelLoad);
        UnsubscribeStun();
        _movement_system.RemoveCharacter(this);
    }

    private void OnLevelLoad()
    {
        _rb.IsKinematic = true;
        var animators = new List<CharacterAnimator>();
        GameObject.GetComponentsInChildren(animators, includeInactive: true);
        _characterAnimators = animators.ToArray();
        ResetAllAnim();
        foreach (var animator in _characterAnimators)
        {
            animator.ReserveRequests(this, idleStartAnimations);
            animator.ReserveRequests(this, [idleAnimation, walkAnimation, runAnimation, jumpStartAnimation, jumpLoopAnimation, jumpEndAnimation, deshAnimation, hitAnimation, fallenAnimation]);
        }

        _startAnim = idleStartAnimations.Length == 0 ? null : idleStartAnimations[RandUtils.Range(0, idleStartAnimations.Length)];
        SetAnimation(_startAnim, 2f);
    }

    private void OnStartLevel()
    {
        _rb.IsKinematic = false;
        if (_level_manager is not null && _level_manager.TryGetCurrentKnockouts(out var knockout, out var fallKnockout))
        {
            knockoutDuration = knockout;
            fallKnockoutDuration = fallKnockout;
        }

        RemoveAnimation(_startAnim);
        if (!_stunSubscribed)
        {
            _stunSubscribed = true;
            _event_manager.Subscribe<StunCharacters>(OnStun);
        }
    }

    private void OnFinishLevel() => UnsubscribeStun();

    private void UnsubscribeStun()
    {
        if (_stunSubscribed)
        {
            _stunSubscribed = false;
            _event_manager.Unsubscribe<StunCharacters>(OnStun);
        }
    }

    private void OnStun(StunCharacters stun)
    {
        if (Vector3.Distance(_cachedTransform.Position, stun.Position) > stun.Radius)
        {
            return;
        }

        _rb.AddExplosionForce(StunForce, stun.Position, stun.Radius, StunUpwardsModifier, ForceMode.Impulse);
        Stun();
    }

    /// <summary>
    /// The dive, a frame task: a burst forward along the facing and a belly flop, steered each frame until
    /// the knock-out time runs out or the character lands. One routine per character, begun anew for
    /// each dive, so a dive allocates nothing.
    /// </summary>
    private sealed class DiveRoutine(CharacterMovement movement) : IEnumerator
    {
        private bool _begun;
        private Quaternion _target;

        public object? Current => Wait.NextFrame;

        public DiveRoutine Begin()
        {
            _begun = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _target = movement.BeginDive();
            }

            return movement.SteerDive(_target);
        }

        public void Reset() => _begun = false;
    }

    /// <summary>Starts a dive; returns the pose it pitches towards.</summary>
    private Quaternion BeginDive()
    {
        _isInJump = false;
        _isDashing = true;
        _knockoutEndTime = Now + dashKnockoutDuration;
        var forward = _cachedTransform.Forward;
        _rb.Velocity = (forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.Zero) * dashSpeed;
        SetAnimation(deshAnimation, 1f);

        // A belly flop: pitched 90° forward about the character's own right axis.
        return Quaternion.Normalize(_cachedTransform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
    }

    /// <summary>One frame of a dive; false once it is over.</summary>
    private bool SteerDive(Quaternion target)
    {
        if (Now < _knockoutEndTime && !_isGrounded)
        {
            _rb.Rotation = Quaternion.Slerp(_cachedTransform.Rotation, target, MathF.Min(1f, Responsiveness * _clock.DeltaTime));
            return true;
        }

        _isDashing = false;
        return false;
    }

    /// <summary>Tips the body back towards upright, leading a spin by its angular velocity.</summary>
    private void SolveYStability()
    {
        var spin = _rb.AngularVelocity;
        var up = _cachedTransform.Up;
        var speed = spin.Length();
        var predictedUp = up;
        if (speed > 1e-6f)
        {
            var degrees = speed * 57.29578f * stability / stabilitySpeed;
            predictedUp = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(spin / speed, degrees * MathF.PI / 180f));
        }

        var pull = Vector3.Cross(predictedUp, Vector3.UnitY);

        // Past lying flat the pull to upright would fade, to nothing on its head, where the capsule balances
        // until something knocks it: it keeps the strength it has lying flat, and tips over a side.
        if (predictedUp.Y < 0f)
        {
            var axis = pull.LengthSquared() > 1e-8f ? Vector3.Normalize(pull) : _cachedTransform.Right;
            pull = axis * UpsideDownPull;
        }

        _rb.AddTorque(pull * (stabilitySpeed * stabilitySpeed));
    }

    private void Face(Vector3 wish, float deltaTime)
    {
        Vector3 look;
        if (wish.LengthSquared() > 0.001f)
        {
            look = new Vector3(wish.X, 0f, wish.Z);
        }
        else
        {
            var forward = _cachedTransform.Forward;
            look = new Vector3(forward.X, 0f, forward.Z);
        }

        if (!CharacterMaths.TryLookRotation(look, out var facing))
        {
            return;
        }

        _rb.Rotation = Quaternion.Slerp(_cachedTransform.Rotation, facing, MathF.Min(1f, Responsiveness * deltaTime));
    }

    /// <summary>
    /// While the ground probe finds another character under this one, gives the body at least
    /// <see cref="SlipOffSpeed"/> away from that character's axis, whatever the steering wants: without it a
    /// character on a rounded head balances there and rides along, and so could a whole stack.
    /// </summary>
    private void SlipOffCharacterUnder()
    {
        var under = _spherecastHitInfo.Rigidbody;
        if (under is null || under == _rb || under.GameObject.GetComponent<CharacterMovement>() is null)
        {
            return;
        }

        var away = _cachedTransform.Position - under.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-6f)
        {
            // Dead centre on the head any way off will do; the facing is the body's own, so a seeded run repeats it.
            var forward = _cachedTransform.Forward;
            away = new Vector3(forward.X, 0f, forward.Z);
            if (away.LengthSquared() < 1e-6f)
            {
                away = Vector3.UnitX;
            }
        }

        away = Vector3.Normalize(away);
        var velocity = _rb.Velocity;
        var outward = (velocity.X * away.X) + (velocity.Z * away.Z);
        if (outward < SlipOffSpeed)
        {
            _rb.Velocity = velocity + (away * (SlipOffSpeed - outward));
        }
    }

    private bool IsUpright() => Vector3.Dot(_cachedTransform.Up, Vector3.UnitY) > CosStandingAngle;

    private IPlatform? PlatformUnder()
    {
        var ground = _spherecastHitInfo.Collider;
        return ground is null ? null : ground.GameObject.GetComponentInParent<IPlatform>();
    }

    private Game_PlaySound SoundRequest(string name) => new(name, GameObject) { MaxPriority = _is_player };

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDelta || distance == 0f ? target : current + delta / distance * maxDelta;
    }

    /// <summary>
    /// The authored tuning of every character (bound as <c>CharacterMovementSettings</c>): the same values
    /// as the component's tunable fields, copied into each movement when it is created.
    /// </summary>
    public sealed class Settings
    {
        public float maxSpeed = 6f;
        public float dashSpeed = 1f;
        public float stability = 0.3f;
        public float stabilitySpeed = 2f;
        public float knockoutThreshold = 8f;
        public float knockoutDuration = 0.5f;
        public float fallKnockoutDuration = 0.2f;
        public float jumpKnockoutDuration = 0.1f;
        public float dashKnockoutDuration = 0.3f;
        public float hitParticleSpawnTreshold = 3f;
        public Vector3 jumpVelocity = new(0f, 20f, 0f);

        public CharacterAnimationType[] idleStartAnimations = [];
        public CharacterAnimationType? idleAnimation;
        public CharacterAnimationType? walkAnimation;
        public CharacterAnimationType? runAnimation;
        public CharacterAnimationType? jumpStartAnimation;
        public CharacterAnimationType? jumpLoopAnimation;
        public CharacterAnimationType? jumpEndAnimation;
        public CharacterAnimationType? deshAnimation;
        public CharacterAnimationType? hitAnimation;
        public CharacterAnimationType? fallenAnimation;
        public CharacterAnimationType? winAnimation;

        internal void ApplyTo(CharacterMovement movement)
        {
            movement.maxSpeed = maxSpeed;
            movement.dashSpeed = dashSpeed;
            movement.stability = stability;
            movement.stabilitySpeed = stabilitySpeed;
            movement.knockoutThreshold = knockoutThreshold;
            movement.knockoutDuration = knockoutDuration;
            movement.fallKnockoutDuration = fallKnockoutDuration;
            movement.jumpKnockoutDuration = jumpKnockoutDuration;
            movement.dashKnockoutDuration = dashKnockoutDuration;
            movement.hitParticleSpawnTreshold = hitParticleSpawnTreshold;
            movement.jumpVelocity = jumpVelocity;
            movement.idleStartAnimations = idleStartAnimations;
            movement.idleAnimation = idleAnimation;
            movement.walkAnimation = walkAnimation;
            movement.runAnimation = runAnimation;
            movement.jumpStartAnimation = jumpStartAnimation;
            movement.jumpLoopAnimation = jumpLoopAnimation;
            movement.jumpEndAnimation = jumpEndAnimation;
            movement.deshAnimation = deshAnimation;
            movement.hitAnimation = hitAnimation;
            movement.fallenAnimation = fallenAnimation;
            movement.winAnimation = winAnimation;
        }
    }
}
