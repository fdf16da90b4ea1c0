using System.Numerics;
using Tumblers.Platform.Scenes;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// One agent of a <see cref="NavCrowd"/>: it plans a path to its destination, follows it on the mesh,
/// avoids other agents and crosses off-mesh links. A plain object owned by the game component that uses it
/// (made by <see cref="NavCrowd.AddAgent"/>, dropped by <see cref="NavCrowd.RemoveAgent"/>); it can drive a
/// <see cref="Scenes.Transform"/>. It moves only when its crowd updates. Main thread only.
/// </summary>
public sealed class NavMeshAgent
{
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly int[] _cornerNodes = new int[4];
    private readonly NavMeshPath _path = new();
    private int _pathFrame = -1;
    private float _remainingDistance;
    private int _remainingFrame = -1;
    private int _avoidancePriority;

    internal NavMeshAgent(NavCrowd crowd, NavMeshAgentSettings settings)
    {
        Crowd = crowd;
        Speed = settings.Speed;
        Acceleration = settings.Acceleration;
        AngularSpeed = settings.AngularSpeed;
        Radius = settings.Radius;
        Height = settings.Height;
        StoppingDistance = settings.StoppingDistance;
        AutoBraking = settings.AutoBraking;
        AvoidancePriority = settings.AvoidancePriority;
        AreaMask = settings.AreaMask;
        AutoTraverseOffMeshLink = settings.AutoTraverseOffMeshLink;
    }

    /// <summary>The crowd that moves this agent.</summary>
    public NavCrowd Crowd { get; }

    /// <inheritdoc cref="NavMeshAgentSettings.Speed"/>
    public float Speed { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.Acceleration"/>
    public float Acceleration { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.AngularSpeed"/>
    public float AngularSpeed { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.Radius"/>
    public float Radius { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.Height"/>
    public float Height { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.StoppingDistance"/>
    public float StoppingDistance { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.AutoBraking"/>
    public bool AutoBraking { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.AvoidancePriority"/>
    public int AvoidancePriority
    {
        get => _avoidancePriority;
        set => _avoidancePriority = Math.Clamp(value, 0, 99);
    }

    /// <inheritdoc cref="NavMeshAgentSettings.AreaMask"/>
    public int AreaMask { get; set; }

    /// <inheritdoc cref="NavMeshAgentSettings.AutoTraverseOffMeshLink"/>
    public bool AutoTraverseOffMeshLink { get; set; }

    /// <summary>
    /// A transform the agent drives after each crowd update: its position when <see cref="UpdatePosition"/>
    /// is set, its facing when <see cref="UpdateRotation"/> is. Null drives nothing.
    /// </summary>
    public Transform? Transform { get; set; }

    /// <summary>Whether the crowd writes the agent's position to <see cref="Transform"/>.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the crowd turns <see cref="Transform"/> to face the way the agent moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The agent's simulated position (on the mesh while <see cref="IsOnNavMesh"/>).</summary>
    public Vector3 NextPosition { get; internal set; }

    /// <summary>The horizontal direction the agent faces (unit length), turning at <see cref="AngularSpeed"/>.</summary>
    public Vector3 Forward { get; internal set; } = -Vector3.UnitZ;

    /// <summary>Whether the agent stands on the mesh (or is crossing a link). An agent off the mesh does not move.</summary>
    public bool IsOnNavMesh { get; internal set; }

    /// <summary>The goal of the current path, or <see cref="Vector3.Zero"/> without one.</summary>
    public Vector3 Destination { get; internal set; }

    /// <summary>Whether the agent has a path to follow.</summary>
    public bool HasPath { get; internal set; }

    /// <summary>Whether the current path reaches its destination.</summary>
    public NavMeshPathStatus PathStatus { get; internal set; } = NavMeshPathStatus.Invalid;

    /// <summary>While set the agent brakes to a halt and stays there, keeping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The velocity the agent wants this frame, avoidance included, in m/s.</summary>
    public Vector3 DesiredVelocity { get; internal set; }

    /// <summary>The velocity the agent moved with in the last update, in m/s.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The corner the agent is heading for (its position without a path).</summary>
    public Vector3 SteeringTarget { get; internal set; }

    /// <summary>Whether the agent is on an off-mesh link, crossing it or waiting at its start.</summary>
    public bool IsOnOffMeshLink { get; internal set; }

    /// <summary>The link being crossed while <see cref="IsOnOffMeshLink"/>; the default value otherwise.</summary>
    public OffMeshLinkData CurrentOffMeshLinkData { get; internal set; }

    /// <summary>
    /// The path from where the agent is now to its destination, string-pulled; worked out when read (once per
    /// crowd update). Empty without a path.
    /// </summary>
    public NavMeshPath Path
    {
        get
        {
            if (_pathFrame != Crowd.Frame)
            {
                _pathFrame = Crowd.Frame;
                Crowd.FillPath(this, _path);
            }

            return _path;
        }
    }

    /// <summary>Distance left along the path to the destination, in metres; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath)
            {
                return 0f;
            }

            if (_remainingFrame != Crowd.Frame)
            {
                _remainingFrame = Crowd.Frame;
                _remainingDistance = IsOnOffMeshLink
                    ? Vector3.Distance(NextPosition, CurrentOffMeshLinkData.EndPosition) + Vector3.Distance(CurrentOffMeshLinkData.EndPosition, Target)
                    : Path.Length;
            }

            return _remainingDistance;
        }
    }

    internal Vector3 Target { get; set; }

    internal int Polygon { get; set; } = -1;

    internal PolygonCorridor Corridor { get; } = new();

    internal Span<Vector3> CornerBuffer => _corners;

    internal Span<int> CornerNodeBuffer => _cornerNodes;

    internal int CornerCount { get; set; }

    internal float LinkProgress { get; set; }

    internal int LinkNode { get; set; } = -1;

    internal int Index { get; set; } = -1;

    /// <summary>Set while the agent walks the last stretch to the start of a link, giving way to no one.</summary>
    internal bool IsTakingLink { get; set; }

    /// <summary>The speed the agent's path asked for in this update, before avoidance; 0 when it wants to stand.</summary>
    internal float WishedSpeed { get; set; }

    /// <summary>Seconds the agent has wanted to move but hardly moved.</summary>
    internal float StalledTime { get; set; }

    /// <summary>Whether the others give way to the agent wholly: it is crossing a link or about to.</summary>
    internal bool HoldsTheWay => IsOnOffMeshLink || IsTakingLink;

    /// <summary>
    /// Plans a path to <paramref name="target"/> and starts following it. False when the agent is not on
    /// the mesh or there is no mesh near the target; a goal it cannot reach still gives a partial path.
    /// </summary>
    public bool SetDestination(Vector3 target) => Crowd.Plan(this, target);

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/>; false (and off the mesh) when there is none near.</summary>
    public bool Warp(Vector3 position) => Crowd.Warp(this, position);

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath() => Crowd.ClearPath(this);

    /// <summary>Finishes the current off-mesh link at once: the agent stands at its end and goes on along its path.</summary>
    public void CompleteOffMeshLink() => Crowd.FinishLink(this);

    internal void InvalidateCaches()
    {
        _pathFrame = -1;
        _remainingFrame = -1;
    }
}
