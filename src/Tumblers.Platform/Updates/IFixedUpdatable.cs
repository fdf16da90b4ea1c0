namespace Tumblers.Platform.Updates;

/// <summary>Called once per fixed physics step (none, one or several a frame), on the main thread.</summary>
public interface IFixedUpdatable : IUpdateListener
{
    /// <summary>One physics step; <paramref name="fixedDeltaTime"/> is the step's length in seconds.</summary>
    void OnFixedUpdate(float fixedDeltaTime);
}
