using System.Text.Json;
using Tumblers.Reliability;
using Xunit.Abstractions;

namespace Tumblers.Tests.Reliability;

/// <summary>The built game, killed with SIGKILL while it plays and restarted on the same data directory.</summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("tumblers-kill-").FullName;

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Saves_survive_kills_at_random_instants_and_inside_writes()
    {
        // A returning player's money and exp: a store that failed to load, or was reset, would show as their loss
        // even in runs too short for a session to pay out.
        File.WriteAllText(Path.Combine(_directory, KillTest.StoreFileName), JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["SaveDatas"] = JsonSerializer.Serialize(new
            {
                SaveDatas = new Dictionary<string, string>
                {
                    ["EconomySaveData"] = """{ "_softMoney": 500, "_hardMoney": 0 }""",
                    ["BattlePassSaveData"] = """{ "_curIdSeason": 1, "_battlePassSeasonDatas": [{ "IdSeason": 1, "ExpCount": 40, "ReceivAward": [] }] }""",
                },
            }),
        }));
        // Runs of 3 to 8 s: each starts a session and its levels (a write each); the longer ones may see it pay out.
        var test = new KillTest(_directory, seed: 11)
        {
            ShortestRunSeconds = 3,
            LongestRunSeconds = 8,
            CycleEnded = cycle => output.WriteLine(cycle.ToString()),
        };

        var outcome = test.Run(cycles: 4);

        Assert.Equal(0, outcome.Lost);
        Assert.Equal(0, outcome.Corrupted);
        Assert.Equal(0, outcome.ExitedByThemselves);
        Assert.Equal([KillMoment.RandomInstant, KillMoment.InsideWrite, KillMoment.RandomInstant, KillMoment.InsideWrite],
            outcome.Cycles.Select(c => c.Moment));
        // Every run starts a session of its own, and its count is written before the kill.
        var sessions = outcome.Cycles.Select(c => c.OnDisk.Sessions).Prepend(0).ToList();
        Assert.True(sessions.Zip(sessions.Skip(1)).All(p => p.Second > p.First), "sessions on the disk: " + string.Join(", ", sessions));
        Assert.True(outcome.Final.SoftMoney >= 500 && outcome.Final.BattlePassExp >= 40, outcome.Final.ToString());
    }
}
