/*
 * Checks the events AppMetricaWrapper builds: their names, parameter order, value types, urgency
 * and log lines. Its operations are static calls that pass each event both to the log and to the
 * connected sinks, so the tests call an operation and then look at the recording sink or at a log
 * capture. The sink is connected in the constructor and disconnected in Dispose, because the
 * wrapper outlives each test instance. A private throwing sink covers the failure path.
 */
using Tumblers.Analytics;
using Tumblers.Platform.Analytics;
using Tumblers.Platform.Logging;
using Tumblers.Skins;
using Tumblers.Tests.Startup;
using static Tumblers.Analytics.AppMetricaWrapper;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Analytics;

public sealed class AppMetricaWrapperTests : IDisposable
{
    private readonly RecordingAnalyticsSink _sink = new();

    public AppMetricaWrapperTests()
    {
        BareEngine.Enter();
        Connect(_sink);
    }

    public void Dispose() => Disconnect(_sink);

    /// <summary>
    /// Each row holds the expected name, the call, and the parameters as Flat prints them. Texts
    /// are expected in lower case whatever the caller passes, so "HexFloor" becomes hexfloor, while
    /// True and False keep their capitals because they are booleans. The reported order may differ
    /// from the argument order: SkinUnlock takes the rarity second but sends it last. RateUs takes
    /// only the rating, and its show_reason is filled in by the wrapper.
    /// </summary>
    public static TheoryData<string, Action, string> Events => new()
    {
        {
            "level_start", () => LevelStart("Series", 4, 1),
            "level_name=series level_count=4 level_random=1"
        },
        {
            "level_finish", () => LevelFinish("HexFloor", 12, 0, "Lose", 95, 11, 2),
            "level_name=hexfloor level_count=12 level_random=0 result=lose time=95 place=11 continue=2"
        },
        {
            "choose_level", () => ChooseLevel("RollingHills"),
            "level_name=rollinghills"
        },
        {
            "video_ads_available", () => VideoAdsAvailable("Interstitial", "BetweenRounds", "not_available", false),
            "ad_type=interstitial placement=betweenrounds result=not_available connection=False"
        },
        {
            "video_ads_started", () => VideoAdsStarted("Rewarded", "DoubleReward", "start", true),
            "ad_type=rewarded placement=doublereward result=start connection=True"
        },
        {
            "video_ads_watch", () => VideoAdsWatch("Rewarded", "random_skin", "Watched", true, "Series", 7, 1),
            "ad_type=rewarded placement=random_skin result=watched connection=True level_name=series level_count=7 level_random=1"
        },
        {
            "video_ads_watch", () => VideoAdsWatch("Interstitial", "BetweenRounds", "clicked", false, null, 0, 0),
            "ad_type=interstitial placement=betweenrounds result=clicked connection=False level_name= level_count=0 level_random=0"
        },
        {
            "skin_unlock", () => SkinUnlock(SkinType.Body, TypeRaritySkin.Epic, "PirateKING", PlaceUnlockSkin.Soft),
            "skin_type=body skin_name=pirateking unlock_type=soft skin_rarity=epic"
        },
        {
            "skin_unlock", () => SkinUnlock(SkinType.BaseColor, TypeRaritySkin.Legendary, "Gold", PlaceUnlockSkin.SeriesComplete),
            "skin_type=basecolor skin_name=gold unlock_type=seriescomplete skin_rarity=legendary"
        },
        {
            "rate_us", () => RateUs(5),
            "show_reason=new_player rate_result=5"
        },
    };

    /// <summary>
    /// Joins the pairs in their given order, so a swapped parameter fails the comparison. Null and
    /// empty text both print as nothing, and a number looks like its text; the value types have a
    /// test of their own.
    /// </summary>
    private static string Flat(KeyValuePair<string, object?>[] parameters) =>
        string.Join(' ', parameters.Select(p => $"{p.Key}={p.Value}"));

    /// <summary>
    /// Assert.Single also rules out an operation that reports twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_operation_reports_its_name_and_parameters_in_order(string name, Action report, string parameters)
    {
        report();

        var reported = Assert.Single(_sink.Events);
        Assert.Equal(name, reported.Name);
        Assert.Equal(parameters, Flat(reported.Parameters));
    }

    [Fact]
    public void Counts_and_flags_travel_as_numbers_and_booleans_and_texts_as_texts()
    {
        VideoAdsWatch("Rewarded", "SoftReward", "watched", true, "series", 3, 1);

        // ToDictionary throws on a repeated key, so this also requires the parameter names to be
        // distinct.
        var values = _sink.Events[0].Parameters.ToDictionary(p => p.Key, p => p.Value);
        // IsType compares the exact runtime type, so the text "True" or a long would fail even
        // though it prints the same.
        Assert.IsType<bool>(values["connection"]);
        Assert.IsType<int>(values["level_count"]);
        Assert.IsType<int>(values["level_random"]);
        Assert.IsType<string>(values["level_name"]);
    }

    [Fact]
    public void Only_the_end_of_a_session_asks_to_leave_the_buffer_at_once()
    {
        LevelStart("series", 1, 1);
        LevelFinish("series", 1, 1, "win", 60, 1, 0);

        // The values are the urgent flags in call order: the start may wait in a buffer, the
        // finish may not.
        Assert.Equal([false, true], _sink.Events.Select(e => e.Urgently));
    }

    [Fact]
    public void Every_event_reaches_the_log_as_one_line()
    {
        using var capture = Log.Capture();

        ChooseLevel("Crowns");
        // The line break inside the text has to come out as a space, or the event would spread
        // over two log lines.
        ReportEvent("note", [new("text", "two\nlines"), new("count", 2)], false);

        Assert.Equal(["Analytics: choose_level | level_name: crowns", "Analytics: note | text: two lines | count: 2"], capture.Messages(LogLevel.Info));
    }

    [Fact]
    public void The_debug_form_is_the_name_then_one_line_per_parameter()
    {
        KeyValuePair<string, object?>[] parameters = [new("result", "win"), new("place", 3), new("connection", true)];

        // The line feed follows every entry, the last included, so an empty parameter list still
        // gives the name and one line feed.
        Assert.Equal("level_finish\nresult: win\nplace: 3\nconnection: True\n", DebugLogParams("level_finish", parameters));
        Assert.Equal("rate_us\n", DebugLogParams("rate_us", []));
    }

    [Fact]
    public void A_sink_that_throws_is_logged_once_and_disconnected()
    {
        using var capture = Log.Capture();
        // Connected beside the recording sink. Dispose does not remove this one; the wrapper is
        // expected to drop it after its first failure.
        Connect(new ThrowingSink());

        // The exception must not escape from this call, or the test would end here.
        ChooseLevel("one");
        ChooseLevel("two");

        // Two events but one exception entry: the second event no longer reaches the failed sink,
        // though it is still logged.
        var failure = Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception);
        Assert.Equal("The analytics sink failed and is disconnected: disk on fire", failure.Message);
        Assert.True(capture.Contains(LogLevel.Info, "Analytics: choose_level | level_name: two"));
    }

    /// <summary>
    /// Its exception message appears after the colon in the logged failure.
    /// </summary>
    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void Report(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters, DateTime timeUtc, bool urgently) =>
            throw new InvalidOperationException("disk on fire");
    }
}
