/*
 * Runs skins, shop, player and wallet together in a full TestGame with its own configuration, not
 * the small catalogue of EconomyRig. The first run collects free money, advances the bonus skin,
 * wins a slot and prepares the atlases; the second starts on the same store and data directory and
 * must continue from that state.
 */
using Tumblers.Economy;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Player;
using Tumblers.Rewards;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.Tests.Startup;
using Tumblers.Tests.Support;

namespace Tumblers.Tests.Platform.Skins;

public sealed class ProgressionInGameTests : IDisposable
{
    /// <summary>
    /// A unique name keeps parallel or repeated runs apart; Dispose deletes the directory with its
    /// contents after the test.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "tumblers-skins-" + Guid.NewGuid().ToString("N"));

    public ProgressionInGameTests() => Directory.CreateDirectory(_directory);

    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void A_fresh_run_sets_up_the_profile_and_the_shop_and_the_next_run_goes_on_from_its_save()
    {
        var store = new MemoryKeyValueStore();
        var sdk = new RecordingPublisherSdk();
        string bonus;
        List<string> slots;
        using (var capture = Log.Capture())
        {
            var first = TestGame.Started(store, new DataDirectory(_directory), sdk: _ => sdk);
            var skins = first.Resolve<SkinsManager>();
            var shop = first.Resolve<ShopManager>();

            Assert.Equal([PlayerManager.DefaultBodySkin], first.Resolve<PlayerManager>().PlayerSkins);
            Assert.Equal(3, shop.GetRewardSkins.Count);
            Assert.Equal(TypeRaritySkin.Premium, skins.GetSkinData(shop.GetRewardSkins[0].SkinId)!.RaritySkin);
            Assert.True(skins.BodySkins.Count >= 30);

            shop.TryGetFreeSoft();
            Assert.True(skins.TryAddProgressBonusSkin());
            bonus = skins.BonusSkin!.SkinId;
            // The bonus skin must not also be on offer in a slot.
            Assert.False(shop.IsRewardShopSkin(bonus));

            Assert.True(shop.TryShowRewardSkin(1));
            sdk.Answer("""{"function":"onReward","message":"","position":"","callbackObj":1}""");
            Assert.Equal(1, first.Resolve<RewardPopupQueue>().Count);
            // Taken after the win, so it holds the refilled slot 1, which the second run has to
            // restore.
            slots = [.. shop.GetRewardSkins.Select(slot => slot.SkinId)];

            var preparation = first.Engine.Tasks.Start(skins.InitAtlas());
            // InitAtlas is a coroutine that advances with frames; the limit makes the test fail
            // instead of hanging if it never ends.
            Assert.True(first.Host.RunUntil(() => !preparation.IsRunning, maxFrames: 300));
            Assert.True(first.Resolve<SkinsConfig>().SettingAtlasSkins.TrueForAll(atlas => atlas.Skins.TrueForAll(skin => skin.IsPacked)));
            // This frame lets pending saves reach the store before the engine stops.
            first.Host.Step();
            first.Engine.Shutdown();
            Assert.Empty(capture.Messages(LogLevel.Warning));
        }

        var second = TestGame.Started(store, new DataDirectory(_directory), sdk: _ => new RecordingPublisherSdk());
        var shopAgain = second.Resolve<ShopManager>();

        Assert.Equal(bonus, second.Resolve<SkinsManager>().BonusSkin!.SkinId);
        Assert.Equal(0.25f, second.Resolve<SkinsManager>().BonusSkin!.CurProgress);
        Assert.Equal(slots, shopAgain.GetRewardSkins.Select(slot => slot.SkinId));
        Assert.False(shopAgain.GetRewardSkins[1].IsReady);
        Assert.False(shopAgain.IsFreeSoftReady);
        // The wallet equals exactly one free grant, so restarting neither lost the money nor paid
        // it again.
        Assert.Equal(second.Resolve<ProductConfig>().FreeSoft.Count, second.Resolve<EconomyManager>().SoftMoney);
        // The default skin and the one won from the slot are open; the bonus stands at 0.25 and
        // does not count.
        Assert.Equal(2, second.Resolve<SkinsManager>().GetAllOpenSkinId().Count);
    }
}
