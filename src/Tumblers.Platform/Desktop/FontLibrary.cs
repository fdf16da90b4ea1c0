using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Ui;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// The fonts the window draws text with: the game's own (<see cref="BundledFonts"/>) where it ships them, else
/// found on the system at run time: a regular and a bold sans, and a rounded bold face for titles where the
/// system has one (else the bold). Glyphs are rendered once at a
/// large size and drawn through mipmaps, so big titles stay crisp and small labels stay smooth. Measures
/// with exactly the metrics it draws with. Load and use it on the main thread, while the window is open;
/// <see cref="LoadMetrics"/> gives the same measures without a window.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IGlyphCoverage, IDisposable
{
    /// <summary>The glyph size fonts are rendered at, in pixels to the em.</summary>
    public const int DefaultBaseSize = 64;

    private const string ThaiSample = "\u0E01";
    private const string CyrillicSample = "\u0416";
    private const string LatinSample = "A\u00E9\u0141";

    private readonly FontFace[] _faces;
    private readonly List<Font> _loaded = [];
    private readonly List<Font> _metricsOnly = [];
    private readonly List<ThaiShaper> _shapers = [];
    private readonly List<ShapedGlyphAtlas> _atlases = [];
    private readonly Func<byte[], string, ThaiShaper?> _createShaper;
    private readonly bool _drawable;
    private readonly int _baseSize;
    private bool _shapingFailed;

    // The padding LoadFontEx gives the glyphs of a font file (raylib's FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int MetricsGlyphPadding = 4;

    private FontLibrary(FontFace regular, FontFace bold, FontFace title, bool drawable, int baseSize, Func<byte[], string, ThaiShaper?>? createShaper)
    {
        _faces = [regular, regular, bold, title];
        _drawable = drawable;
        _baseSize = baseSize;
        _createShaper = createShaper ?? ThaiShaper.Create;
    }

    /// <summary>Whether Thai runs are shaped (measured, and in a window drawn, from the font's own glyph choices).</summary>
    public bool ShapesThai => _faces[1].Shaper is not null;

    /// <summary>The body text face; the default font handle (0) draws with it too.</summary>
    public UiFont Regular => UiFonts.Regular;

    public UiFont Bold => UiFonts.Bold;

    /// <summary>The titles' face: a rounded bold sans when the system has one, else <see cref="Bold"/>'s font.</summary>
    public UiFont Title => UiFonts.Title;

    /// <summary>The scripts the regular face can draw.</summary>
    public FontScripts DrawableScripts { get; private set; }

    /// <summary>
    /// Finds and loads the fonts with the glyphs of <paramref name="scripts"/>, logging the choice once.
    /// Without any font file the library falls back to raylib's built-in font (ASCII only). Needs an open window.
    /// </summary>
    public static FontLibrary Load(FontScripts scripts = FontScripts.All, int baseSize = DefaultBaseSize, BundledFonts? bundled = null) =>
        Build(scripts, baseSize, metricsOnly: false, bundled, null)!;

    /// <summary>
    /// The same fonts as <see cref="Load"/> picks, for measuring only and without a window: the glyphs are
    /// rasterised on the CPU and no atlas goes to a GPU, so a headless run lays text out exactly as a window
    /// does. It cannot draw. Null, with a warning, when a face has no font file (a window would fall back to
    /// the built-in font, which only loads with a window).
    /// </summary>
    public static FontLibrary? LoadMetrics(FontScripts scripts = FontScripts.All, int baseSize = DefaultBaseSize, BundledFonts? bundled = null) =>
        Build(scripts, baseSize, metricsOnly: true, bundled, null);

    /// <summary><see cref="LoadMetrics(FontScripts, int, BundledFonts?)"/> with the Thai shapers made by <paramref name="createShaper"/>.</summary>
    internal static FontLibrary? LoadMetrics(BundledFonts? bundled, Func<byte[], string, ThaiShaper?> createShaper) =>
        Build(FontScripts.All, DefaultBaseSize, metricsOnly: true, bundled, createShaper);

    private static FontLibrary? Build(FontScripts scripts, int baseSize, bool metricsOnly, BundledFonts? bundled, Func<byte[], string, ThaiShaper?>? createShaper)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 8);
        if (bundled is not null && BuildBundled(scripts, baseSize, metricsOnly, bundled, createShaper) is { } shipped)
        {
            return shipped;
        }

        var system = SystemFonts.List();
        var regularFile = SystemFonts.Pick(system, SystemFonts.SansFamilies, bold: false)
            ?? SystemFonts.Known(bold: false) ?? SystemFonts.AnyOf(system, bold: false);
        var boldFile = SystemFonts.Pick(system, SystemFonts.SansFamilies, bold: true)
            ?? SystemFonts.Known(bold: true) ?? SystemFonts.AnyOf(system, bold: true) ?? regularFile;
        var titleFile = SystemFonts.Pick(system, SystemFonts.RoundedTitleFamilies, bold: true) ?? boldFile;
        var thaiFile = (scripts & FontScripts.Thai) != 0 ? ThaiFont() : null;

        var codepoints = CodepointsOf(scripts & ~FontScripts.Thai);
        var thaiCodepoints = CodepointsOf(FontScripts.Thai);
        var library = new FontLibrary(new FontFace("regular"), new FontFace("bold"), new FontFace("title"), !metricsOnly, baseSize, createShaper);
        var loadedByPath = new Dictionary<string, Font?>();
        var complete = true;

        Font? Open(SystemFont file, int[] points)
        {
            var key = file.Path + "#" + points.Length;
            if (!loadedByPath.TryGetValue(key, out var font))
            {
                font = metricsOnly ? library.OpenMetrics(file.Path, baseSize, points) : library.OpenDrawable(file.Path, baseSize, points);
                loadedByPath[key] = font;
            }

            return font;
        }

        void Fill(FontFace face, SystemFont? file)
        {
            if (file is null || (Open(file, (scripts & FontScripts.Thai) != 0 && thaiFile is null ? CodepointsOf(scripts) : codepoints) is not { } primary))
            {
                if (metricsOnly)
                {
                    complete = false;
                    return;
                }

                face.Add(Raylib.GetFontDefault(), "raylib built-in");
                return;
            }

            face.Add(primary, Describe(file));
            if (face.Has(ThaiSample[0]))
            {
                library.ShapeThai(face, file.Path);
            }
            else if (thaiFile is not null && Open(thaiFile, thaiCodepoints) is { } thai)
            {
                face.Add(thai, Describe(thaiFile));
                library.ShapeThai(face, thaiFile.Path);
            }
        }

        Fill(library._faces[1], regularFile);
        Fill(library._faces[2], boldFile);
        Fill(library._faces[3], titleFile);
        if (!complete)
        {
            Log.Warning("Font metrics not loaded: a face has no font file that loads without a window");
            library.Dispose();
            return null;
        }

        foreach (var (script, sample) in new[] { (FontScripts.Latin, LatinSample), (FontScripts.Cyrillic, CyrillicSample), (FontScripts.Thai, ThaiSample) })
        {
            if ((scripts & script) != 0 && library._faces[1].CanDraw(sample))
            {
                library.DrawableScripts |= script;
            }
        }

        var missing = scripts & ~library.DrawableScripts;
        Log.Info($"{(metricsOnly ? "Font metrics" : "Fonts")}: regular {library._faces[1].Name}; bold {library._faces[2].Name}; title {library._faces[3].Name}; " +
            $"drawable scripts {library.DrawableScripts}" + (library.ShapesThai ? "; Thai shaped" : "") + (missing != FontScripts.None ? $"; no font for {missing}" : ""));
        return library;
    }

    /// <summary>The faces from the game's own fonts; null when one of them yields no font, so the system is asked instead.</summary>
    private static FontLibrary? BuildBundled(FontScripts scripts, int baseSize, bool metricsOnly, BundledFonts bundled, Func<byte[], string, ThaiShaper?>? createShaper)
    {
        var wanted = new HashSet<int>(CodepointsOf(scripts));
        var library = new FontLibrary(new FontFace("regular"), new FontFace("bold"), new FontFace("title"), !metricsOnly, baseSize, createShaper);
        var lists = new[] { bundled.Regular, bundled.Bold, bundled.Title };
        for (var i = 0; i < lists.Length; i++)
        {
            var face = library._faces[i + 1];
            foreach (var file in lists[i])
            {
                var points = new List<int>();
                foreach (var codepoint in FontCmap.CodepointsOf(file.Data))
                {
                    if ((wanted.Contains(codepoint) || IsSymbolOrHan(codepoint)) && !face.Has(codepoint))
                    {
                        points.Add(codepoint);
                    }
                }

                if (points.Count == 0)
                {
                    continue;
                }

                var font = metricsOnly ? library.OpenMetrics(file.Data, file.Name, baseSize, [.. points]) : library.OpenDrawable(file.Data, file.Name, baseSize, [.. points]);
                if (font is { } loaded)
                {
                    face.Add(loaded, file.Name);
                    if (face.Shaper is null && points.Contains(ThaiSample[0]))
                    {
                        library.ShapeThai(face, file.Data, file.Name);
                    }
                }
            }

            if (!face.Has('A'))
            {
                Log.Warning($"The game's fonts for the {face.Name} face did not load; looking on the system");
                library.Dispose();
                return null;
            }
        }

        foreach (var (script, sample) in new[] { (FontScripts.Latin, LatinSample), (FontScripts.Cyrillic, CyrillicSample), (FontScripts.Thai, ThaiSample) })
        {
            if ((scripts & script) != 0 && library._faces[1].CanDraw(sample))
            {
                library.DrawableScripts |= script;
            }
        }

        Log.Info($"{(metricsOnly ? "Font metrics" : "Fonts")} of the game: regular {library._faces[1].Name}; bold {library._faces[2].Name}; title {library._faces[3].Name}; " +
            $"drawable scripts {library.DrawableScripts}" + (library.ShapesThai ? "; Thai shaped" : ""));
        return library;
    }

    private void ShapeThai(FontFace face, string path)
    {
        try
        {
            ShapeThai(face, File.ReadAllBytes(path), path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font {path} could not be read for shaping: {exception.Message}");
        }
    }

    /// <summary>
    /// Gives the face a Thai shaper for the font that supplies its Thai letters. Without the shaping library the
    /// library says so once and every face keeps drawing Thai codepoint by codepoint.
    /// </summary>
    private void ShapeThai(FontFace face, byte[] data, string name)
    {
        if (_shapingFailed)
        {
            return;
        }

        ThaiShaper? shaper;
        try
        {
            shaper = _createShaper(data, name);
        }
        catch (Exception exception) when (ThaiShaper.IsLoadFailure(exception))
        {
            _shapingFailed = true;
            Log.Warning($"The text shaping library did not load ({exception.GetType().Name}); Thai is drawn without shaping");
            return;
        }

        if (shaper is null)
        {
            return;
        }

        _shapers.Add(shaper);
        ShapedGlyphAtlas? atlas = null;
        if (_drawable)
        {
            atlas = new ShapedGlyphAtlas(shaper, _baseSize);
            _atlases.Add(atlas);
        }

        face.UseShaping(shaper, atlas);
    }

    // Signs (ticks, stars, arrows) and Chinese characters a game's texts use: taken from whichever font has them.
    private static bool IsSymbolOrHan(int codepoint) =>
        codepoint is (>= 0x2190 and <= 0x2BFF) or (>= 0x3000 and <= 0x303F) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xFF00 and <= 0xFFEF);

    private Font? OpenDrawable(byte[] data, string name, int baseSize, int[] points)
    {
        if (Drawable(data, baseSize, points) is not { } font)
        {
            Log.Warning($"Font {name} could not be loaded");
            return null;
        }

        return font;
    }

    // The atlas keeps coverage only; the glyphs' own bitmaps go once it is packed.
    private unsafe Font? Drawable(byte[] data, int baseSize, int[] points)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = points)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, codepoints, points.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        var font = CoverageTexture.FontOf(glyphs, points.Length, baseSize);
        ReleaseGlyphImages(font);
        _loaded.Add(font);
        return font;
    }

    private Font? OpenDrawable(string path, int baseSize, int[] points)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            data = [];
        }

        // A file that cannot be read or parsed leaves raylib's built-in font, which must never be unloaded.
        if (data.Length == 0 || Drawable(data, baseSize, points) is not { } font)
        {
            Log.Warning($"Font {path} could not be loaded; using the built-in font");
            return Raylib.GetFontDefault();
        }

        return font;
    }

    // Raylib keeps each glyph's own bitmap beside the atlas it was packed into; text is drawn from the atlas
    // alone, so the copies go (UnloadFont frees a null bitmap without complaint).
    private static unsafe void ReleaseGlyphImages(Font font)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    // What LoadFontEx builds before its atlas goes to the GPU: the same glyph data, and each glyph's rectangle as
    // large as its image (its place in the atlas does not matter for measuring).
    private Font? OpenMetrics(string path, int baseSize, int[] points)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font {path} could not be read: {exception.Message}");
            return null;
        }

        return OpenMetrics(data, path, baseSize, points);
    }

    private unsafe Font? OpenMetrics(byte[] data, string path, int baseSize, int[] points)
    {
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = points)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, baseSize, codepoints, points.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            Log.Warning($"Font {path} could not be loaded for measuring");
            return null;
        }

        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)points.Length, (nuint)sizeof(Rectangle));
        for (var i = 0; i < points.Length; i++)
        {
            recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var font = new Font { BaseSize = baseSize, GlyphCount = points.Length, GlyphPadding = MetricsGlyphPadding, Glyphs = glyphs, Recs = recs };
        ReleaseGlyphImages(font);
        _metricsOnly.Add(font);
        return font;
    }

    /// <summary>Bytes of per-glyph bitmaps still held beside the loaded fonts (none once they are loaded).</summary>
    internal unsafe long KeptGlyphImageBytes
    {
        get
        {
            long bytes = 0;
            foreach (var font in (List<Font>)[.. _loaded, .. _metricsOnly])
            {
                for (var i = 0; i < font.GlyphCount; i++)
                {
                    var image = font.Glyphs[i].Image;
                    bytes += image.Data is null ? 0 : (long)image.Width * image.Height;
                }
            }

            return bytes;
        }
    }

    /// <summary>True when every visible character of <paramref name="sampleText"/> has a glyph in <paramref name="font"/>'s face.</summary>
    public bool CanDraw(string sampleText, UiFont font = default) => FaceOf(font).CanDraw(sampleText);

    /// <summary>A line's width (characters without a glyph count as '?') and the line height, in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, UiFont font, float fontSize) =>
        new(FaceOf(font).Width(text, fontSize), LineHeight(font, fontSize));

    public float LineHeight(UiFont font, float fontSize) => FontFace.LineHeightEm * fontSize;

    /// <summary>Draws one line with its line box's top-left corner at <paramref name="position"/>.</summary>
    internal void Draw(ReadOnlySpan<char> text, UiFont font, float fontSize, Vector2 position, Raylib_cs.Color tint) =>
        FaceOf(font).Draw(text, position, fontSize, tint);

    /// <summary>Frees the loaded font atlases; call before the window closes.</summary>
    public void Dispose()
    {
        foreach (var font in _loaded)
        {
            Raylib.UnloadFont(font);
        }

        _loaded.Clear();
        foreach (var font in _metricsOnly)
        {
            unsafe
            {
                Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                NativeMemory.Free(font.Recs);
            }
        }

        _metricsOnly.Clear();
        foreach (var atlas in _atlases)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        foreach (var shaper in _shapers)
        {
            shaper.Dispose();
        }

        _shapers.Clear();
    }

    /// <summary>The atlas a face draws shaped Thai from; null without shaping or a window.</summary>
    internal ShapedGlyphAtlas? AtlasOf(UiFont font) => FaceOf(font).Atlas;

    private FontFace FaceOf(UiFont font) => (uint)font.Handle < (uint)_faces.Length ? _faces[font.Handle] : _faces[0];

    private static SystemFont? ThaiFont()
    {
        var thai = SystemFonts.List("th");
        return SystemFonts.AnyOf(thai, bold: false) ?? (thai.Count > 0 ? thai[0] : null);
    }

    private static string Describe(SystemFont file) => $"{(file.Families.Length > 0 ? file.Families[0] : "?")} {file.MainStyle} ({file.Path})";

    internal static int[] CodepointsOf(FontScripts scripts)
    {
        var points = new List<int>();
        if ((scripts & FontScripts.Latin) != 0)
        {
            AddRange(points, 0x20, 0x7E);
            AddRange(points, 0xA0, 0x17F);
            points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2116, 0x2122]);
        }

        if ((scripts & FontScripts.Cyrillic) != 0)
        {
            // The combining signs (U+0483..U+0489) draw nothing on their own without text shaping.
            AddRange(points, 0x400, 0x482);
            AddRange(points, 0x48A, 0x4FF);
        }

        if ((scripts & FontScripts.Thai) != 0)
        {
            AddRange(points, 0xE01, 0xE5B);
        }

        return [.. points];
    }

    private static void AddRange(List<int> points, int first, int last)
    {
        for (var codepoint = first; codepoint <= last; codepoint++)
        {
            points.Add(codepoint);
        }
    }
}
