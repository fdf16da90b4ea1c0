/*
 * Runs a text through the grid splitter, the config parser and the advert row in turn, and checks
 * the shape of each result rather than the cell values. An exception from any of these steps
 * leaves Check and counts as a failure.
 */
using Tumblers.Config;

namespace Tumblers.Fuzzing.Targets;

/// <summary>
/// The online advert sheet: the CSV grid, the table of records and the <see cref="AdOnlineConfig"/> row,
/// as the config loader builds them from a downloaded text.
/// </summary>
public sealed class AdSheetTarget : FuzzTarget
{
    private readonly byte[][] _samples =
    [
        Utf8("\"id\",\"Cooldown\",\"Reward_Soft_Cooldown\",\"Reward_Soft_Count\"\n\"1\",\"45\",\"43200\",\"250\""),
        Utf8("id,Cooldown,Reward_Soft_Cooldown,Reward_Soft_Count\r\n2,30.5,600,100\r\n,5,,\r\n3,\"\",\"\",\"\"\r\n"),
        Utf8("id,Cooldown,Reward_Soft_Cooldown,Reward_Soft_Count,Notes\n1,45,43200,250,\"He said, \"\"hi\"\"\"\n"),
    ];

    public override string Name => "ad-sheet";

    public override IReadOnlyList<byte[]> Samples => _samples;

    public override IReadOnlyList<string> Tokens =>
        ["\"", "\"\"", ",", "\n", "\r\n", "\r", ",,", "id", "Cooldown", "Reward_Soft_Cooldown", "Reward_Soft_Count", "\"a,b\""];

    public override string? Check(byte[] input)
    {
        var text = FuzzText.Decode(input);
        var grid = CSVReader.SplitCsvGrid(text);
        // Rows are the second dimension. Each newline starts a row, even inside quotes or at the
        // end of the text, so "a\nb\n" must give three.
        if (grid.GetLength(1) != text.Split('\n').Length)
        {
            return $"the grid has {grid.GetLength(1)} rows for {text.Split('\n').Length} lines";
        }

        var table = ConfigLoader.ParseConfig(text);
        // No records is a sound outcome for bad text, and table[0] below needs at least one.
        if (table is null || table.Count == 0)
        {
            return null;
        }

        foreach (var record in table)
        {
            foreach (var (column, values) in record)
            {
                if (values is null || values.Count == 0)
                {
                    return $"the column '{column}' of a record has no value list";
                }
            }
        }

        var row = new AdOnlineConfig(table[0]);
        // Reads the row's values so that an exception thrown on access shows up too; the values
        // themselves are not judged.
        _ = (row.Id, row.Cooldown, row.TimeUpdateSoftReward, row.CountSoftRewardAd, row.IsFilled(nameof(AdOnlineConfig.Cooldown)));
        return null;
    }
}
