using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tumblers.Platform.Desktop;

/// <summary>
/// One face of the font library (regular, bold, title): glyphs gathered from a primary font and its
/// fallbacks, with metrics kept in ems so measuring and drawing at any size use the same numbers.
/// </summary>
internal sealed class FontFace(string name)
{
    /// <summary>Where a glyph lives: its atlas region and placement, in ems of the font it came from.</summary>
    private readonly record struct Glyph(int Font, Rectangle Source, float OffsetX, float OffsetY, float Width, float Height, float Advance);

    private readonly Dictionary<int, Glyph> _glyphs = [];
    private readonly List<Font> _fonts = [];
    private Glyph _missing;
    private bool _hasMissing;
    private ThaiShaper? _shaper;
    private ShapedGlyphAtlas? _atlas;

    /// <summary>What the log calls this face: its font names once fonts are added.</summary>
    public string Name { get; private set; } = name;

    /// <summary>Distance between two baselines, in ems.</summary>
    public const float LineHeightEm = 1.2f;

    /// <summary>
    /// Adds the glyphs of <paramref name="font"/> that this face does not have yet; a codepoint the file
    /// lacks comes back from raylib with no advance and no image, and is left for a later fallback.
    /// </summary>
    public unsafe void Add(Font font, string name)
    {
        Name = _fonts.Count == 0 ? name : Name + " + " + name;

        var index = _fonts.Count;
        _fonts.Add(font);
        var em = font.BaseSize > 0 ? 1f / font.BaseSize : 1f;
        var padding = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rect = font.Recs[i];
            if (info.AdvanceX <= 0 && rect.Width <= 0)
            {
                continue;
            }

            var glyph = new Glyph(
                index,
                new Rectangle(rect.X - padding, rect.Y - padding, rect.Width + 2 * padding, rect.Height + 2 * padding),
                (info.OffsetX - padding) * em,
                (info.OffsetY - padding) * em,
                (rect.Width + 2 * padding) * em,
                (rect.Height + 2 * padding) * em,
                AdvanceOf(info.Value, info.AdvanceX, rect.Width) * em);
            _glyphs.TryAdd(info.Value, glyph);
        }

        _hasMissing = _glyphs.TryGetValue('?', out _missing);
    }

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The shaper Thai runs are measured with, and drawn with when <paramref name="atlas"/> is given; null for none.</summary>
    internal ThaiShaper? Shaper => _shaper;

    internal ShapedGlyphAtlas? Atlas => _atlas;

    /// <summary>Measures (and with an atlas, draws) Thai runs from the shaper's glyphs instead of codepoint by codepoint.</summary>
    public void UseShaping(ThaiShaper shaper, ShapedGlyphAtlas? atlas)
    {
        _shaper = shaper;
        _atlas = atlas;
    }

    /// <summary>
    /// A mark that sits on the letter before it (Thai vowels above and below, tone marks) moves the pen by
    /// nothing, as its font says; other glyphs without an advance take their image's width.
    /// </summary>
    internal static float AdvanceOf(int codepoint, float advance, float imageWidth) =>
        advance > 0 ? advance
        : Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) == System.Globalization.UnicodeCategory.NonSpacingMark ? 0f
        : imageWidth;

    /// <summary>True when every visible character of <paramref name="text"/> has a glyph here.</summary>
    public bool CanDraw(ReadOnlySpan<char> text)
    {
        var index = 0;
        while (index < text.Length)
        {
            Rune.DecodeFromUtf16(text[index..], out var rune, out var used);
            index += Math.Max(1, used);
            if (!Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && !Has(rune.Value))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels to the em.</summary>
    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        var index = 0;
        while (index < text.Length)
        {
            if (ThaiRunAt(text, index) is var length and > 0)
            {
                width += _shaper!.Shape(text.Slice(index, length)).Advance;
                index += length;
                continue;
            }

            Rune.DecodeFromUtf16(text[index..], out var rune, out var used);
            index += Math.Max(1, used);
            if (TryGlyph(rune.Value, out var glyph))
            {
                width += glyph.Advance;
            }
        }

        return width * fontSize;
    }

    /// <summary>The length of the Thai run starting at <paramref name="index"/> when a shaper takes it; 0 otherwise.</summary>
    private int ThaiRunAt(ReadOnlySpan<char> text, int index)
    {
        if (_shaper is null || !ThaiShaper.IsThai(text[index]))
        {
            return 0;
        }

        var end = index + 1;
        while (end < text.Length && ThaiShaper.IsThai(text[end]))
        {
            end++;
        }

        return end - index;
    }

    /// <summary>Draws one line with its line box's top-left corner at <paramref name="position"/>; needs an open window.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Raylib_cs.Color tint)
    {
        // Raylib places glyphs in a box of one em whose top is the ascent; centre that box in the line.
        var x = position.X;
        var top = position.Y + (LineHeightEm - 1f) * 0.5f * fontSize;
        var index = 0;
        while (index < text.Length)
        {
            if (_atlas is not null && ThaiRunAt(text, index) is var length and > 0)
            {
                x += DrawShaped(_shaper!.Shape(text.Slice(index, length)), x, top, fontSize, tint);
                index += length;
                continue;
            }

            Rune.DecodeFromUtf16(text[index..], out var rune, out var used);
            index += Math.Max(1, used);
            if (!TryGlyph(rune.Value, out var glyph))
            {
                continue;
            }

            if (!Rune.IsWhiteSpace(rune))
            {
                var destination = new Rectangle(x + glyph.OffsetX * fontSize, top + glyph.OffsetY * fontSize, glyph.Width * fontSize, glyph.Height * fontSize);
                Raylib.DrawTexturePro(_fonts[glyph.Font].Texture, glyph.Source, destination, Vector2.Zero, 0f, tint);
            }

            x += glyph.Advance * fontSize;
        }
    }

    /// <summary>Draws a shaped run with its em box's top at <paramref name="top"/>; returns how far it moved the pen.</summary>
    private float DrawShaped(ShapedRun run, float x, float top, float fontSize, Raylib_cs.Color tint)
    {
        var atlas = _atlas!;
        var glyphs = run.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            atlas.TryGet(glyphs[i].Id, out _);
        }

        atlas.Upload();
        var baseline = top + (_shaper!.BaselineEm * fontSize);
        for (var i = 0; i < glyphs.Length; i++)
        {
            if (!atlas.TryGet(glyphs[i].Id, out var entry))
            {
                continue;
            }

            var destination = new Rectangle(
                x + ((glyphs[i].X + entry.Left) * fontSize),
                baseline + ((glyphs[i].Y + entry.Top) * fontSize),
                entry.Width * fontSize,
                entry.Height * fontSize);
            Raylib.DrawTexturePro(atlas.Texture, entry.Source, destination, Vector2.Zero, 0f, tint);
        }

        return run.Advance * fontSize;
    }

    private bool TryGlyph(int codepoint, out Glyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }

        if (codepoint < 0x20 || !_hasMissing)
        {
            return false;
        }

        glyph = _missing;
        return true;
    }
}
