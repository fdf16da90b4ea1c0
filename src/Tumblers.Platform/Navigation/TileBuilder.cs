/*
 * Bakes one tile's triangles into convex polygons and a table of ground heights. Build prepares a
 * padded compact field, Partition stacks its walkable runs into regions, and Polygonise turns each
 * region into two simplified sides, horizontal strips and merged polygons. Columns and rows stay
 * relative to the padded field until Polygonise adds its grid offset; world positions appear only
 * when vertices are added. The arrays and lists held as fields are overwritten by each Build, so
 * calls on one builder must not overlap. The finished tile gets its own arrays and survives the
 * next call.
 */
using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// Bakes tiles: voxelises the triangles over each (with a margin so that erosion sees walls beyond its
/// edge), keeps the ground an agent can stand on, cuts it into regions whose rows are single runs (so each
/// region is one outline with no holes), and cuts each region into convex polygons. One builder serves one
/// bake and keeps its working storage from tile to tile, so a bake allocates little beyond its largest tile.
/// </summary>
internal sealed class TileBuilder(NavMeshBuildSettings settings, NavMeshGrid grid)
{
    /// <summary>
    /// CanExtend checks this before a strip is merged. A strip can add a corner on each side, so
    /// growth stops while both still fit.
    /// </summary>
    private const int MaxPolygonVertices = 12;

    private readonly Heightfield _solid = new();
    private readonly CompactHeightfield _ground = new();

    // Per span of the compact field: the erosion's distances, then the region each span joined.
    private int[] _spanRegion = [];
    /// <summary>
    /// For each span, the index in _sweeps of the run it joined. An entry means something only
    /// while the span's region is -2, because _sweeps is emptied for each row.
    /// </summary>
    private int[] _spanSweep = [];
    private readonly List<Sweep> _sweeps = [];
    private readonly List<int> _touchCount = [];

    private readonly List<Vector3> _vertices = [];
    private readonly List<int> _firstVertex = [];
    private readonly List<int> _vertexCount = [];
    private readonly List<byte> _areas = [];
    private readonly List<int> _polygonRegion = [];
    private readonly List<int> _rowMin = [];
    private readonly List<int> _rowMax = [];
    private readonly List<int> _rowX0 = [];
    private readonly List<int> _rowX1 = [];
    private readonly List<int> _rowHeightStart = [];
    private readonly List<float> _heights = [];
    /// <summary>
    /// The two sides of the region in hand, in grid units: X is a column line and Y a row line
    /// (world z). Each row adds its lower point and then its upper one, so row k owns entries 2k
    /// and 2k + 1, and Simplify depends on that.
    /// </summary>
    private readonly List<Vector2> _left = [];
    private readonly List<Vector2> _right = [];
    private readonly List<bool> _leftOpen = [];
    private readonly List<bool> _rightOpen = [];
    private readonly List<Vector2> _simplifiedLeft = [];
    private readonly List<Vector2> _simplifiedRight = [];
    private readonly List<float> _cuts = [];
    private readonly List<Vector2> _polygonLeft = [];
    private readonly List<Vector2> _polygonRight = [];
    private bool[] _keep = [];

