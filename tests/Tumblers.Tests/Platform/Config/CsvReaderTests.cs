/*
 * Records the exact behaviour of the CSV splitter, including the places where it departs from
 * common CSV rules. Text is cut into lines at line feeds and then into cells, and the grid is
 * indexed by column first and row second.
 */
using Tumblers.Config;

namespace Tumblers.Tests.Platform.Config;

public class CsvReaderTests
{
    private static string?[] FirstRow(string text)
    {
        var grid = CSVReader.SplitCsvGrid(text);
        var row = new string?[grid.GetLength(0)];
        for (var column = 0; column < row.Length; column++)
        {
            row[column] = grid[column, 0];
        }

        return row;
    }

    /// <summary>
    /// A trailing comma adds no cell, but a carriage return at the end adds an empty one. Doubled
    /// quotes inside a quoted cell vanish instead of becoming one quote.
    /// </summary>
    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a,b,", new[] { "a", "b" })]
    [InlineData("\"x,y\",z", new[] { "x,y", "z" })]
    [InlineData("a,b\r", new[] { "a", "b", "" })]
    [InlineData("\"He said \"\"hi\"\"\"", new[] { "He said hi" })]
    [InlineData("\"\",b", new[] { "", "b" })]
    [InlineData(" spaced , kept ", new[] { " spaced ", " kept " })]
    [InlineData(",a", new[] { "", "a" })]
    [InlineData("", new string[0])]
    public void A_line_is_cut_into_its_cells(string line, string[] cells)
    {
        Assert.Equal<string?>(cells, FirstRow(line).AsEnumerable());
    }

    [Fact]
    public void Two_adjacent_quotes_are_read_as_a_plain_cell_and_lose_the_pair_only_in_the_grid()
    {
        Assert.Equal(["a", "\"\""], CSVReader.SplitCsvLine("a,\"\""));
        Assert.Equal<string?>(["a", ""], FirstRow("a,\"\"").AsEnumerable());
    }

    [Fact]
    public void The_grid_is_as_wide_as_the_longest_line_and_short_lines_leave_nulls()
    {
        var grid = CSVReader.SplitCsvGrid("a,b,c\nd\n");

        Assert.Equal(3, grid.GetLength(0));
        // The final line feed opens a third, empty line, whose cells are all null.
        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal("d", grid[0, 1]);
        Assert.Null(grid[1, 1]);
        Assert.Null(grid[0, 2]);
    }

    [Fact]
    public void Only_line_feeds_end_lines_even_inside_quotes()
    {
        var grid = CSVReader.SplitCsvGrid("\"one\ntwo\",three\r\nfour");

        Assert.Equal(3, grid.GetLength(1));
        Assert.Equal("\"one", grid[0, 0]);
        // The line feed splits the quoted text, leaving a stray quote on each half, and the
        // carriage return yields the empty third cell.
        Assert.Equal(["two\"", "three", ""], new[] { grid[0, 1]!, grid[1, 1]!, grid[2, 1]! });
        Assert.Equal("four", grid[0, 2]);
    }
}
