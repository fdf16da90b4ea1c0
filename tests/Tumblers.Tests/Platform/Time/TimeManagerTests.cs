/*
 * Runs TimeManager inside a TimeRig, with a chosen device clock, uptime and key-value store, and
 * local HTTP servers standing in for the online services. The tests follow one order of
 * preference: an online answer first, then an uptime anchor saved from an earlier online answer,
 * then the device clock. Rigs that share a store act as successive runs of the game. Online
 * settlements need both frames and real time to pass, so those tests wait with RunUntilReal before
 * they assert.
 */
using System.Text.Json;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Tests.Support;
using Tumblers.TimeUtils;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Time;

public sealed class TimeManagerTests
{
    /// <summary>
    /// Two hours after Online, so the settled value alone shows which source won.
    /// </summary>
    private static readonly DateTime Device = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Online = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);
    private const string OnlineAnswer = "{\"dateTime\":\"2024-05-01T10:00:00Z\",\"error\":\"\"}";

    [Fact]
    public void A_first_run_without_online_services_settles_on_the_device_clock_at_once()
    {
        using var capture = Log.Capture();
        using var rig = new TimeRig(deviceUtc: Device).Started();

        Assert.True(rig.Time.IsTimeValidate);
        Assert.False(rig.Time.IsTimeOnline);
        Assert.Equal(Device, rig.Time.GetDateTime);
        Assert.Equal(new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc), rig.Time.GetDate);
        Assert.Equal(1, rig.Settlements);
        Assert.True(capture.Contains(LogLevel.Info, "Trusted time settled at 2024-05-01 12:00:00 UTC from the device clock"));
        // A time taken from the device clock leaves no anchor behind; otherwise a later run would
        // count on from a time no service had confirmed.
        Assert.Null(rig.Time.Sources.OfType<TimeSystemUnasleep>().Single().Anchor);
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_made_in_code_without_a_service_list_or_with_a_null_entry_settle_on_the_device_clock(bool nullEntry)
    {
        // A null list and a list holding only null must both leave the uptime source as the sole
        // entry in Sources.
        var online = new OnlineSettings { TimeServices = nullEntry ? [null!] : null! };
        using var rig = new TimeRig(deviceUtc: Device, online: online).Started();

        Assert.True(rig.Time.IsTimeValidate);
        Assert.Equal(Device, rig.Time.GetDateTime);
        Assert.Equal(1, rig.Settlements);
        Assert.IsType<TimeSystemUnasleep>(Assert.Single(rig.Time.Sources));
    }

    /// <summary>
    /// The answer is a well-formed date, yet it is refused as unreadable, and settlement falls
    /// through to the device clock.
    /// </summary>
    [Fact]
    public void A_service_answering_the_end_of_the_calendar_is_passed_over_and_the_clock_keeps_running()
    {
        using var server = new LocalHttpServer();
        server.Then(Answer.Ok("{\"dateTime\":\"9999-12-31T23:59:59Z\",\"error\":\"\"}"));
        using var capture = Log.Capture();
        using var rig = new TimeRig(deviceUtc: Device, onlineUrls: [server.Url("/time")]).Started();

        Assert.True(rig.RunUntilReal(() => capture.Contains(LogLevel.Info, "Trusted time settled at 2024-05-01 12:00:00 UTC from the device clock")));
        rig.Host.RunFrames(60);

        Assert.False(rig.Time.IsTimeOnline);
        // Sixty frames add about a second. The wide upper bound allows for the frames spent
        // waiting for the answer, and the lower one proves that the clock did not freeze.
        Assert.InRange(rig.Time.GetDateTime, Device.AddSeconds(0.5), Device.AddMinutes(1));
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception &&
            e.Message == "TimeOnline: Format Exception Parse Date. String data: {\"dateTime\":\"9999-12-31T23:59:59Z\",\"error\":\"\"} and string for parse dateTime");
    }

    [Fact]
    public void A_clock_settled_at_the_end_of_the_calendar_stops_there_instead_of_failing()
    {
        // Half a second short of the last DateTime, so the two seconds of frames below would
        // overflow unless the clock stops at the maximum.
        var end = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc).AddSeconds(-0.5);
        using var capture = Log.Capture();
        using var rig = new TimeRig(deviceUtc: end).Started();

        rig.Host.RunFrames(120);

        Assert.Equal(DateTime.MaxValue, rig.Time.GetDateTime);
        Assert.Empty(capture.Messages(LogLevel.Exception));
        Assert.Empty(capture.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_clock_moves_with_real_frame_time_even_when_the_game_is_paused()
    {
        using var rig = new TimeRig(deviceUtc: Device).Started();
        // A time scale of zero stops scaled game time; the 90 frames must still add 1.5 s, which
        // shows that the clock counts unscaled time.
        rig.Engine.Clock.TimeScale = 0f;

        rig.Host.RunFrames(90);

        Assert.Equal(Device.AddSeconds(1.5), rig.Time.GetDateTime, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void Setting_the_device_clock_forward_takes_effect_only_when_Main_loads_again()
    {
        using var rig = new TimeRig(deviceUtc: Device).Started();
        rig.Load(TimeRig.LevelScene);

        // The jump of a day must not show while the game runs. After 60 frames the clock reads
        // Device plus one second, and reloading a level scene settles nothing; loading the main
        // scene reads the device clock afresh and raises the second settlement.
        rig.DeviceClock.UtcNow = Device.AddDays(1);
        rig.Host.RunFrames(60);
        rig.Unload(TimeRig.LevelScene);
        rig.Load(TimeRig.LevelScene);

        Assert.Equal(Device.AddSeconds(1), rig.Time.GetDateTime, TimeSpan.FromMilliseconds(100));
        Assert.Equal(1, rig.Settlements);

        rig.Load(Tumblers.TumblersGame.MainScene);

        Assert.Equal(Device.AddDays(1), rig.Time.GetDateTime);
        Assert.Equal(2, rig.Settlements);
        Assert.True(rig.Time.IsTimeValidate);
    }

    [Fact]
    public void An_online_time_is_trusted_saved_as_an_uptime_anchor_and_seen_as_online_by_listeners()
    {
        using var server = new LocalHttpServer();
        server.Then(Answer.Ok(OnlineAnswer));
        var store = new MemoryKeyValueStore();
        using var rig = new TimeRig(store, deviceUtc: Device, uptime: 5000, onlineUrls: [server.Url("/time")]).Started();

        // With a service configured, the start leaves the time unsettled until an answer has come,
        // unlike the offline case, which is settled as soon as the rig has started.
        Assert.False(rig.Time.IsTimeValidate);
        Assert.True(rig.RunUntilReal(() => rig.Time.IsTimeValidate));
        rig.Host.Step();

        Assert.True(rig.Time.IsTimeOnline);
        // Records what IsTimeOnline showed at each settlement, so the flag must already be set
        // when listeners are told.
        Assert.Equal([true], rig.OnlineAtSettlements);
        Assert.Equal(Online, rig.Time.GetDateTime, TimeSpan.FromSeconds(0.1));
        // The anchor pairs the online time with the uptime at that moment. The text is compared
        // exactly, so a change to its member names or date format would show up here.
        Assert.Equal("{\"DateTime\":\"2024-05-01T10:00:00Z\",\"Unasleep\":5000}", StoredAnchor(store));
    }

    [Fact]
    public void The_next_offline_run_counts_on_from_the_anchor_unless_the_device_rebooted()
    {
        using var server = new LocalHttpServer();
        // The first run uses up the good answer. The server repeats its last answer, so every
        // attempt of the second run gets a 500.
        server.Then(Answer.Ok(OnlineAnswer)).Then(Answer.Failure(500));
        var store = new MemoryKeyValueStore();
        using (var first = new TimeRig(store, deviceUtc: Device, uptime: 5000, onlineUrls: [server.Url("/time")]).Started())
        {
            Assert.True(first.RunUntilReal(() => first.Time.IsTimeOnline));
        }

        // Uptime has grown from 5000 to 8600, so 3600 s are added to the anchored 10:00 and give
        // 11:00, whatever the device clock says.
        using var second = new TimeRig(store, deviceUtc: Device, uptime: 8600, onlineUrls: [server.Url("/time")]).Started();
        Assert.True(second.RunUntilReal(() => second.Time.IsTimeValidate));

        Assert.False(second.Time.IsTimeOnline);
        Assert.Equal(Online.AddHours(1), second.Time.GetDateTime, TimeSpan.FromSeconds(0.1));

        // An uptime of 4000 is below the anchored 5000, which can only follow a restart of the
        // device. The elapsed time is then unknown, so the anchor is passed over for the device
        // clock.
        using var rebooted = new TimeRig(store, deviceUtc: Device, uptime: 4000).Started();

        Assert.Equal(Device, rebooted.Time.GetDateTime);
        Assert.False(rebooted.Time.IsTimeOnline);
    }

    [Fact]
    public void An_error_member_moves_on_to_the_next_service_after_one_request()
    {
        using var failing = new LocalHttpServer();
        using var working = new LocalHttpServer();
        failing.Then(Answer.Ok("{\"error\":\"quota\"}"));
        working.Then(Answer.Ok(OnlineAnswer));
        using var capture = Log.Capture();
        using var rig = new TimeRig(deviceUtc: Device, onlineUrls: [failing.Url("/a"), working.Url("/b")]).Started();

        Assert.True(rig.RunUntilReal(() => rig.Time.IsTimeValidate));

        Assert.True(capture.Contains(LogLevel.Error, "TimeOnline: Error download:quota"));
        // An error member is the service's own refusal, so it is not retried as a network error
        // would be; the next service is asked straight away.
        Assert.Single(failing.Requests);
        Assert.True(rig.Time.IsTimeOnline);
        Assert.Equal(Online, rig.Time.GetDateTime, TimeSpan.FromSeconds(0.1));
        Assert.True(capture.Contains(LogLevel.Info, "Trusted time settled at 2024-05-01 10:00:00 UTC from TimeOnline"));
    }

    [Fact]
    public void When_every_service_fails_the_device_clock_settles_and_the_clock_is_offline()
    {
        using var server = new LocalHttpServer();
        server.Then(Answer.Ok(OnlineAnswer)).Then(Answer.Failure(500));
        // With an uptime of -1 the first online time is not carried into the second settlement,
        // which therefore lands on Device and not near Online.
        using var rig = new TimeRig(deviceUtc: Device, uptime: -1, onlineUrls: [server.Url("/time")]).Started();
        Assert.True(rig.RunUntilReal(() => rig.Time.IsTimeOnline));

        rig.Load(Tumblers.TumblersGame.MainScene);
        Assert.True(rig.RunUntilReal(() => rig.Settlements == 2));

        // One request for the first settlement, then three failed attempts for the second.
        Assert.Equal(4, server.Requests.Count);
        Assert.Equal(Device, rig.Time.GetDateTime, TimeSpan.FromSeconds(1));
        Assert.False(rig.Time.IsTimeOnline);
        Assert.Equal([true, false], rig.OnlineAtSettlements);
    }

    [Fact]
    public void A_new_settlement_replaces_one_still_waiting_for_an_answer()
    {
        using var server = new LocalHttpServer();
        // The delay keeps the first request open while the main scene loads again, yet stays well
        // inside the two-second timeout.
        server.Then(Answer.Slow(TimeSpan.FromMilliseconds(150), OnlineAnswer));
        using var rig = new TimeRig(deviceUtc: Device, onlineUrls: [server.Url("/time")], requestTimeoutSeconds: 2f).Started();

        rig.Load(Tumblers.TumblersGame.MainScene);
        Assert.True(rig.RunUntilReal(() => rig.Time.IsTimeValidate));
        // Runs on for longer than the 150 ms delay, so that a late answer to the replaced request
        // would have time to raise a second settlement.
        rig.RunReal(0.3);

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(1, rig.Settlements);
        Assert.True(rig.Time.IsTimeOnline);
    }

    [Fact]
    public void A_damaged_saved_anchor_is_logged_and_the_device_clock_is_used()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new TimeRig(store).Started())
        {
            var saveManager = first.Engine.Container!.Resolve<SaveManager>();
            // Plants unreadable text under the key of the uptime source and saves it, so the next
            // run meets it when it loads its anchor.
            saveManager.GetSaveData<DateTimeSaveData>()!.DateTimeDatas = new() { ["TimeSystemUnasleep"] = "{broken" };
            saveManager.Save();
        }

        using var capture = Log.Capture();
        using var second = new TimeRig(store, deviceUtc: Device, uptime: 9000).Started();

        Assert.Single(capture.Entries, e => e.Level == LogLevel.Exception &&
                                            e.Message == "TimeSystemUnasleep: Parse Exception. String data: {broken");
        // An uptime of 9000 alone would not rule an anchor out, so the fallback comes from the
        // damaged text.
        Assert.Equal(Device, second.Time.GetDateTime);
        Assert.True(second.Time.IsTimeValidate);
    }

    /// <summary>
    /// Digs the anchor out of nested JSON: the stored entry maps save type names to strings, each
    /// string is itself JSON, and the anchor is once more a string inside that. It is returned as
    /// text and not parsed, so callers can compare it exactly.
    /// </summary>
    private static string? StoredAnchor(MemoryKeyValueStore store)
    {
        using var container = JsonDocument.Parse(store.GetString(SaveManager.LocalEntry));
        var record = container.RootElement.GetProperty("SaveDatas").GetProperty(nameof(DateTimeSaveData)).GetString()!;
        using var datas = JsonDocument.Parse(record);
        return datas.RootElement.GetProperty("DateTimeDatas").GetProperty("TimeSystemUnasleep").GetString();
    }
}
