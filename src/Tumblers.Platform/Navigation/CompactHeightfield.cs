/*
 * Flattens a linked-list heightfield into parallel arrays indexed by span number, keeping only
 * spans with a non-zero area. The constructor copies the spans column by column and then has Link
 * join each one to its neighbours; span numbers and links stay fixed from then on. Erode and
 * RemoveIslands withdraw ground only by setting a span's area to 0, so a link can still lead to a
 * withdrawn span and readers need to check the area as well. Both work on whatever area values
 * they find, so running RemoveIslands after Erode also catches patches that erosion has cut off.
 */
namespace Tumblers.Platform.Navigation;

/// <summary>
/// The walkable tops of a <see cref="Heightfield"/>, packed per column, each linked to the walkable top it
/// can walk to in each of the four directions (or <see cref="NoLink"/>).
/// </summary>
internal sealed class CompactHeightfield
{
    public const int NoLink = -1;

    /// <summary>
    /// Column x + z * Width owns the spans from its start up to, but not including, start + count.
    /// An empty column has count 0 and shares its start with the column after it.
    /// </summary>
    private readonly int[] _columnStart;
    private readonly int[] _columnCount;
    /// <summary>
    /// Floor and ceiling are whole height cells, used for the clearance and climb tests; the
    /// surface is kept apart as a float world height.
    /// </summary>
    private readonly int[] _floor;
    private readonly float[] _surface;
    private readonly int[] _ceiling;
    private readonly byte[] _area;
    /// <summary>
    /// Four slots per span, at span * 4 + direction; span 5 in direction 2 is slot 22.
    /// </summary>
    private readonly int[] _links;

    public CompactHeightfield(Heightfield solid, int heightCells, int climbCells)
    {
        Width = solid.Width;
        Depth = solid.Depth;
        var columns = Width * Depth;
        _columnStart = new int[columns];
        _columnCount = new int[columns];
        // The first pass only counts, so the arrays can be sized exactly. Its area test must match
        // the one in the filling pass, or the index would run past the arrays or leave unused
        // spans at the end.
        var count = 0;
        for (var column = 0; column < columns; column++)
        {
            for (var s = solid.Head(column); s != Heightfield.NoSpan; s = solid.Next(s))
            {
                if (solid.Area(s) != 0)
                {
                    count++;
                }
            }
        }

        _floor = new int[count];
        _surface = new float[count];
        _ceiling = new int[count];
        _area = new byte[count];
        _links = new int[count * 4];
        var index = 0;
        for (var column = 0; column < columns; column++)
        {
            _columnStart[column] = index;
            for (var s = solid.Head(column); s != Heightfield.NoSpan; s = solid.Next(s))
            {
                if (solid.Area(s) == 0)
                {
                    continue;
                }

                _floor[index] = solid.Top(s);
                _surface[index] = solid.Surface(s);
                // The ceiling is the underside of the next span up whatever its area, so an
                // unwalkable slab still limits headroom although it gets no entry of its own.
                _ceiling[index] = solid.Next(s) == Heightfield.NoSpan ? Heightfield.Unbounded : solid.Bottom(solid.Next(s));
                _area[index] = solid.Area(s);
                index++;
            }

            _columnCount[column] = index - _columnStart[column];
        }

        Count = count;
        // Linking reads the starts, floors and ceilings of neighbouring columns, so it has to wait
        // until every column is filled.
        Link(heightCells, climbCells);
    }

    public int Width { get; }

    public int Depth { get; }

    public int Count { get; }

    public int ColumnStart(int column) => _columnStart[column];

    public int ColumnCount(int column) => _columnCount[column];

    public int Floor(int span) => _floor[span];

    /// <summary>World height of the ground on the span.</summary>
    public float Surface(int span) => _surface[span];

    /// <summary>Area + 1, or 0 once the span is no longer walkable.</summary>
    public byte Area(int span) => _area[span];

    public int LinkOf(int span, int direction) => _links[(span * 4) + direction];

