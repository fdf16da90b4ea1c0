using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Tumblers.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The physics library's lists that grow with the number of contacts in play (its arbiter table's shards,
    // the solver's orderings, the arbiters waiting to be added, broken or retired). They are not offered for
    // sizing, so they are reached by name, once at a level's load; a name this build does not have is skipped.
    private static readonly string[] ContactSizedStorage =
    [
        "sortedContacts", "dispatchArbiters", "retiredArbiters", "deferredArbiters", "brokenArbiters",
        "ccdContacts", "ccdPairs",
    ];

    // The bodies (and their shapes) fast enough to be swept, and the islands the solver orders.
    private static readonly string[] BodySizedStorage =
    [
        "islandRanges", "handleToIsland", "ccdBodies", "ccdBodySet", "ccdQueries", "ccdShapes",
    ];

    private int _reservedBodies;
    private int _reservedContacts;

    /// <summary>
    /// Sizes the physics storage for a crowd before play: <paramref name="bodies"/> moving bodies that may
    /// all meet in one pile, and <paramref name="contacts"/> touching pairs at once. Touches, piles forming
    /// and breaking up, and bodies going then allocate nothing in the middle of a round. Call it as a level
    /// loads, after its bodies are in the world; a second call only grows what the first left. Main thread.
    /// </summary>
    public void ReserveForCrowd(int bodies, int contacts)
    {
        _reservedBodies = Math.Max(_reservedBodies, bodies);
        _reservedContacts = Math.Max(_reservedContacts, contacts);
        bodies = _reservedBodies;
        contacts = _reservedContacts;

        var arbiters = ArbiterPoolOf(_world);
        arbiters.EnsureCapacity(contacts);
        while (arbiters.Count < contacts)
        {
            arbiters.Push(new Arbiter());
        }

        // A pile is one island; when it breaks up, each part takes an island from the pool. When it forms, the
        // islands its bodies had go back to the pool, so the pool must hold every island the world may have.
        var islands = IslandPoolOf(_world);
        while (islands.Count < bodies)
        {
            islands.Push(new Island());
        }

        islands.EnsureCapacity(islands.Count + MovingBodyCount());

        foreach (var island in islands)
        {
            BodiesOf(island).EnsureCapacity(bodies);
        }

        for (var i = 0; i < _links.Count; i++)
        {
            ReserveCrowdRoomOf(_links[i]);
        }

        // This world's own records of the touches and overlaps it tells the game about.
        _begun.EnsureCapacity(contacts);
        _begunArbiters.EnsureCapacity(contacts);
        _endedArbiters.EnsureCapacity(contacts);
        _endedContacts.EnsureCapacity(contacts);
        _touching.EnsureCapacity(contacts);
        _leaving.EnsureCapacity(contacts);
        _pairScratch.EnsureCapacity(contacts);
        _contactEvents.EnsureCapacity(contacts);
        _arbiterScratch.EnsureCapacity(MaxNeighbours);
        _overlapsSeen.EnsureCapacity(contacts);
        _overlaps.EnsureCapacity(contacts);
        _nextOverlaps.EnsureCapacity(contacts);
        _overlapEvents.EnsureCapacity(contacts);
        _removedOverlaps.EnsureCapacity(contacts);
        // What a moving trigger or hazard finds under its bounds: the crowd around it and the floor it sweeps.
        _proxyScratch.EnsureCapacity(contacts);

        Grow(ContactSizedStorage, contacts);
        Grow(BodySizedStorage, 2 * bodies);
        ReserveSweeps(bodies);

        // Every node of the broad phase's tree may be freed at once (a floor whose tiles all go).
        var tree = _world.DynamicTree;
        EnsureCapacity(typeof(DynamicTree).GetField("freeNodes", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree), tree.Nodes.Length);
        EnsureCapacity(typeof(DynamicTree).GetField("movedProxies", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree), 2 * bodies);
        if (typeof(World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(_world) is { } table
            && table.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) is Array shards)
        {
            // Pairs spread over the shards by hash, not evenly: each is sized for twice its share.
            foreach (var shard in shards)
            {
                EnsureCapacity(shard, (2 * contacts / Math.Max(1, shards.Length)) + 1);
            }
        }
    }

    /// <summary>
    /// Sizes one body's touches for the crowd reserved for: also for a body that joins later (an obstacle a
    /// round's pool makes), so that its first touches of the crowd allocate nothing.
    /// </summary>
    private void ReserveCrowdRoomOf(BodyLink link)
    {
        var bodies = _reservedBodies;
        var contacts = _reservedContacts;
        var body = link.Body;
        if (body.MotionType != MotionType.Static)
        {
            // A moving hazard may be in touch with the whole crowd at once; a character with its neighbours.
            var neighbours = body.MotionType == MotionType.Dynamic ? Math.Min(bodies, MaxNeighbours) : bodies;
            BodiesOf(IslandOf(body)).EnsureCapacity(bodies);
            ConnectionsOf(body).EnsureCapacity(neighbours);
        }

        if (body.MotionType == MotionType.Dynamic)
        {
            ContactsOf(body).EnsureCapacity(MaxNeighbours);
        }
        else if (ExpectedContactsOf(link) == 0)
        {
            // A floor piece or a hazard that says nothing of its touches: the whole crowd may stand on it
            // or push against it at once, each of its shapes touching each body (a course's long floor).
            ContactsOf(body).EnsureCapacity(Math.Min(contacts, Math.Max(1, body.Shapes.Count) * bodies));
        }
    }

    /// <summary>The moving bodies and their touches one character may have around it at once.</summary>
    private const int MaxNeighbours = 16;

    /// <summary>
    /// Jitter sweeps each fast body's shapes with a query record of its own, made the first time that many
    /// bodies are fast at once (a pile knocked flying); the records and their hit lists are made here instead.
    /// </summary>
    private void ReserveSweeps(int bodies)
    {
        if (typeof(World).GetField("ccdQueries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(_world) is not System.Collections.IList queries
            || queries.GetType().GetGenericArguments() is not [var queryType]
            || queryType.GetField("Hits", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is not { } hits)
        {
            return;
        }

        while (queries.Count < bodies && Activator.CreateInstance(queryType, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, [_world], null) is { } query)
        {
            queries.Add(query);
        }

        foreach (var query in queries)
        {
            EnsureCapacity(hits.GetValue(query), MaxNeighbours);
        }
    }

    private void Grow(string[] fields, int capacity)
    {
        foreach (var name in fields)
        {
            EnsureCapacity(typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(_world), capacity);
        }
    }

    // Some of the library's own bags keep their sizing method to themselves.
    private static void EnsureCapacity(object? storage, int capacity) =>
        storage?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])?.Invoke(storage, [capacity]);

    private int MovingBodyCount()
    {
        var moving = 0;
        for (var i = 0; i < _links.Count; i++)
        {
            moving += _links[i].Body.MotionType == MotionType.Static ? 0 : 1;
        }

        return moving;
    }

    /// <summary>
    /// Jitter keeps each body's contacts in a set that starts empty and grows on its first touches; the
    /// set is not offered for sizing, so it is reached here directly.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    private static int ExpectedContactsOf(BodyLink link)
    {
        var expected = 0;
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            expected += link.Colliders[i].ExpectedContacts;
        }

        return expected;
    }

    /// <summary>Sizes a body's contact set for the touches its colliders expect at once, and for the crowd once one is reserved for.</summary>
    private void ReserveContacts(BodyLink link)
    {
        var expected = ExpectedContactsOf(link);
        if (expected > 0)
        {
            ContactsOf(link.Body).EnsureCapacity(expected);
        }

        if (_reservedBodies > 0)
        {
            ReserveCrowdRoomOf(link);
        }
    }
}
