namespace Tumblers.Platform.Tasks;

/// <summary>
/// What a frame task can yield, besides <c>null</c> (next frame), another <see cref="FrameTask"/> (until it
/// ends), any <see cref="Core.IAsyncOperation"/> (until it is done) and a nested routine (run in place).
/// <see cref="NextFrame"/> and <see cref="EndOfFrame"/> are shared instances; the others allocate a small
/// object per call, so a routine that waits in a loop keeps its instruction in a local and yields it again.
/// </summary>
public static class Wait
{
    /// <summary>Resume at the next frame's task update.</summary>
    public static WaitInstruction NextFrame { get; } = new(WaitKind.NextFrame);

    /// <summary>Resume after drawing, at the end of the current frame.</summary>
    public static WaitInstruction EndOfFrame { get; } = new(WaitKind.EndOfFrame);

    /// <summary>
    /// Resume once <paramref name="seconds"/> of scaled game time have passed: a pause stops the wait and
    /// a slow motion stretches it. Zero or less resumes at the next frame.
    /// </summary>
    public static WaitInstruction Seconds(float seconds) => new(WaitKind.ScaledSeconds, CheckSeconds(seconds));

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static WaitInstruction Realtime(float seconds) => new(WaitKind.RealSeconds, CheckSeconds(seconds));

    /// <summary>Resume at the first frame's task update where <paramref name="condition"/> is true.</summary>
    public static WaitInstruction Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitInstruction(WaitKind.Until, condition: condition);
    }

    /// <summary>Resume at the first frame's task update where <paramref name="condition"/> is false.</summary>
    public static WaitInstruction While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitInstruction(WaitKind.While, condition: condition);
    }

    private static float CheckSeconds(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a number of seconds.");
        }

        return Math.Max(0f, seconds);
    }
}
