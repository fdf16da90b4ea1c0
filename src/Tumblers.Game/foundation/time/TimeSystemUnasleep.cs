using System.Globalization;
using System.Text.Json;
using Tumblers.Platform.Logging;
using Tumblers.Save;

namespace Tumblers.TimeUtils;

/// <summary>
/// Time from the device's uptime: the anchor taken after the last reliable settlement plus the uptime that
/// has passed since. The uptime keeps counting while the device sleeps, so a reboot shows as an uptime
/// smaller than the anchor's, and then this source has nothing to say. It answers at once, inside
/// <see cref="TryUpdateDateTime"/>.
/// </summary>
public sealed class TimeSystemUnasleep : BaseGetDateTime
{
    private readonly ITimeUnasleep _timeUnasleep;
    private DateTimeUnasleepData? _dateTimeUnasleep;

    public TimeSystemUnasleep(ITimeUnasleep timeUnasleep) => _timeUnasleep = timeUnasleep;

    /// <summary>The current anchor, or null before one was restored or taken.</summary>
    public DateTimeUnasleepData? Anchor => _dateTimeUnasleep;

    /// <summary>The provider's uptime in seconds, or −1 when it cannot be read.</summary>
    public double GetTimeUnasleep()
    {
        try
        {
            return _timeUnasleep.GetTimeUnasleep();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "TimeSystemUnasleep: uptime is not available: " + exception.Message);
            return -1;
        }
    }

    public override void TryUpdateDateTime()
    {
        var uptime = GetTimeUnasleep();
        var anchor = _dateTimeUnasleep;
        // NaN fails every comparison, so each test is written to fail on it.
        if (!(uptime > 0) || anchor is null || anchor.DateTime == DateTime.MinValue || !(anchor.Unasleep >= 0) ||
            !(uptime >= anchor.Unasleep))
        {
            Fail();
            return;
        }

        DateTime dateTime;
        try
        {
            dateTime = anchor.DateTime.AddSeconds(uptime - anchor.Unasleep);
        }
        catch (ArgumentOutOfRangeException)
        {
            Fail();
            return;
        }

        if (!IsWithinTrustedYears(dateTime))
        {
            Fail();
            return;
        }

        Succeed(dateTime);
    }

    /// <summary>Takes a new anchor at <paramref name="dateTime"/> and the uptime now; returns it as compact JSON.</summary>
    public override string GetDataForSave(DateTime dateTime)
    {
        // Kept here as well, so a later settlement of this run counts from the fresh anchor.
        var anchor = new DateTimeUnasleepData { DateTime = dateTime, Unasleep = GetTimeUnasleep() };
        if (!anchor.IsSound())
        {
            // No counter to anchor on (or no sane time): nothing is kept, and the old anchor no longer fits the clock.
            _dateTimeUnasleep = null;
            return string.Empty;
        }

        _dateTimeUnasleep = anchor;
        return JsonSerializer.Serialize(anchor, SaveJson.Compact);
    }

    public override void SetDataForSave(string rawData)
    {
        try
        {
            var anchor = JsonSerializer.Deserialize<DateTimeUnasleepData>(rawData, SaveJson.Compact) ?? new DateTimeUnasleepData();
            anchor.DateTime = ToUtc(anchor.DateTime);
            // The empty anchor (no time yet) is what a fresh record holds; anything else must be countable from.
            if (anchor.DateTime != DateTime.MinValue && !anchor.IsSound())
            {
                throw new FormatException(string.Format(CultureInfo.InvariantCulture,
                    "the anchor {0:o} at {1} s of uptime cannot be counted from", anchor.DateTime, anchor.Unasleep));
            }

            _dateTimeUnasleep = anchor;
        }
        catch (Exception exception) when (exception is JsonException or FormatException or ArgumentException)
        {
            Log.Exception(exception, "TimeSystemUnasleep: Parse Exception. String data: " + rawData);
            _dateTimeUnasleep = new DateTimeUnasleepData();
        }
    }

    // Anchors are written in UTC with a Z; an edited one with an offset is brought back to UTC, and one
    // without any zone is taken as UTC, the only kind this source writes.
    private static DateTime ToUtc(DateTime dateTime) => dateTime.Kind switch
    {
        DateTimeKind.Local => dateTime.ToUniversalTime(),
        DateTimeKind.Unspecified => DateTime.SpecifyKind(dateTime, DateTimeKind.Utc),
        _ => dateTime,
    };
}
