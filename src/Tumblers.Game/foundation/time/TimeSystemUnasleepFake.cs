namespace Tumblers.TimeUtils;

/// <summary>An uptime counter that is never available, so the uptime source always fails.</summary>
public sealed class TimeSystemUnasleepFake : ITimeUnasleep
{
    public double GetTimeUnasleep() => -1;
}
