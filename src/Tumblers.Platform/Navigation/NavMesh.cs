/*
 * Holds walkable ground as one flat set of polygons and answers queries on it: nearest point,
 * path, path corners and a walk along the ground. Baked tiles are the source, and after a bake or
 * a link change Relink derives the polygon arrays, the cell index, the links between polygons and
 * the crossings from them, then raises Version. Polygons and crossings share one node numbering,
 * polygons first, so a number at or above the polygon count is a crossing. CalculatePath snaps
 * both ends with FindNearest, lets the path finder choose a corridor of nodes, and pulls that
 * corridor tight with FindCorners and Funnel. Queries share stamp and queue buffers, so two of
 * them cannot run at once, and polygon and crossing numbers hold only until the next Relink.
 */
using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons of walkable ground with their adjacency, off-mesh links, area
/// costs and a spatial index for queries. Queries reuse preallocated buffers and allocate nothing once
/// warm. Made by <see cref="NavMeshBuilder.Build"/>; <see cref="Rebuild(NavMeshSource)"/> re-bakes it after
/// the geometry changes, and agents re-plan when <see cref="Version"/> changes. Main thread only.
/// </summary>
public sealed class NavMesh
{
    /// <summary>An area mask that lets every area through.</summary>
    public const int AllAreas = -1;

    /// <summary>The highest area number.</summary>
    public const int MaxArea = 31;

    private const float IndexCellSize = 2f;
    /// <summary>
    /// Bounds the queue of MoveAlongSurface, and with it the longest list of polygons that a
    /// caller's array must hold.
    /// </summary>
    private const int MaxWalk = 48;

    private readonly NavMeshGrid _grid;
    /// <summary>
    /// Kept after flattening because HeightAt still reads ground heights from the tiles. A slot is
    /// null where a tile has no data, and readers that go through all slots have to skip it.
    /// </summary>
    private readonly NavMeshTile?[] _tiles;
    private readonly float[] _areaCost = new float[MaxArea + 1];
    private readonly List<(int Id, OffMeshLinkDefinition Definition)> _offMeshLinks = [];
    /// <summary>
    /// Starts at 1 because FillCorners writes 0 for a corner where no link begins.
    /// </summary>
    private int _nextLinkId = 1;

    private int _polygonCount;
    private int[] _polygonTile = [];
    private int[] _polygonLocal = [];
    private int[] _polygonFirstVertex = [];
    private int[] _polygonVertexCount = [];
    private byte[] _polygonArea = [];
    private Vector3[] _polygonMin = [];
    private Vector3[] _polygonMax = [];
    /// <summary>
    /// The links of polygon p are the run of _polygonLinkCount[p] entries from _polygonLinkStart[p]
    /// in the three link arrays. A target below _polygonCount is a polygon; otherwise it is a
    /// crossing, at index target minus _polygonCount.
    /// </summary>
    private int[] _polygonLinkStart = [];
    private int[] _polygonLinkCount = [];
    private Vector3[] _vertices = [];
    private int[] _linkTarget = [];
    private Vector3[] _linkLeft = [];
    private Vector3[] _linkRight = [];
    private Crossing[] _crossings = [];

    /// <summary>
    /// Y holds the world z of the grid origin, not a height.
    /// </summary>
    private Vector2 _indexOrigin;
    private int _indexColumns;
    private int _indexRows;
    /// <summary>
    /// The polygons of cell c are _cellItems[_cellStart[c]] up to, but not including,
    /// _cellItems[_cellStart[c + 1]]; hence one more entry than there are cells.
    /// </summary>
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    /// <summary>
    /// A polygon counts as visited by the running query when its entry equals the stamp of that
    /// query, so nothing has to be cleared between queries.
    /// </summary>
    private int[] _polygonStamp = [];
    private int _stamp;
    private readonly int[] _walkQueue = new int[MaxWalk];
    /// <summary>
    /// Holds queue positions, not polygon numbers; −1 marks the start of the walk.
    /// </summary>
    private readonly int[] _walkParent = new int[MaxWalk];

    internal NavMesh(NavMeshBuildSettings settings, NavMeshGrid grid, NavMeshTile?[] tiles)
    {
        Settings = settings;
        _grid = grid;
        _tiles = tiles;
        Array.Fill(_areaCost, 1f);
        // Has to exist before Relink runs, because Relink resizes it to the new node count.
        Finder = new PathFinder(this);
        Relink();
    }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBuildSettings Settings { get; }

    /// <summary>Changes every time the polygons or links change; paths planned before are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Polygons in the mesh.</summary>
    public int PolygonCount => _polygonCount;

    /// <summary>Polygon corners in the mesh (corners shared by neighbours count once per polygon).</summary>
    public int VertexCount => _vertices.Length;

    /// <summary>Tiles along x and z.</summary>
    public (int X, int Z) TileCount => (_grid.TilesX, _grid.TilesZ);

    /// <summary>How far from the ends of a path the mesh is searched for its first and last points, in metres.</summary>
    public float PathEndSearchDistance { get; set; } = 2f;

    internal PathFinder Finder { get; }

    /// <summary>
    /// Changes with every Relink that alters polygons or crossings; arrays indexed by node must be
    /// at least this long.
    /// </summary>
    internal int NodeCount => _polygonCount + _crossings.Length;

