using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;

/// <summary>
/// A scene component made on first use: <see cref="GetInstance"/> creates an object named after
/// <typeparamref name="T"/> in the persistent scene of the current game's engine, so it outlives every scene
/// load, with a <typeparamref name="T"/> on it (injected when the game's container is there), and returns
/// that component from then on. Each game has its own; if it is destroyed, the next call makes a new one.
/// Main thread only.
/// </summary>
public abstract class SingletonAutoMono<T> : Component
    where T : SingletonAutoMono<T>, new()
{
    /// <exception cref="InvalidOperationException">No game's engine is current here.</exception>
    public static T GetInstance()
    {
        var engine = EngineScope.Require(typeof(T).Name);
        if (engine.Slots.Get<T>() is { IsAlive: true } instance)
        {
            return instance;
        }

        var holder = new GameObject(typeof(T).Name, engine.Scenes.PersistentScene);
        instance = holder.AddComponent<T>();
        engine.Slots.Set(instance);
        return instance;
    }
}