    public NavMeshTile Build(NavMeshSource source, List<int> triangles, int tileX, int tileZ)
    {
        grid.TileColumns(tileX, tileZ, out var cx0, out var cz0, out var cx1, out var cz1);
        // The margin lies on all four sides. Partition skips it, so it yields no polygons, but
        // links into it still tell IsOpen that ground continues past the tile's edge.
        var border = settings.RadiusCells + 3;
        var width = cx1 - cx0 + (2 * border);
        var depth = cz1 - cz0 + (2 * border);
        var origin = new Vector3(
            grid.Origin.X + ((cx0 - border) * settings.CellSize),
            grid.Origin.Y,
            grid.Origin.Z + ((cz0 - border) * settings.CellSize));
        var solid = _solid;
        solid.Reset(width, depth, origin, settings.CellSize, settings.CellHeight);
        // MaxSlope is in degrees. At 45 the limit is about 0.707, so a triangle passes when its
        // unit normal has at least that much y.
        var minNormalY = MathF.Cos(settings.MaxSlope * (MathF.PI / 180f));
        foreach (var t in triangles)
        {
            var a = source.Vertex(t, 0);
            var b = source.Vertex(t, 1);
            var c = source.Vertex(t, 2);
            var normal = Vector3.Cross(b - a, c - a);
            var length = normal.Length();
            // The absolute value makes winding irrelevant, so a face turned downwards can count as
            // walkable too. The length test comes before the division and rules out triangles with
            // no area.
            var walkable = source.IsWalkable(t) && length > 0f && MathF.Abs(normal.Y) / length >= minNormalY;
            // Zero marks ground that cannot be walked, so areas are stored one higher: area 0
            // becomes 1. Partition subtracts the one again. Unwalkable triangles are still
            // rasterised.
            solid.Rasterise(a, b, c, walkable ? (byte)(source.AreaOf(t) + 1) : (byte)0);
        }

        solid.Filter(settings.HeightCells, settings.ClimbCells);
        var ground = _ground;
        ground.Build(solid, settings.HeightCells, settings.ClimbCells);
        CompactHeightfield.Grow(ref _spanRegion, ground.Count);
        CompactHeightfield.Grow(ref _spanSweep, ground.Count);
        // _spanRegion is only borrowed here for the erosion's distances. Partition overwrites it,
        // so nothing after this step may rely on them.
        ground.Erode(settings.RadiusCells, _spanRegion);
        var cellArea = settings.CellSize * settings.CellSize;
        // The area limit is turned into a whole number of cells, rounding down: 0.5 with cells of
        // 0.3 gives 0.5 / 0.09 = 5.5, hence 5.
        ground.RemoveIslands((int)(settings.MinIslandArea / cellArea), border);

        var regions = Partition(ground, border, width - border, depth - border);
        return Polygonise(ground, regions, cx0 - border, cz0 - border, tileX, tileZ);
    }

