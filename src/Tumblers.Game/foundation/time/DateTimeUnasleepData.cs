namespace Tumblers.TimeUtils;

/// <summary>An anchor of the uptime source: the trusted time at one moment and the uptime at that moment.</summary>
public sealed class DateTimeUnasleepData
{
    /// <summary>The trusted time (UTC) when the anchor was taken; the minimum date-time for no anchor.</summary>
    public DateTime DateTime = DateTime.MinValue;

    /// <summary>The device uptime in seconds when the anchor was taken.</summary>
    public double Unasleep;

    /// <summary>
    /// True for an anchor that can be counted from: a time within the trusted years and an uptime that is a
    /// finite number of seconds, 0 or more.
    /// </summary>
    public bool IsSound() => BaseGetDateTime.IsWithinTrustedYears(DateTime) && double.IsFinite(Unasleep) && Unasleep >= 0;
}
