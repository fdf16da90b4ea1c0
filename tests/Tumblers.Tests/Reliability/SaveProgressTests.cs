/*
 * Tests how a store file is judged without running the game. The tests write a text as the store
 * in a temporary directory, let SaveProgress.TryRead turn it into four numbers or a problem text,
 * and compare two results through WentBackFrom. The store is nested JSON: its "SaveDatas" entry is
 * a text, which holds a map of record names to further JSON texts.
 */
using System.Text.Json;
using Tumblers.Reliability;

namespace Tumblers.Tests.Reliability;

/// <summary>The kill test's reading of a store file from outside the game, and its judgement of what went back.</summary>
public sealed class SaveProgressTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-progress-").FullName;

    private string StorePath => Path.Combine(_directory, "prefs.json");

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_store_file_reads_as_the_money_exp_skins_and_sessions_it_holds()
    {
        var container = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Save", "Fixtures", "FilledSaveDatas.json"));
        // The container goes in as a string, so it is escaped into a JSON text, while FirstPlay
        // stays a number beside it.
        File.WriteAllText(StorePath, JsonSerializer.Serialize(new Dictionary<string, object> { ["FirstPlay"] = 1, ["SaveDatas"] = container }));

        Assert.True(SaveProgress.TryRead(StorePath, out var progress, out var problem), problem);
        Assert.Equal(new SaveProgress(SoftMoney: 48250, BattlePassExp: 640, SkinsOwned: 5, Sessions: 17), progress);
    }

    [Fact]
    public void Records_the_store_has_not_written_yet_read_as_their_defaults()
    {
        // Three levels of JSON, hence the tripled escapes. Only the economy record is present, so
        // soft money reads 30 and the three values of missing records read 0.
        File.WriteAllText(StorePath, """{ "SaveDatas": "{ \"SaveDatas\": { \"EconomySaveData\": \"{ \\\"_softMoney\\\": 30 }\" } }" }""");

        Assert.True(SaveProgress.TryRead(StorePath, out var progress, out var problem), problem);
        Assert.Equal(new SaveProgress(30, 0, 0, 0), progress);
    }

    /// <summary>
    /// Damage is tried at different depths: the whole file, the type of the entry, and a single
    /// record. The last case shows the limit of the defaults: a missing record is accepted, but an
    /// economy record that is there without its _softMoney makes the store unreadable.
    /// </summary>
    [Theory]
    [InlineData("", "does not hold the game's saves")]
    [InlineData("{\n  \"SaveDatas\": \"{\\n  \\\"SaveDa", "does not hold the game's saves")]
    [InlineData("[]", "has no \"SaveDatas\" text")]
    [InlineData("{ \"FirstPlay\": 1 }", "has no \"SaveDatas\" text")]
    [InlineData("{ \"SaveDatas\": 5 }", "has no \"SaveDatas\" text")]
    [InlineData("{ \"SaveDatas\": \"{ \\\"SaveDatas\\\": { \\\"EconomySaveData\\\": \\\"{ \\\\\\\"_softMoney\\\\\\\": \\\" } }\" }", "does not hold the game's saves")]
    [InlineData("{ \"SaveDatas\": \"{ \\\"SaveDatas\\\": { \\\"EconomySaveData\\\": \\\"{}\\\" } }\" }", "does not hold the game's saves")]
    public void A_cut_or_foreign_store_file_is_reported_unreadable(string text, string problemPart)
    {
        File.WriteAllText(StorePath, text);

        Assert.False(SaveProgress.TryRead(StorePath, out _, out var problem));
        Assert.StartsWith("prefs.json ", problem);
        Assert.Contains(problemPart, problem);
    }

    /// <summary>
    /// Equal or higher values are not reported. In the fourth case money stays at 100 and sessions
    /// at 5, so just exp and skins are listed, in the fixed order of the fields.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 2, 5, "")]
    [InlineData(120, 41, 3, 6, "")]
    [InlineData(99, 40, 2, 5, "soft money 100 -> 99")]
    [InlineData(100, 39, 1, 5, "battle-pass exp 40 -> 39, skins owned 2 -> 1")]
    [InlineData(0, 0, 0, 0, "soft money 100 -> 0, battle-pass exp 40 -> 0, skins owned 2 -> 0, sessions 5 -> 0")]
    public void Only_values_below_the_last_write_count_as_gone_back(int money, int exp, int skins, int sessions, string wentBack)
    {
        var lastWrite = new SaveProgress(100, 40, 2, 5);

        Assert.Equal(wentBack, new SaveProgress(money, exp, skins, sessions).WentBackFrom(lastWrite));
    }
}
