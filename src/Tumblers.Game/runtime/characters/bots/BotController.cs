using System.Collections;
using System.Numerics;
using Tumblers.Event;
using Tumblers.Level;
using Tumblers.Platform.Core;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Navigation;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Updates;

namespace Tumblers.Character.Bots;

/// <summary>
/// Steers a bot character: at each level start it spawns a navigation agent (its guide) on the mesh near it,
/// then every frame writes the guide's wanted velocity into the bot's movement wish, jumps the gaps the guide
/// crosses on off-mesh links and pulls the guide back when the two drift apart. Main thread only; per-frame
/// work runs through the update dispatcher while a guide exists.
/// </summary>
public sealed class BotController : Component, IUpdatable
{
    /// <summary>Beyond this distance (squared: 2) the guide is pulled back to the bot.</summary>
    private const float ResyncDistanceSquared = 2f;

    /// <summary>A guide this far away after a pull-back has lost its bot and starts again just ahead of it.</summary>
    private const float LostDistance = 10f;

    /// <summary>Within this distance of an off-mesh link's start the bot takes the jump.</summary>
    private const float LinkStartDistance = 0.5f;

    /// <summary>For this long into a jump the bot still follows its guide (at half strength).</summary>
    private const float JumpSteerTime = 0.25f;

    [Inject] private EventManager _eventManager = null!;
    [Inject] private NavMeshManager _navMeshManager = null!;
    [Inject] private UpdateDispatcher _updates = null!;
    [Inject] private FrameTaskRunner _tasks = null!;
    [Inject(Optional = true)] private LevelManager? _level_manager = null;

    /// <summary>
    /// The settings the guide is made from: its speed, acceleration, radius and areas. The bot follows at
    /// its movement's top speed once the guide wants 2 m/s or more, so a guide as fast and as quick to
    /// accelerate as the movement (6 m/s, 12 m/s²) stays beside its bot instead of running off and being
    /// pulled back.
    /// </summary>
    public NavMeshAgentSettings agentTemplate = new() { Speed = 6f, Acceleration = 12f, Radius = 0.4f, StoppingDistance = 0.3f, AngularSpeed = 720f };

    /// <summary>Plan from the bot's own position every frame instead of following the guide.</summary>
    public bool carefulBot;

    /// <summary>The spawned guide; null until the spawning task has found the mesh, and between levels.</summary>
    public NavMeshAgent? navMeshAgent;

    /// <summary>The bot's movement, looked up on the same object when the bot first becomes active.</summary>
    public CharacterMovement characterMovement = null!;

    /// <summary>The bot's body, looked up on the same object when the bot first becomes active.</summary>
    public Rigidbody? rb;

    private readonly NavMeshPath _plannedPath = new();
    private readonly Action _onStartLevel;
    private readonly Action _onFinishLevel;
    private Vector3 _destination;
    private BotPointsCloud? _pointsCloud;
    private float _jump_time;
    private BotGuide? _guide;
    private FrameTask? _spawning;
    private bool _following;

    // Made once: a bot switched off in the middle of a round (knocked out of it) leaves its events without allocating.
    public BotController()
    {
        _onStartLevel = OnStartLevel;
        _onFinishLevel = OnFinishLevel;
    }

    /// <summary>
    /// The current goal. Setting it snaps it onto the mesh when the mesh is within 5 units, and hands it to
    /// the guide; a guide that cannot take it is moved just ahead of the bot and given it once more.
    /// </summary>
    public Vector3 Destination
    {
        get => _destination;
        set
        {
            // Before its first activation the bot has no services yet; the goal is kept as given.
            if (_navMeshManager is not null && _navMeshManager.TryFindNear(value, out var onMesh))
            {
                value = onMesh;
            }

            _destination = value;
            if (navMeshAgent is not null && !navMeshAgent.SetDestination(value))
            {
                navMeshAgent.Warp(FeetPosition() + Transform.Forward);
                navMeshAgent.SetDestination(value);
            }
        }
    }

    /// <summary>
    /// The last waypoint volume entered. Setting another volume heads the bot for the point of it nearest the
    /// bot; setting the same volume again changes nothing.
    /// </summary>
    public BotPointsCloud? PointsCloud
    {
        get => _pointsCloud;
        set
        {
            if (value is null || ReferenceEquals(value, _pointsCloud))
            {
                return;
            }

            _pointsCloud = value;
            Destination = value.NearestPoint(FeetPosition());
        }
    }

    /// <summary>Whether the bot has its guide and steers by it.</summary>
    public bool IsFollowing => _following;

    /// <summary>Asks the bot's movement to jump (or, in the air, to dive).</summary>
    public void Jump() => characterMovement.Jump();

