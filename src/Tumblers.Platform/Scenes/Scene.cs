namespace Tumblers.Platform.Scenes;

/// <summary>
/// One loaded (or loading) copy of a registered scene: its root objects in order. Made by the
/// <see cref="SceneManager"/>; loading the same name twice gives two scenes. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(SceneManager manager, string name, int buildIndex)
    {
        Manager = manager;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The name it was registered under.</summary>
    public string Name { get; }

    /// <summary>Its place in the registration order; −1 for the persistent "DontDestroyOnLoad" scene.</summary>
    public int BuildIndex { get; }

    /// <summary>True from the end of its activation (after Awake and OnEnable) until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>How many living root objects the scene has.</summary>
    public int RootCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _roots.Count; i++)
            {
                if (_roots[i].IsAlive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal SceneManager Manager { get; }

    /// <summary>Set when activation begins: from then on new components are injected and awakened at once.</summary>
    internal bool IsActivated { get; set; }

    internal bool IsUnloaded { get; set; }

    internal bool IsUnloadRequested { get; set; }

    internal List<GameObject> Roots => _roots;

    /// <summary>Replaces the contents of <paramref name="results"/> with the living root objects, in order.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].IsAlive)
            {
                results.Add(_roots[i]);
            }
        }
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    internal void AddRoot(GameObject root) => _roots.Add(root);

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    internal int RootIndexOf(GameObject root) => _roots.IndexOf(root);

    internal void MoveRoot(GameObject root, int index)
    {
        if (_roots.Remove(root))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), root);
        }
    }
}
