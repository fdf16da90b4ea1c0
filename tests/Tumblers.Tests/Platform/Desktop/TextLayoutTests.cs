/*
 * Checks how TextLayout.Break splits text into lines, by cutting each returned start and length
 * back out of the source text and comparing the pieces.
 */
using Tumblers.Platform.Desktop;
using Tumblers.Platform.Ui;

namespace Tumblers.Tests.Platform.Desktop;

public class TextLayoutTests
{
    // The fixed measurer makes every character 0.55 em: 11 px at 20 px to the em.
    private const float Size = 20f;

    /// <summary>
    /// At 11 px per UTF-16 unit, a width of 100 holds "Play now" (88 px) but not all 15 characters
    /// (165 px). A cluster stays whole even when it is too wide: a Thai consonant with two marks
    /// takes 33 px against 22, and the surrogate pair 22 px against 11.
    /// </summary>
    [Theory]
    [InlineData("Play now", false, 10f, new[] { "Play now" })]
    [InlineData("Play now", true, 1000f, new[] { "Play now" })]
    [InlineData("Play now please", true, 100f, new[] { "Play now", "please" })]
    [InlineData("one\ntwo three", false, 10f, new[] { "one", "two three" })]
    [InlineData("one\r\n\ntwo", true, 1000f, new[] { "one", "", "two" })]
    [InlineData("Unbelievable", true, 50f, new[] { "Unbe", "liev", "able" })]
    [InlineData("a   b", true, 22f, new[] { "a", "b" })]
    [InlineData("", true, 50f, new[] { "" })]
    [InlineData("ตั้งค่า", true, 22f, new[] { "ตั้", "ง", "ค่", "า" })]
    [InlineData("น้ำใจ", true, 22f, new[] { "น้ำ", "ใจ" })]
    [InlineData("ไม่เกม", true, 22f, new[] { "ไม่", "เก", "ม" })]
    [InlineData("a\U0001F600b", true, 11f, new[] { "a", "\U0001F600", "b" })]
    public void Lines_break_at_feeds_and_where_words_stop_fitting(string text, bool wrap, float width, string[] expected)
    {
        var lines = new List<TextLine>();

        TextLayout.Break(text, FixedTextMeasurer.Instance, default, Size, wrap, width, lines);

        Assert.Equal(expected, lines.Select(line => text.Substring(line.Start, line.Length)).ToArray());
        Assert.All(lines, line => Assert.Equal(line.Length * 11f, line.Width, 3));
    }
}