    /// <summary>
    /// Sweeps the rows of the tile; a run continues the region of the row below when it is the only run
    /// touching that region and touches nothing else, so every region is a stack of single runs.
    /// </summary>
    private List<Region> Partition(CompactHeightfield ground, int low, int highX, int highZ)
    {
        var regions = new List<Region>();
        var spanRegion = _spanRegion;
        // From here -1 means no region yet, -2 means part of a run in the row being swept, and 0
        // or more is a region index.
        spanRegion.AsSpan(0, ground.Count).Fill(-1);
        var spanSweep = _spanSweep;
        var sweeps = _sweeps;
        var touchCount = _touchCount;
        touchCount.Clear();

        for (var z = low; z < highZ; z++)
        {
            sweeps.Clear();
            for (var x = low; x < highX; x++)
            {
                var column = x + (z * ground.Width);
                var end = ground.ColumnStart(column) + ground.ColumnCount(column);
                for (var s = ground.ColumnStart(column); s < end; s++)
                {
                    var area = ground.Area(s);
                    if (area == 0)
                    {
                        continue;
                    }

                    var west = ground.LinkOf(s, 0);
                    int sweep;
                    // A span joins the run to its west only if both have the same area and each
                    // links to the other. The link back matters: it gives a run one span per
                    // column and lets later code walk it from FirstSpan by eastern links alone.
                    if (x > low && west != CompactHeightfield.NoLink && ground.Area(west) == area
                        && ground.LinkOf(west, 2) == s && spanRegion[west] == -2)
                    {
                        sweep = spanSweep[west];
                        // Sweep is a struct, so the list hands out a copy, which has to be stored
                        // back after the change.
                        var extended = sweeps[sweep];
                        extended.X1 = x;
                        sweeps[sweep] = extended;
                    }
                    else
                    {
                        sweep = sweeps.Count;
                        sweeps.Add(new Sweep { FirstSpan = s, X0 = x, X1 = x, Neighbour = -1, Area = area });
                    }

                    spanSweep[s] = sweep;
                    spanRegion[s] = -2;
                    var south = ground.LinkOf(s, 3);
                    if (z > low && south != CompactHeightfield.NoLink && ground.Area(south) == area && spanRegion[south] >= 0)
                    {
                        var below = spanRegion[south];
                        var current = sweeps[sweep];
                        // Neighbour goes from -1 to the first region touched and stays there while
                        // later spans touch the same one. A different region turns it into -2,
                        // which no later touch can undo.
                        current.Neighbour = current.Neighbour == -1 || current.Neighbour == below ? below : -2;
                        current.Touches++;
                        sweeps[sweep] = current;
                        while (touchCount.Count <= below)
                        {
                            touchCount.Add(0);
                        }

                        // This total covers the whole row, while Touches covers one run. Comparing
                        // them shows whether a run has the region to itself.
                        touchCount[below]++;
                    }
                }
            }

            foreach (var sweep in sweeps)
            {
                // Suppose two runs lie above region 4, touching it with 6 and 3 spans. The total
                // is 9, which matches neither, so both start new regions. A single run touching it
                // with 9 spans would continue it.
                var continues = sweep.Neighbour >= 0 && touchCount[sweep.Neighbour] == sweep.Touches
                    && regions[sweep.Neighbour].LastZ == z - 1;
                Region region;
                if (continues)
                {
                    region = regions[sweep.Neighbour];
                }
                else
                {
                    region = new Region { Index = regions.Count, FirstZ = z, Area = (byte)(sweep.Area - 1) };
                    regions.Add(region);
                }

                region.LastZ = z;
                // A region gains one run per row with no row skipped, so Rows[k] is row FirstZ +
                // k. Polygonise and HeightInRegion count on this.
                region.Rows.Add(new RegionRow(sweep.X0, sweep.X1, sweep.FirstSpan));
                var s = sweep.FirstSpan;
                for (var x = sweep.X0; x <= sweep.X1; x++)
                {
                    // Replacing -2 with the region index lets the next row see this run through
                    // its southern links.
                    spanRegion[s] = region.Index;
                    if (x < sweep.X1)
                    {
                        s = ground.LinkOf(s, 2);
                    }
                }
            }

            // Counts are reset in a second pass because runs sharing a region must all be judged
            // against the same total. A leftover count would make the next row's comparison fail
            // and split a region needlessly.
            foreach (var sweep in sweeps)
            {
                if (sweep.Neighbour >= 0)
                {
                    touchCount[sweep.Neighbour] = 0;
                }
                else if (sweep.Neighbour == -2)
                {
                    // Several regions below: clear them all by walking the run's southern links again.
                    var s = sweep.FirstSpan;
                    for (var x = sweep.X0; x <= sweep.X1; x++)
                    {
                        var south = ground.LinkOf(s, 3);
                        if (south != CompactHeightfield.NoLink && spanRegion[south] >= 0)
                        {
                            touchCount[spanRegion[south]] = 0;
                        }

                        if (x < sweep.X1)
                        {
                            s = ground.LinkOf(s, 2);
                        }
                    }
                }
            }
        }

        return regions;
    }

