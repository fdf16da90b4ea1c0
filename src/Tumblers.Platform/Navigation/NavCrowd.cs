using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Tumblers.Platform.Updates;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// Moves the agents on one <see cref="NavMesh"/> together: each update every agent steers for the next
/// corner of its path, picks a velocity that avoids its neighbours (sampled velocity obstacles, with
/// avoidance priority deciding who gives way), accelerates towards it, is pushed out of agents it overlaps
/// and slides along the ground. Agents crossing a link or within three radii of its start give way to no
/// one, so a crowd takes a link in turn; nor does an agent that has been stuck for a second. When the mesh
/// changes (<see cref="NavMesh.Version"/>) agents find their place on it again and re-plan. Subscribe it to
/// the update dispatcher or call <see cref="Update"/>; an update allocates nothing. Main thread only.
/// </summary>
public sealed class NavCrowd : IUpdatable
{
    private const int MaxNeighbours = 6;
    private const int CornersAhead = 3;
    private const float Horizon = 2.5f;
    private const float DesiredWeight = 2f;
    private const float CurrentWeight = 0.75f;
    private const float ImpactWeight = 2.5f;
    private const float SideWeight = 0.75f;
    private const int SampleDirections = 7;
    private const int SampleRings = 2;
    private const int SampleDepth = 3;

    // Within this many radii of a link's start an agent goes in without giving way: the neighbours pressing
    // round the start stand within two, the one a place behind them within three.
    private const float TakingLinkReach = 3f;

    // Agents that each wait for another to move first wait for ever: one that has wanted to go on but crawled
    // at under a tenth of its speed for a second stops giving way until it moves again, and shoves through.
    private const float StallPatience = 1f;
    private const float StalledSpeedShare = 0.1f;

    // How much deeper two touching agents may press into each other before it counts as a collision, in metres.
    private const float TouchingDepth = 0.1f;

    // The pattern and the desired velocity, rounded up to whole vectors.
    private const int SampleLanes = 16;

    // A lane mask of all ones, stored as a float so it loads with the positions.
    private static readonly float AllBits = BitConverter.Int32BitsToSingle(-1);

    private static readonly Vector2[] SamplePattern = MakePattern();

    private readonly List<NavMeshAgent> _agents = [];
    private readonly int[] _walked = new int[64];
    private int[] _neighbours = new int[MaxNeighbours * 16];
    private int[] _neighbourCount = new int[16];
    private Vector3[] _moveTo = new Vector3[16];
    private AgentSnapshot[] _snapshots = new AgentSnapshot[16];
    private readonly Obstacle[] _obstacles = new Obstacle[MaxNeighbours];
    private float[] _flatX = new float[16];
    private float[] _flatY = new float[16];
    private float[] _flatZ = new float[16];
    private float[] _flatRadius = new float[16];
    private float[] _flatHeight = new float[16];
    private float[] _flatOnMesh = new float[16];
    private readonly float[] _candidateX = new float[SampleLanes];
    private readonly float[] _candidateY = new float[SampleLanes];
    private readonly float[] _penalties = new float[SampleLanes];
    private int _obstacleCount;
    private NavMesh _mesh;
    private int _meshVersion;

    /// <summary>Makes a crowd that moves its agents on <paramref name="mesh"/>.</summary>
    public NavCrowd(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _mesh = mesh;
        _meshVersion = mesh.Version;
    }

