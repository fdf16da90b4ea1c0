/*
 * Checks the VIP membership and its daily reward: buying, collecting, the wait of one day, and
 * when the offer pops up. Each test runs a VipRig, often on a store prepared by StoreWith, moves
 * the trusted time with SettleAt or a local HTTP server, and reads the manager, the wallet and the
 * PopUpRequests count. Collecting is triggered by sending VipRevardRecived. What reaches the store
 * is read back with StoredRecord, and the rig has to run a frame or be disposed before that.
 */
using System.Text.Json;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Tests.Support;
using static Tumblers.Tests.Support.LocalHttpServer;

namespace Tumblers.Tests.Platform.Vip;

public sealed class VipManagerTests
{
    private static readonly DateTime TenOClock = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_non_member_is_never_offered_the_reward()
    {
        using var rig = new VipRig().Started();

        // Three days and a scene load would both bring up the offer for a member, so only the
        // missing membership holds it back.
        rig.SettleAt(TenOClock.AddDays(3));
        rig.Load(VipRig.LevelScene);

        Assert.False(rig.Vip.IsBoughtVip);
        Assert.False(rig.Vip.CanGetDailyReward);
        Assert.Equal(0, rig.PopUpRequests);
    }

    [Fact]
    public void Confirming_the_offer_grants_the_membership_runs_the_success_action_then_announces_it()
    {
        using var rig = new VipRig().Started();
        var order = new List<string>();
        rig.Events.Subscribe<OnSuccessBoughtVip>(() => order.Add("announced"));

        rig.Vip.TryBuyVip(() => order.Add("success"));

        Assert.True(rig.Vip.IsBoughtVip);
        // No frame is run in between, so both calls happen inside TryBuyVip, the caller's action
        // first. A new member has never collected, so the first reward is due at once.
        Assert.Equal(["success", "announced"], order);
        Assert.True(rig.Vip.CanGetDailyReward);
        Assert.Equal(TimeSpan.Zero, rig.Vip.TimeBeforeReward);
    }

    [Fact]
    public void The_membership_lasts_across_runs()
    {
        var store = new MemoryKeyValueStore();
        // The first run has to be disposed before the second starts, so that its save is in the
        // shared store.
        using (var first = new VipRig(store).Started())
        {
            first.Vip.TryBuyVip();
        }

        using var second = new VipRig(store).Started();

        Assert.True(second.Vip.IsBoughtVip);
        Assert.Contains("\"_is_bought_vip\": true", StoredRecord(store));
    }

    [Fact]
    public void A_save_from_before_the_membership_was_stored_loads_its_stamp_and_no_membership()
    {
        // The record lacks the membership key, which must read as false without losing the stamp
        // next to it.
        var store = StoreWith("{\n  \"_last_reward_day_string\": \"2024-04-30T08:15:00\"\n}");

        using var rig = new VipRig(store).Started();

        Assert.False(rig.Vip.IsBoughtVip);
        Assert.Equal(new DateTime(2024, 4, 30, 8, 15, 0), rig.Record.LastRewardDay);
    }

    [Fact]
    public void Collecting_pays_1000_and_stamps_the_trusted_time_in_the_stored_pattern()
    {
        using var rig = new VipRig(deviceUtc: TenOClock).Started();
        rig.Vip.TryBuyVip();

        rig.Events.Send(new VipRevardRecived());
        // The stamp is looked up in the store, not in memory, and this frame lets the save get
        // there.
        rig.Host.Step();

        Assert.Equal(1000, rig.Wallet.SoftMoney);
        Assert.Contains("\"_last_reward_day_string\": \"2024-05-01T10:00:00\"", StoredRecord(rig.Store));
        Assert.False(rig.Vip.CanGetDailyReward);
    }

