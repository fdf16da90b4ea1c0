using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Scenes;
using JitterThreadPool = Jitter2.Parallelization.ThreadPool;

namespace Tumblers.Platform.Physics;

/// <summary>
/// The rigid-body simulation of one engine: the bodies of enabled <see cref="Rigidbody"/> and
/// <see cref="Collider"/> components, gravity, the collision layers and the queries. <see cref="Step"/>
/// advances it by one fixed step: it takes in transforms the game moved, applies gravity and the forces
/// given since the last step, simulates, writes dynamic bodies back to their transforms and then tells
/// the components about contacts and trigger overlaps. Everything here is main-thread only; only
/// <see cref="SphereCastBatch"/> (and a multithreaded step) use worker threads, and both finish before
/// they return. The steady state allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // Worlds share Jitter's process-wide worker pool; two worlds handing it work at once (a game and a
    // benchmark, or tests side by side) would mix their tasks. Uncontended in a game: one world, one thread.
    private static readonly object WorkerPoolGate = new();

    /// <summary>Below this many casts a batch runs on the calling thread: handing out the work costs more.</summary>
    private const int SmallestParallelBatch = 16;

    /// <summary>How long a contact that begins without a blow may wait for one before it is reported anyway.</summary>
    private const int MaxStepsBeforeImpact = 2;

    /// <summary>
    /// How many steps a blow may go on before it is reported with what it has: a fast body stopped by a
    /// predicted contact loses its speed over two or three steps.
    /// </summary>
    private const int MaxStepsOfBlow = 4;

    /// <summary>Closing speed in m/s along the normal below which a blow counts as over (a body at rest reads 0).</summary>
    private const float ClosingSpeedAtRest = 0.5f;

    /// <summary>How many steps a pair may be apart before its contact counts as ended.</summary>
    private const int MaxStepsApart = 2;

    private static readonly Vector3 EarthGravity = new(0f, -9.81f, 0f);
    private static readonly Action<BatchSlice> RunSlice = slice => slice.Run();

    private readonly World _world = new();
    private readonly List<BodyLink> _links = [];
    private readonly Dictionary<ulong, Collider> _colliderByShape = [];
    private readonly List<Collider> _colliderScratch = [];
    private readonly List<IDynamicTreeProxy> _proxyScratch = [];
    private readonly List<Collider> _standingTriggers = [];
    private readonly QueryFilter _mainFilter;
    private QueryFilter[] _batchFilters = [];
    private readonly List<Arbiter> _arbiterScratch = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;

    private readonly List<BegunContact> _begun = [];
    private readonly HashSet<Arbiter> _begunArbiters = [];
    private readonly HashSet<Arbiter> _endedArbiters = [];
    private readonly List<ColliderPair> _endedContacts = [];
    private readonly Dictionary<ColliderPair, int> _touching = [];
    private readonly Dictionary<ColliderPair, int> _leaving = [];
    private readonly List<ColliderPair> _pairScratch = [];
    private readonly List<ContactEvent> _contactEvents = [];

    private readonly object _overlapLock = new();
    private readonly List<ColliderPair> _overlapsSeen = [];
    private List<ColliderPair> _overlaps = [];
    private List<ColliderPair> _nextOverlaps = [];
    private readonly List<OverlapEvent> _overlapEvents = [];
    private readonly List<ColliderPair> _removedOverlaps = [];

    private readonly Collision _collision = new();
    private readonly List<ICollisionEnterHandler> _enterHandlers = [];
    private readonly List<ICollisionExitHandler> _exitHandlers = [];
    private readonly List<ITriggerEnterHandler> _triggerEnterHandlers = [];
    private readonly List<ITriggerStayHandler> _triggerStayHandlers = [];
    private readonly List<ITriggerExitHandler> _triggerExitHandlers = [];

    private Vector3 _gravity = EarthGravity;
    private long _nextColliderId;
    private bool _stepping;

    public PhysicsWorld()
    {
        _world.Gravity = EarthGravity.ToJ();
        _world.AllowDeactivation = true;
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new ContactFilter(this);
        _world.PostSubStep += SumContactImpulses;
        _mainFilter = new QueryFilter(this);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
    }

    /// <summary>Acceleration of every dynamic body that uses gravity, in m/s²; (0, −9.81, 0) unless set. Acts from the next step.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (_gravity == value)
            {
                return;
            }

            // Jitter works gravity into the velocity one step ahead, so the next step would still pull with
            // the old value; the difference is made up in that step, and zeroing gravity while a level
            // swaps its ground stops the fall at once.
            var difference = (value - _gravity) * LastStep;
            _gravity = value;
            _world.Gravity = value.ToJ();
            for (var i = 0; i < _links.Count; i++)
            {
                if (_links[i].Owner is { IsKinematic: false, UseGravity: true } owner && _links[i].Body.IsActive)
                {
                    owner.PendingVelocityChange += difference;
                }
            }
        }
    }

    /// <summary>Layer names and which layers collide.</summary>
    public PhysicsLayers Layers { get; } = new();

    /// <summary>Solver substeps per step (1 or more); more is stiffer and costs more.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether <see cref="Step"/> spreads the simulation over worker threads. Off unless set.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Whether steps give the same result in every process and thread count, at some cost in speed; on unless
    /// set. Off, the solver's last bits differ from one process to the next and a seeded run does not repeat.
    /// </summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether resting bodies may fall asleep (bodies with <see cref="Rigidbody.NeverSleep"/> never do).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Speed in m/s above which bodies with <see cref="Rigidbody.ContinuousWhenFast"/> sweep for contacts; 10 unless set.</summary>
    public float ContinuousSpeed { get; set; } = 10f;

    /// <summary>Whether ray casts, sphere casts and overlaps see triggers. Off unless set: a probe stands on solid ground only.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>How many bodies are in the world (each rigid body, and each collider without one).</summary>
    public int BodyCount => _links.Count;

    /// <summary>The length of the last step in seconds (1/60 before the first).</summary>
    public float LastStep { get; private set; } = 1f / 60f;

    /// <summary>
    /// Advances the simulation by <paramref name="deltaTime"/> seconds and then delivers the contact and
    /// trigger notices of the step to the components, in the order the colliders joined the world. Handlers
    /// may destroy or switch off objects; objects that are gone get no notices. Nothing happens for a step of 0 or less.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (!(deltaTime > 0f) || _stepping)
        {
            return;
        }

        _stepping = true;
        try
        {
            LastStep = deltaTime;
            _endedArbiters.Clear();
            SyncTransforms();
            PrepareBodies(deltaTime);
            if (MultiThreaded)
            {
                // Jitter's worker pool is one per process and takes one caller at a time.
                lock (WorkerPoolGate)
                {
                    _world.Step(deltaTime, multiThread: true);
                }
            }
            else
            {
                _world.Step(deltaTime, multiThread: false);
            }
            FindKinematicOverlaps();
            FinishBodies();
        }
        finally
        {
            _stepping = false;
        }

        DispatchContacts();
        DispatchOverlaps();
    }

    /// <summary>
    /// Moves bodies to where the game put their transforms since the last step (a teleport: it does not
    /// push). <see cref="Step"/> does this first; call it before queries that must see such moves at once.
    /// </summary>
    public void SyncTransforms()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Transform.Version != link.SyncedVersion)
            {
                Place(link);
            }
        }
    }

    /// <summary>
    /// Draws the transforms of interpolating bodies <paramref name="alpha"/> of the way (0 to 1) from their
    /// pose before the last step to their pose after it; call once per frame after the fixed steps.
    /// </summary>
    public void InterpolateTransforms(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Owner is not { Interpolate: true, IsKinematic: false })
            {
                continue;
            }

            var body = link.Body;
            link.DrawnPosition = Vector3.Lerp(link.PreviousPosition, body.Position.ToNumerics(), alpha);
            link.DrawnRotation = Quaternion.Slerp(link.PreviousRotation, body.Orientation.ToNumerics(), alpha);
            link.Transform.Position = link.DrawnPosition;
            link.Transform.Rotation = link.DrawnRotation;
            link.ShowsInterpolated = true;
            link.SyncedVersion = link.Transform.Version;
        }
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be unit
    /// length) for at most <paramref name="maxDistance"/> metres against colliders on the layers of
    /// <paramref name="layerMask"/>, and gives the nearest hit. Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-6f) || !(maxDistance > 0f))
        {
            return false;
        }

        var unit = direction / length;
        _mainFilter.LayerMask = layerMask;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, _mainFilter.RayPre, _mainFilter.RayPost,
                out var proxy, out var normal, out var lambda) || proxy is not RigidBodyShape shape)
        {
            return false;
        }

        hit.Collider = ColliderOf(shape);
        hit.Distance = lambda;
        hit.Point = origin + unit * lambda;
        hit.Normal = normal.ToNumerics();
        return hit.Collider is not null;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/> metres and gives the first
    /// collider it touches; colliders it overlaps at the start are not hit.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var command = new SphereCastCommand(origin, radius, direction, maxDistance, layerMask);
        return CastSphere(_mainFilter, command, out hit);
    }

    /// <summary>
    /// As <see cref="SphereCast"/>, against static colliders only (a level's fixed geometry): bodies that
    /// move, dynamic or kinematic, are passed through. For a camera keeping its view clear.
    /// </summary>
    public bool SphereCastStatic(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        _mainFilter.StaticOnly = true;
        try
        {
            return SphereCast(origin, radius, direction, maxDistance, layerMask, out hit);
        }
        finally
        {
            _mainFilter.StaticOnly = false;
        }
    }

    /// <summary>
    /// Runs the first <paramref name="count"/> sphere casts of <paramref name="commands"/> and writes each
    /// result (a default <see cref="RaycastHit"/> for a miss) to the same index of <paramref name="results"/>.
    /// With <paramref name="multiThreaded"/> the casts are shared among worker threads; either way all are
    /// done when this returns, with the same results as one <see cref="SphereCast"/> each. Do not change the
    /// world from another thread meanwhile.
    /// </summary>
    /// <exception cref="ArgumentException">An array is shorter than <paramref name="count"/>.</exception>
    public void SphereCastBatch(SphereCastCommand[] commands, RaycastHit[] results, int count, bool multiThreaded = true)
    {
        ArgumentNullException.ThrowIfNull(commands);
        ArgumentNullException.ThrowIfNull(results);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (commands.Length < count || results.Length < count)
        {
            throw new ArgumentException($"A batch of {count} casts needs arrays of at least {count}; got {commands.Length} commands and {results.Length} results.");
        }

        // The worker pool is made on first use and its threads stay: a batch that runs here leaves it unmade.
        if (!multiThreaded || count < SmallestParallelBatch)
        {
            new BatchSlice(this, _mainFilter, commands, results, 0, count).Run();
            return;
        }

        var pool = JitterThreadPool.Instance;
        var threads = Math.Min(pool.ThreadCount, count / (SmallestParallelBatch / 2));
        if (threads < 2)
        {
            new BatchSlice(this, _mainFilter, commands, results, 0, count).Run();
            return;
        }

        if (_batchFilters.Length < threads)
        {
            var grown = new QueryFilter[threads];
            _batchFilters.CopyTo(grown, 0);
            for (var i = _batchFilters.Length; i < threads; i++)
            {
                grown[i] = new QueryFilter(this);
            }

            _batchFilters = grown;
        }

        lock (WorkerPoolGate)
        {
            for (var i = 0; i < threads; i++)
            {
                var start = count * i / threads;
                var end = count * (i + 1) / threads;
                pool.AddTask(RunSlice, new BatchSlice(this, _batchFilters[i], commands, results, start, end));
            }

            pool.Execute();

            // Left running, the workers spin between batches and take whole cores from the rest of the frame.
            pool.PauseWorkers();
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on the layers of
    /// <paramref name="layerMask"/> that overlap the sphere, each once, and returns how many there are.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius > 0f))
        {
            return 0;
        }

        var c = center.ToJ();
        var reach = new JVector(radius);
        var box = new JBoundingBox(c - reach, c + reach);
        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        _world.DynamicTree.Query(ref sink, box);
        _mainFilter.LayerMask = layerMask;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        for (var i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape shape || shape.RigidBody is not { } body ||
                ColliderOf(shape) is not { } collider || !_mainFilter.Accepts(collider) || results.Contains(collider))
            {
                continue;
            }

            var orientation = body.Orientation;
            var position = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position))
            {
                results.Add(collider);
            }
        }

        _proxyScratch.Clear();
        return results.Count;
    }

    public void Dispose()
    {
        _world.Dispose();
        _links.Clear();
        _colliderByShape.Clear();
    }

    /// <summary>The Jitter world underneath.</summary>
    internal World Simulation => _world;

    internal Collider? ColliderOf(RigidBodyShape shape) =>
        _colliderByShape.TryGetValue(shape.ShapeId, out var collider) ? collider : null;

    internal bool CastSphere(QueryFilter filter, in SphereCastCommand command, out RaycastHit hit)
    {
        hit = default;
        var length = command.Direction.Length();
        if (!(length > 1e-6f) || !(command.Distance > 0f) || !(command.Radius > 0f))
        {
            return false;
        }

        var direction = command.Direction / length;
        var unit = direction.ToJ();
        var origin = command.Origin.ToJ();
        filter.LayerMask = command.LayerMask;
        filter.Ignored = command.Ignore?.Link?.Body;
        filter.BeginSweep(command, direction);
        var end = origin + unit * command.Distance;
        var reach = new JVector(command.Radius * 1.01f + 1e-3f);
        filter.SweptBounds = new JBoundingBox(JVector.Min(origin, end) - reach, JVector.Max(origin, end) + reach);
        // The filter notes every hit and turns each down, so the tree searches on and the filter keeps the nearest.
        _world.DynamicTree.SweepCastSphere(command.Radius, origin, unit, command.Distance, filter.SweepPre, filter.SweepPost,
            out _, out _, out _, out _, out _);
        filter.Ignored = null;
        var shape = filter.SweptHit;
        var lambda = filter.SweptHitDistance;
        if (filter.BoxHit is { } box && (shape is null || filter.BoxHitDistance <= lambda))
        {
            hit.Collider = ColliderOf(box);
            hit.Distance = filter.BoxHitDistance;
            hit.Point = filter.BoxHitPoint;
            hit.Normal = filter.BoxHitNormal;
            return hit.Collider is not null;
        }

        if (shape is null)
        {
            return false;
        }

        hit.Collider = ColliderOf(shape);
        hit.Distance = lambda;
        hit.Point = filter.SweptHitPoint.ToNumerics();

        // The sweep's normal points from the moving sphere into what it hit; the surface faces the other way.
        hit.Normal = -Vector3.Normalize(filter.SweptHitNormal.ToNumerics());
        return hit.Collider is not null;
    }

    internal void RecordOverlap(Collider a, Collider b)
    {
        var pair = new ColliderPair(a, b);
        if (MultiThreaded)
        {
            lock (_overlapLock)
            {
                _overlapsSeen.Add(pair);
            }
        }
        else
        {
            _overlapsSeen.Add(pair);
        }
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Link is not null)
        {
            return;
        }

        var link = rigidbody.ParkedLink is { } parked ? Unpark(parked) : CreateLink(rigidbody.Transform, rigidbody);
        rigidbody.ParkedLink = null;
        rigidbody.Link = link;
        link.Body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        link.Body.SetActivationState(true);
        rigidbody.ApplySettings(link.Body);

        rigidbody.GameObject.GetComponents(_colliderScratch);
        for (var i = 0; i < _colliderScratch.Count; i++)
        {
            var collider = _colliderScratch[i];
            if (collider.Link is not null)
            {
                RemoveCollider(collider);
                Attach(collider, link);
            }
        }

        _colliderScratch.Clear();
        UpdateMass(link);
        CatchUpGravity(rigidbody);
    }

    /// <summary>A body that starts to fall gets no gravity from Jitter in its first step; this makes it up.</summary>
    private void CatchUpGravity(Rigidbody rigidbody)
    {
        if (!rigidbody.IsKinematic && rigidbody.UseGravity)
        {
            rigidbody.PendingVelocityChange += _gravity * LastStep;
        }
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        if (rigidbody.Link is not { } link)
        {
            return;
        }

        rigidbody.KeepVelocities(link.Body);
        _colliderScratch.Clear();
        _colliderScratch.AddRange(link.Colliders);
        for (var i = 0; i < _colliderScratch.Count; i++)
        {
            Detach(_colliderScratch[i]);
        }

        // A body switched off (a pooled object) keeps its Jitter body for its return; one destroyed does not.
        if (rigidbody.IsAlive)
        {
            Park(link);
            rigidbody.ParkedLink = link;
        }
        else
        {
            DestroyLink(link);
        }

        rigidbody.Link = null;

        // Colliders that stay on without their rigid body become static, as if it had never been there.
        for (var i = 0; i < _colliderScratch.Count; i++)
        {
            if (_colliderScratch[i].IsActiveAndEnabled)
            {
                AddCollider(_colliderScratch[i]);
            }
        }

        _colliderScratch.Clear();
    }

    internal void AddCollider(Collider collider)
    {
        if (collider.Link is not null)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }

        var owner = collider.GameObject.GetComponent<Rigidbody>();

        // An object switched on enables its components in order, and a collider before its rigid body
        // would first become a static body of its own: the rigid body joins first instead.
        if (owner is { Link: null, IsActiveAndEnabled: true } && owner.BelongsTo(this))
        {
            AddRigidbody(owner);
        }

        var link = owner?.Link;
        if (link is null)
        {
            link = collider.ParkedLink is { } parked ? Unpark(parked) : CreateLink(collider.Transform, null);
            link.Body.MotionType = MotionType.Static;
        }
        else
        {
            ReleaseParked(collider);
        }

        collider.ParkedLink = null;

        Attach(collider, link);
        if (link.Owner is not null)
        {
            UpdateMass(link);
        }
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Link is not { } link)
        {
            return;
        }

        Detach(collider);
        if (link.Owner is null)
        {
            // A static collider switched off (a floor tile that goes) keeps its emptied body for its return:
            // taking a body out of the physics library's world allocates, parking it does not.
            if (collider.IsAlive && link.Colliders.Count == 0)
            {
                // With its shapes gone it has no contacts left, and a static body has no motion to stop.
                _links.Remove(link);
                collider.ParkedLink = link;
            }
            else
            {
                DestroyLink(link);
            }
        }
        else
        {
            UpdateMass(link);
        }
    }

    internal void RefreshCollider(Collider collider)
    {
        RemoveCollider(collider);
        collider.SpareShapes.Clear();
        AddCollider(collider);
    }

    internal void UpdateMass(BodyLink link)
    {
        if (link.Owner is not { } owner || link.HasMesh)
        {
            return;
        }

        link.Body.SetMassInertia(owner.Mass);
    }

    internal void UpdateMotionType(BodyLink link)
    {
        var owner = link.Owner!;
        if (owner.IsKinematic)
        {
            // A kinematic body would keep gliding at its last velocity; a parked body must stay put.
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
            link.Body.MotionType = MotionType.Kinematic;
        }
        else
        {
            if (link.HasMesh)
            {
                Log.Error($"'{owner.GameObject.Name}' has a MeshCollider and cannot be a dynamic body; it stays kinematic.");
                owner.IsKinematic = true;
                return;
            }

            link.Body.MotionType = MotionType.Dynamic;
            UpdateMass(link);
            link.Body.SetActivationState(true);
        }

        owner.PendingVelocityChange = Vector3.Zero;
        owner.PendingSpinChange = Vector3.Zero;
        owner.HasMoveTarget = false;
        owner.HasTurnTarget = false;
        CatchUpGravity(owner);
    }

    internal void UpdateGravityUse(BodyLink link)
    {
        var owner = link.Owner!;
        link.Body.AffectedByGravity = owner.UseGravity;

        // As with the world's gravity, Jitter would pull (or not) for one more step.
        if (!owner.IsKinematic && link.Body.IsActive)
        {
            owner.PendingVelocityChange += (owner.UseGravity ? _gravity : -_gravity) * LastStep;
        }
    }

    internal void Teleport(BodyLink? link)
    {
        if (link is not null)
        {
            Place(link);
            link.PreviousPosition = link.Body.Position.ToNumerics();
            link.PreviousRotation = link.Body.Orientation.ToNumerics();
        }
    }

    private BodyLink CreateLink(Transform transform, Rigidbody? owner)
    {
        var body = _world.CreateRigidBody();
        body.AffectedByGravity = owner?.UseGravity ?? false;
        var link = new BodyLink(body, transform, owner);
        body.Tag = link;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        Place(link);
        link.PreviousPosition = transform.Position;
        link.PreviousRotation = transform.Rotation;
        _links.Add(link);
        return link;
    }

    /// <summary>Lets go of the Jitter body kept for a static collider that is switched off, once it is destroyed.</summary>
    internal void ReleaseParked(Collider collider)
    {
        if (collider.ParkedLink is { } parked && !_world.IsDisposed)
        {
            _world.Remove(parked.Body);
        }

        collider.ParkedLink = null;
    }

    /// <summary>Lets go of the Jitter body kept for a rigid body that is switched off, once it is destroyed.</summary>
    internal void ReleaseParked(Rigidbody rigidbody)
    {
        if (rigidbody.ParkedLink is { } parked && !_world.IsDisposed)
        {
            _world.Remove(parked.Body);
        }

        rigidbody.ParkedLink = null;
    }

    /// <summary>
    /// Takes a rigid body's emptied Jitter body out of the simulation without removing it from the world:
    /// its contacts go, and it rests as a static body with no shapes, which nothing meets or steps.
    /// </summary>
    private void Park(BodyLink link)
    {
        _links.Remove(link);
        var body = link.Body;
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Contacts)
        {
            _arbiterScratch.Add(arbiter);
        }

        for (var i = 0; i < _arbiterScratch.Count; i++)
        {
            _world.Remove(_arbiterScratch[i]);
        }

        _arbiterScratch.Clear();
        body.EnableCcd = false;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        body.MotionType = MotionType.Static;
        if (link.Owner is { } owner)
        {
            owner.FastSweeping = false;
        }
    }

    /// <summary>Brings a parked body back as it would be made new, at its transform's pose.</summary>
    private BodyLink Unpark(BodyLink link)
    {
        var body = link.Body;
        body.AffectedByGravity = link.Owner?.UseGravity ?? false;
        link.SyncedVersion = long.MinValue;
        link.DampingStep = 0f;
        link.VelocityBeforeStep = Vector3.Zero;
        link.ShowsInterpolated = false;
        link.DrawnPosition = Vector3.Zero;
        link.DrawnRotation = Quaternion.Identity;
        Place(link);
        link.PreviousPosition = link.Transform.Position;
        link.PreviousRotation = link.Transform.Rotation;
        _links.Add(link);
        return link;
    }

    private void DestroyLink(BodyLink link)
    {
        _links.Remove(link);
        _world.Remove(link.Body);
    }

    private static void Place(BodyLink link)
    {
        var transform = link.Transform;
        var body = link.Body;
        var position = body.Position;
        var orientation = body.Orientation;
        if (link.ShowsInterpolated)
        {
            // The transform shows a pose between two steps. What the game changed since is a move; what
            // it left as drawn is not, or the body would be put back to where it was drawn every step.
            link.ShowsInterpolated = false;
            if (transform.Position != link.DrawnPosition)
            {
                position = transform.Position.ToJ();
            }

            if (transform.Rotation != link.DrawnRotation)
            {
                orientation = Quaternion.Normalize(transform.Rotation).ToJ();
            }

            link.SyncedVersion = transform.Version;
            MoveBody(body, position, orientation, moved: position != body.Position || orientation != body.Orientation);
            return;
        }

        position = transform.Position.ToJ();
        orientation = Quaternion.Normalize(transform.Rotation).ToJ();
        link.SyncedVersion = transform.Version;
        MoveBody(body, position, orientation, moved: true);
    }

    /// <summary>
    /// Each of Jitter's pose setters takes the body's shapes out of the tree and puts them back; a body that
    /// turns and moves at once is put back once. A pose that is already the body's only wakes it, as a
    /// move would.
    /// </summary>
    private static void MoveBody(RigidBody body, in JVector position, in JQuaternion orientation, bool moved)
    {
        if (!moved)
        {
            return;
        }

        if (position == body.Position && orientation == body.Orientation)
        {
            if (!body.IsActive)
            {
                body.SetActivationState(true);
            }

            return;
        }

        body.Data.Position = position;
        body.Orientation = orientation;
    }

    private void Attach(Collider collider, BodyLink link)
    {
        var scale = Vector3.Abs(collider.Transform.LossyScale);
        collider.Shapes.Clear();
        if (collider.SpareShapes.Count > 0 && collider.SpareScale == scale)
        {
            (collider.Shapes, collider.SpareShapes) = (collider.SpareShapes, collider.Shapes);
        }
        else
        {
            collider.SpareShapes.Clear();
            collider.CreateShapes(scale, collider.Shapes);
        }

        collider.ShapesScale = scale;
        if (collider is MeshCollider && link.Owner is { IsKinematic: false } owner)
        {
            Log.Error($"A MeshCollider cannot move with the dynamic body of '{owner.GameObject.Name}'; it is left out.");
            collider.Shapes.Clear();
        }

        var body = link.Body;
        for (var i = 0; i < collider.Shapes.Count; i++)
        {
            var shape = collider.Shapes[i];
            _colliderByShape[shape.ShapeId] = collider;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        body.Friction = collider.Material?.Friction ?? 0.2f;
        body.Restitution = collider.Material?.Bounciness ?? 0f;
        collider.Link = link;
        link.Colliders.Add(collider);
        ReserveContacts(link);
    }

    private void Detach(Collider collider)
    {
        if (collider.Link is not { } link)
        {
            return;
        }

        ForgetPairsOf(collider);
        for (var i = 0; i < collider.Shapes.Count; i++)
        {
            var shape = collider.Shapes[i];
            link.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            _colliderByShape.Remove(shape.ShapeId);
        }

        // Kept for the collider's next time in the world.
        (collider.Shapes, collider.SpareShapes) = (collider.SpareShapes, collider.Shapes);
        collider.SpareScale = collider.ShapesScale;
        collider.Shapes.Clear();
        link.Colliders.Remove(collider);
        collider.Link = null;
    }

    /// <summary>A collider leaving the world ends its contacts and overlaps; the other sides hear of it after the next step.</summary>
    private void ForgetPairsOf(Collider collider)
    {
        for (var i = _overlaps.Count - 1; i >= 0; i--)
        {
            if (_overlaps[i].Involves(collider))
            {
                _removedOverlaps.Add(_overlaps[i]);
                _overlaps.RemoveAt(i);
            }
        }

        foreach (var pair in _touching.Keys)
        {
            if (pair.Involves(collider))
            {
                _endedContacts.Add(pair);
            }
        }

        // Pairs waiting to count as apart are reported by the next step, which finds the collider gone.
    }

    private void PrepareBodies(float dt)
    {
        var fastSquared = ContinuousSpeed * ContinuousSpeed;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Owner is not { } owner)
            {
                continue;
            }

            var body = link.Body;
            link.PreviousPosition = body.Position.ToNumerics();
            link.PreviousRotation = body.Orientation.ToNumerics();
            if (owner.IsKinematic)
            {
                DriveKinematic(owner, body, dt);
                continue;
            }

            var change = owner.PendingVelocityChange;
            var spin = owner.PendingSpinChange;
            owner.PendingVelocityChange = Vector3.Zero;
            owner.PendingSpinChange = Vector3.Zero;
            var pushed = change != Vector3.Zero || spin != Vector3.Zero;
            if (pushed && !body.IsActive)
            {
                body.SetActivationState(true);
            }

            if (change != Vector3.Zero)
            {
                body.Velocity += change.ToJ();
            }

            if (spin != Vector3.Zero)
            {
                body.AngularVelocity += spin.ToJ();
            }

            if (link.DampingStep != dt)
            {
                body.Damping = (DampingFactor(owner.LinearDamping, dt), DampingFactor(owner.AngularDamping, dt));
                link.DampingStep = dt;
            }

            var fast = owner.ContinuousWhenFast && body.Velocity.LengthSquared() > fastSquared;
            if (fast != owner.FastSweeping)
            {
                body.EnableCcd = fast;
                owner.FastSweeping = fast;
            }

            link.VelocityBeforeStep = body.Velocity.ToNumerics();
        }
    }

    private static void DriveKinematic(Rigidbody owner, RigidBody body, float dt)
    {
        owner.PendingVelocityChange = Vector3.Zero;
        owner.PendingSpinChange = Vector3.Zero;
        if (owner.HasMoveTarget)
        {
            body.Velocity = ((owner.MoveTarget - body.Position.ToNumerics()) / dt).ToJ();
        }

        if (owner.HasTurnTarget)
        {
            var current = body.Orientation.ToNumerics();
            var turn = Quaternion.Normalize(owner.TurnTarget * Quaternion.Conjugate(current));
            if (turn.W < 0f)
            {
                turn = -turn;
            }

            var axis = new Vector3(turn.X, turn.Y, turn.Z);
            var sine = axis.Length();
            var angle = 2f * MathF.Atan2(sine, turn.W);
            body.AngularVelocity = (sine > 1e-7f ? axis / sine * (angle / dt) : Vector3.Zero).ToJ();
        }
    }

    private void FinishBodies()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Owner is not { } owner)
            {
                continue;
            }

            var body = link.Body;
            if (owner.IsKinematic && (owner.HasMoveTarget || owner.HasTurnTarget))
            {
                // The move is done; a kinematic body stops unless it is told to move again.
                if (owner.HasMoveTarget)
                {
                    body.Velocity = JVector.Zero;
                }

                if (owner.HasTurnTarget)
                {
                    body.AngularVelocity = JVector.Zero;
                }

                owner.HasMoveTarget = false;
                owner.HasTurnTarget = false;
            }

            link.Transform.Position = body.Position.ToNumerics();
            link.Transform.Rotation = body.Orientation.ToNumerics();
            link.ShowsInterpolated = false;
            link.SyncedVersion = link.Transform.Version;
        }
    }

    private static float DampingFactor(float perSecond, float dt) => perSecond <= 0f ? 0f : 1f - 1f / (1f + perSecond * dt);

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (!_begunArbiters.Add(arbiter))
        {
            return;
        }

        var pair = PairOf(arbiter, out var body1IsA);
        for (var i = 0; i < _begun.Count; i++)
        {
            var begun = _begun[i];
            if (begun.Ended && begun.Impulse != Vector3.Zero && begun.Pair.Equals(pair))
            {
                // A fast body's predicted contact gave way before the blow was over and the pair meets again
                // at once: it is the same blow, taken up by the new contact.
                if (begun.Body1IsA != body1IsA)
                {
                    // What was summed pushed the other body; keep it the way the new contact pushes.
                    begun.Impulse = -begun.Impulse;
                    begun.Normal = -begun.Normal;
                    begun.RelativeVelocity = -begun.RelativeVelocity;
                }

                _begun[i] = begun with { Arbiter = arbiter, Body1IsA = body1IsA, Ended = false };
                return;
            }
        }

        _begun.Add(new BegunContact(arbiter, pair,
            arbiter.Body2.Velocity.ToNumerics() - arbiter.Body1.Velocity.ToNumerics(), body1IsA));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        // Both bodies hear of the end; it counts once.
        if (!_endedArbiters.Add(arbiter))
        {
            return;
        }

        for (var i = 0; i < _begun.Count; i++)
        {
            if (!_begun[i].Ended && ReferenceEquals(_begun[i].Arbiter, arbiter))
            {
                // Not reported yet, so not counted as touching: its end goes out with its beginning. Jitter
                // hands ended arbiters out again for other pairs, so this one is not ours any more.
                _begunArbiters.Remove(arbiter);
                _begun[i] = _begun[i] with { Ended = true };
                return;
            }
        }

        var pair = PairOf(arbiter, out _);
        if (pair.A is not null)
        {
            _endedContacts.Add(pair);
        }
    }

    /// <summary>Whether the two sides of a blow still move towards each other at its point.</summary>
    private static bool StillClosing(in BegunContact begun)
    {
        var a = begun.Pair.A.Link!.Body;
        var b = begun.Pair.B.Link!.Body;
        var (body1, body2) = begun.Body1IsA ? (a, b) : (b, a);
        var closing = Vector3.Dot(PointVelocity(body2, begun.Point) - PointVelocity(body1, begun.Point), begun.Normal);
        return closing < -ClosingSpeedAtRest;
    }

    /// <summary>
    /// Adds what the step did to the momentum of each dynamic side along the normal, leaving out gravity
    /// and whatever the game did between steps.
    /// </summary>
    private void MeasureStep(ref BegunContact begun)
    {
        if (begun.Normal == Vector3.Zero)
        {
            return;
        }

        var a = begun.Pair.A.Link!;
        var b = begun.Pair.B.Link!;
        var (link1, link2) = begun.Body1IsA ? (a, b) : (b, a);
        begun.Swept |= link1.Owner is { FastSweeping: true } || link2.Owner is { FastSweeping: true };
        begun.MomentumChange1 += MomentumChangeOf(link1, -begun.Normal);
        begun.MomentumChange2 += MomentumChangeOf(link2, begun.Normal);
    }

    private float MomentumChangeOf(BodyLink link, Vector3 normal)
    {
        if (link.Owner is not { IsKinematic: false } owner)
        {
            return 0f;
        }

        var change = link.Body.Velocity.ToNumerics() - link.VelocityBeforeStep;
        if (owner.UseGravity)
        {
            change -= _gravity * LastStep;
        }

        return owner.Mass * Vector3.Dot(change, normal);
    }

    /// <summary>
    /// Jitter's sweeps move a fast body's contact points between their passes, and a moved point forgets
    /// what it had pushed; the momentum the blow took from a dynamic side tells how hard it was.
    /// </summary>
    private static void TakeSweptMomentum(ref BegunContact begun)
    {
        if (!begun.Swept)
        {
            return;
        }

        var measured = MathF.Max(begun.MomentumChange1, begun.MomentumChange2);
        var read = begun.Impulse.Length();
        if (measured > read)
        {
            begun.Impulse = read > 0f ? begun.Impulse * (measured / read) : begun.Normal * measured;
        }
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point) =>
        body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());

    private void Forget(in BegunContact begun)
    {
        if (!begun.Ended)
        {
            _begunArbiters.Remove(begun.Arbiter);
        }
    }

    /// <summary>
    /// A pair that touches through several shapes (a floor of triangles) reports one beginning; a blow
    /// through another of its shapes in the same step adds to it.
    /// </summary>
    private void AddToEnterOf(in BegunContact begun)
    {
        for (var i = _contactEvents.Count - 1; i >= 0; i--)
        {
            var e = _contactEvents[i];
            if (e.Entered && e.Pair.Equals(begun.Pair))
            {
                var contact = e.Contact;
                contact.Impulse += begun.Body1IsA == contact.Body1IsA ? begun.Impulse : -begun.Impulse;
                contact.Points = Math.Max(contact.Points, begun.Points);
                _contactEvents[i] = e with { Contact = contact };
                return;
            }
        }
    }

    private ColliderPair PairOf(Arbiter arbiter, out bool body1IsA)
    {
        body1IsA = true;
        ref var data = ref arbiter.Handle.Data;
        if (!_colliderByShape.TryGetValue(data.Key.Key1, out var first) || !_colliderByShape.TryGetValue(data.Key.Key2, out var second))
        {
            return default;
        }

        var pair = new ColliderPair(first, second);
        body1IsA = ReferenceEquals(pair.A.Link?.Body, arbiter.Body1);
        return pair;
    }

    private void SumContactImpulses(TimeStep step)
    {
        for (var i = 0; i < _begun.Count; i++)
        {
            var begun = _begun[i];
            // A body taken out of the world since the last step loses its arbiters without an end notice;
            // the next dispatch forgets the contact.
            if (begun.Ended || begun.Pair.A?.Link is null || begun.Pair.B?.Link is null || begun.Arbiter.Handle.IsZero)
            {
                continue;
            }

            ref var data = ref begun.Arbiter.Handle.Data;
            var impulse = Vector3.Zero;
            var points = 0;
            for (var k = 0; k < 4; k++)
            {
                // Bits 4-7 are copied from 0-3 only after the substeps, so here they tell of the last step's
                // solve: a contact that broke since then still has one, with the impulse it had.
                if ((data.UsageMask & (1u << k)) == 0)
                {
                    continue;
                }

                ref var contact = ref ContactAt(ref data, k);
                var normal = contact.Normal.ToNumerics();
                impulse += normal * contact.Impulse;
                if (points++ == 0)
                {
                    begun.Normal = normal;
                    begun.Point = begun.Arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
                }
            }

            begun.Impulse += impulse;
            begun.Points = Math.Max(begun.Points, points);
            _begun[i] = begun;
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    private void DispatchContacts()
    {
        _contactEvents.Clear();
        var kept = 0;
        for (var i = 0; i < _begun.Count; i++)
        {
            var begun = _begun[i];
            if (begun.Pair.A is null || begun.Pair.A.Link is null || begun.Pair.B.Link is null ||
                (begun.Ended && begun.Impulse == Vector3.Zero))
            {
                // Gone, or a contact that fast bodies predict and never make.
                Forget(begun);
                continue;
            }

            MeasureStep(ref begun);

            // A predicted contact begins a step or two before the bodies meet, with no impulse yet; the
            // notice waits for the blow so that it reports it.
            if (begun.Impulse == Vector3.Zero && !begun.Ended && begun.StepsWaited < MaxStepsBeforeImpact)
            {
                begun.StepsWaited++;
                _begun[kept++] = begun;
                continue;
            }

            // A predicted contact only slows a fast body by as much as closes the gap in one step; the rest
            // of the blow comes in the next steps, perhaps through a new contact of the same pair. The
            // notice waits until the bodies stop closing so that it reports the whole change of momentum.
            if (begun.Impulse != Vector3.Zero && begun.BlowSteps < MaxStepsOfBlow && StillClosing(begun))
            {
                begun.BlowSteps++;
                _begun[kept++] = begun;
                continue;
            }

            if (begun.Ended)
            {
                _endedContacts.Add(begun.Pair);
            }

            TakeSweptMomentum(ref begun);
            Forget(begun);
            _touching.TryGetValue(begun.Pair, out var touches);
            _touching[begun.Pair] = touches + 1;
            if (touches == 0 && !_leaving.Remove(begun.Pair))
            {
                _contactEvents.Add(new ContactEvent(begun.Pair, Entered: true, begun));
            }
            else
            {
                AddToEnterOf(begun);
            }
        }

        _begun.RemoveRange(kept, _begun.Count - kept);

        for (var i = 0; i < _endedContacts.Count; i++)
        {
            var pair = _endedContacts[i];
            if (!_touching.TryGetValue(pair, out var touches))
            {
                continue;
            }

            var removed = pair.A.Link is null || pair.B.Link is null;
            if (removed)
            {
                _touching.Remove(pair);
                _contactEvents.Add(new ContactEvent(pair, Entered: false, default));
            }
            else if (touches <= 1)
            {
                // Contacts flicker: a fast body's predicted contact ends just before the real one begins,
                // and a body sliding over a seam loses its contact for a step. A pair that meets again
                // within a few steps was never apart.
                _touching.Remove(pair);
                _leaving[pair] = 0;
            }
            else
            {
                _touching[pair] = touches - 1;
            }
        }

        if (_leaving.Count > 0)
        {
            _pairScratch.Clear();
            foreach (var (pair, steps) in _leaving)
            {
                if (steps >= MaxStepsApart || pair.A.Link is null || pair.B.Link is null)
                {
                    _pairScratch.Add(pair);
                }
            }

            for (var i = 0; i < _pairScratch.Count; i++)
            {
                _leaving.Remove(_pairScratch[i]);
                _contactEvents.Add(new ContactEvent(_pairScratch[i], Entered: false, default));
            }

            _pairScratch.Clear();
            foreach (var pair in _leaving.Keys)
            {
                _pairScratch.Add(pair);
            }

            for (var i = 0; i < _pairScratch.Count; i++)
            {
                _leaving[_pairScratch[i]]++;
            }

            _pairScratch.Clear();
        }

        _endedContacts.Clear();
        if (_contactEvents.Count == 0)
        {
            return;
        }

        _contactEvents.Sort(ContactEvent.Order);
        for (var i = 0; i < _contactEvents.Count; i++)
        {
            var e = _contactEvents[i];
            DeliverContact(e, e.Pair.A, e.Pair.B, aSide: true);
            DeliverContact(e, e.Pair.B, e.Pair.A, aSide: false);
        }

        _contactEvents.Clear();
    }

    private void DeliverContact(in ContactEvent e, Collider self, Collider other, bool aSide)
    {
        if (!self.GameObject.IsAlive)
        {
            return;
        }

        var c = _collision;
        c.ThisCollider = self;
        c.Collider = other;
        if (e.Entered)
        {
            // Jitter's normal and impulse push body 2; body 1 gets them the other way round.
            var onBody2 = aSide != e.Contact.Body1IsA;
            var sign = onBody2 ? 1f : -1f;
            c.Normal = e.Contact.Normal * sign;
            c.Impulse = e.Contact.Impulse * sign;
            c.RelativeVelocity = e.Contact.RelativeVelocity * -sign;
            c.Point = e.Contact.Point;
            c.ContactCount = Math.Max(1, e.Contact.Points);
            self.GameObject.GetComponents(_enterHandlers);
            for (var i = 0; i < _enterHandlers.Count; i++)
            {
                if (_enterHandlers[i] is Component { IsActiveAndEnabled: true })
                {
                    Guard(_enterHandlers[i], c, static (h, arg) => h.OnCollisionEnter(arg));
                }
            }

            _enterHandlers.Clear();
        }
        else
        {
            c.Normal = Vector3.Zero;
            c.Impulse = Vector3.Zero;
            c.RelativeVelocity = Vector3.Zero;
            c.Point = Vector3.Zero;
            c.ContactCount = 0;
            self.GameObject.GetComponents(_exitHandlers);
            for (var i = 0; i < _exitHandlers.Count; i++)
            {
                if (_exitHandlers[i] is Component { IsActiveAndEnabled: true })
                {
                    Guard(_exitHandlers[i], c, static (h, arg) => h.OnCollisionExit(arg));
                }
            }

            _exitHandlers.Clear();
        }
    }

    private void DispatchOverlaps()
    {
        _overlapsSeen.Sort();
        _nextOverlaps.Clear();
        _overlapEvents.Clear();
        for (var i = 0; i < _removedOverlaps.Count; i++)
        {
            _overlapEvents.Add(new OverlapEvent(_removedOverlaps[i], OverlapKind.Exit));
        }

        _removedOverlaps.Clear();
        var seen = 0;
        var held = 0;
        while (seen < _overlapsSeen.Count || held < _overlaps.Count)
        {
            if (seen > 0 && seen < _overlapsSeen.Count && _overlapsSeen[seen].Equals(_overlapsSeen[seen - 1]))
            {
                seen++;
                continue;
            }

            var order = seen == _overlapsSeen.Count ? 1
                : held == _overlaps.Count ? -1
                : _overlapsSeen[seen].CompareTo(_overlaps[held]);
            if (order < 0)
            {
                var pair = _overlapsSeen[seen++];
                if (pair.A.Link is not null && pair.B.Link is not null)
                {
                    _nextOverlaps.Add(pair);
                    _overlapEvents.Add(new OverlapEvent(pair, OverlapKind.Enter));
                }
            }
            else if (order == 0)
            {
                var pair = _overlapsSeen[seen++];
                held++;
                _nextOverlaps.Add(pair);
                _overlapEvents.Add(new OverlapEvent(pair, OverlapKind.Stay));
            }
            else
            {
                var pair = _overlaps[held++];

                // Sleeping bodies are not tested for contacts; an overlap of two resting sides still holds.
                if (!IsAwake(pair.A) && !IsAwake(pair.B))
                {
                    _nextOverlaps.Add(pair);
                    _overlapEvents.Add(new OverlapEvent(pair, OverlapKind.Stay));
                }
                else
                {
                    _overlapEvents.Add(new OverlapEvent(pair, OverlapKind.Exit));
                }
            }
        }

        _overlapsSeen.Clear();
        (_overlaps, _nextOverlaps) = (_nextOverlaps, _overlaps);
        _nextOverlaps.Clear();
        for (var i = 0; i < _overlapEvents.Count; i++)
        {
            var e = _overlapEvents[i];
            DeliverOverlap(e.Kind, e.Pair.A, e.Pair.B);
            DeliverOverlap(e.Kind, e.Pair.B, e.Pair.A);
        }

        _overlapEvents.Clear();
    }

    /// <summary>
    /// Jitter never tests a kinematic body against static or other kinematic ones, so a kinematic trigger
    /// (or a kinematic body passing a static trigger) is looked up here, after the step. A solid kinematic
    /// body can only meet the few triggers that do not move by themselves, so it is tested against those
    /// rather than the whole tree: a turning floor of a hundred triangles would otherwise ask the tree a
    /// hundred times a step.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        _standingTriggers.Clear();
        var anyKinematic = false;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Owner is { IsKinematic: false })
            {
                continue;
            }

            anyKinematic |= link.Owner is not null;
            for (var c = 0; c < link.Colliders.Count; c++)
            {
                if (link.Colliders[c].IsTrigger)
                {
                    _standingTriggers.Add(link.Colliders[c]);
                }
            }
        }

        if (!anyKinematic)
        {
            return;
        }

        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Owner is not { IsKinematic: true })
            {
                continue;
            }

            for (var c = 0; c < link.Colliders.Count; c++)
            {
                var collider = link.Colliders[c];
                if (collider.IsTrigger)
                {
                    for (var s = 0; s < collider.Shapes.Count; s++)
                    {
                        FindOverlapsOf(link.Body, collider, collider.Shapes[s]);
                    }
                }
                else if (_standingTriggers.Count > 0)
                {
                    FindStandingTriggersOf(link.Body, collider);
                }
            }
        }

        _standingTriggers.Clear();
    }

    private void FindStandingTriggersOf(RigidBody body, Collider collider)
    {
        for (var t = 0; t < _standingTriggers.Count; t++)
        {
            var trigger = _standingTriggers[t];
            var triggerBody = trigger.Link!.Body;
            if (ReferenceEquals(triggerBody, body) || !Layers.Collide(collider.GameObject.Layer, trigger.GameObject.Layer))
            {
                continue;
            }

            if (Touches(body, collider, triggerBody, trigger))
            {
                RecordOverlap(collider, trigger);
            }
        }
    }

    private static bool Touches(RigidBody body, Collider collider, RigidBody otherBody, Collider other)
    {
        var orientation = body.Orientation;
        var position = body.Position;
        var otherOrientation = otherBody.Orientation;
        var otherPosition = otherBody.Position;
        for (var s = 0; s < collider.Shapes.Count; s++)
        {
            var shape = collider.Shapes[s];
            var bounds = shape.WorldBoundingBox;
            for (var o = 0; o < other.Shapes.Count; o++)
            {
                var otherShape = other.Shapes[o];
                if (!JBoundingBox.Disjoint(bounds, otherShape.WorldBoundingBox) &&
                    NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void FindOverlapsOf(RigidBody body, Collider collider, RigidBodyShape shape)
    {
        _proxyScratch.Clear();
        var sink = new ProxySink(_proxyScratch);
        var bounds = shape.WorldBoundingBox;
        _world.DynamicTree.Query(ref sink, bounds);
        var orientation = body.Orientation;
        var position = body.Position;
        for (var i = 0; i < _proxyScratch.Count; i++)
        {
            if (_proxyScratch[i] is not RigidBodyShape otherShape || otherShape.RigidBody is not { } otherBody ||
                ReferenceEquals(otherBody, body) || otherBody.MotionType == MotionType.Dynamic ||
                ColliderOf(otherShape) is not { } other || !(collider.IsTrigger || other.IsTrigger) ||
                !Layers.Collide(collider.GameObject.Layer, other.GameObject.Layer))
            {
                continue;
            }

            var otherOrientation = otherBody.Orientation;
            var otherPosition = otherBody.Position;
            if (NarrowPhase.Overlap(shape, otherShape, orientation, otherOrientation, position, otherPosition))
            {
                RecordOverlap(collider, other);
            }
        }

        _proxyScratch.Clear();
    }

    private static bool IsAwake(Collider collider) =>
        collider.Link is { } link && link.Body.MotionType != MotionType.Static && link.Body.IsActive;

    private void DeliverOverlap(OverlapKind kind, Collider self, Collider other)
    {
        if (!self.GameObject.IsAlive)
        {
            return;
        }

        switch (kind)
        {
            case OverlapKind.Enter:
                self.GameObject.GetComponents(_triggerEnterHandlers);
                for (var i = 0; i < _triggerEnterHandlers.Count; i++)
                {
                    if (_triggerEnterHandlers[i] is Component { IsActiveAndEnabled: true })
                    {
                        Guard(_triggerEnterHandlers[i], other, static (h, arg) => h.OnTriggerEnter(arg));
                    }
                }

                _triggerEnterHandlers.Clear();
                break;
            case OverlapKind.Stay:
                self.GameObject.GetComponents(_triggerStayHandlers);
                for (var i = 0; i < _triggerStayHandlers.Count; i++)
                {
                    if (_triggerStayHandlers[i] is Component { IsActiveAndEnabled: true })
                    {
                        Guard(_triggerStayHandlers[i], other, static (h, arg) => h.OnTriggerStay(arg));
                    }
                }

                _triggerStayHandlers.Clear();
                break;
            default:
                self.GameObject.GetComponents(_triggerExitHandlers);
                for (var i = 0; i < _triggerExitHandlers.Count; i++)
                {
                    if (_triggerExitHandlers[i] is Component { IsActiveAndEnabled: true })
                    {
                        Guard(_triggerExitHandlers[i], other, static (h, arg) => h.OnTriggerExit(arg));
                    }
                }

                _triggerExitHandlers.Clear();
                break;
        }
    }

    private static void Guard<THandler, TArg>(THandler handler, TArg argument, Action<THandler, TArg> call)
    {
        try
        {
            call(handler, argument);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"A physics notice to {handler!.GetType().Name} failed: {exception.Message}");
        }
    }

    private enum OverlapKind
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct OverlapEvent(ColliderPair Pair, OverlapKind Kind);

    private record struct BegunContact(Arbiter Arbiter, ColliderPair Pair, Vector3 RelativeVelocity, bool Body1IsA)
    {
        /// <summary>Steps the blow has gone on after its first impulse.</summary>
        public int BlowSteps;

        /// <summary>Whether a side swept for contacts during the blow.</summary>
        public bool Swept;

        /// <summary>Momentum body 1 gained against the normal during the blow, in N·s (0 unless dynamic).</summary>
        public float MomentumChange1;

        /// <summary>Momentum body 2 gained along the normal during the blow, in N·s (0 unless dynamic).</summary>
        public float MomentumChange2;

        public Vector3 Impulse;
        public Vector3 Normal;
        public Vector3 Point;
        public int Points;
        public bool Ended;
        public int StepsWaited;
    }

    private readonly record struct ContactEvent(ColliderPair Pair, bool Entered, BegunContact Contact)
    {
        public static readonly Comparison<ContactEvent> Order = (x, y) =>
        {
            var byPair = x.Pair.CompareTo(y.Pair);
            return byPair != 0 ? byPair : y.Entered.CompareTo(x.Entered);
        };
    }

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    private readonly struct BatchSlice(PhysicsWorld world, QueryFilter filter, SphereCastCommand[] commands, RaycastHit[] results, int start, int end)
    {
        public void Run()
        {
            for (var i = start; i < end; i++)
            {
                world.CastSphere(filter, commands[i], out results[i]);
            }
        }
    }
}
