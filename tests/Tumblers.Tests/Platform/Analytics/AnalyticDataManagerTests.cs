/*
 * Checks how AnalyticDataManager counts level starts, keeps its save record and reports events.
 * Started builds a SaveManager over an in-memory store, optionally seeded with a record, and
 * initializes it before the manager that reads from it. Reports travel through the static
 * AppMetricaWrapper to the sink connected in the constructor, and StoredRecord reads back what a
 * save tick wrote. xUnit creates a new instance for each test, so store and sink start empty,
 * while the wrapper is shared and has to be disconnected in Dispose.
 */
using System.Text.Json;
using Tumblers.Analytics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Tests.Save;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Analytics;

public sealed class AnalyticDataManagerTests : IDisposable
{
    private readonly CountingKeyValueStore _store = new();
    private readonly RecordingAnalyticsSink _sink = new();

    public AnalyticDataManagerTests()
    {
        BareEngine.Enter();
        AppMetricaWrapper.Connect(_sink);
    }

    public void Dispose() => AppMetricaWrapper.Disconnect(_sink);

    /// <summary>
    /// Seeds the store before SaveManager.Initialize, so the record is already there when saves
    /// start up. The record is JSON kept as a string inside the outer JSON container, hence the
    /// dictionary of dictionaries. With null nothing is written and the test begins on a fresh
    /// save.
    /// </summary>
    private (SaveManager Saves, AnalyticDataManager Analytics) Started(string? storedRecord = null)
    {
        if (storedRecord is not null)
        {
            var container = new Dictionary<string, Dictionary<string, string>>
            {
                ["SaveDatas"] = new() { [nameof(AnalyticSaveData)] = storedRecord },
            };
            _store.SetString(SaveManager.MainEntry, JsonSerializer.Serialize(container));
        }

        var saves = new SaveManager(_store, ProjectInstaller.SaveRecords());
        saves.Initialize();
        var analytics = new AnalyticDataManager(saves, DataDirectory.None);
        analytics.Initialize();
        return (saves, analytics);
    }

    /// <summary>
    /// Ticks first because changes reach the store on a tick, then parses twice: once for the
    /// container and once for the record held in it as a string.
    /// </summary>
    private JsonElement StoredRecord(SaveManager saves)
    {
        saves.Tick();
        var container = JsonDocument.Parse(_store.GetString(SaveManager.MainEntry)).RootElement;
        return JsonDocument.Parse(container.GetProperty("SaveDatas").GetProperty(nameof(AnalyticSaveData)).GetString()!).RootElement;
    }

    [Fact]
    public void A_session_start_on_a_fresh_save_counts_one_and_remembers_the_series()
    {
        var (saves, analytics) = Started();
        // A non-zero value makes the reset to 0 by the level start visible.
        analytics.CountUseRestartLevel = 2;

        analytics.ReportLevelStart("series", 1);

        var reported = Assert.Single(_sink.Events);
        Assert.Equal("level_start", reported.Name);
        // Index 1 is level_count, since the parameters come in the order level_name, level_count,
        // level_random.
        Assert.Equal(1, reported.Parameters[1].Value);
        Assert.Equal(0, analytics.CountUseRestartLevel);
        var record = StoredRecord(saves);
        Assert.Equal(1, record.GetProperty("_levelCount").GetInt32());
        Assert.Equal("series", record.GetProperty("LastLevelName").GetString());
        Assert.Equal(1, record.GetProperty("_lastLevelRandom").GetInt32());
    }

    [Fact]
    public void A_single_level_start_follows_a_stored_count_and_is_not_random()
    {
        var (saves, analytics) = Started("""{"LastLevelName":"series","_levelCount":6,"_lastLevelRandom":1}""");

        analytics.ReportLevelStart("hexfloor", 0);

        // The reported count is the one after the increase: 6 is stored, 7 is sent.
        Assert.Equal("level_name=hexfloor level_count=7 level_random=0",
            string.Join(' ', _sink.Events[0].Parameters.Select(p => $"{p.Key}={p.Value}")));
        Assert.Equal("hexfloor", analytics.LastNameLevel);
        Assert.Equal(0, StoredRecord(saves).GetProperty("_lastLevelRandom").GetInt32());
    }

    /// <summary>
    /// The setter ignores the value it is given and adds one to the clamped count, so assigning
    /// 1000 to 41 gives 42. A stored -5 reads as 0 and becomes 1, and int.MaxValue stays put
    /// instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(41, 41, 42)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Assigning_the_count_raises_it_by_exactly_one(int stored, int reads, int afterwards)
    {
        // With two dollar signs only doubled braces interpolate, so the single outer braces stay
        // literal and 41 yields {"_levelCount":41}.
        var (saves, analytics) = Started($$"""{"_levelCount":{{stored}}}""");

        Assert.Equal(reads, analytics.CountLevel);
        analytics.CountLevel = 1000;

        Assert.Equal(afterwards, analytics.CountLevel);
        Assert.Equal(afterwards, StoredRecord(saves).GetProperty("_levelCount").GetInt32());
    }

    /// <summary>
    /// Bad stored values are neutralised on reading: -3 reads as 0 and a JSON null name reads as an
    /// empty string.
    /// </summary>
    [Fact]
    public void A_negative_stored_kind_of_start_reads_as_zero()
    {
        var (_, analytics) = Started("""{"_lastLevelRandom":-3,"LastLevelName":null}""");

        Assert.Equal(0, analytics.LastLevelRandom);
        Assert.Equal(string.Empty, analytics.LastNameLevel);
    }

    [Fact]
    public void Each_setter_asks_the_store_to_write()
    {
        var (saves, analytics) = Started();
        // Flushes anything start-up left to write, so that the writes seen below come from the
        // setters.
        saves.Tick();

        foreach (var change in new Action[] { () => analytics.CountLevel = 1, () => analytics.LastNameLevel = "x", () => analytics.LastLevelRandom = 1 })
        {
            // Cleared for each setter, otherwise the write caused by an earlier one would satisfy
            // the check for the next.
            _store.Calls.Clear();
            change();
            saves.Tick();
            Assert.Contains("SetString " + SaveManager.MainEntry, _store.Calls);
        }
    }

    [Fact]
    public void Without_a_record_reads_are_neutral_and_every_change_is_refused_with_an_error()
    {
        // A store that never initialised has no records to hand out.
        using var capture = Log.Capture();
        // Initialize is deliberately not called on this SaveManager, which leaves the manager
        // without a record.
        var analytics = new AnalyticDataManager(new SaveManager(_store, ProjectInstaller.SaveRecords()), DataDirectory.None);
        analytics.Initialize();

        analytics.CountLevel = 1;
        analytics.LastNameLevel = "series";
        analytics.LastLevelRandom = 1;

        Assert.Equal(0, analytics.CountLevel);
        Assert.Equal(string.Empty, analytics.LastNameLevel);
        Assert.Equal(0, analytics.LastLevelRandom);
        // Three matches for three assignments, so the getters read above add no such error of
        // their own. The filter lets other error messages pass.
        Assert.Equal(["Save is null!!!", "Save is null!!!", "Save is null!!!"],
            capture.Messages(LogLevel.Error).Where(m => m == "Save is null!!!"));
    }
}