    public void OnUpdate(float deltaTime)
    {
        var agent = navMeshAgent;
        if (agent is null)
        {
            return;
        }

        var movement = characterMovement;
        _jump_time = movement.IsInJump ? _jump_time + deltaTime : 0f;

        var desired = agent.DesiredVelocity;
        var goal = agent.Destination.LengthSquared();
        var goalValid = goal != 0f && float.IsFinite(goal);
        var position = FeetPosition();
        var wish = movement.moveDirection;
        var airborne = movement.IsInJump || movement.IsDashing;

        if (airborne)
        {
            wish = _jump_time < JumpSteerTime ? desired * 0.5f : FlatForward();
        }
        else if (desired != Vector3.Zero)
        {
            if (movement.OnMovedPlatform || carefulBot)
            {
                var mesh = agent.Crowd.Mesh;
                if (!mesh.CalculatePath(position, _destination, NavMesh.AllAreas, _plannedPath))
                {
                    var corners = agent.Path.Corners;
                    if (corners.Length > 0)
                    {
                        wish = corners[0] - position;
                    }
                }
                else if (_plannedPath.CornerCount >= 2)
                {
                    wish = _plannedPath.Corners[1] - position;
                }
            }
            else
            {
                wish = desired * 0.5f;
            }
        }

        if (!agent.IsOnNavMesh)
        {
            MoveGuideTo(position);
            agent.Warp(position + Transform.Forward);
        }
        else if (goalValid)
        {
            if (agent.IsOnOffMeshLink)
            {
                if (FlatDistance(position, agent.CurrentOffMeshLinkData.StartPosition) <= LinkStartDistance)
                {
                    wish = desired * 0.5f;
                    if (movement.IsStanding && !movement.IsInJump)
                    {
                        Log.Debug("Offmesh jump");
                        Jump();
                    }
                    else if (movement.IsInJump && VerticalSpeed() < -0.5f)
                    {
                        Jump();
                    }
                }
            }
            else if (DriftSquared(agent.NextPosition, position, airborne) > ResyncDistanceSquared)
            {
                if (_navMeshManager.TryFindNear(position, out var near))
                {
                    agent.Warp(near);
                }

                if (Vector3.Distance(agent.NextPosition, position) > LostDistance)
                {
                    MoveGuideTo(position);
                    agent.Warp(position + Transform.Forward);
                }

                // The jump gets a knocked-over bot going again. A bot already in the air has not been knocked
                // off its path, it has outrun a guide queueing at a link: a second press would dive it short,
                // into the very gap it is jumping.
                agent.SetDestination(_destination);
                if (!movement.OnMovedPlatform && !airborne)
                {
                    Jump();
                }
            }
        }
        else
        {
            agent.SetDestination(_destination);
        }

        movement.moveDirection = wish;
    }

    protected override void Awake()
    {
        characterMovement = GameObject.GetComponent<CharacterMovement>()!;
        rb = GameObject.GetComponent<Rigidbody>();
    }

    protected override void OnEnable()
    {
        _eventManager.Subscribe<StartLevel>(_onStartLevel);
        _eventManager.Subscribe<FinishLevel>(_onFinishLevel);
    }

    protected override void OnDisable()
    {
        _eventManager.Unsubscribe<StartLevel>(_onStartLevel);
        _eventManager.Unsubscribe<FinishLevel>(_onFinishLevel);
        StopFollowing();
    }

    private void OnStartLevel()
    {
        // A restart sends the start again: one guide per bot, always the one of this start.
        StopFollowing();
        _spawning = _tasks.Start(SpawnAgent(), this);
        carefulBot = _level_manager?.CurrentRound?.Info?.CharactersSettings.CarefulBots ?? false;
    }

    private void OnFinishLevel() => StopFollowing();

    private IEnumerator SpawnAgent()
    {
        Vector3 onMesh;
        while (!_navMeshManager.TryFindNear(FeetPosition(), out onMesh) || _navMeshManager.Crowd is null)
        {
            yield return Wait.NextFrame;
        }

        var parent = Transform.Parent;
        var guideObject = parent is null ? new GameObject(GameObject.Name + " guide", GameObject.Scene!) : new GameObject(GameObject.Name + " guide", parent);
        guideObject.Transform.Position = onMesh;
        guideObject.Transform.Rotation = Transform.Rotation;
        var agent = _navMeshManager.Crowd.AddAgent(onMesh, agentTemplate);
        agent.Transform = guideObject.Transform;
        _guide = guideObject.AddComponent<BotGuide>();
        _guide.Agent = agent;
        navMeshAgent = agent;
        if (agent.IsOnNavMesh)
        {
            agent.SetDestination(_destination);
        }

        _following = true;
        _updates.Subscribe(this);
        _spawning = null;
    }

    private void StopFollowing()
    {
        // A level that ends while the bot still waits for the mesh must not get a guide afterwards.
        _spawning?.Stop();
        _spawning = null;
        if (_following)
        {
            _updates.Unsubscribe(this);
            _following = false;
        }

        if (characterMovement is not null)
        {
            characterMovement.moveDirection = Vector3.Zero;
        }

        if (_guide is not null)
        {
            _guide.Release();
            _guide.GameObject.Destroy();
            _guide = null;
        }

        navMeshAgent = null;
        _jump_time = 0f;
    }

    private void MoveGuideTo(Vector3 position)
    {
        if (_guide is not null)
        {
            _guide.Transform.Position = position;
        }
    }

    /// <summary>
    /// Where the bot stands: the bottom of its capsule. The guide walks on the mesh, so distances to it and
    /// searches of the mesh are measured from the feet, wherever the character's pivot sits.
    /// </summary>
    private Vector3 FeetPosition()
    {
        var capsule = characterMovement?.CapsuleCollider;
        if (capsule is null)
        {
            return Transform.Position;
        }

        var centre = capsule.WorldCenter;
        centre.Y -= MathF.Abs(capsule.Height * capsule.Transform.LossyScale.Y) * 0.5f;
        return centre;
    }

    private Vector3 FlatForward()
    {
        var forward = Transform.Forward;
        forward.Y = 0f;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Zero;
    }

    private float VerticalSpeed() => rb?.Velocity.Y ?? 0f;

    /// <summary>
    /// How far the guide is from the bot, squared. In the air the bot is meant to be above its guide, so
    /// only the distance over the ground counts; measured in full, every jump would be taken for drift and
    /// turned into a dive a few frames after take-off.
    /// </summary>
    private static float DriftSquared(Vector3 guide, Vector3 feet, bool airborne)
    {
        if (airborne)
        {
            guide.Y = feet.Y;
        }

        return Vector3.DistanceSquared(guide, feet);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
