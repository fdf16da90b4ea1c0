using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;

namespace Nox;

/// <summary>Small device utilities of the publisher's library.</summary>
public static class GameTools
{
    private static readonly long EpochTicks = new DateTime(1970, 1, 1, 0, 0, 0).Ticks;

    /// <summary>
    /// Shows <paramref name="text"/> as a long toast over the current game's screen; where no game runs the
    /// text only reaches the log.
    /// </summary>
    public static void AndroidToast(string text)
    {
        if (EngineScope.Current is not { } engine)
        {
            Log.Warning("Toast with no screen: " + text);
            return;
        }

        engine.Toast.Show(text, Toast.LongSeconds);
    }

    /// <summary>
    /// Milliseconds since 1970-01-01 00:00 counted on the local wall clock of <paramref name="clock"/>, not UTC:
    /// the game's bound device clock, which a seeded headless run pins to game time.
    /// </summary>
    public static long timeInMillis(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        return timeInMillis(clock.GetLocalNow().DateTime);
    }

    internal static long timeInMillis(DateTime localNow) => (localNow.Ticks - EpochTicks) / 10000;
}