    /// <summary>
    /// Removes the ground closer than <paramref name="radiusCells"/> to anything the agent cannot stand on,
    /// using a chamfer distance (2 per straight step, 3 per diagonal).
    /// </summary>
    public void Erode(int radiusCells)
    {
        if (radiusCells <= 0)
        {
            return;
        }

        var distance = new int[Count];
        for (var s = 0; s < Count; s++)
        {
            // A span is an edge if it has been withdrawn or if any of its four sides lacks a link
            // to walkable ground. Spans in the outermost columns have no outward link, so the
            // grid's border erodes like a wall.
            var edge = _area[s] == 0;
            for (var d = 0; d < 4 && !edge; d++)
            {
                var n = LinkOf(s, d);
                edge = n == NoLink || _area[n] == 0;
            }

            // A quarter of the maximum stands for "far away" and leaves room for Relax to add 2 or
            // 3 without overflowing.
            distance[s] = edge ? 0 : int.MaxValue / 4;
        }

        // Forward pass looks back along −x and −z, the backward pass along +x and +z.
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                Relax(x, z, 0, 3, distance);
            }
        }

        for (var z = Depth - 1; z >= 0; z--)
        {
            for (var x = Width - 1; x >= 0; x--)
            {
                Relax(x, z, 2, 1, distance);
            }
        }

        // Distances count 2 per straight cell, hence the doubling. Radius 1 gives limit 2 and
        // removes just the edge spans at 0; radius 2 gives limit 4 and also removes those at 2 and
        // 3.
        var limit = radiusCells * 2;
        for (var s = 0; s < Count; s++)
        {
            if (distance[s] < limit)
            {
                _area[s] = 0;
            }
        }
    }

    /// <summary>
    /// Drops connected patches of fewer than <paramref name="minCells"/> spans that do not reach the outer
    /// <paramref name="margin"/> columns (a patch that does may continue in a neighbouring tile).
    /// </summary>
    public void RemoveIslands(int minCells, int margin)
    {
        // Every patch has at least one span, so a minimum of 1 or less could drop nothing.
        if (minCells <= 1)
        {
            return;
        }

        var seen = new bool[Count];
        var stack = new Stack<int>();
        var members = new List<int>();
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var column = x + (z * Width);
                for (var s = _columnStart[column]; s < _columnStart[column] + _columnCount[column]; s++)
                {
                    if (seen[s] || _area[s] == 0)
                    {
                        continue;
                    }

                    members.Clear();
                    var reachesMargin = false;
                    // Spans are marked when pushed, not when popped, so none enters the stack or
                    // the member list twice.
                    seen[s] = true;
                    stack.Push(s);
                    while (stack.Count > 0)
                    {
                        var current = stack.Pop();
                        members.Add(current);
                        for (var d = 0; d < 4; d++)
                        {
                            var n = LinkOf(current, d);
                            if (n != NoLink && !seen[n] && _area[n] != 0)
                            {
                                seen[n] = true;
                                stack.Push(n);
                            }
                        }
                    }

                    // Size is tested first, so the column lookups below run only for patches small
                    // enough to drop. With a minimum of 8, a patch of 8 stays and one of 7 goes on
                    // to the margin test.
                    if (members.Count >= minCells)
                    {
                        continue;
                    }

                    foreach (var member in members)
                    {
                        var (mx, mz) = ColumnOf(member);
                        // One member in the margin saves the whole patch. With width 10 and margin
                        // 2, that means x of 0, 1, 8 or 9, and likewise for z; with margin 0 no
                        // member qualifies.
                        reachesMargin |= mx < margin || mz < margin || mx >= Width - margin || mz >= Depth - margin;
                    }

                    if (!reachesMargin)
                    {
                        foreach (var member in members)
                        {
                            _area[member] = 0;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Recovers a span's grid position by finding the last column whose start is not past it. With
    /// counts 2, 0, 3 the starts are 0, 2, 2, and span 2 resolves to column 2, not to the empty
    /// column 1.
    /// </summary>
    private (int X, int Z) ColumnOf(int span)
    {
        // Binary search of the column starts; only used on the small patches being dropped.
        int low = 0, high = _columnStart.Length - 1;
        while (low < high)
        {
            // Rounding up keeps the search moving: with low and high adjacent, rounding down would
            // give mid = low and the loop would never end.
            var mid = (low + high + 1) / 2;
            if (_columnStart[mid] <= span)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        while (_columnCount[low] == 0 || span >= _columnStart[low] + _columnCount[low])
        {
            low--;
        }

        return (low % Width, low / Width);
    }

    /// <summary>
    /// Lowers each span's distance in place from neighbours the current sweep has already visited,
    /// so the sweep must run in the matching order. Diagonals are reached through two links, never
    /// by grid position, so distance does not pass between floors that merely overlap.
    /// </summary>
    private void Relax(int x, int z, int first, int second, int[] distance)
    {
        var column = x + (z * Width);
        for (var s = _columnStart[column]; s < _columnStart[column] + _columnCount[column]; s++)
        {
            var best = distance[s];
            var a = LinkOf(s, first);
            if (a != NoLink)
            {
                best = Math.Min(best, distance[a] + 2);
                var diagonal = LinkOf(a, second);
                if (diagonal != NoLink)
                {
                    best = Math.Min(best, distance[diagonal] + 3);
                }
            }

            var b = LinkOf(s, second);
            if (b != NoLink)
            {
                best = Math.Min(best, distance[b] + 2);
                // The second diagonal lies on the other side of the row just visited: the pass
                // looking along −x and −z reaches (−x, −z) through a and (+x, −z) through b.
                // Together the two passes cover all eight neighbours.
                var diagonal = LinkOf(b, Directions.Opposite(first));
                if (diagonal != NoLink)
                {
                    best = Math.Min(best, distance[diagonal] + 3);
                }
            }

            distance[s] = best;
        }
    }

    private void Link(int heightCells, int climbCells)
    {
        // Zero is a valid span number, so the slots must be set to NoLink before any are filled;
        // sides off the grid or without a match simply keep it.
        Array.Fill(_links, NoLink);
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var column = x + (z * Width);
                for (var s = _columnStart[column]; s < _columnStart[column] + _columnCount[column]; s++)
                {
                    for (var d = 0; d < 4; d++)
                    {
                        var nx = x + Directions.X(d);
                        var nz = z + Directions.Z(d);
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
                        {
                            continue;
                        }

                        var neighbour = nx + (nz * Width);
                        for (var n = _columnStart[neighbour]; n < _columnStart[neighbour] + _columnCount[neighbour]; n++)
                        {
                            // The gap is the headroom shared by both spans, from the higher floor
                            // to the lower ceiling. Floors 4 and 6 with ceilings 20 and 14 leave
                            // 14 − 6 = 8 cells and a step of 2, so they link when the agent needs
                            // at most 8 cells and can climb at least 2.
                            var gap = Math.Min(_ceiling[s], _ceiling[n]) - Math.Max(_floor[s], _floor[n]);
                            if (gap >= heightCells && Math.Abs(_floor[n] - _floor[s]) <= climbCells)
                            {
                                _links[(s * 4) + d] = n;
                                // There is one slot per direction, so the first span that fits,
                                // searching the neighbour column from the bottom up, is the one
                                // linked.
                                break;
                            }
                        }
                    }
                }
            }
        }
    }
}
