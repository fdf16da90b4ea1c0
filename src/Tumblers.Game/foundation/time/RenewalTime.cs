namespace Tumblers.TimeUtils;

/// <summary>
/// Date arithmetic for timed offers, safe with any period and any stored date: nothing here throws or
/// loops, whatever a save or a sheet holds.
/// </summary>
public static class RenewalTime
{
    /// <summary>Whether <paramref name="seconds"/> can be a renewal period: a finite number above zero.</summary>
    public static bool IsPeriod(double seconds) => double.IsFinite(seconds) && seconds > 0;

    /// <summary>
    /// <paramref name="start"/> moved by <paramref name="seconds"/>, held at the ends of the calendar instead
    /// of overflowing (a date near the maximum from a save, a huge cooldown); a move that is not a number
    /// leaves the date as it is.
    /// </summary>
    public static DateTime AddSeconds(DateTime start, double seconds)
    {
        if (double.IsNaN(seconds))
        {
            return start;
        }

        // The move is measured against the room left on either side, and only then added in whole ticks,
        // so that a date keeps its precision.
        var move = seconds * TimeSpan.TicksPerSecond;
        return move >= DateTime.MaxValue.Ticks - start.Ticks ? new DateTime(DateTime.MaxValue.Ticks, start.Kind)
            : move <= DateTime.MinValue.Ticks - start.Ticks ? new DateTime(DateTime.MinValue.Ticks, start.Kind)
            : new DateTime(start.Ticks + (long)Math.Round(move), start.Kind);
    }

    /// <summary>
    /// The first moment later than <paramref name="now"/> on the schedule that starts at
    /// <paramref name="dayStart"/> and repeats every <paramref name="periodSeconds"/>: dayStart + k × period
    /// for the smallest such k of 1 or more. Worked out at once, not stepped, so a short period or a start long past costs
    /// nothing; past the end of the calendar it is the maximum date. The period must pass
    /// <see cref="IsPeriod"/>.
    /// </summary>
    public static DateTime NextAfter(DateTime dayStart, double periodSeconds, DateTime now)
    {
        if (!IsPeriod(periodSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(periodSeconds), periodSeconds, "A renewal period is a finite number of seconds above zero.");
        }

        var max = DateTime.MaxValue.Ticks;
        var periodTicks = periodSeconds * TimeSpan.TicksPerSecond;
        if (periodTicks >= max - dayStart.Ticks)
        {
            return new DateTime(max, now.Kind);
        }

        // Whole ticks from here on: at most the calendar's length each, so no sum below can overflow.
        var period = Math.Max(1L, (long)periodTicks);
        var steps = now.Ticks < dayStart.Ticks ? 1 : (now.Ticks - dayStart.Ticks) / period + 1;
        var next = dayStart.Ticks + steps * period;
        return new DateTime(Math.Min(next, max), now.Kind);
    }
}
