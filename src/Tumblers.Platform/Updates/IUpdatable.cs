namespace Tumblers.Platform.Updates;

/// <summary>Called once per frame, before frame tasks and late updates, on the main thread.</summary>
public interface IUpdatable : IUpdateListener
{
    /// <summary>One frame's update; <paramref name="deltaTime"/> is the frame's scaled time in seconds.</summary>
    void OnUpdate(float deltaTime);
}
