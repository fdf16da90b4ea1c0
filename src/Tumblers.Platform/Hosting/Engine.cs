using Tumblers.Platform.Assets;
using Tumblers.Platform.Audio;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Input;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Loop;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Rendering;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Platform.Tasks;
using Tumblers.Platform.Tweens;
using Tumblers.Platform.Ui;
using Tumblers.Platform.Updates;
using Tumblers.Platform.Web;

namespace Tumblers.Platform.Hosting;

/// <summary>
/// The frame loop and the engine facilities a game runs on: clocks, scenes, per-frame and per-step
/// callbacks, frame tasks, tweens, the screen, toasts, input, asset bundles and the preferences store. A
/// host (a window, or the headless runner) calls <see cref="RunFrame"/> once per frame on the main thread;
/// everything here is main-thread only. Everything it runs runs inside its <see cref="EngineScope"/>, so
/// the game's static entry points reach this engine's game.
/// </summary>
/// <remarks>
/// One frame runs: the clock, the container's pending initialise phase, scene operations and pending
/// starts, the due fixed steps (physics, then fixed-step callbacks), per-frame updates, the container's ticks, frame tasks, tweens, late
/// updates, drawing, end-of-frame tasks and finally deferred destroys.
/// </remarks>
public sealed class Engine
{
    private DiContainer? _container;
    private bool _initializePending;

    /// <param name="assets">The asset bundles; by default those in <see cref="AssetBundles.DefaultRootDirectory"/>.</param>
    public Engine(IKeyValueStore store, Screen screen, DataDirectory? data = null, AudioSystem? audio = null, AssetBundles? assets = null)
    {
        Audio = audio ?? AudioSystem.CreateSilent();
        Store = store;
        Screen = screen;
        Data = data ?? DataDirectory.None;
        Assets = assets ?? new AssetBundles();
        Scenes = new SceneManager();
        Tasks = new FrameTaskRunner(Clock);
        Renderer = new Renderer3D(Scenes, Screen);
        Ui = new UiSystem(Screen);
    }

    public GameClock Clock { get; } = new();

    /// <summary>The objects the game hangs on this engine, one per type (see <see cref="EngineScope"/>).</summary>
    public EngineSlots Slots { get; } = new();

    /// <summary>This game's global shader values (its shader clock), apart from every other game's.</summary>
    public Rendering.ShaderGlobals ShaderGlobals { get; } = new();

    public UpdateDispatcher Updates { get; } = new();

    public FrameTaskRunner Tasks { get; }

    public TweenRunner Tweens { get; } = new();

    public SceneManager Scenes { get; }

    public Screen Screen { get; }

    /// <summary>Draws the loaded scenes' cameras; the window host calls it in its 3D pass.</summary>
    public Renderer3D Renderer { get; }

    /// <summary>Rigid bodies, colliders and queries, stepped once per fixed step before the fixed-step callbacks.</summary>
    public PhysicsWorld Physics { get; } = new();

    /// <summary>The retained UI: canvases lay out, take the pointer and paint into <see cref="UiDrawList"/>.</summary>
    public UiSystem Ui { get; }

    /// <summary>This frame's UI drawing, rebuilt every frame; the window paints it, tests can read it.</summary>
    public UiDrawList UiDrawList { get; } = new();

    public IKeyValueStore Store { get; }

    /// <summary>Where this run keeps its files; <see cref="DataDirectory.None"/> for runs that keep none.</summary>
    public DataDirectory Data { get; }

    /// <summary>Sound output: a real device in a window, silent (same timing) in headless runs.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The asset bundles shipped with the game.</summary>
    public AssetBundles Assets { get; }

    /// <summary>The short notice over the game; counted down at the start of each frame.</summary>
    public Toast Toast { get; } = new();

    /// <summary>The input devices as seen this frame; the host's backend fills <see cref="InputState.Frame"/>.</summary>
    public InputState Input { get; } = new();

    /// <summary>HTTP requests; they complete off the main thread and are polled from frame tasks.</summary>
    public WebRequests Web { get; } = new();

    /// <summary>The game's container once the game has handed it over; null before.</summary>
    public DiContainer? Container => _container;

    /// <summary>Drawing, called once per frame after the late updates (the headless host draws nothing).</summary>
    public event Action? Render;

