namespace Tumblers.Utils;

/// <summary>Remaining times as the player reads them.</summary>
/// <remarks>
/// Inside the Tumblers namespaces the name TimeUtils first finds the namespace Tumblers.TimeUtils; write
/// <c>Utils.TimeUtils.FormatTime</c> there.
/// </remarks>
public static class TimeUtils
{
    /// <summary>The patterns of the term table, in whatever language is current when a time is written.</summary>
    public static TimeFormats Localised { get; } = new(
        LocalizationWrapper.FormatTimeDH, LocalizationWrapper.FormatTimeHM, LocalizationWrapper.FormatTimeMS);

    /// <summary>
    /// <paramref name="time"/> seconds as minutes and seconds below an hour, hours and minutes below a
    /// day, days and hours beyond, through the localised "FormatTimeDH", "FormatTimeHM" and "FormatTimeMS"
    /// terms of the current game's language; each figure is truncated. A time already over (or not a
    /// number) reads as zero. Main thread only.
    /// </summary>
    public static string FormatTime(float time) => FormatTime(time, Localised);

    /// <summary><see cref="FormatTime(float)"/> with the given patterns (fixed ones in tests).</summary>
    public static string FormatTime(float time, TimeFormats formats)
    {
        // A countdown's last report is zero or a little below, and must not read as "0:-1".
        if (!(time > 0f))
        {
            time = 0f;
        }

        if (time < 3600f)
        {
            return formats.FormatTimeMS((int)(time / 60f), (int)(time % 60f));
        }

        if (time < 86400f)
        {
            return formats.FormatTimeHM((int)(time / 3600f), (int)(time % 3600f / 60f));
        }

        return formats.FormatTimeDH((int)(time / 86400f), (int)(time % 86400f / 3600f));
    }
}
