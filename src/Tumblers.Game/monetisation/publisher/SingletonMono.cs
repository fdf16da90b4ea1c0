using Tumblers.Platform.Scenes;

/// <summary>
/// A scene component that records itself as the instance when it is created (at its Awake); the last one
/// created wins. <see cref="GetInstance"/> is null before that and once the recorded one is destroyed.
/// </summary>
public abstract class SingletonMono<T> : Component
    where T : SingletonMono<T>
{
    private static T? _instance;

    public static T? GetInstance() => _instance is { IsAlive: true } ? _instance : null;

    protected override void Awake() => _instance = (T)this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
