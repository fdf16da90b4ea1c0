namespace Tumblers.Reliability;

/// <summary>
/// One start of the game on the data directory, its run and its kill. <see cref="Lost"/> names the values
/// that went back past the last completed write before the start (empty when none did); <see cref="Corrupted"/>
/// says how the store was damaged or unreadable (empty when it was sound).
/// </summary>
public sealed record KillCycle(
    int Index,
    KillMoment Moment,
    int Seed,
    double Seconds,
    bool KilledInsideWrite,
    SaveProgress OnDisk,
    string Lost,
    string Corrupted,
    int? ExitedByItself,
    IReadOnlyList<string> Errors)
{
    public override string ToString()
    {
        var moment = Moment == KillMoment.InsideWrite ? (KilledInsideWrite ? "inside a write" : "waiting for a write") : "at a random instant";
        var verdict = (Lost, Corrupted) switch
        {
            ("", "") => "sound",
            (_, "") => "LOST " + Lost,
            ("", _) => "CORRUPTED " + Corrupted,
            _ => $"LOST {Lost}; CORRUPTED {Corrupted}",
        };
        var exited = ExitedByItself is { } code ? $", exited by itself with {code}" : "";
        return $"cycle {Index} (seed {Seed}) killed after {Seconds:0.00} s {moment}{exited}: {OnDisk}; {verdict}";
    }
}
