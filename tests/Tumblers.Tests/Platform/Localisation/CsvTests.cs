/*
 * Pins down how Csv.Parse cuts text into records and fields, which line it gives each record and
 * how it reports bad quoting. Fields keeps only the cell texts of each record, for the tests that
 * do not care about line numbers.
 */
using Tumblers.Platform.Localisation;

namespace Tumblers.Tests.Platform.Localisation;

public class CsvTests
{
    private static string[][] Fields(string text) => Csv.Parse(text).Select(row => row.Fields).ToArray();

    /// <summary>
    /// A quote opens a quoted field only as the field's very first character, so 12" and a quote
    /// after a space stay literal. A final line break adds no record, but a blank line between
    /// records gives one with a single empty field.
    /// </summary>
    [Theory]
    [InlineData("a,b\nc,d", new[] { "a|b", "c|d" })]
    [InlineData("a,b\r\nc,d\r\n", new[] { "a|b", "c|d" })]
    [InlineData("a,b\rc,d", new[] { "a|b", "c|d" })]
    [InlineData("\uFEFFKey,English\n", new[] { "Key|English" })]
    [InlineData("\"a,b\",c", new[] { "a,b|c" })]
    [InlineData("\"Say \"\"hi\"\"\",x", new[] { "Say \"hi\"|x" })]
    [InlineData("\"two\nlines\",x\ny,z", new[] { "two\nlines|x", "y|z" })]
    [InlineData("\"crlf\r\ninside\",x", new[] { "crlf\r\ninside|x" })]
    [InlineData(",,", new[] { "||" })]
    [InlineData("\"\",x", new[] { "|x" })]
    [InlineData("a,\nb", new[] { "a|", "b" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("12\" screen,x", new[] { "12\" screen|x" })]
    [InlineData(" \"spaced\",x", new[] { " \"spaced\"|x" })]
    public void Records_and_fields_follow_the_quoting_rules(string text, string[] expected)
    {
        // Joining with a bar makes empty fields visible: two commas give three empty fields, hence
        // two bars.
        var rows = Fields(text).Select(fields => string.Join("|", fields)).ToArray();

        Assert.Equal(expected, rows);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void An_empty_text_has_no_records(string text) => Assert.Empty(Csv.Parse(text));

    [Fact]
    public void Each_record_knows_the_line_it_starts_on()
    {
        var rows = Csv.Parse("a\r\n\"b\nstill b\"\nc");

        Assert.Equal([1, 2, 4], rows.Select(row => row.Line));
    }

    /// <summary>
    /// An unclosed field is reported on the line where it opens, but stray text on the line of the
    /// closing quote, even if the record began earlier.
    /// </summary>
    [Theory]
    [InlineData("a\n\"never closed,x\ny", 2, "a quoted field is never closed")]
    [InlineData("a\nb,\"closed\"then,x", 2, "text follows the closing quote of a field")]
    [InlineData("\"multi\nline\" tail", 2, "text follows the closing quote of a field")]
    public void Malformed_quoting_names_its_line(string text, int line, string problem)
    {
        var error = Assert.Throws<CsvFormatException>(() => Csv.Parse(text));

        Assert.Equal(line, error.Line);
        Assert.Equal(problem, error.Problem);
        Assert.Equal($"line {line}: {problem}", error.Message);
    }
}
