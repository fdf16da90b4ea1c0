/*
 * Supplies the world and the recording component used by the scene tests. TestWorld attaches its
 * injector in the constructor, before a scene can load, so a Probe receives the journal at
 * injection and writes its later steps there. Load registers, requests and runs one frame, and
 * Frame drives the manager by hand, so tests control time exactly.
 */
using Tumblers.Platform.Scenes;

namespace Tumblers.Tests.Platform.Scenes;

/// <summary>A scene manager whose injector hands every probe the shared journal, with a frame helper.</summary>
internal sealed class TestWorld
{
    public TestWorld()
    {
        Scenes.Injector = target =>
        {
            if (target is Probe probe)
            {
                probe.Journal = Journal;
                Journal.Add($"{probe.Label}.Inject");
            }
        };
    }

    public SceneManager Scenes { get; } = new();

    public List<string> Journal { get; } = [];

    /// <summary>Registers and loads a scene, running the one frame a load needs.</summary>
    public Scene Load(string name, Action<Scene> build, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        // A name can be registered once per manager, so a second Load of the same name in one
        // world throws.
        Scenes.Register(name, build);
        var operation = Scenes.LoadSceneAsync(name, mode);
        Frame();
        Assert.True(operation.IsDone);
        return operation.Scene!;
    }

    public void Frame(float seconds = 1f / 60f)
    {
        // Update comes first, so objects destroyed during it are torn down within the same frame.
        Scenes.Update(seconds);
        Scenes.RunEndOfFrame();
    }

    public static GameObject Object(string name, Scene scene) => WithProbe(new GameObject(name, scene));

    public static GameObject Object(string name, Transform parent) => WithProbe(new GameObject(name, parent));

    private static GameObject WithProbe(GameObject gameObject)
    {
        gameObject.AddComponent<Probe>();
        return gameObject;
    }
}

/// <summary>Writes each lifecycle step it receives into the journal as "Label.Step".</summary>
internal class Probe : Component
{
    private string? _label;

    public List<string>? Journal { get; set; }

    public string Label
    {
        // Falls back to the object's current name, so a label is needed only to tell apart probes
        // on one object.
        get => _label ?? GameObject.Name;
        set => _label = value;
    }

    protected override void Awake() => Write("Awake");

    protected override void OnEnable() => Write("OnEnable");

    protected override void Start() => Write("Start");

    protected override void OnDisable() => Write("OnDisable");

    protected override void OnDestroy() => Write("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Write($"Focus({hasFocus})");

    /// <summary>
    /// Steps are dropped while there is no journal, as on a template that was never injected.
    /// </summary>
    private void Write(string step) => Journal?.Add($"{Label}.{step}");
}