    [Fact]
    public void After_collecting_at_ten_the_reward_is_due_again_at_ten_the_next_day()
    {
        using var rig = new VipRig(deviceUtc: TenOClock).Started();
        rig.Vip.TryBuyVip();
        rig.Events.Send(new VipRevardRecived());
        // Cleared because buying and collecting may already have asked for the pop-up; from here
        // on only the settlements count.
        rig.PopUpRequests = 0;

        rig.SettleAt(new DateTime(2024, 5, 1, 16, 30, 0, DateTimeKind.Utc));

        Assert.False(rig.Vip.CanGetDailyReward);
        // From 16:30 to 10:00 the next day is 17 hours 30 minutes; up to a second less is
        // accepted.
        Assert.InRange(rig.Vip.TimeBeforeReward, new TimeSpan(17, 29, 59), new TimeSpan(17, 30, 0));

        // Two seconds short of a full day is still too early, while exactly 24 hours after the
        // stamp is enough. The wait is counted from the moment of collecting, not from midnight.
        rig.SettleAt(new DateTime(2024, 5, 2, 9, 59, 58, DateTimeKind.Utc));

        Assert.False(rig.Vip.CanGetDailyReward);
        Assert.Equal(0, rig.PopUpRequests);

        rig.SettleAt(new DateTime(2024, 5, 2, 10, 0, 0, DateTimeKind.Utc));

        Assert.True(rig.Vip.CanGetDailyReward);
        Assert.Equal(TimeSpan.Zero, rig.Vip.TimeBeforeReward);
        Assert.True(rig.PopUpRequests > 0);
    }

    [Fact]
    public void A_second_collection_before_the_reward_is_due_again_pays_nothing()
    {
        using var capture = Log.Capture();
        using var rig = new VipRig(deviceUtc: TenOClock).Started();
        rig.Vip.TryBuyVip();

        rig.Events.Send(new VipRevardRecived());
        // The same event again at once: it must neither pay nor throw, only log the warning.
        rig.Events.Send(new VipRevardRecived());

        Assert.Equal(1000, rig.Wallet.SoftMoney);
        Assert.True(capture.Contains(LogLevel.Warning, "VipManager: Daily reward isn't ready!!!"));
    }

    [Fact]
    public void A_non_member_collects_nothing()
    {
        using var rig = new VipRig().Started();

        rig.Events.Send(new VipRevardRecived());

        Assert.Equal(0, rig.Wallet.SoftMoney);
        Assert.Equal(DateTime.MinValue, rig.Record.LastRewardDay);
    }

    /// <summary>
    /// The pattern is strict: a space in place of the T or a trailing Z is enough to refuse the
    /// stamp. The rest of the record still loads, so the member is offered the reward as if for the
    /// first time.
    /// </summary>
    [Theory]
    [InlineData("\"yesterday\"")]
    [InlineData("\"2024-05-01 10:00:00\"")]
    [InlineData("\"2024-05-01T10:00:00Z\"")]
    [InlineData("null")]
    public void A_stored_stamp_that_does_not_read_in_the_pattern_counts_as_never_collected(string stamp)
    {
        var store = StoreWith("{\"_last_reward_day_string\": " + stamp + ", \"_is_bought_vip\": true}");

        using var rig = new VipRig(store).Started();

        Assert.Equal(DateTime.MinValue, rig.Record.LastRewardDay);
        Assert.True(rig.Vip.CanGetDailyReward);
        Assert.Equal(1, rig.PopUpRequests);
    }

    [Fact]
    public void A_member_who_never_collected_is_offered_the_reward_at_start_before_the_clock_settles()
    {
        using var server = new LocalHttpServer();
        // The answer is held back for five seconds, so the clock is still unsettled when the first
        // frame has run. A member without a stamp needs no time comparison and is offered the
        // reward anyway.
        server.Then(Answer.Slow(TimeSpan.FromSeconds(5), "{}"));
        var store = StoreWith("{\"_last_reward_day_string\": null, \"_is_bought_vip\": true}");

        using var rig = new VipRig(store, onlineUrls: [server.Url("/time")]).Started();

        Assert.False(rig.Time.IsTimeValidate);
        Assert.Equal(1, rig.PopUpRequests);
    }