    private NavMeshTile Polygonise(CompactHeightfield ground, List<Region> regions, int gridX, int gridZ, int tileX, int tileZ)
    {
        var vertices = _vertices;
        var firstVertex = _firstVertex;
        var vertexCount = _vertexCount;
        var areas = _areas;
        var polygonRegion = _polygonRegion;
        var rowMin = _rowMin;
        var rowMax = _rowMax;
        var regionFirstZ = new int[regions.Count];
        var regionFirstRow = new int[regions.Count];
        var rowX0 = _rowX0;
        var rowX1 = _rowX1;
        var rowHeightStart = _rowHeightStart;
        var heights = _heights;
        vertices.Clear();
        firstVertex.Clear();
        vertexCount.Clear();
        areas.Clear();
        polygonRegion.Clear();
        rowMin.Clear();
        rowMax.Clear();
        rowX0.Clear();
        rowX1.Clear();
        rowHeightStart.Clear();
        heights.Clear();

        // The tile's heights are one per walkable span at most; reserving them at once spares the list's doublings.
        heights.EnsureCapacity(ground.Count);

        var left = _left;
        var right = _right;
        var leftOpen = _leftOpen;
        var rightOpen = _rightOpen;
        var simplifiedLeft = _simplifiedLeft;
        var simplifiedRight = _simplifiedRight;
        var cuts = _cuts;
        var polygonLeft = _polygonLeft;
        var polygonRight = _polygonRight;
        polygonLeft.Clear();
        polygonRight.Clear();

        foreach (var region in regions)
        {
            regionFirstZ[region.Index] = region.FirstZ + gridZ;
            // Taken before the region's rows are added, so global row z of this region is entry
            // regionFirstRow + z - regionFirstZ in the row arrays.
            regionFirstRow[region.Index] = rowX0.Count;
            left.Clear();
            right.Clear();
            leftOpen.Clear();
            rightOpen.Clear();
            for (var k = 0; k < region.Rows.Count; k++)
            {
                var row = region.Rows[k];
                rowX0.Add(row.X0 + gridX);
                rowX1.Add(row.X1 + gridX);
                // Heights follow in column order, so the height at column x of this row is at this
                // start plus x - X0.
                rowHeightStart.Add(heights.Count);
                var s = row.FirstSpan;
                var lastSpan = s;
                for (var x = row.X0; x <= row.X1; x++)
                {
                    heights.Add(ground.Surface(s));
                    lastSpan = s;
                    if (x < row.X1)
                    {
                        s = ground.LinkOf(s, 2);
                    }
                }

                var z = region.FirstZ + k + gridZ;
                left.Add(new Vector2(row.X0 + gridX, z));
                left.Add(new Vector2(row.X0 + gridX, z + 1));
                right.Add(new Vector2(row.X1 + gridX + 1, z));
                right.Add(new Vector2(row.X1 + gridX + 1, z + 1));
                leftOpen.Add(IsOpen(ground, row.FirstSpan, 0));
                rightOpen.Add(IsOpen(ground, lastSpan, 2));
            }

            Simplify(left, leftOpen, settings.MaxEdgeError, simplifiedLeft);
            Simplify(right, rightOpen, settings.MaxEdgeError, simplifiedRight);
            if (!CollectCuts(simplifiedLeft, simplifiedRight, cuts))
            {
                // Simplifying a thin region let its sides cross; its exact outline is always sound.
                Simplify(left, leftOpen, 0f, simplifiedLeft);
                Simplify(right, rightOpen, 0f, simplifiedRight);
                CollectCuts(simplifiedLeft, simplifiedRight, cuts);
            }

            polygonLeft.Clear();
            polygonRight.Clear();
            // Each pair of neighbouring cuts bounds one strip. A strip either extends the polygon
            // being built or closes it and starts the next.
            for (var c = 0; c + 1 < cuts.Count; c++)
            {
                var za = cuts[c];
                var zb = cuts[c + 1];
                // The bottom corners use the side just above the cut and the top corners the side
                // just below. If the left side steps from x 5 to x 7 at z 11, the lower strip ends
                // at 5 and the upper one begins at 7.
                var lb = new Vector2(XAt(simplifiedLeft, za, fromAbove: true), za);
                var rb = new Vector2(XAt(simplifiedRight, za, fromAbove: true), za);
                var lt = new Vector2(XAt(simplifiedLeft, zb, fromAbove: false), zb);
                var rt = new Vector2(XAt(simplifiedRight, zb, fromAbove: false), zb);
                if (polygonLeft.Count > 0 && CanExtend(polygonLeft, polygonRight, lb, rb, lt, rt))
                {
                    Extend(polygonLeft, lt);
                    Extend(polygonRight, rt);
                    continue;
                }

                if (polygonLeft.Count > 0)
                {
                    Emit();
                }

                polygonLeft.Add(lb);
                polygonLeft.Add(lt);
                polygonRight.Add(rb);
                polygonRight.Add(rt);
            }

            // The loop emits a polygon only when a later strip cannot join it, so the last one is
            // still pending here.
            if (polygonLeft.Count > 0)
            {
                Emit();
            }

            // Writes the corners as one ring: bottom left, up the right side, then down the left
            // side without its first point. It empties both side lists, which is how the loop
            // knows to start a new polygon.
            void Emit()
            {
                var first = vertices.Count;
                AddVertex(polygonLeft[0]);
                for (var i = 0; i < polygonRight.Count; i++)
                {
                    AddVertex(polygonRight[i]);
                }

                for (var i = polygonLeft.Count - 1; i > 0; i--)
                {
                    AddVertex(polygonLeft[i]);
                }

                // AddVertex compares only with the vertex before, so a last corner equal to the
                // first has to be removed here.
                if (vertices.Count - first > 1 && vertices[^1] == vertices[first])
                {
                    vertices.RemoveAt(vertices.Count - 1);
                }

                firstVertex.Add(first);
                vertexCount.Add(vertices.Count - first);
                areas.Add(region.Area);
                polygonRegion.Add(region.Index);
                rowMin.Add((int)polygonLeft[0].Y);
                rowMax.Add((int)polygonLeft[^1].Y - 1);
                polygonLeft.Clear();
                polygonRight.Clear();

                void AddVertex(Vector2 p)
                {
                    var position = new Vector3(grid.Origin.X + (p.X * settings.CellSize), 0f, grid.Origin.Z + (p.Y * settings.CellSize));
                    position.Y = HeightInRegion(region, rowX0, rowX1, rowHeightStart, heights, regionFirstRow[region.Index], regionFirstZ[region.Index], p);
                    // The count test keeps a polygon's first corner from being compared with the
                    // previous polygon's last one and dropped.
                    if (vertices.Count == first || vertices[^1] != position)
                    {
                        vertices.Add(position);
                    }
                }
            }
        }

        return new NavMeshTile
        {
            TileX = tileX,
            TileZ = tileZ,
            Vertices = [.. vertices],
            PolygonFirstVertex = [.. firstVertex],
            PolygonVertexCount = [.. vertexCount],
            PolygonArea = [.. areas],
            PolygonRegion = [.. polygonRegion],
            PolygonRowMin = [.. rowMin],
            PolygonRowMax = [.. rowMax],
            RegionFirstZ = regionFirstZ,
            RegionFirstRow = regionFirstRow,
            RowX0 = [.. rowX0],
            RowX1 = [.. rowX1],
            RowHeightStart = [.. rowHeightStart],
            Heights = [.. heights],
        };
    }

