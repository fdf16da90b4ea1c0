using Tumblers.Platform.Loop;

namespace Tumblers.TimeUtils;

/// <summary>The uptime counter of a run whose clocks are pinned to game time (seeded headless runs, replays).</summary>
public sealed class TimeSystemUnasleepPinned : ITimeUnasleep
{
    private readonly GameClockTime _time;

    public TimeSystemUnasleepPinned(GameClockTime time) => _time = time;

    public double GetTimeUnasleep() => _time.UptimeSeconds;
}
