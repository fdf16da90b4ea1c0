/*
 * Finds the cheapest node chain across a mesh with a best-first search over a binary heap. Resize
 * must have sized the per-node arrays to the mesh before Search runs. Search opens the start node,
 * then repeatedly pops the node with the lowest estimated total and passes its neighbours to
 * Relax, which opens them or improves their entry; parent indices finally give the chain. The
 * arrays are shared scratch state overwritten by each search, so one instance can run only one
 * search at a time.
 */
using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// A* over the polygons and off-mesh crossings of one <see cref="NavMesh"/>. Nodes are entered at portal
/// midpoints; every buffer is sized to the mesh, so a search allocates nothing.
/// </summary>
internal sealed class PathFinder
{
    /// <summary>
    /// Keeps the estimate just under the straight-line distance: 10 m still to go counts as 9.99.
    /// </summary>
    private const float HeuristicScale = 0.999f;

    private readonly NavMesh _mesh;
    private float[] _cost = [];
    private float[] _total = [];
    private int[] _parent = [];
    /// <summary>
    /// Generation in which each node was last opened. A node's cost, parent, position and closed
    /// flag mean something only while this equals _generation, which spares clearing the arrays
    /// before each search.
    /// </summary>
    private int[] _visit = [];
    private bool[] _closed = [];
    private Vector3[] _position = [];
    /// <summary>
    /// Slot of each open node in _heap, so Relax can move a node without scanning for it. Every
    /// heap move must update it.
    /// </summary>
    private int[] _heapIndex = [];
    private int[] _heap = [];
    private int _heapCount;
    private int _generation;

    public PathFinder(NavMesh mesh) => _mesh = mesh;

    /// <summary>
    /// Discards all search state. The zeroed _visit matches no search, because Search raises the
    /// generation to at least 1 before using it.
    /// </summary>
    public void Resize(int nodes)
    {
        _cost = new float[nodes];
        _total = new float[nodes];
        _parent = new int[nodes];
        _visit = new int[nodes];
        _closed = new bool[nodes];
        _position = new Vector3[nodes];
        _heapIndex = new int[nodes];
        _heap = new int[nodes];
        _generation = 0;
    }

