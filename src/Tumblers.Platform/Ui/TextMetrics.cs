/*
 * Counts lines and picks font sizes from widths and line heights supplied by the measurer, keeping
 * no state between calls. FitSize searches the sizes and asks Fits about each; Fits compares the
 * box with Height, which rests on LineCount and WrappedLines, and with the widest piece that
 * cannot be broken.
 */
namespace Tumblers.Platform.Ui;

/// <summary>Line breaking and sizing of text with a measurer, allocation-free (spans over the string).</summary>
internal static class TextMetrics
{
    /// <summary>The width of the longest explicit line.</summary>
    public static float LongestLine(string text, UiFont font, float size, ITextMeasurer measurer)
    {
        var longest = 0f;
        var rest = text.AsSpan();
        while (true)
        {
            var newline = rest.IndexOf('\n');
            var line = newline < 0 ? rest : rest[..newline];
            longest = MathF.Max(longest, measurer.Measure(line, font, size).X);
            // Checked after measuring, so the piece behind the last break counts as well.
            if (newline < 0)
            {
                return longest;
            }

            rest = rest[(newline + 1)..];
        }
    }

    /// <summary>How many lines the text takes: explicit breaks, and with <paramref name="wrap"/> greedy breaks at spaces within <paramref name="width"/>.</summary>
    public static int LineCount(string text, UiFont font, float size, float width, bool wrap, ITextMeasurer measurer)
    {
        var lines = 0;
        var rest = text.AsSpan();
        while (true)
        {
            var newline = rest.IndexOf('\n');
            var paragraph = newline < 0 ? rest : rest[..newline];
            // Each paragraph adds at least one line, even an empty one: "a\n" counts 2 and
            // "a\n\nb" counts 3.
            lines += wrap ? WrappedLines(paragraph, font, size, width, measurer) : 1;
            if (newline < 0)
            {
                return lines;
            }

            rest = rest[(newline + 1)..];
        }
    }

    /// <summary>
    /// Empty text needs its own case, since LineCount would give it one line.
    /// </summary>
    public static float Height(string text, UiFont font, float size, float width, bool wrap, ITextMeasurer measurer) =>
        text.Length == 0 ? 0f : LineCount(text, font, size, width, wrap, measurer) * measurer.LineHeight(font, size);

    /// <summary>The largest size in min..max at which the text fits the box, or min when none does.</summary>
    public static float FitSize(string text, UiFont font, float min, float max, float width, float height, bool wrap, ITextMeasurer measurer)
    {
        if (max < min)
        {
            // With crossed limits the minimum wins.
            max = min;
        }

        // Tried first because the halving below only tests sizes between the limits; from here on,
        // high is a size that failed.
        if (Fits(text, font, max, width, height, wrap, measurer))
        {
            return max;
        }

        // The minimum is not tested, so it is also the answer when nothing fits.
        var low = min;
        var high = max;
        // Stops once the gap is at most 0.25: 10..64 takes 8 halvings, 54 down to about 0.21. The
        // cap of 16 bounds the measuring for huge ranges.
        for (var i = 0; i < 16 && high - low > 0.25f; i++)
        {
            var middle = (low + high) * 0.5f;
            if (Fits(text, font, middle, width, height, wrap, measurer))
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        // Whole sizes read better; the largest whole one that still fits wins.
        var whole = MathF.Floor(high);
        // Between 23.9 and 24.1 the search has not tried 24, so it is tested here; if it fails,
        // low rounds down to 23. The outer maximum keeps a fractional minimum such as 10.5 from
        // becoming 10.
        return whole >= min && Fits(text, font, whole, width, height, wrap, measurer) ? whole : MathF.Max(min, MathF.Floor(low));
    }

    private static bool Fits(string text, UiFont font, float size, float width, float height, bool wrap, ITextMeasurer measurer)
    {
        // The small tolerance lets text that fills the box exactly pass despite float rounding.
        if (Height(text, font, size, width, wrap, measurer) > height + 0.01f)
        {
            return false;
        }

        // Wrapping never breaks inside a word, so a long word can still stick out.
        return LongestWord(text, font, size, wrap, measurer) <= width + 0.01f;
    }

    private static float LongestWord(string text, UiFont font, float size, bool wrap, ITextMeasurer measurer)
    {
        if (!wrap)
        {
            // Without wrapping, spaces are no break points, so the whole line must fit.
            return LongestLine(text, font, size, measurer);
        }

        var longest = 0f;
        var span = text.AsSpan();
        var start = 0;
        // Runs one step past the end so the last word is measured too; the length test comes first
        // to avoid reading there.
        for (var i = 0; i <= span.Length; i++)
        {
            if (i == span.Length || span[i] == ' ' || span[i] == '\n')
            {
                if (i > start)
                {
                    longest = MathF.Max(longest, measurer.Measure(span[start..i], font, size).X);
                }

                start = i + 1;
            }
        }

        return longest;
    }

    /// <summary>
    /// Expects a paragraph without line breaks, which LineCount has already split off. At one unit
    /// per character and width 10, "aaaa bbbb cccc" takes 2 lines: the first two words measure 9,
    /// all three 14.
    /// </summary>
    private static int WrappedLines(ReadOnlySpan<char> paragraph, UiFont font, float size, float width, ITextMeasurer measurer)
    {
        var lines = 1;
        var lineStart = 0;
        var lineHasWord = false;
        var i = 0;
        while (i < paragraph.Length)
        {
            while (i < paragraph.Length && paragraph[i] == ' ')
            {
                i++;
            }

            if (i == paragraph.Length)
            {
                // Trailing spaces end the scan without adding a line.
                break;
            }

            var wordStart = i;
            while (i < paragraph.Length && paragraph[i] != ' ')
            {
                i++;
            }

            // Measures from the line's start, so the spaces between words count. A line's first
            // word stays put however wide it is, otherwise an overlong word would leave an empty
            // line before it.
            if (lineHasWord && measurer.Measure(paragraph[lineStart..i], font, size).X > width)
            {
                lines++;
                lineStart = wordStart;
            }

            lineHasWord = true;
        }

        return lines;
    }
}
