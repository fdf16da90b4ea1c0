using System.Runtime.InteropServices;
using HarfBuzzSharp;
using Tumblers.Platform.Logging;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Tumblers.Platform.Desktop;

/// <summary>One glyph of a shaped run: the font's glyph id and where its origin sits, in ems from the run's start (y down).</summary>
internal readonly record struct ShapedGlyph(uint Id, float X, float Y);

/// <summary>A shaped run: its glyphs in drawing order and how far it moves the pen, in ems.</summary>
internal sealed class ShapedRun(ShapedGlyph[] glyphs, float advance)
{
    public ShapedGlyph[] Glyphs { get; } = glyphs;

    public float Advance { get; } = advance;
}

/// <summary>
/// Shapes Thai text with HarfBuzz, so tone marks stack over upper vowels, sara am splits into its two parts and
/// marks on tall stems move aside: the font's own alternate glyphs, which have no codepoint. Each distinct run is
/// shaped once and kept, so a string drawn every frame costs a dictionary lookup. Glyph outlines come from the same
/// font for <see cref="GlyphRasterizer"/>. Ems here are the font's pixel height (ascender to descender), the unit
/// raylib sizes its fonts by, so shaped runs line up with the letters raylib draws. Main thread only.
/// </summary>
internal sealed class ThaiShaper : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;
    private readonly HbBuffer _buffer = new();
    private readonly Dictionary<string, ShapedRun> _runs = [];
    private readonly Dictionary<string, ShapedRun>.AlternateLookup<ReadOnlySpan<char>> _runsBySpan;
    private readonly float _unitsPerHeight;

    private ThaiShaper(byte[] data, int ascender, int descender)
    {
        // HarfBuzz reads the font for as long as the shaper lives: a native copy, freed with the blob, so the
        // garbage collector can never move it.
        var copy = Marshal.AllocHGlobal(data.Length);
        Marshal.Copy(data, 0, copy, data.Length);
        _blob = new Blob(copy, data.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(copy));
        _face = new Face(_blob, 0);
        _font = new HbFont(_face);
        _font.SetScale(_face.UnitsPerEm, _face.UnitsPerEm);
        _font.SetFunctionsOpenType();
        _unitsPerHeight = ascender - descender;
        BaselineEm = ascender / _unitsPerHeight;
        _runsBySpan = _runs.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>How far below the top of the font's em box the baseline lies, in ems.</summary>
    public float BaselineEm { get; }

    /// <summary>How many distinct runs have been shaped.</summary>
    public int ShapedRuns => _runs.Count;

    /// <summary>The font's name for a glyph (its post table's), or the id as text when it has none.</summary>
    public string NameOf(uint glyph) => _font.TryGetGlyphName(glyph, out var name) ? name : glyph.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The glyph the font maps <paramref name="codepoint"/> to without shaping; 0 when it has none.</summary>
    public uint NominalGlyphOf(int codepoint) => _font.TryGetNominalGlyph(codepoint, out var glyph) ? glyph : 0u;

    /// <summary>
    /// A shaper for the font in <paramref name="data"/>; null, with a warning, when the font has no line metrics.
    /// Throws <see cref="DllNotFoundException"/> (or another load failure) when the shaping library is missing.
    /// </summary>
    public static ThaiShaper? Create(byte[] data, string name)
    {
        if (FontCmap.LineMetricsOf(data) is not { } metrics || metrics.Ascender <= metrics.Descender)
        {
            Log.Warning($"Font {name} has no line metrics; its Thai is drawn without shaping");
            return null;
        }

        return new ThaiShaper(data, metrics.Ascender, metrics.Descender);
    }

    /// <summary>Whether <paramref name="exception"/> says the shaping library could not be loaded or bound.</summary>
    public static bool IsLoadFailure(Exception exception) =>
        exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException;

    /// <summary>True for the characters this shaper takes over: the Thai block.</summary>
    public static bool IsThai(char c) => c is >= '\u0E00' and <= '\u0E7F';

    /// <summary>The shaped run of <paramref name="text"/>, shaped on first use and kept.</summary>
    public ShapedRun Shape(ReadOnlySpan<char> text)
    {
        if (_runsBySpan.TryGetValue(text, out var run))
        {
            return run;
        }

        run = ShapeNew(text);
        _runs.Add(text.ToString(), run);
        return run;
    }

    private ShapedRun ShapeNew(ReadOnlySpan<char> text)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text);
        _buffer.Direction = Direction.LeftToRight;
        _buffer.Script = Script.Thai;
        _buffer.Language = new Language("th");
        _font.Shape(_buffer);

        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        var glyphs = new ShapedGlyph[infos.Length];
        var pen = 0f;
        for (var i = 0; i < infos.Length; i++)
        {
            glyphs[i] = new ShapedGlyph(infos[i].Codepoint, (pen + positions[i].XOffset) / _unitsPerHeight, -positions[i].YOffset / _unitsPerHeight);
            pen += positions[i].XAdvance;
        }

        return new ShapedRun(glyphs, pen / _unitsPerHeight);
    }

    /// <summary>The glyph's ink box in ems (left and top from its origin, y down); false for a glyph without ink.</summary>
    public bool TryInkBox(uint glyph, out float left, out float top, out float width, out float height)
    {
        if (!_font.TryGetGlyphExtents(glyph, out var extents) || extents.Width == 0 || extents.Height == 0)
        {
            left = top = width = height = 0f;
            return false;
        }

        left = extents.XBearing / _unitsPerHeight;
        top = -extents.YBearing / _unitsPerHeight;
        width = extents.Width / _unitsPerHeight;
        height = -extents.Height / _unitsPerHeight;
        return true;
    }

    /// <summary>
    /// Hands the glyph's outline to <paramref name="sink"/> in ems from its origin (y down): closed contours of
    /// lines and curves.
    /// </summary>
    public void Outline(uint glyph, IOutlineSink sink) => GlyphOutlines.Draw(_font.Handle, glyph, sink, 1f / _unitsPerHeight);

    public void Dispose()
    {
        _buffer.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}

