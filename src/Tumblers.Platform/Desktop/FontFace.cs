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
            Rune.DecodeFromUtf16(text[index..], out var rune, out var used);
            index += Math.Max(1, used);
            if (TryGlyph(rune.Value, out var glyph))
            {
                width += glyph.Advance;
            }
        }

        return width * fontSize;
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
