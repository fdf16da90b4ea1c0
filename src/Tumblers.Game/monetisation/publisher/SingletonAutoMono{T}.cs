using Tumblers.Platform.Scenes;

/// <summary>
/// A scene component made on first use: <see cref="GetInstance"/> creates an object named after
/// <typeparamref name="T"/> in the persistent scene, so it outlives every scene load, with a
/// <typeparamref name="T"/> on it (injected when the game's container is there), and returns that component
/// from then on. If it is destroyed, the next call makes a new one. Main thread only.
/// </summary>
public abstract class SingletonAutoMono<T> : Component
    where T : SingletonAutoMono<T>, new()
{
    private static T? _instance;
    private static SceneManager? _madeIn;

    /// <exception cref="InvalidOperationException">No scene manager was attached with <see cref="SingletonAutoMono.Attach"/>.</exception>
    public static T GetInstance()
    {
        var scenes = SingletonAutoMono.Scenes ?? throw new InvalidOperationException(
            $"{typeof(T).Name} cannot be made before the game attaches its scenes to SingletonAutoMono.");

        // One made for an earlier engine of this process (a finished test game) is not this game's.
        if (_instance is { IsAlive: true } && _madeIn == scenes)
        {
            return _instance;
        }

        var holder = new GameObject(typeof(T).Name, scenes.PersistentScene);
        _madeIn = scenes;
        _instance = holder.AddComponent<T>();
        return _instance;
    }
}