    /// <summary>
    /// Looks up the height of the region's cell nearest a grid point. Regions read only their own
    /// cells, so two that meet at a corner can give it different heights.
    /// </summary>
    private static float HeightInRegion(Region region, List<int> rowX0, List<int> rowX1, List<int> rowHeightStart, List<float> heights, int firstRow, int firstZ, Vector2 gridPoint)
    {
        // A corner on a grid line belongs to the cells on either side; clamping keeps it to the region's own.
        var k = Math.Clamp((int)MathF.Floor(gridPoint.Y) - firstZ, 0, region.Rows.Count - 1);
        var row = firstRow + k;
        // For a row over columns 10 to 14, a right corner at x 15 is clamped to 14 and reads the
        // fifth height of the row.
        var x = Math.Clamp((int)MathF.Floor(gridPoint.X), rowX0[row], rowX1[row]);
        return heights[rowHeightStart[row] + x - rowX0[row]];
    }

    /// <summary>
    /// Walkable ground of another area counts as open too, so the border between two areas is kept
    /// exact.
    /// </summary>
    private static bool IsOpen(CompactHeightfield ground, int span, int direction)
    {
        var neighbour = ground.LinkOf(span, direction);
        return neighbour != CompactHeightfield.NoLink && ground.Area(neighbour) != 0;
    }

