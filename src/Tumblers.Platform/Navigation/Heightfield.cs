using System.Numerics;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// Solid voxel columns over a rectangle of the grid: each column holds sorted, disjoint spans of solid
/// cells, the top of each flagged with the area that stands on it (0 = nothing stands there, else area + 1).
/// </summary>
internal sealed class Heightfield
{
    public const int NoSpan = -1;
    public const int Unbounded = int.MaxValue / 2;

    private int[] _head;
    private int[] _bottom = new int[1024];
    private int[] _top = new int[1024];
    private byte[] _area = new byte[1024];
    private float[] _surface = new float[1024];
    private int[] _next = new int[1024];
    private int _spanCount;
    private int _free = NoSpan;

    public Heightfield(int width, int depth, Vector3 origin, float cellSize, float cellHeight)
    {
        Width = width;
        Depth = depth;
        Origin = origin;
        CellSize = cellSize;
        CellHeight = cellHeight;
        _head = new int[width * depth];
        Array.Fill(_head, NoSpan);
    }

    public int Width { get; }

    public int Depth { get; }

    /// <summary>World position of the low corner of column (0, 0) at voxel height 0.</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }

    public float CellHeight { get; }

    public int Head(int column) => _head[column];

    public int Next(int span) => _next[span];

    public int Bottom(int span) => _bottom[span];

    public int Top(int span) => _top[span];

    public byte Area(int span) => _area[span];

    /// <summary>World height of the highest geometry in the span's top cell.</summary>
    public float Surface(int span) => _surface[span];

    public void SetArea(int span, byte area) => _area[span] = area;

    /// <summary>Rasterises one triangle; <paramref name="area"/> is 0 for blocking ground.</summary>
    public void Rasterise(Vector3 a, Vector3 b, Vector3 c, byte area)
    {
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        var inverse = 1f / CellSize;
        var z0 = (int)MathF.Floor((min.Z - Origin.Z) * inverse);
        var z1 = (int)MathF.Floor((max.Z - Origin.Z) * inverse);
        var x0 = (int)MathF.Floor((min.X - Origin.X) * inverse);
        var x1 = (int)MathF.Floor((max.X - Origin.X) * inverse);
        if (z1 < 0 || z0 >= Depth || x1 < 0 || x0 >= Width)
        {
            return;
        }

        z0 = Math.Max(z0, 0);
        z1 = Math.Min(z1, Depth - 1);

        // Three floats per corner; a triangle clipped by two slabs has at most seven corners.
        Span<float> rest = stackalloc float[3 * 12];
        Span<float> row = stackalloc float[3 * 12];
        Span<float> spare = stackalloc float[3 * 12];
        Span<float> cell = stackalloc float[3 * 12];
        Span<float> spare2 = stackalloc float[3 * 12];
        a.CopyTo(rest);
        b.CopyTo(rest[3..]);
        c.CopyTo(rest[6..]);
        var restCount = 3;
        var inverseHeight = 1f / CellHeight;

        for (var z = z0; z <= z1; z++)
        {
            var edge = Origin.Z + ((z + 1) * CellSize);
            var rowCount = Split(rest, restCount, edge, 2, row, spare, out var aboveCount);
            spare[..(aboveCount * 3)].CopyTo(rest);
            restCount = aboveCount;
            if (rowCount < 3)
            {
                continue;
            }

            var rowMin = float.MaxValue;
            var rowMax = float.MinValue;
            for (var i = 0; i < rowCount; i++)
            {
                rowMin = MathF.Min(rowMin, row[i * 3]);
                rowMax = MathF.Max(rowMax, row[i * 3]);
            }

            var cx0 = Math.Max((int)MathF.Floor((rowMin - Origin.X) * inverse), 0);
            var cx1 = Math.Min((int)MathF.Floor((rowMax - Origin.X) * inverse), Width - 1);
            var remaining = rowCount;
            for (var x = cx0 - 1; x <= cx1; x++)
            {
                var xEdge = Origin.X + ((x + 1) * CellSize);
                var cellCount = Split(row, remaining, xEdge, 0, cell, spare2, out var rightCount);
                spare2[..(rightCount * 3)].CopyTo(row);
                remaining = rightCount;
                if (x < 0 || cellCount < 3)
                {
                    continue;
                }

                var yMin = float.MaxValue;
                var yMax = float.MinValue;
                for (var i = 0; i < cellCount; i++)
                {
                    yMin = MathF.Min(yMin, cell[(i * 3) + 1]);
                    yMax = MathF.Max(yMax, cell[(i * 3) + 1]);
                }

                var bottom = Math.Max((int)MathF.Floor((yMin - Origin.Y) * inverseHeight), 0);
                var top = Math.Max((int)MathF.Ceiling(((yMax - Origin.Y) * inverseHeight) - 1e-3f), bottom + 1);
                AddSpan(x + (z * Width), bottom, top, area, 1, yMax);
                if (remaining < 3)
                {
                    break;
                }
            }

            if (restCount < 3)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Adds solid cells [bottom, top) to a column, merging with the spans it touches; when the tops of two
    /// merged spans are within <paramref name="mergeTops"/> cells the more walkable area wins.
    /// </summary>
    public void AddSpan(int column, int bottom, int top, byte area, int mergeTops, float surface)
    {
        var previous = NoSpan;
        var current = _head[column];
        while (current != NoSpan && _bottom[current] <= top)
        {
            if (_top[current] < bottom)
            {
                previous = current;
                current = _next[current];
                continue;
            }

            // Overlapping or touching: absorb it.
            if (Math.Abs(_top[current] - top) <= mergeTops)
            {
                area = Math.Max(area, _area[current]);
            }
            else if (_top[current] > top)
            {
                area = _area[current];
            }

            if (_top[current] > top || (_top[current] == top && _surface[current] > surface))
            {
                surface = _surface[current];
            }

            bottom = Math.Min(bottom, _bottom[current]);
            top = Math.Max(top, _top[current]);
            var after = _next[current];
            Release(current);
            current = after;
            if (previous == NoSpan)
            {
                _head[column] = after;
            }
            else
            {
                _next[previous] = after;
            }
        }

        var span = Allocate();
        _bottom[span] = bottom;
        _top[span] = top;
        _area[span] = area;
        _surface[span] = surface;
        _next[span] = current;
        if (previous == NoSpan)
        {
            _head[column] = span;
        }
        else
        {
            _next[previous] = span;
        }
    }

    /// <summary>
    /// Makes the ground walkable where an agent can stand: low blocking ledges on walkable ground become
    /// steps, ground at a drop deeper than a step is not stood on, and ground without the agent's height
    /// above it is not stood on.
    /// </summary>
    public void Filter(int heightCells, int climbCells)
    {
        for (var column = 0; column < _head.Length; column++)
        {
            var previousWalkable = false;
            byte previousArea = 0;
            var previousTop = 0;
            for (var s = _head[column]; s != NoSpan; s = _next[s])
            {
                var walkable = _area[s] != 0;
                if (!walkable && previousWalkable && _top[s] - previousTop <= climbCells)
                {
                    _area[s] = previousArea;
                }

                previousWalkable = walkable;
                previousArea = _area[s];
                previousTop = _top[s];
            }
        }

        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                for (var s = _head[x + (z * Width)]; s != NoSpan; s = _next[s])
                {
                    if (_area[s] != 0 && IsLedge(x, z, s, heightCells, climbCells))
                    {
                        // Marked with a flag first so that later neighbours still see the ground as it was.
                        _area[s] |= 0x80;
                    }
                }
            }
        }

        for (var column = 0; column < _head.Length; column++)
        {
            for (var s = _head[column]; s != NoSpan; s = _next[s])
            {
                if ((_area[s] & 0x80) != 0)
                {
                    _area[s] = 0;
                    continue;
                }

                var ceiling = _next[s] == NoSpan ? Unbounded : _bottom[_next[s]];
                if (_area[s] != 0 && ceiling - _top[s] < heightCells)
                {
                    _area[s] = 0;
                }
            }
        }
    }

