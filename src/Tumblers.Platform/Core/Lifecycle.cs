namespace Tumblers.Platform.Core;

/// <summary>A service with an initialise step, run once by the container in binding order on the first frame.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>A service ticked once per frame by the container, in binding order, on the main thread.</summary>
public interface ITickable
{
    void Tick();
}

/// <summary>
/// Something that lives for a while and then dies (a scene object, a window). Frame tasks and tweens
/// owned by it stop once <see cref="IsAlive"/> turns false.
/// </summary>
public interface ILifetime
{
    bool IsAlive { get; }
}

/// <summary>
/// An operation that completes on a later frame (a scene load, a web request). Frame tasks can wait for it.
/// </summary>
public interface IAsyncOperation
{
    /// <summary>True once the operation has completed.</summary>
    bool IsDone { get; }

    /// <summary>Progress from 0 to 1.</summary>
    float Progress { get; }
}
