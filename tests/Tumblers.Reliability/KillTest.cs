using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumblers.Reliability;

/// <summary>
/// Evidence that saves survive crashes: the built game plays headless with the autoplay in one data directory
/// and is killed with SIGKILL, again and again, each time restarted on the same directory. Cycles alternate:
/// killed at a seeded random instant, then inside a write of the store (the moment its temporary file
/// appears, after a seeded random time). After each kill the store file is read from the disk: the writes are
/// atomic renames, so it holds the last completed write, and nothing the restarted game writes or loads may
/// fall below it. A run ends with one plain start that loads what the last kill left.
/// </summary>
public sealed partial class KillTest(string dataDirectory, int seed)
{
    public const string StoreFileName = "prefs.json";

    /// <summary>The built game; by default the Tumblers.dll beside the running program (its users reference the game).</summary>
    public string GamePath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Tumblers.dll");

    /// <summary>The shortest run before a kill (or before a kill inside a write starts waiting for a write), in seconds.</summary>
    public double ShortestRunSeconds { get; init; } = 1;

    /// <summary>The longest such run, in seconds. A headless series session takes some seconds.</summary>
    public double LongestRunSeconds { get; init; } = 12;

    /// <summary>How long a kill inside a write waits for the store to start one before it kills anyway.</summary>
    public double WriteWaitSeconds { get; init; } = 20;

    /// <summary>Called after each cycle (for a running account).</summary>
    public Action<KillCycle>? CycleEnded { get; init; }

    // The damaged copies already counted, so one set aside is reported by the cycle that made it only.
    private readonly HashSet<string> _setAside = new(StringComparer.Ordinal);

    private string StorePath => Path.Combine(dataDirectory, StoreFileName);

    private string TemporaryPath => StorePath + ".tmp";

