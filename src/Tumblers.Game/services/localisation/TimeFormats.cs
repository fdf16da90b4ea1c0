using System.Globalization;

namespace Tumblers.Utils;

/// <summary>The three patterns a remaining time is written with; each takes two whole numbers.</summary>
/// <param name="FormatTimeDH">Days and hours.</param>
/// <param name="FormatTimeHM">Hours and minutes.</param>
/// <param name="FormatTimeMS">Minutes and seconds.</param>
public sealed record TimeFormats(
    Func<int, int, string> FormatTimeDH,
    Func<int, int, string> FormatTimeHM,
    Func<int, int, string> FormatTimeMS)
{
    /// <summary>English patterns, for runs that have no localisation table.</summary>
    public static TimeFormats English { get; } = new(
        (days, hours) => string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", days, hours),
        (hours, minutes) => string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", hours, minutes),
        (minutes, seconds) => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds));
}
