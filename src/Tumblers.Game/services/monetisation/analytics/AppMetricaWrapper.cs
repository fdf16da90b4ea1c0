using System.Globalization;
using System.Text;
using Tumblers.Platform.Analytics;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Logging;
using Tumblers.Skins;

namespace Tumblers.Analytics;

/// <summary>
/// The game's analytics vocabulary: one operation per event, each building the event's parameters in a
/// fixed order (texts and enumeration names lowercased) and handing it to <see cref="ReportEvent"/>.
/// Every event goes to the log as <see cref="DebugLogParams"/> and to the sink the current game connected
/// with <see cref="Connect"/>, if any: each game (each engine, see <see cref="EngineScope"/>) has its own
/// connection, and an event reported where no game runs only reaches the log. Main thread only; nothing
/// here but <see cref="Connect"/> outside a game throws into the caller.
/// </summary>
public static class AppMetricaWrapper
{
    /// <summary>How a skin came to the player, as "skin_unlock" reports it.</summary>
    public enum PlaceUnlockSkin
    {
        None = 0,
        BattlePass = 1,
        Pack = 2,
        Soft = 3,
        SoftDiscount = 4,
        Hard = 5,
        HardDiscount = 6,
        RandomSkin = 7,
        SeriesComplete = 8,
        Reward = 9,
    }

    /// <summary>
    /// Sends every later event of the current game to <paramref name="sink"/> as well as to the log, replacing
    /// any sink the game connected before; events are stamped by <paramref name="clock"/> (the game's device
    /// clock), the machine's without one.
    /// </summary>
    /// <exception cref="InvalidOperationException">No game's engine is current here.</exception>
    public static void Connect(IAnalyticsSink sink, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var slots = EngineScope.Require("An analytics sink").Slots;
        var connection = slots.Get<Connection>();
        if (connection is null)
        {
            connection = new Connection();
            slots.Set(connection);
        }

        connection.Sink = sink;
        connection.Clock = clock ?? TimeProvider.System;
    }

    /// <summary>Stops sending the current game's events to <paramref name="sink"/>; does nothing when another sink is connected.</summary>
    public static void Disconnect(IAnalyticsSink sink)
    {
        if (EngineScope.Current?.Slots.Get<Connection>() is { } connection && ReferenceEquals(connection.Sink, sink))
        {
            connection.Sink = null;
        }
    }

    /// <summary>A session ("series") or a single level starts; <paramref name="levelCount"/> counts starts ever, this one included.</summary>
    public static void LevelStart(string? nameLevel, int levelCount, int levelRandom)
    {
        var parameters = new OrderedDictionary<string, object?>
        {
            ["level_name"] = Lower(nameLevel),
            ["level_count"] = levelCount,
            ["level_random"] = levelRandom,
        };
        ReportEvent("level_start", parameters, false);
    }

    /// <summary>A session or single level ends: <paramref name="result"/> "win" or "lose", <paramref name="time"/> whole seconds.</summary>
    public static void LevelFinish(string? nameLevel, int levelCountm, int levelRandom, string? result, int time, int place, int contin)
    {
        var parameters = new OrderedDictionary<string, object?>
        {
            ["level_name"] = Lower(nameLevel),
            ["level_count"] = levelCountm,
            ["level_random"] = levelRandom,
            ["result"] = Lower(result),
            ["time"] = time,
            ["place"] = place,
            ["continue"] = contin,
        };

        // The end of a session is where a player most often closes the game: do not leave it in a buffer.
        ReportEvent("level_finish", parameters, true);
    }

    /// <summary>The player picks one level to play on the map.</summary>
    public static void ChooseLevel(string? nameLevel)
    {
        var parameters = new OrderedDictionary<string, object?> { ["level_name"] = Lower(nameLevel) };
        ReportEvent("choose_level", parameters, false);
    }

    /// <summary>An advert was asked for; <paramref name="result"/> says whether one was there.</summary>
    public static void VideoAdsAvailable(string? adType, string? placement, string? result, bool connection) =>
        ReportEvent("video_ads_available", AdParameters(adType, placement, result, connection), false);

