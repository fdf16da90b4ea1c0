using Tumblers.Platform.Logging;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// Loads and unloads scenes built by code, and runs the lifecycle of the components in them. One per engine;
/// main thread only. The host calls <see cref="Update"/> at the start of each frame and
/// <see cref="RunEndOfFrame"/> at its end.
/// </summary>
/// <remarks>
/// Loading a name that is already loaded builds a second, independent copy, as level streaming of repeated
/// pieces needs; <see cref="GetSceneByName"/> then finds the one loaded first.
/// </remarks>
public sealed class SceneManager
{
    /// <summary>The name of the persistent scene that <see cref="DontDestroyOnLoad"/> moves objects into.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<string> _names = [];
    private readonly List<Action<Scene>> _builders = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneOperation> _operations = [];
    private readonly List<PendingDestroy> _pendingDestroys = [];
    private readonly List<DelayedDestroy> _delayedDestroys = [];
    private readonly Stack<List<GameObject>> _objectLists = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly HierarchyCloner _cloner = new();
    private List<Component> _pendingStarts = [];
    private List<Component> _startsRunning = [];
    private Scene? _previousActive;

    /// <summary>A manager with no scenes registered; only the persistent scene is loaded.</summary>
    public SceneManager()
    {
        PersistentScene = new Scene(this, PersistentSceneName, -1) { IsActivated = true, IsLoaded = true };
    }

    /// <summary>
    /// Called with every component before its Awake (at a scene's activation for the scene's components, at
    /// once for components added to a loaded scene), so the game's container can fill [Inject] fields.
    /// </summary>
    public Action<object>? Injector { get; set; }

    /// <summary>Raised after a scene's Awake and OnEnable calls, once <see cref="Scene.IsLoaded"/> is true.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after every object of the scene was destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Raised when another scene becomes the active one, with the scene that was active before (null at the
    /// first load). Not raised when the last scene unloads and none is left to take over.
    /// </summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>The scene new objects go to by default; null until the first load and after the last unload.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>The always-loaded scene "DontDestroyOnLoad"; never unloaded, not a build scene, not counted as loaded.</summary>
    public Scene PersistentScene { get; }

    /// <summary>How many scenes are registered.</summary>
    public int SceneCountInBuild => _names.Count;

    /// <summary>How many scenes are loaded (including one in the middle of activating), without the persistent one.</summary>
    public int LoadedSceneCount => _loaded.Count;

    /// <summary>
    /// Registers a scene whose contents <paramref name="build"/> creates (it receives the new, empty scene).
    /// The build index is the registration order.
    /// </summary>
    /// <exception cref="ArgumentException">The name is already registered or is the persistent scene's.</exception>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (name == PersistentSceneName || _names.Contains(name))
        {
            throw new ArgumentException($"Scene '{name}' is already registered", nameof(name));
        }