    private bool IsLedge(int x, int z, int span, int heightCells, int climbCells)
    {
        var floor = _top[span];
        var ceiling = _next[span] == NoSpan ? Unbounded : _bottom[_next[span]];
        for (var direction = 0; direction < 4; direction++)
        {
            var nx = x + Directions.X(direction);
            var nz = z + Directions.Z(direction);
            if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
            {
                // The edge of the sampled world: nothing is known there, so keep the ground.
                continue;
            }

            var head = _head[nx + (nz * Width)];

            // Open space down to the bottom of the world beside us is a drop.
            var firstBottom = head == NoSpan ? Unbounded : _bottom[head];
            if (Math.Min(ceiling, firstBottom) - floor >= heightCells)
            {
                return true;
            }

            for (var s = head; s != NoSpan; s = _next[s])
            {
                var neighbourFloor = _top[s];
                var neighbourCeiling = _next[s] == NoSpan ? Unbounded : _bottom[_next[s]];
                if (Math.Min(ceiling, neighbourCeiling) - Math.Max(floor, neighbourFloor) >= heightCells
                    && neighbourFloor - floor < -climbCells)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private int Allocate()
    {
        if (_free != NoSpan)
        {
            var reused = _free;
            _free = _next[reused];
            return reused;
        }

        if (_spanCount == _bottom.Length)
        {
            var size = _bottom.Length * 2;
            Array.Resize(ref _bottom, size);
            Array.Resize(ref _top, size);
            Array.Resize(ref _area, size);
            Array.Resize(ref _surface, size);
            Array.Resize(ref _next, size);
        }

        return _spanCount++;
    }

    private void Release(int span)
    {
        _next[span] = _free;
        _free = span;
    }

    /// <summary>
    /// Splits a convex polygon (x, y, z triples) by the plane where coordinate <paramref name="axis"/> equals
    /// <paramref name="value"/>: the part below goes to <paramref name="below"/>, the part above to <paramref name="above"/>.
    /// </summary>
    private static int Split(ReadOnlySpan<float> polygon, int count, float value, int axis, Span<float> below, Span<float> above, out int aboveCount)
    {
        var belowCount = 0;
        aboveCount = 0;
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            var di = value - polygon[(i * 3) + axis];
            var dj = value - polygon[(j * 3) + axis];
            if ((di > 0f && dj < 0f) || (di < 0f && dj > 0f))
            {
                var t = dj / (dj - di);
                for (var k = 0; k < 3; k++)
                {
                    var v = polygon[(j * 3) + k] + ((polygon[(i * 3) + k] - polygon[(j * 3) + k]) * t);
                    below[(belowCount * 3) + k] = v;
                    above[(aboveCount * 3) + k] = v;
                }

                belowCount++;
                aboveCount++;
            }

            if (di > 0f)
            {
                polygon.Slice(i * 3, 3).CopyTo(below[(belowCount++ * 3)..]);
            }
            else if (di < 0f)
            {
                polygon.Slice(i * 3, 3).CopyTo(above[(aboveCount++ * 3)..]);
            }
            else
            {
                polygon.Slice(i * 3, 3).CopyTo(below[(belowCount++ * 3)..]);
                polygon.Slice(i * 3, 3).CopyTo(above[(aboveCount++ * 3)..]);
            }
        }

        return belowCount;
    }
}
