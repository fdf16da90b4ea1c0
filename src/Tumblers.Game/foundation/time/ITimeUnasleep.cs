namespace Tumblers.TimeUtils;

/// <summary>The device's uptime counter: it keeps counting while the device sleeps and restarts at zero on boot.</summary>
public interface ITimeUnasleep
{
    /// <summary>Seconds of uptime; a negative value means the counter is not available.</summary>
    double GetTimeUnasleep();
}
