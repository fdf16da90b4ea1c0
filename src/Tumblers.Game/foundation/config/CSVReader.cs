using System.Text.RegularExpressions;

namespace Tumblers.Config;

/// <summary>
/// Cuts the CSV text of an online sheet into cells. Lines end at line feeds only: a carriage return stays
/// on its line (and so gives it one more, empty, cell), and a line feed inside a quoted cell still ends
/// the line. Pairs of double quotes are removed from every cell, which turns an escaped quote into
/// nothing and an empty quoted cell into the empty text.
/// </summary>
public static partial class CSVReader
{
    /// <summary>
    /// One cell per match, its text in group x: an empty cell before a comma or line end, a quoted cell
    /// (commas and doubled quotes inside), or a plain run up to the next comma; then at most one comma.
    /// A trailing comma therefore adds no cell, and two adjacent quotes form a plain cell of their own.
    /// </summary>
    [GeneratedRegex("""(((?<x>(?=[,\r\n]+))|"(?<x>([^"]|"")+)"|(?<x>[^,\r\n]+)),?)""", RegexOptions.ExplicitCapture)]
    private static partial Regex CellPattern();

    /// <summary>
    /// The cells of <paramref name="csvText"/> as a grid indexed [column, row]: one row per line and as
    /// many columns as the longest line has cells; cells past the end of a shorter line are null.
    /// </summary>
    public static string?[,] SplitCsvGrid(string csvText)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        var lines = csvText.Split('\n');
        var cells = new string[lines.Length][];
        var width = 0;
        for (var row = 0; row < lines.Length; row++)
        {
            cells[row] = SplitCsvLine(lines[row]);
            width = Math.Max(width, cells[row].Length);
        }

        var grid = new string?[width, lines.Length];
        for (var row = 0; row < lines.Length; row++)
        {
            var line = cells[row];
            for (var column = 0; column < line.Length; column++)
            {
                grid[column, row] = line[column].Replace("\"\"", string.Empty, StringComparison.Ordinal);
            }
        }

        return grid;
    }

    /// <summary>The cells of one line as the pattern reads them, before doubled quotes are removed.</summary>
    public static string[] SplitCsvLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        var matches = CellPattern().Matches(line);
        var cells = new string[matches.Count];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = matches[i].Groups["x"].Value;
        }

        return cells;
    }
}
