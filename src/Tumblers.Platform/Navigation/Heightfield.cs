using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tumblers.Platform.Navigation;

/// <summary>
/// Solid voxel columns over a rectangle of the grid: each column holds sorted, disjoint spans of solid
/// cells, the top of each flagged with the area that stands on it (0 = nothing stands there, else area + 1).
/// One heightfield serves every tile of a bake: <see cref="Reset"/> empties it and keeps its storage.
/// </summary>
internal sealed class Heightfield
{
    public const int NoSpan = -1;
    public const int Unbounded = int.MaxValue / 2;

    // Spans live in pages of 4,096 (80 KB), small enough to stay off the large object heap; a field that
    // needs more spans adds pages instead of copying into an array twice the size.
    private const int PageShift = 12;
    private const int PageMask = (1 << PageShift) - 1;

    private int[] _head = [];
    private SpanRecord[][] _pages = [];
    private int _pageCount;
    private int _spanCount;
    private int _free = NoSpan;

    /// <summary>Empties the field and gives it a new rectangle; the storage of earlier tiles is kept.</summary>
    public void Reset(int width, int depth, Vector3 origin, float cellSize, float cellHeight)
    {
        Width = width;
        Depth = depth;
        Origin = origin;
        CellSize = cellSize;
        CellHeight = cellHeight;
        if (_head.Length < width * depth)
        {
            _head = new int[width * depth];
        }

        _head.AsSpan(0, width * depth).Fill(NoSpan);
        _spanCount = 0;
        _free = NoSpan;
    }

    public int Width { get; private set; }

    public int Depth { get; private set; }

    /// <summary>World position of the low corner of column (0, 0) at voxel height 0.</summary>
    public Vector3 Origin { get; private set; }

    public float CellSize { get; private set; }

    public float CellHeight { get; private set; }

    public int Head(int column) => _head[column];

    public int Next(int span) => At(span).Next;

    public int Bottom(int span) => At(span).Bottom;

    public int Top(int span) => At(span).Top;

    public byte Area(int span) => At(span).Area;

    /// <summary>World height of the highest geometry in the span's top cell.</summary>
    public float Surface(int span) => At(span).Surface;

    public void SetArea(int span, byte area) => At(span).Area = area;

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
        while (current != NoSpan && At(current).Bottom <= top)
        {
            ref var existing = ref At(current);
            if (existing.Top < bottom)
            {
                previous = current;
                current = existing.Next;
                continue;
            }

            // Overlapping or touching: absorb it.
            if (Math.Abs(existing.Top - top) <= mergeTops)
            {
                area = Math.Max(area, existing.Area);
            }
            else if (existing.Top > top)
            {
                area = existing.Area;
            }

            if (existing.Top > top || (existing.Top == top && existing.Surface > surface))
            {
                surface = existing.Surface;
            }

            bottom = Math.Min(bottom, existing.Bottom);
            top = Math.Max(top, existing.Top);
            var after = existing.Next;
            Release(current);
            current = after;
            if (previous == NoSpan)
            {
                _head[column] = after;
            }
            else
            {
                At(previous).Next = after;
            }
        }

        var span = Allocate();
        ref var added = ref At(span);
        added.Bottom = bottom;
        added.Top = top;
        added.Area = area;
        added.Surface = surface;
        added.Next = current;
        if (previous == NoSpan)
        {
            _head[column] = span;
        }
        else
        {
            At(previous).Next = span;
        }
    }

    /// <summary>
    /// Makes the ground walkable where an agent can stand: low blocking ledges on walkable ground become
    /// steps, ground at a drop deeper than a step is not stood on, and ground without the agent's height
    /// above it is not stood on.
    /// </summary>
    public void Filter(int heightCells, int climbCells)
    {
        var columns = Width * Depth;
        for (var column = 0; column < columns; column++)
        {
            var previousWalkable = false;
            byte previousArea = 0;
            var previousTop = 0;
            for (var s = _head[column]; s != NoSpan; s = At(s).Next)
            {
                ref var span = ref At(s);
                var walkable = span.Area != 0;
                if (!walkable && previousWalkable && span.Top - previousTop <= climbCells)
                {
                    span.Area = previousArea;
                }

                previousWalkable = walkable;
                previousArea = span.Area;
                previousTop = span.Top;
            }
        }

        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                for (var s = _head[x + (z * Width)]; s != NoSpan;)
                {
                    ref var span = ref At(s);
                    if (span.Area != 0 && IsLedge(x, z, s, heightCells, climbCells))
                    {
                        // Marked with a flag first so that later neighbours still see the ground as it was.
                        span.Area |= 0x80;
                    }

                    s = span.Next;
                }
            }
        }

        for (var column = 0; column < columns; column++)
        {
            for (var s = _head[column]; s != NoSpan; s = At(s).Next)
            {
                ref var span = ref At(s);
                if ((span.Area & 0x80) != 0)
                {
                    span.Area = 0;
                    continue;
                }

                var ceiling = span.Next == NoSpan ? Unbounded : At(span.Next).Bottom;
                if (span.Area != 0 && ceiling - span.Top < heightCells)
                {
                    span.Area = 0;
                }
            }
        }
    }

    private bool IsLedge(int x, int z, int span, int heightCells, int climbCells)
    {
        ref var ground = ref At(span);
        var floor = ground.Top;
        var ceiling = ground.Next == NoSpan ? Unbounded : At(ground.Next).Bottom;
        for (var direction = 0; direction < 4; direction++)
        {
            var nx = x + Directions.X(direction);
            var nz = z + Directions.Z(direction);
            if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth)
            {
                // The edge of the sampled world: nothing is known there, so keep the ground.
                continue;
            }

            var s = _head[nx + (nz * Width)];

            // Open space down to the bottom of the world beside us is a drop.
            var neighbourBottom = s == NoSpan ? Unbounded : At(s).Bottom;
            if (Math.Min(ceiling, neighbourBottom) - floor >= heightCells)
            {
                return true;
            }

            while (s != NoSpan)
            {
                ref var neighbour = ref At(s);
                var neighbourFloor = neighbour.Top;
                s = neighbour.Next;
                var neighbourCeiling = s == NoSpan ? Unbounded : At(s).Bottom;
                if (Math.Min(ceiling, neighbourCeiling) - Math.Max(floor, neighbourFloor) >= heightCells
                    && neighbourFloor - floor < -climbCells)
                {
                    return true;
                }
            }
        }

        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref SpanRecord At(int span) => ref _pages[span >> PageShift][span & PageMask];

    private int Allocate()
    {
        if (_free != NoSpan)
        {
            var reused = _free;
            _free = At(reused).Next;
            return reused;
        }

        if (_spanCount == _pageCount << PageShift)
        {
            if (_pageCount == _pages.Length)
            {
                Array.Resize(ref _pages, Math.Max(16, _pages.Length * 2));
            }

            _pages[_pageCount++] = new SpanRecord[1 << PageShift];
        }

        return _spanCount++;
    }

    private void Release(int span)
    {
        At(span).Next = _free;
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

    private struct SpanRecord
    {
        public int Bottom;
        public int Top;
        public int Next;
        public float Surface;
        public byte Area;
    }
}