    /// <summary>
    /// Simplifies a staircase side (two points per row) within <paramref name="tolerance"/> cells, keeping
    /// the rows that border walkable ground exactly so that neighbouring polygons meet edge to edge.
    /// </summary>
    private void Simplify(List<Vector2> stairs, List<bool> rowOpen, float tolerance, List<Vector2> result)
    {
        result.Clear();
        CompactHeightfield.Grow(ref _keep, stairs.Count);
        var keep = _keep;
        keep.AsSpan(0, stairs.Count).Clear();
        keep[0] = true;
        keep[stairs.Count - 1] = true;
        for (var row = 0; row < rowOpen.Count; row++)
        {
            if (rowOpen[row])
            {
                keep[row * 2] = true;
                keep[(row * 2) + 1] = true;
            }
        }

        var start = 0;
        // Reduce marks only points between start and i, which this loop has already passed, so new
        // marks do not disturb the scan.
        for (var i = 1; i < stairs.Count; i++)
        {
            if (keep[i])
            {
                Reduce(stairs, keep, start, i, tolerance);
                start = i;
            }
        }

        for (var i = 0; i < stairs.Count; i++)
        {
            if (!keep[i])
            {
                continue;
            }

            var p = stairs[i];
            // Rows with the same edge column repeat a point: one row's upper point is the next
            // row's lower one.
            if (result.Count > 0 && result[^1] == p)
            {
                continue;
            }

            // Drop the middle of three points on one line.
            if (result.Count >= 2 && MathF.Abs(Cross(result[^1] - result[^2], p - result[^1])) < 1e-6f
                && Vector2.Dot(result[^1] - result[^2], p - result[^1]) > 0f)
            {
                result[^1] = p;
                continue;
            }

            result.Add(p);
        }
    }