    /// <summary>The corners of polygon <paramref name="polygon"/>, anticlockwise seen from above.</summary>
    public ReadOnlySpan<Vector3> PolygonVertices(int polygon)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(polygon);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, _polygonCount);
        return _vertices.AsSpan(_polygonFirstVertex[polygon], _polygonVertexCount[polygon]);
    }

    /// <summary>The area of polygon <paramref name="polygon"/>.</summary>
    public int PolygonArea(int polygon)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(polygon);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(polygon, _polygonCount);
        return _polygonArea[polygon];
    }

    /// <summary>The cost per metre of walking an area (1 unless set); paths prefer cheap areas.</summary>
    public float GetAreaCost(int area) => _areaCost[CheckArea(area)];

    /// <summary>Sets the cost per metre of an area; at least 1, so that distance stays a fair estimate.</summary>
    public void SetAreaCost(int area, float cost)
    {
        // A cost below 1 would make a route cheaper than its length, and a straight-line estimate
        // could then exceed the true cost. Version stays as it is, so a new cost does not by
        // itself mark older paths as stale.
        ArgumentOutOfRangeException.ThrowIfLessThan(cost, 1f);
        _areaCost[CheckArea(area)] = cost;
    }

    /// <summary>
    /// Finds the point of the mesh nearest to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// metres on polygons whose area is in <paramref name="areaMask"/> (bit n for area n).
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        if (FindNearest(point, maxDistance, areaMask, out var polygon, out var nearest, out var distance))
        {
            hit = new NavMeshHit { Hit = true, Position = nearest, Distance = distance, Area = _polygonArea[polygon], Polygon = polygon };
            return true;
        }

        // A miss hands back the query point itself with polygon −1 and infinite distance, so
        // callers must test Hit before using the position.
        hit = new NavMeshHit { Hit = false, Position = point, Distance = float.PositiveInfinity, Polygon = -1 };
        return false;
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> over the areas in
    /// <paramref name="areaMask"/> into <paramref name="path"/>. Both ends are first moved to the nearest
    /// mesh point within <see cref="PathEndSearchDistance"/>. When the goal cannot be reached (or is not
    /// near the mesh) the path leads to the reachable point closest to it and is
    /// <see cref="NavMeshPathStatus.Partial"/>. Returns false only when the start is not on the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Cleared before the start is looked up, so a call that returns false leaves no earlier
        // route behind in the path.
        path.Clear();
        if (!FindNearest(from, PathEndSearchDistance, areaMask, out var startPolygon, out var start, out _))
        {
            return false;
        }

        // Here goal is a polygon number and onMesh the point on it. With no mesh near the goal the
        // search gets polygon −1 and the raw target, towards which it can still lead.
        var goalPolygon = FindNearest(to, PathEndSearchDistance, areaMask, out var goal, out var onMesh, out _) ? goal : -1;
        var target = goalPolygon >= 0 ? onMesh : to;
        // The search writes straight into the node buffer of the path, so there must be room for
        // all nodes before it starts.
        path.EnsureNodes(NodeCount);
        var status = Finder.Search(startPolygon, start, goalPolygon, target, areaMask, path.Nodes, out var nodeCount, out var end);
        path.NodeCount = nodeCount;
        path.Status = status;
        // Reads NodeCount and Nodes from the path, so both must be set by now. The corners run to
        // end, the point the search settled on, which need not be the target.
        FillCorners(path, start, end);
        return true;
    }

    /// <summary>Adds an off-mesh link and returns its id (never 0). Paths and agents use it from now on.</summary>
    public int AddOffMeshLink(OffMeshLinkDefinition link)
    {
        CheckArea(link.Area);
        ArgumentOutOfRangeException.ThrowIfNegative(link.Width);
        // Ids only count up, so the id of a removed link is not handed out again while the mesh
        // lives.
        var id = _nextLinkId++;
        _offMeshLinks.Add((id, link));
        // Crossings are numbered after the polygons and sit in the same link arrays, so one new
        // link means deriving all of them again.
        Relink();
        return id;
    }

    /// <summary>Removes an off-mesh link; false when there is no link with that id.</summary>
    public bool RemoveOffMeshLink(int id)
    {
        var index = _offMeshLinks.FindIndex(entry => entry.Id == id);
        if (index < 0)
        {
            return false;
        }

        _offMeshLinks.RemoveAt(index);
        Relink();
        return true;
    }

    /// <summary>Re-bakes every tile from <paramref name="source"/>, over the extent of the first bake.</summary>
    public void Rebuild(NavMeshSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The last two arguments are the last tile in x and z, included in the bake, hence the
        // minus one.
        NavMeshBuilder.BakeTiles(source, Settings, _grid, _tiles, 0, 0, _grid.TilesX - 1, _grid.TilesZ - 1);
        Relink();
    }

    /// <summary>
    /// Re-bakes from <paramref name="source"/> only the tiles that overlap the box from <paramref name="min"/>
    /// to <paramref name="max"/> (the whole mesh when it is one tile).
    /// </summary>
    public void Rebuild(NavMeshSource source, Vector3 min, Vector3 max)
    {
        ArgumentNullException.ThrowIfNull(source);
        var tileSize = _grid.TileCells * _grid.CellSize;
        // Turns metres into tile numbers. With the origin at 0 and tiles of 16 m, a box from x =
        // 20 to x = 40 gives tiles 1 to 2. Clamping means that a box wholly outside the grid still
        // re-bakes the border tiles nearest to it.
        var x0 = Math.Clamp((int)MathF.Floor((min.X - _grid.Origin.X) / tileSize), 0, _grid.TilesX - 1);
        var z0 = Math.Clamp((int)MathF.Floor((min.Z - _grid.Origin.Z) / tileSize), 0, _grid.TilesZ - 1);
        var x1 = Math.Clamp((int)MathF.Floor((max.X - _grid.Origin.X) / tileSize), 0, _grid.TilesX - 1);
        var z1 = Math.Clamp((int)MathF.Floor((max.Z - _grid.Origin.Z) / tileSize), 0, _grid.TilesZ - 1);
        NavMeshBuilder.BakeTiles(source, Settings, _grid, _tiles, x0, z0, x1, z1);
        Relink();
    }

    internal bool IsCrossing(int node) => node >= _polygonCount;

    /// <summary>
    /// Valid only for a node for which IsCrossing is true; a polygon number would give a negative
    /// index.
    /// </summary>
    internal ref readonly Crossing CrossingAt(int node) => ref _crossings[node - _polygonCount];

    internal byte AreaOfNode(int node) => node < _polygonCount ? _polygonArea[node] : (byte)_crossings[node - _polygonCount].Area;

    internal float CostOf(int area) => _areaCost[area];

    internal int LinkStart(int polygon) => _polygonLinkStart[polygon];

    internal int LinkCount(int polygon) => _polygonLinkCount[polygon];

    internal int LinkTarget(int link) => _linkTarget[link];

    internal Vector3 LinkLeft(int link) => _linkLeft[link];

    internal Vector3 LinkRight(int link) => _linkRight[link];

    /// <summary>
    /// Compared with zero rather than tested for being positive, because the bit of area 31 is the
    /// sign bit and makes the result negative.
    /// </summary>
    internal static bool Allows(int areaMask, int area) => (areaMask & (1 << area)) != 0;

    /// <summary>The link leaving <paramref name="from"/> into <paramref name="to"/>, or −1.</summary>
    internal int FindLink(int from, int to)
    {
        // Scans the links of one polygon in order and returns the first match, so when two
        // polygons share several portals the others are not considered.
        var end = _polygonLinkStart[from] + _polygonLinkCount[from];
        for (var l = _polygonLinkStart[from]; l < end; l++)
        {
            if (_linkTarget[l] == to)
            {
                return l;
            }
        }

        return -1;
    }

    /// <summary>
    /// Looks through the index cells under the square of side 2 × maxDistance around the point and
    /// keeps the nearest allowed polygon. The candidate is the nearest point seen from above, but
    /// its distance is measured in three dimensions, so a floor far above or below can fall out of
    /// range. On failure polygon is −1 and nearest is the query point.
    /// </summary>
    internal bool FindNearest(Vector3 point, float maxDistance, int areaMask, out int polygon, out Vector3 nearest, out float distance)
    {
        polygon = -1;
        nearest = point;
        distance = float.PositiveInfinity;
        // Written as a negated comparison so that NaN is turned away along with negative
        // distances. Zero is allowed and finds ground exactly at the point.
        if (_polygonCount == 0 || !(maxDistance >= 0f))
        {
            return false;
        }

        var stamp = NextStamp();
        var best = maxDistance;
        // With the index origin at 0 and cells of 2 m, x = 5 and a distance of 2 give 3 / 2 and 7
        // / 2, so columns 1 to 3. A point far outside the grid gives a first column beyond the
        // last one, and the loops do not run.
        var cx0 = Math.Max(0, (int)MathF.Floor((point.X - maxDistance - _indexOrigin.X) / IndexCellSize));
        var cz0 = Math.Max(0, (int)MathF.Floor((point.Z - maxDistance - _indexOrigin.Y) / IndexCellSize));
        var cx1 = Math.Min(_indexColumns - 1, (int)MathF.Floor((point.X + maxDistance - _indexOrigin.X) / IndexCellSize));
        var cz1 = Math.Min(_indexRows - 1, (int)MathF.Floor((point.Z + maxDistance - _indexOrigin.Y) / IndexCellSize));
        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                var cell = cx + (cz * _indexColumns);
                for (var i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
                {
                    var p = _cellItems[i];
                    if (_polygonStamp[p] == stamp)
                    {
                        continue;
                    }

                    // A polygon is listed in each cell that its box touches. Stamping it before
                    // the tests means that a rejected polygon is not tested again from the next
                    // cell.
                    _polygonStamp[p] = stamp;
                    // The box distance cannot exceed the distance to a corner or edge inside it,
                    // so a polygon whose box is farther than the best so far is dropped before the
                    // dearer exact test.
                    if (!Allows(areaMask, _polygonArea[p]) || BoxDistanceSquared(point, _polygonMin[p], _polygonMax[p]) > best * best)
                    {
                        continue;
                    }

                    var candidate = ClosestPoint(p, point);
                    var d = Vector3.Distance(candidate, point);
                    // Equality has to pass, since best starts at maxDistance and a point exactly
                    // that far away counts as found. Among equally near polygons the last one
                    // visited wins.
                    if (d <= best)
                    {
                        best = d;
                        polygon = p;
                        nearest = candidate;
                        distance = d;
                    }
                }
            }
        }

        return polygon >= 0;
    }

    /// <summary>The point of polygon <paramref name="polygon"/> nearest to <paramref name="point"/> seen from above, on its ground.</summary>
    internal Vector3 ClosestPoint(int polygon, Vector3 point)
    {
        // Solved in the plane first and lifted afterwards: the height is that of the ground under
        // the flat result, not that of the query point.
        var flat = ClosestPointFlat(polygon, point.X, point.Z, out _);
        return new Vector3(flat.X, HeightAt(polygon, flat.X, flat.Y), flat.Y);
    }

    /// <summary>
    /// Works in x and z alone; Y of the result is world z. A point inside comes back unchanged,
    /// otherwise the nearest point on the outline does. For the square (0,0), (4,0), (4,4), (0,4),
    /// the point (2,−1) fails on the edge from (0,0) to (4,0) with 4 × −1 = −4 and is moved to
    /// (2,0).
    /// </summary>
    internal Vector2 ClosestPointFlat(int polygon, float x, float z, out bool inside)
    {
        var first = _polygonFirstVertex[polygon];
        var count = _polygonVertexCount[polygon];
        inside = true;
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            var a = _vertices[first + j];
            var b = _vertices[first + i];
            // Relies on the corner order of the polygons and on their being convex: inside means
            // not negative for each edge. Zero passes, so a point on an edge shared by two
            // polygons is inside both.
            if (((b.X - a.X) * (z - a.Z)) - ((b.Z - a.Z) * (x - a.X)) < 0f)
            {
                inside = false;
                break;
            }
        }

        if (inside)
        {
            return new Vector2(x, z);
        }

        var best = float.MaxValue;
        var result = new Vector2(x, z);
        var p = new Vector2(x, z);
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            var a = new Vector2(_vertices[first + j].X, _vertices[first + j].Z);
            var b = new Vector2(_vertices[first + i].X, _vertices[first + i].Z);
            var ab = b - a;
            var lengthSquared = ab.LengthSquared();
            // An edge without length would divide by zero; its first end stands for it. Clamping
            // keeps the result between the two corners.
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            var q = a + (ab * t);
            var d = Vector2.DistanceSquared(p, q);
            if (d < best)
            {
                best = d;
                result = q;
            }
        }

        return result;
    }

    /// <summary>Ground height of a polygon at (x, z), read from the voxels it was baked from.</summary>
    internal float HeightAt(int polygon, float x, float z)
    {
        // Picks one stored voxel height without blending, so the ground rises in steps. The
        // polygon's region stores one run of cells per row: with first row 10 at grid z 40, grid z
        // 43 is row 13, and if that run starts at x 100 with its heights at 500, x 105 reads
        // height 505.
        var tile = _tiles[_polygonTile[polygon]]!;
        var local = _polygonLocal[polygon];
        var region = tile.PolygonRegion[local];
        var gridZ = (int)MathF.Floor((z - _grid.Origin.Z) / _grid.CellSize);
        // Must come before the row is computed, since a z outside the polygon's rows would select
        // a row of another region. Points on the outline can round to a cell just outside, so both
        // axes are clamped to the nearest cell that has data.
        gridZ = Math.Clamp(gridZ, tile.PolygonRowMin[local], tile.PolygonRowMax[local]);
        var row = tile.RegionFirstRow[region] + gridZ - tile.RegionFirstZ[region];
        var gridX = Math.Clamp((int)MathF.Floor((x - _grid.Origin.X) / _grid.CellSize), tile.RowX0[row], tile.RowX1[row]);
        return tile.Heights[tile.RowHeightStart[row] + gridX - tile.RowX0[row]];
    }

    /// <summary>
    /// String-pulls the corridor <paramref name="nodes"/> from <paramref name="start"/> to <paramref name="end"/>
    /// into at most <paramref name="maxCorners"/> corners after the start. <paramref name="cornerNodes"/> gets the
    /// crossing node that leaves each corner, or −1.
    /// </summary>
    internal int FindCorners(ReadOnlySpan<int> nodes, Vector3 start, Vector3 end, Span<Vector3> corners, Span<int> cornerNodes, int maxCorners)
    {
        // Works stretch by stretch, each a run of polygons ending at a crossing or at the goal.
        // With 100 polygons and nodes 3, 7, 120, 12, the first stretch is 3 and 7, the crossing is
        // 120, and the next stretch begins at index 3. The first node must be a polygon and
        // maxCorners at least 1; an empty corridor gives 0 corners.
        var count = 0;
        var apex = start;
        var first = 0;
        while (first < nodes.Length)
        {
            // Funnel from the apex through the portals until the end or the next off-mesh crossing.
            var stop = first;
            while (stop + 1 < nodes.Length && !IsCrossing(nodes[stop + 1]))
            {
                stop++;
            }

            var crossing = stop + 1 < nodes.Length ? nodes[stop + 1] : -1;
            Vector3 goal;
            Vector3 crossingEnd = default;
            if (crossing >= 0)
            {
                ref readonly var c = ref CrossingAt(crossing);
                // Enters a wide link at the spot nearest to the apex along its width. With a half
                // width of 1, an apex 2.5 m to the side uses 1. The same offset is applied at the
                // far end, so the traveller crosses without drifting sideways.
                var offset = Math.Clamp(Vector3.Dot(apex - c.Start, c.Lateral), -c.HalfWidth, c.HalfWidth);
                goal = c.Start + (c.Lateral * offset);
                crossingEnd = c.End + (c.Lateral * offset);
            }
            else
            {
                goal = end;
            }

            if (!Funnel(nodes, first, stop, ref apex, goal, corners, cornerNodes, ref count, maxCorners))
            {
                return count;
            }

            if (crossing < 0 || count >= maxCorners)
            {
                if (crossing >= 0)
                {
                    // The buffer ended exactly at the entry of the crossing. The entry is still
                    // marked so that the caller knows a link starts there, though its landing
                    // point did not fit.
                    cornerNodes[count - 1] = crossing;
                }

                return count;
            }

            // Funnel leaves at least one corner, so the index is valid. When the entry coincided
            // with the corner before it, no new corner was added and the mark goes on that earlier
            // one.
            cornerNodes[count - 1] = crossing;
            // Forced because the landing must have its own corner even when it coincides with the
            // entry; otherwise the corner after a marked one would not be the far side of the
            // link.
            AddCorner(crossingEnd, -1, corners, cornerNodes, ref count, force: true);
            if (count >= maxCorners)
            {
                return count;
            }

            apex = crossingEnd;
            // Skips the crossing itself, at stop + 1, and goes on from the polygon after it.
            first = stop + 2;
        }

        return count;
    }

    /// <summary>
    /// Walks from <paramref name="start"/> on <paramref name="startPolygon"/> towards <paramref name="target"/>
    /// over the ground, stopping at walls. Writes the polygons crossed, first the start's and last the one
    /// the walk ends on, into <paramref name="walked"/> (at least 48 long) and returns how many.
    /// </summary>
    internal int MoveAlongSurface(int startPolygon, Vector3 start, Vector3 target, int areaMask, int[] walked, out Vector3 result)
    {
        // Spreads from the start polygon over its links, breadth first, and keeps the polygon that
        // comes nearest to the target seen from above. The parent chain of that polygon then gives
        // the route. Crossings are not followed, so a walk does not take an off-mesh link by
        // itself.
        var stamp = NextStamp();
        var count = 1;
        _walkQueue[0] = startPolygon;
        _walkParent[0] = -1;
        _polygonStamp[startPolygon] = stamp;
        var goal = new Vector2(target.X, target.Z);
        var centre = new Vector2((start.X + target.X) * 0.5f, (start.Z + target.Z) * 0.5f);
        // The search stays in the circle that has the move as its diameter: from (0,0) to (4,0)
        // the centre is (2,0) and the radius 2.001. The small extra keeps a portal that touches
        // the start in reach when the move has almost no length.
        var radius = (Vector2.Distance(new Vector2(start.X, start.Z), goal) * 0.5f) + 0.001f;
        var best = 0;
        var bestPoint = new Vector2(start.X, start.Z);
        // The start polygon beats this value at once, so a result exists even when the target is
        // far off the mesh.
        var bestDistance = float.MaxValue;
        for (var q = 0; q < count; q++)
        {
            var polygon = _walkQueue[q];
            var flat = ClosestPointFlat(polygon, goal.X, goal.Y, out var inside);
            var d = Vector2.DistanceSquared(flat, goal);
            if (d < bestDistance)
            {
                best = q;
                bestPoint = flat;
                bestDistance = d;
                // The target lies over this polygon, so the distance is 0 and no later polygon can
                // improve on it.
                if (inside)
                {
                    break;
                }
            }

            var end = _polygonLinkStart[polygon] + _polygonLinkCount[polygon];
            for (var l = _polygonLinkStart[polygon]; l < end && count < MaxWalk; l++)
            {
                var next = _linkTarget[l];
                if (next >= _polygonCount || _polygonStamp[next] == stamp || !Allows(areaMask, _polygonArea[next]))
                {
                    continue;
                }

                var a = new Vector2(_linkLeft[l].X, _linkLeft[l].Z);
                var b = new Vector2(_linkRight[l].X, _linkRight[l].Z);
                if (SegmentDistanceSquared(centre, a, b) > radius * radius)
                {
                    continue;
                }

                _polygonStamp[next] = stamp;
                _walkQueue[count] = next;
                _walkParent[count] = q;
                count++;
            }
        }

        var length = 0;
        // Followed twice: first to learn the length, then to fill the array from its end, since
        // parents lead backwards. If the best position is 5 with parents 2 and 0, the length is 3
        // and the array gets positions 0, 2, 5.
        for (var n = best; n >= 0; n = _walkParent[n])
        {
            length++;
        }

        var index = length;
        for (var n = best; n >= 0; n = _walkParent[n])
        {
            walked[--index] = _walkQueue[n];
        }

        var polygonAtEnd = _walkQueue[best];
        result = new Vector3(bestPoint.X, HeightAt(polygonAtEnd, bestPoint.X, bestPoint.Y), bestPoint.Y);
        return length;
    }

    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + (ab * t));
    }

    /// <summary>
    /// Drops a point within a millimetre of the previous corner unless forced, and then the node
    /// passed with it is dropped too. There is no capacity test here; callers make sure that count
    /// is below the limit.
    /// </summary>
    private static void AddCorner(Vector3 point, int node, Span<Vector3> corners, Span<int> cornerNodes, ref int count, bool force)
    {
        if (!force && count > 0 && Vector3.DistanceSquared(corners[count - 1], point) < 1e-6f)
        {
            return;
        }

        corners[count] = point;
        cornerNodes[count] = node;
        count++;
    }

    /// <summary>Adds the corners from the apex through portals first..stop to the goal; false once the corners are full.</summary>
    private bool Funnel(ReadOnlySpan<int> nodes, int first, int stop, ref Vector3 apex, Vector3 goal, Span<Vector3> corners, Span<int> cornerNodes, ref int count, int maxCorners)
    {
        // Keeps a wedge from the apex, bounded by left and right, and narrows it portal by portal.
        // When one side passes the other, the passed side becomes a corner and the new apex. Apex
        // (0,0), first portal left (2,1) and right (2,−1), next portal left (4,−3): the new left
        // lies beyond the right side, so (2,−1) is added. On entry count must be below maxCorners.
        var left = apex;
        var right = apex;
        // One before the first portal: no portal has set a side yet.
        int leftIndex = first - 1, rightIndex = first - 1;
        for (var i = first; i <= stop; i++)
        {
            Vector3 portalLeft, portalRight;
            if (i < stop)
            {
                var link = FindLink(nodes[i], nodes[i + 1]);
                if (link < 0)
                {
                    // The corridor no longer holds together; aim straight for where it broke.
                    portalLeft = portalRight = ClosestPoint(nodes[i], goal);
                }
                else
                {
                    portalLeft = _linkLeft[link];
                    portalRight = _linkRight[link];
                }
            }
            else
            {
                // The goal is treated as a last portal without width, so the same tests also find
                // the corners needed just before it.
                portalLeft = portalRight = goal;
            }

            // Narrow the right side.
            if (Cross(apex, right, portalRight) >= 0f)
            {
                // While a side still sits on the apex it has no direction and its cross products
                // are zero, so the portal is accepted outright. Otherwise it is accepted only if
                // it has not passed the left side.
                if (Same(apex, right) || Cross(apex, left, portalRight) < 0f)
                {
                    right = portalRight;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(left, -1, corners, cornerNodes, ref count, force: false);
                    if (count >= maxCorners)
                    {
                        return false;
                    }

                    apex = left;
                    right = left;
                    // Goes back to the portal that gave the corner; the loop's increment then
                    // continues with the one after it. Portals already seen are looked at again
                    // because the wedge now starts from another apex.
                    i = leftIndex;
                    rightIndex = leftIndex;
                    continue;
                }
            }

            // Narrow the left side.
            if (Cross(apex, left, portalLeft) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, portalLeft) > 0f)
                {
                    left = portalLeft;
                    leftIndex = i;
                }
                else
                {
                    // Mirror image of the right side: the right bound is the corner, and the scan
                    // resumes after the portal it came from.
                    AddCorner(right, -1, corners, cornerNodes, ref count, force: false);
                    if (count >= maxCorners)
                    {
                        return false;
                    }

                    apex = right;
                    left = right;
                    i = rightIndex;
                    leftIndex = rightIndex;
                }
            }
        }

        // The loop returns as soon as the corners are full, so one slot is still free here.
        AddCorner(goal, -1, corners, cornerNodes, ref count, force: false);
        apex = goal;
        return true;
    }

    /// <summary>
    /// Ignores height, like Cross, so that both judge the wedge in the same plane.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => ((a.X - b.X) * (a.X - b.X)) + ((a.Z - b.Z) * (a.Z - b.Z)) < 1e-8f;

    /// <summary>Positive when <paramref name="c"/> lies on the left-hand side of the ray from a through b (x, z seen as a plane).</summary>
    private static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    /// <summary>
    /// Slot 0 is the start, and FindCorners fills from slot 1 on, hence the shifted spans and the
    /// capacity less one. Both buffers must be equally long, since the limit is taken from the
    /// corner buffer. For 5 nodes the room asked for is 14.
    /// </summary>
    private void FillCorners(NavMeshPath path, Vector3 start, Vector3 end)
    {
        var nodes = path.Nodes.AsSpan(0, path.NodeCount);
        var needed = nodes.Length + 2;
        path.EnsureCorners(needed * 2);
        var corners = path.CornerBuffer;
        var links = path.CornerLinkBuffer;
        corners[0] = start;
        var count = FindCorners(nodes, start, end, corners.AsSpan(1), links.AsSpan(1), corners.Length - 1);
        links[0] = -1;
        for (var i = 0; i <= count; i++)
        {
            // Swaps node numbers for link ids, because ids survive a Relink and node numbers do
            // not. Corners that enter no link get 0.
            links[i] = links[i] >= 0 ? CrossingAt(links[i]).LinkId : 0;
        }

        // The crossing node sits on the corner that enters it; the start corner enters nothing.
        path.CornerCount = count + 1;
    }

    /// <summary>
    /// Gives each query a fresh number in place of clearing the visit marks. Just before the
    /// counter would overflow, the marks are cleared and it restarts at 1; 0 is never handed out,
    /// as that is what cleared entries hold.
    /// </summary>
    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_polygonStamp);
            _stamp = 1;
        }

        return _stamp;
    }

    /// <summary>
    /// Returns its argument so that it can be used directly as an index.
    /// </summary>
    private static int CheckArea(int area)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(area);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, MaxArea);
        return area;
    }

    private static float BoxDistanceSquared(Vector3 p, Vector3 min, Vector3 max)
    {
        // On each axis at most one of the two differences is positive, and both are negative
        // inside the box. For p = 5 and a span of 0 to 3, they are −5 and 2, giving 2.
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.LengthSquared();
    }

    /// <summary>
    /// The order matters: the index needs the flattened boxes, the neighbours need the flattened
    /// corners, and the crossings are placed with FindNearest, which reads the index. All link
    /// arrays are then built from one pending list.
    /// </summary>
    private void Relink()
    {
        Flatten();
        BuildIndex();
        var pending = new List<(int Owner, int Target, Vector3 Left, Vector3 Right)>();
        LinkNeighbours(pending);
        LinkCrossings(pending);
        // Brings the links of each polygon together, so that a start and a count can describe
        // them.
        pending.Sort((a, b) => a.Owner.CompareTo(b.Owner));
        _polygonLinkStart = new int[_polygonCount];
        _polygonLinkCount = new int[_polygonCount];
        _linkTarget = new int[pending.Count];
        _linkLeft = new Vector3[pending.Count];
        _linkRight = new Vector3[pending.Count];
        // Runs backwards so that the last write to a polygon's start is its lowest index. With
        // owners 0, 0, 2, polygon 0 gets start 1, then 0, and count 2; polygon 1 keeps count 0.
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var (owner, target, left, right) = pending[i];
            _polygonLinkStart[owner] = i;
            _polygonLinkCount[owner]++;
            _linkTarget[i] = target;
            _linkLeft[i] = left;
            _linkRight[i] = right;
        }

        _polygonStamp = new int[_polygonCount];
        _stamp = 0;
        Finder.Resize(NodeCount);
        // Raised last, when the new arrays are in place.
        Version++;
    }

    /// <summary>
    /// Numbers the polygons through all tiles in slot order. With tiles of 3, none and 2 polygons,
    /// polygon 4 is local polygon 1 of tile 2. Re-baking one tile can therefore shift the numbers
    /// of all polygons in later tiles.
    /// </summary>
    private void Flatten()
    {
        var count = 0;
        var vertexCount = 0;
        foreach (var tile in _tiles)
        {
            if (tile is not null)
            {
                count += tile.PolygonCount;
                vertexCount += tile.Vertices.Length;
            }
        }

        _polygonCount = count;
        _polygonTile = new int[count];
        _polygonLocal = new int[count];
        _polygonFirstVertex = new int[count];
        _polygonVertexCount = new int[count];
        _polygonArea = new byte[count];
        _polygonMin = new Vector3[count];
        _polygonMax = new Vector3[count];
        _vertices = new Vector3[vertexCount];
        var p = 0;
        var v = 0;
        for (var t = 0; t < _tiles.Length; t++)
        {
            var tile = _tiles[t];
            if (tile is null)
            {
                continue;
            }

            tile.Vertices.CopyTo(_vertices, v);
            for (var i = 0; i < tile.PolygonCount; i++, p++)
            {
                _polygonTile[p] = t;
                _polygonLocal[p] = i;
                // Tiles count their corners from 0, so the offset v of the tile is added to reach
                // the shared array.
                _polygonFirstVertex[p] = v + tile.PolygonFirstVertex[i];
                _polygonVertexCount[p] = tile.PolygonVertexCount[i];
                _polygonArea[p] = tile.PolygonArea[i];
                // Starts inside out, so the first corner sets both bounds.
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var corner in _vertices.AsSpan(_polygonFirstVertex[p], _polygonVertexCount[p]))
                {
                    min = Vector3.Min(min, corner);
                    max = Vector3.Max(max, corner);
                }

                // Corners miss the bumps between them; the ground inside can be a little higher or lower.
                _polygonMin[p] = min - new Vector3(0f, Settings.StepHeight, 0f);
                _polygonMax[p] = max + new Vector3(0f, Settings.StepHeight, 0f);
            }

            v += tile.Vertices.Length;
        }
    }

    /// <summary>
    /// Lists polygons by cell in two passes: the first counts, the second places them. Counts of 2,
    /// 0 and 1 become starts 0, 2, 2, 3, so cell 1 is empty and cell 2 holds item 2.
    /// </summary>
    private void BuildIndex()
    {
        _indexOrigin = new Vector2(_grid.Origin.X, _grid.Origin.Z);
        // Rounded up so that a partly covered last cell exists: 50 columns of 0.5 m make 25 m,
        // which needs 13 cells. At least one cell is made even for an empty grid.
        _indexColumns = Math.Max(1, (int)MathF.Ceiling(_grid.Columns * _grid.CellSize / IndexCellSize));
        _indexRows = Math.Max(1, (int)MathF.Ceiling(_grid.Rows * _grid.CellSize / IndexCellSize));
        var cells = _indexColumns * _indexRows;
        _cellStart = new int[cells + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            // The second pass advances these copies as it places items; the starts themselves must
            // stay intact for the queries.
            var fill = pass == 1 ? (int[])_cellStart.Clone() : null;
            for (var p = 0; p < _polygonCount; p++)
            {
                var x0 = Math.Clamp((int)MathF.Floor((_polygonMin[p].X - _indexOrigin.X) / IndexCellSize), 0, _indexColumns - 1);
                var z0 = Math.Clamp((int)MathF.Floor((_polygonMin[p].Z - _indexOrigin.Y) / IndexCellSize), 0, _indexRows - 1);
                var x1 = Math.Clamp((int)MathF.Floor((_polygonMax[p].X - _indexOrigin.X) / IndexCellSize), 0, _indexColumns - 1);
                var z1 = Math.Clamp((int)MathF.Floor((_polygonMax[p].Z - _indexOrigin.Y) / IndexCellSize), 0, _indexRows - 1);
                for (var z = z0; z <= z1; z++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = x + (z * _indexColumns);
                        if (fill is null)
                        {
                            // Counted one slot further on, so that the running sum below leaves
                            // the start of each cell in its own slot.
                            _cellStart[cell + 1]++;
                        }
                        else
                        {
                            _cellItems[fill[cell]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (var c = 0; c < cells; c++)
                {
                    _cellStart[c + 1] += _cellStart[c];
                }

                _cellItems = new int[_cellStart[cells]];
            }
        }
    }

    /// <summary>
    /// Joins polygons whose axis-aligned edges lie on the same grid line, face each other and overlap at
    /// heights a step apart; the overlap is the portal between them.
    /// </summary>
    private void LinkNeighbours(List<(int Owner, int Target, Vector3 Left, Vector3 Right)> pending)
    {
        // Collects the straight edges, sorts them by grid line and compares just those on the same
        // line. Positions are in grid cells here, so lines can be matched as whole numbers.
        var edges = new List<Edge>();
        var inverse = 1f / _grid.CellSize;
        for (var p = 0; p < _polygonCount; p++)
        {
            var first = _polygonFirstVertex[p];
            var count = _polygonVertexCount[p];
            for (var i = 0; i < count; i++)
            {
                var a = _vertices[first + i];
                var b = _vertices[first + ((i + 1) % count)];
                var ax = (a.X - _grid.Origin.X) * inverse;
                var az = (a.Z - _grid.Origin.Z) * inverse;
                var bx = (b.X - _grid.Origin.X) * inverse;
                var bz = (b.Z - _grid.Origin.Z) * inverse;
                // Tells edges along x from edges along z. A slanted edge or one without length
                // matches neither test and gets no portal.
                if (MathF.Abs(az - bz) < 1e-3f && MathF.Abs(ax - bx) > 1e-3f)
                {
                    edges.Add(new Edge(((long)MathF.Round(az) << 1) | 0, p, MathF.Min(ax, bx), MathF.Max(ax, bx), bx > ax));
                }
                else if (MathF.Abs(ax - bx) < 1e-3f && MathF.Abs(az - bz) > 1e-3f)
                {
                    edges.Add(new Edge(((long)MathF.Round(ax) << 1) | 1, p, MathF.Min(az, bz), MathF.Max(az, bz), bz > az));
                }
            }
        }

        // Sorting by Low within a line lets the inner loop stop at the first edge that starts at
        // or beyond the end of the current one.
        edges.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Low.CompareTo(b.Low));
        var climb = Settings.StepHeight + Settings.CellHeight;
        for (var start = 0; start < edges.Count;)
        {
            var end = start;
            while (end < edges.Count && edges[end].Key == edges[start].Key)
            {
                end++;
            }

            for (var i = start; i < end; i++)
            {
                for (var j = i + 1; j < end && edges[j].Low < edges[i].High; j++)
                {
                    var a = edges[i];
                    var b = edges[j];
                    // Corners run the same way round in each polygon, so two polygons on opposite
                    // sides of a line have edges running in opposite directions. Equal directions
                    // mean both lie on the same side.
                    if (a.Increasing == b.Increasing || a.Polygon == b.Polygon)
                    {
                        continue;
                    }

                    var low = MathF.Max(a.Low, b.Low);
                    var high = MathF.Min(a.High, b.High);
                    // Edges spanning 2 to 10 and 6 to 14 share a portal from 6 to 10. Edges that
                    // just meet at an end leave no width to pass through.
                    if (high - low < 1e-3f)
                    {
                        continue;
                    }

                    var vertical = (a.Key & 1) == 1;
                    var line = a.Key >> 1;
                    var lowPoint = GridPoint(vertical, line, low);
                    var highPoint = GridPoint(vertical, line, high);
                    var middle = (lowPoint + highPoint) * 0.5f;
                    // Polygons on different floors can share a line seen from above. Each height
                    // is read from the polygon's own cells, and a larger difference at the middle
                    // of the overlap means there is no way across.
                    if (MathF.Abs(HeightAt(a.Polygon, middle.X, middle.Y) - HeightAt(b.Polygon, middle.X, middle.Y)) > climb)
                    {
                        continue;
                    }

                    // Each direction gets its own entry. One long edge can take part in several
                    // portals, one for each neighbour along it.
                    AddPortal(a, b.Polygon, lowPoint, highPoint);
                    AddPortal(b, a.Polygon, lowPoint, highPoint);
                }
            }

            start = end;
        }

        void AddPortal(Edge owner, int target, Vector2 lowPoint, Vector2 highPoint)
        {
            // Leaving through an edge, the end the edge runs towards is on the traveller's left.
            var (left, right) = owner.Increasing ? (highPoint, lowPoint) : (lowPoint, highPoint);
            // Heights come from the ground of the polygon being left, so the two directions of a
            // portal can differ in height.
            pending.Add((owner.Polygon, target,
                new Vector3(left.X, HeightAt(owner.Polygon, left.X, left.Y), left.Y),
                new Vector3(right.X, HeightAt(owner.Polygon, right.X, right.Y), right.Y)));
        }
    }

    /// <summary>
    /// Turns a position in grid cells back into metres. Y of the result is world z; a vertical line
    /// has a fixed x and runs along z.
    /// </summary>
    private Vector2 GridPoint(bool vertical, long line, float along) => vertical
        ? new Vector2(_grid.Origin.X + (line * _grid.CellSize), _grid.Origin.Z + (along * _grid.CellSize))
        : new Vector2(_grid.Origin.X + (along * _grid.CellSize), _grid.Origin.Z + (line * _grid.CellSize));

    private void LinkCrossings(List<(int Owner, int Target, Vector3 Left, Vector3 Right)> pending)
    {
        var crossings = new List<Crossing>();
        foreach (var (id, link) in _offMeshLinks)
        {
            // A link is left out when either end has no ground within its radius, but it stays in
            // the list and is tried again at the next Relink. The crossing uses the points found
            // on the mesh, not the ends as given.
            if (!FindNearest(link.Start, link.EndRadius, AllAreas, out var startPolygon, out var start, out _)
                || !FindNearest(link.End, link.EndRadius, AllAreas, out var endPolygon, out var end, out _))
            {
                continue;
            }

            var direction = new Vector3(end.X - start.X, 0f, end.Z - start.Z);
            // The sideways direction on the ground, at right angles to the link: for a link along
            // (3,0,0) it is (0,0,1). When both ends lie above one another there is no such
            // direction, so the x axis is used.
            var lateral = direction.LengthSquared() > 1e-8f
                ? Vector3.Normalize(new Vector3(-direction.Z, 0f, direction.X))
                : Vector3.UnitX;
            crossings.Add(new Crossing(id, start, end, startPolygon, endPolygon, link.Area, lateral, link.Width * 0.5f));
            if (link.Bidirectional)
            {
                // The way back swaps the ends but keeps the same sideways direction, so an offset
                // means the same side both ways.
                crossings.Add(new Crossing(id, end, start, endPolygon, startPolygon, link.Area, lateral, link.Width * 0.5f));
            }
        }

        _crossings = [.. crossings];
        for (var i = 0; i < _crossings.Length; i++)
        {
            // The link into a crossing is a portal without width, at its start. The way out has no
            // entry in the link arrays; it is the end polygon held in the crossing.
            pending.Add((_crossings[i].StartPolygon, _polygonCount + i, _crossings[i].Start, _crossings[i].Start));
        }
    }

    /// <summary>
    /// Low and High are in grid cells along the line that Key names. Increasing tells whether the
    /// outline runs from Low to High, which gives the side the polygon lies on.
    /// </summary>
    private readonly record struct Edge(long Key, int Polygon, float Low, float High, bool Increasing);

    /// <summary>One direction of an off-mesh link, as a node of the path search.</summary>
    internal readonly record struct Crossing(int LinkId, Vector3 Start, Vector3 End, int StartPolygon, int EndPolygon, int Area, Vector3 Lateral, float HalfWidth);
}
