/*
 * Turns an outline, replayed through the sink callbacks, into coverage bytes. Rasterize resets the
 * shared edge list and transform, lets the outline callback drive MoveTo, LineTo, the curve
 * methods and Close, and then scans the collected edges. Points are scaled to pixels as they
 * arrive, with y growing in the same direction as the rows, and Line is the one place that stores
 * edges and moves the pen. Since that state lives in fields, one instance can handle only one
 * glyph at a time.
 */
namespace Tumblers.Platform.Desktop;

/// <summary>
/// Fills a glyph outline into an 8-bit coverage bitmap with the non-zero rule: curves are flattened into lines,
/// each pixel row is sampled on a few sub-rows, and each sub-row's spans add their exact horizontal overlap, so
/// edges come out smooth. Allocates per glyph; glyphs are rasterised once and kept in an atlas.
/// </summary>
internal sealed class GlyphRasterizer : IOutlineSink
{
    private const int SubRows = 5;
    private const int CurveSteps = 8;

    /// <summary>
    /// Pixel-space edges in drawing order; the direction from first to second point later decides
    /// the winding sign.
    /// </summary>
    private readonly List<(float X0, float Y0, float X1, float Y1)> _edges = [];
    private readonly List<(float X, int Winding)> _crossings = [];
    private float _scale;
    private float _originX;
    private float _originY;
    private float _startX;
    private float _startY;
    private float _penX;
    private float _penY;
    private bool _open;

    /// <summary>
    /// The glyph's coverage, <paramref name="width"/> × <paramref name="height"/> bytes row by row (0 empty, 255 full),
    /// for an outline in ems drawn at <paramref name="pixelsPerEm"/>, the point (<paramref name="originX"/>,
    /// <paramref name="originY"/>) in pixels being the glyph's origin.
    /// </summary>
    public byte[] Rasterize(Action<IOutlineSink> outline, float pixelsPerEm, float originX, float originY, int width, int height)
    {
        _edges.Clear();
        _scale = pixelsPerEm;
        _originX = originX;
        _originY = originY;
        _open = false;
        outline(this);
        // An outline may end without closing its last contour; a missing edge would leave
        // crossings unpaired and spoil the fill.
        Close();

        var coverage = new float[width * height];
        for (var row = 0; row < height; row++)
        {
            for (var sub = 0; sub < SubRows; sub++)
            {
                // Samples sit mid-band: row 3 is sampled at y = 3.1, 3.3, 3.5, 3.7 and 3.9.
                FillSubRow(coverage, row, row + ((sub + 0.5f) / SubRows), width);
            }
        }

        var pixels = new byte[coverage.Length];
        for (var i = 0; i < coverage.Length; i++)
        {
            pixels[i] = (byte)Math.Clamp(MathF.Round(coverage[i] * 255f), 0f, 255f);
        }

        return pixels;
    }

    public void MoveTo(float x, float y)
    {
        Close();
        _startX = _penX = _originX + (x * _scale);
        _startY = _penY = _originY + (y * _scale);
        _open = true;
    }

    public void LineTo(float x, float y) => Line(_originX + (x * _scale), _originY + (y * _scale));

    public void QuadraticTo(float controlX, float controlY, float x, float y)
    {
        // The start point is copied first because each Line call below moves the pen.
        var x0 = _penX;
        var y0 = _penY;
        var cx = _originX + (controlX * _scale);
        var cy = _originY + (controlY * _scale);
        var x1 = _originX + (x * _scale);
        var y1 = _originY + (y * _scale);
        for (var i = 1; i <= CurveSteps; i++)
        {
            var t = i / (float)CurveSteps;
            var u = 1f - t;
            // At the last step u is 0, so the curve ends exactly on its end point and adds no
            // stray closing edge.
            Line((u * u * x0) + (2f * u * t * cx) + (t * t * x1), (u * u * y0) + (2f * u * t * cy) + (t * t * y1));
        }
    }

    public void CubicTo(float control1X, float control1Y, float control2X, float control2Y, float x, float y)
    {
        var x0 = _penX;
        var y0 = _penY;
        var ax = _originX + (control1X * _scale);
        var ay = _originY + (control1Y * _scale);
        var bx = _originX + (control2X * _scale);
        var by = _originY + (control2Y * _scale);
        var x1 = _originX + (x * _scale);
        var y1 = _originY + (y * _scale);
        for (var i = 1; i <= CurveSteps * 2; i++)
        {
            var t = i / (float)(CurveSteps * 2);
            var u = 1f - t;
            var a = u * u * u;
            var b = 3f * u * u * t;
            var c = 3f * u * t * t;
            var d = t * t * t;
            Line((a * x0) + (b * ax) + (c * bx) + (d * x1), (a * y0) + (b * ay) + (c * by) + (d * y1));
        }
    }

    public void Close()
    {
        if (_open && (_penX != _startX || _penY != _startY))
        {
            Line(_startX, _startY);
        }

        _open = false;
    }

    private void Line(float x, float y)
    {
        // Horizontal edges never cross a sample row and would divide by zero in FillSubRow, but
        // the pen must still move.
        if (y != _penY)
        {
            _edges.Add((_penX, _penY, x, y));
        }

        _penX = x;
        _penY = y;
    }

    private void FillSubRow(float[] coverage, int row, float y, int width)
    {
        _crossings.Clear();
        foreach (var (x0, y0, x1, y1) in _edges)
        {
            var down = y1 > y0;
            var top = down ? y0 : y1;
            var bottom = down ? y1 : y0;
            // The top is inclusive and the bottom exclusive, so a vertex shared by two stacked
            // edges counts once.
            if (y < top || y >= bottom)
            {
                continue;
            }

            // An edge from (2, 0) to (6, 4) sampled at y = 1.5 crosses at x = 3.5 with winding 1.
            _crossings.Add((x0 + ((y - y0) * (x1 - x0) / (y1 - y0)), down ? 1 : -1));
        }

        _crossings.Sort(static (a, b) => a.X.CompareTo(b.X));
        var winding = 0;
        // Windings of 1, 1, -1, -1 run 1, 2, 1, 0, so overlapping contours fill once; the last
        // crossing only ends a span.
        for (var i = 0; i < _crossings.Count - 1; i++)
        {
            winding += _crossings[i].Winding;
            if (winding != 0)
            {
                AddSpan(coverage, row * width, width, _crossings[i].X, _crossings[i + 1].X);
            }
        }
    }

    private static void AddSpan(float[] coverage, int rowStart, int width, float from, float to)
    {
        from = Math.Clamp(from, 0f, width);
        to = Math.Clamp(to, 0f, width);
        if (to <= from)
        {
            return;
        }

        var first = (int)from;
        // A span ending exactly at 3 stops at pixel 2, while one ending at 3.2 reaches pixel 3.
        var last = Math.Min((int)MathF.Ceiling(to) - 1, width - 1);
        for (var x = first; x <= last; x++)
        {
            // A span from 1.25 to 3.5 overlaps pixels 1, 2 and 3 by 0.75, 1 and 0.5, each then
            // divided by five.
            var overlap = MathF.Min(to, x + 1) - MathF.Max(from, x);
            coverage[rowStart + x] += overlap / SubRows;
        }
    }
}
