/*
 * Checks ConfigLoader.ParseConfig, which turns comma-separated text into one dictionary per
 * record, from column name to a list of cells, and the advert rows built from those dictionaries.
 * The first line names the columns, a line with a first cell starts a record, and a line without
 * one adds its cells to the record above. Text that breaks this shape gives null and a reason
 * instead of a table.
 */
using Tumblers.Config;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Config;

public class ParseConfigTests
{
    /// <summary>
    /// Read from the folder the tests run in, so the fixture has to be copied to the build output.
    /// </summary>
    private static readonly string AdSheet = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Platform", "Config", "Fixtures", "AdSheet.csv"));

    [Fact]
    public void The_quoted_advert_sheet_gives_one_record_and_its_row()
    {
        using var capture = Log.Capture();

        var table = ConfigLoader.ParseConfig(AdSheet)!;
        var row = new AdOnlineConfig(Assert.Single(table));

        Assert.Equal(["45"], table[0]["Cooldown"]);
        Assert.Equal(1, row.Id);
        Assert.Equal(45f, row.Cooldown);
        Assert.Equal(43200f, row.TimeUpdateSoftReward);
        Assert.Equal(250, row.CountSoftRewardAd);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void Empty_quoted_cells_leave_the_row_at_its_defaults_without_errors()
    {
        using var capture = Log.Capture();

        var table = ConfigLoader.ParseConfig("id,Cooldown,Reward_Soft_Cooldown,Reward_Soft_Count\n\"2\",\"\",\"\",\"\"")!;
        var row = new AdOnlineConfig(Assert.Single(table));

        Assert.Equal(2, row.Id);
        Assert.Equal(0f, row.Cooldown);
        Assert.Equal(0f, row.TimeUpdateSoftReward);
        Assert.Equal(0, row.CountSoftRewardAd);
        // The columns exist and only their cells are empty, so nothing is reported; a missing
        // column would log an error.
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_line_without_a_first_cell_continues_the_record_above()
    {
        var table = ConfigLoader.ParseConfig("id,values,note\n1,4,first\n,5,\n2,6\n")!;

        Assert.Equal(2, table.Count);
        // The line ",5," has no first cell, so its 5 joins the 4 above. Its empty note adds
        // nothing, which keeps that list at one entry.
        Assert.Equal(["4", "5"], table[0]["values"]);
        Assert.Equal(["first"], table[0]["note"]);
        Assert.Equal(["2"], table[1]["id"]);
        // The line "2,6" is shorter than the header; the note column is still present and holds a
        // single null.
        Assert.Equal([null], table[1]["note"]);
    }

    /// <summary>
    /// A header alone and an empty text are valid tables with no records, not null. The closing
    /// line break in the last case adds no second record.
    /// </summary>
    [Theory]
    [InlineData("id,Cooldown", 0)]
    [InlineData("", 0)]
    [InlineData("id,Cooldown\r\n1,30\r\n", 1)]
    public void A_table_has_one_record_per_line_with_a_first_cell(string text, int records)
    {
        Assert.Equal(records, ConfigLoader.ParseConfig(text)!.Count);
    }

    /// <summary>
    /// In the last case the closing line break leaves an empty second line, which counts as a
    /// continuation with nothing to continue. The same break after a record does no harm.
    /// </summary>
    [Theory]
    [InlineData("id,values\n,5\n1,2", "line 2 continues a record, but none has started")]
    [InlineData("id,Cooldown\n1,2,3", "line 2 has more cells than the header names (3 for 2)")]
    [InlineData("id,id\n1,2", "the column 'id' is named twice")]
    [InlineData("id,Cooldown\n\n1,2", "line 2 continues a record, but none has started")]
    [InlineData("id,Cooldown\n", "line 2 continues a record, but none has started")]
    public void A_text_that_breaks_the_shape_of_a_table_is_not_one(string text, string problem)
    {
        Assert.Null(ConfigLoader.ParseConfig(text, out var found));
        Assert.Equal(problem, found);
    }
}
