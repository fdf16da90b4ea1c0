/*
 * Tests how SkinsManager unlocks skins and answers questions about the catalogue. Skins open
 * through bonus progress gained per session, through a random skin granted after an advert, or by
 * a direct TryOpenSkin call, and the tests check that these routes and the shop's slots do not
 * offer the same skin. Most tests build an EconomyRig around a small catalogue, act on the manager
 * and read the announced skins, the save record, the pop-ups or the analytics. Others cover
 * sorting, atlas preparation and currency icons.
 */
using System.Collections;
using RectangleF = System.Drawing.RectangleF;
using Tumblers.Analytics;
using Tumblers.Event;
using Tumblers.Platform;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;
using Tumblers.Player;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Analytics;
using Tumblers.Tests.Startup;
using static Tumblers.Skins.TypeRaritySkin;

namespace Tumblers.Tests.Platform.Skins;

public sealed class SkinsManagerTests
{
    private const string Default = PlayerManager.DefaultBodySkin;

    private readonly RecordingAnalyticsSink _analytics = new();


    /// <summary>
    /// Lists the names from skin_unlock events recorded for one unlock_type, in sending order. Each
    /// such event must carry both parameters exactly once, or Single throws.
    /// </summary>
    private List<string> Unlocks(string place) =>
        [.. _analytics.Events
            .Where(e => e.Name == "skin_unlock" && (string?)e.Parameters.Single(p => p.Key == "unlock_type").Value == place)
            .Select(e => (string)e.Parameters.Single(p => p.Key == "skin_name").Value!)];

    [Fact]
    public void The_bonus_skin_fills_a_quarter_per_session_opens_on_the_fourth_and_the_fifth_picks_the_next()
    {
        var store = new MemoryKeyValueStore();
        var skins = EconomyRig.Catalogue(("Banana", Common), ("Tiger", Rare), ("Ninja", Epic), ("Ghost", Legendary));
        var shop = EconomyRig.Offers(slots: 1);
        // Collects the progress before and after each session across both rigs, so one list can be
        // checked for gaps at the restart.
        var steps = new List<(float Begin, float Cur)>();
        using (var rig = new EconomyRig(skins, shop, store, analytics: _analytics))
        {
            // The rarest skin is on offer in the shop's slot, so the bonus takes the next one.
            Assert.True(rig.Shop.IsRewardShopSkin("Ghost"));
            for (var session = 0; session < 2; session++)
            {
                Assert.True(rig.SkinsManager.TryAddProgressBonusSkin());
                steps.Add((rig.SkinsManager.BonusSkin!.BeginProgress, rig.SkinsManager.BonusSkin.CurProgress));
            }

            Assert.Equal("Ninja", rig.SkinsManager.BonusSkin!.SkinId);
        }

        // Another run goes on from the saved progress.
        using (var rig = new EconomyRig(skins, shop, store, analytics: _analytics))
        {
            // After loading, both values stand at the saved 0.5, so no progress appears to be
            // gained until the next session.
            Assert.Equal(0.5f, rig.SkinsManager.BonusSkin!.BeginProgress);
            Assert.Equal(0.5f, rig.SkinsManager.BonusSkin.CurProgress);
            for (var session = 0; session < 3; session++)
            {
                Assert.True(rig.SkinsManager.TryAddProgressBonusSkin());
                steps.Add((rig.SkinsManager.BonusSkin!.BeginProgress, rig.SkinsManager.BonusSkin.CurProgress));
                // Session 1 of this loop is the fourth overall, where progress goes from 0.75 to 1
                // and Ninja opens. The loop's last session then starts Tiger from zero.
                if (session == 1)
                {
                    Assert.Equal([Default, "Ninja"], rig.SkinsManager.GetAllOpenSkinId());
                    Assert.Equal(["Ninja"], rig.Opened);
                }
            }

            Assert.Equal("Tiger", rig.SkinsManager.BonusSkin!.SkinId);
            Assert.Equal("Tiger", rig.SkinsRecord.SkinBonusOpen!.SkinId);
        }

        // Each step begins where the previous one ended, including across the restart between the
        // second and third; the fifth starts again at 0 for the new skin.
        Assert.Equal([(0f, 0.25f), (0.25f, 0.5f), (0.5f, 0.75f), (0.75f, 1f), (0f, 0.25f)], steps);
        Assert.Equal(["ninja"], Unlocks("seriescomplete"));
    }