    [Fact]
    public void A_due_reward_waits_for_the_clock_to_settle_and_is_offered_then()
    {
        using var server = new LocalHttpServer();
        server.Then(Answer.Ok("{\"dateTime\":\"2024-05-03T12:00:00Z\",\"error\":\"\"}"));
        var store = StoreWith("{\"_last_reward_day_string\": \"2024-05-01T10:00:00\", \"_is_bought_vip\": true}");

        // The device clock stands exactly at the stamp, so by its time nothing is due. Only the
        // server's answer, 50 hours after the stamp, can make the reward ready.
        using var rig = new VipRig(store, deviceUtc: TenOClock, onlineUrls: [server.Url("/time")]).Started();

        Assert.False(rig.Vip.CanGetDailyReward);
        Assert.Equal(0, rig.PopUpRequests);

        Assert.True(RunUntilReal(rig, () => rig.Time.IsTimeValidate));

        Assert.True(rig.Vip.CanGetDailyReward);
        Assert.Equal(1, rig.PopUpRequests);
    }

    [Fact]
    public void Every_change_of_the_active_scene_offers_a_due_reward_again()
    {
        using var rig = new VipRig().Started();
        rig.Vip.TryBuyVip();
        rig.Load(TumblersGame.MainScene);
        rig.Load(VipRig.LevelScene);
        var level = rig.Engine.Scenes.GetSceneByName(VipRig.LevelScene)!;
        var main = rig.Engine.Scenes.GetSceneByName(TumblersGame.MainScene)!;
        // Both scenes are loaded and the count is cleared first, so the two calls below account
        // for both requests. The reward is never collected here and stays due throughout.
        rig.PopUpRequests = 0;

        rig.Engine.Scenes.SetActiveScene(level);
        rig.Engine.Scenes.SetActiveScene(main);

        Assert.Equal(2, rig.PopUpRequests);
    }

    /// <summary>
    /// With the clock at 2024-05-01, a wait counted from either stamp would last years; it is cut
    /// to one day from the current time. Adding a day to the 9999 stamp would also go beyond what
    /// DateTime can hold.
    /// </summary>
    [Theory]
    [InlineData("9999-12-31T23:59:59")]
    [InlineData("2030-01-01T00:00:00")]
    public void A_collection_stamped_by_a_clock_far_ahead_holds_the_next_reward_back_one_day_at_most(string stamp)
    {
        var store = StoreWith($"{{\n  \"_last_reward_day_string\": \"{stamp}\",\n  \"_is_bought_vip\": true\n}}");

        using var rig = new VipRig(store, deviceUtc: TenOClock).Started();

        Assert.False(rig.Vip.CanGetDailyReward);
        Assert.InRange(rig.Vip.TimeBeforeReward, TimeSpan.FromDays(1) - TimeSpan.FromSeconds(1), TimeSpan.FromDays(1));
        // The settlement a day and a minute later must find the reward due, so the cut wait really
        // runs down and does not start again.
        rig.SettleAt(TenOClock.AddDays(1).AddMinutes(1));
        Assert.True(rig.Vip.CanGetDailyReward);
        Assert.Equal(1, rig.PopUpRequests);
    }

    /// <summary>
    /// Builds the save entry as the manager stores it: an outer object whose SaveDatas maps a
    /// record's name to its JSON as a string. The record is therefore serialised inside JSON, and
    /// text that is broken or incomplete in it leaves the outer object readable.
    /// </summary>
    private static MemoryKeyValueStore StoreWith(string vipRecordJson)
    {
        var store = new MemoryKeyValueStore();
        var container = new Dictionary<string, Dictionary<string, string>>
        {
            ["SaveDatas"] = new() { ["VipSaveData"] = vipRecordJson },
        };
        store.SetString(SaveManager.MainEntry, JsonSerializer.Serialize(container));
        return store;
    }

    /// <summary>
    /// The reverse of StoreWith: GetString undoes the outer escaping and gives the record's own
    /// JSON text. A missing entry makes GetProperty throw, which fails the test.
    /// </summary>
    private static string StoredRecord(MemoryKeyValueStore store)
    {
        using var container = JsonDocument.Parse(store.GetString(SaveManager.MainEntry));
        return container.RootElement.GetProperty("SaveDatas").GetProperty("VipSaveData").GetString()!;
    }

    /// <summary>
    /// Real time has to pass for an answer from the local server, so the limit is ten seconds of
    /// wall-clock time and not a number of frames. The condition is tested before each frame, and
    /// one that already holds runs none. On timeout it returns false for the caller to assert.
    /// </summary>
    private static bool RunUntilReal(VipRig rig, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10)
            {
                return false;
            }

            rig.Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
