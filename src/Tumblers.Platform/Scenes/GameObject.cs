using Tumblers.Platform.Core;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// A thing in a scene: a name, a <see cref="Transform"/> and a list of components. An object lives in one
/// scene, or in none when it is a template made with <see cref="CreateTemplate"/>. Main thread only.
/// </summary>
public sealed class GameObject : ILifetime
{
    private readonly List<Component> _components = [];
    private Scene? _scene;
    private bool _activeSelf = true;
    private bool _destroyRequested;

    /// <summary>A new root object of <paramref name="scene"/>.</summary>
    /// <exception cref="InvalidOperationException">The scene was unloaded.</exception>
    public GameObject(string name, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.IsUnloaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Name}' is unloaded; '{name}' cannot be created in it.");
        }

        Name = name;
        Transform = new Transform(this);
        _scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>A new child of <paramref name="parent"/>, in the parent's scene (or a template part when the parent is one).</summary>
    public GameObject(string name, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parent);
        Name = name;
        Transform = new Transform(this);
        Transform.SetParent(parent, worldPositionStays: false);
        _destroyRequested = !parent.GameObject.IsAlive;
    }

    private GameObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>
    /// An object in no scene whose components never run their lifecycle: a template to clone with
    /// <see cref="SceneManager.Instantiate(GameObject, Transform?)"/>.
    /// </summary>
    public static GameObject CreateTemplate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new GameObject(name);
    }

    /// <summary>The object's name; <see cref="Transform.Find"/> looks children up by it.</summary>
    public string Name { get; set; }

    /// <summary>A free label for finding kinds of objects; "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>A layer number, for the systems that filter by layer (rendering, physics queries).</summary>
    public int Layer { get; set; }

    /// <summary>Where the object is and how it hangs in the hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object is in; null for templates and their parts.</summary>
    public Scene? Scene => _scene;

    /// <summary>The object's own active switch.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object and all its ancestors are switched on (for a template, too, though it never runs).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>False from the moment the object or an ancestor is destroyed, or its scene unloaded.</summary>
    public bool IsAlive => !_destroyRequested;

    /// <summary>Active in hierarchy in a scene whose objects run their lifecycle.</summary>
    internal bool IsRunning => _scene is { IsActivated: true } && ActiveInHierarchy;

    internal bool IsDestroyed { get; set; }

    internal List<Component> Components => _components;

    /// <summary>
    /// Switches the object on or off; OnEnable or OnDisable runs on the components of it and its children
    /// whose running changes (Awake first for those that never ran).
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        _scene?.Manager.SyncHierarchy(this);
    }

    /// <summary>
    /// Adds a new component. In a loaded scene it is injected at once and, when the object is active,
    /// awakened and enabled before this returns.
    /// </summary>
    /// <exception cref="InvalidOperationException">The object was destroyed.</exception>
    public T AddComponent<T>()
        where T : Component, new()
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; a {typeof(T).Name} cannot be added to it.");
        }

        var component = new T();
        AddAttached(component);
        _scene?.Manager.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first living component that is a <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && _components[i].IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Whether the object has a living <typeparamref name="T"/>, and that component.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Replaces the contents of <paramref name="results"/> with the object's living components that are <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>
    /// The first living <typeparamref name="T"/> on this object or below it, depth first in sibling order;
    /// inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!IsAlive || (!includeInactive && !ActiveInHierarchy))
        {
            return null;
        }

        return FirstInChildren<T>(includeInactive);
    }

    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with every living <typeparamref name="T"/> on this
    /// object and below it, depth first; inactive objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (IsAlive && (includeInactive || ActiveInHierarchy))
        {
            AppendInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// The first living <typeparamref name="T"/> on this object or its ancestors, nearest first; inactive
    /// objects are skipped unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.IsAlive && (includeInactive || go.ActiveInHierarchy) && go.GetComponent<T>() is { } match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Destroys the object and its children at the end of the frame (OnDisable, OnDestroy, leaving the
    /// hierarchy); <see cref="IsAlive"/> turns false at once and lookups skip them. A template is removed at once.
    /// </summary>
    public void Destroy()
    {
        if (_destroyRequested)
        {
            return;
        }

        MarkHierarchyDestroyRequested();
        if (_scene is not null)
        {
            _scene.Manager.QueueDestroy(this);
        }
        else
        {
            Transform.Detach();
            IsDestroyed = true;
        }
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of unscaled time (at once for zero or less).</summary>
    public void Destroy(float delaySeconds)
    {
        if (delaySeconds <= 0f || _scene is null)
        {
            Destroy();
        }
        else
        {
            _scene.Manager.QueueDelayedDestroy(this, delaySeconds);
        }
    }

    public override string ToString() => Name;

    internal void AddAttached(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkHierarchyDestroyRequested()
    {
        _destroyRequested = true;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.MarkHierarchyDestroyRequested();
        }
    }

    internal void SetActiveSelfQuietly(bool value) => _activeSelf = value;

    /// <summary>Moves this object and everything below it into <paramref name="scene"/>'s bookkeeping.</summary>
    internal void SetSceneOfHierarchy(Scene? scene)
    {
        _scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetSceneOfHierarchy(scene);
        }
    }

    internal void AppendComponents<T>(List<T> results)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && _components[i].IsAlive)
            {
                results.Add(match);
            }
        }
    }

    internal void AppendInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        AppendComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child._destroyRequested && (includeInactive || child._activeSelf))
            {
                child.AppendInChildren(results, includeInactive);
            }
        }
    }

    private T? FirstInChildren<T>(bool includeInactive)
        where T : class
    {
        if (GetComponent<T>() is { } match)
        {
            return match;
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!child._destroyRequested && (includeInactive || child._activeSelf) &&
                child.FirstInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
