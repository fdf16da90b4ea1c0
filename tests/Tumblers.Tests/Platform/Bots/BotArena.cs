using System.Numerics;
using Tumblers.Character.Bots;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Platform.Bots;

/// <summary>
/// A level scene on the real engine loop (headless, 1/60 s frames) with the services bots need; the scene is
/// laid out by the test before it starts, through <see cref="Build"/>.
/// </summary>
internal sealed class BotArena : IDisposable
{
    public const string SceneName = "BotArena";

    private readonly DiContainer _container = new();

    public BotArena(Action<BotArena, Scene> build, Action<DiContainer>? bind = null)
    {
        Engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        Host = new HeadlessHost(Engine);
        Engine.BindFacilities(_container);
        _container.BindSingleton<EventManager>();
        _container.BindSingleton<NavMeshManager>();
        bind?.Invoke(_container);
        _container.Build();
        Engine.Attach(_container);
        Engine.Scenes.Register(SceneName, scene => build(this, scene));
        Engine.Scenes.LoadSceneAsync(SceneName);
        Host.RunUntil(() => Engine.Scenes.IsSceneLoaded(SceneName), maxFrames: 10);
        Host.Step();
        Scene = Engine.Scenes.GetSceneByName(SceneName)!;
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public T Resolve<T>() where T : class => _container.Resolve<T>();

    /// <summary>A static box whose top face is at <paramref name="top"/>, centred on (x, z).</summary>
    public static BoxCollider Block(Scene scene, float x, float z, float width, float depth, float top = 0f, float height = 1f, string name = "Ground")
    {
        var gameObject = new GameObject(name, scene);
        gameObject.Transform.Position = new Vector3(x, top - (height * 0.5f), z);
        var box = gameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, depth);
        return box;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        _container.Dispose();
    }
}
