using System.Numerics;
using Tumblers.Character;
using Tumblers.Character.Bots;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Updates;

/// <summary>
/// A football: a physical ball (the rigid body and sphere collider on its object) that stays put until the
/// level starts, and from then on drags a navigation agent of the crowd along, so bots steer round it like
/// round another character. A character running into it gives it a kick along its run, a diving one a harder
/// one. Main thread only.
/// </summary>
public sealed class BallNavigationObstacle : Component, ICollisionEnterHandler, IUpdatable
{
    /// <summary>The name of the sound of every contact.</summary>
    public const string HitSound = "ball_hit";

    /// <summary>The crowd's importance of the ball: bots that attack it (49) run through it, those falling back (51) go round it.</summary>
    public const int ObstaclePriority = 50;

    /// <summary>Speed (m/s) a running character's kick sends the ball along its run.</summary>
    public float kickSpeed = 8f;

    /// <summary>Speed (m/s) a diving character's kick sends the ball along its dive.</summary>
    public float diveKickSpeed = 10f;

    /// <summary>Upward speed (m/s) a kick adds, so a kicked ball hops over feet.</summary>
    public float kickLift = 1.5f;

    /// <summary>Seconds a ball put back on the spot after a goal rests there before play goes on.</summary>
    public float spotPause = 1.5f;

    /// <summary>The pitch's long axis, the way between the goals.</summary>
    public Vector3 pitchAxis = Vector3.UnitX;

    /// <summary>How much a kick leans towards the long axis, the way the kicker runs along it (0: straight along the run).</summary>
    public float alongPitchBias = 1f;

    /// <summary>A ball that drops below this height (it left the pitch) is put back over its start.</summary>
    public float outOfPlayY = -4f;

    /// <summary>The agent that stands for the ball in the crowd; null until the mesh is there.</summary>
    public NavMeshAgent? navMeshAgent;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private GameClock _clock = null!;
    [Inject(Optional = true)] private NavMeshManager? _navMeshManager = null;

    private readonly Action _onStartLevel;
    private readonly Action _onRestartLevel;
    private Game_PlaySound? _hitSound;
    private Rigidbody? _body;
    private Vector3 _startPos;
    private double _restsUntil = double.NegativeInfinity;
    private bool _inPlay;
    private bool _subscribed;
    private int _kicks;

    public BallNavigationObstacle()
    {
        _onStartLevel = OnStartLevel;
        _onRestartLevel = OnRestartLevel;
    }

    /// <summary>The ball's radius in metres, from its sphere collider.</summary>
    public float Radius => GameObject.GetComponent<SphereCollider>()?.Radius ?? 0.5f;

    /// <summary>Whether the ball rolls freely (after the start, and not resting on the spot).</summary>
    public bool IsInPlay => _inPlay && _body is { IsKinematic: false };

    /// <summary>Kicks given by characters since the level was loaded.</summary>
    public int Kicks => _kicks;

    /// <summary>The ball's local position when it was made: where it stands until the start and after a restart.</summary>
    public Vector3 StartPosition => _startPos;

    public void OnUpdate(float deltaTime)
    {
        if (_body is not null && _body.IsKinematic && _inPlay && _clock.Time >= _restsUntil)
        {
            _body.IsKinematic = false;
            _body.WakeUp();
        }

        if (_inPlay && Transform.Position.Y < outOfPlayY)
        {
            PutOnSpot(StartWorldPosition() + new Vector3(0f, 2f, 0f));
        }

        if (navMeshAgent is null)
        {
            if (_navMeshManager?.Crowd is { } crowd)
            {
                navMeshAgent = crowd.AddAgent(Feet(), new NavMeshAgentSettings
                {
                    Radius = Radius, Speed = 0f, Acceleration = 0f, AvoidancePriority = ObstaclePriority, AutoBraking = false,
                });
            }

            return;
        }

        navMeshAgent.Warp(Feet());
    }

    public void OnCollisionEnter(Collision collision)
    {
        _hitSound ??= new Game_PlaySound(HitSound, GameObject);
        _eventManager.Send(_hitSound);
        if (_body is null || _body.IsKinematic || collision.GameObject.GetComponent<CharacterMovement>() is not { } movement)
        {
            return;
        }

        var run = movement.Rigidbody.Velocity;
        run.Y = 0f;
        var along = run.LengthSquared() > 0.25f ? Vector3.Normalize(run) : Flat(Transform.Position - collision.Transform.Position);
        if (along == Vector3.Zero)
        {
            return;
        }

        // A kick goes the way the kicker runs up or down the pitch, so a crowd's pushes add up towards a goal.
        var lengthwise = Vector3.Dot(along, pitchAxis);
        along = Flat(along + (pitchAxis * (MathF.Sign(lengthwise) * alongPitchBias)));

        var speed = movement.IsDashing ? diveKickSpeed : kickSpeed;
        var velocity = _body.Velocity;
        var forward = Vector3.Dot(velocity, along);
        if (forward < speed)
        {
            velocity += along * (speed - forward);
        }

        velocity.Y = MathF.Max(velocity.Y, kickLift);
        _body.Velocity = velocity;
        _kicks++;
    }

    /// <summary>Puts the ball on <paramref name="spot"/> after a goal, where it rests for <see cref="spotPause"/> before it rolls on.</summary>
    public void PutOnSpot(Vector3 spot)
    {
        if (_body is null)
        {
            Transform.Position = spot;
            return;
        }

        _body.IsKinematic = true;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.Position = spot;
        _restsUntil = _clock.Time + spotPause;
    }

    // Held still from the moment it is made, so it has not dropped a hair before its place is recorded.
    protected override void Awake()
    {
        _body = GameObject.GetComponent<Rigidbody>();
        if (_body is not null)
        {
            _body.IsKinematic = true;
        }

        _startPos = Transform.LocalPosition;
    }

    protected override void Start()
    {
        _eventManager.Subscribe<StartLevel>(_onStartLevel);
        _eventManager.Subscribe<RestartLevelEvent>(_onRestartLevel);
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        _updates?.Unsubscribe(this);
        if (navMeshAgent is not null)
        {
            navMeshAgent.Crowd.RemoveAgent(navMeshAgent);
            navMeshAgent = null;
        }

        if (_subscribed)
        {
            _eventManager.Unsubscribe<StartLevel>(_onStartLevel);
            _eventManager.Unsubscribe<RestartLevelEvent>(_onRestartLevel);
        }
    }

    private void OnStartLevel()
    {
        _inPlay = true;
        _restsUntil = double.NegativeInfinity;
        if (_body is not null)
        {
            _body.IsKinematic = false;
            _body.WakeUp();
        }

        if (!_updates.IsSubscribed(this))
        {
            _updates.Subscribe(this);
        }
    }

    private void OnRestartLevel()
    {
        _inPlay = false;
        if (_body is not null)
        {
            _body.IsKinematic = true;
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
        }

        Transform.LocalPosition = _startPos;
        if (_body is not null)
        {
            _body.Position = Transform.Position;
            _body.Rotation = Quaternion.Identity;
        }
    }

    private Vector3 StartWorldPosition() => Transform.Parent is { } parent ? parent.TransformPoint(_startPos) : _startPos;

    private Vector3 Feet() => Transform.Position - new Vector3(0f, Radius, 0f);

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
