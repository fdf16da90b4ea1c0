namespace Tumblers.Platform.Navigation;

/// <summary>
/// The walkable tops of a <see cref="Heightfield"/>, packed per column, each linked to the walkable top it
/// can walk to in each of the four directions (or <see cref="NoLink"/>). One compact field serves every
/// tile of a bake: <see cref="Build"/> refills it and its arrays only grow.
/// </summary>
internal sealed class CompactHeightfield
{
    public const int NoLink = -1;

    // Column c's spans are [_columnStart[c], _columnStart[c + 1]).
    private int[] _columnStart = [];
    private int[] _floor = [];
    private float[] _surface = [];
    private int[] _ceiling = [];
    private byte[] _area = [];
    private int[] _links = [];
    private bool[] _seen = [];
    private readonly Stack<int> _stack = new();
    private readonly List<int> _members = [];

    /// <summary>Packs the walkable tops of <paramref name="solid"/>, replacing what the field held.</summary>
    public void Build(Heightfield solid, int heightCells, int climbCells)
    {
        Width = solid.Width;
        Depth = solid.Depth;
        var columns = Width * Depth;
        Grow(ref _columnStart, columns + 1);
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

        Grow(ref _floor, count);
        Grow(ref _surface, count);
        Grow(ref _ceiling, count);
        Grow(ref _area, count);
        Grow(ref _links, count * 4);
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
                _ceiling[index] = solid.Next(s) == Heightfield.NoSpan ? Heightfield.Unbounded : solid.Bottom(solid.Next(s));
                _area[index] = solid.Area(s);
                index++;
            }
        }

        _columnStart[columns] = index;
        Count = count;
        Link(heightCells, climbCells);
    }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    public int Count { get; private set; }

    public int ColumnStart(int column) => _columnStart[column];

    public int ColumnCount(int column) => _columnStart[column + 1] - _columnStart[column];

    public int Floor(int span) => _floor[span];

    /// <summary>World height of the ground on the span.</summary>
    public float Surface(int span) => _surface[span];

    /// <summary>Area + 1, or 0 once the span is no longer walkable.</summary>
    public byte Area(int span) => _area[span];

    public int LinkOf(int span, int direction) => _links[(span * 4) + direction];

    /// <summary>
    /// Removes the ground closer than <paramref name="radiusCells"/> to anything the agent cannot stand on,
    /// using a chamfer distance (2 per straight step, 3 per diagonal). <paramref name="distance"/> is working
    /// storage of at least <see cref="Count"/> entries; what it held is overwritten.
    /// </summary>
    public void Erode(int radiusCells, int[] distance)
    {
        if (radiusCells <= 0)
        {
            return;
        }

        for (var s = 0; s < Count; s++)
        {
            var edge = _area[s] == 0;
            for (var d = 0; d < 4 && !edge; d++)
            {
                var n = LinkOf(s, d);
                edge = n == NoLink || _area[n] == 0;
            }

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
        if (minCells <= 1)
        {
            return;
        }

        Grow(ref _seen, Count);
        var seen = _seen;
        seen.AsSpan(0, Count).Clear();
        var stack = _stack;
        var members = _members;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var column = x + (z * Width);
                for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
                {
                    if (seen[s] || _area[s] == 0)
                    {
                        continue;
                    }

                    members.Clear();
                    var patch = 0;
                    var reachesMargin = false;
                    seen[s] = true;
                    stack.Push(s);
                    while (stack.Count > 0)
                    {
                        var current = stack.Pop();

                        // Only a patch too small to keep needs its members again.
                        if (++patch < minCells)
                        {
                            members.Add(current);
                        }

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

                    if (patch >= minCells)
                    {
                        continue;
                    }

                    foreach (var member in members)
                    {
                        var (mx, mz) = ColumnOf(member);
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

    private (int X, int Z) ColumnOf(int span)
    {
        // Binary search of the column starts; only used on the small patches being dropped.
        int low = 0, high = (Width * Depth) - 1;
        while (low < high)
        {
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

        while (ColumnCount(low) == 0 || span >= _columnStart[low + 1])
        {
            low--;
        }

        return (low % Width, low / Width);
    }

    private void Relax(int x, int z, int first, int second, int[] distance)
    {
        var column = x + (z * Width);
        for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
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
        _links.AsSpan(0, Count * 4).Fill(NoLink);
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var column = x + (z * Width);
                for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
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
                        for (var n = _columnStart[neighbour]; n < _columnStart[neighbour + 1]; n++)
                        {
                            var gap = Math.Min(_ceiling[s], _ceiling[n]) - Math.Max(_floor[s], _floor[n]);
                            if (gap >= heightCells && Math.Abs(_floor[n] - _floor[s]) <= climbCells)
                            {
                                _links[(s * 4) + d] = n;
                                break;
                            }
                        }
                    }
                }
            }
        }
    }

    /// <summary>Makes <paramref name="array"/> hold at least <paramref name="length"/> entries; its contents are not kept.</summary>
    internal static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            // A little headroom so that a run of slightly larger tiles does not allocate for each.
            array = new T[Math.Max(length, array.Length + (array.Length / 4))];
        }
    }
}