    /// <summary>Records or plays back what each frame starts from (a replay); null runs on the host's own readings.</summary>
    public IFrameFeed? Feed { get; set; }

    /// <summary>True once something asked the application to end; hosts stop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    /// <summary>
    /// True where memory is worth a pause nobody sees: the window host sets it, so the garbage a load leaves is
    /// collected and its memory handed back to the system at <see cref="CollectLoadGarbage"/>. Headless runs,
    /// which load far more often and for no one to see, leave it off.
    /// </summary>
    public bool CollectsLoadGarbage { get; set; }

    /// <summary>
    /// Called behind a loading screen once a scene has gone or come: with <see cref="CollectsLoadGarbage"/> on,
    /// collects everything unreachable and gives the emptied memory back, so the next load and the round after
    /// it do not stand on the last load's leftovers.
    /// </summary>
    public void CollectLoadGarbage()
    {
        if (CollectsLoadGarbage)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    /// <summary>
    /// Binds the engine's own facilities into <paramref name="container"/>, so that services and scene
    /// objects can have them injected.
    /// </summary>
    public void BindFacilities(DiContainer container)
    {
        container.BindInstance(this);
        container.BindInstance(Clock);
        container.BindInstance(Updates);
        container.BindInstance(Tasks);
        container.BindInstance(Tweens);
        container.BindInstance(Scenes);
        container.BindInstance(Screen);
        container.BindInstance(Renderer);
        container.BindInstance(Physics);
        container.BindInstance(Ui);
        container.BindInstance(Renderer.Settings);
        container.BindInstance(Store);
        container.BindInstance(Data);
        container.BindInstance(Input);
        container.BindInstance(Audio);
        container.BindInstance(Toast);
        container.BindInstance(Assets);
        container.BindInstance(Web);
    }

    /// <summary>
    /// Takes the game's built container: scene objects are injected from it from now on, its initialise
    /// phase runs at the start of the next frame and its tick phase every frame after that.
    /// </summary>
    public void Attach(DiContainer container)
    {
        if (_container is not null)
        {
            throw new InvalidOperationException("The engine already runs a container; the game's services are built once per run.");
        }

        _container = container;
        _initializePending = true;
        Scenes.Injector = container.Inject;
    }

    /// <summary>Runs one frame; <paramref name="unscaledSecondsSinceStart"/> is the host's monotonic clock.</summary>
    public void RunFrame(double unscaledSecondsSinceStart)
    {
        using var scope = EngineScope.Enter(this);

        if (Feed is { } feed)
        {
            unscaledSecondsSinceStart = feed.OnFrame(this, unscaledSecondsSinceStart);
        }

        Clock.BeginFrame(unscaledSecondsSinceStart);
        Input.Advance();
        Toast.Advance(Clock.UnscaledDeltaTime);

        if (_initializePending)
        {
            _initializePending = false;
            _container!.Initialize();
        }

        Scenes.Update(Clock.UnscaledDeltaTime);

        while (Clock.TryConsumeFixedStep())
        {
            Physics.Step(Clock.FixedDeltaTime);
            Updates.RunFixedUpdate(Clock.FixedDeltaTime);
        }

        // Bodies that interpolate are drawn between their last two steps, also in frames without a step.
        Physics.InterpolateTransforms(Clock.FixedInterpolation);

        Updates.RunUpdate(Clock.DeltaTime);
        if (!_initializePending)
        {
            _container?.Tick();
        }

        Tasks.Update(Clock);
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Updates.RunLateUpdate(Clock.DeltaTime);
        Ui.Update(Input, Clock.UnscaledDeltaTime);
        Audio.Update(Clock.UnscaledDeltaTime);
        UiDrawList.Clear();
        Ui.Paint(UiDrawList);

        try
        {
            Render?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "Drawing failed: " + exception.Message);
        }

        Tasks.RunEndOfFrame();
        Scenes.RunEndOfFrame();
    }

    /// <summary>Ends the run: the container's dispose phase, then the requests still in flight are dropped.</summary>
    public void Shutdown()
    {
        using var scope = EngineScope.Enter(this);
        _container?.Dispose();
        _container = null;
        Web.Dispose();
        Audio.Dispose();
        Physics.Dispose();
    }
}