    /// <summary>
    /// Searches from <paramref name="startPolygon"/> for <paramref name="goalPolygon"/> (−1 for none, which
    /// searches everything reachable) and writes the node chain into <paramref name="result"/>. On failure the
    /// chain leads to the node nearest the goal and <paramref name="end"/> is the closest point there.
    /// </summary>
    public NavMeshPathStatus Search(int startPolygon, Vector3 start, int goalPolygon, Vector3 goal, int areaMask, int[] result, out int count, out Vector3 end)
    {
        // Before the counter can overflow, old marks are wiped and counting restarts at 1;
        // otherwise stale marks could match a reused generation.
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_visit);
            _generation = 1;
        }

        _heapCount = 0;
        Open(startPolygon, -1, start, 0f, Vector3.Distance(start, goal) * HeuristicScale);
        var best = startPolygon;
        var bestDistance = Vector3.Distance(start, goal);
        var found = false;
        while (_heapCount > 0)
        {
            var node = Pop();
            _closed[node] = true;
            // Tested on popping rather than on discovery, since a cheaper way into the goal may
            // turn up while it waits in the heap. If start and goal are the same polygon, the
            // chain is that single node.
            if (node == goalPolygon)
            {
                found = true;
                break;
            }

            var here = _position[node];
            if (_mesh.IsCrossing(node))
            {
                ref readonly var crossing = ref _mesh.CrossingAt(node);
                // A crossing leads only to its end polygon, and its length is charged at the
                // link's own area cost.
                var target = crossing.EndPolygon;
                if (NavMesh.Allows(areaMask, _mesh.AreaOfNode(target)))
                {
                    var cost = _cost[node] + (Vector3.Distance(crossing.Start, crossing.End) * _mesh.CostOf(crossing.Area));
                    Relax(target, node, crossing.End, cost, goalPolygon, goal, ref best, ref bestDistance);
                }

                continue;
            }

            var areaCost = _mesh.CostOf(_mesh.AreaOfNode(node));
            var end2 = _mesh.LinkStart(node) + _mesh.LinkCount(node);
            for (var l = _mesh.LinkStart(node); l < end2; l++)
            {
                var target = _mesh.LinkTarget(l);
                if (target == _parent[node] || !NavMesh.Allows(areaMask, _mesh.AreaOfNode(target)))
                {
                    continue;
                }

                var entry = (_mesh.LinkLeft(l) + _mesh.LinkRight(l)) * 0.5f;
                // The stretch from this node's entry point to the portal midpoint lies in the
                // current polygon, so that polygon's area sets the price: 4 m at cost 2 adds 8.
                var cost = _cost[node] + (Vector3.Distance(here, entry) * areaCost);
                Relax(target, node, entry, cost, goalPolygon, goal, ref best, ref bestDistance);
            }
        }

        var last = found ? goalPolygon : best;
        end = found ? goal : _mesh.ClosestPoint(best, goal);
        count = 0;
        // Parents run from the end back to the start, whose parent is -1. The first walk counts
        // the nodes, the second fills the result from the back, so three nodes land in slots 2, 1,
        // 0. The result buffer must hold the whole chain.
        for (var n = last; n >= 0; n = _parent[n])
        {
            count++;
        }

        var index = count;
        for (var n = last; n >= 0; n = _parent[n])
        {
            result[--index] = n;
        }

        return found ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
    }

    private void Relax(int target, int parent, Vector3 entry, float cost, int goalPolygon, Vector3 goal, ref int best, ref float bestDistance)
    {
        var remaining = Vector3.Distance(entry, goal);
        float total;
        if (target == goalPolygon)
        {
            // The last stretch inside the goal polygon is known exactly.
            cost += remaining * _mesh.CostOf(_mesh.AreaOfNode(target));
            total = cost;
        }
        else
        {
            total = cost + (remaining * HeuristicScale);
        }

        if (_visit[target] == _generation)
        {
            // Closed nodes are not reopened, and on equal cost the earlier route stays.
            if (_closed[target] || cost >= _cost[target])
            {
                return;
            }

            _cost[target] = cost;
            _total[target] = total;
            _parent[target] = parent;
            _position[target] = entry;
            Up(_heapIndex[target]);
        }
        else
        {
            Open(target, parent, entry, cost, total);
        }

        // Crossings are passed over so that a partial path ends on a polygon. Nearness is measured
        // from the entry point, not from the polygon's closest point.
        if (remaining < bestDistance && !_mesh.IsCrossing(target))
        {
            bestDistance = remaining;
            best = target;
        }
    }

    /// <summary>
    /// A node is opened at most once per search, so a heap of one slot per node cannot overflow.
    /// The total must be stored before Up, which reads it as the key.
    /// </summary>
    private void Open(int node, int parent, Vector3 position, float cost, float total)
    {
        _visit[node] = _generation;
        _closed[node] = false;
        _cost[node] = cost;
        _total[node] = total;
        _parent[node] = parent;
        _position[node] = position;
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        _heapCount++;
        Up(_heapCount - 1);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry takes the root's place and sinks to restore the
    /// order.
    /// </summary>
    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            Down(0);
        }

        return top;
    }

    /// <summary>
    /// Shifts larger parents down and writes the node once at its final slot; slot 4 is compared
    /// with slot 1, then slot 0.
    /// </summary>
    private void Up(int index)
    {
        var node = _heap[index];
        var key = _total[node];
        while (index > 0)
        {
            var parent = (index - 1) >> 1;
            if (_total[_heap[parent]] <= key)
            {
                break;
            }

            _heap[index] = _heap[parent];
            _heapIndex[_heap[index]] = index;
            index = parent;
        }

        _heap[index] = node;
        _heapIndex[node] = index;
    }

    private void Down(int index)
    {
        var node = _heap[index];
        var key = _total[node];
        while (true)
        {
            var child = (index * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            // The smaller child has to rise, or it would end up beneath a larger sibling.
            if (child + 1 < _heapCount && _total[_heap[child + 1]] < _total[_heap[child]])
            {
                child++;
            }

            if (_total[_heap[child]] >= key)
            {
                break;
            }

            _heap[index] = _heap[child];
            _heapIndex[_heap[index]] = index;
            index = child;
        }

        _heap[index] = node;
        _heapIndex[node] = index;
    }
}
