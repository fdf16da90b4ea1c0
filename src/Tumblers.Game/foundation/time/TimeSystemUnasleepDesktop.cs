using Tumblers.Platform.Loop;

namespace Tumblers.TimeUtils;

/// <summary>The uptime of the machine the game runs on (the boot-time clock on Linux).</summary>
public sealed class TimeSystemUnasleepDesktop : ITimeUnasleep
{
    public double GetTimeUnasleep() => DeviceUptime.Seconds;
}
