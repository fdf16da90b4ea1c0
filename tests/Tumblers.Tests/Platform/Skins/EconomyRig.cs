using Tumblers.Platform.Analytics;
using Nox;
using Tumblers.Ad;
using Tumblers.Analytics;
using Tumblers.Economy;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Sdk;
using Tumblers.Platform.Storage;
using Tumblers.Player;
using Tumblers.Rewards;
using Tumblers.Save;
using Tumblers.Shop;
using Tumblers.Skins;
using Tumblers.Tests.Platform.Time;
using Tumblers.Tests.Support;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.Skins;

/// <summary>
/// The skin service, the profile and the shop with what they need around them (bus, save store, trusted
/// clock on faked device clocks, wallet, advert service, the SDK bridge on a recording SDK) on a headless
/// engine. Frames are <paramref name="frameSeconds"/> long, so cooldowns pass in few frames.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    /// <summary>
    /// The answer of a rewarded advert watched to its end, in the JSON form the bridge receives;
    /// tests pass it to Sdk.Answer.
    /// </summary>
    public const string Reward = """{"function":"onReward","message":"","position":"","callbackObj":1}""";

    private readonly DiContainer _container;

    /// <param name="analytics">Where this rig's game reports its analytics events, besides the log.</param>
    public EconomyRig(
        SkinsConfig skins, ProductConfig? products = null, MemoryKeyValueStore? store = null, float frameSeconds = 0.5f, IAnalyticsSink? analytics = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Skins = skins;
        Products = products ?? Offers(slots: 0);
        DeviceClock = new FakeDeviceClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        Engine = new Engine(Store, new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        if (analytics is not null)
        {
            AppMetricaWrapper.Connect(analytics);
        }
        Host = new HeadlessHost(Engine, frameSeconds);

        _container = new DiContainer();
        Engine.BindFacilities(_container);
        _container.BindInstance(new OnlineSettings());
        _container.BindInstance<TimeProvider>(DeviceClock);
        _container.BindInstance<ITimeUnasleep>(new FakeUptime(1000));
        _container.BindInstance<IPublisherSdk>(Sdk);
        _container.BindInstance(skins);
        _container.BindInstance(Products);
        _container.BindInstance(new AdConfig());

        var bridgeObject = new GameObject(TXSDKManager.ObjectName, Engine.Scenes.PersistentScene);
        bridgeObject.SetActive(false);
        var bridge = bridgeObject.AddComponent<TXSDKManager>();
        _container.BindInstance(bridge);

        _container.BindSingleton<EventManager>();
        _container.BindInstance(ProjectInstaller.SaveRecords());
        _container.BindSingleton<SaveManager>();
        _container.BindSingleton<TimeManager>();
        _container.BindSingleton<AdManager>();
        _container.BindSingleton<EconomyManager>();
        _container.BindSingleton<AnalyticDataManager>();
        _container.BindSingleton<SkinsManager>();
        _container.BindSingleton<SkinTextures>();
        _container.BindSingleton<PlayerManager>();
        _container.BindSingleton<ShopManager>();
        _container.BindFactory<TimeUtils.Timer, TimeUtils.Timer.Factory>();
        _container.BindSingleton<RewardPopupQueue>();
        _container.Build();
        _container.Inject(bridge);
        Engine.Attach(_container);
        bridgeObject.SetActive(true);

        Events = _container.Resolve<EventManager>();
        Events.Subscribe<NewSkinOpenedEvent>(e => Opened.Add(e.IdSkin!));
        Host.Step();
    }

    public MemoryKeyValueStore Store { get; }

    public SkinsConfig Skins { get; }

    public ProductConfig Products { get; }

    public FakeDeviceClock DeviceClock { get; }

    public RecordingPublisherSdk Sdk { get; } = new();

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public EventManager Events { get; }

    /// <summary>Every skin announced as newly owned, in order.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>
    /// The services are resolved from the container by these properties, so a test and the services
    /// themselves work with the same singletons.
    /// </summary>
    public SkinsManager SkinsManager => _container.Resolve<SkinsManager>();

    public ShopManager Shop => _container.Resolve<ShopManager>();

    public PlayerManager Player => _container.Resolve<PlayerManager>();

    public EconomyManager Wallet => _container.Resolve<EconomyManager>();

    public AdManager Ads => _container.Resolve<AdManager>();

    public TimeManager Time => _container.Resolve<TimeManager>();

    public RewardPopupQueue Popups => _container.Resolve<RewardPopupQueue>();

    public SaveManager Saves => _container.Resolve<SaveManager>();

    public SkinsSaveData SkinsRecord => Saves.GetSaveData<SkinsSaveData>()!;

    public ShopSaveData ShopRecord => Saves.GetSaveData<ShopSaveData>()!;

    /// <summary>The skin ids of the prizes waiting for the reward pop-up, taken from its queue.</summary>
    public List<string> DrainPopups()
    {
        var ids = new List<string>();
        // This empties the queue, so a second call returns only what has arrived since. The
        // assertion inside expects prizes shown without a count, as skins are.
        while (Popups.TryDequeue(out var reward))
        {
            Assert.False(reward.NeedShowCount);
            ids.Add(reward.Id!);
        }

        return ids;
    }

    /// <summary>Writes what the services asked to save, so that a later rig on <see cref="Store"/> reads it.</summary>
    public void Dispose()
    {
        // Saves are written while a frame runs, so one more step is needed before the shutdown;
        // without it the last changes would not reach the store.
        Host.Step();
        Engine.Shutdown();
    }

    /// <summary>Atlas skins of the given ids and rarities (no model skins); the profile's default skin comes first.</summary>
    public static SkinsConfig Catalogue(params (string Id, TypeRaritySkin Rarity)[] skins) => Catalogue(skins, []);

    /// <summary>
    /// Model skins go into ObjectSkinDatas and atlas skins into SkinDatas, each in the order given.
    /// The default skin is added to SkinDatas first, so that list is not empty even when no atlas
    /// skins are passed.
    /// </summary>
    public static SkinsConfig Catalogue((string Id, TypeRaritySkin Rarity)[] atlasSkins, (string Id, TypeRaritySkin Rarity)[] modelSkins, float progress = 0.25f)
    {
        var config = new SkinsConfig { ProgressOpenSkin = progress };
        config.BodySkins.SkinDatas.Add(new SkinData { IdSkin = PlayerManager.DefaultBodySkin, RaritySkin = TypeRaritySkin.Common });
        foreach (var (id, rarity) in modelSkins)
        {
            config.BodySkins.ObjectSkinDatas.Add(new ObjectSkinData { IdSkin = id, RaritySkin = rarity });
        }

        foreach (var (id, rarity) in atlasSkins)
        {
            config.BodySkins.SkinDatas.Add(new SkinData { IdSkin = id, RaritySkin = rarity });
        }

        return config;
    }

    /// <summary>
    /// Prices cover Common, Rare and Epic only. Shop tests rely on the missing Legendary entry for
    /// the case of a skin that has no price; adding one would change their results.
    /// </summary>
    public static ProductConfig Offers(int slots, float slotCooldown = 10f, int freeSoft = 100, float freeSoftCooldown = 10f) => new()
    {
        CountRewardSkin = slots,
        CooldownRewardSkin = slotCooldown,
        FreeSoft = new FreeSoft { Count = freeSoft, Cooldown = freeSoftCooldown },
        BodySkinPrizes = new PriceSkin
        {
            SoftPrizes =
            [
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Common, Price = 100 },
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Rare, Price = 250 },
                new PriceSkinType { TypeRaritySkin = TypeRaritySkin.Epic, Price = 600 },
            ],
        },
    };
}
