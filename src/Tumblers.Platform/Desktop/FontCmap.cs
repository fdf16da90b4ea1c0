/*
 * Parses a font file's big-endian tables straight from its bytes, without raylib or a window. Both
 * entry points find their table through TableOffset and then read fields at fixed distances from
 * it. CodepointsOf first chooses one subtable of the map, then walks only that one; FontLibrary
 * intersects the result with the characters it wants before loading a bundled font. Nothing is
 * kept between calls.
 */
using System.Buffers.Binary;

namespace Tumblers.Platform.Desktop;

/// <summary>Reads which codepoints a TrueType or OpenType font maps to glyphs, from its Unicode character map.</summary>
internal static class FontCmap
{
    /// <summary>The codepoints <paramref name="font"/> maps to a glyph, in order; empty when the file has no Unicode map it can read.</summary>
    public static int[] CodepointsOf(ReadOnlySpan<byte> font)
    {
        // Declared outside the try so that points gathered before a failed read are still
        // returned; the set also sorts them and drops duplicates from overlapping ranges.
        var points = new SortedSet<int>();
        try
        {
            var cmap = TableOffset(font, "cmap");
            if (cmap < 0)
            {
                return [];
            }

            var count = U16(font, cmap + 2);
            var best = -1;
            var bestFormat = 0;
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + (i * 8);
                var platform = U16(font, record);
                var encoding = U16(font, record + 2);
                var offset = cmap + (int)U32(font, record + 4);
                var format = U16(font, offset);
                var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
                // Format 12 reaches codepoints above 0xFFFF and format 4 does not, so a format 4
                // record never replaces a format 12 one, whatever their order. Between equal
                // formats the later record wins.
                if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
                {
                    best = offset;
                    bestFormat = format;
                }
            }

            if (best < 0)
            {
                return [];
            }

            if (bestFormat == 12)
            {
                var groups = (int)U32(font, best + 12);
                for (var g = 0; g < groups; g++)
                {
                    var group = best + 16 + (g * 12);
                    var start = (int)U32(font, group);
                    var end = (int)U32(font, group + 4);
                    for (var c = start; c <= end && c <= 0x10FFFF; c++)
                    {
                        points.Add(c);
                    }
                }
            }
            else
            {
                var segments = U16(font, best + 6) / 2;
                var ends = best + 14;
                // The four arrays run in parallel, one 16-bit entry per segment; the extra 2 skips
                // a padding word after the end codes.
                var starts = ends + (segments * 2) + 2;
                var deltas = starts + (segments * 2);
                var ranges = deltas + (segments * 2);
                for (var s = 0; s < segments; s++)
                {
                    var end = U16(font, ends + (s * 2));
                    var start = U16(font, starts + (s * 2));
                    var delta = U16(font, deltas + (s * 2));
                    var rangeAt = ranges + (s * 2);
                    var range = U16(font, rangeAt);
                    for (var c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // With range 0 the glyph is the codepoint plus delta, modulo 65536: 65 +
                        // 65507 wraps to 36. Otherwise range is a byte distance from its own
                        // position to the segment's glyph entries, and a zero entry means no
                        // glyph, so delta is not applied.
                        var glyph = range == 0
                            ? (c + delta) & 0xFFFF
                            : U16(font, rangeAt + range + ((c - start) * 2)) is var raw and not 0 ? (raw + delta) & 0xFFFF : 0;
                        if (glyph != 0)
                        {
                            points.Add(c);
                        }
                    }
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A map that points outside the file reads as far as it goes.
        }

        return [.. points];
    }

    /// <summary>
    /// The horizontal header's ascender and descender (descender negative), in font units: what raylib scales a
    /// font's pixel height by. Null when the file has no readable header.
    /// </summary>
    public static (int Ascender, int Descender)? LineMetricsOf(ReadOnlySpan<byte> font)
    {
        try
        {
            var hhea = TableOffset(font, "hhea");
            // The cast to short restores the sign: 0xFF38 reads as 65336 and becomes -200.
            return hhea < 0 ? null : ((short)U16(font, hhea + 4), (short)U16(font, hhea + 6));
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// Directory records are 16 bytes each and start at byte 12; the returned offset counts from
    /// the start of the file, and -1 means the tag is absent.
    /// </summary>
    private static int TableOffset(ReadOnlySpan<byte> font, string tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (i * 16);
            if (font[record] == tag[0] && font[record + 1] == tag[1] && font[record + 2] == tag[2] && font[record + 3] == tag[3])
            {
                return (int)U32(font, record + 8);
            }
        }

        return -1;
    }

    /// <summary>
    /// Slice throws ArgumentOutOfRangeException past the end of the data, which is the exception
    /// the callers catch.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
