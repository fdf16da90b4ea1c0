/*
 * Exercises the shop through EconomyRig, covering free soft money, reward slots won by watching an
 * advert, purchases with soft money, and packs. A test sets up offers, acts on rig.Shop, plays the
 * advert's answer through rig.Sdk and moves time on with rig.Host. It then checks the wallet, the
 * owned skins, the pop-up queue and the recorded analytics. Tests about restarts build two rigs
 * one after the other on one store; the first must be disposed before the second starts, because
 * disposal runs the frame that writes pending saves.
 */
using Tumblers.Analytics;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Analytics;
using Tumblers.Tests.Platform.Skins;
using Tumblers.Tests.Startup;
using static Tumblers.Skins.TypeRaritySkin;

namespace Tumblers.Tests.Platform.Shop;

public sealed class ShopManagerTests
{
    /// <summary>
    /// One skin for each of four rarities, so the order in which slots fill is predictable: Ghost,
    /// Ninja, Tiger, Banana. EconomyRig.Offers sets prices for the first three rarities here but
    /// none for Legendary, which makes Ghost the skin without a price.
    /// </summary>
    private static readonly SkinsConfig FourSkins =
        EconomyRig.Catalogue(("Banana", Common), ("Tiger", Rare), ("Ninja", Epic), ("Ghost", Legendary));

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so events do not leak between
    /// tests, while two rigs in one test report to the same sink.
    /// </summary>
    private readonly RecordingAnalyticsSink _analytics = new();


    private static List<string> SlotSkins(EconomyRig rig) => [.. rig.Shop.GetRewardSkins.Select(slot => slot.SkinId)];

