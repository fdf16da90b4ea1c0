using Tumblers.Platform.Hosting;

/// <summary>
/// A plain object made once per game, on first use, with its parameterless constructor; each game (each
/// engine) has its own. Main thread only.
/// </summary>
public abstract class BaseManager<T>
    where T : class, new()
{
    /// <exception cref="InvalidOperationException">No game's engine is current here.</exception>
    public static T GetInstance()
    {
        var slots = EngineScope.Require(typeof(T).Name).Slots;
        var instance = slots.Get<T>();
        if (instance is null)
        {
            instance = new T();
            slots.Set(instance);
        }

        return instance;
    }
}
