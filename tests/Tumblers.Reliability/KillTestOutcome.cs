namespace Tumblers.Reliability;

/// <summary>What a <see cref="KillTest"/> found, cycle by cycle.</summary>
public sealed record KillTestOutcome(IReadOnlyList<KillCycle> Cycles)
{
    /// <summary>Cycles in which a value went back past the last completed write.</summary>
    public int Lost => Cycles.Count(c => c.Lost.Length > 0);

    /// <summary>Cycles in which the store was damaged or unreadable.</summary>
    public int Corrupted => Cycles.Count(c => c.Corrupted.Length > 0);

    /// <summary>Kills that landed while the store's temporary file was on the disk.</summary>
    public int KilledInsideWrites => Cycles.Count(c => c.KilledInsideWrite);

    /// <summary>Cycles whose game ended before it was killed.</summary>
    public int ExitedByThemselves => Cycles.Count(c => c.ExitedByItself is not null);

    /// <summary>The progress the last kill left on the disk.</summary>
    public SaveProgress Final => Cycles[^1].OnDisk;
}