        _names.Add(name);
        _builders.Add(build);
    }

    /// <summary>The build index of a registered scene, or −1.</summary>
    public int BuildIndexOf(string name) => _names.IndexOf(name);

    /// <summary>The name registered at <paramref name="buildIndex"/>.</summary>
    public string SceneNameAt(int buildIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(buildIndex, _names.Count);
        return _names[buildIndex];
    }

    /// <summary>
    /// Starts loading a registered scene. On the next <see cref="Update"/> its builder runs (Progress 0.9);
    /// on that or a later Update, once <see cref="SceneOperation.AllowSceneActivation"/> is true, its
    /// components are injected, awakened and enabled, <see cref="SceneLoaded"/> is raised and the operation
    /// completes. An unknown name logs an error and returns an operation that already failed.
    /// </summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        ArgumentNullException.ThrowIfNull(name);
        var buildIndex = _names.IndexOf(name);
        if (buildIndex < 0)
        {
            Log.Error($"Scene '{name}' is not registered");
            return SceneOperation.FailedAtOnce(null, isLoad: true);
        }

        var operation = new SceneOperation(new Scene(this, name, buildIndex), isLoad: true, mode);
        _operations.Add(operation);
        return operation;
    }

    /// <summary>Starts unloading the first loaded scene with that name; see <see cref="UnloadSceneAsync(Scene)"/>.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        for (var i = 0; i < _loaded.Count; i++)
        {
            if (_loaded[i].Name == name && _loaded[i].IsLoaded && !_loaded[i].IsUnloadRequested)
            {
                return UnloadSceneAsync(_loaded[i]);
            }
        }

        Log.Error($"Scene '{name}' is not loaded");
        return SceneOperation.FailedAtOnce(null, isLoad: false);
    }

    /// <summary>
    /// Starts unloading a loaded scene: on the next <see cref="Update"/> every object in it is destroyed
    /// (OnDisable, OnDestroy), <see cref="SceneUnloaded"/> is raised and the operation completes. A scene that
    /// is not loaded (or already being unloaded, or the persistent one) logs an error and fails at once.
    /// </summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Manager != this || !scene.IsLoaded || scene.IsUnloadRequested || scene == PersistentScene)
        {
            Log.Error($"Scene '{scene.Name}' is not loaded");
            return SceneOperation.FailedAtOnce(scene, isLoad: false);
        }

        scene.IsUnloadRequested = true;
        var operation = new SceneOperation(scene, isLoad: false, LoadSceneMode.Additive);
        _operations.Add(operation);
        return operation;
    }

    /// <summary>Makes a loaded scene the active one; false (and no change) for a scene that is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.Manager != this || !scene.IsLoaded || scene == PersistentScene)
        {
            return false;
        }

        MakeActive(scene);
        return true;
    }

    /// <summary>The first loaded scene with that name (the persistent scene answers to its own name), or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        for (var i = 0; i < _loaded.Count; i++)
        {
            if (_loaded[i].IsLoaded && _loaded[i].Name == name)
            {
                return _loaded[i];
            }
        }

        return name == PersistentSceneName ? PersistentScene : null;
    }

    /// <summary>Whether a scene with that name is loaded.</summary>
    public bool IsSceneLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>The loaded scene at <paramref name="index"/>, in load order.</summary>
    public Scene GetLoadedScene(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _loaded.Count);
        return _loaded[index];
    }

    /// <summary>
    /// Moves the root of <paramref name="gameObject"/>'s hierarchy into the persistent scene, where it survives
    /// every unload.
    /// </summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var root = gameObject.Transform.Root.GameObject;
        if (root.Scene == PersistentScene || !root.IsAlive)
        {
            return;
        }

        root.Transform.Detach();
        Place(root, PersistentScene);
    }

    /// <summary>
    /// A deep copy of <paramref name="original"/>, its children and components, under <paramref name="parent"/>
    /// (keeping the original's local position, rotation and scale) or, without a parent, a root of the active
    /// scene. Component fields are copied member-wise; references to objects, components and transforms inside
    /// the copied hierarchy (also inside lists and arrays, which are then copied) point at the copies, other
    /// references are shared. Names are kept. In a loaded scene the copy is injected and awakened at once.
    /// </summary>
    /// <exception cref="InvalidOperationException">No parent is given and no scene is active.</exception>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (parent is null)
        {
            var scene = ActiveScene ?? throw new InvalidOperationException(
                $"'{original.Name}' cannot be instantiated without a parent while no scene is active.");
            return Instantiate(original, scene);
        }

        var copy = _cloner.Clone(original);
        copy.Transform.SetParent(parent, worldPositionStays: false);
        return copy;
    }

    /// <summary>A deep copy of <paramref name="original"/> as a root of <paramref name="scene"/>; see <see cref="Instantiate(GameObject, Transform?)"/>.</summary>
    /// <exception cref="InvalidOperationException">The scene was unloaded.</exception>
    public GameObject Instantiate(GameObject original, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is unloaded; '{original.Name}' cannot be instantiated in it.");
        }

        var copy = _cloner.Clone(original);
        Place(copy, scene);
        return copy;
    }

    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with the living components that are
    /// <typeparamref name="T"/> in every loaded scene (the persistent one last); components of inactive
    /// objects only with <paramref name="includeInactive"/>.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _loaded.Count; i++)
        {
            AppendFrom(_loaded[i], results, includeInactive);
        }

        AppendFrom(PersistentScene, results, includeInactive);
    }

    /// <summary>
    /// Advances the frame: first the Start of every component enabled since the last Update, then delayed
    /// destroys by <paramref name="unscaledDeltaTime"/> seconds, then scene loads and unloads.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
        RunPendingStarts();
        AdvanceDelayedDestroys(unscaledDeltaTime);

        // Operations asked for while these run wait for the next frame, so every load takes a frame.
        var count = _operations.Count;
        for (var i = 0; i < count; i++)
        {
            var operation = _operations[i];
            if (!operation.IsDone)
            {
                Advance(operation);
            }
        }

        _operations.RemoveAll(static operation => operation.IsDone);
    }

    /// <summary>Finishes the destroys asked for this frame: OnDisable, OnDestroy, then leaving the hierarchy.</summary>
    public void RunEndOfFrame()
    {
        // Destroys asked for by OnDestroy itself are finished in the same pass.
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            var pending = _pendingDestroys[i];
            if (pending.Object is not null)
            {
                DestroyNow(pending.Object);
            }
            else
            {
                DestroyNow(pending.Component!);
            }
        }

        _pendingDestroys.Clear();
    }

    /// <summary>Calls OnApplicationFocus on every running component of the loaded scenes.</summary>
    public void NotifyApplicationFocus(bool hasFocus)
    {
        var components = RentComponents();
        FindObjectsOfType(components);
        foreach (var component in components)
        {
            if (component.IsEnabledInWorld && component.IsAlive)
            {
                Run(component, Step.ApplicationFocus, hasFocus);
            }
        }

        Return(components);
    }

    internal void OnComponentAdded(Component component)
    {
        if (component.GameObject.Scene is { IsActivated: true })
        {
            Inject(component);
            SyncComponent(component);
        }
    }

    /// <summary>Brings every component of the hierarchy in line with whether its object now runs.</summary>
    internal void SyncHierarchy(GameObject root)
    {
        var objects = RentObjects();
        Collect(root, objects);
        InjectAll(objects);
        SyncAll(objects);
        Return(objects);
    }

    /// <summary>Delivers Awake, OnEnable or OnDisable so the component matches its object's and its own state.</summary>
    internal void SyncComponent(Component component)
    {
        var gameObject = component.GameObject;
        var objectRuns = gameObject.IsRunning;
        if (objectRuns && component.IsAlive && !component.IsAwake)
        {
            Inject(component);
            component.IsAwake = true;
            Run(component, Step.Awake);
            objectRuns = gameObject.IsRunning;
        }

        var shouldRun = objectRuns && component.Enabled;
        if (component.IsEnabledInWorld)
        {
            if (!shouldRun)
            {
                component.IsEnabledInWorld = false;
                Run(component, Step.OnDisable);
            }
        }
        else if (shouldRun && component.IsAlive && component.IsAwake)
        {
            component.IsEnabledInWorld = true;
            Run(component, Step.OnEnable);
            if (!component.IsStarted && !component.IsStartQueued)
            {
                component.IsStartQueued = true;
                _pendingStarts.Add(component);
            }
        }
    }

    internal void QueueDestroy(GameObject gameObject) => _pendingDestroys.Add(new PendingDestroy(gameObject, null));

    internal void QueueDestroy(Component component) => _pendingDestroys.Add(new PendingDestroy(null, component));

    internal void QueueDelayedDestroy(GameObject gameObject, float delaySeconds) =>
        _delayedDestroys.Add(new DelayedDestroy(gameObject, delaySeconds));

    private void Advance(SceneOperation operation)
    {
        var scene = operation.Scene!;
        if (!operation.IsLoad)
        {
            if (!scene.IsUnloaded)
            {
                UnloadNow(scene);
            }

            operation.Finish(failed: false);
            return;
        }

        if (!operation.IsBuilt)
        {
            if (operation.Mode == LoadSceneMode.Single)
            {
                for (var i = _loaded.Count - 1; i >= 0; i--)
                {
                    UnloadNow(_loaded[i]);
                }
            }

            if (!Build(scene))
            {
                operation.Finish(failed: true);
                return;
            }

            operation.IsBuilt = true;
            operation.ReportBuilt();
        }

        if (operation.AllowSceneActivation)
        {
            Activate(scene, operation.Mode);
            operation.Finish(failed: false);
        }
    }

    private bool Build(Scene scene)
    {
        try
        {
            _builders[scene.BuildIndex](scene);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Building scene '{scene.Name}' threw: {ex.Message}");
            DestroyRoots(scene);
            scene.IsUnloaded = true;
            return false;
        }
    }

    private void Activate(Scene scene, LoadSceneMode mode)
    {
        scene.IsActivated = true;
        _loaded.Add(scene);

        // Every component of the scene is injected before the first Awake, so Awake may use any of them.
        var objects = RentObjects();
        foreach (var root in scene.Roots)
        {
            Collect(root, objects);
        }

        InjectAll(objects);
        SyncAll(objects);
        Return(objects);

        scene.IsLoaded = true;
        if (ActiveScene is null || mode == LoadSceneMode.Single)
        {
            MakeActive(scene);
        }

        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"A SceneLoaded handler threw for '{scene.Name}': {ex.Message}");
        }
    }

    private void UnloadNow(Scene scene)
    {
        scene.IsUnloadRequested = true;
        DestroyRoots(scene);
        scene.IsActivated = false;
        scene.IsLoaded = false;
        scene.IsUnloaded = true;
        _loaded.Remove(scene);

        if (ActiveScene == scene)
        {
            ActiveScene = null;
            _previousActive = scene;
            if (_loaded.Count > 0)
            {
                MakeActive(_loaded[0]);
            }
        }

        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"A SceneUnloaded handler threw for '{scene.Name}': {ex.Message}");
        }
    }

    private void DestroyRoots(Scene scene)
    {
        // An OnDestroy may still create objects in the dying scene; they go in a further pass.
        var roots = RentObjects();
        while (scene.Roots.Count > 0)
        {
            roots.AddRange(scene.Roots);
            foreach (var root in roots)
            {
                DestroyNow(root);
                scene.RemoveRoot(root);
            }

            roots.Clear();
        }

        Return(roots);
    }

    private void MakeActive(Scene scene)
    {
        if (ActiveScene == scene)
        {
            return;
        }

        var previous = ActiveScene ?? _previousActive;
        _previousActive = null;
        ActiveScene = scene;
        try
        {
            ActiveSceneChanged?.Invoke(previous, scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"An ActiveSceneChanged handler threw for '{scene.Name}': {ex.Message}");
        }
    }

    private void Place(GameObject root, Scene scene)
    {
        root.SetSceneOfHierarchy(scene);
        scene.AddRoot(root);
        SyncHierarchy(root);
    }

    private void DestroyNow(GameObject gameObject)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }

        gameObject.MarkHierarchyDestroyRequested();
        var objects = RentObjects();
        Collect(gameObject, objects);

        // Everything below stops running before anything is torn down, so OnDestroy may still read its neighbours.
        foreach (var each in objects)
        {
            var components = each.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].IsEnabledInWorld)
                {
                    components[i].IsEnabledInWorld = false;
                    Run(components[i], Step.OnDisable);
                }
            }
        }

        foreach (var each in objects)
        {
            var components = each.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.IsDestroyed)
                {
                    component.IsDestroyed = true;
                    component.IsDestroyRequested = true;
                    if (NeedsOnDestroy(component))
                    {
                        Run(component, Step.OnDestroy);
                    }
                }
            }

            each.IsDestroyed = true;
        }

        Return(objects);
        gameObject.Transform.Detach();
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.IsEnabledInWorld)
        {
            component.IsEnabledInWorld = false;
            Run(component, Step.OnDisable);
        }

        component.IsDestroyed = true;
        if (NeedsOnDestroy(component))
        {
            Run(component, Step.OnDestroy);
        }

        component.GameObject.RemoveComponent(component);
    }

    // An object kept hidden from its load on never wakes, yet its components were injected, and OnInject may
    // have subscribed them to long-lived services: without OnDestroy they would keep the whole unloaded scene alive.
    private static bool NeedsOnDestroy(Component component) => component.IsAwake || component.IsInjected;

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
        {
            return;
        }

        // Swapped, so components first enabled by a Start wait for the next frame's Update.
        (_pendingStarts, _startsRunning) = (_startsRunning, _pendingStarts);
        foreach (var component in _startsRunning)
        {
            component.IsStartQueued = false;
            if (!component.IsStarted && component.IsEnabledInWorld && component.IsAlive)
            {
                component.IsStarted = true;
                Run(component, Step.Start);
            }
        }

        _startsRunning.Clear();
    }

    private void AdvanceDelayedDestroys(float deltaTime)
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var delayed = _delayedDestroys[i];
            var remaining = delayed.RemainingSeconds - deltaTime;
            if (remaining <= 0f)
            {
                _delayedDestroys.RemoveAt(i);
                delayed.Object.Destroy();
            }
            else
            {
                _delayedDestroys[i] = delayed with { RemainingSeconds = remaining };
            }
        }
    }

    private void InjectAll(List<GameObject> objects)
    {
        foreach (var each in objects)
        {
            if (each.Scene is not { IsActivated: true })
            {
                continue;
            }

            var components = each.Components;
            for (var i = 0; i < components.Count; i++)
            {
                Inject(components[i]);
            }
        }
    }

    private void SyncAll(List<GameObject> objects)
    {
        foreach (var each in objects)
        {
            // Indexing rather than foreach: an Awake may add components to its own object.
            var components = each.Components;
            for (var i = 0; i < components.Count; i++)
            {
                SyncComponent(components[i]);
            }
        }
    }

    private void Inject(Component component)
    {
        if (component.IsInjected)
        {
            return;
        }

        component.IsInjected = true;
        if (Injector is null)
        {
            return;
        }

        try
        {
            Injector(component);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Injecting {component.GetType().Name} on '{component.GameObject.Name}' threw: {ex.Message}");
        }
    }

    private static void Run(Component component, Step step, bool hasFocus = false)
    {
        try
        {
            switch (step)
            {
                case Step.Awake:
                    component.RunAwake();
                    break;
                case Step.OnEnable:
                    component.RunOnEnable();
                    break;
                case Step.Start:
                    component.RunStart();
                    break;
                case Step.OnDisable:
                    component.RunOnDisable();
                    break;
                case Step.OnDestroy:
                    component.RunOnDestroy();
                    break;
                case Step.ApplicationFocus:
                    component.RunOnApplicationFocus(hasFocus);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{NameOf(step)} of {component.GetType().Name} on '{component.GameObject.Name}' threw: {ex.Message}");
        }
    }

    private static string NameOf(Step step) => step switch
    {
        Step.Awake => "Awake",
        Step.OnEnable => "OnEnable",
        Step.Start => "Start",
        Step.OnDisable => "OnDisable",
        Step.OnDestroy => "OnDestroy",
        _ => "OnApplicationFocus",
    };

    private static void AppendFrom<T>(Scene scene, List<T> results, bool includeInactive)
        where T : class
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsAlive && (includeInactive || root.ActiveSelf))
            {
                root.AppendInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>The object and its living-or-not descendants, parents before children, in sibling order.</summary>
    private static void Collect(GameObject root, List<GameObject> into)
    {
        into.Add(root);
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i].GameObject, into);
        }
    }

    private List<GameObject> RentObjects() => _objectLists.Count > 0 ? _objectLists.Pop() : [];

    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : [];

    private void Return(List<GameObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    private enum Step
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
        ApplicationFocus,
    }

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component);

    private readonly record struct DelayedDestroy(GameObject Object, float RemainingSeconds);
}
