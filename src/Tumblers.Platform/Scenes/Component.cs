using Tumblers.Platform.Core;

namespace Tumblers.Platform.Scenes;

/// <summary>
/// A piece of behaviour or data on a <see cref="GameObject"/>. Lifecycle methods run on the main thread,
/// called by the <see cref="SceneManager"/> of the object's scene; an exception thrown by one is logged and
/// does not stop the others. Components of templates never run their lifecycle. There is no per-frame
/// method: a component that ticks registers with the game's update dispatcher when enabled.
/// </summary>
public abstract class Component : ILifetime
{
    private GameObject _gameObject = null!;
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => _gameObject;

    /// <summary>The transform of the object this component is on.</summary>
    public Transform Transform => _gameObject.Transform;

    /// <summary>
    /// Whether the component wants to run. Toggling it calls OnEnable or OnDisable when the object is active
    /// in a loaded scene.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _gameObject.Scene?.Manager.SyncComponent(this);
        }
    }

    /// <summary>True while the component is alive and enabled and its object is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && _gameObject.IsRunning;

    /// <summary>False from the moment the component or its object is destroyed (OnDestroy follows at the end of the frame).</summary>
    public bool IsAlive => !IsDestroyRequested && _gameObject.IsAlive;

    internal bool IsDestroyRequested { get; set; }

    internal bool IsDestroyed { get; set; }

    internal bool IsInjected { get; set; }

    internal bool IsAwake { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsStartQueued { get; set; }

    /// <summary>True between the OnEnable and OnDisable the manager delivered.</summary>
    internal bool IsEnabledInWorld { get; set; }

    /// <summary>
    /// Removes this component at the end of the frame (OnDisable, OnDestroy); <see cref="IsAlive"/> turns
    /// false at once and lookups skip it.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyRequested)
        {
            return;
        }

        IsDestroyRequested = true;
        if (_gameObject.Scene is { } scene)
        {
            scene.Manager.QueueDestroy(this);
        }
        else
        {
            _gameObject.RemoveComponent(this);
            IsDestroyed = true;
        }
    }

    /// <summary>Once, before the first OnEnable, when the object is first active in a loaded scene; injected fields are set.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the component starts running: enabled, with its object active in a loaded scene.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, at the scene manager's next Update after the first OnEnable, before anything else that frame.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Each time the component stops running: disabled, its object deactivated, destroyed or unloaded.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>
    /// Once, when the component, its object or its scene is destroyed, if it was injected or Awake ran: also for
    /// a component whose object stayed inactive, so that what OnInject set up can be released.
    /// </summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>When the game window gains or loses focus, on running components.</summary>
    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    /// <summary>A member-wise copy attached to nothing, with none of the lifecycle run.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null!;
        copy.IsDestroyRequested = false;
        copy.IsDestroyed = false;
        copy.IsInjected = false;
        copy.IsAwake = false;
        copy.IsStarted = false;
        copy.IsStartQueued = false;
        copy.IsEnabledInWorld = false;
        copy.ForgetRuntimeState();
        return copy;
    }

    /// <summary>
    /// Drops what a fresh copy must not share with its original: state the component built while it ran
    /// (a physics body, its shapes). Called on the copy right after it is made.
    /// </summary>
    internal virtual void ForgetRuntimeState()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{_gameObject?.Name}'";
}
