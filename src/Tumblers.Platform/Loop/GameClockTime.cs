namespace Tumblers.Platform.Loop;

/// <summary>
/// The device's wall clock and uptime counter as a run with pinned clocks sees them: both start at fixed
/// values and move on by the engine's unscaled game time, so a seeded headless run or a replay sees the same
/// dates at the same frame however fast or busy the machine is. Read on the main thread.
/// </summary>
public sealed class GameClockTime : TimeProvider
{
    private readonly GameClock _clock;

    /// <param name="clock">The engine's clock whose unscaled time moves this one on.</param>
    /// <param name="start">The wall-clock time at the run's first frame.</param>
    /// <param name="uptimeAtStartSeconds">The uptime counter's value at the run's first frame.</param>
    public GameClockTime(GameClock clock, DateTimeOffset start, double uptimeAtStartSeconds = DefaultUptimeAtStartSeconds)
    {
        _clock = clock;
        Start = start.ToUniversalTime();
        UptimeAtStartSeconds = uptimeAtStartSeconds;
    }

    /// <summary>An uptime as if the machine had been up for an hour when the run began.</summary>
    public const double DefaultUptimeAtStartSeconds = 3600;

    /// <summary>The wall-clock time at the run's first frame.</summary>
    public DateTimeOffset Start { get; }

    /// <summary>The uptime counter's value at the run's first frame, in seconds.</summary>
    public double UptimeAtStartSeconds { get; }

    /// <summary>The uptime counter now, in seconds.</summary>
    public double UptimeSeconds => UptimeAtStartSeconds + _clock.UnscaledTime;

    public override DateTimeOffset GetUtcNow() => Start.AddTicks((long)(_clock.UnscaledTime * TimeSpan.TicksPerSecond));

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(UptimeSeconds * TimeSpan.TicksPerSecond);
}