    [Fact]
    public void Free_soft_money_is_collected_at_once_then_counts_down_until_a_second_after_its_cooldown()
    {
        // No slots are configured, so the free money is the only offer with a countdown in this
        // test.
        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 0, freeSoft: 100, freeSoftCooldown: 10f), analytics: _analytics);
        var remaining = new List<TimeSpan>();
        rig.Events.Subscribe<FreeSoftTimeUpdateEvent>(e => remaining.Add(e.Time));
        Assert.True(rig.Shop.IsFreeSoftReady);

        rig.Shop.TryGetFreeSoft();
        // The second call falls within the cooldown and must pay nothing, which is why the wallet
        // holds 100 and not 200.
        rig.Shop.TryGetFreeSoft();

        Assert.Equal(100, rig.Wallet.SoftMoney);
        Assert.False(rig.Shop.IsFreeSoftReady);
        rig.Host.RunSeconds(15f);
        Assert.True(rig.Shop.IsFreeSoftReady);
        // Frames last 0.5 s, so ten seconds give about 20 reports and the extra second up to
        // readiness adds a few more. The run lasts 30 frames, so a count of at most 23 also shows
        // that the reports stop once the offer is ready.
        Assert.InRange(remaining.Count, 20, 23);
        Assert.Equal(remaining.OrderDescending(), remaining);
        Assert.InRange(remaining[0].TotalSeconds, 9f, 10f);
        // The offer becomes ready about a second after zero, so the last reported time is
        // negative.
        Assert.InRange(remaining[^1].TotalSeconds, -1f, -0.5f);

        rig.Shop.TryGetFreeSoft();
        Assert.Equal(200, rig.Wallet.SoftMoney);
    }

    [Fact]
    public void Free_soft_money_waits_on_the_trusted_clock_not_on_the_device_clock()
    {
        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 0, freeSoftCooldown: 60f), analytics: _analytics);
        rig.Shop.TryGetFreeSoft();

        // The device clock jumps a whole day while only 5 of the 60 seconds pass in frames. Had
        // the cooldown followed the device clock, the second call would pay and the wallet would
        // hold 200.
        rig.DeviceClock.UtcNow = rig.DeviceClock.UtcNow.AddDays(1);
        rig.Host.RunSeconds(5f);
        rig.Shop.TryGetFreeSoft();

        Assert.Equal(100, rig.Wallet.SoftMoney);
        Assert.False(rig.Shop.IsFreeSoftReady);
    }

    /// <summary>
    /// The rig's clock starts in 2024, so both stamps lie years ahead and waiting for them
    /// literally would block the offers. The 9999 case uses the largest DateTime, where adding even
    /// a short cooldown overflows.
    /// </summary>
    [Theory]
    [InlineData(9999)]
    [InlineData(2030)]
    public void Offers_stamped_by_a_clock_far_ahead_wait_one_cooldown_from_the_next_start(int year)
    {
        var store = new MemoryKeyValueStore();
        var ahead = year == 9999 ? DateTime.MaxValue : new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using (var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 1, slotCooldown: 10f, freeSoftCooldown: 10f), store, analytics: _analytics))
        {
            Assert.True(rig.Shop.TryShowRewardSkin(0));
            rig.Sdk.Answer(EconomyRig.Reward);
            // The stamps are put into the record by hand after the slot has been won, since
            // winning sets its own start time. Save and the rig's disposal then carry them to the
            // next start.
            rig.ShopRecord.StartCooldownFreeSoft = ahead;
            rig.ShopRecord.SkinRewardDatas![0].StartCooldown = ahead;
            rig.Saves.Save();
        }

        using (var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 1, slotCooldown: 10f, freeSoftCooldown: 10f), store, analytics: _analytics))
        {
            Assert.False(rig.Shop.IsFreeSoftReady);
            Assert.False(rig.Shop.GetRewardSkins[0].IsReady);

            // Twelve seconds cover the ten-second cooldown and the further second or so before an
            // offer turns ready.
            rig.Host.RunSeconds(12f);

            Assert.True(rig.Shop.IsFreeSoftReady);
            Assert.True(rig.Shop.GetRewardSkins[0].IsReady);
        }
    }

    [Fact]
    public void With_three_slots_and_two_skins_left_two_slots_offer_them_the_rarer_first()
    {
        var skins = EconomyRig.Catalogue(("Banana", Common), ("Tomato", Common), ("Tiger", Rare), ("Ghost", Legendary));
        // Starting with no slots leaves Ghost free for the bonus skin. With a slot open from the
        // start, the shop would take Ghost first, as the rarest skin.
        using var rig = new EconomyRig(skins, EconomyRig.Offers(slots: 0), analytics: _analytics);
        rig.SkinsManager.TryOpenSkin("Banana");
        rig.SkinsManager.TryAddProgressBonusSkin();
        Assert.Equal("Ghost", rig.SkinsManager.BonusSkin?.SkinId);

        rig.Products.CountRewardSkin = 3;
        // Banana is owned and Ghost is the bonus, so only Tiger and Tomato remain for three slots.
        // The third slot is not created, although MaxRewardSkins still reports 3.
        rig.Shop.BeginSettingRewardSkins();

        Assert.Equal(["Tiger", "Tomato"], SlotSkins(rig));
        Assert.Equal(3, rig.Shop.MaxRewardSkins);
        Assert.All(rig.Shop.GetRewardSkins, slot => Assert.True(slot.IsReady));
    }

    /// <summary>
    /// Only a cooling slot is trimmed. With all three ready, three remain even though the offers
    /// now ask for two; with the last one cooling down, it is dropped and two remain.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Fewer_slots_in_the_offers_trim_the_last_cooling_down_slot_at_the_next_start(bool allReady, int left)
    {
        var store = new MemoryKeyValueStore();
        using (var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 3, slotCooldown: 600f), store, analytics: _analytics))
        {
            Assert.Equal(["Ghost", "Ninja", "Tiger"], SlotSkins(rig));
            if (!allReady)
            {
                // Winning slot 2 opens Tiger and starts the slot's cooldown. At 600 seconds it is
                // still cooling down when the second rig starts.
                Assert.True(rig.Shop.TryShowRewardSkin(2));
                rig.Sdk.Answer(EconomyRig.Reward);
            }
        }

        using (var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 2, slotCooldown: 600f), store, analytics: _analytics))
        {
            Assert.Equal(left, rig.Shop.GetRewardSkins.Count);
            Assert.Equal(["Ghost", "Ninja"], SlotSkins(rig).Take(2));
        }
    }

    [Fact]
    public void Winning_a_slot_opens_its_skin_once_refills_it_with_the_rarest_left_and_cools_it_down()
    {
        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 1, slotCooldown: 10f), analytics: _analytics);
        var updates = 0;
        var countdown = new List<(TimeSpan Time, int Index)>();
        rig.Events.Subscribe<ShopSkinRewardUpdateEvent>(() => updates++);
        rig.Events.Subscribe<ShopSkinRewardTimeUpdateEvent>(e => countdown.Add((e.Time, e.Index)));

        Assert.True(rig.Shop.TryShowRewardSkin(0));
        rig.Sdk.Answer(EconomyRig.Reward);
        // The advert is answered twice for one showing. The second answer must grant nothing, so
        // there is one pop-up, one unlock event and one update.
        rig.Sdk.Answer(EconomyRig.Reward);

        Assert.True(rig.SkinsManager.IsSkinOpen("Ghost"));
        Assert.Equal(["Ghost"], rig.DrainPopups());
        Assert.Equal(["ghost"], Unlock("reward"));
        var slot = Assert.Single(rig.Shop.GetRewardSkins);
        // Ghost is now owned, so the slot moves on to Ninja, the rarest skin left, and is not
        // ready until its cooldown ends.
        Assert.Equal(("Ninja", false), (slot.SkinId, slot.IsReady));
        Assert.Equal(1, updates);
        Assert.False(rig.Shop.TryShowRewardSkin(0));

        rig.Host.RunSeconds(12f);
        Assert.True(rig.Shop.GetRewardSkins[0].IsReady);
        // The first update came from the win and the second from the slot becoming ready again;
        // countdown ticks use their own event.
        Assert.Equal(2, updates);
        Assert.All(countdown, entry => Assert.Equal(0, entry.Index));
        // A slot turns ready once its time has gone past minus one second, so the last tick lies
        // just below -1.
        Assert.InRange(countdown[^1].Time.TotalSeconds, -1.5f, -1f);
    }

    [Fact]
    public void Winning_the_last_skin_left_removes_its_slot()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue(("Banana", Common)), EconomyRig.Offers(slots: 2), analytics: _analytics);
        // Two slots are offered but only Banana is locked, so a single slot exists. Winning it
        // leaves nothing to refill with, and the slot is removed.
        Assert.Equal(["Banana"], SlotSkins(rig));

        Assert.True(rig.Shop.TryShowRewardSkin(0));
        rig.Sdk.Answer(EconomyRig.Reward);

        Assert.Empty(rig.Shop.GetRewardSkins);
        Assert.True(rig.SkinsManager.IsSkinOpen("Banana"));
    }

    /// <summary>
    /// With three slots the valid indexes are 0 to 2, so -1 and 3 test the values just outside each
    /// end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_slot_that_does_not_exist_shows_no_advert(int index)
    {
        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 3), analytics: _analytics);

        Assert.False(rig.Shop.TryShowRewardSkin(index));
        Assert.Empty(rig.Sdk.Calls);
    }

    [Fact]
    public void A_slot_whose_skin_is_won_another_way_offers_another_skin()
    {
        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 1), analytics: _analytics);

        // The skin is opened through SkinsManager and not through the shop, so the slot has to
        // react to the unlock itself.
        rig.SkinsManager.TryOpenSkin("Ghost");

        Assert.Equal(["Ninja"], SlotSkins(rig));
    }

    /// <summary>
    /// A price of -1 means that none is configured for the rarity, as with Ghost's Legendary.
    /// </summary>
    [Theory]
    [InlineData("Banana", 100)]
    [InlineData("Tiger", 250)]
    [InlineData("Ninja", 600)]
    [InlineData("Ghost", -1)]
    public void Skins_are_priced_by_their_rarity(string id, int price)
    {
        using var rig = new EconomyRig(FourSkins, analytics: _analytics);

        Assert.Equal(price, rig.Shop.GetPriceSoftSkin(id));
    }

    [Fact]
    public void A_skin_outside_the_catalogue_has_no_price_table()
    {
        using var rig = new EconomyRig(FourSkins, analytics: _analytics);
        using var capture = Log.Capture();

        // A skin missing from the catalogue is looked up with rarity None, which logs an error and
        // also returns -1.
        Assert.Equal(-1, rig.Shop.GetPriceSoftSkin("Nobody"));
        Assert.True(capture.Contains(LogLevel.Error, "Skin Type: None isn't support!!!"));
    }

    /// <summary>
    /// Tiger costs 250: 300 leaves 50, while 249 is one short and stays untouched. Ghost has no
    /// configured price, so no amount of money buys it.
    /// </summary>
    [Theory]
    [InlineData("Tiger", 300, true, 50)]
    [InlineData("Tiger", 249, false, 249)]
    [InlineData("Ghost", 99999, false, 99999)]
    public void Buying_spends_the_price_and_opens_the_skin_only_when_the_wallet_covers_a_configured_price(string id, int money, bool bought, int left)
    {
        using var rig = new EconomyRig(FourSkins, analytics: _analytics);
        rig.Wallet.AddSoftMoney(money);
        using var capture = Log.Capture();

        // Being for sale does not depend on price or wallet, so this holds for Ghost too; BuySkin
        // is what refuses and logs the missing price.
        Assert.True(rig.Shop.IsSkinForBuy(id));
        rig.Shop.BuySkin(id);

        Assert.Equal(bought, rig.SkinsManager.IsSkinOpen(id));
        Assert.Equal(left, rig.Wallet.SoftMoney);
        Assert.Equal(bought ? [id.ToLowerInvariant()] : [], Unlock("soft"));
        Assert.Equal(id == "Ghost", capture.Contains(LogLevel.Error, "Soft Prize for TypeRaritySkin isn't set"));
    }

    [Fact]
    public void The_bonus_skin_slot_skins_owned_and_unknown_skins_are_not_for_sale()
    {
        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 1), analytics: _analytics);
        // Ghost already fills the slot, so the bonus picks Ninja, the next rarest.
        rig.SkinsManager.TryAddProgressBonusSkin();

        Assert.Equal("Ninja", rig.SkinsManager.BonusSkin?.SkinId);
        Assert.Equal(["Ghost"], SlotSkins(rig));
        // Ghost is in the slot, Ninja is the bonus, DefaultBodyColor is owned and Nobody is
        // unknown. The filter keeps the order of the array, so Tiger comes before Banana.
        Assert.Equal(["Tiger", "Banana"], new[] { "Ghost", "Ninja", "Tiger", "Banana", "DefaultBodyColor", "Nobody" }.Where(rig.Shop.IsSkinForBuy));
    }

    [Fact]
    public void A_pack_pays_its_money_opens_its_skin_with_a_popup_turns_adverts_off_and_is_recorded_per_grant()
    {
        var offers = EconomyRig.Offers(slots: 0);
        offers.Packs.Add(new Pack
        {
            IdPack = "Mega",
            PackItems =
            [
                new PackItem { TypePackProduct = TypePackProduct.SoftMoney, Count = 100 },
                new PackItem { TypePackProduct = TypePackProduct.Skin, Id = "Tiger" },
                new PackItem { TypePackProduct = TypePackProduct.Ad },
            ],
        });
        // A second pack that is never confirmed shows that GetNotBoughtPacks leaves out only the
        // bought one.
        offers.Packs.Add(new Pack { IdPack = "Other" });
        using var rig = new EconomyRig(FourSkins, offers, analytics: _analytics);

        rig.Shop.ConfirmPack("Mega");

        Assert.Equal(100, rig.Wallet.SoftMoney);
        Assert.True(rig.SkinsManager.IsSkinOpen("Tiger"));
        Assert.Equal(["Tiger"], rig.DrainPopups());
        Assert.Equal(["tiger"], Unlock("pack"));
        Assert.False(rig.Ads.IsAdOn);
        Assert.Equal(["Other"], rig.Shop.GetNotBoughtPacks().Select(pack => pack.IdPack));

        // Granted again, the skin owned already is no new prize.
        rig.Shop.ConfirmPack("Mega");
        // The repeat grant is recorded and pays its money again, but adds neither a pop-up nor an
        // unlock event.
        Assert.Equal(["Mega", "Mega"], rig.ShopRecord.BoughtPackIds);
        Assert.Equal(200, rig.Wallet.SoftMoney);
        Assert.Equal(0, rig.Popups.Count);
        Assert.Single(Unlock("pack"));
    }

    [Fact]
    public void An_unknown_pack_grants_nothing_and_an_unsupported_item_is_skipped()
    {
        // The unsupported item comes first, so the 30 soft money shows that skipping it does not
        // stop the items after it. The unknown pack id leaves no entry in BoughtPackIds.
        var offers = EconomyRig.Offers(slots: 0);
        offers.Packs.Add(new Pack
        {
            IdPack = "Odd",
            PackItems =
            [
                new PackItem { TypePackProduct = TypePackProduct.HardMoney, Count = 5 },
                new PackItem { TypePackProduct = TypePackProduct.SoftMoney, Count = 30 },
            ],
        });
        using var rig = new EconomyRig(FourSkins, offers, analytics: _analytics);
        using var capture = Log.Capture();

        rig.Shop.ConfirmPack("Missing");
        rig.Shop.ConfirmPack("Odd");

        Assert.True(capture.Contains(LogLevel.Exception, "Pack with id Missing isn't find in active packs!!!!!"));
        Assert.True(capture.Contains(LogLevel.Error, "Type HardMoney isn't support!!!"));
        Assert.Equal(30, rig.Wallet.SoftMoney);
        Assert.Equal(["Odd"], rig.ShopRecord.BoughtPackIds);
    }

    /// <summary>
    /// Returns the skin names of the recorded skin_unlock events whose unlock_type equals the given
    /// place, in the order they were sent. Single throws if an event lacks either parameter or
    /// carries it twice. Names arrive in lower case, so callers compare with "ghost" and not
    /// "Ghost".
    /// </summary>
    private List<string> Unlock(string place) =>
        [.. _analytics.Events
            .Where(e => e.Name == "skin_unlock" && (string?)e.Parameters.Single(p => p.Key == "unlock_type").Value == place)
            .Select(e => (string)e.Parameters.Single(p => p.Key == "skin_name").Value!)];

    [Fact]
    public void A_stored_null_slot_loads_as_an_empty_slot_and_the_shop_runs_on_without_an_exception()
    {
        var store = new MemoryKeyValueStore();
        // The record is JSON text that becomes a string value inside the outer save document,
        // matching the nested form SaveManager stores. It has to be in the store before the rig is
        // built, since the services load at startup.
        var shopText = """{"SkinRewardDatas": [null, {"SkinId": "Ghost", "IsReady": true}]}""";
        store.SetString(Tumblers.Save.SaveManager.MainEntry,
            System.Text.Json.JsonSerializer.Serialize(new { SaveDatas = new { ShopSaveData = shopText } }));
        using var capture = Log.Capture();

        using var rig = new EconomyRig(FourSkins, EconomyRig.Offers(slots: 2), store, analytics: _analytics);
        rig.Host.RunSeconds(5f);

        Assert.Empty(capture.Messages(LogLevel.Exception));
        // The null entry keeps its position, so Ghost stays at index 1, and index 0 has no skin to
        // show an advert for.
        Assert.Equal(["", "Ghost"], SlotSkins(rig));
        Assert.False(rig.Shop.TryShowRewardSkin(0));
    }
}