    /// <summary>An advert starts showing.</summary>
    public static void VideoAdsStarted(string? adType, string? placement, string? result, bool connection) =>
        ReportEvent("video_ads_started", AdParameters(adType, placement, result, connection), false);

    /// <summary>An advert ended: watched, clicked or cancelled, with the level the player was last in.</summary>
    public static void VideoAdsWatch(
        string? adType, string? placement, string? result, bool connection, string? nameLevel, int levelCount, int levelRandom)
    {
        var parameters = AdParameters(adType, placement, result, connection);
        parameters.Add("level_name", Lower(nameLevel));
        parameters.Add("level_count", levelCount);
        parameters.Add("level_random", levelRandom);
        ReportEvent("video_ads_watch", parameters, false);
    }

    /// <summary>A skin became the player's; <paramref name="skinId"/> is reported lowercased as "skin_name".</summary>
    public static void SkinUnlock(SkinType skinType, TypeRaritySkin skinRarity, string? skinId, PlaceUnlockSkin unlockType)
    {
        var parameters = new OrderedDictionary<string, object?>
        {
            ["skin_type"] = Lower(skinType.ToString()),
            ["skin_name"] = Lower(skinId),
            ["unlock_type"] = Lower(unlockType.ToString()),
            ["skin_rarity"] = Lower(skinRarity.ToString()),
        };
        ReportEvent("skin_unlock", parameters, false);
    }

    /// <summary>The rate-us prompt was answered with <paramref name="result"/>.</summary>
    public static void RateUs(int result)
    {
        var parameters = new OrderedDictionary<string, object?>
        {
            ["show_reason"] = "new_player",
            ["rate_result"] = result,
        };
        ReportEvent("rate_us", parameters, false);
    }

    /// <summary>
    /// Hands one event to the log and the connected sink, stamped with the connected clock's UTC time. A sink that
    /// throws is logged once and disconnected; the caller never sees the exception.
    /// </summary>
    public static void ReportEvent(string message, IReadOnlyList<KeyValuePair<string, object?>> parameters, bool urgently)
    {
        Log.Info(LogLine(message, parameters));
        var connection = EngineScope.Current?.Slots.Get<Connection>();
        var sink = connection?.Sink;
        if (sink is null)
        {
            return;
        }

        try
        {
            sink.Report(message, parameters, connection!.Clock.GetUtcNow().UtcDateTime, urgently);
        }
        catch (Exception exception)
        {
            Disconnect(sink);
            Log.Exception(exception, "The analytics sink failed and is disconnected: " + exception.Message);
        }
    }

    /// <summary>The event as log text: the name, a line feed, then "key: value" and a line feed per parameter.</summary>
    public static string DebugLogParams(string message, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var text = new StringBuilder(message).Append('\n');
        for (var i = 0; i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            text.Append(key).Append(": ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>The event as one log line: "Analytics: NAME", then " | key: value" per parameter.</summary>
    public static string LogLine(string message, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        var text = new StringBuilder("Analytics: ").Append(message);
        for (var i = 0; i < parameters.Count; i++)
        {
            var (key, value) = parameters[i];
            text.Append(" | ").Append(key).Append(": ").Append(OneLine(Convert.ToString(value, CultureInfo.InvariantCulture)));
        }

        return text.ToString();
    }

    // A value holding a line break (a player's text) would split the line.
    private static string? OneLine(string? value) =>
        value is not null && (value.Contains('\n') || value.Contains('\r')) ? value.Replace("\r", " ", StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal) : value;

    private static OrderedDictionary<string, object?> AdParameters(string? adType, string? placement, string? result, bool connection) =>
        new()
        {
            ["ad_type"] = Lower(adType),
            ["placement"] = Lower(placement),
            ["result"] = Lower(result),
            ["connection"] = connection,
        };

    /// <summary>The sink one game's events go to.</summary>
    private sealed class Connection
    {
        public IAnalyticsSink? Sink { get; set; }

        public TimeProvider Clock { get; set; } = TimeProvider.System;
    }

    // An absent text is sent as the empty text rather than failing the report of everything else.
    private static string Lower(string? text) => text is null ? string.Empty : text.ToLowerInvariant();
}