/// <summary>Receives a glyph outline as contours (y down).</summary>
internal interface IOutlineSink
{
    void MoveTo(float x, float y);

    void LineTo(float x, float y);

    void QuadraticTo(float controlX, float controlY, float x, float y);

    void CubicTo(float control1X, float control1Y, float control2X, float control2Y, float x, float y);

    void Close();
}

/// <summary>
/// HarfBuzz's glyph outline walk (<c>hb_font_draw_glyph</c>), which HarfBuzzSharp does not wrap: the native
/// library calls back per segment, and the callbacks forward to the sink held for the walk.
/// </summary>
internal static unsafe partial class GlyphOutlines
{
    private const string Library = "libHarfBuzzSharp";

    private sealed class Walk(IOutlineSink sink, float scale)
    {
        public readonly IOutlineSink Sink = sink;
        public readonly float Scale = scale;
    }

    public static void Draw(IntPtr font, uint glyph, IOutlineSink sink, float scale)
    {
        var funcs = hb_draw_funcs_create();
        try
        {
            hb_draw_funcs_set_move_to_func(funcs, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&MoveTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_line_to_func(funcs, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, IntPtr, void>)&LineTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_quadratic_to_func(funcs, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, float, float, IntPtr, void>)&QuadraticTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_cubic_to_func(funcs, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, float, float, float, float, float, float, IntPtr, void>)&CubicTo, IntPtr.Zero, IntPtr.Zero);
            hb_draw_funcs_set_close_path_func(funcs, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr, IntPtr, void>)&ClosePath, IntPtr.Zero, IntPtr.Zero);
            var handle = GCHandle.Alloc(new Walk(sink, scale));
            try
            {
                hb_font_draw_glyph(font, glyph, funcs, GCHandle.ToIntPtr(handle));
            }
            finally
            {
                handle.Free();
            }
        }
        finally
        {
            hb_draw_funcs_destroy(funcs);
        }
    }

    private static Walk Of(IntPtr data) => (Walk)GCHandle.FromIntPtr(data).Target!;

    [UnmanagedCallersOnly]
    private static void MoveTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var walk = Of(data);
        walk.Sink.MoveTo(x * walk.Scale, -y * walk.Scale);
    }

    [UnmanagedCallersOnly]
    private static void LineTo(IntPtr funcs, IntPtr data, IntPtr state, float x, float y, IntPtr user)
    {
        var walk = Of(data);
        walk.Sink.LineTo(x * walk.Scale, -y * walk.Scale);
    }

    [UnmanagedCallersOnly]
    private static void QuadraticTo(IntPtr funcs, IntPtr data, IntPtr state, float cx, float cy, float x, float y, IntPtr user)
    {
        var walk = Of(data);
        var s = walk.Scale;
        walk.Sink.QuadraticTo(cx * s, -cy * s, x * s, -y * s);
    }

    [UnmanagedCallersOnly]
    private static void CubicTo(IntPtr funcs, IntPtr data, IntPtr state, float c1x, float c1y, float c2x, float c2y, float x, float y, IntPtr user)
    {
        var walk = Of(data);
        var s = walk.Scale;
        walk.Sink.CubicTo(c1x * s, -c1y * s, c2x * s, -c2y * s, x * s, -y * s);
    }

    [UnmanagedCallersOnly]
    private static void ClosePath(IntPtr funcs, IntPtr data, IntPtr state, IntPtr user) => Of(data).Sink.Close();

    [LibraryImport(Library)]
    private static partial IntPtr hb_draw_funcs_create();

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_destroy(IntPtr funcs);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_move_to_func(IntPtr funcs, IntPtr func, IntPtr userData, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_line_to_func(IntPtr funcs, IntPtr func, IntPtr userData, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_quadratic_to_func(IntPtr funcs, IntPtr func, IntPtr userData, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_cubic_to_func(IntPtr funcs, IntPtr func, IntPtr userData, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_draw_funcs_set_close_path_func(IntPtr funcs, IntPtr func, IntPtr userData, IntPtr destroy);

    [LibraryImport(Library)]
    private static partial void hb_font_draw_glyph(IntPtr font, uint glyph, IntPtr funcs, IntPtr drawData);
}
