using System.Numerics;
using Tumblers.Platform.Core;
using Tumblers.Platform.Display;
using Tumblers.Platform.Hosting;
using Tumblers.Platform.Physics;
using Tumblers.Platform.Scenes;
using Tumblers.Platform.Storage;
using Tumblers.Utils;

namespace Tumblers.Tests.Platform.Hazards;

/// <summary>
/// A headless engine with the event bus, the sequence helper attached and one loaded scene "Course" whose
/// objects are injected; frames are 1/60 s, one physics step each.
/// </summary>
internal sealed class HazardRig
{
    public const float Frame = 1f / 60f;

    public HazardRig()
    {
        Engine = new Engine(new MemoryKeyValueStore(), new Screen(1280, 720));
        // What the test calls between frames reaches this engine's game.
        EngineScope.EnterFlow(Engine);
        Host = new HeadlessHost(Engine);
        var container = new DiContainer();
        Engine.BindFacilities(container);
        container.BindSingleton<EventManager>();
        container.Build();
        Events = container.Resolve<EventManager>();
        Engine.Attach(container);
        Engine.Scenes.Register("Course", _ => { });
        Engine.Scenes.LoadSceneAsync("Course");
        Host.Step();
        Scene = Engine.Scenes.GetSceneByName("Course")!;
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public EventManager Events { get; }

    public Scene Scene { get; }

    public GameObject Object(string name, Vector3 position = default)
    {
        var gameObject = new GameObject(name, Scene);
        gameObject.Transform.Position = position;
        return gameObject;
    }

    /// <summary>An inactive object: set its component up, then <see cref="GameObject.SetActive"/> it.</summary>
    public GameObject Inactive(string name, Vector3 position = default)
    {
        var gameObject = Object(name, position);
        gameObject.SetActive(false);
        return gameObject;
    }

    private long _markFrame;

    /// <summary>Starts the clock that <see cref="RunTo"/> counts from.</summary>
    public void Mark() => _markFrame = Engine.Clock.FrameCount;

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since <see cref="Mark"/>.</summary>
    public void RunTo(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame) - (int)(Engine.Clock.FrameCount - _markFrame);
        Host.RunFrames(Math.Max(0, frames));
    }

    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    public void Frames(int count) => Host.RunFrames(count);

    public BoxCollider Ground(float top = 0f, float width = 40f)
    {
        var box = Object("Ground", new Vector3(0f, top - 0.5f, 0f)).AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, width);
        return box;
    }
}