    /// <summary>Runs <paramref name="cycles"/> kill cycles, then the start that checks the last one.</summary>
    public KillTestOutcome Run(int cycles)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cycles, 1);
        Directory.CreateDirectory(dataDirectory);
        var random = new Random(seed);
        var lastWrite = ReadLastWrite(SaveProgress.None, out _);
        var results = new List<KillCycle>();
        for (var index = 0; index < cycles; index++)
        {
            var moment = index % 2 == 0 ? KillMoment.RandomInstant : KillMoment.InsideWrite;
            var runFor = ShortestRunSeconds + random.NextDouble() * (LongestRunSeconds - ShortestRunSeconds);
            var cycle = RunCycle(index, moment, seed + index, runFor, lastWrite);
            lastWrite = cycle.OnDisk;
            results.Add(cycle);
            CycleEnded?.Invoke(cycle);
        }

        // The last kill is checked like the others, by a start that loads what it left.
        var closing = CheckLoads(lastWrite);
        if (closing.Lost.Length > 0 || closing.Corrupted.Length > 0)
        {
            var last = results[^1];
            results[^1] = last with { Lost = Join(last.Lost, closing.Lost), Corrupted = Join(last.Corrupted, closing.Corrupted) };
        }

        return new KillTestOutcome(results);
    }

    private KillCycle RunCycle(int index, KillMoment moment, int runSeed, double runFor, SaveProgress lastWrite)
    {
        var lost = new List<string>();
        var started = DateTime.UtcNow;
        var clock = Stopwatch.StartNew();
        using var game = GameProcess.Start(GamePath,
            ["--headless", "--autoplay", "--data-dir", dataDirectory, "--seed", runSeed.ToString(CultureInfo.InvariantCulture)]);

        // While it runs, every write that lands must stay at or above the last write before the start.
        var nextLook = 0.0;
        while (!game.HasExited && clock.Elapsed.TotalSeconds < runFor)
        {
            Thread.Sleep(10);
            LookAtStore(clock, ref nextLook, lastWrite, lost);
        }

        if (moment == KillMoment.InsideWrite)
        {
            var giveUp = runFor + WriteWaitSeconds;
            while (!game.HasExited && !WritingSince(started) && clock.Elapsed.TotalSeconds < giveUp)
            {
                Thread.SpinWait(20);
                LookAtStore(clock, ref nextLook, lastWrite, lost);
            }
        }

        int? exited = game.HasExited ? game.ExitCode : null;
        game.Kill();
        var seconds = clock.Elapsed.TotalSeconds;
        var insideWrite = WritingSince(started);

        var onDisk = ReadLastWrite(lastWrite, out var corrupted);
        lost.Add(onDisk.WentBackFrom(lastWrite));
        lost.Add(LoadedMoneyWentBack(game.SessionLines, lastWrite));
        return new KillCycle(index, moment, runSeed, seconds, insideWrite, onDisk, Join(lost),
            Join(corrupted, DamageReported(game.DamagedLines)), exited, game.ErrorLines);
    }

    /// <summary>A plain headless start on the data directory that stops by itself: the store must load as it was left.</summary>
    private (string Lost, string Corrupted) CheckLoads(SaveProgress lastWrite)
    {
        using var game = GameProcess.Start(GamePath, ["--headless", "--frames", "120", "--data-dir", dataDirectory]);
        var ended = game.WaitForExit(TimeSpan.FromSeconds(60));
        var onDisk = ReadLastWrite(lastWrite, out var corrupted);
        var stopped = ended ? "" : "the closing start did not stop by itself";
        return (onDisk.WentBackFrom(lastWrite), Join(corrupted, DamageReported(game.DamagedLines), stopped));
    }

    /// <summary>
    /// Whether the store's temporary file is there and was written by this run: one a kill left behind stays until
    /// the next write opens it again.
    /// </summary>
    private bool WritingSince(DateTime started)
    {
        var temporary = new FileInfo(TemporaryPath);
        return temporary.Exists && temporary.LastWriteTimeUtc >= started;
    }

    private void LookAtStore(Stopwatch clock, ref double nextLook, SaveProgress lastWrite, List<string> lost)
    {
        if (clock.Elapsed.TotalSeconds < nextLook)
        {
            return;
        }

        nextLook = clock.Elapsed.TotalSeconds + 0.1;
        if (File.Exists(StorePath) && SaveProgress.TryRead(StorePath, out var written, out _))
        {
            var back = written.WentBackFrom(lastWrite);
            if (back.Length > 0 && !lost.Contains("written while running: " + back))
            {
                lost.Add("written while running: " + back);
            }
        }
    }

    /// <summary>
    /// The store file's progress as the last completed write left it; <paramref name="lastWrite"/> when there is
    /// no file yet. <paramref name="corrupted"/> says what is wrong with the directory's store (empty when sound).
    /// </summary>
    private SaveProgress ReadLastWrite(SaveProgress lastWrite, out string corrupted)
    {
        var damaged = Directory.GetFiles(dataDirectory, StoreFileName + ".damaged-*").Where(_setAside.Add).ToList();
        var setAside = damaged.Count == 0 ? "" : "set aside: " + string.Join(", ", damaged.Select(Path.GetFileName));
        if (!File.Exists(StorePath))
        {
            var gone = lastWrite == SaveProgress.None ? "" : $"{StoreFileName} is gone";
            corrupted = Join(gone, setAside);
            return lastWrite;
        }

        if (!SaveProgress.TryRead(StorePath, out var progress, out var problem))
        {
            corrupted = Join(problem, setAside);
            return lastWrite;
        }

        corrupted = setAside;
        return progress;
    }

    private static string DamageReported(IReadOnlyList<string> lines) =>
        lines.Count == 0 ? "" : "the log reports damage: " + lines[0];

    /// <summary>The first session of a run starts with the money the store loaded, which must be the last write's at least.</summary>
    private static string LoadedMoneyWentBack(IReadOnlyList<string> sessionLines, SaveProgress lastWrite)
    {
        if (sessionLines.Count == 0)
        {
            return "";
        }

        var match = SessionMoney().Match(sessionLines[0]);
        if (!match.Success)
        {
            return "unreadable session line: " + sessionLines[0];
        }

        var loaded = int.Parse(match.Groups[1].ValueSpan, CultureInfo.InvariantCulture);
        return loaded < lastWrite.SoftMoney ? $"loaded soft money {lastWrite.SoftMoney} -> {loaded}" : "";
    }

    private static string Join(params IEnumerable<string> parts) => string.Join("; ", parts.Where(p => p.Length > 0));

    [GeneratedRegex(@"soft money (\d+) -> ")]
    private static partial Regex SessionMoney();
}
