using System.Numerics;
using Jitter2.Dynamics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Physics;

/// <summary>
/// Makes its object a simulated body. A dynamic body falls, is pushed and drives its transform after each
/// physics step; a kinematic body moves only as told (<see cref="MovePosition"/>, <see cref="MoveRotation"/>
/// or its velocity) and pushes dynamic bodies it meets. The colliders on the same object make up its shape.
/// Forces and velocity changes given between steps act in the next step, like gravity. Units: metres,
/// kilograms, seconds, radians per second for angular velocity. The body is in the world while the component
/// is enabled and its object active. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    [Inject(Optional = true)]
    private PhysicsWorld? _world = null;

    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _neverSleep;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms, above zero; 1 unless set.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number of kilograms.");
            }

            _mass = value;
            if (Link is not null)
            {
                _world!.UpdateMass(Link);
            }
        }
    }

    /// <summary>Air drag per second: each step keeps 1 / (1 + drag × step) of the velocity. 0 unless set.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            ForgetDamping();
        }
    }

    /// <summary>Spin drag per second, read like <see cref="LinearDamping"/>; 0.05 unless set.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            ForgetDamping();
        }
    }

    /// <summary>Whether the world's gravity pulls this body (when dynamic).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value)
            {
                return;
            }

            _useGravity = value;
            if (Link is not null)
            {
                _world!.UpdateGravityUse(Link);
            }
        }
    }

    /// <summary>Kinematic bodies ignore forces, gravity and contacts and push what they touch.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            if (Link is not null)
            {
                _world!.UpdateMotionType(Link);
            }
        }
    }

    /// <summary>A body that never sleeps keeps its contacts and trigger overlaps reported every step (characters).</summary>
    public bool NeverSleep
    {
        get => _neverSleep;
        set
        {
            _neverSleep = value;
            if (Link is not null)
            {
                Link.Body.DeactivationTime = value ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
                if (value)
                {
                    Link.Body.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Link is not null)
            {
                Link.Body.AllowedMotion = AllowedMotionOf(value);
            }
        }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes in <see cref="Constraints"/>.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value
            ? _constraints | RigidbodyConstraints.FreezeRotation
            : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// While set, the body sweeps for contacts between steps whenever it moves faster than
    /// <see cref="PhysicsWorld.ContinuousSpeed"/>, so it does not pass through thin walls. On by default;
    /// the sweeping costs nothing while the body is slow.
    /// </summary>
    public bool ContinuousWhenFast { get; set; } = true;

    /// <summary>
    /// While set, <see cref="PhysicsWorld.InterpolateTransforms"/> draws the transform between the last two
    /// steps, so motion looks smooth when frames and fixed steps do not line up.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>Velocity in metres per second; setting it acts at once.</summary>
    public Vector3 Velocity
    {
        get => Link is null ? _velocity : Link.Body.Velocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Link is not null)
            {
                Link.Body.Velocity = value.ToJ();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes; setting it acts at once.</summary>
    public Vector3 AngularVelocity
    {
        get => Link is null ? _angularVelocity : Link.Body.AngularVelocity.ToNumerics();
        set
        {
            _angularVelocity = value;
            if (Link is not null)
            {
                Link.Body.AngularVelocity = value.ToJ();
            }
        }
    }

    /// <summary>The body's simulated position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => Link is null ? Transform.Position : Link.Body.Position.ToNumerics();
        set
        {
            Transform.Position = value;
            _world?.Teleport(Link);
        }
    }

    /// <summary>The body's simulated rotation; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => Link is null ? Transform.Rotation : Link.Body.Orientation.ToNumerics();
        set
        {
            Transform.Rotation = value;
            _world?.Teleport(Link);
        }
    }

    /// <summary>Whether the body rests asleep (no simulation cost until something wakes it).</summary>
    public bool IsSleeping => Link is not null && Link.Body.MotionType == MotionType.Dynamic && !Link.Body.IsActive;

    internal BodyLink? Link { get; set; }

    internal Vector3 PendingVelocityChange { get; set; }

    internal Vector3 PendingSpinChange { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal bool HasTurnTarget { get; set; }

    internal Vector3 MoveTarget { get; set; }

    internal Quaternion TurnTarget { get; set; }

    internal bool FastSweeping { get; set; }

    /// <summary>The Jitter body kept, emptied, while this rigid body is switched off, for its return.</summary>
    internal BodyLink? ParkedLink { get; set; }

    internal override void ForgetRuntimeState()
    {
        ParkedLink = null;
        // A copy of a running body starts outside the world, with the velocities its original had.
        if (Link is { } link)
        {
            KeepVelocities(link.Body);
        }

        Link = null;
        HasMoveTarget = false;
        HasTurnTarget = false;
        FastSweeping = false;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Link?.Body.SetActivationState(true);

    /// <summary>Pushes the body through its centre; see <see cref="ForceMode"/> for how the vector is read. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        PendingVelocityChange += VelocityChangeOf(force, mode, _mass);

    /// <summary>Spins the body about world axes; the vector is read as <see cref="AddForce"/> reads its force.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Link is null || _isKinematic)
        {
            return;
        }

        var spin = mode is ForceMode.Force or ForceMode.Impulse
            ? JitterMath.Transform(Link.Body.Data.InverseInertiaWorld, torque)
            : torque;
        PendingSpinChange += mode is ForceMode.Force or ForceMode.Acceleration ? spin * StepOrDefault : spin;
    }

    /// <summary>A push at a world point: the push through the centre plus the turn it causes about the body's position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// A blast from <paramref name="explosionPosition"/>: bodies within <paramref name="explosionRadius"/>
    /// are pushed away with <paramref name="explosionForce"/> scaled down linearly to nothing at the radius
    /// (a radius of 0 or less means no fall-off and no limit). The push points from a centre lowered by
    /// <paramref name="upwardsModifier"/> metres, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var position = Position;
        var distance = Vector3.Distance(position, explosionPosition);
        var falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius)
            {
                return;
            }

            falloff = 1f - distance / explosionRadius;
        }

        var away = position - (explosionPosition - new Vector3(0f, upwardsModifier, 0f));
        var length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next step, at the velocity that
    /// takes it there, so it pushes what is in the way. A dynamic body is teleported instead.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || Link is null)
        {
            Position = position;
            return;
        }

        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || Link is null)
        {
            Rotation = rotation;
            return;
        }

        TurnTarget = Quaternion.Normalize(rotation);
        HasTurnTarget = true;
    }

    /// <summary>The velocity of the body's material at a world point (its own velocity plus the spin's share).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    protected override void OnEnable()
    {
        if (_world is null)
        {
            Log.Warning($"'{GameObject.Name}' has a Rigidbody but no physics world was injected; it does not move.");
            return;
        }

        _world.AddRigidbody(this);
    }

    protected override void OnDisable() => _world?.RemoveRigidbody(this);

    protected override void OnDestroy() => _world?.ReleaseParked(this);

    internal float StepOrDefault => _world?.LastStep ?? (1f / 60f);

    internal bool BelongsTo(PhysicsWorld world) => ReferenceEquals(_world, world);

    internal void ApplySettings(RigidBody body)
    {
        body.AllowedMotion = AllowedMotionOf(_constraints);
        body.DeactivationTime = _neverSleep ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        body.Velocity = _velocity.ToJ();
        body.AngularVelocity = _angularVelocity.ToJ();
    }

    /// <summary>Remembers the velocities while the body is out of the world, so re-enabling keeps them.</summary>
    internal void KeepVelocities(RigidBody body)
    {
        _velocity = body.Velocity.ToNumerics();
        _angularVelocity = body.AngularVelocity.ToNumerics();
    }

    private Vector3 VelocityChangeOf(Vector3 force, ForceMode mode, float mass) => mode switch
    {
        ForceMode.Force => force / mass * StepOrDefault,
        ForceMode.Acceleration => force * StepOrDefault,
        ForceMode.Impulse => force / mass,
        _ => force,
    };

    private void ForgetDamping()
    {
        if (Link is not null)
        {
            Link.DampingStep = 0f;
        }
    }

    private static MotionAxes AllowedMotionOf(RigidbodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
