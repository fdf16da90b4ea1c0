using Tumblers.Economy;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.Tests.Platform.Time;
using Tumblers.TimeUtils;
using Tumblers.Vip;

namespace Tumblers.Tests.Platform.Vip;

/// <summary>
/// The VIP service with the trusted clock, the wallet, the save store and the scenes "Main" and "Level"
/// on a headless engine. Offline, every settlement of the trusted clock reads the fake device clock, so a
/// test moves trusted time by setting <see cref="DeviceClock"/> and loading "Main" again.
/// </summary>
internal sealed class VipRig : IDisposable
{
    public const string LevelScene = "Level";

    public VipRig(MemoryKeyValueStore? store = null, DateTime? deviceUtc = null, IEnumerable<string>? onlineUrls = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        DeviceClock = new FakeDeviceClock(deviceUtc ?? new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        Engine = new Engine(Store, new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(TumblersGame.MainScene, _ => { });
        Engine.Scenes.Register(LevelScene, _ => { });

        var online = new OnlineSettings();
        foreach (var url in onlineUrls ?? [])
        {
            online.TimeServices.Add(new OnlineSettings.TimeService { URL = url, FieldDateTime = "dateTime", FieldError = "error" });
        }

        var container = new DiContainer();
        Engine.BindFacilities(container);
        container.BindInstance(online);
        container.BindInstance<TimeProvider>(DeviceClock);
        container.BindInstance<ITimeUnasleep>(new FakeUptime(1000));
        container.BindSingleton<EventManager>();
        container.BindInstance(ProjectInstaller.SaveRecords());
        container.BindSingleton<SaveManager>();
        container.BindSingleton<TimeManager>();
        container.BindSingleton<EconomyManager>();
        container.BindSingleton<VipManager>();
        container.Build();

        Events = container.Resolve<EventManager>();
        Events.Subscribe<OpenVipRewardPopUp>(() => PopUpRequests++);
        Time = container.Resolve<TimeManager>();
        Wallet = container.Resolve<EconomyManager>();
        Vip = container.Resolve<VipManager>();
        Saves = container.Resolve<SaveManager>();
        Engine.Attach(container);
    }

    public MemoryKeyValueStore Store { get; }

    public FakeDeviceClock DeviceClock { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public EventManager Events { get; }

    public TimeManager Time { get; }

    public EconomyManager Wallet { get; }

    public VipManager Vip { get; }

    public SaveManager Saves { get; }

    /// <summary>How many <see cref="OpenVipRewardPopUp"/>s were sent, from the initialise step on.</summary>
    public int PopUpRequests { get; set; }

    public VipSaveData Record => Saves.GetSaveData<VipSaveData>()!;

    /// <summary>Runs the first frame, in which the services initialise.</summary>
    public VipRig Started()
    {
        Host.Step();
        return this;
    }

    /// <summary>Sets the device clock and loads "Main" again, which settles the trusted clock on it.</summary>
    public void SettleAt(DateTime utc)
    {
        DeviceClock.UtcNow = utc;
        Load(TumblersGame.MainScene);
    }

    public void Load(string scene)
    {
        var load = Engine.Scenes.LoadSceneAsync(scene);
        Assert.True(Host.RunUntil(() => load.IsDone, maxFrames: 10));
    }

    /// <summary>Ends the run and writes what the save store was asked to write.</summary>
    public void Dispose()
    {
        Host.Step();
        Engine.Shutdown();
    }
}