    /// <summary>
    /// A step of 0.3 stands at 0.9 after three sessions and passes one on the fourth. Steps of 1
    /// and 5 would reach one at once, but the first session never opens the skin, so they take two.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(0.1f, 10)]
    [InlineData(0.3f, 4)]
    [InlineData(1f, 2)]
    [InlineData(5f, 2)]
    public void The_bonus_skin_opens_on_the_step_that_reaches_one_and_never_on_its_first(float progress, int sessions)
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue([("Ghost", Legendary)], [], progress), analytics: _analytics);

        for (var session = 1; session < sessions; session++)
        {
            rig.SkinsManager.TryAddProgressBonusSkin();
            Assert.False(rig.SkinsManager.IsSkinOpen("Ghost"), $"opened after {session} sessions");
        }

        rig.SkinsManager.TryAddProgressBonusSkin();
        Assert.True(rig.SkinsManager.IsSkinOpen("Ghost"));
    }

    [Fact]
    public void With_every_skin_owned_there_is_no_bonus_and_the_session_pays_money_instead()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue(("Banana", Common)), analytics: _analytics);
        rig.SkinsManager.TryOpenSkin("Banana");
        // Plants a finished bonus record for a skin that is already owned. The next call has to
        // clear it and return false, since no locked skin is left to replace it.
        rig.SkinsRecord.SkinBonusOpen = new SkinsSaveData.SkinBonusOpenData { SkinId = "Banana", Progress = 1f };

        Assert.False(rig.SkinsManager.TryAddProgressBonusSkin());

        Assert.Null(rig.SkinsManager.BonusSkin);
        Assert.Null(rig.SkinsRecord.SkinBonusOpen);
        Assert.True(rig.SkinsManager.IsAllSkinsOpen());
    }

    [Fact]
    public void A_bonus_skin_won_another_way_gives_way_to_a_new_bonus_skin()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue(("Banana", Common), ("Ghost", Legendary)), analytics: _analytics);
        rig.SkinsManager.TryAddProgressBonusSkin();
        Assert.Equal("Ghost", rig.SkinsManager.BonusSkin!.SkinId);

        // Opens the bonus skin outside its progress, which leaves the manager holding a bonus that
        // is already owned.
        rig.SkinsManager.TryOpenSkin("Ghost");
        Assert.True(rig.SkinsManager.TryAddProgressBonusSkin());

        Assert.Equal("Banana", rig.SkinsManager.BonusSkin!.SkinId);
        // Banana starts with its own first step; the 0.25 gathered for Ghost is not carried over.
        Assert.Equal(0.25f, rig.SkinsManager.BonusSkin.CurProgress);
        // Ghost was opened directly, so no unlock may be reported as a completed bonus.
        Assert.Empty(Unlocks("seriescomplete"));
    }

    [Fact]
    public void The_random_advert_skin_is_a_locked_skin_that_is_not_premium_the_bonus_or_a_shop_slot_skin()
    {
        var skins = EconomyRig.Catalogue(
            [("Banana", Common), ("Tomato", Common), ("Tiger", Rare), ("Ninja", Epic), ("Ghost", Legendary)],
            [("Dragon", Premium)]);
        // The single slot takes the rarest skin, Dragon, and the bonus below takes Ghost. With
        // Banana owned, three skins are left for the random draw.
        using var rig = new EconomyRig(skins, EconomyRig.Offers(slots: 1), analytics: _analytics);
        rig.SkinsManager.TryOpenSkin("Banana");
        rig.SkinsManager.TryAddProgressBonusSkin();

        Assert.True(rig.Shop.IsRewardShopSkin("Dragon"));
        Assert.Equal("Ghost", rig.SkinsManager.BonusSkin!.SkinId);
        Assert.Equal(["Tomato", "Tiger", "Ninja"], rig.SkinsManager.GetSkinsForRandomOpen().Select(s => s.IdSkin));

        var won = new HashSet<string>();
        for (var session = 0; session < 3; session++)
        {
            rig.SkinsManager.OnFinishAdRandomSkin(string.Empty);
            // A grant closes the random offer until a session ends, so each round sends the event
            // before the next grant.
            rig.Events.Send(new SessionCompleteEvent(true));
            won.UnionWith(rig.DrainPopups());
        }

        // Three rounds produced three different skins, so no draw repeated one that was already
        // won.
        Assert.Equal(["Ninja", "Tiger", "Tomato"], won.Order());
        Assert.False(rig.SkinsManager.ExistsSkinForRandoOpen());
        Assert.False(rig.SkinsManager.IsExistRandomSkin);
        Assert.Equal(3, Unlocks("randomskin").Count);

        // Nothing left for the advert: its reward grants nothing.
        rig.SkinsManager.OnFinishAdRandomSkin(string.Empty);
        Assert.Equal(0, rig.Popups.Count);
    }

    [Fact]
    public void After_a_random_skin_the_advert_is_offered_again_only_after_the_next_finished_session()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue(("Banana", Common), ("Tomato", Common)), analytics: _analytics);
        Assert.True(rig.SkinsManager.IsExistRandomSkin);

        var skin = rig.SkinsManager.OpenRandomSkin();

        Assert.NotNull(skin);
        Assert.True(rig.SkinsManager.IsSkinOpen(skin.IdSkin));
        // One of the two skins is still locked, so the offer is closed by the grant itself and not
        // by a lack of skins.
        Assert.False(rig.SkinsManager.IsExistRandomSkin);
        // The event is built with false here, and the offer still returns.
        rig.Events.Send(new SessionCompleteEvent(false));
        Assert.True(rig.SkinsManager.IsExistRandomSkin);
    }

    [Fact]
    public void The_random_skin_advert_goes_through_the_bridge_and_one_advert_grants_one_skin()
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue(("Banana", Common), ("Tomato", Common)), analytics: _analytics);

        rig.SkinsManager.TryOpenAdSkin();
        rig.Sdk.Answer(EconomyRig.Reward);
        // A second answer to the same advert must not grant another skin; one pop-up and two open
        // skins, the default and the new one, confirm it.
        rig.Sdk.Answer(EconomyRig.Reward);

        Assert.Equal(["showRewardAd()"], rig.Sdk.Calls);
        Assert.Single(rig.DrainPopups());
        Assert.Equal(2, rig.SkinsManager.GetAllOpenSkinId().Count);
        Assert.True(rig.Ads.IsInterstitialPaused);
    }

    /// <summary>
    /// Ids are matched with case, so "banana" is as unknown as "Nobody". An owned skin only gives a
    /// warning, while an unknown one is an error.
    /// </summary>
    [Theory]
    [InlineData(Default, LogLevel.Warning, "Skin is already open!!!")]
    [InlineData("Nobody", LogLevel.Error, "Skin isn't exist!!!")]
    [InlineData("banana", LogLevel.Error, "Skin isn't exist!!!")]
    public void Opening_an_owned_or_unknown_skin_changes_nothing(string id, LogLevel level, string message)
    {
        using var rig = new EconomyRig(EconomyRig.Catalogue(("Banana", Common)), analytics: _analytics);
        // Drops anything announced while the rig started, so the final check sees only what this
        // call does.
        rig.Opened.Clear();
        using var capture = Log.Capture();

        Assert.False(rig.SkinsManager.TryOpenSkin(id));

        Assert.True(capture.Contains(level, message));
        Assert.Equal([Default], rig.SkinsManager.GetAllOpenSkinId());
        Assert.Empty(rig.Opened);
    }

    [Fact]
    public void The_catalogue_answers_in_catalogue_order_with_model_skins_first()
    {
        var skins = EconomyRig.Catalogue([("Banana", Common)], [("Dino", Legendary)]);
        using var rig = new EconomyRig(skins, analytics: _analytics);

        // Dino comes before the default skin because model skins are listed ahead of atlas skins.
        // The closed list keeps that order and leaves out the owned default.
        Assert.Equal(["Dino", Default, "Banana"], rig.SkinsManager.BodySkins.Select(s => s.IdSkin));
        Assert.Equal(["Dino", "Banana"], rig.SkinsManager.GetAllCloseSkinId().Select(s => s.IdSkin));
        Assert.IsType<ObjectSkinData>(rig.SkinsManager.GetSkinData("Dino"));
        // The typed lookup finds a skin only if it is of the requested kind, so a model skin gives
        // null when asked for as SkinData.
        Assert.Null(rig.SkinsManager.GetSkinData<SkinData>("Dino"));
        Assert.NotNull(rig.SkinsManager.GetSkinData<SkinData>("Banana"));
        Assert.Equal(SkinType.Body, rig.SkinsManager.GetSkinType("Dino"));
        Assert.Equal(SkinType.None, rig.SkinsManager.GetSkinType("Nobody"));
        Assert.Contains(Assert.Single(rig.SkinsManager.GetRandomSkin()), new[] { "Dino", Default, "Banana" });

        var legendary = rig.SkinsManager.GetTypeRaritySkinInfo(Legendary);
        Assert.Equal((Legendary, "", Color.White), (legendary.TypeRaritySkin, legendary.Name, legendary.Color));
    }

    [Fact]
    public void Skins_sort_commonest_first_and_anything_else_counts_as_greater()
    {
        var skins = new List<BaseSkinData>
        {
            new() { IdSkin = "E", RaritySkin = Epic },
            new() { IdSkin = "C", RaritySkin = Common },
            new() { IdSkin = "R", RaritySkin = Rare },
        };

        skins.Sort();

        Assert.Equal(["C", "R", "E"], skins.Select(s => s.IdSkin));
        // A result of -1 places the skin ahead of null and of objects that are not skins.
        Assert.Equal(-1, skins[2].CompareTo(null));
        Assert.Equal(-1, skins[0].CompareTo((object)"C"));
    }

    [Fact]
    public void Atlas_preparation_fills_the_regions_sets_the_atlas_loads_the_animation_atlases_in_order_and_runs_once()
    {
        var skins = EconomyRig.Catalogue(("Banana", Common));
        // Two regions are enough to show that each gets its own cell.
        var regions = new List<CharacterSkin> { new(), new() };
        var material = new SkinMaterial("Bodies");
        skins.SettingAtlasSkins.Add(new SettingAtlasSkin
        {
            Skins = regions, Material = material, ShaderTextureParameterName = "_SkinAtlas",
            SkinAtlas = AtlasPacker.Grid("bodies.png", 3),
        });
        var loads = new List<string>();
        skins.AnimationsAtlas.Add(new CountingAtlas("run", loads));
        skins.AnimationsAtlas.Add(new CountingAtlas("fall", loads));
        // Short frames of 1/60 s replace the rig's usual half second, so the moment of packing can
        // be seen more finely.
        using var rig = new EconomyRig(skins, frameSeconds: 1f / 60f, analytics: _analytics);

        var preparation = rig.Engine.Tasks.Start(rig.SkinsManager.InitAtlas());
        // Just before one second, about 54 frames in, the regions must still be unpacked, so
        // preparation does not do all its work at the start.
        rig.Host.RunSeconds(0.9f);
        Assert.False(regions[0].IsPacked);
        Assert.True(rig.Host.RunUntil(() => !preparation.IsRunning, maxFrames: 200));

        Assert.True(rig.SkinsManager.IsSkinInit);
        Assert.Equal("bodies.png", material.GetTexture("_SkinAtlas"));
        // The second region starts halfway across the atlas and covers half its width and half its
        // height.
        Assert.Equal(new RectangleF(0.5f, 0f, 0.5f, 0.5f), regions[1].skinRect);
        // Each atlas takes several frames, so loading them side by side would log "fall started"
        // before "run done".
        Assert.Equal(["run started", "run done", "fall started", "fall done"], loads);

        // The second preparation ends within one frame and adds no entries to the load list, so
        // repeating it is cheap.
        var again = rig.Engine.Tasks.Start(rig.SkinsManager.InitAtlas());
        rig.Host.Step();
        Assert.False(again.IsRunning);
        Assert.Equal(4, loads.Count);
    }

    [Fact]
    public void A_missing_currency_icon_is_reported_and_the_first_icon_stands_in()
    {
        var sprites = new SpriteSetting
        {
            SoftMonies = [new() { Id = SpriteSetting.MainSoftId, Icon = "coin.png" }, new() { Id = "Chest", Icon = "chest.png" }],
        };
        using var capture = Log.Capture();

        Assert.Equal("chest.png", sprites.GetSoftSprite("Chest"));
        // An unknown id logs an error and falls back to the first icon in the list. With an empty
        // list there is nothing to fall back to, so the result is null and a second error is
        // logged.
        Assert.Equal("coin.png", sprites.GetSoftSprite("Pile"));
        Assert.Null(new SpriteSetting().GetSoftSprite("Pile"));
        Assert.Equal(2, capture.Messages(LogLevel.Error).Count(m => m == "Sprite for id Pile isn't find!!!"));
    }

    /// <summary>
    /// Logs the start and end of its load with five frames in between, giving overlapping loads a
    /// chance to show up in the shared list.
    /// </summary>
    private sealed class CountingAtlas(string name, List<string> loads) : IAnimationsAtlas
    {
        public IEnumerator LoadAsync()
        {
            loads.Add(name + " started");
            for (var frame = 0; frame < 5; frame++)
            {
                yield return null;
            }

            loads.Add(name + " done");
        }
    }
}
