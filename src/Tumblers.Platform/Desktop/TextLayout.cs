using System.Globalization;
using Tumblers.Platform.Ui;

namespace Tumblers.Platform.Desktop;

/// <summary>One laid-out line: a slice of the text and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines the way the painter draws it: at line feeds, and when wrapping, at spaces so
/// that each line fits the width. A word wider than the whole width is split between letters (never inside a
/// cluster of a letter and its marks), which is also how scripts written without spaces (Thai) wrap at all. Allocates nothing; the caller owns the list.
/// </summary>
internal static class TextLayout
{
    public static void Break(ReadOnlySpan<char> text, ITextMeasurer measurer, UiFont font, float fontSize, bool wrap, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var feed = text[start..].IndexOf('\n');
            var end = feed < 0 ? text.Length : start + feed;
            var paragraph = text[start..end];
            if (paragraph.Length > 0 && paragraph[^1] == '\r')
            {
                paragraph = paragraph[..^1];
            }

            if (wrap && maxWidth > 0f)
            {
                Wrap(paragraph, start, measurer, font, fontSize, maxWidth, lines);
            }
            else
            {
                lines.Add(new TextLine(start, paragraph.Length, Width(paragraph, measurer, font, fontSize)));
            }

            if (feed < 0)
            {
                return;
            }

            start = end + 1;
        }
    }

    private static void Wrap(ReadOnlySpan<char> paragraph, int offset, ITextMeasurer measurer, UiFont font, float fontSize, float maxWidth, List<TextLine> lines)
    {
        var lineStart = 0;
        while (true)
        {
            var rest = paragraph[lineStart..];
            var restWidth = Width(rest, measurer, font, fontSize);
            if (restWidth <= maxWidth)
            {
                lines.Add(new TextLine(offset + lineStart, rest.Length, restWidth));
                return;
            }

            // The longest run of whole words that fits.
            var fitEnd = -1;
            var fitWidth = 0f;
            for (var i = 1; i <= rest.Length; i++)
            {
                if (i < rest.Length && rest[i] != ' ')
                {
                    continue;
                }

                var candidate = rest[..i].TrimEnd(' ');
                var width = Width(candidate, measurer, font, fontSize);
                if (width > maxWidth)
                {
                    break;
                }

                fitEnd = candidate.Length;
                fitWidth = width;
            }

            if (fitEnd <= 0)
            {
                // The first word alone is too wide: split it where it overflows, keeping at least one letter.
                fitEnd = NextBreak(rest, 0);
                while (fitEnd < rest.Length && rest[fitEnd] != ' ')
                {
                    var next = NextBreak(rest, fitEnd);
                    if (Width(rest[..next], measurer, font, fontSize) > maxWidth)
                    {
                        break;
                    }

                    fitEnd = next;
                }

                fitWidth = Width(rest[..fitEnd], measurer, font, fontSize);
            }

            lines.Add(new TextLine(offset + lineStart, fitEnd, fitWidth));
            lineStart += fitEnd;

            // Spaces at a break belong to neither line.
            while (lineStart < paragraph.Length && paragraph[lineStart] == ' ')
            {
                lineStart++;
            }

            if (lineStart >= paragraph.Length)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Where a split after the letter at <paramref name="at"/> may fall: after its whole cluster (a Thai consonant
    /// with its vowel and tone marks, a surrogate pair), and never right after a Thai vowel written before its consonant.
    /// </summary>
    private static int NextBreak(ReadOnlySpan<char> text, int at)
    {
        var end = at + Math.Max(1, StringInfo.GetNextTextElementLength(text[at..]));
        while (end < text.Length && text[end] != ' ' && text[end - 1] is >= '\u0E40' and <= '\u0E44')
        {
            end += Math.Max(1, StringInfo.GetNextTextElementLength(text[end..]));
        }

        return end;
    }

    private static float Width(ReadOnlySpan<char> text, ITextMeasurer measurer, UiFont font, float fontSize) =>
        text.IsEmpty ? 0f : measurer.Measure(text, font, fontSize).X;
}
