using Tumblers.Platform.Hosting;
using Tumblers.Platform.Scenes;

/// <summary>
/// A scene component that records itself as its game's instance when it is created (at its Awake); the
/// last one created in a game wins. <see cref="GetInstance"/> is null before that, once the recorded one is
/// destroyed, and where no game runs.
/// </summary>
public abstract class SingletonMono<T> : Component
    where T : SingletonMono<T>
{
    private EngineSlots? _recordedIn;

    public static T? GetInstance() => EngineScope.Current?.Slots.Get<T>() is { IsAlive: true } instance ? instance : null;

    protected override void Awake()
    {
        _recordedIn = EngineScope.Require(typeof(T).Name).Slots;
        _recordedIn.Set((T)this);
    }

    protected override void OnDestroy()
    {
        if (_recordedIn is { } slots && slots.Get<T>() == this)
        {
            slots.Set<T>(null);
        }
    }
}
