namespace Tumblers.Platform.Tasks;

/// <summary>
/// Something a frame task yields to say when it wants its next step; made by <see cref="Wait"/>.
/// An instruction holds no per-task state, so one can be kept in a field and yielded again and again,
/// by any number of tasks.
/// </summary>
public sealed class WaitInstruction
{
    internal WaitInstruction(WaitKind kind, float seconds = 0f, Func<bool>? condition = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    internal WaitKind Kind { get; }

    internal float Seconds { get; }

    internal Func<bool>? Condition { get; }

    public override string ToString() => Kind switch
    {
        WaitKind.ScaledSeconds or WaitKind.RealSeconds => $"{Kind} {Seconds} s",
        _ => Kind.ToString(),
    };
}