    /// <summary>The mesh the agents walk; setting another makes every agent find its place and re-plan.</summary>
    public NavMesh Mesh
    {
        get => _mesh;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _mesh = value;
            _meshVersion = value.Version - 1;
        }
    }

    /// <summary>Whether agents steer around each other and are pushed apart when they overlap.</summary>
    public bool AvoidanceEnabled { get; set; } = true;

    /// <summary>The agents in the crowd.</summary>
    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Counts updates; per-update caches of the agents key on it.</summary>
    internal int Frame { get; private set; }

    /// <summary>
    /// Adds an agent made from <paramref name="settings"/> at the mesh point nearest <paramref name="position"/>
    /// (off the mesh, and standing still, when there is none near).
    /// </summary>
    public NavMeshAgent AddAgent(Vector3 position, NavMeshAgentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var agent = new NavMeshAgent(this, settings) { Index = _agents.Count };
        _agents.Add(agent);
        EnsureCapacity(_agents.Count);
        Warp(agent, position);
        return agent;
    }

    /// <summary>Removes an agent; it no longer moves or is avoided. False when it is not in this crowd.</summary>
    public bool RemoveAgent(NavMeshAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (agent.Crowd != this || agent.Index < 0)
        {
            return false;
        }

        _agents.RemoveAt(agent.Index);
        for (var i = agent.Index; i < _agents.Count; i++)
        {
            _agents[i].Index = i;
        }

        agent.Index = -1;
        agent.IsOnNavMesh = false;
        return true;
    }

    /// <inheritdoc/>
    public void OnUpdate(float deltaTime) => Update(deltaTime);

    /// <summary>Moves every agent by one step of <paramref name="deltaTime"/> seconds.</summary>
    public void Update(float deltaTime)
    {
        Frame++;
        if (_mesh.Version != _meshVersion)
        {
            _meshVersion = _mesh.Version;
            foreach (var agent in _agents)
            {
                Resync(agent);
            }
        }

        if (deltaTime <= 0f)
        {
            return;
        }

        foreach (var agent in _agents)
        {
            agent.InvalidateCaches();
            Steer(agent);
        }

        if (AvoidanceEnabled)
        {
            TakeSnapshots();
            FindNeighbours();
            for (var i = 0; i < _agents.Count; i++)
            {
                Avoid(i);
            }
        }

        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsOnNavMesh || agent.IsOnOffMeshLink)
            {
                _moveTo[i] = agent.NextPosition;
                continue;
            }

            var change = agent.DesiredVelocity - agent.Velocity;
            var maxChange = agent.Acceleration * deltaTime;
            if (change.LengthSquared() > maxChange * maxChange)
            {
                change = Vector3.Normalize(change) * maxChange;
            }

            agent.Velocity += change;
            _moveTo[i] = agent.NextPosition + (agent.Velocity * deltaTime);
        }

        if (AvoidanceEnabled)
        {
            Separate();
        }

        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (agent.IsOnOffMeshLink)
            {
                CrossLink(agent, deltaTime);
            }
            else if (agent.IsOnNavMesh)
            {
                Walk(agent, _moveTo[i], deltaTime);
                var crawling = agent.WishedSpeed * StalledSpeedShare;
                agent.StalledTime = agent.WishedSpeed > 0f && agent.Velocity.LengthSquared() < crawling * crawling ? agent.StalledTime + deltaTime : 0f;
            }

            Turn(agent, deltaTime);
            Drive(agent);
        }
    }

    internal bool Plan(NavMeshAgent agent, Vector3 target)
    {
        if (!agent.IsOnNavMesh || agent.Polygon < 0)
        {
            return false;
        }

        if (!_mesh.FindNearest(target, _mesh.PathEndSearchDistance, agent.AreaMask, out var goalPolygon, out var goal, out _))
        {
            return false;
        }

        agent.Destination = target;
        var start = agent.IsOnOffMeshLink ? _mesh.CrossingAt(agent.LinkNode).EndPolygon : agent.Polygon;
        var from = agent.IsOnOffMeshLink ? agent.CurrentOffMeshLinkData.EndPosition : agent.NextPosition;
        var buffer = PathBuffer(_mesh.NodeCount);
        var status = _mesh.Finder.Search(start, from, goalPolygon, goal, agent.AreaMask, buffer, out var count, out var end);
        agent.Corridor.Set(buffer.AsSpan(0, count));
        agent.Target = end;
        agent.PathStatus = status;
        agent.HasPath = true;
        agent.InvalidateCaches();
        return true;
    }

    internal bool Warp(NavMeshAgent agent, Vector3 position)
    {
        agent.IsOnOffMeshLink = false;
        agent.CurrentOffMeshLinkData = default;
        agent.Velocity = Vector3.Zero;
        agent.DesiredVelocity = Vector3.Zero;
        agent.StalledTime = 0f;
        if (!_mesh.FindNearest(position, _mesh.PathEndSearchDistance, agent.AreaMask, out var polygon, out var onMesh, out _))
        {
            agent.NextPosition = position;
            agent.IsOnNavMesh = false;
            agent.Polygon = -1;
            agent.Corridor.Clear();
            agent.InvalidateCaches();
            return false;
        }

        agent.NextPosition = onMesh;
        agent.Polygon = polygon;
        agent.IsOnNavMesh = true;
        if (agent.HasPath)
        {
            Plan(agent, agent.Destination);
        }

        agent.InvalidateCaches();
        return true;
    }

    internal void ClearPath(NavMeshAgent agent)
    {
        agent.HasPath = false;
        agent.PathStatus = NavMeshPathStatus.Invalid;
        agent.Destination = Vector3.Zero;
        agent.Corridor.Clear();
        agent.CornerCount = 0;
        agent.InvalidateCaches();
    }

    internal void FinishLink(NavMeshAgent agent)
    {
        if (!agent.IsOnOffMeshLink)
        {
            return;
        }

        var node = agent.LinkNode;
        ref readonly var crossing = ref _mesh.CrossingAt(node);
        agent.NextPosition = agent.CurrentOffMeshLinkData.EndPosition;
        agent.Polygon = crossing.EndPolygon;
        agent.IsOnOffMeshLink = false;
        agent.CurrentOffMeshLinkData = default;
        agent.LinkNode = -1;

        // The corridor still holds what led to the link: it resumes on the polygon after it.
        var at = agent.Corridor.Nodes.IndexOf(node);
        if (at >= 0 && at + 1 < agent.Corridor.Count)
        {
            agent.Corridor.TrimFront(at + 1);
        }
        else if (agent.HasPath)
        {
            Plan(agent, agent.Destination);
        }

        agent.InvalidateCaches();
    }

    internal void FillPath(NavMeshAgent agent, NavMeshPath path)
    {
        path.Clear();
        if (!agent.HasPath || !agent.IsOnNavMesh)
        {
            return;
        }

        var nodes = agent.Corridor.Nodes;
        var from = agent.NextPosition;
        if (agent.IsOnOffMeshLink)
        {
            // Walking the link is the first leg; the rest of the path starts at its end.
            from = agent.CurrentOffMeshLinkData.EndPosition;
            var at = nodes.IndexOf(agent.LinkNode);
            nodes = at >= 0 ? nodes[(at + 1)..] : [];
        }

        path.EnsureCorners(nodes.Length + 4);
        var corners = path.CornerBuffer;
        var links = path.CornerLinkBuffer;
        var count = 0;
        corners[count] = agent.NextPosition;
        links[count++] = agent.IsOnOffMeshLink ? agent.CurrentOffMeshLinkData.LinkId : 0;
        if (agent.IsOnOffMeshLink)
        {
            corners[count] = from;
            links[count++] = 0;
        }

        if (nodes.Length > 0)
        {
            var found = _mesh.FindCorners(nodes, from, agent.Target, corners.AsSpan(count), links.AsSpan(count), corners.Length - count);
            for (var i = count; i < count + found; i++)
            {
                links[i] = links[i] >= 0 ? _mesh.CrossingAt(links[i]).LinkId : 0;
            }

            count += found;
        }

        path.CornerCount = count;
        path.Status = agent.PathStatus;
    }

    private int[] _pathBuffer = new int[256];

    private int[] PathBuffer(int nodes)
    {
        if (_pathBuffer.Length < nodes)
        {
            _pathBuffer = new int[nodes];
        }

        return _pathBuffer;
    }

    private void Resync(NavMeshAgent agent)
    {
        var destination = agent.Destination;
        var hadPath = agent.HasPath;
        agent.LinkNode = -1;
        Warp(agent, agent.NextPosition);
        if (hadPath && agent.IsOnNavMesh && !Plan(agent, destination))
        {
            ClearPath(agent);
        }
    }

    private void Steer(NavMeshAgent agent)
    {
        agent.SteeringTarget = agent.NextPosition;
        agent.IsTakingLink = false;
        agent.WishedSpeed = 0f;
        if (!agent.IsOnNavMesh || agent.IsOnOffMeshLink)
        {
            agent.DesiredVelocity = agent.IsOnOffMeshLink ? agent.Velocity : Vector3.Zero;
            return;
        }

        if (!agent.HasPath || agent.Corridor.Count == 0)
        {
            agent.CornerCount = 0;
            agent.DesiredVelocity = Vector3.Zero;
            return;
        }

        var count = _mesh.FindCorners(agent.Corridor.Nodes, agent.NextPosition, agent.Target, agent.CornerBuffer, agent.CornerNodeBuffer, CornersAhead);
        agent.CornerCount = count;
        if (count == 0)
        {
            agent.DesiredVelocity = Vector3.Zero;
            return;
        }

        var corner = agent.CornerBuffer[0];
        agent.SteeringTarget = corner;
        var toCorner = new Vector3(corner.X - agent.NextPosition.X, 0f, corner.Z - agent.NextPosition.Z);
        var distance = toCorner.Length();
        var crossing = agent.CornerNodeBuffer[0];
        if (crossing >= 0 && distance < MathF.Max(agent.Radius, 0.25f))
        {
            EnterLink(agent, crossing);
            return;
        }

        // Others crowding the start of a link keep the agent at their own distance from it, which is never
        // near enough: the last stretch is its own, others wait for it as for one already crossing.
        agent.IsTakingLink = crossing >= 0 && !agent.IsStopped && distance < TakingLinkReach * agent.Radius;

        var lastLeg = count == 1 && crossing < 0;
        var speed = agent.Speed;
        if (lastLeg)
        {
            var left = distance - agent.StoppingDistance;
            if (left <= 0.01f)
            {
                agent.DesiredVelocity = Vector3.Zero;
                return;
            }

            if (agent.AutoBraking)
            {
                speed = MathF.Min(speed, MathF.Sqrt(2f * agent.Acceleration * left));
            }
        }

        if (agent.IsStopped || distance < 1e-4f)
        {
            agent.DesiredVelocity = Vector3.Zero;
            return;
        }

        agent.DesiredVelocity = toCorner * (speed / distance);
        agent.WishedSpeed = speed;
    }

    private void EnterLink(NavMeshAgent agent, int crossing)
    {
        ref readonly var c = ref _mesh.CrossingAt(crossing);
        var offset = Math.Clamp(Vector3.Dot(agent.NextPosition - c.Start, c.Lateral), -c.HalfWidth, c.HalfWidth);
        agent.IsOnOffMeshLink = true;
        agent.LinkNode = crossing;
        agent.LinkProgress = 0f;
        agent.CurrentOffMeshLinkData = new OffMeshLinkData(c.LinkId, c.Start + (c.Lateral * offset), c.End + (c.Lateral * offset), c.Area);
        agent.DesiredVelocity = Vector3.Zero;
    }

    private void CrossLink(NavMeshAgent agent, float deltaTime)
    {
        var link = agent.CurrentOffMeshLinkData;
        if (!agent.AutoTraverseOffMeshLink || agent.IsStopped)
        {
            agent.Velocity = Vector3.Zero;
            agent.DesiredVelocity = Vector3.Zero;
            return;
        }

        var toEnd = link.EndPosition - agent.NextPosition;
        var distance = toEnd.Length();
        var step = agent.Speed * deltaTime;
        if (distance <= step || distance < 1e-4f)
        {
            agent.Velocity = distance > 1e-4f ? toEnd / deltaTime : Vector3.Zero;
            FinishLink(agent);
            return;
        }

        agent.Velocity = toEnd * (agent.Speed / distance);
        agent.DesiredVelocity = agent.Velocity;
        agent.NextPosition += toEnd * (step / distance);
    }

    private void Walk(NavMeshAgent agent, Vector3 target, float deltaTime)
    {
        var before = agent.NextPosition;
        var count = _mesh.MoveAlongSurface(agent.Polygon, before, target, agent.AreaMask, _walked, out var reached);
        agent.NextPosition = reached;
        agent.Polygon = _walked[count - 1];
        if (agent.HasPath && !agent.Corridor.MergeWalk(_walked.AsSpan(0, count), 8))
        {
            Plan(agent, agent.Destination);
        }

        // Walls stop the agent: its velocity is what it actually moved.
        var moved = reached - before;
        moved.Y = 0f;
        agent.Velocity = moved / deltaTime;
    }

    private static void Turn(NavMeshAgent agent, float deltaTime)
    {
        var flat = new Vector3(agent.Velocity.X, 0f, agent.Velocity.Z);
        if (flat.LengthSquared() < 0.01f)
        {
            return;
        }

        var want = Vector3.Normalize(flat);
        var current = agent.Forward;
        var angle = MathF.Atan2((current.X * want.Z) - (current.Z * want.X), Vector3.Dot(current, want));
        var maxTurn = agent.AngularSpeed * (MathF.PI / 180f) * deltaTime;
        if (MathF.Abs(angle) <= maxTurn)
        {
            agent.Forward = want;
            return;
        }

        var turn = MathF.CopySign(maxTurn, angle);
        var (sin, cos) = MathF.SinCos(turn);

        // Turning by +turn in the (x, z) plane, matching the sign of the angle above.
        agent.Forward = Vector3.Normalize(new Vector3((current.X * cos) - (current.Z * sin), 0f, (current.X * sin) + (current.Z * cos)));
    }

    private static void Drive(NavMeshAgent agent)
    {
        if (agent.Transform is not { } transform)
        {
            return;
        }

        if (agent.UpdatePosition)
        {
            transform.Position = agent.NextPosition;
        }

        if (agent.UpdateRotation)
        {
            transform.Forward = agent.Forward;
        }
    }

    /// <summary>
    /// Copies what neighbour search and avoidance read of every agent into one array: the sampling reads
    /// each neighbour dozens of times per agent, and nothing it reads changes until the agents move.
    /// </summary>
    private void TakeSnapshots()
    {
        var snapshots = _snapshots;
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            var position = agent.NextPosition;
            var velocity = agent.Velocity;
            snapshots[i] = new AgentSnapshot
            {
                Position = new Vector2(position.X, position.Z),
                Velocity = new Vector2(velocity.X, velocity.Z),
                Radius = agent.Radius,
                Priority = agent.AvoidancePriority,
                HoldsTheWay = agent.HoldsTheWay,
            };
            _flatX[i] = position.X;
            _flatY[i] = position.Y;
            _flatZ[i] = position.Z;
            _flatRadius[i] = agent.Radius;
            _flatHeight[i] = agent.Height;
            _flatOnMesh[i] = agent.IsOnNavMesh ? AllBits : 0f;
        }

        // The lanes past the last agent are off the mesh, so they are never anyone's neighbour.
        for (var i = _agents.Count; i < _flatOnMesh.Length; i++)
        {
            _flatOnMesh[i] = 0f;
        }
    }

    /// <summary>
    /// Keeps, for every agent, the nearest few others within its range and height, nearest first (ties in
    /// crowd order). Eight others are tested at a time from flat copies of their positions and sizes.
    /// </summary>
    // Vector code left to the first, unoptimised tier runs each lane operation as a call: compiled
    // optimised from the first update, a level's opening seconds are not slower than plain arithmetic.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindNeighbours()
    {
        Span<float> distances = stackalloc float[MaxNeighbours];
        Span<float> squares = stackalloc float[Vector256<float>.Count];
        var count = _agents.Count;
        var padded = (count + Vector256<float>.Count - 1) & ~(Vector256<float>.Count - 1);
        var xs = _flatX.AsSpan(0, padded);
        var ys = _flatY.AsSpan(0, padded);
        var zs = _flatZ.AsSpan(0, padded);
        var radii = _flatRadius.AsSpan(0, padded);
        var heights = _flatHeight.AsSpan(0, padded);
        var onMesh = _flatOnMesh.AsSpan(0, padded);
        var half = Vector256.Create(0.5f);
        for (var i = 0; i < count; i++)
        {
            var found = 0;
            var agentX = Vector256.Create(xs[i]);
            var agentY = Vector256.Create(ys[i]);
            var agentZ = Vector256.Create(zs[i]);
            var agentHeight = Vector256.Create(heights[i]);
            var range = Vector256.Create(radii[i] * 12f);
            for (var block = 0; block < padded; block += Vector256<float>.Count)
            {
                var dx = Vector256.Create(xs[block..]) - agentX;
                var dz = Vector256.Create(zs[block..]) - agentZ;
                var distanceSquared = (dx * dx) + (dz * dz);
                var reach = range + Vector256.Create(radii[block..]);
                var tooHigh = Vector256.GreaterThan(Vector256.Abs(Vector256.Create(ys[block..]) - agentY), (agentHeight + Vector256.Create(heights[block..])) * half);
                var tooFar = Vector256.GreaterThan(distanceSquared, reach * reach);
                var near = Vector256.AndNot(Vector256.Create(onMesh[block..]).AsInt32(), (tooHigh | tooFar).AsInt32());
                var bits = near.ExtractMostSignificantBits();
                if (i >= block && i < block + Vector256<float>.Count)
                {
                    bits &= ~(1u << (i - block));
                }

                if (bits == 0)
                {
                    continue;
                }

                distanceSquared.CopyTo(squares);
                while (bits != 0)
                {
                    var lane = BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    var square = squares[lane];

                    // Keep the nearest few, sorted by distance.
                    var slot = found;
                    while (slot > 0 && distances[slot - 1] > square)
                    {
                        slot--;
                    }

                    if (slot >= MaxNeighbours)
                    {
                        continue;
                    }

                    for (var k = Math.Min(found, MaxNeighbours - 1); k > slot; k--)
                    {
                        distances[k] = distances[k - 1];
                        _neighbours[(i * MaxNeighbours) + k] = _neighbours[(i * MaxNeighbours) + k - 1];
                    }

                    distances[slot] = square;
                    _neighbours[(i * MaxNeighbours) + slot] = block + lane;
                    found = Math.Min(found + 1, MaxNeighbours);
                }
            }

            _neighbourCount[i] = found;
        }
    }

    /// <summary>Replaces the agent's desired velocity with the sampled velocity of least penalty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Avoid(int index)
    {
        var agent = _agents[index];
        if (!agent.IsOnNavMesh || agent.HoldsTheWay || _neighbourCount[index] == 0 || agent.StalledTime > StallPatience)
        {
            return;
        }

        PrepareObstacles(index);
        var current = _snapshots[index].Velocity;
        var desired = new Vector2(agent.DesiredVelocity.X, agent.DesiredVelocity.Z);
        var maxSpeed = MathF.Max(agent.Speed, 0.01f);
        var best = desired;
        var bestPenalty = float.MaxValue;
        var centre = desired;
        var radius = maxSpeed;
        // The pattern is laid out around the desired direction: (1, 0) in the pattern points along it.
        var along = desired.LengthSquared() > 1e-6f ? Vector2.Normalize(desired) : Vector2.UnitX;
        var across = new Vector2(-along.Y, along.X);
        var pattern = SamplePattern;
        var xs = _candidateX;
        var ys = _candidateY;
        for (var depth = 0; depth < SampleDepth; depth++)
        {
            for (var k = 0; k < pattern.Length; k++)
            {
                var offset = pattern[k];
                var candidate = centre + (((along * offset.X) + (across * offset.Y)) * radius);
                var length = candidate.Length();
                if (length > maxSpeed)
                {
                    candidate *= maxSpeed / length;
                }

                xs[k] = candidate.X;
                ys[k] = candidate.Y;
            }

            // The lanes after the pattern hold the desired velocity itself, scored first in the first round.
            for (var k = pattern.Length; k < SampleLanes; k++)
            {
                xs[k] = desired.X;
                ys[k] = desired.Y;
            }

            ScoreCandidates(desired, current, maxSpeed);
            if (depth == 0)
            {
                bestPenalty = _penalties[pattern.Length];
            }

            for (var k = 0; k < pattern.Length; k++)
            {
                if (_penalties[k] < bestPenalty)
                {
                    bestPenalty = _penalties[k];
                    best = new Vector2(xs[k], ys[k]);
                }
            }

            centre = best;
            radius *= 0.5f;
        }

        agent.DesiredVelocity = new Vector3(best.X, 0f, best.Y);
    }

    /// <summary>
    /// Lays out, for every neighbour the agent has to avoid, what stays the same over all the sampled
    /// velocities: where it stands relative to the agent and how it moves.
    /// </summary>
    private void PrepareObstacles(int index)
    {
        ref readonly var agent = ref _snapshots[index];
        var baseIndex = index * MaxNeighbours;
        var count = 0;
        for (var n = 0; n < _neighbourCount[index]; n++)
        {
            ref readonly var other = ref _snapshots[_neighbours[baseIndex + n]];
            if (other.Priority > agent.Priority && !other.HoldsTheWay)
            {
                // Less important agents give way to this one.
                continue;
            }

            var offset = other.Position - agent.Position;
            var reach = agent.Radius + other.Radius;
            _obstacles[count++] = new Obstacle
            {
                Offset = offset,
                Velocity = other.Velocity,
                Clearance = offset.LengthSquared() - (reach * reach),
                Distance = offset.Length(),
                SharesTheWay = other.Priority == agent.Priority && !other.HoldsTheWay,
            };
        }

        _obstacleCount = count;
    }

    /// <summary>
    /// Scores every sampled velocity in <see cref="_candidateX"/> and <see cref="_candidateY"/> into
    /// <see cref="_penalties"/>, lower is better: far from the desired velocity, far from the current one,
    /// passing on the wrong hand and a collision within the horizon all cost, the sooner the more. Eight
    /// candidates at a time, each lane doing exactly the arithmetic one candidate alone would.
    /// </summary>
    // Optimised from the first call, as FindNeighbours is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScoreCandidates(Vector2 desired, Vector2 current, float maxSpeed)
    {
        var desiredX = Vector256.Create(desired.X);
        var desiredY = Vector256.Create(desired.Y);
        var currentX = Vector256.Create(current.X);
        var currentY = Vector256.Create(current.Y);
        var speed = Vector256.Create(maxSpeed);
        var speedSquared = Vector256.Create(maxSpeed * maxSpeed);
        var horizon = Vector256.Create(Horizon);
        var impact = Vector256.Create(ImpactWeight);
        var nearest = Vector256.Create(0.1f);
        var tiny = Vector256.Create(1e-8f);
        var two = Vector256.Create(2f);
        var obstacles = _obstacles.AsSpan(0, _obstacleCount);
        for (var lane = 0; lane < SampleLanes; lane += Vector256<float>.Count)
        {
            var x = Vector256.Create(_candidateX.AsSpan(lane));
            var y = Vector256.Create(_candidateY.AsSpan(lane));
            var penalty = (Vector256.Create(DesiredWeight) * Distance(x - desiredX, y - desiredY) / speed)
                + (Vector256.Create(CurrentWeight) * Distance(x - currentX, y - currentY) / speed);

            // Everyone prefers to pass on the same hand, so two agents meeting head on do not mirror each other.
            var side = ((desiredX * y) - (desiredY * x)) / speedSquared;
            penalty += Vector256.ConditionalSelect(Vector256.GreaterThan(side, Vector256<float>.Zero), Vector256.Create(SideWeight) * side, Vector256<float>.Zero);

            // Equals each take half the turn to give way (reciprocal velocity obstacles).
            var sharedX = (two * x) - currentX;
            var sharedY = (two * y) - currentY;
            var soonest = horizon;
            for (var n = 0; n < obstacles.Length; n++)
            {
                ref readonly var obstacle = ref obstacles[n];
                var velocityX = Vector256.Create(obstacle.Velocity.X);
                var velocityY = Vector256.Create(obstacle.Velocity.Y);
                var relativeX = obstacle.SharesTheWay ? sharedX - velocityX : x - velocityX;
                var relativeY = obstacle.SharesTheWay ? sharedY - velocityY : y - velocityY;
                var b = (relativeX * Vector256.Create(obstacle.Offset.X)) + (relativeY * Vector256.Create(obstacle.Offset.Y));
                var approaching = Vector256.GreaterThan(b, Vector256<float>.Zero);
                Vector256<float> time;
                Vector256<float> hits;
                if (obstacle.Clearance < 0f)
                {
                    // Already touching: only moving further in counts, and it counts as soon as the pair would
                    // sink ten centimetres deeper. A flat "collides now" for any approach at all scores a
                    // packed group's every way forward alike, and the group stands still.
                    time = Vector256.Create(TouchingDepth * obstacle.Distance) / b;
                    hits = approaching;
                }
                else
                {
                    var a = (relativeX * relativeX) + (relativeY * relativeY);
                    var discriminant = (b * b) - (a * Vector256.Create(obstacle.Clearance));
                    time = (b - Vector256.Sqrt(discriminant)) / a;
                    hits = approaching & Vector256.GreaterThan(discriminant, Vector256<float>.Zero) & Vector256.GreaterThanOrEqual(a, tiny);
                }

                soonest = Vector256.ConditionalSelect(hits & Vector256.LessThan(time, soonest), time, soonest);
            }

            (penalty + (impact / (nearest + (soonest / horizon)))).CopyTo(_penalties.AsSpan(lane));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Distance(Vector256<float> x, Vector256<float> y) => Vector256.Sqrt((x * x) + (y * y));

    /// <summary>Pushes overlapping agents apart; the less important one of a pair moves, equals move halfway each.</summary>
    private void Separate()
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsOnNavMesh || agent.HoldsTheWay)
            {
                continue;
            }

            var push = Vector3.Zero;
            var baseIndex = i * MaxNeighbours;
            for (var n = 0; n < _neighbourCount[i]; n++)
            {
                var j = _neighbours[baseIndex + n];
                var other = _agents[j];
                if (other.AvoidancePriority > agent.AvoidancePriority && !other.HoldsTheWay)
                {
                    continue;
                }

                var share = other.AvoidancePriority == agent.AvoidancePriority && !other.HoldsTheWay ? 0.5f : 1f;
                var away = _moveTo[i] - _moveTo[j];
                away.Y = 0f;
                var distance = away.Length();
                var reach = agent.Radius + other.Radius;
                if (distance >= reach)
                {
                    continue;
                }

                if (distance < 1e-4f)
                {
                    // Exactly on top of each other: part them sideways, each its own way.
                    away = i < j ? Vector3.UnitX : -Vector3.UnitX;
                    distance = 1f;
                }

                push += away * ((reach - distance) * share / distance);
            }

            _moveTo[i] += push;
        }
    }

    private static Vector2[] MakePattern()
    {
        var pattern = new Vector2[SampleRings * SampleDirections];
        for (var ring = 1; ring <= SampleRings; ring++)
        {
            var r = (float)ring / SampleRings;
            var twist = (ring & 1) == 0 ? 0.5f : 0f;
            for (var d = 0; d < SampleDirections; d++)
            {
                var (sin, cos) = MathF.SinCos((d + twist) * (2f * MathF.PI / SampleDirections));
                pattern[((ring - 1) * SampleDirections) + d] = new Vector2(cos * r, sin * r);
            }
        }

        return pattern;
    }

    private void EnsureCapacity(int agents)
    {
        if (_moveTo.Length >= agents)
        {
            return;
        }

        var size = Math.Max(agents, _moveTo.Length * 2);
        Array.Resize(ref _moveTo, size);
        Array.Resize(ref _snapshots, size);

        // Room for whole vectors of agents.
        var lanes = (size + Vector256<float>.Count - 1) & ~(Vector256<float>.Count - 1);
        Array.Resize(ref _flatX, lanes);
        Array.Resize(ref _flatY, lanes);
        Array.Resize(ref _flatZ, lanes);
        Array.Resize(ref _flatRadius, lanes);
        Array.Resize(ref _flatHeight, lanes);
        Array.Resize(ref _flatOnMesh, lanes);
        Array.Resize(ref _neighbourCount, size);
        Array.Resize(ref _neighbours, size * MaxNeighbours);
    }

    /// <summary>What the avoidance reads of one agent, taken once per update.</summary>
    private struct AgentSnapshot
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Radius;
        public int Priority;
        public bool HoldsTheWay;
    }

    /// <summary>A neighbour as one agent's sampling sees it.</summary>
    private struct Obstacle
    {
        public Vector2 Offset;
        public Vector2 Velocity;

        /// <summary>Squared distance minus squared touching distance: below zero when they already touch.</summary>
        public float Clearance;

        /// <summary>How far apart their centres are.</summary>
        public float Distance;

        /// <summary>Of the same priority, so both sides give way.</summary>
        public bool SharesTheWay;
    }
}