    /// <summary>
    /// Keeps the point farthest from the chord between first and last if it is beyond the
    /// tolerance, then treats both halves the same way. With tolerance 0, only points lying on the
    /// chord are dropped.
    /// </summary>
    private static void Reduce(List<Vector2> points, bool[] keep, int first, int last, float tolerance)
    {
        if (last - first < 2)
        {
            return;
        }

        var a = points[first];
        var b = points[last];
        var worst = -1f;
        var worstIndex = -1;
        for (var i = first + 1; i < last; i++)
        {
            var d = DistanceToSegment(points[i], a, b);
            if (d > worst)
            {
                worst = d;
                worstIndex = i;
            }
        }

        if (worst > tolerance)
        {
            keep[worstIndex] = true;
            Reduce(points, keep, first, worstIndex, tolerance);
            Reduce(points, keep, worstIndex, last, tolerance);
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // When both ends coincide the distance is taken to that point, which avoids dividing by
        // zero.
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>The heights at which the region is cut into trapezoids; false when its sides cross.</summary>
    private static bool CollectCuts(List<Vector2> left, List<Vector2> right, List<float> cuts)
    {
        cuts.Clear();
        int i = 0, j = 0;
        while (i < left.Count || j < right.Count)
        {
            // Merges the two sides in order of height. A side that has run out offers
            // float.MaxValue, so the other one decides.
            var z = MathF.Min(i < left.Count ? left[i].Y : float.MaxValue, j < right.Count ? right[j].Y : float.MaxValue);
            if (cuts.Count == 0 || cuts[^1] != z)
            {
                cuts.Add(z);
            }

            while (i < left.Count && left[i].Y == z)
            {
                i++;
            }

            while (j < right.Count && right[j].Y == z)
            {
                j++;
            }
        }

        // Both sides are straight between cuts, so testing the gap at the cuts covers the heights
        // between them. Each cut is tested just above and just below, as a side may step there.
        // The minimum gap is in cells.
        foreach (var z in cuts)
        {
            if (XAt(right, z, true) - XAt(left, z, true) < 0.05f || XAt(right, z, false) - XAt(left, z, false) < 0.05f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The side's x at height <paramref name="z"/>; where the side steps sideways at exactly that height,
    /// the step's upper end when <paramref name="fromAbove"/>, else its lower end.
    /// </summary>
    private static float XAt(List<Vector2> side, float z, bool fromAbove)
    {
        // A side has a single point at its lowest and at its highest line, so fromAbove makes no
        // difference at either end.
        if (z <= side[0].Y)
        {
            return side[0].X;
        }

        if (z >= side[^1].Y)
        {
            return side[^1].X;
        }

        for (var i = 0; i < side.Count; i++)
        {
            if (side[i].Y == z)
            {
                if (!fromAbove)
                {
                    return side[i].X;
                }

                while (i + 1 < side.Count && side[i + 1].Y == z)
                {
                    i++;
                }

                return side[i].X;
            }

            if (side[i].Y > z)
            {
                // The earlier checks ensure that a lies strictly below z and b strictly above, so
                // i is at least 1 and the divisor is not zero.
                var a = side[i - 1];
                var b = side[i];
                return a.X + ((b.X - a.X) * (z - a.Y) / (b.Y - a.Y));
            }
        }

        return side[^1].X;
    }

    private static bool CanExtend(List<Vector2> left, List<Vector2> right, Vector2 lb, Vector2 rb, Vector2 lt, Vector2 rt)
    {
        // The strip must begin where the polygon ends on both sides; a sideways step in either
        // forces a new polygon.
        if (MathF.Abs(left[^1].X - lb.X) > 1e-4f || MathF.Abs(right[^1].X - rb.X) > 1e-4f
            || left.Count + right.Count + 2 > MaxPolygonVertices)
        {
            return false;
        }

        // Going up the right side turns left at convex corners; going down the left side does too.
        var rightTurn = Cross(right[^1] - right[^2], rt - right[^1]);
        // Both turns must be left or straight, with a little slack for rounding. On the right
        // side, (10,0), (12,1), (13,2) gives 2 * 1 - 1 * 1 = 1 and may join; with (15,2) last it
        // gives 2 - 3 = -1, a dent, and is refused.
        var leftTurn = Cross(left[^1] - lt, left[^2] - left[^1]);
        return rightTurn >= -1e-5f && leftTurn >= -1e-5f;
    }

    /// <summary>
    /// A point in line with the last edge moves that edge's end instead of adding a corner, so
    /// straight stretches use up none of the vertex limit.
    /// </summary>
    private static void Extend(List<Vector2> side, Vector2 point)
    {
        if (MathF.Abs(Cross(side[^1] - side[^2], point - side[^1])) < 1e-5f)
        {
            side[^1] = point;
        }
        else
        {
            side.Add(point);
        }
    }

    /// <summary>
    /// Positive when b turns left from a with X to the right and Y up, zero when the two are
    /// parallel.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>
    /// One unbroken run of spans of equal area within a row. Its columns count from the edge of the
    /// padded field, and Area is still the stored value, one above the real area.
    /// </summary>
    private struct Sweep
    {
        public int FirstSpan;
        public int X0;
        public int X1;
        public int Neighbour;
        public int Touches;
        public byte Area;
    }

    private readonly record struct RegionRow(int X0, int X1, int FirstSpan);

    /// <summary>
    /// A class, so that Partition can lengthen a region through the list without storing it back.
    /// Index is its place in that list, and Area is the real area.
    /// </summary>
    private sealed class Region
    {
        public int Index;
        public int FirstZ;
        public int LastZ;
        public byte Area;
        public List<RegionRow> Rows { get; } = [];
    }
}
