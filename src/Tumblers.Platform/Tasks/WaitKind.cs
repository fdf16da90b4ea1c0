namespace Tumblers.Platform.Tasks;

/// <summary>What a frame task is waiting for before its next step.</summary>
internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    While,
    Operation,
}
