/*
 * Builds a small row type from hand-made column records and checks how the BaseCsvData constructor
 * fills the marked fields, what it logs, and which columns ColumnsOf lists. The row tests start
 * from Record, which holds a usable value for each marked field, and then replace or remove only
 * the column under test. Log capture opens before the row is built, because parsing and its error
 * reports happen inside the constructor. A missing or unusable column costs only its own field.
 */
using Tumblers.Config;
using Tumblers.Platform.Logging;

namespace Tumblers.Tests.Platform.Config;

public class BaseCsvDataTests
{
    private enum Kind
    {
        None = 0,
        Race = 1,
        Hexes = 3,
    }

    // The fields are set by reflection, which the compiler cannot see.
#pragma warning disable CS0649
    private sealed class Row : BaseCsvData
    {
        [ParseField("count")] public int Count;
        [ParseField("speed")] public float Speed;
        [ParseField("name")] public string? Name;
        [ParseField("on")] public bool On;
        [ParseField("kind")] public Kind Kind;
        [ParseField("kinds")] public Kind[]? Kinds;
        [ParseField("prices")] public int[]? Prices;
        /// <summary>
        /// Field initializers run before the base constructor, so the 7 is already in place when
        /// the record is read. A cell of 4 therefore replaces it, and an empty cell leaves 7 rather
        /// than 0. Being private does not exempt the field from parsing.
        /// </summary>
        [ParseField("hidden")] private int _hidden = 7;
        /// <summary>
        /// Carries no ParseField, so it keeps its 9 and no column is looked up or reported for it.
        /// </summary>
        public int Untouched = 9;

        public Row(IReadOnlyDictionary<string, List<string?>> record)
            : base(record)
        {
        }

        public int Hidden => _hidden;
    }
#pragma warning restore CS0649

    /// <summary>
    /// Returns a new dictionary on each call, so a test may change it freely. A column passed in
    /// replaces the default cells as a whole and is not added to them.
    /// </summary>
    private static Dictionary<string, List<string?>> Record(params (string Column, string?[] Values)[] columns)
    {
        var record = new Dictionary<string, List<string?>>
        {
            ["id"] = ["3"], ["count"] = ["12"], ["speed"] = ["2.5"], ["name"] = [" Big Ben "], ["on"] = ["TRUE"],
            ["kind"] = ["Hexes"], ["kinds"] = ["Race", "Hexes"], ["prices"] = ["100", "250"], ["hidden"] = ["4"],
        };
        foreach (var (column, values) in columns)
        {
            record[column] = [.. values];
        }

        return record;
    }

    [Fact]
    public void Marked_fields_are_filled_by_the_type_of_each_field()
    {
        using var capture = Log.Capture();

        var row = new Row(Record());

        Assert.Equal(3, row.Id);
        Assert.Equal(12, row.Count);
        Assert.Equal(2.5f, row.Speed);
        // Text is taken as it stands, outer spaces included, while the bool above all accepts TRUE
        // in capitals.
        Assert.Equal(" Big Ben ", row.Name);
        Assert.True(row.On);
        Assert.Equal(Kind.Hexes, row.Kind);
        Assert.Equal([Kind.Race, Kind.Hexes], row.Kinds!);
        Assert.Equal([100, 250], row.Prices!);
        Assert.Equal(4, row.Hidden);
        Assert.Equal(9, row.Untouched);
        Assert.Empty(capture.Entries);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_first_value_leaves_the_field_at_its_default(string? value)
    {
        using var capture = Log.Capture();

        var row = new Row(Record(("hidden", [value]), ("prices", [value])));

        // An empty cell counts as no value, not as a bad one: the initializer's 7 survives, the
        // array stays null instead of becoming empty, and nothing is logged.
        Assert.Equal(7, row.Hidden);
        Assert.Null(row.Prices);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_missing_column_is_reported_and_the_other_fields_are_still_filled()
    {
        var record = Record();
        record.Remove("speed");
        using var capture = Log.Capture();

        var row = new Row(record);

        Assert.Equal(["Cant find 'speed' key for field 'Speed'"], capture.Messages(LogLevel.Error));
        Assert.Equal(0f, row.Speed);
        Assert.Equal(" Big Ben ", row.Name);
    }

    /// <summary>
    /// 99999999999 is a whole number but exceeds the Int32 maximum of 2147483647, so it is reported
    /// like text. "2,5" fails because the decimal sign is a point.
    /// </summary>
    [Theory]
    [InlineData("count", "12.5", "Cant parse field 'Count' with key 'count' value of '12.5' to type 'System.Int32'")]
    [InlineData("count", "99999999999", "Cant parse field 'Count' with key 'count' value of '99999999999' to type 'System.Int32'")]
    [InlineData("speed", "2,5", "Cant parse field 'Speed' with key 'speed' value of '2,5' to type 'System.Single'")]
    [InlineData("speed", "fast", "Cant parse field 'Speed' with key 'speed' value of 'fast' to type 'System.Single'")]
    [InlineData("on", "1", "Cant parse field 'On' with key 'on' value of '1' to type 'System.Boolean'")]
    [InlineData("kind", "Football", "Cant parse field 'Kind' with key 'kind' value of 'Football' to type 'Tumblers.Tests.Platform.Config.BaseCsvDataTests+Kind'")]
    [InlineData("prices", "free", "Cant parse field 'Prices' with key 'prices' value of '[100, free]' to type 'System.Int32[]'")]
    public void A_value_that_does_not_convert_is_reported_and_leaves_only_its_field_at_its_default(string column, string value, string message)
    {
        var record = Record();
        if (column == "prices")
        {
            // The good 100 comes first to show that an array fails as a whole: one bad cell leaves
            // Prices null, and the message lists both cells.
            record[column] = ["100", value];
        }
        else
        {
            record[column] = [value];
        }

        using var capture = Log.Capture();

        var row = new Row(record);

        // A failed conversion logs twice, first the exception and then the readable error that the
        // next line compares.
        Assert.Equal(LogLevel.Exception, capture.Entries[0].Level);
        Assert.Equal([message], capture.Messages(LogLevel.Error));
        Assert.Equal(3, row.Id);
        Assert.Equal(4, row.Hidden);
        Assert.Equal(column == "prices" ? null : [100, 250], row.Prices);
    }

    [Fact]
    public void The_columns_of_a_row_record_are_its_marked_fields_id_first()
    {
        // The names come from the ParseField keys and not from the fields: the field
        // TimeUpdateSoftReward is listed as Reward_Soft_Cooldown.
        Assert.Equal(["id", "Cooldown", "Reward_Soft_Cooldown", "Reward_Soft_Count"], BaseCsvData.ColumnsOf(typeof(AdOnlineConfig)));
    }
}
