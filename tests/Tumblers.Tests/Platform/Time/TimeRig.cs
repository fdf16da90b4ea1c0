using System.Diagnostics;
using Tumblers.Event;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Storage;
using Tumblers.Save;
using Tumblers.TimeUtils;

namespace Tumblers.Tests.Platform.Time;

/// <summary>The device's clock, set by the test.</summary>
internal sealed class FakeDeviceClock(DateTime utcNow) : TimeProvider
{
    public DateTime UtcNow { get; set; } = utcNow;

    public override DateTimeOffset GetUtcNow() => new(UtcNow, TimeSpan.Zero);
}

/// <summary>The device's uptime counter, set by the test.</summary>
internal sealed class FakeUptime(double seconds) : ITimeUnasleep
{
    public double Seconds { get; set; } = seconds;

    public double GetTimeUnasleep() => Seconds;
}

/// <summary>
/// The trusted clock with what it needs around it (bus, save store, scenes "Main" and "Level", web
/// requests, the timer factory) on a headless engine whose device clocks are fakes.
/// </summary>
internal sealed class TimeRig : IDisposable
{
    public const string LevelScene = "Level";

    public TimeRig(
        MemoryKeyValueStore? store = null,
        DateTime? deviceUtc = null,
        double uptime = 1000,
        IEnumerable<string>? onlineUrls = null,
        float requestTimeoutSeconds = 2f,
        OnlineSettings? online = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        DeviceClock = new FakeDeviceClock(deviceUtc ?? new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
        Uptime = new FakeUptime(uptime);
        Engine = new Engine(Store, new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        Host = new HeadlessHost(Engine);
        Engine.Scenes.Register(TumblersGame.MainScene, _ => { });
        Engine.Scenes.Register(LevelScene, _ => { });

        online ??= new OnlineSettings();
        foreach (var url in onlineUrls ?? [])
        {
            online.TimeServices.Add(new OnlineSettings.TimeService { URL = url, FieldDateTime = "dateTime", FieldError = "error" });
        }

        var container = new DiContainer();
        Engine.BindFacilities(container);
        container.BindInstance(online);
        container.BindInstance<TimeProvider>(DeviceClock);
        container.BindInstance<ITimeUnasleep>(Uptime);
        container.BindSingleton<EventManager>();
        container.BindInstance(ProjectInstaller.SaveRecords());
        container.BindSingleton<SaveManager>();
        container.BindSingleton<TimeManager>();
        container.BindFactory<TimeUtils.Timer, TimeUtils.Timer.Factory>();
        container.Build();

        Time = container.Resolve<TimeManager>();
        Time.RequestTimeoutSeconds = requestTimeoutSeconds;
        Timers = container.Resolve<TimeUtils.Timer.Factory>();
        container.Resolve<EventManager>().Subscribe<DateTimeSettingEvent>(() =>
        {
            Settlements++;
            OnlineAtSettlements.Add(Time.IsTimeOnline);
        });
        Engine.Attach(container);
    }

    public MemoryKeyValueStore Store { get; }

    public FakeDeviceClock DeviceClock { get; }

    public FakeUptime Uptime { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public TimeManager Time { get; }

    public TimeUtils.Timer.Factory Timers { get; }

    /// <summary>How many <see cref="DateTimeSettingEvent"/>s were sent.</summary>
    public int Settlements { get; private set; }

    /// <summary>What <see cref="TimeManager.IsTimeOnline"/> read inside each announcement.</summary>
    public List<bool> OnlineAtSettlements { get; } = [];

    /// <summary>Runs the first frame, in which the services initialise.</summary>
    public TimeRig Started()
    {
        Host.Step();
        return this;
    }

    /// <summary>Runs frames (with a pause each, so answers from the network can come in) until the condition holds.</summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall-clock time, pausing between them.</summary>
    public void RunReal(double seconds) => RunUntilReal(() => false, seconds);

    public void Load(string scene)
    {
        var load = Engine.Scenes.LoadSceneAsync(scene);
        Assert.True(Host.RunUntil(() => load.IsDone, maxFrames: 10));
    }

    public void Unload(string scene)
    {
        var unload = Engine.Scenes.UnloadSceneAsync(scene);
        Assert.True(Host.RunUntil(() => unload.IsDone, maxFrames: 10));
    }

    /// <summary>Ends the run and writes what the save store was asked to write.</summary>
    public void Dispose()
    {
        Host.Step();
        Engine.Shutdown();
    }
}
